/*
 * Checks the file-backed credential store: values last across instances, file and folder stay
 * private to their owner, and damaged content is dropped without being quoted in the log. Each
 * test works in its own temporary folder and usually opens a second store over it, so that values
 * must come from disk and not from memory. With a seal the file's content is transformed as a
 * whole; TestSeal supplies a simple one whose key decides which stores can read it.
 */
using Zaz.Client.Platform;
using Zaz.Engine;

namespace Zaz.Client.Tests.SignIn;

public sealed class DesktopProtectedStoreTests : IDisposable
{
    /// <summary>
    /// Octal 600 for the file. The folder adds the execute bit, making 700, because a Unix folder
    /// cannot be entered without it.
    /// </summary>
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;

    /// <summary>
    /// A fresh random name per test case keeps runs from seeing each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-credentials-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLog _log = new();

    public void Dispose()
    {
        // The folder may not exist: one test returns early on Windows before anything is written.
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
        // No temporary file may remain beside the real one once the changes are written.
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        // File.GetUnixFileMode is not supported on Windows, so the permission checks end here.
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
        // Widens the file to 644 and the folder to 705; the plain Get below has to bring both back
        // to 600 and 700.
        File.SetUnixFileMode(path, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(Path.GetDirectoryName(path)!, OwnerFolder | UnixFileMode.OtherExecute | UnixFileMode.OtherRead);

        Assert.Equal("R1", new DesktopProtectedStore(_folder, _log).Get("refresh_token"));

        Assert.Equal(OwnerFile, File.GetUnixFileMode(path));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off inside a string, valid JSON that is not an object, and
    /// an object whose value is not a string.
    /// </summary>
    [Theory]
    [InlineData("{\"refresh_token\": \"SECRET-R")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"refresh_token\": 5}")]
    public void A_damaged_file_starts_empty_with_a_line_that_quotes_nothing_of_it(string content)
    {
        var store = new DesktopProtectedStore(_folder, _log);
        Directory.CreateDirectory(store.Folder);
        // Written after the store was constructed, so the warning counted below shows that the
        // file is read later than the constructor.
        File.WriteAllText(store.FilePath, content);

        Assert.Null(store.Get("refresh_token"));
        store.Set("access_token", "A2");

        Assert.Equal("A2", new DesktopProtectedStore(_folder, _log).Get("access_token"));
        // Exactly one warning: the Set after the failed read adds none, and the second store finds
        // a file it can read.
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
        // A new store finds nothing either, so the values are gone from disk as well as from
        // memory.
        Assert.Null(new DesktopProtectedStore(_folder, _log).Get("refresh_token"));
    }

    /// <summary>Stands in for DPAPI: a seal only this test's key opens.</summary>
    private sealed class TestSeal(byte key) : ICredentialSeal
    {
        /// <summary>
        /// The first byte is the key and each later byte is XORed with it: with key 0x5A, the byte
        /// 0x41 is stored as 5A 1B.
        /// </summary>
        public byte[] Seal(byte[] plain) => [key, .. plain.Select(b => (byte)(b ^ key))];

        /// <summary>
        /// XOR with the same key restores the bytes. Empty input or a different first byte throws,
        /// which is how a store with another key fails.
        /// </summary>
        public byte[] Open(byte[] sealedBytes) =>
            sealedBytes.Length > 0 && sealedBytes[0] == key
                ? sealedBytes.Skip(1).Select(b => (byte)(b ^ key)).ToArray()
                : throw new System.Security.Cryptography.CryptographicException("not ours");
    }

    [Fact]
    public void A_sealed_store_keeps_no_value_in_the_clear_reads_an_older_plain_file_and_seals_it_at_the_next_change()
    {
        // Used just for its Folder and FilePath; the unsealed content is written by hand below.
        var plain = new DesktopProtectedStore(_folder, _log, new TestSeal(0));
        Directory.CreateDirectory(plain.Folder);
        File.WriteAllText(plain.FilePath, "{\"refresh_token\": \"OLD-R\"}");

        var store = new DesktopProtectedStore(_folder, _log, new TestSeal(0x5A));
        Assert.Equal("OLD-R", store.Get("refresh_token"));
        // One Set rewrites the whole file, so the older value is sealed together with the new one.
        store.Set("access_token", "SECRET-A");

        var bytes = File.ReadAllBytes(store.FilePath);
        Assert.DoesNotContain("SECRET-A", System.Text.Encoding.UTF8.GetString(bytes));
        Assert.DoesNotContain("OLD-R", System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal(("OLD-R", "SECRET-A"), (new DesktopProtectedStore(_folder, _log, new TestSeal(0x5A)).Get("refresh_token"), new DesktopProtectedStore(_folder, _log, new TestSeal(0x5A)).Get("access_token")));

        // Another user's seal opens nothing: the store starts empty with a line that names no value.
        Assert.Null(new DesktopProtectedStore(_folder, _log, new TestSeal(0x11)).Get("refresh_token"));
        // The single warning belongs to the store with key 0x11, so reading the unsealed file
        // earlier raised none.
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warn);
        Assert.Contains("CryptographicException", line.Message);
    }
}
