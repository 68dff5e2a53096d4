/*
 * Checks where the program keeps its data, log and settings on each desktop system, and how data
 * moves over from an earlier folder. The system, the environment lookup and the special-folder
 * lookup are passed in as arguments, so the rules of one system can be tested on another without
 * changing the process environment. Tests that touch the disk work in uniquely named temporary
 * folders and delete them in a finally block.
 */
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public class DesktopPathsTests
{
    [Theory]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/data/x XDG_STATE_HOME=/state/x HOME=/home/u", "/data/x/zaz", "/state/x/zaz")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/u", "/home/u/.local/share/zaz", "/home/u/.local/state/zaz")]
    // A relative XDG folder is not valid and falls back to the home folder.
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=rel XDG_STATE_HOME=rel HOME=/home/u", "/home/u/.local/share/zaz", "/home/u/.local/state/zaz")]
    [InlineData(DesktopSystem.Linux, "", "/profile/.local/share/zaz", "/profile/.local/state/zaz")]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/u", "/Users/u/Library/Application Support/zaz", "/Users/u/Library/Logs/zaz")]
    [InlineData(DesktopSystem.Windows, "APPDATA=/r/AppData/Roaming LOCALAPPDATA=/r/AppData/Local", "/r/AppData/Roaming/zaz", "/r/AppData/Local/zaz/logs")]
    [InlineData(DesktopSystem.Windows, "", "/special/ApplicationData/zaz", "/special/LocalApplicationData/zaz/logs")]
    public void Each_system_keeps_data_and_logs_in_its_own_place(DesktopSystem system, string environment, string data, string logs)
    {
        // The expected paths use forward slashes, which Path.Combine would not produce on Windows.
        if (OperatingSystem.IsWindows()) return;
        // Turns "HOME=/home/u" into an entry HOME with value /home/u. An empty string yields no
        // entries, which stands for an environment with nothing set. Test values must not contain
        // spaces or an equals sign, or they would be cut apart.
        var vars = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // Puts the requested folder's name into the path, so the expected result also shows which
        // special folder was asked for.
        string Special(Environment.SpecialFolder folder) =>
            folder == Environment.SpecialFolder.UserProfile ? "/profile" : "/special/" + folder;

        var paths = DesktopPaths.For(system, key => vars.GetValueOrDefault(key), Special);

        Assert.Equal((data, logs), (paths.DataFolder, paths.LogFolder));
        Assert.Equal(Path.Combine(logs, "zaz.log"), paths.LogFile);
    }

    [Fact]
    public void Data_an_earlier_version_kept_in_the_old_folder_moves_to_the_new_one_once_and_never_over_newer_data()
    {
        var home = Path.Combine(Path.GetTempPath(), "zaz-home-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both lookups lead to the temporary home, so creating, moving and deleting folders
            // stays inside it.
            string? Env(string key) => key == "HOME" ? home : null;
            string Special(Environment.SpecialFolder folder) => home;
            var earlier = DesktopPaths.Earlier(DesktopSystem.MacOS, Env, Special)!;
            Directory.CreateDirectory(Path.Combine(earlier, "credentials"));
            File.WriteAllText(Path.Combine(earlier, "credentials", "credentials.json"), "{}");
            var paths = DesktopPaths.For(DesktopSystem.MacOS, Env, Special);

            // The new data folder must not exist before this call; its absence is what lets the
            // earlier one be moved.
            var adopted = paths.Adopt(earlier);

            Assert.Equal(paths.DataFolder, adopted.DataFolder);
            Assert.True(File.Exists(Path.Combine(paths.DataFolder, "credentials", "credentials.json")));
            Assert.False(Directory.Exists(earlier));
            // Once there, a folder that turns up again at the old place is left alone.
            Directory.CreateDirectory(earlier);
            // The data folder exists by now, so Adopt still answers with it but must not move or
            // merge the reappeared folder.
            Assert.Equal(paths.DataFolder, paths.Adopt(earlier).DataFolder);
            Assert.True(Directory.Exists(earlier));
            // Null means that this system has no earlier folder to look for, so callers must check
            // before adopting.
            Assert.Null(DesktopPaths.Earlier(DesktopSystem.Linux, Env, Special));
        }
        finally { if (Directory.Exists(home)) Directory.Delete(home, true); }
    }

    [Fact]
    public void An_explicit_folder_wins_and_holds_the_log_and_settings()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zaz-paths-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = DesktopPaths.Resolve(dir);
            Assert.Equal(Path.GetFullPath(dir), paths.DataFolder);
            // Ensure creates the folder and reports success; the check that follows confirms it on
            // disk.
            Assert.True(paths.Ensure());
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.Combine(paths.DataFolder, "zaz.log"), paths.LogFile);
            Assert.StartsWith(paths.DataFolder, paths.SettingsFile);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The second name starts inside the folder and only leaves it once the dots are resolved, so
    /// looking at its beginning is not enough. The third is rooted, and Path.Combine would discard
    /// the data folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void File_names_that_leave_the_data_folder_are_refused(string name)
    {
        var paths = new DesktopPaths(Path.Combine(Path.GetTempPath(), "zaz-root"));
        Assert.Throws<ArgumentException>(() => paths.File(name));
    }

    /// <summary>
    /// Subfolders are allowed, and neither file has to exist for its path to be resolved.
    /// </summary>
    [Theory]
    [InlineData("screenshot.jpg")]
    [InlineData("voice/12.wav")]
    public void File_names_inside_the_data_folder_resolve_under_it(string name)
    {
        var paths = new DesktopPaths(Path.Combine(Path.GetTempPath(), "zaz-root"));
        Assert.Equal(Path.Combine(paths.DataFolder, name), paths.File(name));
    }
}
