/*
 * Wires the user, record, journal and account stores to a single database object, so silos and
 * servers given this instance work on the same data. Dispose it only after they have stopped,
 * because disposal removes the folder under them.
 */
using Microsoft.Data.Sqlite;
using Zaz.Server.Cluster.Storage;
using Zaz.Server.Records;
using Zaz.Server.Rooms;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Tests;

/// <summary>The stores silos of one process share: one SQLite file in a temp folder, its one writer, the seats in memory.</summary>
internal sealed class SharedStores : IAsyncDisposable
{
    private readonly ServerDatabase _database;

    public SharedStores(int startingCards)
    {
        _database = new ServerDatabase(Folder);
        var users = new SqliteUserStore(_database, startingCards);
        var records = new RecordStore(_database);
        Stores = new ClusterStores
        {
            Journal = new SqliteRoomJournal(_database),
            Users = users,
            Records = records,
            Archive = new RecordArchive(records),
            Seats = new MemorySeatIndex(),
        };
        Accounts = new SqliteAccountStore(_database);
    }

    /// <summary>
    /// Property initializers run before the constructor body, so the path is already set when the
    /// database is opened there.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "zaz-cluster-" + Guid.NewGuid().ToString("N"));

    public ClusterStores Stores { get; }

    public SqliteAccountStore Accounts { get; }

    public async ValueTask DisposeAsync()
    {
        await _database.DisposeAsync();
        // Pooled connections can keep the file open after the database is disposed, and the folder
        // could then fail to delete.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
