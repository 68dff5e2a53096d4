using Zaz.Server.Postgres;
using Zaz.Server.Records;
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

    /// <summary>What every new user starts with.</summary>
    public const int StartingCards = 10;

    public static async Task<StoreBackend> OpenAsync(string kind)
    {
        StoreBackend backend = kind switch
        {
            Sqlite => new SqliteBackend(),
            Postgres => new PostgresBackend(await (await PostgresServer.Shared).CreateDatabaseAsync()),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
        backend.Stores = backend.Open();
        return backend;
    }

    private OpenStores Stores { get; set; } = null!;

    public IRoomJournal Journal => Stores.Journal;
    public IUserStore Users => Stores.Users;
    public IAccountStore Accounts => Stores.Accounts;
    public IRecordStore Records => Stores.Records;

    /// <summary>Ends once what the stores queued is committed, as a reader after it would see it.</summary>
    public Task Committed() => Records.Written();

    /// <summary>Closes the stores and opens them again on the same data, as the next process would.</summary>
    public async Task RestartAsync()
    {
        await Stores.DisposeAsync();
        Stores = Open();
    }

    /// <summary>
    /// Stores of the same data beside these: another server of the cluster, on PostgreSQL; on SQLite, where one
    /// process holds the file, another set of stores of the same database.
    /// </summary>
    public abstract OpenStores Beside();

    protected abstract OpenStores Open();

    public virtual async ValueTask DisposeAsync() => await Stores.DisposeAsync();

    public sealed record OpenStores(IRoomJournal Journal, IUserStore Users, IAccountStore Accounts, IRecordStore Records,
        Func<ValueTask> Close) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Close();
    }

    private sealed class SqliteBackend : StoreBackend
    {
        private readonly string _folder = TestGameServer.NewFolder();
        private ServerDatabase? _database;

        protected override OpenStores Open()
        {
            var database = _database = new ServerDatabase(_folder);
            return Build(database, database.DisposeAsync);
        }

        public override OpenStores Beside() => Build(_database!, () => ValueTask.CompletedTask);

        private static OpenStores Build(ServerDatabase database, Func<ValueTask> close)
        {
            var users = new SqliteUserStore(database, StartingCards);
            return new OpenStores(new SqliteRoomJournal(database), users, new SqliteAccountStore(database),
                new RecordStore(database), close);
        }

        public override async ValueTask DisposeAsync()
        {
            await base.DisposeAsync();
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
    }

    private sealed class PostgresBackend(string connectionString) : StoreBackend
    {
        private readonly List<PostgresDatabase> _beside = [];

        protected override OpenStores Open() => Build(new PostgresDatabase(connectionString));

        public override OpenStores Beside()
        {
            var database = new PostgresDatabase(connectionString);
            _beside.Add(database);
            return Build(database);
        }

        private static OpenStores Build(PostgresDatabase database)
        {
            var users = new PostgresUserStore(database, StartingCards);
            var journal = new PostgresRoomJournal(database);
            return new OpenStores(journal, users, new PostgresAccountStore(database), new PostgresRecordStore(database),
                database.DisposeAsync);
        }

        public override async ValueTask DisposeAsync()
        {
            await base.DisposeAsync();
            foreach (var database in _beside) await database.DisposeAsync();
        }
    }
}
