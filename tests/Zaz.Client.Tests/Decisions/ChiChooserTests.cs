/*
 * Drives the chi chooser through a headless client: a select message for seat 0 puts up the action
 * board, a click on its chi button swaps in the chooser, and a press on an entry sends GHZChiCard.
 * Each test gets its own scene, entered and cleared of sent commands by the constructor. Most
 * tests go through Offer and a click, while some call On on the chooser directly to open it
 * repeatedly or with odd options. A frame has to be stepped after each opening before the entries
 * are read, and assertions look at elements by path, picture name and world rectangle.
 */
using Zaz.Client.Decisions;
using Zaz.Client.Table;
using Zaz.Client.Table.Templates;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Tests.Table;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Decisions;

/// <summary>The chi chooser that the action board's chi button opens in its place.</summary>
public sealed class ChiChooserTests : IDisposable
{
    const string Board = "Canvas/main/Gho/action/actions/";
    const string Chooser = "Canvas/main/Gho/chi/panel/selecting/";

    readonly DecisionScene scene = new();

    public ChiChooserTests()
    {
        scene.Enter(new RoomMessage { Hand = [2, 3, 4, 5, 12, 14] });
        // Forgets what was sent while logging in and entering, so a test can assert that opening
        // the chooser sends nothing at all.
        scene.Link.Sent.Clear();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Each string is one option of comma-separated card codes. Both actions stand for card 4,
    /// which is the value the chi command must later carry as its card.
    /// </summary>
    void Offer(params string[] chis)
    {
        scene.Message("GHZSelectBoard", new TypedObject().PutObject("selectboard", new TypedObject()
            .PutInt("seat", 0).PutUtfStringArray("actions", ["hu", "chi"]).PutIntArray("cards", [4, 4]).PutUtfStringArray("chis", chis)));
        scene.Stage.Step();
    }

    Element Selecting => scene.Stage.Find("Canvas/main/Gho/chi/panel/selecting");

    /// <summary>
    /// An entry's element is named after the whole option text, so names double as paths for
    /// clicks. Filtering on Alive leaves out entries destroyed by an earlier opening.
    /// </summary>
    string[] Entries => [.. Selecting.Children.Where(c => c.Alive).Select(c => c.Name)];

    /// <summary>
    /// True needs both elements active along with all their ancestors; false only says that at
    /// least one of them is not.
    /// </summary>
    bool BoardShown => scene.Stage.Find("Canvas/main/Gho/action/actions").ActiveInHierarchy
        && scene.Stage.Find("Canvas/main/Gho/action/back").ActiveInHierarchy;

    [Fact]
    public void Chi_replaces_the_board_with_one_entry_per_option_showing_its_three_cards()
    {
        Offer("4,2,3", "4,3,5", "4,14,14");
        scene.Stage.Click(Board + "chi");
        scene.Stage.Step();

        Assert.Empty(scene.SentNames);
        Assert.False(BoardShown);
        Assert.True(scene.Stage.Find("Canvas/main/Gho/chi/panel").ActiveInHierarchy);
        Assert.Equal(["4,2,3", "4,3,5", "4,14,14", "cancel"], Entries);
        // The card images are children named 1 to 3. A missing picture becomes an empty string, so
        // it fails the comparison rather than shortening the list.
        string[] Faces(string entry) => [.. new[] { 1, 2, 3 }.Select(i => DecisionScene.Face(scene.Stage.Find(Chooser + entry + "/" + i)) ?? "")];
        // Each entry's cards in order, however the option lists them.
        Assert.Equal(["small2", "small3", "small4"], Faces("4,2,3"));
        Assert.Equal(["small3", "small4", "small5"], Faces("4,3,5"));
        Assert.Equal(["small4", "small14", "small14"], Faces("4,14,14"));
    }

    [Fact]
    public void Opening_twice_keeps_only_the_second_set_with_the_back_button_last()
    {
        Offer("4,2,3", "4,3,5");
        // Two entries first and then one: if the second opening only added to the first, Entries
        // would hold the old options too, or have cancel in the middle.
        scene.Stage.TableState().ChiChooser?.On(4, ["4,2,3", "4,3,5"]);
        scene.Stage.Step();
        scene.Stage.TableState().ChiChooser?.On(4, ["4,5,6"]);
        scene.Stage.Step();

        Assert.Equal(["4,5,6", "cancel"], Entries);
    }

    [Fact]
    public void An_option_of_more_than_three_codes_shows_three_and_sends_the_whole_text_with_the_chi_card()
    {
        Offer("4,2,3,4,12,14");
        scene.Stage.Click(Board + "chi");
        scene.Stage.Step();

        var entry = Chooser + "4,2,3,4,12,14/";
        Assert.Equal(["small2", "small3", "small4"], new[] { 1, 2, 3 }.Select(i => DecisionScene.Face(scene.Stage.Find(entry + i))));
        scene.Stage.Click(entry + "press");
        var sent = Assert.Single(scene.Sent("GHZChiCard"));
        // The server gets the option exactly as it offered it, all six codes in their order,
        // although only three cards were drawn.
        Assert.Equal("4,2,3,4,12,14", sent.GetUtfString("chi"));
        Assert.Equal(4, sent.GetInt("card"));
    }

    [Fact]
    public void After_a_refused_chi_going_back_shows_the_board_with_the_same_buttons()
    {
        Offer("4,2,3", "4,3,5");
        scene.Stage.Click(Board + "chi");
        scene.Stage.Step();
        scene.Stage.Click(Chooser + "4,3,5/press");
        scene.Answer("GHZChiCard", DecisionScene.Refusal("不能吃这张牌"));

        Assert.Equal("不能吃这张牌", scene.Hint);
        // The refusal leaves the chooser open with both options, so the player can pick another or
        // go back.
        Assert.Equal(["4,2,3", "4,3,5", "cancel"], Entries);

        scene.Stage.Click(Chooser + "cancel");
        scene.Stage.Step();
        Assert.True(BoardShown);
        Assert.False(scene.Stage.Find("Canvas/main/Gho/chi/panel").ActiveSelf);
        Assert.Equal(["hu", "chi", "cancel"], scene.Stage.Find("Canvas/main/Gho/action/actions").Children.Where(c => c.Alive).Select(c => c.Name));
        Assert.Equal(["cancel"], Entries);
    }

    [Fact]
    public void A_taken_chi_closes_the_chooser_and_the_claim_broadcast_clears_the_hidden_board()
    {
        Offer("4,2,3");
        scene.Stage.Click(Board + "chi");
        scene.Stage.Step();
        scene.Stage.Click(Chooser + "4,2,3/press");
        scene.Answer("GHZChiCard", DecisionScene.Ok());

        Assert.False(scene.Stage.Find("Canvas/main/Gho/chi/panel").ActiveSelf);
        // Accepting the chi does not bring the board back; its buttons go only when the GHZSelect
        // broadcast below arrives.
        Assert.False(BoardShown);

        scene.Message("GHZSelect", new TypedObject().PutInt("seat", 0).PutObject("hua", RoomMessage.Meld(31, 0, 4, 2, 3)));
        scene.Stage.Step();
        Assert.Equal(["cancel"], scene.Stage.Find("Canvas/main/Gho/action/actions").Children.Where(c => c.Alive).Select(c => c.Name));
        Assert.Empty(scene.Log.Errors);
    }

    /// <summary>
    /// One case shrinks from two options to one, the other grows from one to two, so a panel still
    /// sized for the previous opening would fail.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 2)]
    public void The_panel_holds_its_entries_and_one_or_two_leave_the_cards_a_chi_takes_in_sight(int first, int then)
    {
        string[] options = ["4,2,3", "4,3,5"];
        Offer(options);
        scene.Stage.TableState().ChiChooser?.On(4, options[..first]);
        scene.Stage.Step();
        scene.Stage.TableState().ChiChooser?.On(4, options[..then]);
        scene.Stage.Step();

        var panel = scene.Stage.Find("Canvas/main/Gho/chi/panel").WorldRect;
        var entries = Selecting.Children.Where(c => c.Alive).ToArray();
        // The extra one is the cancel entry, which must fit inside the panel as well.
        Assert.Equal(then + 1, entries.Length);
        foreach (var entry in entries)
            Assert.True(entry.WorldRect.Intersect(panel) == entry.WorldRect, entry.Name + " " + entry.WorldRect + " outside " + panel);
        // A chi takes the local seat's own draw or the discard of the seat before it (the left one).
        foreach (var seat in new[] { "0", "2" })
        {
            var card = ShownCardAt(scene.Stage.Find("Canvas/main/Gho/players/" + seat + "/out"));
            Assert.True(card.Intersect(panel).Width == 0, "seat " + seat + " " + card + " under " + panel);
        }
    }

    /// <summary>Where a shown card that landed on a seat's place stands.</summary>
    static Rect ShownCardAt(Element place)
    {
        // World units per layout unit: a place 100 wide in layout and 50 wide in the world gives
        // 0.5, and the card's size shrinks alike. This holds while SizeDelta.X is the place's full
        // width.
        var scale = place.WorldRect.Width / place.SizeDelta.X;
        var size = TableTemplate.ShownCard * scale;
        var at = place.WorldRect.Center;
        return new Rect(at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
    }

    [Fact]
    public void Options_that_are_not_numbers_show_card_backs_and_short_ones_fewer_cards()
    {
        scene.Stage.TableState().ChiChooser?.On(4, ["4,x", "", "4"]);
        scene.Stage.Step();

        // The unreadable code shows as small0 and stays behind the 4, so it is not sorted ahead as
        // a zero would be. With two codes the third image is switched off.
        Assert.Equal(["small4", "small0"], new[] { 1, 2 }.Select(i => DecisionScene.Face(scene.Stage.Find(Chooser + "4,x/" + i))));
        Assert.False(scene.Stage.Find(Chooser + "4,x/3").ActiveSelf);
        Assert.Equal(["4,x", "", "4", "cancel"], Entries);
        Assert.Empty(scene.Log.Errors);
    }
}
