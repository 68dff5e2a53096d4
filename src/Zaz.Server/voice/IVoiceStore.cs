namespace Zaz.Server.Voice;

/// <summary>
/// Where the players' voice files are kept for their retention time: the data folder's on one server; the
/// database a cluster's nodes share, so a file uploaded through one node is heard through any other.
/// </summary>
public interface IVoiceStore
{
    /// <summary>The largest file taken.</summary>
    long MaxBytes { get; }

    /// <summary>Stores the file under <paramref name="name"/>; the first upload of a name stays while it lasts.</summary>
    Task<VoiceRefusal> SaveAsync(string? name, Stream content, CancellationToken cancel = default);

    /// <summary>The stored, unexpired file of that name, read from the start; null when there is none.</summary>
    Task<Stream?> OpenAsync(string name, CancellationToken cancel = default);

    /// <summary>Removes the files past their time; run on a timer.</summary>
    Task SweepAsync();
}
