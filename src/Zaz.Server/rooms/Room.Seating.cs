using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;
using Zaz.Server.Bots;
using Zaz.Server.Rooms.Wire;

namespace Zaz.Server.Rooms;

public sealed partial class Room
{
    private long _abandonTimer;

    private string? _botPictureBase;

    /// <summary>The HTTP server's address as the room's creator reached it: the computer players' pictures are there.</summary>
    public string? BotPictureBase { get => _botPictureBase; init => _botPictureBase = value; }

    /// <summary>
    /// A room brought back on a server whose HTTP port is another (the app's own server takes new ports at each
    /// start): its computer players' pictures are looked for on that port, at the same host.
    /// </summary>
    public void MovePictures(int httpPort)
    {
        if (!Uri.TryCreate(_botPictureBase, UriKind.Absolute, out var old) || old.Port == httpPort || httpPort is < 1 or > 65535)
            return;
        _botPictureBase = new UriBuilder(old) { Port = httpPort }.Uri.GetLeftPart(UriPartial.Authority);
        foreach (var seat in _seats)
            if (seat is { IsBot: true } && Avatars.BotPictures.NumberIn(seat.User.HeadUrl) is > 0 and var picture)
                seat.User = seat.User with { HeadUrl = Avatars.BotPictures.Url(_botPictureBase, picture) };
    }

    /// <summary>"GHZEnterRoom": a seated player comes back (or sits down for the next round); anyone else joins.</summary>
    private void Enter(RoomCommand command, int seat)
    {
        if (seat >= 0)
        {
            ComeBack(command, seat);
            return;
        }
        var free = Array.IndexOf(_seats, null);
        if (AllStart || free < 0)
        {
            Refuse(command, RoomReason.RoomFull);
            _services.Membership.Released(Number, command.User.Id);
            return;
        }
        var joined = new Seat(command.User, isBot: false);
        ReadLocation(joined, command.Args);
        _seats[free] = joined;
        Succeed(command, EnterBody(free));
        Broadcast(GameCommands.GHZPlayerIn, () => PlayerWire.Build(free, joined, view: null).ToObject(), except: free);
        TryDeal();
    }

    private void ComeBack(RoomCommand command, int seat)
    {
        var player = _seats[seat]!;
        player.User = command.User;
        ReadLocation(player, command.Args);
        var wasAway = !player.Present;
        var wasReady = player.Ready;
        player.Present = true;
        player.Ready = true;
        _timers.Cancel(_abandonTimer);
        _abandonAt = null;
        Succeed(command, EnterBody(seat));
        ResendWaiting(seat);
        if (wasAway)
            Broadcast(GameCommands.GHZStatus, () => TableMessages.Status(seat, present: true), except: seat);
        if (!wasReady)
            Broadcast(GameCommands.GHZReady, () => TableMessages.OfSeat(seat), except: seat);
        ScheduleAutomaticMoves();
        TryDeal();
    }

    /// <summary>The whole table as <paramref name="seat"/> sees it: the answer to creating and entering.</summary>
    private TypedObject EnterBody(int seat)
    {
        var view = _round?.ViewFor(seat);
        return new TableSnapshot(seat, view?.Hand.ToArray() ?? [], SelectBoardWire.Build(view?.Board),
            view?.Blacks.ToArray() ?? [], RoomWire.Live(this, view, DiscardingSeat(), Now)).ToObject();
    }

    private static void ReadLocation(Seat seat, TypedObject args)
    {
        if (EnterRoomRequest.From(args) is { X: { } x, Y: { } y } && float.IsFinite(x) && float.IsFinite(y))
        {
            seat.X = x;
            seat.Y = y;
        }
    }

