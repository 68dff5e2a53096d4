using Zaz.Protocol.Discovery;

namespace Zaz.Protocol.Tests.Discovery;

public sealed class RoomLinkTests
{
    /// <summary>
    /// Space around the link and one slash after the room are ignored, a missing port means 9933,
    /// the host comes back in lower case, and an IPv6 address loses its brackets.
    /// </summary>
    [Theory]
    [InlineData("zaz://192.168.1.20:9933/123456", "192.168.1.20", 9933, 123456)]
    [InlineData("  zaz://game.example:7000/999999/ \n", "game.example", 7000, 999999)]
    [InlineData("zaz://192.168.1.20/100000", "192.168.1.20", 9933, 100000)]
    [InlineData("zaz://[fe80::1]:9933/123456", "fe80::1", 9933, 123456)]
    [InlineData("ZAZ://Host:1/123456", "host", 1, 123456)]
    public void A_pasted_link_gives_the_server_and_the_room(string text, string host, int port, int room)
    {
        Assert.Equal(new RoomLink(host, port, room), RoomLink.TryParse(text, out var problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// Without ?http= the HTTP port is the game port plus one, 9933 giving 9934, but 65535 stays
    /// 65535 because no higher port exists. A port that is named wins, even when it equals the game
    /// port.
    /// </summary>
    [Theory]
    [InlineData("zaz://192.168.1.20:9933/123456", 9934)]        // a link of before: the next port
    [InlineData("zaz://host:65535/123456", 65535)]
    [InlineData("zaz://192.168.1.20:9933/123456?http=8080", 8080)]
    [InlineData("zaz://host/123456?http=9933", 9933)]
    public void A_link_names_the_HTTP_port_or_means_the_one_after_the_game_port(string text, int http)
    {
        Assert.Equal(http, RoomLink.TryParse(text, out var problem)!.HttpPort);
        Assert.Null(problem);
    }

    /// <summary>
    /// A room is 100000 to 999999, so a leading zero is refused even with six digits. A query may
    /// hold http alone, with a value from 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("123456", "is not a zaz:// link")]
    [InlineData("http://host:9933/123456", "is not a zaz:// link")]
    [InlineData("zaz://user@host:9933/123456", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456?x=1", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456?http=0", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456?http=70000", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456?http=80&x=1", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456?http=-80", "is not a link of the form")]
    [InlineData("zaz://host:9933/123456#top", "is not a link of the form")]
    [InlineData("zaz://host:0/123456", "names no usable port")]
    [InlineData("zaz://host:9933/12345", "names no six-digit room")]
    [InlineData("zaz://host:9933/012345", "names no six-digit room")]
    [InlineData("zaz://host:9933/1234567", "names no six-digit room")]
    [InlineData("zaz://host:9933/12345a", "names no six-digit room")]
    [InlineData("zaz://host:9933/", "names no six-digit room")]
    [InlineData("zaz://host:9933/123456/7", "names no six-digit room")]
    public void Anything_else_is_refused_with_the_reason(string text, string problem)
    {
        Assert.Null(RoomLink.TryParse(text, out var why));
        // Only a fragment is compared, so the rest of the message may change freely.
        Assert.Contains(problem, why);
    }

    [Theory]
    [InlineData("192.168.1.20", 9933, "zaz://192.168.1.20:9933/123456")]
    [InlineData("fe80::1", 7000, "zaz://[fe80::1]:7000/123456")]
    [InlineData("192.168.1.20", 9933, "zaz://192.168.1.20:9933/123456?http=41027", 41027)]
    public void A_link_written_reads_back_the_same(string host, int port, string text, int http = 0)
    {
        // Zero stands for a link made without an HTTP port, whose text then carries no ?http=
        // part.
        var link = http == 0 ? new RoomLink(host, port, 123456) : new RoomLink(host, port, 123456, http);
        Assert.Equal(text, link.ToString());
        Assert.Equal(link, RoomLink.TryParse(link.ToString(), out _));
    }
}
