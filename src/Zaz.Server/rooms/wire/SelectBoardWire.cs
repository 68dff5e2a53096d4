using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A choice board as the client's `Gho.SelectBoard` reads it; seat -1 and no actions when none is pending.</summary>
public static class SelectBoardWire
{
    public static TypedObject Build(ChoiceBoard? board) => board is null
        ? new TypedObject()
            .PutInt(GameKeys.Seat, -1)
            .PutUtfStringArray(GameKeys.Actions, [])
            .PutIntArray(GameKeys.Cards, [])
            .PutUtfStringArray(GameKeys.Chis, [])
        : new TypedObject()
            .PutInt(GameKeys.Seat, board.Seat)
            .PutUtfStringArray(GameKeys.Actions, board.Actions.ToArray())
            .PutIntArray(GameKeys.Cards, board.Cards.ToArray())
            .PutUtfStringArray(GameKeys.Chis, board.Chis.IsDefault ? [] : board.Chis.ToArray());
}
