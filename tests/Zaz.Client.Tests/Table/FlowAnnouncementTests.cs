/*
 * Checks three small table components on bare elements built by hand: the word shown at a seat,
 * the zone that decides whether a dragged card counts as played, and the images that draw a card
 * from its number. Helpers assemble the element tree each component expects and attach the
 * component last. The zone tests share the stage's drag state: a filled Drag.Slot means a drag is
 * running, and the zone writes its verdict to Drag.OverDiscard. Times are counted in stepped
 * frames.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;

namespace Zaz.Client.Tests.Table;

/// <summary>Seat announcements, the discard zone and the self-drawing card images.</summary>
public sealed class FlowAnnouncementTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test of the played line swaps in a scene of another size; Dispose
    /// then closes whichever one is held.
    /// </summary>
    FlowScene scene = new();

    public void Dispose()
    {
        // The drag is set back to idle while the stage is still there to reach the state through.
        scene.Stage.TableState().Drag.Slot = null;
        scene.Stage.TableState().Drag.OverDiscard = false;
        scene.Dispose();
    }

    /// <summary>
    /// The backdrop is the image on the element itself and the word is the image on its first
    /// child. Both exist before the announcement is added, and Word reads child 0, so the order of
    /// children matters.
    /// </summary>
    SeatAnnouncement Say()
    {
        var say = new Element("say");
        say.SetParent(scene.Canvas);
        say.AddComponent<Image>();
        var word = new Element("word");
        word.SetParent(say);
        word.AddComponent<Image>();
        return say.AddComponent<SeatAnnouncement>();
    }

    static bool Backdrop(SeatAnnouncement say) => say.GetComponent<Image>()!.Enabled;

    static string? Word(SeatAnnouncement say) => FlowScene.Face(say.Element.GetChild(0)!);

    /// <summary>
    /// An ordinary word lasts 40 frames and meipai 80. A word without a picture of its own, such as
    /// gang or the empty string, falls back to the chi picture and its 40 frames.
    /// </summary>
    [Theory]
    [InlineData("chi", "say_chi", 40)]
    [InlineData("peng", "say_peng", 40)]
    [InlineData("wei", "say_wei", 40)]
    [InlineData("qing", "say_qing", 40)]
    [InlineData("piao", "say_piao", 40)]
    [InlineData("hu", "say_hu", 40)]
    [InlineData("meipai", "say_meipai", 80)]
    [InlineData("gang", "say_chi", 40)]
    [InlineData("", "say_chi", 40)]
    public void A_word_shows_its_picture_over_the_backdrop_for_its_time(string word, string picture, int frames)
    {
        var say = Say();
        scene.Stage.Step();
        Assert.False(say.Showing);
        Assert.False(Backdrop(say));

        say.say(word);
        Assert.True(say.Showing);
        Assert.True(Backdrop(say));
        Assert.Equal(picture, Word(say));
        scene.Stage.Step(frames - 1);
        Assert.True(say.Showing);
        scene.Stage.Step();
        Assert.False(say.Showing);
        Assert.False(Backdrop(say));
    }

    [Fact]
    public void A_second_word_within_the_first_s_time_replaces_it_and_gets_its_own_full_time()
    {
        var say = Say();
        scene.Stage.Step();
        say.say("chi");
        scene.Stage.Step(30);
        say.say("meipai");
        Assert.Equal("say_meipai", Word(say));
        // Past the end of the chi's second: still showing.
        scene.Stage.Step(79);
        Assert.True(say.Showing);
        scene.Stage.Step();
        Assert.False(say.Showing);
    }

    [Fact]
    public void The_say_dispatch_by_name_reaches_the_announcement()
    {
        var say = Say();
        scene.Stage.Step();
        // The handler is found by its method name, so renaming say would break the callers that
        // pass it as text.
        Assert.True(say.Element.SendMessage("say", "hu"));
        Assert.Equal("say_hu", Word(say));
    }

    Image Zone()
    {
        var zone = new Element("outcard");
        zone.SetParent(scene.Canvas);
        // The element is off while its parts are added, so the zone first becomes active with its
        // image already in place.
        zone.SetActive(false);
        var image = zone.AddComponent<Image>();
        zone.AddComponent<DiscardZone>();
        zone.SetActive(true);
        return image;
    }

    /// <summary>
    /// A bare HandCard in Drag.Slot is enough to count as a drag for the zone; no hand or card
    /// number is needed.
    /// </summary>
    void StartDrag()
    {
        var slot = new Element("slot");
        slot.SetParent(scene.Canvas);
        scene.Stage.TableState().Drag.Slot = slot.AddComponent<HandCard>();
    }

    /// <summary>
    /// The height is given as a share of the canvas, not of the window's pixels, so both window
    /// sizes must give the same answers. At exactly 0.48 the card is not yet played.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.47, false)]
    [InlineData(960, 540, 0.48, false)]
    [InlineData(960, 540, 0.49, true)]
    [InlineData(1920, 1080, 0.47, false)]
    [InlineData(1920, 1080, 0.48, false)]
    [InlineData(1920, 1080, 0.49, true)]
    public void A_dragged_card_counts_as_played_only_above_the_line(int width, int height, double share, bool played)
    {
        // The scene from the field initializer is closed before another is opened in its place.
        scene.Dispose();
        scene = new FlowScene(width, height);
        var zone = Zone();
        StartDrag();
        scene.Stage.PointerMove(new Vector2(480, (float)(share * Zaz.Engine.Stage.CanvasHeight)));
        Assert.Equal(played, scene.Stage.TableState().Drag.OverDiscard);
        Assert.Equal(played ? "outcard_on" : "outcard_off", zone.Sprite?.Name);
    }

    [Fact]
    public void The_zone_follows_the_pointer_only_during_a_drag_and_starts_off_each_time_it_shows()
    {
        var zone = Zone();
        scene.Stage.PointerMove(new Vector2(480, 500));
        Assert.False(scene.Stage.TableState().Drag.OverDiscard);
        Assert.Equal("outcard_off", zone.Sprite?.Name);

        StartDrag();
        scene.Stage.PointerMove(new Vector2(480, 500));
        Assert.True(scene.Stage.TableState().Drag.OverDiscard);
        scene.Stage.PointerMove(new Vector2(480, 100));
        Assert.False(scene.Stage.TableState().Drag.OverDiscard);
        scene.Stage.PointerMove(new Vector2(480, 500));

        // The drag is over (the card was played): the last word stands until the zone shows again.
        scene.Stage.TableState().Drag.Slot = null;
        scene.Stage.PointerMove(new Vector2(480, 100));
        // The pointer is back at 100, yet the verdict stays true: without a slot the zone ignores
        // the pointer, so the result of the drop can still be read afterwards.
        Assert.True(scene.Stage.TableState().Drag.OverDiscard);
        zone.Element.SetActive(false);
        zone.Element.SetActive(true);
        Assert.False(scene.Stage.TableState().Drag.OverDiscard);
        Assert.Equal("outcard_off", zone.Sprite?.Name);
    }

    /// <summary>
    /// Numbers that have no picture, here 27 and -3, draw picture 0 of the chosen set.
    /// </summary>
    [Theory]
    [InlineData(true, 14, "small14")]
    [InlineData(false, 14, "big14")]
    [InlineData(true, 0, "small0")]
    [InlineData(true, 27, "small0")]
    [InlineData(false, -3, "big0")]
    public void A_card_image_draws_its_code_from_the_set_it_is_told(bool small, int card, string picture)
    {
        var view = new Element("view");
        view.SetParent(scene.Canvas);
        // Kept off until both fields are set, so the face is never started with default values.
        view.SetActive(false);
        view.AddComponent<Image>();
        var component = view.AddComponent<CardFace>();
        component.smallCard = small;
        component.card = card;
        view.SetActive(true);
        scene.Stage.Step();
        Assert.Equal(picture, FlowScene.Face(view));
    }

    [Fact]
    public void A_dead_card_draws_its_small_face()
    {
        var bad = new Element("bad");
        bad.SetParent(scene.Canvas);
        // Starts with picture 0, so the check proves that DeadCard replaced the sprite, and that
        // it picks the small set without being told.
        bad.AddComponent<Image>().Sprite = scene.Stage.Live<Core>()!.PHZSmallCards[0];
        bad.AddComponent<DeadCard>().card = 19;
        scene.Stage.Step();
        Assert.Equal("small19", FlowScene.Face(bad));
    }
}
