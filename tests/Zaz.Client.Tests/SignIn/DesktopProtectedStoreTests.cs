using Zaz.Client.Platform;
using Zaz.Engine;

namespace Zaz.Client.Tests.SignIn;

public sealed class DesktopProtectedStoreTests : IDisposable
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-credentials-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_in_an_owner_only_file_and_folder()
    {
        var store = new DesktopProtectedStore(_folder, _log);
        store.Set("refresh_token", "R1");
        store.Set("access_token", "A1");
        store.Delete("access_token");

        var again = new DesktopProtectedStore(_folder, _log);

        Assert.Equal("R1", again.Get("refresh_token"));
        Assert.Null(again.Get("access_token"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(OwnerFile, File.GetUnixFileMode(store.FilePath));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(store.Folder));
    }

    [Fact]
    public void A_file_someone_widened_is_narrowed_to_its_owner_again_when_read()
    {
        if (OperatingSystem.IsWindows()) return;
        new DesktopProtectedStore(_folder, _log).Set("refresh_token", "R1");
        var path = Path.Combine(_folder, DesktopProtectedStore.FolderName, DesktopProtectedStore.FileName);
        File.SetUnixFileMode(path, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(Path.GetDirectoryName(path)!, OwnerFolder | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);

        Assert.Equal("R1", new DesktopProtectedStore(_folder, _log).Get("refresh_token"));

        Assert.Equal(OwnerFile, File.GetUnixFileMode(path));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData("{\"refresh_token\": \"SECRET-R")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"refresh_token\": 5}")]
    public void A_damaged_file_starts_empty_with_a_line_that_quotes_nothing_of_it(string content)
    {
        var store = new DesktopProtectedStore(_folder, _log);
        Directory.CreateDirectory(store.Folder);
        File.WriteAllText(store.FilePath, content);

        Assert.Null(store.Get("refresh_token"));
        store.Set("access_token", "A2");

        Assert.Equal("A2", new DesktopProtectedStore(_folder, _log).Get("access_token"));
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warn);
        Assert.DoesNotContain("SECRET", line.Message);
        Assert.DoesNotContain("refresh_token", line.Message);
    }

    [Fact]
    public void DeleteAll_forgets_everything_and_removes_the_file()
    {
        var store = new DesktopProtectedStore(_folder, _log);
        store.Set("refresh_token", "R1");

        store.DeleteAll();

        Assert.Null(store.Get("refresh_token"));
        Assert.False(File.Exists(store.FilePath));
        Assert.Null(new DesktopProtectedStore(_folder, _log).Get("refresh_token"));
    }
}
