using System.Security.Cryptography;
using Zaz.Server.Avatars;

namespace Zaz.Server.Rooms;

/// <summary>
/// Identities for computer players. Their ids sit far above the users' (which count up from 100000), so the
/// two never meet, and above 99999 so the client shows the seat as taken.
/// </summary>
public static class BotRoster
{
    public const long FirstId = 9_000_000_000L;
    private const int IdSpan = 1_000_000_000;

    // The client shows the seat's default picture for this address; rooms no person sees keep it.
    public const string NoPicture = "null";

    // By sex (1, 2), so the name, the voice and the picture agree.
    private static readonly string[][] Names =
    [
        ["桐溪老张", "阿强", "王师傅", "赵小虎", "周先生", "郑大哥", "孙老师", "韩大叔"],
        ["小芳", "李大姐", "陈阿婆", "吴小妹", "钱多多", "蒋阿姨", "冯小宝", "杨小青"],
    ];

    public static bool IsBot(long userId) => userId >= FirstId && userId < FirstId + IdSpan;

    /// <summary>
    /// A computer player whose id and name differ from everyone in <paramref name="taken"/>; its name carries
    /// <paramref name="badge"/> (the room's level), which its plate then shows.
    /// </summary>
    /// <param name="pictureBase">
    /// The HTTP server's address as the people at the table reach it; the player's picture is one there that no
    /// one in <paramref name="taken"/> shows. None ("null") without it.
    /// </param>
    public static RoomUser Pick(IReadOnlyCollection<RoomUser> taken, string? pictureBase = null, string? badge = null)
    {
        while (true)
        {
            var id = FirstId + RandomNumberGenerator.GetInt32(IdSpan);
            var sex = RandomNumberGenerator.GetInt32(2) + 1;
            var names = Names[sex - 1];
            var name = names[RandomNumberGenerator.GetInt32(names.Length)];
            if (badge is not null)
                name = $"{name}·{badge}";
            // Each computer player has an address of its own (from a range reserved for examples), so the
            // table's same-address warning never lumps them together.
            var ip = "198.51.100." + (RandomNumberGenerator.GetInt32(254) + 1);
            if (taken.Any(u => u.Id == id || u.NickName == name || u.Ip == ip))
                continue;
            var head = pictureBase is null ? NoPicture : BotPictures.Url(pictureBase, PictureFor(sex, taken));
            return new RoomUser(id, name, head, sex, ip);
        }
    }

    /// <summary>A picture that goes with <paramref name="sex"/>'s voice and that nobody at the table shows yet.</summary>
    private static int PictureFor(int sex, IReadOnlyCollection<RoomUser> taken)
    {
        var shown = taken.Select(u => BotPictures.NumberIn(u.HeadUrl)).ToHashSet();
        var free = Enumerable.Range(1, BotPictures.Count).Where(n => !shown.Contains(n)).ToArray();
        var fitting = free.Where(n => BotPictures.SexOf(n) == sex).ToArray();
        var from = fitting.Length > 0 ? fitting : free.Length > 0 ? free : Enumerable.Range(1, BotPictures.Count).ToArray();
        return from[RandomNumberGenerator.GetInt32(from.Length)];
    }
}
