/*
 * Checks which voices an AudioSource starts, at what volume, and when they stop, by reading the
 * list that the recording audio keeps. The clips are silent; their length is samples divided by
 * rate, so music lasts one second. xUnit makes a new instance for each test, so the stage, the
 * source and the list start afresh.
 */
namespace Zaz.Engine.Tests;

public class AudioTests
{
    readonly HeadlessStage stage = new();
    readonly AudioSource source;
    readonly AudioClip click = new("click", new float[4000], 1, 8000);   // half a second
    readonly AudioClip music = new("music", new float[8000], 1, 8000);

    public AudioTests() => source = stage.CreateCanvas().AddComponent<AudioSource>();

    RecordingAudio Audio => stage.RecordingAudio;

    [Fact]
    public void A_clip_plays_for_its_length_and_one_shots_overlap_it()
    {
        source.Clip = music;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(click, 0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "music", "click" }, Audio.PlayedNames);
        // A one-shot's volume is its own factor times the source's: 0.5 × 0.5 = 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f }, Audio.Played.Select(v => v.Volume));
        stage.Step(40);
        Assert.False(source.IsPlaying);
        Assert.False(Audio.IsPlaying(2));
    }

    [Fact]
    public void Volume_and_mute_reach_the_voices_already_playing()
    {
        source.Clip = music;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(click, 0.5f);
        source.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, Audio.Played.Select(v => v.Volume));
        source.Mute = false;
        source.Volume = 0.8f;
        // The one-shot keeps its factor of 0.5 through the mute, so a source volume of 0.8 gives
        // it 0.4.
        Assert.Equal(new[] { 0.8f, 0.4f }, Audio.Played.Select(v => v.Volume));
        source.Volume = 7;
        Assert.Equal(1, source.Volume);
    }

    [Fact]
    public void Playing_again_stops_the_last_clip_and_hiding_stops_everything()
    {
        source.Clip = music;
        source.Loop = true;
        source.Play();
        source.Play();
        // The second Play starts a new voice and stops the first, rather than letting the first
        // run on.
        Assert.True(Audio.Played[0].Stopped);
        source.PlayOneShot(click);
        source.Element.SetActive(false);
        Assert.All(Audio.Played, v => Assert.True(v.Stopped));
        source.Play();
        source.PlayOneShot(click);
        Assert.Equal(3, Audio.Played.Count); // nothing plays from a hidden source
    }

    [Fact]
    public void Nothing_to_play_is_no_error()
    {
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.IsPlaying);
        Assert.Empty(Audio.Played);
    }
}
