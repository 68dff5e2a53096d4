using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Gives the native heap's free memory back to the system. With a software renderer a texture lives in the
/// process's own heap, and glibc keeps what a freed texture used (a large block freed once raises the size
/// it maps on its own from then on) unless asked to return it. Nothing on other systems or C libraries.
/// </summary>
internal static partial class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();

    public static void Trim()
    {
        if (unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
