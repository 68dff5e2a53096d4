namespace Zaz.Engine.Desktop;

/// <summary>The systems the desktop client knows the folders of.</summary>
public enum DesktopSystem { Linux, Windows, MacOS }

/// <summary>
/// Where the desktop client keeps its files, each system's own way: the data folder (settings, credentials,
/// screenshots, voice files, the embedded server's database) is %APPDATA%\zaz on Windows,
/// ~/Library/Application Support/zaz on macOS and $XDG_DATA_HOME/zaz (~/.local/share/zaz) on Linux; the logs
/// go to %LOCALAPPDATA%\zaz\logs, ~/Library/Logs/zaz and $XDG_STATE_HOME/zaz (~/.local/state/zaz). A folder
/// given explicitly holds everything, logs included.
/// </summary>
public sealed class DesktopPaths
{
    public const string AppFolder = "zaz";
    public const string LogFileName = "zaz.log";

    public DesktopPaths(string dataFolder, string? logFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        LogFolder = Path.GetFullPath(logFolder ?? dataFolder);
    }

    public string DataFolder { get; }
    public string LogFolder { get; }
    public string LogFile => Path.Combine(LogFolder, LogFileName);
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

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;

    public static DesktopPaths Resolve(string? overrideFolder)
    {
        if (overrideFolder is { Length: > 0 }) return new DesktopPaths(overrideFolder);
        var paths = For(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath);
        return paths.Adopt(Earlier(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath));
    }

    /// <summary>
    /// Where earlier versions kept the data on a system whose folder has moved since: macOS shared the Linux
    /// folder (~/.local/share/zaz). Null where it has not moved.
    /// </summary>
    public static string? Earlier(DesktopSystem system, Func<string, string?> env, Func<Environment.SpecialFolder, string> special)
    {
        if (system != DesktopSystem.MacOS) return null;
        var home = env("HOME") is { Length: > 0 } h ? h : special(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Moves the data of an earlier version's folder here when this folder does not exist yet, so settings,
    /// credentials and the embedded server's rooms carry over. When the move cannot be made the earlier folder
    /// stays in use (its logs included), and nothing is lost.
    /// </summary>
    public DesktopPaths Adopt(string? earlier)
    {
        if (earlier is null || !Directory.Exists(earlier) || Directory.Exists(DataFolder)) return this;
        try
        {
            var parent = Path.GetDirectoryName(DataFolder);
            if (parent != null) Directory.CreateDirectory(parent);
            Directory.Move(earlier, DataFolder);
            return this;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DesktopPaths(earlier);
        }
    }

    /// <summary>
    /// The folders for a system, from its environment and special folders (passed in so every system's rules
    /// can be checked on any one machine).
    /// </summary>
    public static DesktopPaths For(DesktopSystem system, Func<string, string?> env, Func<Environment.SpecialFolder, string> special)
    {
        string Home() => env("HOME") is { Length: > 0 } home ? home : special(Environment.SpecialFolder.UserProfile);
        string Rooted(string? path, Func<string> fallback) =>
            // A relative XDG_* folder is invalid by the XDG rules and is ignored, as is an empty one.
            path is { Length: > 0 } && Path.IsPathRooted(path) ? path : fallback();

        return system switch
        {
            DesktopSystem.Windows => new DesktopPaths(
                Path.Combine(Rooted(env("APPDATA"), () => special(Environment.SpecialFolder.ApplicationData)), AppFolder),
                Path.Combine(Rooted(env("LOCALAPPDATA"), () => special(Environment.SpecialFolder.LocalApplicationData)), AppFolder, "logs")),
            DesktopSystem.MacOS => new DesktopPaths(
                Path.Combine(Home(), "Library", "Application Support", AppFolder),
                Path.Combine(Home(), "Library", "Logs", AppFolder)),
            _ => new DesktopPaths(
                Path.Combine(Rooted(env("XDG_DATA_HOME"), () => Path.Combine(Home(), ".local", "share")), AppFolder),
                Path.Combine(Rooted(env("XDG_STATE_HOME"), () => Path.Combine(Home(), ".local", "state")), AppFolder)),
        };
    }

    /// <summary>Creates the folders; returns false (and leaves the caller to fall back) when it cannot.</summary>
    public bool Ensure()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            Directory.CreateDirectory(LogFolder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