    /// <summary>"GHZLeaveRoom": before the first deal a guest leaves and the owner dissolves; after it, a vote.</summary>
    private void Leave(RoomCommand command, int seat)
    {
        if (Vote is not null)
        {
            Refuse(command, RoomReason.VoteRunning);
            return;
        }
        Succeed(command);
        if (AllStart)
            StartVote(seat);
        else if (seat == OwnerSeat)
            DissolveBeforeStart(RoomReason.OwnerDissolved);
        else
        {
            SendTo(seat, GameCommands.GHZPlayerOut, TableMessages.PlayerOut(seat, hint: null));
            var user = _seats[seat]!.User.Id;
            _seats[seat] = null;
            _services.Membership.Released(Number, user);
            Broadcast(GameCommands.GHZPlayerOut, () => TableMessages.PlayerOut(seat, hint: null));
            CloseIfOnlyBots();
            ScheduleBotFill(seat);
        }
    }

    /// <summary>Ends a room that never dealt: every person goes back to the lobby with <paramref name="hint"/>.</summary>
    private void DissolveBeforeStart(string hint)
    {
        for (var s = 0; s < SeatCount; s++)
            SendTo(s, GameCommands.GHZPlayerOut, TableMessages.PlayerOut(s, hint));
        Close();
    }

    /// <summary>The person is away: his seat stays, the others are told, the computer covers his turns.</summary>
    private void GoAway(int seat)
    {
        var player = _seats[seat]!;
        if (player.IsBot || !player.Present)
            return;
        player.Present = false;
        Broadcast(GameCommands.GHZStatus, () => TableMessages.Status(seat, present: false), except: seat);
        ScheduleAutomaticMoves();
        if (_seats.All(s => s is null || s.IsBot || !s.Present))
        {
            _timers.Cancel(_abandonTimer);
            ScheduleAbandon(Now + Settings.AbandonAfter);
        }
    }

    /// <summary>Every person has been away too long: the room ends as if dissolved.</summary>
    private void Abandon()
    {
        if (!AllStart)
            DissolveBeforeStart(RoomReason.Dissolved);
        else
            Dissolve(breakSeat: -1);
    }

    /// <summary>
    /// A room filled by computers gets one in the seat at once; a room that waits for friends only after the
    /// server's fill delay, if it has one.
    /// </summary>
    private void ScheduleBotFill(int seat)
    {
        var delay = Options.ComputersFill ? TimeSpan.Zero : Settings.BotDelay;
        if (Settings.BotsEnabled && !AllStart && delay is { } wait)
            ScheduleFill(seat, Now + wait);
    }

    /// <summary>"GHZFillSeat": the owner seats a computer player in an empty seat before the first deal.</summary>
    private void FillSeat(RoomCommand command, int seat)
    {
        var reason = seat != OwnerSeat ? RoomReason.OwnerOnly
            : AllStart ? RoomReason.AlreadyStarted
            : !Settings.BotsEnabled ? RoomReason.NoComputers
            : !command.Args.TryGetInt(GameKeys.Seat, out var empty) || empty is < 0 or >= SeatCount ? RoomReason.BadSeat
            : _seats[empty] is not null ? RoomReason.SeatTaken
            : null;
        if (reason is not null)
        {
            Refuse(command, reason);
            return;
        }
        Succeed(command);
        FillWithBot(command.Args.GetInt(GameKeys.Seat));
    }

    private void FillWithBot(int seat)
    {
        if (AllStart || _seats[seat] is not null)
            return;
        var bot = new Seat(BotRoster.Pick(_seats.OfType<Seat>().Select(s => s.User).ToArray(), BotPictureBase,
            BotLevels.Label(BotLevelOf(Options))), isBot: true);
        _seats[seat] = bot;
        Broadcast(GameCommands.GHZPlayerIn, () => PlayerWire.Build(seat, bot, view: null).ToObject(), except: seat);
        TryDeal();
    }

    private void CloseIfOnlyBots()
    {
        if (_seats.All(s => s is null || s.IsBot))
            Close();
    }

    private void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        _timers.CancelAll();
        _services.Membership.Closed(Number);
    }
}
