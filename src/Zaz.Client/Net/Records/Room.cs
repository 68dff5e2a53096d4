using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
    public int allround;
    public int thisround;
    public int mode;
    public bool piao;
    public int top;
    public bool diao;
    public bool allstart;
    public bool curstart;
    public int left;
    /// <summary>Indexed by seat.</summary>
    public Player[] players = new Player[Seats];
    public int myseat;
    public List<int> mycards;
    public int lastseat = -1;
    public int lastcard = -1;
    public bool lastmo;
    public int outseat = -1;
    public SelectBoard? selectboard;
    public DissolveVote? breakboard;
    public bool renpengwei;
    public bool duihu;
    public bool wxp;
    public List<int> cantoutcards = [];

    /// <summary>The live room.</summary>
    public Room(TypedObject? obj, int mseat, List<int> mcards, SelectBoard select, List<int> blacks)
        : this(obj, mseat, mcards)
    {
        lastmo = obj?.GetBool(Keys.Lastmo) ?? false;
        selectboard = select;
        breakboard = new DissolveVote(obj?.GetObject(Keys.Breakboard));
        cantoutcards = blacks;
    }

    /// <summary>The replay form.</summary>
    public Room(TypedObject? obj) : this(obj, -1, [])
    {
    }

    private Room(TypedObject? given, int mseat, List<int> mcards)
    {
        var obj = given ?? new TypedObject();
        id = obj.GetInt(Keys.No);
        owner = obj.GetInt(Keys.Owner);
        allround = obj.GetInt(Keys.Allround);
        thisround = obj.GetInt(Keys.Currentround);
        mode = obj.GetInt(Keys.Mode);
        piao = obj.GetBool(Keys.Piao);
        top = obj.GetInt(Keys.Up);
        diao = obj.GetBool(Keys.Diao);
        allstart = obj.GetBool(Keys.Allstart);
        curstart = obj.GetBool(Keys.Currentstart);
        left = obj.GetInt(Keys.Left);
        var seated = obj.GetObjectArray(Keys.Players);
        for (var s = 0; s < Seats; s++)
            players[s] = s < seated.Length ? new Player(seated[s]) : Player.Empty(s);
        myseat = mseat;
        mycards = mcards;
        if (obj.TryGetInt(Keys.Lastseat, out var ls)) lastseat = ls;
        if (obj.TryGetInt(Keys.Lastcard, out var lc)) lastcard = lc;
        if (obj.TryGetInt(Keys.Order, out var order)) outseat = order;
        renpengwei = obj.GetBool(Keys.Choupengnowei);
        duihu = obj.GetBool(Keys.Dui0Dui1);
        wxp = obj.GetBool(Keys.Wuxiping);
    }
}
