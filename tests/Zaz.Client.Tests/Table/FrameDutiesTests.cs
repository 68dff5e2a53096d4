/*
 * Checks the invitation text, the host an invitation names, and when the discard line and turn
 * marks are lit. A fresh TableScene stands behind each case, since xUnit makes a new instance per
 * case and disposes it afterwards. Tests push server-shaped messages in, directly to the handler
 * or through the scene, then read the recorded native calls, the room's discardSeat and the
 * elements' ActiveSelf.
 */
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Discovery;

namespace Zaz.Client.Tests.Table;

/// <summary>The table frame's smaller duties: the invitation it shares and the discard line that marks the local turn.</summary>
public sealed class FrameDutiesTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    Element Outline => scene.Window.FindChild("outline")!;

    /// <summary>
    /// Columns run in the order of the test's parameters. Flags that a mode does not mention are
    /// set as bait: the second row has diao, renpengwei and duihu true, yet mode 5 speaks only of
    /// the cap, piao and wxp. Modes 8 and 0 share one wording, which leaves out piao, the cap and
    /// wxp.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, int, bool, string> Invitations => new()
    {
        { 5, true, false, false, false, 80, true, "我开了 8局，五硬息，80息封顶，可飘，有无息平的房间，快进来一起玩吧" },
        { 5, false, true, true, true, 100, false, "我开了 8局，五硬息，100息封顶，不飘，没有无息平的房间，快进来一起玩吧" },
        { 8, false, true, true, true, 0, false, "我开了 8局，八软息，九对半钓字，忍碰后可偎，有一对胡和无对胡的房间，快进来一起玩吧" },
        { 0, true, false, false, false, 0, true, "我开了 8局，八软息，九对半不钓字，忍碰后不可偎，没有一对胡和无对胡的房间，快进来一起玩吧" },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void The_invite_button_shares_the_room_s_rounds_and_rules_under_its_number(
        int mode, bool piao, bool diao, bool renpengwei, bool duihu, int top, bool wxp, string message)
    {
        scene.Stage.ClientSettings()!.AppInfo.share = "https://example.com/zaz";
        var entry = new RoomMessage { Id = 246810, Rounds = 8, Hand = [] }.Build();
        // The renpengwei value travels under the key choupengnowei, where true must read 忍碰后可偎 and
        // false 忍碰后不可偎.
        entry.GetObject("room")!.PutInt("mode", mode).PutBool("piao", piao).PutBool("diao", diao)
            .PutBool("choupengnowei", renpengwei).PutBool("dui0dui1", duihu).PutInt("up", top).PutBool("wuxiping", wxp);
        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(entry);
        scene.Stage.Step();
        // The assertion compares the complete list of native calls, so anything recorded while
        // entering has to go before the click.
        scene.Shell.Native.Calls.Clear();

        scene.Stage.Click("Canvas/main/Gho/desk/invite");
        scene.Stage.Step();

        // Besides the rules, the room and the server it is on, and the link that brings a friend to the table.
        Assert.Equal(["ShareLink https://example.com/zaz 桐溪zaz【246810】 " + message
            + "\n房间号 246810，服务器 127.0.0.1:9933\nzaz://127.0.0.1:9933/246810"], scene.Shell.Native.Calls);
        // The log gets the bare rules sentence, without the room number, address or link.
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Info && l.Message == message);
    }

    [Theory]
    [InlineData("127.0.0.1", 9933, "192.168.1.20")]
    [InlineData("127.0.0.1", 7000, "127.0.0.1")]
    [InlineData("192.168.1.31", 9933, "192.168.1.31")]
    [InlineData("game.example", 9933, "game.example")]
    public void An_invitation_from_the_servers_own_machine_names_the_address_it_announces(string host, int port, string shared)
    {
        static FoundServer Heard(string address) =>
            new("客厅", System.Net.IPAddress.Parse(address), 9933, 9934, 1, DateTimeOffset.UnixEpoch);
        Assert.Equal(shared, TableWindow.Reachable(new ServerAddress(host, port, port + 1), () => [Heard("127.0.0.1"), Heard("192.168.1.20")]).Host);
        // With no source of heard servers the host is kept, loopback included.
        Assert.Equal(host, TableWindow.Reachable(new ServerAddress(host, port, port + 1), null).Host);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(2, 0, false)]
    public void The_discard_line_shows_exactly_while_the_local_seat_must_discard(int mySeat, int order, bool shown)
    {
        scene.Enter(new RoomMessage { MySeat = mySeat, Hand = [1, 2, 3] });
        scene.Message("GHZOutHint", new TypedObject().PutInt("order", mySeat));
        // The line is lit first, so a false case proves that the second hint puts it out.
        Assert.True(Outline.ActiveSelf);

        scene.Message("GHZOutHint", new TypedObject().PutInt("order", order));

        Assert.Equal(order, scene.Room.discardSeat);
        Assert.Equal(shown, Outline.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, -1, false)]
    public void A_table_opened_in_mid_round_shows_the_discard_line_only_on_the_local_turn(int mySeat, int order, bool shown)
    {
        // The turn comes inside the entry message and no GHZOutHint follows, so opening the table
        // must set the line by itself.
        scene.Enter(new RoomMessage { MySeat = mySeat, Order = order, Hand = [1, 2, 3] });

        Assert.Equal(shown, Outline.ActiveSelf);
    }

    [Fact]
    public void A_discard_ends_the_turn_at_every_seat()
    {
        scene.Enter(new RoomMessage { Order = 2, Hand = [1, 2, 3] });
        scene.Stage.Step();
        // Without a lit mark here, the final loop would pass on a table that never shows one.
        Assert.True(scene.Seat(2).FindChild("turn")!.ActiveSelf);

        scene.Message("GHZOutCard", new TypedObject().PutInt("seat", 2).PutInt("card", 5));
        scene.Stage.Step();

        Assert.Equal(-1, scene.Room.discardSeat);
        for (var seat = 0; seat < 3; seat++) Assert.False(scene.Seat(seat).FindChild("turn")!.ActiveSelf);
    }
}
