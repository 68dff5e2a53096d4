using Microsoft.Extensions.Logging;

namespace Zaz.Server.Voice;

/// <summary>Why an upload was not stored.</summary>
public enum VoiceRefusal { None, BadName, TooLarge, NotWave, Exists }

/// <summary>
/// The voice files in one folder. A file is written under a temporary name and moved into place whole, so a
/// download never sees half a file and a refused or broken upload leaves nothing behind. The upload time is
/// kept as the file's write time, taken from the server's clock, which decides when it is removed.
/// </summary>
public sealed class VoiceFileStore : IVoiceStore
{
    /// <summary>"RIFF", length, "WAVE": the start of every file the client writes.</summary>
    public const int MinimumWaveBytes = 12;

    const string TempSuffix = ".part";

    /// <summary>An upload takes seconds; a temporary file this old (by the machine's clock) was left by a stop.</summary>
    static readonly TimeSpan AbandonedUpload = TimeSpan.FromHours(1);

    readonly TimeProvider time;
    readonly ILogger logger;

    /// <param name="maxFolderBytes">What the folder may hold; past it, the oldest files are removed.</param>
    public VoiceFileStore(string folder, long maxBytes, TimeSpan retention, TimeProvider time, ILogger logger,
        long maxFolderBytes = long.MaxValue)
    {
        MaxFolderBytes = maxFolderBytes;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, MinimumWaveBytes);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(retention, TimeSpan.Zero);
        Folder = Path.GetFullPath(folder);
        MaxBytes = maxBytes;
        Retention = retention;
        this.time = time;
        this.logger = logger;
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public long MaxBytes { get; }
    public TimeSpan Retention { get; }
    public long MaxFolderBytes { get; }

    /// <summary>Stores the file under <paramref name="name"/>; the first upload of a name stays.</summary>
    public async Task<VoiceRefusal> SaveAsync(string? name, Stream content, CancellationToken cancel = default)
    {
        if (!VoiceFileName.IsValid(name)) return VoiceRefusal.BadName;
        var path = PathOf(name!);
        if (File.Exists(path) && !Expired(path)) return VoiceRefusal.Exists;

        var temp = Path.Combine(Folder, Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            var refusal = await CopyBoundedAsync(content, temp, cancel);
            if (refusal != VoiceRefusal.None) return refusal;
            File.SetLastWriteTimeUtc(temp, time.GetUtcNow().UtcDateTime);
            try
            {
                File.Move(temp, path, overwrite: File.Exists(path) && Expired(path));
            }
            catch (IOException) when (File.Exists(path))
            {
                return VoiceRefusal.Exists; // another upload of the same name got there first
            }
            logger.LogInformation("voice file stored: {Name}", name);
            Trim();
            return VoiceRefusal.None;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    async Task<VoiceRefusal> CopyBoundedAsync(Stream content, string temp, CancellationToken cancel)
    {
        var header = new byte[MinimumWaveBytes];
        long total = 0;
        await using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, useAsync: true);
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await content.ReadAsync(buffer, cancel)) > 0)
        {
            if (total < MinimumWaveBytes)
                Array.Copy(buffer, 0, header, total, (int)Math.Min(read, MinimumWaveBytes - total));
            total += read;
            if (total > MaxBytes) return VoiceRefusal.TooLarge;
            await file.WriteAsync(buffer.AsMemory(0, read), cancel);
        }
        return IsWave(header, total) ? VoiceRefusal.None : VoiceRefusal.NotWave;
    }

    /// <summary>What every stored file must be: a RIFF WAVE file, long enough for its header.</summary>
    public static bool IsWave(ReadOnlySpan<byte> header, long length) =>
        length >= MinimumWaveBytes
        && header[..4].SequenceEqual("RIFF"u8)
        && header[8..12].SequenceEqual("WAVE"u8);

    /// <summary>The path of a stored, unexpired file of that name, or null.</summary>
    public string? Find(string? name)
    {
        if (!VoiceFileName.IsValid(name)) return null;
        var path = PathOf(name!);
        return File.Exists(path) && !Expired(path) ? path : null;
    }

    public Task<Stream?> OpenAsync(string name, CancellationToken cancel = default)
    {
        if (Find(name) is not { } path) return Task.FromResult<Stream?>(null);
        try
        {
            return Task.FromResult<Stream?>(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                16 * 1024, useAsync: true));
        }
        catch (FileNotFoundException)
        {
            // Removed by the sweep between the look-up and the read.
            return Task.FromResult<Stream?>(null);
        }
    }

    Task IVoiceStore.SweepAsync()
    {
        Sweep();
        return Task.CompletedTask;
    }

    /// <summary>Removes files older than the retention time, and leftovers of uploads cut off by a stop.</summary>
    public int Sweep()
    {
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Folder).ToArray();
        }
        catch (IOException e)
        {
            logger.LogWarning("voice folder not readable: {Error}", e.Message);
            return 0;
        }
        foreach (var path in files)
        {
            var name = Path.GetFileName(path);
            bool stale = name.EndsWith(TempSuffix, StringComparison.Ordinal)
                ? File.GetLastWriteTimeUtc(path) < DateTime.UtcNow - AbandonedUpload
                : VoiceFileName.IsValid(name) && Expired(path);
            if (stale && TryDelete(path)) removed++;
        }
        if (removed > 0) logger.LogInformation("voice files removed after {Retention}: {Count}", Retention, removed);
        return removed;
    }

    /// <summary>Removes the oldest stored files until the folder holds no more than <see cref="MaxFolderBytes"/>.</summary>
    public int Trim()
    {
        FileInfo[] files;
        try
        {
            files = new DirectoryInfo(Folder).GetFiles().Where(f => VoiceFileName.IsValid(f.Name)).ToArray();
        }
        catch (IOException e)
        {
            logger.LogWarning("voice folder not readable: {Error}", e.Message);
            return 0;
        }
        var total = files.Sum(f => f.Length);
        var removed = 0;
        foreach (var file in files.OrderBy(f => f.LastWriteTimeUtc))
        {
            if (total <= MaxFolderBytes) break;
            if (!TryDelete(file.FullName)) continue;
            total -= file.Length;
            removed++;
        }
        if (removed > 0) logger.LogInformation("voice folder over {Bytes} bytes: {Count} oldest files removed", MaxFolderBytes, removed);
        return removed;
    }

    bool Expired(string path) => File.GetLastWriteTimeUtc(path) <= time.GetUtcNow().UtcDateTime - Retention;

    string PathOf(string name) => Path.Combine(Folder, name);

    bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("voice file {Path} not removed: {Error}", path, e.Message);
            return false;
        }
    }
}
