using Zaz.Client.Net.Records;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The moving pieces of a table view, on its window's root: the shown card, a meld group and a dead card, each
/// copied from its template under the window's "temp" and handed out not yet placed. The live table and the
/// replay both make their pieces here.
/// </summary>
public sealed class TablePieces : Behaviour, IDeadCardMaker
{
    public Element? ShownCardTemplate;
    public Element? MeldTemplate;
    public Element? DeadCardTemplate;

    Element Scratch => Element.FindChild("temp") ?? Element;

    /// <summary>A new shown card under "temp".</summary>
    public Element? NewShownCard(int card)
    {
        if (ShownCardTemplate == null) return null;
        var copy = ShownCardTemplate.Clone(Scratch);
        if (copy.GetComponent<ShownCard>() is { } shown) shown.card = card;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>A new meld group, named by its type and first card.</summary>
    public Element? NewMeld(Meld word)
    {
        if (MeldTemplate == null) return null;
        var copy = MeldTemplate.Clone(Scratch);
        if (copy.GetComponent<MeldRow>() is { } group) group.word = word;
        copy.Name = word.type + "-" + (word.cards.Length > 0 ? word.cards[0] : 0);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>A new dead card; a shown card asks for it when it lands in a seat's row.</summary>
    public Element? NewDeadCard(int card)
    {
        if (DeadCardTemplate == null) return null;
        var copy = DeadCardTemplate.Clone(Scratch);
        if (copy.GetComponent<DeadCard>() is { } bad) bad.card = card;
        copy.SetActive(true);
        return copy;
    }
}
