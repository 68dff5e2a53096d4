using System.Collections;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// What a table view asks of the window it serves: the room it shows, whose seat is at the bottom, and what a
/// step does to the hands — the live table's own hand, or the replay's hands shown face up.
/// </summary>
public interface ITableViewHost
{
    Room? Room { get; }

    /// <summary>The seat drawn at the bottom of the view.</summary>
    int BottomSeat { get; }

    /// <summary>A card was drawn from the wall for <paramref name="seat"/>.</summary>
    void Drawn(int seat, int card);

    /// <summary><paramref name="seat"/> discarded <paramref name="card"/>.</summary>
    void Discarded(int seat, int card);

    /// <summary>
    /// <paramref name="seat"/> laid down <paramref name="meld"/>; <paramref name="replacedThree"/> when it
    /// completed a three laid down before.
    /// </summary>
    void MeldLaid(int seat, Meld meld, bool replacedThree);
}

/// <summary>
/// The table as both views show it, on the window's root: the seats under "players" named from the bottom
/// seat, each seat's plate, the card shown face up (drawn or discarded) and its flights, dead cards, melds,
/// the seat that may not win and the end of the round. The live table and the replay run the same steps; each
/// tells the view, as its <see cref="Host"/>, what a step does to its hands.
/// </summary>
public sealed class TableView : Behaviour
{
    public const float DrawSpeed = 1f;
    public const float MeldShownCardSpeed = 1.5f;
    public const float ResultDelay = 2f;

    ITableViewHost? host;

    /// <summary>The window this view serves: the window's own controller or the one on its seats.</summary>
    public ITableViewHost? Host => host ??= Element.GetComponentInChildren<ITableViewHost>(includeInactive: true);

    /// <summary>The card shown face up in the middle of the table, until it flies into a meld or the dead cards.</summary>
    public Element? Shown;

    /// <summary>Where a drawn card starts its flight.</summary>
    public const string PilePath = "desk/dun";

    Room? Room => Host?.Room;
    int BottomSeat => Host?.BottomSeat ?? 0;

    TablePieces? Pieces => GetComponent<TablePieces>();

    public Element? Players => Element.FindChild("players");

    /// <summary>The hand at the bottom of the view.</summary>
    public Element? BottomHand => Element.FindChild(HandColumns.HandName);

    // ---- seats ----

    /// <summary>Names the seat elements so that child 0 is the bottom seat, child 1 the next and child 2 the one after.</summary>
    public void NameSeats()
    {
        if (Players is not { } players) return;
        var k = 0;
        foreach (var child in players.Children)
        {
            if (child.IsDestroyed) continue;
            if (k == Room.Seats) break;
            child.Name = ((((BottomSeat + k) % Room.Seats) + Room.Seats) % Room.Seats).ToString();
            k++;
        }
    }

    /// <summary>The seat element of a seat number, by its name.</summary>
    public Element? Seat(int seat) => seat is >= 0 and < Room.Seats ? Players?.FindChild(seat.ToString()) : null;

    /// <summary>A seat's plate: name, picture, score and the owner's and dealer's badges.</summary>
    public void ShowPlate(Player player, int seat)
    {
        var room = Room;
        var element = Seat(seat);
        if (room == null || element == null) return;
        if (element.Find("info/name") is { } name && name.GetComponent<ScrollingName>() is { } nick)
        {
            nick.nickname = player.nickname;
            if (name.ActiveInHierarchy)
            {
                name.SetActive(false);
                name.SetActive(true);
            }
        }
        if (element.Find("info/score/Text")?.GetComponent<Text>() is { } score) score.Content = player.score.ToString();
        if (element.Find("info/head")?.GetComponent<HeadPicture>() is { } head)
        {
            head.Url = player.head;
            if (head.IsActiveAndEnabled) head.Init(player.head);
        }
        element.Find("info/owner")?.SetActive(room.owner == seat);
        element.Find("info/fang")?.SetActive(seat == room.dealer);
    }

