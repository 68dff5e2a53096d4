using Zaz.Protocol.Messages;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Wire;

/// <summary>A choice board as it goes out; seat -1 and no actions when none is pending.</summary>
public static class SelectBoardWire
{
    public static ChoiceOffer Build(ChoiceBoard? board) => board is null
        ? ChoiceOffer.None
        : new ChoiceOffer(board.Seat, board.Actions.ToArray(), board.Cards.ToArray(),
            board.Chis.IsDefault ? [] : board.Chis.ToArray());
}
