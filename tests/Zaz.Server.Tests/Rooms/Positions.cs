using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rooms;

/// <summary>Short deals for rooms, in place of the shuffle.</summary>
internal static class Positions
{
    /// <summary>
    /// Seat 0 deals and must discard from a kan of small sevens, a small three and a big nine. Seat 1 may chi a
    /// three with its four and five but holds no pair of it; seat 2 holds nothing a three fits.
    /// </summary>
    public static Round KanAndChi(RoomOptions options, int dealer, long seed) =>
        Round.FromHands(options, dealer, [[7, 7, 7, 3, 19], [4, 5, 12, 16], [1, 9, 14, 18]], [10, 11, 20, 6, 2, 8]);

    /// <summary>
    /// As <see cref="KanAndChi"/>, but seat 1 rests on big 1-2-3, small 4-5-6 and a five: it waits on the other
    /// five, and may eat the owner's three with its four and five.
    /// </summary>
    public static Round GuestWaits(RoomOptions options, int dealer, long seed) =>
        Round.FromHands(options, dealer, [[7, 7, 7, 3, 19], [11, 12, 13, 4, 5, 5, 6], [1, 9, 14, 18]], [10, 20, 6, 2, 8, 5]);

    /// <summary>As <see cref="GuestWaits"/>, but the owner holds the five seat 1 waits on, and must discard it or his nine.</summary>
    public static Round OwnerGivesTheWin(RoomOptions options, int dealer, long seed) =>
        Round.FromHands(options, dealer, [[7, 7, 7, 5, 19], [11, 12, 13, 4, 5, 5, 6], [1, 9, 14, 18]], [10, 20, 6, 2, 8, 3]);
}
