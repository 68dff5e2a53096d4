using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
    public bool yong;

    public Meld(TypedObject? obj)
    {
        obj ??= new TypedObject();
        type = obj.GetInt(Keys.Type);
        xi = obj.GetInt(Keys.Xi);
        cards = (int[])obj.GetIntArray(Keys.Cards).Clone();
        mark = cards.Length > 0 ? cards[0] : 0;
        yong = obj.GetBool(Keys.Yong);
        // A chi shows its taken card last.
        if (type == Chi && cards.Length > 1)
            (cards[0], cards[^1]) = (cards[^1], cards[0]);
    }

    internal static Meld[] All(TypedObject[] objects) => Array.ConvertAll(objects, o => new Meld(o));
}
