using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// The machine's microphone through OpenAL capture (found on each system by <see cref="OpenAlLibrary"/>): one recording at a time into
/// a clip of a fixed length, one channel, 16-bit. A worker drains the device every few milliseconds into the
/// clip; what the device never delivered stays exactly 0. Without the library or a capture device nothing
/// starts and <see cref="Start"/> gives null.
/// </summary>
public sealed class MicrophoneOpenAl : IDisposable
{
    const int FormatMono16 = 0x1101;
    const int CaptureDeviceSpecifier = 0x310;
    const int CaptureSamples = 0x312;
    static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(40);

    readonly ILog log;
    readonly object gate = new();
    IntPtr device;
    AudioClip? clip;
    bool loop;
    int position;
    short[] scratch = [];
    Thread? worker;
    volatile bool running;
    bool libraryMissing;

    public MicrophoneOpenAl(ILog? log = null)
    {
        this.log = log ?? ConsoleLog.Shared;
        OpenAlLibrary.Install();
    }

    /// <summary>The capture devices OpenAL names; empty without the library or a device.</summary>
    public string[] Devices
    {
        get
        {
            if (libraryMissing) return [];
            try
            {
                return ReadList(Native.alcGetString(IntPtr.Zero, CaptureDeviceSpecifier));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                ReportMissing(e);
                return [];
            }
        }
    }

    public bool IsRecording => running;

    /// <summary>Opens the first device and records into a new clip of <paramref name="lengthSec"/> seconds; null when that cannot be done.</summary>
    public AudioClip? Start(bool loop, int lengthSec, int frequency)
    {
        if (lengthSec <= 0 || frequency <= 0) return null;
        End();
        var devices = Devices;
        if (devices.Length == 0) return null;
        var samples = checked(lengthSec * frequency);
        IntPtr opened;
        try
        {
            // The device's own ring holds a whole second, so a late drain loses nothing.
            opened = Native.alcCaptureOpenDevice(devices[0], (uint)frequency, FormatMono16, Math.Max(frequency, 4096));
            if (opened == IntPtr.Zero)
            {
                log.Warn($"microphone '{devices[0]}' cannot be opened");
                return null;
            }
            Native.alcCaptureStart(opened);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportMissing(e);
            return null;
        }
        lock (gate)
        {
            device = opened;
            clip = new AudioClip("Microphone", new float[samples], 1, frequency);
            this.loop = loop;
            position = 0;
            scratch = new short[Math.Max(frequency, 4096)];
            running = true;
        }
        worker = new Thread(Drain) { IsBackground = true, Name = "microphone" };
        worker.Start();
        return clip;
    }

    /// <summary>Stops the recording; the clip keeps what was taken.</summary>
    public void End()
    {
        running = false;
        var w = worker;
        worker = null;
        if (w != null && w != Thread.CurrentThread) w.Join();
        lock (gate)
        {
            if (device == IntPtr.Zero) return;
            Pull();
            try
            {
                Native.alcCaptureStop(device);
                Native.alcCaptureCloseDevice(device);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                ReportMissing(e);
            }
            device = IntPtr.Zero;
            clip = null;
        }
    }

    void Drain()
    {
        while (running)
        {
            Thread.Sleep(PollEvery);
            lock (gate)
            {
                if (!running || device == IntPtr.Zero) break;
                if (!Pull()) running = false;
            }
        }
    }

    /// <summary>Moves what the device holds into the clip; false once a clip that does not loop is full.</summary>
    bool Pull()
    {
        if (clip == null) return false;
        var buffer = clip.Samples;
        var ready = new int[1];
        Native.alcGetIntegerv(device, CaptureSamples, 1, ready);
        var available = Math.Min(ready[0], scratch.Length);
        if (available <= 0) return position < buffer.Length || loop;
        Native.alcCaptureSamples(device, scratch, available);
        for (var i = 0; i < available; i++)
        {
            if (position >= buffer.Length)
            {
                if (!loop) return false;
                position = 0;
            }
            buffer[position++] = scratch[i] / 32768f;
        }
        return position < buffer.Length || loop;
    }

    static string[] ReadList(IntPtr list)
    {
        var names = new List<string>();
        if (list == IntPtr.Zero) return [];
        // A list of zero-terminated names ending with an empty one.
        for (var at = list; ;)
        {
            var name = Marshal.PtrToStringUTF8(at);
            if (string.IsNullOrEmpty(name)) break;
            names.Add(name);
            at += System.Text.Encoding.UTF8.GetByteCount(name) + 1;
        }
        return [.. names];
    }

    void ReportMissing(Exception e)
    {
        if (libraryMissing) return;
        libraryMissing = true;
        log.Info($"no OpenAL capture ({e.GetType().Name}): the talk button records nothing");
    }

    public void Dispose() => End();

    static class Native
    {
        const string Library = OpenAlLibrary.Name;

        [DllImport(Library)]
        public static extern IntPtr alcGetString(IntPtr device, int param);

        [DllImport(Library)]
        public static extern IntPtr alcCaptureOpenDevice([MarshalAs(UnmanagedType.LPUTF8Str)] string? name, uint frequency, int format, int bufferSize);

        [DllImport(Library)]
        public static extern void alcCaptureStart(IntPtr device);

        [DllImport(Library)]
        public static extern void alcCaptureStop(IntPtr device);

        [DllImport(Library)]
        public static extern void alcCaptureSamples(IntPtr device, [Out] short[] buffer, int samples);

        [DllImport(Library)]
        [return: MarshalAs(UnmanagedType.I1)]
        public static extern bool alcCaptureCloseDevice(IntPtr device);

        [DllImport(Library)]
        public static extern void alcGetIntegerv(IntPtr device, int param, int size, [Out] int[] values);
    }
}
