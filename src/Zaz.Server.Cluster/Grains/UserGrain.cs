using Orleans.Placement;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Cluster.Storage;

namespace Zaz.Server.Cluster.Grains;

/// <summary>
/// Kept active while the account has a session, which only this activation knows; the seat is read from the
/// index at activation and written through on every change. It starts on the silo the user signs in on, which
/// is where his commands come from.
/// </summary>
[KeepAlive]
[PreferLocalPlacement]
internal sealed class UserGrain(ClusterStores stores) : Grain, IUserGrain
{
    private int _room;
    private SessionAddress? _session;

    private long UserId => this.GetPrimaryKeyLong();

    public override async Task OnActivateAsync(CancellationToken cancellationToken) =>
        _room = await stores.Seats.RoomOfAsync(UserId, cancellationToken);

    public Task<int> RoomOf() => Task.FromResult(_room);

    public async Task<int> Take(int room)
    {
        if (_room != 0) return _room;
        await stores.Seats.SeatAsync(UserId, room);
        _room = room;
        return room;
    }

    public async Task Release(int room)
    {
        if (_room != room) return;
        await stores.Seats.ReleaseAsync(UserId, room);
        _room = 0;
        LetGoWhenIdle();
    }

    public Task<SessionAddress?> SignIn(SessionAddress address)
    {
        var previous = _session;
        _session = address;
        return Task.FromResult(previous == address ? null : previous);
    }

    public Task SignOut(SessionAddress address)
    {
        if (_session == address)
            _session = null;
        LetGoWhenIdle();
        return Task.CompletedTask;
    }

    public Task<SessionAddress?> Session() => Task.FromResult(_session);

    /// <summary>With no session to remember, the activation may go; the seat is in the index.</summary>
    private void LetGoWhenIdle()
    {
        if (_session is null)
            DeactivateOnIdle();
    }
}
