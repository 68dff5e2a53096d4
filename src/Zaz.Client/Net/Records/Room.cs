using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>
/// One room. The live form is built when the player enters or creates a room; the replay form, inside a
/// <see cref="RoundRecording"/>, has no local seat, hand, choice board or vote.
/// </summary>
public sealed class Room
{
    public const int Seats = 3;
    /// <summary>The five-hard-point game; any other mode is the eight-soft-point game.</summary>
    public const int FiveHardMode = 5;

    public int id;
    public int owner;
    /// <summary>The seat that deals this round.</summary>
    public int dealer;
    public int allround;
    public int thisround;
    public int mode;
    public bool piao;
    public int top;
    public bool diao;
    public bool allstart;
    public bool roundStarted;
    public int left;
    /// <summary>Indexed by seat.</summary>
    public Player[] players = new Player[Seats];
    public int myseat;
    public List<int> mycards;
    public int lastseat = -1;
    public int lastcard = -1;
    public bool lastDrawn;
    public int discardSeat = -1;
    public SelectBoard? selectboard;
    public DissolveVote? breakboard;
    public bool renpengwei;
    public bool duihu;
    public bool wxp;
    public List<int> blockedCards = [];
    /// <summary>How well the computer players play: 0 easy, 1 normal, 2 hard.</summary>
    public int botlevel;
    /// <summary>A room for learning: the waiting-cards hint shows whatever the setting says.</summary>
    public bool learning;
    /// <summary>The cards the local hand waits on, as the server last said.</summary>
    public WaitingCards waiting = new([], []);

    /// <summary>The live room.</summary>
    public Room(TypedObject? obj, int mseat, List<int> mcards, SelectBoard select, List<int> blacks)
        : this(RoomState.From(obj ?? new TypedObject()), mseat, mcards, select, blacks)
    {
    }

    /// <summary>The live room.</summary>
    internal Room(RoomState state, int mseat, List<int> mcards, SelectBoard select, List<int> blacks)
        : this(state, mseat, mcards)
    {
        lastDrawn = state.ShownIsDraw ?? false;
        selectboard = select;
        breakboard = new DissolveVote(state.Vote ?? VoteState.From(null));
        blockedCards = blacks;
    }

    /// <summary>The replay form.</summary>
    public Room(TypedObject? obj) : this(RoomState.From(obj ?? new TypedObject()))
    {
    }

    /// <summary>The replay form.</summary>
    internal Room(RoomState state) : this(state, -1, [])
    {
    }

    private Room(RoomState state, int mseat, List<int> mcards)
    {
        id = state.Number;
        owner = state.OwnerSeat;
        dealer = state.DealerSeat;
        allround = state.Rounds;
        thisround = state.Round;
        mode = state.Mode;
        piao = state.Piao;
        top = state.Cap;
        diao = state.Diao;
        allstart = state.AllStarted;
        roundStarted = state.RoundStarted;
        left = state.WallLeft;
        for (var s = 0; s < Seats; s++)
            players[s] = s < state.Players.Length ? new Player(state.Players[s]) : Player.Empty(s);
        myseat = mseat;
        mycards = mcards;
        lastseat = state.ShownSeat;
        lastcard = state.ShownCard;
        discardSeat = state.DiscardSeat;
        renpengwei = state.RenPeng;
        duihu = state.DuiHu;
        wxp = state.Wxp;
        botlevel = state.BotLevel;
        learning = state.Learning;
    }
}
