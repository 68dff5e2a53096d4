using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>The bodies of the table messages, each with exactly the keys the client reads.</summary>
public static class TableMessages
{
    public static TypedObject SendCards(IEnumerable<int> hand) =>
        new TypedObject().PutIntArray(GameKeys.Handcards, hand.ToArray());

    public static TypedObject SeatCard(int seat, int card) =>
        new TypedObject().PutInt(GameKeys.Seat, seat).PutInt(GameKeys.Card, card);

    /// <summary>
    /// "GHZBlack" when the seat's blacks shrank: the whole list under "blacks", which replaces the old one. "card"
    /// is the freed card, already listed, so a client that only appends changes nothing.
    /// </summary>
    public static TypedObject Blacks(int seat, int freed, IEnumerable<int> blacks) =>
        SeatCard(seat, freed).PutIntArray(GameKeys.Blacks, blacks.ToArray());

    public static TypedObject OutHint(int seat) => new TypedObject().PutInt(GameKeys.Order, seat);

    public static TypedObject SelectBoard(ChoiceBoard? board) =>
        new TypedObject().PutObject(GameKeys.Selectboard, SelectBoardWire.Build(board));

    public static TypedObject Select(int seat, Hua meld) =>
        new TypedObject().PutObject(GameKeys.Hua, HuaWire.Build(meld)).PutInt(GameKeys.Seat, seat);

    /// <summary>"GHZChouCard", "GHZNoHu", "GHZReady", "GHZCancel" in replays: only the seat.</summary>
    public static TypedObject OfSeat(int seat) => new TypedObject().PutInt(GameKeys.Seat, seat);

    public static TypedObject Status(int seat, bool present) =>
        new TypedObject().PutInt(GameKeys.Seat, seat).PutInt(GameKeys.Status, present ? 1 : 0);

    public static TypedObject PlayerOut(int seat, string? hint)
    {
        var body = OfSeat(seat);
        if (hint is not null)
            body.PutUtfString(GameKeys.Hint, hint);
        return body;
    }

    public static TypedObject BreakBoard(DissolveVote? vote, DateTimeOffset now) =>
        new TypedObject().PutObject(GameKeys.Breakboard, BreakBoardWire.Build(vote, now));

    public static TypedObject Interaction(int type, int num, string content, int seat) => new TypedObject()
        .PutInt(GameKeys.Type, type)
        .PutInt(GameKeys.Num, num)
        .PutUtfString(GameKeys.Content, content)
        .PutInt(GameKeys.Seat, seat);
}
