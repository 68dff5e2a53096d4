namespace Zaz.Client.Platform;

/// <summary>
/// Where the native side answers: a handler name and one string, dispatched on the core object. May be
/// called from any thread; delivery happens on the main thread at the next frame.
/// </summary>
public interface INativeCallbacks
{
    void Send(string handler, string argument);
}
