namespace Zaz.Engine;

/// <summary>A sound: interleaved float samples in -1..1, or a file the audio backend loads.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip needs at least one channel");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "a clip needs a positive frequency");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    AudioClip(string name, string filePath, float length)
    {
        Name = name;
        FilePath = filePath;
        Samples = Array.Empty<float>();
        Channels = 1;
        Frequency = 1;
        fileLength = length;
    }

    readonly float fileLength;

    public static AudioClip FromFile(string name, string path, float lengthSeconds = 0) => new(name, path, lengthSeconds);

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }
    public string? FilePath { get; }

    /// <summary>Sample frames (one sample per channel).</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds (for a file clip, as given when it was made).</summary>
    public float Length => FilePath != null ? fileLength : (float)SampleFrames / Frequency;

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
