using System.Net;
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol.Messages;

/// <summary>
/// A seat as the room shows it, also the whole body of "GHZPlayerIn". An empty seat carries only its id (0),
/// name, picture and seat; the table part (dead cards, melds, no-win mark) only while a round is dealt. The
/// nickname travels URL-escaped; here it is plain.
/// </summary>
public sealed record TablePlayer(long Id, string Nickname, string HeadUrl, int Seat)
{
    public int? Sex { get; init; }
    public bool? Ready { get; init; }
    /// <summary>1 at the table, below 1 away.</summary>
    public int? State { get; init; }
    public int? Score { get; init; }
    /// <summary>Scaled latitude and longitude; (0, 0) is no position.</summary>
    public float? X { get; init; }
    public float? Y { get; init; }
    public string? Ip { get; init; }
    public int[]? DeadCards { get; init; }
    public TableMeld[]? Melds { get; init; }
    public bool? NoWin { get; init; }

    public TypedObject ToObject()
    {
        var obj = new TypedObject(14)
            .PutLong(GameKeys.Id, Id)
            .PutUtfString(GameKeys.Nickname, Uri.EscapeDataString(Nickname))
            .PutUtfString(GameKeys.Headimgurl, HeadUrl)
            .PutIfSet(GameKeys.Sex, Sex)
            .PutInt(GameKeys.Seat, Seat)
            .PutIfSet(GameKeys.Ready, Ready)
            .PutIfSet(GameKeys.State, State)
            .PutIfSet(GameKeys.Score, Score)
            .PutIfSet(GameKeys.X, X)
            .PutIfSet(GameKeys.Y, Y)
            .PutIfSet(GameKeys.Ip, Ip)
            .PutIfSet(GameKeys.Badcards, DeadCards);
        if (Melds is not null)
            obj.PutObjectArray(GameKeys.Downhuas, TableMeld.ToObjects(Melds));
        return obj.PutIfSet(GameKeys.Nohu, NoWin);
    }

    public static TablePlayer From(TypedObject obj) => new(
        obj.GetLong(GameKeys.Id), WebUtility.UrlDecode(obj.GetUtfString(GameKeys.Nickname)),
        obj.GetUtfString(GameKeys.Headimgurl), obj.GetInt(GameKeys.Seat))
    {
        Sex = obj.FindInt(GameKeys.Sex),
        Ready = obj.FindBool(GameKeys.Ready),
        State = obj.FindInt(GameKeys.State),
        Score = obj.FindInt(GameKeys.Score),
        X = obj.FindFloat(GameKeys.X),
        Y = obj.FindFloat(GameKeys.Y),
        Ip = obj.FindUtfString(GameKeys.Ip),
        DeadCards = obj.FindIntArray(GameKeys.Badcards),
        Melds = obj.TryGetObjectArray(GameKeys.Downhuas, out var melds) ? TableMeld.FromAll(melds) : null,
        NoWin = obj.FindBool(GameKeys.Nohu),
    };
}
