using Orleans.TestingHost;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Cluster.Grains;
using Zaz.Server.Cluster.Sessions;
using Zaz.Server.Rooms;
using Zaz.Server.Storage;

namespace Zaz.Server.Cluster.Tests;

/// <summary>A room opened straight through its grain, with the owner's session recorded by a sink.</summary>
internal sealed record GrainRoom(IRoomGrain Room, int Number, UserRecord Owner, RecordingSink Sink, RoomCall Call)
{
    /// <summary>A new user's room of eight rounds, its empty seats taken by computer players, opened through its grain.</summary>
    public static async Task<GrainRoom> OpenAsync(TestCluster cluster, IUserStore users, string unionId)
    {
        var owner = await users.GetOrCreateByUnionIdAsync(unionId, "房主", 1, "", "127.0.0.1");
        var sink = new RecordingSink();
        var address = new SessionAddress(cluster.Client.CreateObjectReference<ISessionSink>(sink), SessionId: 7);
        var number = RoomCreation.NewNumber();
        var room = cluster.Client.GetGrain<IRoomGrain>(number);
        var create = Frames.Encode(GameCommands.GHZCreateRoom, new TypedObject()
            .PutInt(GameKeys.Round, 8).PutInt(GameKeys.Mode, 5).PutBool(GameKeys.Piao, false).PutInt(GameKeys.Up, 100)
            .PutBool(GameKeys.Diao, false).PutBool(GameKeys.Dui0Dui1, true).PutBool(GameKeys.Choupengnowei, true)
            .PutBool(GameKeys.Wuxiping, false).PutBool(GameKeys.Fill, true));
        var call = new RoomCall(new Player(owner.Id, owner.NickName, owner.HeadUrl, owner.Sex, owner.Ip), create, Father: 3, address);
        Assert.True(await room.Create(call, botPictureBase: null));
        return new GrainRoom(room, number, owner, sink, call);
    }

    /// <summary>True when the round in play waits for this seat: its discard, or its answer to an offer.</summary>
    public static bool WaitsFor(TableSnapshot table) =>
        table.Room.RoundStarted && (table.Room.DiscardSeat == table.Seat || (table.Board.Seat == table.Seat && table.Board.Actions.Length > 0));
}
