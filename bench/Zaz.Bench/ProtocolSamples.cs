/*
 * Builds sample protocol traffic from fixed values, so repeated calls describe the same messages.
 * FullRoom assembles one large room object from three Player objects, which take their laid-down
 * cards from Meld. SeedFrames wraps that room and a set of smaller bodies in their message types
 * and passes each through FrameCodec.Encode, giving named byte frames. No state is kept between
 * calls: FullRoom builds a new object tree each time.
 */
using Zaz.Protocol;

namespace Zaz.Bench;

/// <summary>
/// Messages as the game sends them, for benchmarks and as fuzz seeds. The room is the largest message of
/// a game: three seated players late in a round, each with a discard row and laid-down melds, the hand, a
/// choice board and a running dissolve vote.
/// </summary>
public static class ProtocolSamples
{
    public static TypedObject FullRoom()
    {
        // Player runs once each for seats 0, 1 and 2, so an entry's index in the array equals its
        // seat value.
        var players = Enumerable.Range(0, 3).Select(Player).ToArray();
        var room = new TypedObject()
            .PutInt("no", 482913).PutInt("owner", 0).PutInt("allround", 16).PutInt("currentround", 9)
            .PutInt("mode", 8).PutBool("piao", false).PutInt("up", 1000).PutBool("diao", true)
            .PutBool("allstart", true).PutBool("choupengnowei", true).PutBool("dui0dui1", false).PutBool("wuxiping", false)
            .PutBool("currentstart", true).PutInt("left", 23).PutObjectArray("players", players)
            .PutInt("lastseat", 2).PutInt("lastcard", 17).PutBool("lastmo", true).PutInt("order", 1)
            .PutObject("breakboard", new TypedObject()
                .PutInt("left", 212).PutInt("seat", 2)
                .PutBoolArray("chooses", [false, false, true]).PutBoolArray("selects", [true, false, true])
                .PutUtfString("words", "解散房间需要其他玩家全部同意，超过5分钟未选择视为同意"));
        // Values here agree with the room's: the outer seat and the board's seat are both 1, and
        // the board's card 17 equals lastcard and occurs in each chis entry. Change them together.
        return new TypedObject()
            .PutUtfString("function", "GHZEnterRoom").PutInt("father", -1).PutBool("success", true)
            .PutObject("room", room)
            .PutInt("seat", 1)
            .PutIntArray("cards", [1, 1, 2, 3, 5, 5, 7, 9, 10, 11, 12, 12, 14, 15, 17, 18, 19, 20])
            .PutObject("selectboard", new TypedObject()
                .PutInt("seat", 1).PutUtfStringArray("actions", ["chi", "peng", "hu"]).PutIntArray("cards", [17, 17, 17])
                .PutUtfStringArray("chis", ["17,18,19", "15,16,17", "17,7,7"]))
            .PutIntArray("blacks", [5, 12]);
    }

    /// <summary>
    /// Many fields are computed from the seat so that the players differ: for seats 0, 1 and 2 the
    /// score is -37, 0 and 37, and badcards, cut from the front by the seat, holds 10, 9 and 8
    /// cards. The nickname is percent-encoded, so even the Chinese names enter the object as ASCII:
    /// 小 becomes %E5%B0%8F.
    /// </summary>
    private static TypedObject Player(int seat) => new TypedObject()
        .PutLong("id", 100_231 + seat * 17)
        .PutUtfString("nickname", Uri.EscapeDataString(seat switch { 0 => "小明", 1 => "阿红🌸", _ => "Zhang Wei" }))
        .PutUtfString("headimgurl", $"https://thirdwx.qlogo.cn/mmopen/vi_32/Q0j4TwGTfTK{seat}abcdefghijklmnopqrstuvwxyz0123456789/132")
        .PutInt("sex", seat % 2 + 1).PutInt("seat", seat).PutBool("ready", true).PutInt("state", 1)
        .PutInt("score", (seat - 1) * 37).PutFloat("x", 28_228.4f + seat).PutFloat("y", 112_938.7f - seat)
        .PutUtfString("ip", $"10.0.3.{20 + seat}")
        .PutIntArray("badcards", new[] { 3, 8, 13, 4, 19, 6, 16, 2, 10, 20 }[seat..])
        .PutObjectArray("downhuas",
        [
            Meld(31, 1, [12, 11, 13]),
            Meld(32, 3, [4 + seat, 4 + seat, 4 + seat]),
            Meld(33, 6, [16, 16, 16]),
            Meld(31, 0, [7, 2, 10]),
        ])
        .PutBool("nohu", seat == 2);

    private static TypedObject Meld(int type, int xi, int[] cards) =>
        new TypedObject().PutInt("type", type).PutInt("xi", xi).PutIntArray("cards", cards).PutBool("yong", false);

    /// <summary>One frame of every message kind, a full room among them.</summary>
    public static IEnumerable<(string Name, byte[] Frame)> SeedFrames()
    {
        // As an iterator, this encodes a frame only when the caller asks for it, so an exception
        // from Encode surfaces during enumeration, and enumerating twice encodes everything twice.
        yield return ("handshake", FrameCodec.Encode(new HandshakeMessage(ProtocolVersion.Current)));
        yield return ("handshake-accepted", FrameCodec.Encode(new HandshakeAcceptedMessage(ProtocolVersion.Current)));
        yield return ("login", FrameCodec.Encode(new LoginRequestMessage("0a1b2c3d 123456", "", "zaz")));
        yield return ("login-accepted", FrameCodec.Encode(new LoginAcceptedMessage("0a1b2c3d 123456", "zaz")));
        yield return ("login-refused", FrameCodec.Encode(new LoginRefusedMessage(5, "大区人数已满")));
        yield return ("appinfo", FrameCodec.Encode(new CommandMessage("AppInfo", new TypedObject().PutInt("father", -1).PutInt("app", 1))));
        yield return ("userlogin-reply", FrameCodec.Encode(new CommandMessage("UserLogin", new TypedObject()
            .PutUtfString("function", "UserLogin").PutInt("father", -1).PutBool("success", true)
            .PutLong("id", 100_000).PutInt("card", 10).PutUtfString("ip", "127.0.0.1").PutInt("game", 0).PutInt("room", 0))));
        yield return ("refusal", FrameCodec.Encode(new CommandMessage("GHZOutCard", new TypedObject()
            .PutUtfString("function", "GHZOutCard").PutInt("father", 12).PutBool("success", false).PutUtfString("reason", "还没轮到你出牌"))));
        yield return ("room", FrameCodec.Encode(new CommandMessage("GHZEnterRoom", FullRoom())));
        // Four objects deep: the body holds a, a holds b, and b holds an array c whose one object
        // carries the smallest long.
        yield return ("nested", FrameCodec.Encode(new CommandMessage("x", new TypedObject()
            .PutObject("a", new TypedObject().PutObject("b", new TypedObject().PutObjectArray("c", [new TypedObject().PutLong("d", long.MinValue)]))))));
        yield return ("close", FrameCodec.Encode(new CloseMessage("idle too long")));
        yield return ("ping", FrameCodec.Encode(new PingMessage(long.MaxValue)));
        yield return ("pong", FrameCodec.Encode(new PongMessage(1)));
    }
}
