/*
 * Checks that settings survive a round trip through a file, and that damaged files, leftover
 * temporary files and unusable folders cost at most a log line. Most tests save with one
 * FileSettings and read with a new one on the same folder, since only a new instance shows what
 * really reached the disk. The paths contain a new GUID for each test case, so the tests don't see
 * each other's files, and Dispose removes them.
 */
namespace Zaz.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zaz-settings-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLog log = new();

    public void Dispose()
    {
        // The check is needed because not every test writes to disk, and deleting a missing
        // directory throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    string FilePath => Path.Combine(folder, FileSettings.FileName);

    [Fact]
    public void Values_survive_a_reload_from_the_file_by_type()
    {
        var s = new FileSettings(folder, log);
        s.SetInt("room", 123456);
        s.SetFloat("front", 0.25f);
        s.SetString("nickname", "张三");
        s.Save();
        var again = new FileSettings(folder, log);
        Assert.Equal(123456, again.GetInt("room"));
        Assert.Equal(0.25f, again.GetFloat("front"));
        Assert.Equal("张三", again.GetString("nickname"));
        Assert.Equal(0, again.GetInt("nickname"));           // another type reads as the default
        Assert.Equal(7, again.GetInt("absent", 7));
        // Saving goes through a temporary file, which must be gone once the save is done.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_is_ignored_and_replaced()
    {
        var s = new FileSettings(folder, log);
        s.SetInt("room", 1);
        s.Save();
        File.WriteAllText(FilePath + ".tmp", "{\"int\":{\"room\":"); // a save cut off half-way
        var again = new FileSettings(folder, log);
        Assert.Equal(1, again.GetInt("room"));
        again.SetInt("room", 2);
        again.Save();
        Assert.Equal(2, new FileSettings(folder, log).GetInt("room"));
        // A leftover temporary file counts as normal: it is neither read nor reported, and the
        // next save must succeed in spite of it.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_the_file()
    {
        var s = new FileSettings(folder, log);
        s.SetInt("a", 1);
        s.SetString("b", "x");
        s.Save();
        s.DeleteAll();
        // DeleteAll only changes the values in memory and marks them as changed. The file keeps
        // its old content until the next Save.
        Assert.True(s.IsDirty);
        s.Save();
        var again = new FileSettings(folder, log);
        Assert.Empty(again.Keys);
        Assert.False(again.HasKey("a"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"int\": {\"room\": \"twelve\"}}")]
    [InlineData("{\"int\": 5}")]
    [InlineData("{\"string\": {\"nickname\": null}}")]
    [InlineData("\u0000\u0001\u0002")]
    public void A_damaged_file_starts_empty_with_a_log_line_and_is_kept_aside(string content)
    {
        // The file is planted before any FileSettings exists, so the folder has to be made by
        // hand.
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);
        var s = new FileSettings(folder, log);
        Assert.Empty(s.Keys);
        Assert.Single(log.Errors);
        Assert.Contains("starting empty", log.Errors.Single());
        // The damaged content is kept under another name, so the save below can write a good file
        // without destroying it.
        Assert.Single(Directory.GetFiles(folder, FileSettings.FileName + ".corrupt-*"));
        s.SetInt("room", 5);
        s.Save();
        Assert.Equal(5, new FileSettings(folder, log).GetInt("room"));
    }

    [Fact]
    public void The_stage_saves_changed_settings_at_the_end_of_the_frame()
    {
        var stage = new HeadlessStage { Settings = new FileSettings(folder, log) };
        stage.Settings.SetFloat("back", 0.5f);
        // Setting a value writes nothing yet; the file appears only with the step, without a call
        // to Save.
        Assert.False(File.Exists(FilePath));
        stage.Step();
        Assert.Equal(0.5f, new FileSettings(folder, log).GetFloat("back"));
    }

    [Fact]
    public void A_non_finite_float_is_refused()
    {
        var s = new Settings();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("front", float.NaN));
        // The refused value must not leave a key behind.
        Assert.False(s.HasKey("front"));
    }
}

public sealed class SettingsFolderTests : IDisposable
{
    readonly string blocker = Path.Combine(Path.GetTempPath(), "zaz-blocker-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => File.Delete(blocker);

    [Fact]
    public void A_folder_that_cannot_be_made_keeps_settings_in_memory_with_one_log_line()
    {
        // A file stands where the parent of the data folder should be, so creating that folder has
        // to fail.
        File.WriteAllText(blocker, "a file where the folder should be");
        var log = new RecordingLog();
        var s = new FileSettings(Path.Combine(blocker, "data"), log);
        s.SetInt("room", 3);
        s.Save();
        // The second save checks that the failure is reported once, not again with each attempt.
        s.Save();
        Assert.Equal(3, s.GetInt("room"));
        Assert.Single(log.Errors);
    }
}
