using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Accounts;
using Zaz.Server.Hosting;
using Zaz.Server.Rooms;
using Zaz.Server.Shop;
using Zaz.Server.Storage;
using Zaz.Server.Zone;

namespace Zaz.Server;

/// <summary>
/// The whole game server in one object: the game port, the HTTP port (web tunnel and module endpoints), the
/// database and the command modules. Embeddable: the desktop app and the end-to-end tests run it in-process.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly ILoggerFactory _loggers;
    private readonly ILogger _logger;
    private readonly SessionRegistry _registry = new();
    private readonly CommandRouter _router;
    private readonly IRoomDirectory _rooms;
    private readonly IAccountStore _accounts;
    private readonly SignInLimits? _ownSignInLimits;
    private readonly ISignInLimits _signInLimits;
    // Made only for a server that checks WeChat sign-ins: the HTTP client's code is not loaded otherwise.
    private HttpClient? _weChatHttp;
    private GameListener? _listener;
    private ZoneHandler? _zone;
    private WebApplication? _http;
    private OnDemandHttpHost? _httpOnDemand;
    private Lan.LanAnnouncer? _lan;
    private ITimer? _writerLog;
    private int _state; // 0 new, 1 started, 2 stopped

    /// <summary>A server logging every line to <paramref name="logger"/> (nowhere when null).</summary>
    public GameServer(ServerOptions options, ILogger? logger = null)
        : this(options, logger is null ? NullLoggerFactory.Instance : new SingleLoggerFactory(logger))
    {
    }

    /// <param name="rooms">Builds the room directory; by default the rooms of <see cref="RoomDirectory"/>.</param>
    /// <param name="stores">Users and accounts kept elsewhere, shared with other servers; by default in the data folder.</param>
    public GameServer(ServerOptions options, ILoggerFactory loggers, TimeProvider? time = null,
        Func<ServerContext, IRoomDirectory>? rooms = null, ServerStores? stores = null)
    {
        _loggers = loggers;
        _logger = loggers.CreateLogger("Zaz.Server");
        _router = new CommandRouter(loggers.CreateLogger("Zaz.Server.Commands"));
        DataFolder = Path.GetFullPath(options.DataFolder);
        var database = new ServerDatabase(DataFolder, loggers.CreateLogger("Zaz.Server.Storage"));
        Context = new ServerContext
        {
            Options = options,
            DataFolder = DataFolder,
            Database = database,
            Users = stores?.Users ?? new SqliteUserStore(database, options.RoomCards.StartingCards, time),
            Sessions = _registry,
            Cards = new CardNotifier(_registry),
            Loggers = loggers,
            Time = time ?? TimeProvider.System,
        };
        _accounts = stores?.Accounts ?? new SqliteAccountStore(database, time);
        _signInLimits = stores?.SignInLimits ?? (_ownSignInLimits = new SignInLimits(options));
        _rooms = rooms?.Invoke(Context) ?? new RoomDirectory(Context);
        // The pictures are served beside the voice files, so they are reached at the same address.
        if (_rooms is RoomDirectory directory)
            directory.BotPictureBase ??= session => options.VoiceAddress(HttpPort, session.LocalAddress);
        var ticketKey = options.VoiceTicketKey.Length == 0 && stores?.VoiceTicketKey is { } shared
            ? shared
            : Voice.VoiceTickets.LoadKey(options.VoiceTicketKey, DataFolder);
        VoiceTickets = new Voice.VoiceTickets(ticketKey, Context.Time, TimeSpan.FromMinutes(2));
        HttpEndpoints.Add(new Voice.VoiceFileServer(VoiceTickets, stores?.Voice));
        HttpEndpoints.Add(new Avatars.AvatarServer());
    }

    public ServerContext Context { get; }

    /// <summary>Signs and checks the permits of voice uploads.</summary>
    public Voice.VoiceTickets VoiceTickets { get; }

    /// <summary>The absolute data folder: zaz.db and the modules' files.</summary>
    public string DataFolder { get; }

    /// <summary>Endpoints mapped on the HTTP port; add them before <see cref="StartAsync"/>.</summary>
    public IList<IHttpEndpoints> HttpEndpoints { get; } = new List<IHttpEndpoints>();

    /// <summary>The bound game port; valid after <see cref="StartAsync"/>.</summary>
    public int GamePort { get; private set; }

    /// <summary>The bound HTTP port; valid after <see cref="StartAsync"/>.</summary>
    public int HttpPort { get; private set; }

    /// <summary>The sessions signed in now.</summary>
    public ISessionRegistry Sessions => _registry;

    /// <summary>Opens both ports. If either cannot be bound, nothing stays open and the error is thrown.</summary>
    public async Task StartAsync()
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
            throw new InvalidOperationException("A game server starts once.");
        var options = Context.Options;
        var signIn = new AccountSignIn(options, Context.Users, _accounts, _signInLimits,
            options.WeChatApiHost.Length == 0 ? null
                : new HttpWeChatVerifier(_weChatHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(5) }, options.WeChatApiHost));
        new SignInModule(options, signIn, _registry, _rooms, session => options.VoiceAddress(HttpPort, session.LocalAddress),
            await _accounts.ServerIdAsync(), _loggers.CreateLogger("Zaz.Server.SignIn")).RegisterCommands(_router);
        new AccountCommands(Context.Users, _accounts, _registry, _loggers.CreateLogger("Zaz.Server.Accounts")).RegisterCommands(_router);
        new ShopModule(options.RoomCards).RegisterCommands(_router);
        new Voice.VoiceTicketCommand(VoiceTickets, _rooms).RegisterCommands(_router);
        _rooms.RegisterCommands(_router);

        GameListener? listener = null;
        _zone = new ZoneHandler(options, _router, _registry, _rooms, () => listener?.ConnectionCount ?? 0,
            _loggers.CreateLogger("Zaz.Server.Zone"), Context.Time);
        var listening = new GameListenerOptions
        {
            Address = options.Address,
            Port = options.Port,
            HandshakeTimeout = options.HandshakeTimeout,
            IdleTimeout = options.IdleTimeout,
            MaxPendingPerAddress = options.MaxUnsignedPerAddress,
        };
        listener = new GameListener(_zone, listening, _loggers.CreateLogger<GameListener>(), Context.Time);
        _listener = listener;
        try
        {
            await listener.StartAsync(CancellationToken.None);
            GamePort = listener.LocalEndPoint!.Port;
            if (options.HttpOnFirstConnection)
            {
                _httpOnDemand = OnDemandHttpHost.Bind(new IPEndPoint(options.Address, options.HttpPort), listeners =>
                    HttpHost.StartAsync(Context, listener, HttpEndpoints, listeners, new IPEndPoint(options.Address, HttpPort)), _logger);
                HttpPort = _httpOnDemand.Port;
            }
            else
            {
                _http = await HttpHost.StartAsync(Context, listener, HttpEndpoints);
                HttpPort = HttpHost.BoundPort(_http);
            }
            (_rooms as RoomDirectory)?.HttpPortBound(HttpPort);
        }
        catch
        {
            await StopAsync();
            throw;
        }
        if (options.Lan)
            StartAnnouncing(options);
        _writerLog = Context.Time.CreateTimer(_ => LogWrites(), null, WriterLogPeriod, WriterLogPeriod);
        _logger.LogInformation("Game server up: game port {GamePort}, HTTP port {HttpPort}, zone {Zone}, data {DataFolder}",
            GamePort, HttpPort, options.Zone, DataFolder);
    }

    /// <summary>How often the database writer's work is logged, when it did any.</summary>
    public static readonly TimeSpan WriterLogPeriod = TimeSpan.FromMinutes(1);

    /// <summary>What the one writer did lately: how well it batches, and how long a step waited for its commit.</summary>
    private void LogWrites()
    {
        var done = Context.Database.Writer.Sample();
        if (done.Transactions == 0) return;
        _logger.LogInformation(
            "Database: {Transactions} transactions, {Units} units ({PerTransaction:F1} a transaction, most {Most}), longest wait for a commit {Longest:F1} ms",
            done.Transactions, done.Units, done.UnitsPerTransaction, done.MostUnitsInOne, done.LongestWait.TotalMilliseconds);
    }

    /// <summary>A server that cannot announce itself still serves those who type its address.</summary>
    private void StartAnnouncing(ServerOptions options)
    {
        var name = Protocol.Discovery.ServerAnnouncement.CleanName(options.LanName ?? Environment.MachineName);
        try
        {
            _lan = new Lan.LanAnnouncer(options, () => new Protocol.Discovery.ServerAnnouncement(
                name.Length > 0 ? name : "zaz", GamePort, HttpPort, _registry.Count), Context.Time,
                _loggers.CreateLogger("Zaz.Server.Lan"));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            _logger.LogWarning("Cannot announce on the local network: {Reason}", e.Message);
        }
    }

    /// <summary>Closes every session, both ports and the modules; repeat calls do nothing.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _state, 2) == 2) return;
        if (_lan is not null) await _lan.DisposeAsync();
        if (_writerLog is not null) await _writerLog.DisposeAsync();
        // Sessions first, tunnel ones included: each hears why, and the web host then has no open request
        // to wait out for its whole shutdown timeout. A tunnel opened meanwhile is closed by the listener.
        if (_listener is not null) await _listener.StopAsync(CancellationToken.None);
        if (_http is not null) await _http.StopAsync();
        if (_httpOnDemand is not null) await _httpOnDemand.StopAsync();
        if (_zone is not null)
        {
            await _zone.WhenEndedSessionsFinished();
            _zone.Dispose();
        }
        if (_http is not null) await _http.DisposeAsync();
        if (_httpOnDemand is not null) await _httpOnDemand.DisposeAsync();
        if (_rooms is IAsyncDisposable rooms) await rooms.DisposeAsync();
        foreach (var endpoint in HttpEndpoints)
            if (endpoint is IAsyncDisposable disposable) await disposable.DisposeAsync();
        _ownSignInLimits?.Dispose();
        _weChatHttp?.Dispose();
        await Context.Database.DisposeAsync();
        _logger.LogInformation("Game server stopped");
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
