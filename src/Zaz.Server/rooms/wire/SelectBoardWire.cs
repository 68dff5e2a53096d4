using Zaz.Protocol;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A choice board as the client's `Gho.SelectBoard` reads it; seat -1 and no actions when none is pending.</summary>
public static class SelectBoardWire
{
    public static TypedObject Build(ChoiceBoard? board) => board is null
        ? new TypedObject()
            .PutInt(WireKeys.Seat, -1)
            .PutUtfStringArray(WireKeys.Actions, [])
            .PutIntArray(WireKeys.Cards, [])
            .PutUtfStringArray(WireKeys.Chis, [])
        : new TypedObject()
            .PutInt(WireKeys.Seat, board.Seat)
            .PutUtfStringArray(WireKeys.Actions, board.Actions.ToArray())
            .PutIntArray(WireKeys.Cards, board.Cards.ToArray())
            .PutUtfStringArray(WireKeys.Chis, board.Chis.IsDefault ? [] : board.Chis.ToArray());
}
