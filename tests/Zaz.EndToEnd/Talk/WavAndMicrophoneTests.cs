/*
 * Checks two things against the outside world: that a saved voice message is a WAV file sox can
 * read, and that the desktop microphone behaves whether or not the machine has a capture device.
 * The sox test saves a clip into a temporary folder, asks soxi for its header values, then has sox
 * unpack the samples for comparison. The microphone tests accept either kind of machine and use a
 * recording log to see what was reported.
 */
using System.Diagnostics;
using Zaz.Client.Shell;
using Zaz.Client.Talk;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.EndToEnd.Talk;

/// <summary>The voice message file as a standard reader sees it, and the desktop microphone on this machine.</summary>
public sealed class WavAndMicrophoneTests : IDisposable
{
    /// <summary>
    /// The GUID keeps parallel runs apart. xUnit builds a new instance for each test, so each gets
    /// its own folder, which Dispose removes.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zaz-e2e-wav-" + Guid.NewGuid().ToString("N"));

    public WavAndMicrophoneTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Returns standard output trimmed, so the newline a tool prints does not upset an exact
    /// comparison. A non-zero exit code fails the test, with standard error in the message.
    /// </summary>
    static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, program + " failed: " + errors);
        return output.Trim();
    }

    /// <summary>sox (which CI installs) reads the file back to the very samples written.</summary>
    [NeedsProgramFact("sox")]
    public void Sox_reads_a_saved_message_back_to_the_same_samples()
    {
        // Peaks near 0.81, so no sample reaches the limit of full scale and gets clipped.
        var samples = Enumerable.Range(0, 10000).Select(i => 0.8f * MathF.Sin(i * 0.031f) + 0.01f).ToArray();
        var path = VoiceMessages.Save(folder, "12345r1i100001", new AudioClip("m", samples, 1, VoiceMessages.Frequency));
        Assert.Equal("10000", Run("soxi", "-r", path));
        Assert.Equal("1", Run("soxi", "-c", path));
        Assert.Equal("10000", Run("soxi", "-s", path));
        Assert.Equal("16", Run("soxi", "-b", path));
        var raw = Path.Combine(folder, "m.raw");
        // Raw output has no header, so the file is nothing but 16-bit little-endian samples: 10000
        // of them make 20000 bytes.
        Run("sox", path, "-t", "raw", "-e", "signed-integer", "-b", "16", "-L", raw);
        var bytes = File.ReadAllBytes(raw);
        var read = Enumerable.Range(0, bytes.Length / 2).Select(i => BitConverter.ToInt16(bytes, 2 * i)).ToArray();
        // The expected values come from the same conversion class the program has, so this proves
        // the file's layout, not the rounding rule.
        Assert.Equal(samples.Select(WavFile.ToPcm16).ToArray(), read);
    }

    /// <summary>Where the machine has no OpenAL or no capture device (CI), nothing starts and nothing fails.</summary>
    [Fact]
    public void The_desktop_microphone_records_into_a_clip_of_the_asked_length_or_starts_nothing_without_a_device()
    {
        var log = new RecordingLog();
        using var microphone = new MicrophoneOpenAl(log);
        var devices = microphone.Devices;
        var clip = microphone.Start(false, 1, VoiceMessages.Frequency);
        // A listed device may still refuse to open; a null clip is then accepted and only the
        // checks after End apply.
        if (devices.Length == 0)
        {
            Assert.Null(clip);
            Assert.False(microphone.IsRecording);
        }
        else if (clip != null)
        {
            Assert.Equal((VoiceMessages.Frequency, 1, VoiceMessages.Frequency), (clip.SampleFrames, clip.Channels, clip.Frequency));
            Assert.True(microphone.IsRecording);
        }
        // The second End has nothing left to stop, and must neither throw nor log an error.
        microphone.End();
        microphone.End();
        Assert.False(microphone.IsRecording);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Where_the_system_has_OpenAL_the_microphone_finds_it()
    {
        // Tries the candidate names with the runtime's own loader, independently of the microphone
        // class. Where none loads, the test passes without checking anything.
        var present = OpenAlLibrary.Candidates(DesktopPaths.CurrentSystem).Any(name => System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out _));
        if (!present) return;
        var log = new RecordingLog();
        using var microphone = new MicrophoneOpenAl(log);

        _ = microphone.Devices;

        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("no OpenAL"));
    }
}
