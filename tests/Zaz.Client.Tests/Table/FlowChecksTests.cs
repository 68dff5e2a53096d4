/*
 * Checks when the warning about shared addresses and distances opens and what text it holds. Each
 * test enters a room with chosen addresses and positions, sends the deal that sets off the check,
 * and reads LocationText, which is null while no window is open. Shared addresses come first in
 * the text, then the players without a position, then the distances that can be worked out.
 */
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Table;

/// <summary>
/// The once-per-room warning about shared addresses and distances between the players, shown only when there is
/// something real in it.
/// </summary>
public sealed class FlowChecksTests : IDisposable
{
    readonly FlowTable table = new();

    public void Dispose() => table.Dispose();

    static readonly int[] Dealt = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20];

    /// <summary>
    /// The check runs when the cards arrive, so entering a room with no hand yet opens nothing.
    /// </summary>
    void Deal() => table.Message("GHZSendCards", new TypedObject().PutIntArray("handcards", Dealt));

    /// <summary>
    /// A position left at 0, 0 counts as not known, so leaving out x and y makes a player without a
    /// location.
    /// </summary>
    static TypedObject At(int seat, string ip, float x = 0, float y = 0) =>
        RoomMessage.Player(seat).PutUtfString("ip", ip).PutFloat("x", x).PutFloat("y", y);

    [Fact]
    public void The_first_deal_of_a_room_warns_once_and_a_reconnect_into_the_same_room_does_not()
    {
        table.Enter(new RoomMessage { Id = 111111 });
        Assert.Null(table.LocationText);
        Deal();
        Assert.Equal(
            "玩家: 玩家0，玩家1 相距约111米\n玩家: 玩家0，玩家2 相距约222米\n玩家: 玩家1，玩家2 相距约111米\n",
            table.LocationText);
        // Closed by hand, so that any text found after entering again must come from a new
        // warning.
        table.Stage.Windows().Close("location");

        // Back in after a dropped connection, still in round 1 with nothing laid down: no second warning.
        table.Enter(new RoomMessage { Id = 111111, Hand = [.. Dealt] });
        Assert.Null(table.LocationText);

        // Another room in between: the first room warns again.
        table.Enter(new RoomMessage { Id = 222222 });
        Deal();
        Assert.NotNull(table.LocationText);
        table.Stage.Windows().Close("location");
        table.Enter(new RoomMessage { Id = 111111, Hand = [.. Dealt] });
        // No deal is sent this time: entering with a full hand in round 1 is enough to run the
        // check. It warns because 222222 has since taken the place of 111111 as the room last
        // warned about.
        Assert.NotNull(table.LocationText);
    }

    [Fact]
    public void A_deal_after_the_first_round_does_not_warn()
    {
        table.Enter(new RoomMessage { Id = 333333, Round = 2 });
        Deal();
        Assert.Null(table.LocationText);
    }

    /// <summary>
    /// When all three share an address the line gives only their number; when two do, it names
    /// them. Nobody has a position here, so three lines about that follow and no distance.
    /// </summary>
    [Theory]
    [InlineData("1.1.1.1", "1.1.1.1", "1.1.1.1", "3位玩家的IP地址相同\n")]
    [InlineData("1.1.1.1", "2.2.2.2", "1.1.1.1", "玩家0，玩家2 的IP地址相同\n")]
    [InlineData("3.3.3.3", "2.2.2.2", "2.2.2.2", "玩家1，玩家2 的IP地址相同\n")]
    public void Players_sharing_an_address_are_named_first(string ip0, string ip1, string ip2, string same)
    {
        var room = new RoomMessage { Id = 444444 };
        room.Players = [At(0, ip0), At(1, ip1), At(2, ip2)];
        table.Enter(room);
        Deal();
        Assert.Equal(
            same + "玩家: 玩家0 未取得该玩家位置信息\n玩家: 玩家1 未取得该玩家位置信息\n玩家: 玩家2 未取得该玩家位置信息\n",
            table.LocationText);
    }

    /// <summary>
    /// Players without a position are not worth a window by themselves. It takes a shared address
    /// or at least one distance, and a distance needs two known positions.
    /// </summary>
    [Theory]
    // Nobody located (a desktop and computer players), or one alone: no distance is known and nothing is shared.
    [InlineData(0f, 0f)]
    [InlineData(28000f, 112000f)]
    public void Without_a_shared_address_or_two_positions_no_window_opens(float x, float y)
    {
        var room = new RoomMessage { Id = 454545 };
        room.Players = [At(0, "1.1.1.1", x, y), At(1, "198.51.100.7"), At(2, "198.51.100.9")];
        table.Enter(room);
        Deal();
        Assert.Null(table.LocationText);
    }

    /// <summary>
    /// The pairs run local and next, local and the one after, next and the one after. For seat 1
    /// that is 1-2, 1-0, 2-0. Positions are degrees times 1000, so one unit of latitude is about
    /// 111 metres.
    /// </summary>
    [Theory]
    // Walked from the local seat: the local player, the next, the one after.
    [InlineData(0, "玩家: 玩家0，玩家1 相距约111米\n玩家: 玩家0，玩家2 相距约222米\n玩家: 玩家1，玩家2 相距约111米\n")]
    [InlineData(1, "玩家: 玩家1，玩家2 相距约111米\n玩家: 玩家1，玩家0 相距约111米\n玩家: 玩家2，玩家0 相距约222米\n")]
    public void With_every_position_known_three_distances_are_listed_from_the_local_player(int mySeat, string text)
    {
        var room = new RoomMessage { Id = 555555, MySeat = mySeat };
        room.Players = [At(0, "a", 28000, 112000), At(1, "b", 28001, 112000), At(2, "c", 28002, 112000)];
        table.Enter(room);
        Deal();
        Assert.Equal(text, table.LocationText);
    }

    [Fact]
    public void One_player_without_position_gets_a_line_and_the_other_two_one_distance_without_a_final_break()
    {
        var room = new RoomMessage { Id = 666666 };
        // The two known positions are 10 units of longitude apart, a hundredth of a degree. That
        // is about 1.11 km at the equator, shortened by cos 28°, about 0.88, to some 982 metres.
        room.Players = [At(0, "a", 28000, 112000), At(1, "b"), At(2, "c", 28000, 112010)];
        table.Enter(room);
        Deal();
        Assert.Equal("玩家: 玩家1 未取得该玩家位置信息\n玩家: 玩家0，玩家2 相距约982米", table.LocationText);
    }

    [Fact]
    public void Two_players_without_position_on_one_address_get_their_lines_and_no_distance()
    {
        var room = new RoomMessage { Id = 777777 };
        // The shared address opens the window although only one position is known; with no pair to
        // measure, the text ends after the lines about missing positions.
        room.Players = [At(0, "a", 28000, 112000), At(1, "b"), At(2, "b")];
        table.Enter(room);
        Deal();
        Assert.Equal("玩家1，玩家2 的IP地址相同\n玩家: 玩家1 未取得该玩家位置信息\n玩家: 玩家2 未取得该玩家位置信息\n", table.LocationText);
    }
}
