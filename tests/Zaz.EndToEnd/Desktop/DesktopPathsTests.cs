/*
 * Checks where the desktop build keeps its files: the default folder taken from environment
 * variables, an explicit folder, and the names that may be resolved inside it. The environment is
 * passed in as a lookup function, so the tests never change the real one.
 */
using Zaz.Engine.Desktop;

namespace Zaz.EndToEnd.Desktop;

public class DesktopPathsTests
{
    /// <summary>
    /// An unlisted key finds the default tuple, whose Value is null, just as an unset variable
    /// would read.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        key => vars.FirstOrDefault(v => v.Key == key).Value;

    [Fact]
    public void Linux_default_follows_xdg_data_home_then_home()
    {
        // The expected paths are Unix ones, so on Windows the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("/data/x/zaz", DesktopPaths.DefaultFolder(Env(("XDG_DATA_HOME", "/data/x"), ("HOME", "/home/u"))));
        Assert.Equal("/home/u/.local/share/zaz", DesktopPaths.DefaultFolder(Env(("HOME", "/home/u"))));
        // A relative XDG_DATA_HOME is not valid and falls back to the home folder.
        Assert.Equal("/home/u/.local/share/zaz", DesktopPaths.DefaultFolder(Env(("XDG_DATA_HOME", "rel"), ("HOME", "/home/u"))));
    }

    [Fact]
    public void An_explicit_folder_wins_and_holds_the_log_and_settings()
    {
        // The GUID makes a folder that does not exist yet, so its presence afterwards shows that
        // Ensure created it.
        string dir = Path.Combine(Path.GetTempPath(), "zaz-paths-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = DesktopPaths.Resolve(dir);
            Assert.Equal(Path.GetFullPath(dir), paths.DataFolder);
            Assert.True(paths.Ensure());
            Assert.True(Directory.Exists(dir));
            Assert.Equal(Path.Combine(paths.DataFolder, "zaz.log"), paths.LogFile);
            Assert.StartsWith(paths.DataFolder, paths.SettingsFile);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    public void File_names_that_leave_the_data_folder_are_refused(string name)
    {
        // The second name enters a and then climbs two levels, ending beside the root; the third
        // is rooted, and Path.Combine would drop the data folder for it.
        var paths = new DesktopPaths(Path.Combine(Path.GetTempPath(), "zaz-root"));
        Assert.Throws<ArgumentException>(() => paths.File(name));
    }

    [Theory]
    [InlineData("screenshot.jpg")]
    [InlineData("voice/12.wav")]
    public void File_names_inside_the_data_folder_resolve_under_it(string name)
    {
        var paths = new DesktopPaths(Path.Combine(Path.GetTempPath(), "zaz-root"));
        Assert.Equal(Path.Combine(paths.DataFolder, name), paths.File(name));
    }
}
