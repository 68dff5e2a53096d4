using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>The local hand's share of what the view shows: the cards a meld takes out of it.</summary>
public sealed partial class TableSeats
{
    /// <summary>A meld of the local seat takes its cards out of the hand: the first two of a chi, peng or wei, every copy of anything else.</summary>
    void ITableViewHost.MeldLaid(int seat, Meld word, bool replacedThree)
    {
        if (room == null || seat != room.myseat || word.cards.Length == 0) return;
        if (word.type is MeldRow.Chi or MeldRow.Peng or MeldRow.Wei)
        {
            for (var i = 0; i < 2 && i < word.cards.Length; i++)
            {
                TakeOneCard(this.TableState(), word.cards[i]);
                room.mycards.Remove(word.cards[i]);
            }
            return;
        }
        var first = word.cards[0];
        for (var i = 0; i < 4 && room.mycards.Contains(first); i++)
        {
            TakeOneCard(this.TableState(), first);
            room.mycards.Remove(first);
        }
    }

    /// <summary>Takes one copy of <paramref name="card"/> out of the shown hand; the very card being dragged ends the drag.</summary>
    public void TakeOneCard(TableState table, int card)
    {
        var hand = this.Windows().Find(TableWindow.WindowName)?.FindChild(HandColumns.HandName);
        if (table.Drag.Shown && table.Drag.Card == card)
        {
            table.Drag.Image!.Cancel();
            hand?.GetComponent<HandColumns>()?.Tidy();
            return;
        }
        if (hand == null) return;
        foreach (var column in HandColumns.Columns(hand, shownOnly: true))
            foreach (var slot in HandColumns.Slots(column))
                if (slot.Occupied && slot.card == card)
                {
                    slot.Clean();
                    hand.GetComponent<HandColumns>()?.Tidy();
                    return;
                }
    }
}
