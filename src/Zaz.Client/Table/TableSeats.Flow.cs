using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>The cards moving on the table: the shown card, dead cards and melds, and the hand's share of a meld.</summary>
public sealed partial class TableSeats
{
    public const float DrawSpeed = 1f;
    public const float MeldShownCardSpeed = 1.5f;

    /// <summary>A card drawn from the pile and shown for <paramref name="seat"/>.</summary>
    public void GetCard(int seat, int card)
    {
        PlayCardName(seat, card);
        showcard = ReplaceShowCard(card);
        showcard?.GetComponent<ShownCard>()?.Move(Root.Find("desk/dun"), Place(seat, "out"), DrawSpeed, true, "mo");
        this.TableState().WallLeft--;
    }

    /// <summary><paramref name="seat"/> discards <paramref name="card"/>: it flies from the hand or the seat to the seat's place.</summary>
    public void OutCard(int seat, int card)
    {
        PlayCardName(seat, card);
        showcard = ReplaceShowCard(card);
        var from = seat == room?.myseat ? Root.FindChild(HandColumns.HandName) : Seat(seat)?.FindChild("info");
        showcard?.GetComponent<ShownCard>()?.Move(from, Place(seat, "out"), DrawSpeed, true, "out");
    }

    /// <summary>The shown card becomes a dead card of <paramref name="seat"/>.</summary>
    public void BadCard(int seat)
    {
        if (!Element.IsAlive(showcard)) return;
        showcard.GetComponent<ShownCard>()?.Move(null, Place(seat, "bad"), DrawSpeed, false, "bad");
        showcard = null;
    }

    /// <summary><paramref name="seat"/> may no longer win this round.</summary>
    public void NoHu(int seat)
    {
        if (room != null && seat is >= 0 and < Room.Seats) room.players[seat].nohu = true;
        var element = Seat(seat);
        element?.Find("info/nohu")?.SetActive(true);
        element?.FindChild("say")?.SendMessage("say", "meipai");
    }

    /// <summary><paramref name="seat"/> lays down a meld; a four of a card replaces the three laid down before; the local hand gives up its cards.</summary>
    public void OutWord(int seat, Meld word)
    {
        this.TableState().ActionBoard?.DisableBoard();
        var element = Seat(seat);
        if (room == null || element == null) return;
        var player = room.players[seat];
        var area = element.FindChild("word");
        if (Element.IsAlive(showcard))
        {
            showcard.GetComponent<ShownCard>()?.Move(null, area ?? element, MeldShownCardSpeed, false, "get");
            showcard = null;
        }
        var said = WordOf(word.type);
        if (said is not ("piao" or "qing")) this.Live<Core>()?.PlayOneShot("Voice/" + player.sex + "/" + said);
        element.FindChild("say")?.SendMessage("say", said);

        var group = Pieces?.CreatWord(word);
        player.xi += word.xi;
        player.downhuas.Add(word);
        var from = seat == room.myseat ? Root.FindChild(HandColumns.HandName) : element.FindChild("info");
        if (group != null && area != null) group.GetComponent<MeldRow>()?.Move(from, area, true, true);

        if (word.cards.Length == 4 && area != null) ReplaceThree(player, area, word.cards[0], countPoints: true);

        if (seat == room.myseat && word.cards.Length > 0)
        {
            if (word.type is 31 or 32 or 33)
            {
                for (var i = 0; i < 2 && i < word.cards.Length; i++)
                {
                    TakeOneCard(this.TableState(), word.cards[i]);
                    room.mycards.Remove(word.cards[i]);
                }
            }
            else
            {
                var first = word.cards[0];
                for (var i = 0; i < 4 && room.mycards.Contains(first); i++)
                {
                    TakeOneCard(this.TableState(), first);
                    room.mycards.Remove(first);
                }
            }
        }
        ShowXi(element, player.xi);
    }

    /// <summary>
    /// A four-card meld completes an earlier wei or peng of the same card: that group goes, and its points
    /// with it when <paramref name="countPoints"/> (the replay keeps none). False when there was none.
    /// </summary>
    public static bool ReplaceThree(Player player, Element area, int first, bool countPoints)
    {
        Element? earlier = null;
        foreach (var child in area.Children)
            if (!child.IsDestroyed && (child.Name == "33-" + first || child.Name == "32-" + first))
            {
                earlier = child;
                break;
            }
        if (earlier == null) return false;
        var index = player.downhuas.FindIndex(h => h.type is MeldRow.Wei or MeldRow.Peng && h.cards.Length > 0 && h.cards[0] == first);
        if (index >= 0)
        {
            if (countPoints) player.xi -= player.downhuas[index].xi;
            player.downhuas.RemoveAt(index);
        }
        earlier.Destroy();
        return true;
    }

    /// <summary>The announcement of a meld type.</summary>
    public static string WordOf(int type) => type switch
    {
        31 => "chi",
        32 => "peng",
        33 => "wei",
        43 => "piao",
        44 or 443 => "qing",
        _ => "peng",
    };

    /// <summary>Takes one copy of <paramref name="card"/> out of the shown hand; the very card being dragged ends the drag.</summary>
    public void TakeOneCard(TableState table, int card)
    {
        var hand = this.Windows().Find(TableWindow.WindowName)?.FindChild(HandColumns.HandName);
        if (table.Drag.Shown && table.Drag.Card == card)
        {
            table.Drag.Image!.Cancel();
            hand?.SendMessage(nameof(HandColumns.ZhengLi));
            return;
        }
        if (hand == null) return;
        foreach (var column in HandColumns.Columns(hand, shownOnly: true))
            foreach (var slot in HandColumns.Slots(column))
                if (slot.Occupied && slot.card == card)
                {
                    slot.Clean();
                    hand.SendMessage(nameof(HandColumns.ZhengLi));
                    return;
                }
    }

    /// <summary>Lays a seat's melds down again without flights; returns their points.</summary>
    public int SetDownwords(int seat)
    {
        var area = Seat(seat)?.FindChild("word");
        if (room == null || area == null) return 0;
        foreach (var child in area.Children) child.Destroy();
        var sum = 0;
        foreach (var hua in room.players[seat].downhuas)
        {
            Pieces?.CreatWord(hua)?.SetParent(area);
            sum += hua.xi;
        }
        return sum;
    }

    Element? ReplaceShowCard(int card)
    {
        if (Element.IsAlive(showcard)) showcard.Destroy();
        return Pieces?.CreatShowCard(card);
    }

    Element Place(int seat, string part) => Seat(seat)?.FindChild(part) ?? Root;

    void PlayCardName(int seat, int card)
    {
        if (room != null && seat is >= 0 and < Room.Seats) this.Live<Core>()?.PlayOneShot("Voice/" + room.players[seat].sex + "/" + card);
    }
}
