using Zaz.Engine.Desktop;

namespace Zaz.Tests.Shared;

/// <summary>A test that opens a real window; skipped where there is no display (run it under Xvfb).</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        if (!DesktopDisplay.Available) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>A table of cases that each open a real window; skipped where there is no display.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        if (!DesktopDisplay.Available) Skip = "no display (run under xvfb-run)";
    }
}

/// <summary>A test that runs an installed program; skipped where that program is not on the PATH.</summary>
public sealed class NeedsProgramFactAttribute : FactAttribute
{
    public NeedsProgramFactAttribute(string program)
    {
        if (!OnPath(program)) Skip = program + " is not installed";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)) || File.Exists(Path.Combine(folder, program + ".exe")));
}

/// <summary>Where the smoke pictures go, so a person can look at them after the run.</summary>
public static class Pictures
{
    /// <summary>
    /// Frames a second of a window opened only for a series of pictures of a stage that ends with it. What is
    /// drawn depends on the frames, never on the rate, so the pictures come out the same, only sooner.
    /// </summary>
    public const int FrameRate = 400;

    public static string Folder
    {
        get
        {
            var folder = Path.Combine(Path.GetTempPath(), "zaz-smoke");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }
}
