using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Counts the mouse buttons' presses and releases as the X server sends them, on a connection of its own. The
/// window code keeps only each button's latest state, so a press and its release that arrive between two polls
/// (a touchpad tap, a synthetic click) leave no trace there; these counts still show the tap. The server's raw
/// events are only watched, never taken from the window, and arrive whoever has the focus, so the caller checks
/// that the window has it. Where there is no X server with the input extension, every count stays zero.
/// </summary>
internal sealed class X11ButtonTaps
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int ButtonCount = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(IntPtr display, IntPtr eventBuffer);
    [DllImport("libX11.so.6")] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask mask, int count);

    readonly IntPtr display;
    readonly int opcode;
    // One X event: 24 longs.
    readonly IntPtr eventBuffer = Marshal.AllocHGlobal(24 * 8);
    readonly int[] presses = new int[ButtonCount];
    readonly int[] releases = new int[ButtonCount];

    X11ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A reader on this X server, or null where there is none with raw input events.</summary>
    public static X11ButtonTaps? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero || XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return null;
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0) return null;
            var bits = Marshal.AllocHGlobal(4);
            Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            Marshal.FreeHGlobal(bits);
            XFlush(display);
            return new X11ButtonTaps(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Adds the presses and releases the server has sent since the last call.</summary>
    public void Read()
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (Marshal.ReadInt32(eventBuffer) != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != opcode) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            int kind = Marshal.ReadInt32(eventBuffer, 36);
            var data = Marshal.ReadIntPtr(eventBuffer, 48);
            // X numbers the buttons left 1, middle 2, right 3; the engine left 0, right 1, middle 2.
            int index = Marshal.ReadInt32(data, 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index >= 0 && kind == RawButtonPress) presses[index]++;
            else if (index >= 0 && kind == RawButtonRelease) releases[index]++;
            XFreeEventData(display, eventBuffer);
        }
    }

    /// <summary>Whether a whole press and release of the button came since the last call; the counts start again.</summary>
    public bool TakeTap(int button)
    {
        bool tapped = presses[button] > 0 && releases[button] > 0;
        presses[button] = 0;
        releases[button] = 0;
        return tapped;
    }
}
