using Zaz.Protocol;
using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The bodies of the table messages, from the room's own types.</summary>
public static class TableMessages
{
    public static TypedObject SendCards(IEnumerable<int> hand) => new DealtHand(hand.ToArray()).ToObject();

    public static TypedObject SeatCard(int seat, int card) => new SeatCard(seat, card).ToObject();

    /// <summary>"GHZBlack" when the seat's blacks shrank: the whole list, which replaces the old one, and the freed card.</summary>
    public static TypedObject Blacks(int seat, int freed, IEnumerable<int> blacks) =>
        new BlockedCards(seat, freed, blacks.ToArray()).ToObject();

    public static TypedObject Black(int seat, int card) => new BlockedCards(seat, card).ToObject();

    public static TypedObject OutHint(int seat) => new DiscardTurn(seat).ToObject();

    public static TypedObject SelectBoard(ChoiceBoard? board) => new ChoicesOffered(SelectBoardWire.Build(board)).ToObject();

    public static TypedObject Select(int seat, Hua meld) => new SeatMeld(seat, HuaWire.Build(meld)).ToObject();

    /// <summary>"GHZChouCard", "GHZNoHu", "GHZReady", "GHZCancel" in replays: only the seat.</summary>
    public static TypedObject OfSeat(int seat) => new SeatOnly(seat).ToObject();

    public static TypedObject Status(int seat, bool present) =>
        new SeatPresence(seat, present ? SeatPresence.Present : SeatPresence.Away).ToObject();

    public static TypedObject PlayerOut(int seat, string? hint) => new PlayerLeft(seat, hint).ToObject();

    public static TypedObject BreakBoard(DissolveVote? vote, DateTimeOffset now) =>
        new VoteChanged(BreakBoardWire.Build(vote, now)).ToObject();

    public static TypedObject VoteRefused(DissolveVote vote) => new VoteChanged(BreakBoardWire.Refused(vote)).ToObject();

    public static TypedObject Interaction(int type, int num, string content, int seat) =>
        new SeatTalk(type, num, content, seat).ToObject();
}
