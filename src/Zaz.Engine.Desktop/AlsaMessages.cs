using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Keeps libasound's own error lines off the console: opening the sound device on a machine without a
/// sound card makes it print a few dozen lines about its configuration before the device reports it failed,
/// which the audio code already says once in the log. The handler is set in the process's copy of the
/// library, the one the sound device opens later; where there is no libasound (other systems, or Linux
/// without ALSA) nothing is done.
/// </summary>
public static class AlsaMessages
{
    static int silenced;

    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref silenced, 1) == 1) return;
        // The library stays loaded for the process's life, so the handler stays in place.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // libasound's handler is (file, line, function, err, fmt, ...): the fixed arguments are read as they come
    // and the format's arguments are never touched.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
