using System.Reflection;
using System.Runtime.InteropServices;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Finds OpenAL where each system keeps it: libopenal.so.1 on Linux, OpenAL32.dll (or OpenAL Soft's
/// soft_oal.dll) on Windows, the system framework or a Homebrew openal-soft on macOS, and a copy beside the
/// executable first on every one of them. Installed once for this assembly's imports of <see cref="Name"/>.
/// </summary>
public static class OpenAlLibrary
{
    /// <summary>The name this assembly's imports use; the resolver maps it to the system's file.</summary>
    public const string Name = "openal";

    static int installed;

    /// <summary>The files tried on a system, in order.</summary>
    public static IReadOnlyList<string> Candidates(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => ["OpenAL32.dll", "soft_oal.dll"],
        DesktopSystem.MacOS =>
        [
            "libopenal.1.dylib", "libopenal.dylib",
            "/opt/homebrew/opt/openal-soft/lib/libopenal.dylib", "/usr/local/opt/openal-soft/lib/libopenal.dylib",
            "/System/Library/Frameworks/OpenAL.framework/OpenAL",
        ],
        _ => ["libopenal.so.1", "libopenal.so"],
    };

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(OpenAlLibrary).Assembly, Resolve);
    }

    static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (libraryName != Name) return IntPtr.Zero;
        foreach (var candidate in Candidates(DesktopPaths.CurrentSystem))
        {
            // A bare name is looked for beside the executable, then where the system looks for libraries.
            if (!Path.IsPathRooted(candidate) && NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, candidate), out var local))
                return local;
            if (NativeLibrary.TryLoad(candidate, assembly, searchPath, out var handle)) return handle;
        }
        // Nothing found: the import fails with DllNotFoundException, which the microphone reports once.
        return IntPtr.Zero;
    }
}
