namespace Zaz.Engine;

/// <summary>
/// Plays nothing and lists what was played, for headless runs. With a clock, a voice that does not loop stops
/// once its clip's length has passed; without one it plays until stopped.
/// </summary>
public sealed class RecordingAudio(IClock? clock = null) : IAudioOutput
{
    public sealed class Voice
    {
        internal Voice(int id, AudioClip clip, float volume, bool loop, double startedAt)
        {
            Id = id;
            Clip = clip;
            Volume = volume;
            Loop = loop;
            StartedAt = startedAt;
        }

        public int Id { get; }
        public AudioClip Clip { get; }
        public float Volume { get; internal set; }
        public bool Loop { get; }
        public double StartedAt { get; }
        public bool Stopped { get; internal set; }
    }

    readonly List<Voice> played = new();

    /// <summary>Every voice ever played, in order.</summary>
    public IReadOnlyList<Voice> Played => played;

    /// <summary>The names of the clips played, in order.</summary>
    public IEnumerable<string> PlayedNames => played.Select(v => v.Clip.Name);

    public void Clear() => played.Clear();

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(played.Count + 1, clip, volume, loop, clock?.Now ?? 0);
        played.Add(voice);
        return voice.Id;
    }

    public void Stop(int voice)
    {
        if (Find(voice) is { } v) v.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is { } v) v.Volume = volume;
    }

    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { Stopped: false } v) return false;
        if (v.Loop || clock == null) return true;
        return clock.Now - v.StartedAt + StageTime.Epsilon < v.Clip.Length;
    }

    Voice? Find(int voice) => voice >= 1 && voice <= played.Count ? played[voice - 1] : null;
}
