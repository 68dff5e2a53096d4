using System.Numerics;
using Zaz.Protocol;
using Zaz.Protocol.Messages;

namespace Zaz.Client.Net.Records;

/// <summary>One seated player. A seat is occupied when <see cref="id"/> is above <see cref="MinUserId"/>.</summary>
public sealed class Player
{
    public const long MinUserId = 99999;

    public long id;
    public string nickname;
    public string head;
    public int sex;
    public int seat;
    public bool ready = true;
    /// <summary>1 at the table, below 1 away.</summary>
    public int state = 1;
    public int score;
    public List<int> deadCards = [];
    public List<Meld> laidMelds = [];
    /// <summary>Scaled latitude and longitude; (0, 0) is no position.</summary>
    public Vector2 location;
    public string ip = "0.0.0.0";
    public bool mayNotWin;
    /// <summary>Points of the laid-down melds, kept by the table.</summary>
    public int xi;

    public Player(TypedObject? obj) : this(TablePlayer.From(obj ?? new TypedObject()))
    {
    }

    internal Player(TablePlayer player)
    {
        id = player.Id;
        nickname = player.Nickname;
        head = player.HeadUrl;
        sex = player.Sex ?? 0;
        seat = player.Seat;
        ready = player.Ready ?? ready;
        state = player.State ?? state;
        score = player.Score ?? score;
        if (player.DeadCards is { } dead) deadCards = [.. dead];
        if (player.Melds is { } melds) laidMelds = [.. Meld.All(melds)];
        location = new Vector2(player.X ?? 0, player.Y ?? 0);
        ip = player.Ip ?? ip;
        mayNotWin = player.NoWin ?? mayNotWin;
    }

    /// <summary>An unoccupied seat, for a room object that lists fewer than three players.</summary>
    internal static Player Empty(int seat) => new(new TablePlayer(0, "", "", seat));
}
