/*
 * Hands room-entry replies straight to the live MessageHandlers of a ShellScene and checks what
 * follows from them: the room record in the table state, the windows on each layer and the hint.
 * An accepted reply comes from Entered, with or without its optional list, and a refused one
 * carries only a reason. The stage is stepped after the handler and before the checks, so that the
 * window changes have taken effect.
 */
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Protocol;

namespace Zaz.Client.Tests.SignIn;

public sealed class EnterRoomTests
{
    private static TypedObject Entered(bool withBlacks) 
    {
        var message = LinkScene.Reply()
            .PutInt("seat", 2)
            .PutIntArray("handcards", [3, 3, 14, 20])
            .PutObject("selectboard", new TypedObject().PutInt("seat", 2))
            .PutObject("room", new TypedObject().PutInt("no", 654321).PutInt("allround", 8).PutInt("currentround", 2));
        // Without blacks the key is absent rather than empty, and the room must still end up with
        // an empty blockedCards instead of null.
        if (withBlacks) message.PutIntArray("blacks", [14]);
        return message;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entering_builds_the_room_record_and_opens_the_table_in_place_of_every_window(bool withBlacks)
    {
        using var scene = new ShellScene();
        // Puts windows in place first, so that the checks at the end show them being replaced and
        // not merely missing.
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.Windows().Window("rule");
        scene.Stage.Step();

        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(Entered(withBlacks));
        scene.Stage.Step();

        var room = scene.Stage.TableState().Room;
        Assert.NotNull(room);
        // Here no becomes id and currentround becomes thisround, so 654321, 8 and 2 arrive under
        // partly different names.
        Assert.Equal((654321, 8, 2), (room.id, room.allround, room.thisround));
        Assert.Equal(2, room.myseat);
        Assert.Equal([3, 3, 14, 20], room.mycards);
        Assert.Equal(withBlacks ? [14] : [], room.blockedCards);
        Assert.NotNull(room.selectboard);
        Assert.Equal(["Gho"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Empty(scene.WindowsOn(WindowFactory.WindowLayer));
    }

    [Fact]
    public void A_refusal_opens_the_lobby_and_leaves_its_reason_on_screen()
    {
        using var scene = new ShellScene();

        scene.Stage.Live<MessageHandlers>()!.GHZEnterRoom(LinkScene.Reply(false, "房间不存在"));
        scene.Stage.Step();

        Assert.Equal(["lobby"], scene.WindowsOn(WindowFactory.MainLayer));
        Assert.Equal("房间不存在", scene.Stage.HintText());
        Assert.Null(scene.Stage.TableState().Room);
    }
}
