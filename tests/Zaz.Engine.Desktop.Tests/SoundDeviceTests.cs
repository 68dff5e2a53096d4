using System.Runtime.InteropServices;
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

/// <summary>
/// The sound device opens on a worker while the first frames are drawn, so the lobby's music is asked for
/// before there is anything to play it on. These tests open a real device through ALSA: its null device,
/// which takes the samples and plays them nowhere (so they run on a machine without a sound card), and a
/// card that is not there. Frames are stepped by hand: one <see cref="RaylibAudio.Update"/> each.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zaz-sound-").FullName;

    public void Dispose()
    {
        if (OperatingSystem.IsLinux()) unsetenv("ALSA_CONFIG_PATH");
        Directory.Delete(_dir, recursive: true);
    }

    private static AudioClip Music(int n) =>
        AudioClip.FromFile("music" + n, Path.Combine(AssetFolder.Find()!, "Sounds", "Music", n + ".ogg"), 60);

    [NeedsAlsaFact]
    public void Music_asked_for_while_the_device_opens_starts_once_when_it_is_open()
    {
        UseAlsaDevice("pcm.!default { type null }");
        using var opening = new ManualResetEventSlim();
        using var audio = new RaylibAudio(new RecordingLog()) { BeforeOpening = () => opening.Wait() };
        audio.OpenDeviceAside();

        var music = audio.Play(Music(0), 0.5f, loop: true);
        var cue = audio.Play(new AudioClip("beep", new float[800], 1, 8000), 1, loop: false);
        var dropped = audio.Play(Music(1), 1, loop: true);
        audio.Stop(dropped);
        for (var frame = 0; frame < 3; frame++) audio.Update();

        // Asked for and not refused: a caller that checks whether its music still plays does not ask again.
        Assert.True(audio.IsPlaying(music));
        Assert.False(audio.IsPlaying(cue) || audio.IsPlaying(dropped));
        Assert.Equal(0, audio.PlayingCount);

        opening.Set();
        StepUntil(audio, () => audio.PlayingCount > 0);
        for (var frame = 0; frame < 5; frame++) audio.Update();

        Assert.True(audio.IsAvailable);
        Assert.True(audio.IsPlaying(music));
        Assert.False(audio.IsPlaying(dropped));
        Assert.Equal(1, audio.PlayingCount);
        // Once open, music and cues start as they are asked for.
        var later = audio.Play(new AudioClip("beep", new float[8000], 1, 8000), 1, loop: false);
        Assert.True(audio.IsPlaying(later));
        Assert.Equal(2, audio.PlayingCount);
    }

    [NeedsAlsaFact]
    public void Music_that_waited_for_a_device_that_never_opens_ends_instead_of_waiting_for_ever()
    {
        UseAlsaDevice("pcm.!default { type hw card 31 }\nctl.!default { type hw card 31 }");
        var log = new RecordingLog();
        using var opening = new ManualResetEventSlim();
        using var audio = new RaylibAudio(log) { BeforeOpening = () => opening.Wait() };
        audio.OpenDeviceAside();
        var music = audio.Play(Music(0), 0.5f, loop: true);
        Assert.True(audio.IsPlaying(music));

        opening.Set();
        StepUntil(audio, () => !audio.IsPlaying(music));

        Assert.False(audio.IsAvailable);
        Assert.Equal(0, audio.PlayingCount);
        Assert.Contains("no sound device; sounds are silent", log.Warnings);
    }

    /// <summary>Frames until <paramref name="done"/>, for at most ten seconds of the worker's time.</summary>
    private static void StepUntil(RaylibAudio audio, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the sound device's worker did not finish");
            Thread.Sleep(5);
            audio.Update();
        }
    }

    /// <summary>
    /// Points ALSA at a configuration whose default device is <paramref name="device"/>. ALSA reads the
    /// variable from the process's native environment each time a device opens, which .NET's own copy of it
    /// does not reach.
    /// </summary>
    private void UseAlsaDevice(string device)
    {
        var config = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(config, $"<{NeedsAlsaFactAttribute.SystemConfig}>\n{device}\n");
        Assert.Equal(0, setenv("ALSA_CONFIG_PATH", config, 1));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}

/// <summary>A test that opens a sound device through ALSA's own configuration; skipped where there is none.</summary>
public sealed class NeedsAlsaFactAttribute : FactAttribute
{
    public const string SystemConfig = "/usr/share/alsa/alsa.conf";

    public NeedsAlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(SystemConfig) || !NativeLibrary.TryLoad("libasound.so.2", out _))
            Skip = "no ALSA on this machine";
    }
}
