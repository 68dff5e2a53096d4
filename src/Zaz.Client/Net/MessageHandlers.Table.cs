using System.Globalization;
using Zaz.Client.Decisions;
using Zaz.Client.Lobby;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Talk;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net;

/// <summary>
/// The table's messages, passed on to the table controller, the hand and the table's other parts. The
/// dispatcher calls the table-only ones only while the table window is open.
/// </summary>
public sealed partial class MessageHandlers
{
    /// <summary>A player sits down: the whole object is the player.</summary>
    public void GHZPlayerIn(TypedObject resp)
    {
        var player = new Player(resp);
        this.TableState().Seats?.Sit(player, player.seat);
    }

    /// <summary>A player leaves; the local player leaving goes back to the lobby.</summary>
    public void GHZPlayerOut(TypedObject resp)
    {
        var (seat, hint) = PlayerLeft.From(resp);
        if (this.TableState().Room is { } room && seat == room.myseat)
        {
            // Out of the room: Space in the lobby has nothing to go back to.
            Stage!.Settings.SetInt(Core.RoomKey, 0);
            this.Windows().ClearOpen(LobbyScreen.WindowName);
            if (hint is not null) this.Windows().Hint(hint);
            return;
        }
        this.TableState().Seats?.StandUp(seat);
    }

    /// <summary>A seat is ready for the next round.</summary>
    public void GHZReady(TypedObject resp) => this.TableState().Seats?.PlayerReady(SeatOnly.From(resp).Seat);

    /// <summary>A seat is away or back at the table.</summary>
    public void GHZStatus(TypedObject resp)
    {
        var (seat, status) = SeatPresence.From(resp);
        this.TableState().Seats?.PlayerStatus(seat, status);
    }

    /// <summary>The dealt hand, laid out by the table window.</summary>
    public void GHZSendCards(TypedObject resp) =>
        this.Windows().Find(TableWindow.WindowName)?.GetComponent<TableWindow>()?.SendCards(DealtHand.From(resp).Cards.ToList());

    /// <summary>A card drawn from the wall and shown.</summary>
    public void GHZSendCard(TypedObject resp)
    {
        var (seat, card) = SeatCard.From(resp);
        this.TableState().Seats?.View.Draw(seat, card);
    }

    /// <summary>The seat that must discard now; the discard line shows when it is the local one.</summary>
    public void GHZOutHint(TypedObject resp)
    {
        if (this.TableState().Room is not { } room) return;
        room.discardSeat = DiscardTurn.From(resp).Seat;
        this.Windows().Find(TableWindow.WindowName)?.FindChild("outline")?.SetActive(room.myseat == room.discardSeat);
    }

    /// <summary>A discarded card (also the accepted reply to the local discard).</summary>
    public void GHZOutCard(TypedObject resp)
    {
        if (this.TableState().Room is { } room) room.discardSeat = -1;
        var (seat, card) = SeatCard.From(resp);
        this.TableState().Seats?.View.Discard(seat, card);
    }

    /// <summary>The choices offered to a seat.</summary>
    public void GHZSelectBoard(TypedObject resp)
    {
        if (this.TableState().Room is not { } room) return;
        room.selectboard = new SelectBoard(ChoicesOffered.From(resp).Board);
        ActionBoard.Enable(this.TableState());
    }

    /// <summary>A meld laid down by a seat.</summary>
    public void GHZSelect(TypedObject resp)
    {
        this.TableState().ActionBoard?.DisableBoard();
        this.TableState().ChiChooser?.Off();
        var laid = SeatMeld.From(resp);
        this.TableState().Seats?.View.LayMeld(laid.Seat, new Meld(laid.Meld));
    }

    /// <summary>The shown card goes to a seat's dead cards.</summary>
    public void GHZChouCard(TypedObject resp) => this.TableState().Seats?.View.ToDeadCards(SeatOnly.From(resp).Seat);

