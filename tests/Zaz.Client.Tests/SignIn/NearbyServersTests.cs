/*
 * Checks the list on the login screen that offers servers heard on the local network and a field
 * for typing an address. Tests set the platform's NearbyServers function, advance the stage so
 * that the window reads it and fills its rows, and then click a row or the use button. The choice
 * shows in three places: the connection's Target, the mark at the end of the row and the session's
 * sign-in trace. Picking only sets the target; connecting is a separate call.
 */
using System.Net;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.SignIn;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol.Discovery;

namespace Zaz.Client.Tests.SignIn;

/// <summary>The servers heard on the local network, listed on the login screen to sign in on.</summary>
public sealed class NearbyServersTests
{
    static readonly DateTimeOffset Heard = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The HTTP port is the one after the game port, so 7000 goes with 7001; the expected addresses
    /// in these tests follow the same rule.
    /// </summary>
    static FoundServer Server(string name, string address, int port, int players) =>
        new(name, IPAddress.Parse(address), port, port + 1, players, Heard);

    /// <summary>
    /// Rows are elements named by their position, starting at 0, in the order the servers were
    /// found.
    /// </summary>
    static Element Row(ShellScene scene, int i) => scene.Stage.Find("Canvas/main/login/nearby/" + i);

    static string Caption(ShellScene scene, int i) => Row(scene, i).FindChild("caption")!.GetComponent<Text>()!.PlainText;

    [Fact]
    public void Found_servers_are_listed_and_the_one_picked_is_where_the_sign_in_goes()
    {
        var found = new List<FoundServer> { Server("客厅", "192.168.1.20", 9933, 2), Server("书房", "192.168.1.31", 7000, 0) };
        using var scene = new ShellScene();
        scene.Stage.ClientPlatform().NearbyServers = () => found;
        // Lets enough time pass for the window to ask NearbyServers; before that the rows do not
        // show these servers.
        scene.Stage.Advance(1.1);

        Assert.True(scene.Stage.Find("Canvas/main/login/nearby").ActiveSelf);
        Assert.Equal(["客厅  192.168.1.20:9933  2人在线", "书房  192.168.1.31:7000  0人在线"], [Caption(scene, 0), Caption(scene, 1)]);
        // A row without a server still exists but is inactive, so it can be looked up here.
        Assert.False(Row(scene, 2).ActiveSelf);

        scene.Stage.Click(Row(scene, 1).Path);
        scene.Stage.Step();

        Assert.Equal(new ServerAddress("192.168.1.31", 7000, 7001), scene.Stage.Connection()!.Target);
        Assert.EndsWith(LoginScreen.PickedMark, Caption(scene, 1));
        Assert.Equal(LoginScreen.PickedTrace + "书房", scene.Stage.Session().SignInTrace);
        // Connecting by hand shows that the link is opened to the picked host and both of its
        // ports, and Single that it happens once.
        scene.Stage.Connection()!.Connect();
        Assert.Equal(("192.168.1.31", 7000, 7001), scene.Links.Last.Connects.Select(c => (c.Host, c.Port, c.HttpPort)).Single());
    }

    [Fact]
    public void A_server_heard_nearby_that_the_app_was_started_for_reads_as_the_one_chosen()
    {
        using var scene = new ShellScene();
        // Taking host and port from the current target makes the first server match it, so its row
        // is marked although nothing was clicked.
        var configured = scene.Stage.Connection()!.Target!;
        var found = new List<FoundServer> { Server("客厅", configured.Host, configured.Port, 1), Server("书房", "192.168.1.31", 7000, 0) };
        scene.Stage.ClientPlatform().NearbyServers = () => found;
        scene.Stage.Advance(1.1);

        Assert.EndsWith(LoginScreen.PickedMark, Caption(scene, 0));
        Assert.DoesNotContain(LoginScreen.PickedMark, Caption(scene, 1));
    }

