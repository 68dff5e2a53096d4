using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// A room: its rules, the round, the seats and the shown card. The live form, as one seat sees it, also
/// carries whether the shown card was drawn and the dissolve vote; the form a replay starts from has neither.
/// </summary>
public sealed record RoomState
{
    public const int NormalBots = 1;

    public int Number { get; init; }
    public int OwnerSeat { get; init; }
    /// <summary>The seat that deals the round under way, or the next one between rounds.</summary>
    public int DealerSeat { get; init; }
    public int Rounds { get; init; }
    public int Round { get; init; }
    public int Mode { get; init; }
    public bool Piao { get; init; }
    /// <summary>The score cap.</summary>
    public int Cap { get; init; }
    public bool Diao { get; init; }
    /// <summary>Every seat has been dealt once: the room has begun.</summary>
    public bool AllStarted { get; init; }
    public bool RenPeng { get; init; }
    public bool DuiHu { get; init; }
    public bool Wxp { get; init; }
    /// <summary>How well the computer players play: 0 easy, 1 normal, 2 hard.</summary>
    public int BotLevel { get; init; } = NormalBots;
    /// <summary>A room for learning: the table shows the cards a waiting hand wins with.</summary>
    public bool Learning { get; init; }
    /// <summary>A round is dealt and under way.</summary>
    public bool RoundStarted { get; init; }
    public int WallLeft { get; init; }
    /// <summary>Indexed by seat; may list fewer than three.</summary>
    public TablePlayer[] Players { get; init; } = [];
    /// <summary>The seat whose card is shown; -1 for none.</summary>
    public int ShownSeat { get; init; } = -1;
    public int ShownCard { get; init; } = -1;
    public bool? ShownIsDraw { get; init; }
    /// <summary>The seat that must discard; -1 for none.</summary>
    public int DiscardSeat { get; init; } = -1;
    public VoteState? Vote { get; init; }

    public TypedObject ToObject()
    {
        var obj = new TypedObject(23)
            .PutInt(GameKeys.No, Number)
            .PutInt(GameKeys.Owner, OwnerSeat)
            .PutInt(GameKeys.Dealer, DealerSeat)
            .PutInt(GameKeys.Allround, Rounds)
            .PutInt(GameKeys.Currentround, Round)
            .PutInt(GameKeys.Mode, Mode)
            .PutBool(GameKeys.Piao, Piao)
            .PutInt(GameKeys.Up, Cap)
            .PutBool(GameKeys.Diao, Diao)
            .PutBool(GameKeys.Allstart, AllStarted)
            .PutBool(GameKeys.Choupengnowei, RenPeng)
            .PutBool(GameKeys.Dui0Dui1, DuiHu)
            .PutBool(GameKeys.Wuxiping, Wxp)
            // Only where they differ from what their absence means, so rooms and replays without them read as before.
            .PutIfSet(GameKeys.Botlevel, BotLevel == NormalBots ? null : BotLevel)
            .PutIfSet(GameKeys.Learning, Learning ? true : null)
            .PutBool(GameKeys.Currentstart, RoundStarted)
            .PutInt(GameKeys.Left, WallLeft)
            .PutObjectArray(GameKeys.Players, Players.Select(p => p.ToObject()).ToArray())
            .PutInt(GameKeys.Lastseat, ShownSeat)
            .PutInt(GameKeys.Lastcard, ShownCard)
            .PutIfSet(GameKeys.Lastmo, ShownIsDraw)
            .PutInt(GameKeys.Order, DiscardSeat);
        if (Vote is not null)
            obj.PutObject(GameKeys.Breakboard, Vote.ToObject());
        return obj;
    }

    public static RoomState From(TypedObject obj) => new()
    {
        Number = obj.GetInt(GameKeys.No),
        OwnerSeat = obj.GetInt(GameKeys.Owner),
        // Rooms recorded before the dealer was sent: seat 0, who deals first.
        DealerSeat = obj.FindInt(GameKeys.Dealer) ?? 0,
        Rounds = obj.GetInt(GameKeys.Allround),
        Round = obj.GetInt(GameKeys.Currentround),
        Mode = obj.GetInt(GameKeys.Mode),
        Piao = obj.GetBool(GameKeys.Piao),
        Cap = obj.GetInt(GameKeys.Up),
        Diao = obj.GetBool(GameKeys.Diao),
        AllStarted = obj.GetBool(GameKeys.Allstart),
        RenPeng = obj.GetBool(GameKeys.Choupengnowei),
        DuiHu = obj.GetBool(GameKeys.Dui0Dui1),
        Wxp = obj.GetBool(GameKeys.Wuxiping),
        BotLevel = obj.FindInt(GameKeys.Botlevel) ?? NormalBots,
        Learning = obj.FindBool(GameKeys.Learning) ?? false,
        RoundStarted = obj.GetBool(GameKeys.Currentstart),
        WallLeft = obj.GetInt(GameKeys.Left),
        Players = Array.ConvertAll(obj.GetObjectArray(GameKeys.Players), TablePlayer.From),
        ShownSeat = obj.FindInt(GameKeys.Lastseat) ?? -1,
        ShownCard = obj.FindInt(GameKeys.Lastcard) ?? -1,
        ShownIsDraw = obj.FindBool(GameKeys.Lastmo),
        DiscardSeat = obj.FindInt(GameKeys.Order) ?? -1,
        Vote = obj.TryGetObject(GameKeys.Breakboard, out var vote) ? VoteState.From(vote) : null,
    };
}
