using Microsoft.Extensions.Logging;
using Zaz.Server.Postgres;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Storage;

/// <summary>The cluster's database with every store on it, migrated as the server starts.</summary>
public sealed class ClusterStorage : IAsyncDisposable
{
    private readonly PostgresDatabase _database;

    private ClusterStorage(PostgresDatabase database, ClusterStores stores, IAccountStore accounts,
        Accounts.ISignInLimits signInLimits)
    {
        _database = database;
        Stores = stores;
        ServerStores = new ServerStores(stores.Users, accounts)
        {
            // Every node takes and serves the same files under one ticket key: a voice sent through one is heard through all.
            Voice = context => new PostgresVoiceStore(database, context.Options.VoiceMaxBytes, context.Options.VoiceRetention,
                context.Options.VoiceFolderMaxBytes, context.Time, context.Loggers.CreateLogger("Zaz.Server.Voice")),
            VoiceTicketKey = PostgresVoiceStore.TicketKey(database),
            SignInLimits = signInLimits,
        };
    }

    public ClusterStores Stores { get; }

    /// <summary>Users and accounts as the game server's sign-in reaches them.</summary>
    public ServerStores ServerStores { get; }

    public static ClusterStorage Open(string connectionString, ServerOptions options, ILoggerFactory loggers)
    {
        var database = new PostgresDatabase(connectionString, loggers.CreateLogger("Zaz.Server.Postgres"));
        OrleansClusteringSchema.Migrate(database);
        var users = new PostgresUserStore(database, options.RoomCards.StartingCards);
        var records = new PostgresRecordStore(database);
        return new ClusterStorage(database, new ClusterStores
        {
            Journal = new PostgresRoomJournal(database),
            Users = users,
            Records = records,
            Archive = new Rooms.RecordArchive(records),
            Seats = new PostgresSeatIndex(database),
        }, new PostgresAccountStore(database), new PostgresSignInLimits(database, options));
    }

    public ValueTask DisposeAsync() => _database.DisposeAsync();
}
