namespace Zaz.Engine.Desktop;

/// <summary>
/// Where the desktop client keeps its files: the user's data folder (settings, log, screenshots,
/// downloaded voice files). An explicit folder wins; otherwise XDG_DATA_HOME or ~/.local/share on
/// Linux and macOS, %APPDATA% on Windows, each with a "zaz" folder inside.
/// </summary>
public sealed class DesktopPaths
{
    public const string AppFolder = "zaz";

    public DesktopPaths(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
    }

    public string DataFolder { get; }
    public string LogFile => Path.Combine(DataFolder, "zaz.log");
    public string SettingsFile => Path.Combine(DataFolder, "settings.json");

    /// <summary>Any file name inside the data folder; names that climb out of it are refused.</summary>
    public string File(string name)
    {
        string full = Path.GetFullPath(Path.Combine(DataFolder, name));
        string root = DataFolder.EndsWith(Path.DirectorySeparatorChar) ? DataFolder : DataFolder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"file name outside the data folder: {name}", nameof(name));
        return full;
    }

    public static DesktopPaths Resolve(string? overrideFolder) =>
        new(overrideFolder is { Length: > 0 } ? overrideFolder : DefaultFolder(Environment.GetEnvironmentVariable));

    /// <summary>The default folder for the given environment (passed in so it can be checked without changing the real one).</summary>
    public static string DefaultFolder(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            string? appData = env("APPDATA");
            if (!string.IsNullOrEmpty(appData)) return Path.Combine(appData, AppFolder);
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        }
        string? xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>Creates the folder; returns false (and leaves the caller to fall back) when it cannot.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
