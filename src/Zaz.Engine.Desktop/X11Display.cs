using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// One connection to the X server, made before the first window and kept for the rest of the run. An X server
/// started without -noreset (as xvfb-run starts one) resets when its last client leaves, and a window opened
/// while it resets fails inside the native window code and takes the whole process down: with a client of ours
/// always there, the server never resets between two windows. It is also how a server that does not answer is
/// found before any native window code runs.
/// </summary>
internal static class X11Display
{
    static readonly object Gate = new();
    static IntPtr held;

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    /// <summary>
    /// False when DISPLAY names an X server that did not answer within <paramref name="patience"/>; true when it
    /// answered (now or earlier in the run), or when this is no X11 machine and the window code finds its own way.
    /// </summary>
    public static bool Hold(TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        lock (Gate)
        {
            var deadline = DateTime.UtcNow + patience;
            while (held == IntPtr.Zero)
            {
                try { held = XOpenDisplay(IntPtr.Zero); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
                if (held != IntPtr.Zero) break;
                if (DateTime.UtcNow >= deadline) return false;
                // A server that is resetting answers again within moments.
                Thread.Sleep(50);
            }
            return true;
        }
    }
}