    /// <summary>Lays a seat's melds and dead cards down again without flights and shows its points.</summary>
    public void LayAgain(int seat)
    {
        var element = Seat(seat);
        if (Room is not { } room || element == null) return;
        var player = room.players[seat];
        if (element.FindChild("word") is { } area)
        {
            foreach (var child in area.Children) child.Destroy();
            foreach (var meld in player.laidMelds) Pieces?.NewMeld(meld)?.SetParent(area);
        }
        if (element.FindChild("bad") is { } bad)
        {
            foreach (var old in bad.Children) old.Destroy();
            foreach (var card in player.deadCards) Pieces?.NewDeadCard(card)?.SetParent(bad);
        }
        player.xi = player.laidMelds.Sum(meld => meld.xi);
        ShowPoints(element, player.xi);
    }

    /// <summary>Shows the card the room last showed where it landed, without a flight.</summary>
    public void ShowLast(int seat, int card, bool drawn)
    {
        if (Seat(seat)?.FindChild("out") is not { } landing) return;
        Shown = Pieces?.NewShownCard(card);
        if (Shown == null) return;
        Shown.WorldPosition = landing.WorldPosition;
        Shown.LocalScale = System.Numerics.Vector2.One;
        if (drawn) Shown.GetChild(0)?.SetActive(true);
    }

    // ---- the cards on the table ----

    /// <summary>A card drawn from the wall and shown for <paramref name="seat"/>.</summary>
    public void Draw(int seat, int card)
    {
        if (Seat(seat) == null) return;
        PlayCardName(seat, card);
        ReplaceShown(card)?.Move(Element.Find(PilePath), Place(seat, "out"), DrawSpeed, true, ShownCard.Mo);
        Host?.Drawn(seat, card);
    }

    /// <summary><paramref name="seat"/> discards <paramref name="card"/>: it flies from the hand or the seat to the seat's place.</summary>
    public void Discard(int seat, int card)
    {
        if (Seat(seat) == null) return;
        PlayCardName(seat, card);
        ReplaceShown(card)?.Move(CardsLeave(seat), Place(seat, "out"), DrawSpeed, true, ShownCard.Out);
        Host?.Discarded(seat, card);
    }

    /// <summary>The shown card becomes a dead card of <paramref name="seat"/>.</summary>
    public void ToDeadCards(int seat)
    {
        if (Seat(seat) == null || !Element.IsAlive(Shown)) return;
        Shown.GetComponent<ShownCard>()?.Move(null, Place(seat, "bad"), DrawSpeed, false, ShownCard.Bad);
        Shown = null;
    }

    /// <summary><paramref name="seat"/> may no longer win this round.</summary>
    public void MayNotWin(int seat)
    {
        var element = Seat(seat);
        if (element == null) return;
        if (Room is { } room) room.players[seat].mayNotWin = true;
        element.Find("info/nohu")?.SetActive(true);
        Announce(seat, "meipai");
    }

    /// <summary>
    /// <paramref name="seat"/> lays down a meld: the shown card flies into the seat's melds, the word is
    /// announced, the group flies in, a four of a card replaces the three laid down before, and the window's
    /// hands give up their share.
    /// </summary>
    public void LayMeld(int seat, Meld meld)
    {
        this.TableState().ActionBoard?.DisableBoard();
        var element = Seat(seat);
        if (Room is not { } room || element == null) return;
        var player = room.players[seat];
        var area = element.FindChild("word");
        if (Element.IsAlive(Shown))
        {
            Shown.GetComponent<ShownCard>()?.Move(null, area ?? element, MeldShownCardSpeed, false, ShownCard.Get);
            Shown = null;
        }
        var said = WordOf(meld.type);
        if (said is not ("piao" or "qing")) this.Live<Core>()?.PlayOneShot("Voice/" + player.sex + "/" + said);
        Announce(seat, said);

        var group = Pieces?.NewMeld(meld);
        player.xi += meld.xi;
        player.laidMelds.Add(meld);
        if (group != null && area != null) group.GetComponent<MeldRow>()?.Move(CardsLeave(seat), area, true, true);

        var replaced = meld.cards.Length == 4 && area != null && ReplaceThree(player, area, meld.cards[0]);
        Host?.MeldLaid(seat, meld, replaced);
        ShowPoints(element, player.xi);
    }

