using System.Net;
using System.Numerics;
using Zaz.Protocol;
using Keys = Zaz.Protocol.Catalog.GameKeys;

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
    public List<int> badcards = [];
    public List<Meld> downhuas = [];
    /// <summary>Scaled latitude and longitude; (0, 0) is no position.</summary>
    public Vector2 location;
    public string ip = "0.0.0.0";
    public bool nohu;
    /// <summary>Points of the laid-down melds, kept by the table.</summary>
    public int xi;

    public Player(TypedObject? obj)
    {
        obj ??= new TypedObject();
        id = obj.GetLong(Keys.Id);
        nickname = WebUtility.UrlDecode(obj.GetUtfString(Keys.Nickname));
        head = obj.GetUtfString(Keys.Headimgurl);
        sex = obj.GetInt(Keys.Sex);
        seat = obj.GetInt(Keys.Seat);
        if (obj.TryGetBool(Keys.Ready, out var r)) ready = r;
        if (obj.TryGetInt(Keys.State, out var s)) state = s;
        if (obj.TryGetInt(Keys.Score, out var sc)) score = sc;
        if (obj.TryGetIntArray(Keys.Badcards, out var bad)) badcards = [.. bad];
        if (obj.TryGetObjectArray(Keys.Downhuas, out var huas)) downhuas = [.. Meld.All(huas)];
        location = new Vector2(obj.GetFloat(Keys.X), obj.GetFloat(Keys.Y));
        if (obj.TryGetUtfString(Keys.Ip, out var address)) ip = address;
        if (obj.TryGetBool(Keys.Nohu, out var n)) nohu = n;
    }

    /// <summary>An unoccupied seat, for a room object that lists fewer than three players.</summary>
    internal static Player Empty(int seat) => new(null) { seat = seat };
}
