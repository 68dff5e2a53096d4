using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>One meld: a group of cards laid down or scored.</summary>
public sealed class Meld
{
    public const int Chi = 31;

    public int type;
    public int xi;
    public int[] cards;
    /// <summary>The card received first.</summary>
    public int mark;
    public bool used;

    public Meld(TypedObject? obj) : this(TableMeld.From(obj ?? new TypedObject()))
    {
    }

    internal Meld(TableMeld meld)
    {
        type = meld.Type;
        xi = meld.Xi;
        cards = (int[])meld.Cards.Clone();
        mark = cards.Length > 0 ? cards[0] : 0;
        used = meld.Used;
        // A chi shows its taken card last.
        if (type == Chi && cards.Length > 1)
            (cards[0], cards[^1]) = (cards[^1], cards[0]);
    }

    internal static Meld[] All(TableMeld[] melds) => Array.ConvertAll(melds, m => new Meld(m));
}