    /// <summary>
    /// A four-card meld completes an earlier wei or peng of the same card: that group goes, and its points with
    /// it. False when there was none.
    /// </summary>
    public static bool ReplaceThree(Player player, Element area, int first)
    {
        Element? earlier = null;
        foreach (var child in area.Children)
            if (!child.IsDestroyed && (child.Name == MeldRow.Wei + "-" + first || child.Name == MeldRow.Peng + "-" + first))
            {
                earlier = child;
                break;
            }
        if (earlier == null) return false;
        var index = player.laidMelds.FindIndex(h => h.type is MeldRow.Wei or MeldRow.Peng && h.cards.Length > 0 && h.cards[0] == first);
        if (index >= 0)
        {
            player.xi -= player.laidMelds[index].xi;
            player.laidMelds.RemoveAt(index);
        }
        earlier.Destroy();
        return true;
    }

    /// <summary>The announcement of a meld type.</summary>
    public static string WordOf(int type) => type switch
    {
        MeldRow.Chi => "chi",
        MeldRow.Peng => "peng",
        MeldRow.Wei => "wei",
        MeldRow.Piao => "piao",
        MeldRow.Qing or MeldRow.QingShown => "qing",
        _ => "peng",
    };

    // ---- the end of the round ----

    /// <summary>
    /// Closes the action board and announces the winner, spoken and over his seat, or plays "huangzhuang" when
    /// nobody won; <paramref name="then"/> runs <see cref="ResultDelay"/> seconds later.
    /// </summary>
    public void EndRound(Action then)
    {
        var table = this.TableState();
        table.ActionBoard?.DisableBoard();
        var result = table.LastResult;
        if (result == null || result.winnerSeat < 0)
            Element.FindChild("huangzhuang")?.GetComponent<AnimationPlayer>()?.Play("huangzhuang");
        else if (Room is { } room && result.winnerSeat < Room.Seats)
        {
            this.Live<Core>()?.PlayOneShot("Voice/" + room.players[result.winnerSeat].sex + "/hu");
            Announce(result.winnerSeat, "hu");
        }
        StartCoroutine(After(ResultDelay, then));
    }

    static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    // ---- helpers ----

    /// <summary>Flashes a word over a seat.</summary>
    public void Announce(int seat, string word) => Seat(seat)?.FindChild("say")?.GetComponent<SeatAnnouncement>()?.say(word);

    /// <summary>Where a seat's own cards leave from: the bottom hand, or the seat's plate.</summary>
    Element? CardsLeave(int seat) => seat == BottomSeat ? BottomHand : Seat(seat)?.FindChild("info");

    ShownCard? ReplaceShown(int card)
    {
        if (Element.IsAlive(Shown)) Shown.Destroy();
        Shown = Pieces?.NewShownCard(card);
        return Shown?.GetComponent<ShownCard>();
    }

    Element Place(int seat, string part) => Seat(seat)?.FindChild(part) ?? Element;

    void PlayCardName(int seat, int card)
    {
        if (Room is { } room) this.Live<Core>()?.PlayOneShot("Voice/" + room.players[seat].sex + "/" + card);
    }

    static void ShowPoints(Element seat, int xi)
    {
        var element = seat.FindChild("xi");
        if (element == null) return;
        if (element.GetComponent<Text>() is { } label) label.Content = "桌面 " + xi + " 息";
        element.SetActive(true);
    }
}
