/*
 * Forwards each call and property straight to the capture it is given and keeps no state;
 * disposing that capture stays with StartingScene, which creates it.
 */
using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Engine.Desktop;

namespace Zaz.App;

/// <summary>The client's microphone on the desktop's OpenAL capture.</summary>
public sealed class DesktopMicrophone(MicrophoneOpenAl capture) : IMicrophone
{
    public string[] devices => capture.Devices;

    public AudioClip? Start(bool loop, int lengthSec, int frequency) => capture.Start(loop, lengthSec, frequency);

    public void End() => capture.End();

    public bool IsRecording => capture.IsRecording;
}
