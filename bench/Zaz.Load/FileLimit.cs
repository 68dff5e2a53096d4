using System.Runtime.InteropServices;

namespace Zaz.Load;

/// <summary>Raises this process's limit of open files (a socket each), which the server child inherits.</summary>
internal static class FileLimit
{
    private const int OpenFiles = 7; // RLIMIT_NOFILE on Linux

    /// <summary>The limit now, after trying to make it at least <paramref name="wanted"/>.</summary>
    public static ulong AtLeast(ulong wanted)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        if (getrlimit(OpenFiles, out var limit) != 0) return 0;
        if (limit.Current >= wanted) return limit.Current;
        // Root may raise the hard limit too; anyone else up to it.
        var raised = new Limit { Current = wanted, Maximum = Math.Max(limit.Maximum, wanted) };
        if (setrlimit(OpenFiles, in raised) != 0)
        {
            raised = new Limit { Current = Math.Min(wanted, limit.Maximum), Maximum = limit.Maximum };
            setrlimit(OpenFiles, in raised);
        }
        return getrlimit(OpenFiles, out limit) == 0 ? limit.Current : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out Limit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in Limit limit);
}
