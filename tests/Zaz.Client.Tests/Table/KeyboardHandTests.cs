/*
 * Drives the hand with key presses and checks the highlighted card, the GHZOutCard messages sent,
 * the hints and the columns left behind. KeyboardHand sits on the hand element and holds the
 * highlight in Current, which is null until an arrow key reaches it. A discard needs the local
 * turn, an unlocked column and no window in front, so each test sets these up before pressing
 * keys.
 */
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Net;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Tests.Table;

/// <summary>The hand by keyboard: the highlight's moves and Return's discard, with a drag's checks.</summary>
public sealed class KeyboardHandTests : IDisposable
{
    readonly TableScene scene = new();

    public void Dispose() => scene.Dispose();

    HeadlessStage Stage => scene.Stage;

    KeyboardHand Keys => scene.Hand.GetComponent<KeyboardHand>()!;

    /// <summary>
    /// Starts the local turn by default, since Return is refused without it; pass myTurn: false to
    /// test that refusal.
    /// </summary>
    void Deal(int[] hand, int[]? blacks = null, bool myTurn = true)
    {
        scene.Enter(new RoomMessage { Round = 2, Hand = [.. hand], Blacks = [.. blacks ?? []] });
        Stage.Step();
        if (myTurn) scene.MyTurn();
    }

    void Press(params Key[] keys)
    {
        foreach (var key in keys) Stage.PressKey(key);
    }

    [Fact]
    public void Arrows_move_the_highlight_across_columns_and_along_cards_and_stop_at_the_edges()
    {
        Deal([1, 2, 3, 9]);
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
        Assert.Null(Keys.Current);
        Assert.False(scene.Window.FindChild(KeyboardHand.FocusName)!.ActiveSelf);

        // The first arrow lights the first column's foot card; Up climbs the column and stops at its top.
        Press(Key.Right);
        Assert.Equal(1, Keys.Current!.card);
        Assert.True(scene.Window.FindChild(KeyboardHand.FocusName)!.ActiveSelf);
        // Two presses climb from the 1 to the 3, and the other two must do nothing, without
        // wrapping round to the foot.
        Press(Key.Up, Key.Up, Key.Up, Key.Up);
        Assert.Equal(3, Keys.Current!.card);
        // Across to a shorter column the highlight takes its top card; past the last column it stays.
        Press(Key.Right, Key.Right);
        Assert.Equal(9, Keys.Current!.card);
        // Two Downs reach the foot from any of the three slots, so the check does not depend on
        // the row in which Left arrives.
        Press(Key.Left, Key.Down, Key.Down);
        Assert.Equal(1, Keys.Current!.card);
    }

    [Fact]
    public void Return_discards_the_highlighted_card_as_a_drag_over_the_line_would()
    {
        Deal([1, 2, 3, 9]);

        // The first Right only lights the 1 at the foot of the first column; the second moves on
        // to the 9, which Return sends.
        Press(Key.Right, Key.Right, Key.Return);

        Assert.Equal(9, Assert.Single(scene.Sent(GameCommands.GHZOutCard)).GetInt("card"));
        // The 9 leaves the hand at once, without waiting for an answer, but its column remains as
        // an empty one. The discard line goes out as well, and that stops a second Return.
        Assert.Equal([[1, 2, 3], []], scene.Columns());
        Assert.False(scene.Window.FindChild("outline")!.ActiveSelf);
        // A second Return while the server has not answered sends nothing more.
        Press(Key.Return);
        Assert.Single(scene.Sent(GameCommands.GHZOutCard));
    }

    [Theory]
    [InlineData(false, KeyboardHand.NotYourTurnHint)]
    [InlineData(true, KeyboardHand.CannotPlayHint)]
    public void Return_refused_says_why_and_leaves_the_hand_as_it_was(bool myTurnInALockedColumn, string hint)
    {
        // The flag picks the reason for refusal: false deals without the turn, true gives the turn
        // but locks the column of the 9.
        Deal([1, 2, 3, 9], myTurn: myTurnInALockedColumn);
        if (myTurnInALockedColumn) scene.ColumnElement(1).Tag = HandColumns.LockedTag;

        Press(Key.Right, Key.Right, Key.Return);
        Stage.Step(30);

        Assert.Empty(scene.Sent(GameCommands.GHZOutCard));
        Assert.Equal(hint, scene.Stage.HintText());
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
    }

    [Fact]
    public void Behind_an_open_window_the_arrows_and_Return_leave_the_hand_alone()
    {
        Deal([1, 2, 3, 9]);
        scene.Stage.Windows().Window("setting");
        Stage.Step();

        Press(Key.Right, Key.Right, Key.Return);

        Assert.Null(Keys.Current);
        Assert.Empty(scene.Sent(GameCommands.GHZOutCard));
        Assert.Equal([[1, 2, 3], [9]], scene.Columns());
        // Closed, the window gives the keys back.
        Press(Key.Escape, Key.Right, Key.Return);
        Assert.Equal(1, Assert.Single(scene.Sent(GameCommands.GHZOutCard)).GetInt("card"));
    }

    [Fact]
    public void Escape_at_the_table_closes_the_front_window_and_leaves_the_table()
    {
        Deal([1, 2, 3, 9]);
        scene.Stage.Windows().Window("setting");
        Stage.Step();
        Assert.True(scene.Stage.Windows().IsAlive("setting"));

        Press(Key.Escape);

        Assert.False(scene.Stage.Windows().IsAlive("setting"));
        // Only the window in front takes the Escape; the table's own window, Gho, stays alive.
        Assert.True(scene.Stage.Windows().IsAlive("Gho"));
    }
}
