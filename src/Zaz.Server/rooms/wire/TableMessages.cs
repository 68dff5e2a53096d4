using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The bodies of the table messages, each with exactly the keys the client reads.</summary>
public static class TableMessages
{
    public static TypedObject SendCards(IEnumerable<int> hand) =>
        new TypedObject().PutIntArray(WireKeys.HandCards, hand.ToArray());

    public static TypedObject SeatCard(int seat, int card) =>
        new TypedObject().PutInt(WireKeys.Seat, seat).PutInt(WireKeys.Card, card);

    public static TypedObject OutHint(int seat) => new TypedObject().PutInt(WireKeys.Order, seat);

    public static TypedObject SelectBoard(ChoiceBoard? board) =>
        new TypedObject().PutObject(WireKeys.SelectBoard, SelectBoardWire.Build(board));

    public static TypedObject Select(int seat, Hua meld) =>
        new TypedObject().PutObject(WireKeys.Hua, HuaWire.Build(meld)).PutInt(WireKeys.Seat, seat);

    /// <summary>"GHZChouCard", "GHZNoHu", "GHZReady", "GHZCancel" in replays: only the seat.</summary>
    public static TypedObject OfSeat(int seat) => new TypedObject().PutInt(WireKeys.Seat, seat);

    public static TypedObject Status(int seat, bool present) =>
        new TypedObject().PutInt(WireKeys.Seat, seat).PutInt(WireKeys.Status, present ? 1 : 0);

    public static TypedObject PlayerOut(int seat, string? hint)
    {
        var body = OfSeat(seat);
        if (hint is not null)
            body.PutUtfString(WireKeys.Hint, hint);
        return body;
    }

    public static TypedObject BreakBoard(DissolveVote? vote, DateTimeOffset now) =>
        new TypedObject().PutObject(WireKeys.BreakBoard, BreakBoardWire.Build(vote, now));

    public static TypedObject Interaction(int type, int num, string content, int seat) => new TypedObject()
        .PutInt(WireKeys.Type, type)
        .PutInt(WireKeys.Num, num)
        .PutUtfString(WireKeys.Content, content)
        .PutInt(WireKeys.Seat, seat);
}
