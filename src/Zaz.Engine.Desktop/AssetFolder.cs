namespace Zaz.Engine.Desktop;

/// <summary>
/// The shipped assets/ folder: next to the executable in a build, or further up the directory tree when run
/// from the source checkout (dotnet run, tests).
/// </summary>
public static class AssetFolder
{
    public const string Name = "assets";
    public const string FontFile = "fonts/wqy-microhei.ttc";

    /// <summary>The first assets/ folder holding the font, from the executable's folder or the working folder upwards; null when there is none.</summary>
    public static string? Find(string? explicitFolder = null)
    {
        if (explicitFolder is { Length: > 0 })
            return Directory.Exists(explicitFolder) ? Path.GetFullPath(explicitFolder) : null;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, Name);
                if (File.Exists(Path.Combine(candidate, FontFile))) return candidate;
            }
        }
        return null;
    }

    /// <summary>The shipped CJK font inside the folder (may not exist when the folder was not found).</summary>
    public static string FontPath(string? folder) => Path.Combine(folder ?? Name, FontFile);
}
