using Zaz.Engine;

namespace Zaz.Client.Platform;

/// <summary>
/// The device's microphone as the talk button needs it: one recording at a time into a buffer clip of a fixed
/// length, one channel. Samples the device has not delivered stay exactly 0, so the caller can tell the recorded
/// part from the silent tail.
/// </summary>
public interface IMicrophone
{
    /// <summary>The capture devices there are; empty when the machine has none.</summary>
    string[] devices { get; }

    /// <summary>
    /// Starts recording the first device into a new clip of <paramref name="lengthSec"/> seconds at
    /// <paramref name="frequency"/> samples per second; without <paramref name="loop"/> the recording stops
    /// when the clip is full. Null when there is no device or it cannot be opened.
    /// </summary>
    AudioClip? Start(bool loop, int lengthSec, int frequency);

    /// <summary>Stops the recording; the clip keeps every sample taken until now.</summary>
    void End();

    bool IsRecording { get; }
}

/// <summary>A machine without a microphone: nothing starts, nothing is recorded.</summary>
public sealed class NoMicrophone : IMicrophone
{
    public static readonly NoMicrophone Instance = new();

    public string[] devices => [];

    public AudioClip? Start(bool loop, int lengthSec, int frequency) => null;

    public void End() { }

    public bool IsRecording => false;
}
