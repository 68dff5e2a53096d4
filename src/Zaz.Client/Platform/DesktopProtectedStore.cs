using System.Security.Cryptography;
using System.Text.Json;
using Zaz.Engine;

namespace Zaz.Client.Platform;

/// <summary>
/// Credentials on a desktop: one small JSON file in a folder of the user's data folder, both open to their
/// owner only (0700 and 0600 on Unix), and on Windows sealed to the user with DPAPI (a plain file written
/// before that is still read, and sealed at the next change). Each change is written
/// to a new owner-only file that replaces the old one, so a crash never leaves half a file. A damaged file is
/// set aside as empty, with a log line that names no value.
/// </summary>
public sealed class DesktopProtectedStore : IProtectedStore
{
    public const string FolderName = "credentials";
    public const string FileName = "credentials.json";

    const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    readonly object gate = new();
    readonly ILog log;
    readonly ICredentialSeal? seal;
    Dictionary<string, string>? values;

    /// <param name="dataFolder">The user's data folder; the store keeps its own folder inside it.</param>
    /// <param name="seal">Seals the file; by default the system's own (<see cref="CredentialSeals.ForThisSystem"/>).</param>
    public DesktopProtectedStore(string dataFolder, ILog? log = null, ICredentialSeal? seal = null)
    {
        this.seal = seal ?? CredentialSeals.ForThisSystem();
        Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        FilePath = Path.Combine(Folder, FileName);
        this.log = log ?? ConsoleLog.Shared;
    }

    public string Folder { get; }
    public string FilePath { get; }

    public string? Get(string key)
    {
        lock (gate) return Values().GetValueOrDefault(key);
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            var all = Values();
            if (all.TryGetValue(key, out var old) && old == value) return;
            all[key] = value ?? "";
            Write(all);
        }
    }

    public void Delete(string key)
    {
        lock (gate)
        {
            var all = Values();
            if (all.Remove(key)) Write(all);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                if (File.Exists(FilePath)) File.Delete(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error("the credential file could not be deleted: " + e.GetType().Name);
            }
        }
    }

    Dictionary<string, string> Values()
    {
        if (values != null) return values;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return values;
        try
        {
            Restrict();
            var bytes = File.ReadAllBytes(FilePath);
            if (seal != null && !IsPlainJson(bytes)) bytes = seal.Open(bytes);
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
            if (read != null)
                foreach (var (key, value) in read)
                    if (key != null && value != null) values[key] = value;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException
            or CryptographicException)
        {
            // Only the kind of failure: the text of a JSON error can quote the file's content.
            log.Warn("the credential file could not be read (" + e.GetType().Name + "); starting without stored credentials");
        }
        return values;
    }

    void Write(Dictionary<string, string> all)
    {
        var temp = FilePath + ".tmp";
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Folder);
            else Directory.CreateDirectory(Folder, OwnerFolder);
            Restrict();
            if (File.Exists(temp)) File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerFile;
            var bytes = JsonSerializer.SerializeToUtf8Bytes(all);
            if (seal != null) bytes = seal.Seal(bytes);
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            log.Error("the credential file could not be written: " + e.GetType().Name);
        }
    }

    /// <summary>A file of the plain JSON form (written before sealing, or where nothing seals) starts with '{'.</summary>
    static bool IsPlainJson(byte[] bytes)
    {
        foreach (var b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or 0xEF or 0xBB or 0xBF)) return b == (byte)'{';
        return false;
    }

    /// <summary>Narrows the folder and the file to their owner, should anything have widened them.</summary>
    void Restrict()
    {
        if (OperatingSystem.IsWindows()) return;
        if (Directory.Exists(Folder) && File.GetUnixFileMode(Folder) != OwnerFolder) File.SetUnixFileMode(Folder, OwnerFolder);
        if (File.Exists(FilePath) && File.GetUnixFileMode(FilePath) != OwnerFile) File.SetUnixFileMode(FilePath, OwnerFile);
    }
}
