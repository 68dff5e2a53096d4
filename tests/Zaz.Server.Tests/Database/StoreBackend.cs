using Zaz.Server.Postgres;
using Zaz.Server.Rooms.Journal;
using Zaz.Server.Storage;
using Zaz.Server.Tests.Core;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>
/// The stores of one back-end, behind one face, so that one test class checks the SQLite file of the single server
/// and the PostgreSQL database of a cluster alike. Theories name the back-end: "sqlite" or "postgres".
/// </summary>
public abstract class StoreBackend : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static async Task<StoreBackend> OpenAsync(string kind) => kind switch
    {
        Sqlite => new SqliteBackend(),
        Postgres => new PostgresBackend(await (await PostgresServer.Shared).CreateDatabaseAsync()),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public abstract IRoomJournal Journal { get; }

    /// <summary>Closes the stores and opens them again on the same data, as the next process would.</summary>
    public abstract Task RestartAsync();

    public abstract ValueTask DisposeAsync();

    private sealed class SqliteBackend : StoreBackend
    {
        private readonly string _folder = TestGameServer.NewFolder();
        private ServerDatabase _database;

        public SqliteBackend() => _database = Open(out _journal);

        private SqliteRoomJournal _journal;

        public override IRoomJournal Journal => _journal;

        private ServerDatabase Open(out SqliteRoomJournal journal)
        {
            var database = new ServerDatabase(_folder);
            journal = new SqliteRoomJournal(database);
            return database;
        }

        public override async Task RestartAsync()
        {
            await _database.DisposeAsync();
            _database = Open(out _journal);
        }

        public override async ValueTask DisposeAsync()
        {
            await _database.DisposeAsync();
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
    }

    private sealed class PostgresBackend : StoreBackend
    {
        private readonly string _connectionString;
        private PostgresDatabase _database;
        private PostgresRoomJournal _journal;

        public PostgresBackend(string connectionString)
        {
            _connectionString = connectionString;
            _database = Open(out _journal);
        }

        public override IRoomJournal Journal => _journal;

        private PostgresDatabase Open(out PostgresRoomJournal journal)
        {
            var database = new PostgresDatabase(_connectionString);
            journal = new PostgresRoomJournal(database);
            return database;
        }

        public override async Task RestartAsync()
        {
            await _database.DisposeAsync();
            _database = Open(out _journal);
        }

        public override ValueTask DisposeAsync() => _database.DisposeAsync();
    }
}
