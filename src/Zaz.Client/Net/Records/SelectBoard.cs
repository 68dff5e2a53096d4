using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>The actions offered to one seat, their cards and the chi options ("3,4,5" texts of card codes).</summary>
public sealed class SelectBoard
{
    public const string Hu = "hu";

    /// <summary>The seat that may choose; -1 when the message carried no board.</summary>
    public int seat = -1;
    public string[] actions;
    /// <summary>Parallel to <see cref="actions"/>.</summary>
    public int[] cards;
    public string[] chis;

    public SelectBoard(TypedObject? obj) : this(ChoiceOffer.From(obj))
    {
    }

    internal SelectBoard(ChoiceOffer offer)
    {
        seat = offer.Seat;
        actions = (string[])offer.Actions.Clone();
        cards = (int[])offer.Cards.Clone();
        chis = offer.Chis;
        PutHuFirst();
    }

    /// <summary>A hu is always offered first: the last "hu" trades places with entry 0.</summary>
    private void PutHuFirst()
    {
        if (actions.Length <= 1) return;
        var hu = Array.LastIndexOf(actions, Hu);
        if (hu <= 0) return;
        (actions[0], actions[hu]) = (actions[hu], actions[0]);
        if (hu < cards.Length)
            (cards[0], cards[hu]) = (cards[hu], cards[0]);
    }
}
