namespace Zaz.Engine;

/// <summary>
/// A sound player on an element, through the stage's <see cref="Stage.Audio"/>: one clip played (or looped) at a
/// time, plus one-shots that overlap it. The volume applies to both; a muted source plays at volume 0. Hiding or
/// destroying the element stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1;
    bool mute;
    int voice;
    IAudioOutput? voiceOutput;
    List<(int Voice, float Scale, IAudioOutput Output)> oneShots = new();

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the element is first shown.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    float Effective => mute ? 0 : volume;

    public bool IsPlaying => voiceOutput != null && voice != 0 && voiceOutput.IsPlaying(voice);

    /// <summary>Plays <see cref="Clip"/> from the start, ending what this source played before (not its one-shots).</summary>
    public void Play()
    {
        StopMain();
        var output = Stage?.Audio;
        if (Clip == null || output == null || !IsActiveAndEnabled) return;
        voice = output.Play(Clip, Effective, Loop);
        voiceOutput = output;
    }

    public void Stop() => StopMain();

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        var output = Stage?.Audio;
        if (clip == null || output == null || !IsActiveAndEnabled) return;
        oneShots.RemoveAll(static s => !s.Output.IsPlaying(s.Voice));
        float scale = float.IsFinite(volumeScale) ? Math.Max(0, volumeScale) : 0;
        oneShots.Add((output.Play(clip, Effective * scale, false), scale, output));
    }

    protected override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        StopMain();
        foreach (var s in oneShots) s.Output.Stop(s.Voice);
        oneShots.Clear();
    }

    void StopMain()
    {
        if (voiceOutput != null && voice != 0) voiceOutput.Stop(voice);
        voice = 0;
        voiceOutput = null;
    }

    void ApplyVolume()
    {
        if (voiceOutput != null && voice != 0) voiceOutput.SetVolume(voice, Effective);
        foreach (var s in oneShots) s.Output.SetVolume(s.Voice, Effective * s.Scale);
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // The copy shares no voices with the original.
        voice = 0;
        voiceOutput = null;
        oneShots = new();
    }
}