    /// <summary>
    /// The last value is how the caption must begin. Short names stay whole, the long one keeps at
    /// least its first two characters beside an IPv4 address, and beside the long IPv6 address only
    /// the ellipsis is left.
    /// </summary>
    [Theory]
    [InlineData("客厅", "192.168.1.20", "客厅")]
    [InlineData("测试服", "127.0.0.1", "测试服")]
    [InlineData("楼上小王家的服务器", "192.168.100.200", "楼上")]
    [InlineData("楼上小王家的服务器", "fe80::1234:5678:9abc:def0", "…")]
    public void A_row_s_line_stays_clear_of_the_button_s_round_ends_picked_or_not(string name, string address, string shown)
    {
        using var scene = new ShellScene();
        var found = new List<FoundServer> { Server(name, address, 19933, 12) };
        scene.Stage.ClientPlatform().NearbyServers = () => found;
        scene.Stage.Advance(1.1);
        // Picking the row adds the mark to the caption, so the widest form of the line is the one
        // measured.
        scene.Stage.Click(Row(scene, 0).Path);
        scene.Stage.Step();

        var row = Row(scene, 0);
        var text = row.FindChild("caption")!.GetComponent<Text>()!;
        Assert.EndsWith(LoginScreen.PickedMark, text.PlainText);
        // The address is never cut; the name only when nothing else fits.
        Assert.Contains($"  {address}:19933  12人在线", text.PlainText);
        Assert.StartsWith(shown, text.PlainText);
        // The ends are half the button's height each.
        Assert.InRange(text.PreferredWidth, 1, row.Size.X - row.Size.Y);
        // The text may shrink to make room, but not below 10.
        Assert.InRange(text.FontSize, 10, LoginScreen.NearbyFontSize);
    }

    [Fact]
    public void Without_servers_nearby_the_list_offers_only_an_address_to_type_and_the_configured_server_stays()
    {
        using var scene = new ShellScene();
        // An empty list hides the server rows but not the list itself, since the address field
        // sits inside it.
        scene.Stage.ClientPlatform().NearbyServers = () => [];
        scene.Stage.Advance(1.1);

        Assert.True(scene.Stage.Find("Canvas/main/login/nearby").ActiveSelf);
        Assert.False(Row(scene, 0).ActiveSelf);
        Assert.True(scene.Stage.Find("Canvas/main/login/nearby/address").ActiveInHierarchy);
        Assert.Equal(new ServerAddress(scene.Stage.ClientSettings().IP[0], 9933, 9934), scene.Stage.Connection()!.Target);
    }

    /// <summary>
    /// Without a port 9933 is used, and the HTTP port is again one higher. Blanks around the text
    /// are dropped and so are the brackets of an IPv6 address. Refused are empty text, port 0, a
    /// port above 65535, a path, a user part and a blank in the middle.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.40:7000", "192.168.1.40", 7000, 7001)]
    [InlineData("  game.example ", "game.example", 9933, 9934)]
    [InlineData("[fe80::1]:9000", "fe80::1", 9000, 9001)]
    [InlineData("", null, 0, 0)]
    [InlineData("host:0", null, 0, 0)]
    [InlineData("host:70000", null, 0, 0)]
    [InlineData("host:9933/123456", null, 0, 0)]
    [InlineData("user@host", null, 0, 0)]
    [InlineData("a b", null, 0, 0)]
    public void A_typed_address_is_where_the_sign_in_goes_and_anything_else_says_so(string typed, string? host, int port, int httpPort)
    {
        using var scene = new ShellScene();
        scene.Stage.Advance(1.1);
        // Kept so that a refused address can be shown to leave the target as it was.
        var configured = scene.Stage.Connection()!.Target;
        scene.Stage.Windows().Find(LoginScreen.WindowName)!.GetComponent<LoginScreen>()!.ServerField!.Text = typed;

        scene.Stage.Click("Canvas/main/login/nearby/address/use");
        scene.Stage.Step();

        if (host is null)
        {
            Assert.Equal(LoginScreen.BadAddressHint, scene.Stage.HintText());
            Assert.Equal(configured, scene.Stage.Connection()!.Target);
            return;
        }
        Assert.Equal(new ServerAddress(host, port, httpPort), scene.Stage.Connection()!.Target);
        // A typed server has no name, so the trace shows host and port instead, with an IPv6 host
        // written without brackets, as in fe80::1:9000.
        Assert.Equal(LoginScreen.PickedTrace + host + ":" + port, scene.Stage.Session().SignInTrace);
    }
}