    /// <summary>A seat may not win this round.</summary>
    public void GHZNoHu(TypedObject resp) => this.TableState().Seats?.View.MayNotWin(SeatOnly.From(resp).Seat);

    /// <summary>
    /// A card the local player may not discard: greyed in the hand. With the whole list (a kan broken, its cards
    /// free again) the list is replaced and the hand greyed afresh.
    /// </summary>
    public void GHZBlack(TypedObject resp)
    {
        var blocked = BlockedCards.From(resp);
        if (this.TableState().Room is not { } room || blocked.Seat != room.myseat) return;
        var hand = this.Windows().Find(TableWindow.WindowName)?.FindChild(HandColumns.HandName)?.GetComponent<HandColumns>();
        if (blocked.All is { } all)
        {
            room.blockedCards = [.. all];
            hand?.MarkOnly(room.blockedCards);
            return;
        }
        if (room.blockedCards.Contains(blocked.Card)) return;
        room.blockedCards.Add(blocked.Card);
        hand?.MarkCards(room.blockedCards);
    }

    /// <summary>The cards the local hand waits on: kept with the room and shown when the hint is wanted.</summary>
    public void GHZTing(TypedObject resp)
    {
        if (this.TableState().Room is not { } room) return;
        room.waiting = Zaz.Protocol.Messages.WaitingCards.From(resp);
        WaitingHint.Refresh(this.Windows(), room);
    }

    /// <summary>The end of a round (the table announces it, then the round result) or of the room (the totals).</summary>
    public void GHZResult(TypedObject resp)
    {
        var result = new Result(resp);
        this.TableState().LastResult = result;
        this.TableState().RoundEnded = true;
        // The room is over: Space in the lobby has nothing to go back to.
        if (result.big) Stage!.Settings.SetInt(Core.RoomKey, 0);
        if (result.small)
        {
            if (TableOpen && this.TableState().Seats is { } table) table.Result();
            else if (this.TableState().Room == null) this.Windows().ClearOpen(LobbyScreen.WindowName);
            else if (this.Windows().ClearOpen(RoundResultWindow.WindowName)?.GetComponentInChildren<RoundResultWindow>(includeInactive: true) is { } shown)
                shown.room = this.TableState().Room;
        }
        else if (result.big)
        {
            this.Windows().ClearOpen(FinalTotalsWindow.WindowName);
        }
    }

    /// <summary>The dissolve vote: each state rebuilds its window; a state without an asker closes it.</summary>
    public void GHZBreakBoard(TypedObject resp)
    {
        if (this.TableState().Room is not { } room) return;
        room.breakboard = new DissolveVote(VoteChanged.From(resp).Vote);
        if (room.breakboard.breaker >= 0)
        {
            this.Windows().Window(DissolveVoteWindow.WindowName);
            return;
        }
        this.Windows().Close(DissolveVoteWindow.WindowName);
        if (DissolveVoteWindow.RefusedBy(room) is { } refusal) this.Windows().Hint(refusal);
    }

    /// <summary>Table talk: thrown gifts fly between seats, everything else is shown at the sender's seat.</summary>
    public void GHZInteraction(TypedObject resp)
    {
        var (type, num, content, seat) = SeatTalk.From(resp);
        switch (type)
        {
            case Commands.Interactions.Gift:
                if (int.TryParse(content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var target))
                    this.Windows().Find(TableWindow.WindowName)?.FindChild("hudong")?.GetComponent<ThrownItems>()?.Go(seat, target, num);
                else
                    Log.Warn("a thrown item names no seat: " + content);
                break;
            case Commands.Interactions.Voice:
                if (this.Live<VoiceMessages>() is { IsActiveAndEnabled: true } voices) voices.DownLoad(content, seat);
                else Log.Warn("a voice message arrived with nothing to fetch it");
                break;
            case Commands.Interactions.Chat:
                this.Live<TableTalk>()?.Interaction(type, seat, content);
                break;
            default:
                this.Live<TableTalk>()?.Interaction(type, seat, num);
                break;
        }
    }
}
