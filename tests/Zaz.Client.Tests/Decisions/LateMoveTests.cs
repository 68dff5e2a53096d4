using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Decisions;

/// <summary>
/// A move the player made just before another seat won: its refusal comes after the result, and the announcement
/// already says why, so no hint covers it.
/// </summary>
public sealed class LateMoveTests : IDisposable
{
    const string Board = "Canvas/main/Gho/action/actions/";
    const string LateReason = "本局已经结束";

    readonly DecisionScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Makes the move: a discard by the keyboard, a press on the board, or a chi from the chooser.</summary>
    void Move(string command)
    {
        scene.Message("GHZOutHint", new TypedObject().PutInt("order", command == GameCommands.GHZOutCard ? 0 : 1));
        if (command != GameCommands.GHZOutCard)
            scene.Message("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject()
                .PutInt("seat", 0).PutUtfStringArray("actions", ["peng", "chi"]).PutIntArray("cards", [3, 3]).PutUtfStringArray("chis", ["3,1,2"])));
        scene.Stage.Step();
        switch (command)
        {
            case GameCommands.GHZOutCard:
                foreach (var key in new[] { Key.Right, Key.Right, Key.Return }) scene.Stage.PressKey(key);
                break;
            case GameCommands.GHZPengCard:
                scene.Stage.Click(Board + "peng");
                break;
            default:
                scene.Stage.Click(Board + "chi");
                scene.Stage.Step();
                scene.Stage.Click("Canvas/main/Gho/chi/panel/selecting/3,1,2/press");
                break;
        }
        Assert.Single(scene.Sent(command));
    }

    [Theory]
    [InlineData(GameCommands.GHZOutCard)]
    [InlineData(GameCommands.GHZPengCard)]
    [InlineData(GameCommands.GHZChiCard)]
    public void A_move_refused_after_the_result_shows_no_hint_and_one_refused_in_the_next_round_does(string command)
    {
        scene.Enter(new RoomMessage { Round = 2, Hand = [1, 2, 3, 3, 9] });
        Move(command);

        scene.Message("GHZResult", new TypedObject().PutBool("small", true).PutInt("seat", 1));
        scene.Answer(command, DecisionScene.Refusal(LateReason));

        Assert.Null(scene.Hint);
        Assert.False(scene.Stage.Find("Canvas/main/Gho/outline").ActiveSelf);

        // The next round's refusals say why again.
        scene.Enter(new RoomMessage { Round = 3 });
        scene.Message("GHZSendCards", new TypedObject().PutIntArray("handcards", [1, 2, 3, 3, 9]));
        scene.Stage.Step(40);
        scene.Link.Sent.Clear();
        Move(command);
        scene.Answer(command, DecisionScene.Refusal("不能这样做"));
        Assert.Equal("不能这样做", scene.Hint);
    }
}
