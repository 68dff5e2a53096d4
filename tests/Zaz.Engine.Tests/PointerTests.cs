/*
 * Checks which element receives presses, clicks and drags when elements overlap, nest, are clipped
 * or let the pointer through. Build.Box lays out elements at known coordinates, the stage is fed
 * pointer input, and the probes' journals or click counts show who was called and in what order.
 * Elements added later to the same parent lie in front, so the order of the Box calls matters in
 * the tests with overlapping boxes. Coordinates are canvas points with the origin at the bottom
 * left.
 */
namespace Zaz.Engine.Tests;

public class PointerTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly List<string> journal = new();

    public PointerTests() => canvas = stage.CreateCanvas();

    /// <summary>
    /// Points the probe at the shared journal. Entries carry the element's name, so one list shows
    /// the order across several elements.
    /// </summary>
    PointerProbe Probe(Element e)
    {
        var p = e.AddComponent<PointerProbe>();
        p.Journal = journal;
        return p;
    }

    [Fact]
    public void The_front_most_element_takes_the_press_and_click()
    {
        var back = Build.Box(canvas, "back", 0, 0, 200, 200);
        var front = Build.Box(canvas, "front", 50, 50, 100, 100);
        Probe(back);
        Probe(front);
        // The point (100, 100) lies in both boxes, as front covers 50 to 150 on both axes; (10,
        // 10) lies only in back. The pointer still rests on front after the first click, which is
        // why the second one begins with front.exit.
        stage.Click(new Vector2(100, 100));
        Assert.Equal(new[] { "front.enter", "front.down", "front.up", "front.click" }, journal);
        journal.Clear();
        stage.Click(new Vector2(10, 10));
        Assert.Equal(new[] { "front.exit", "back.enter", "back.down", "back.up", "back.click" }, journal);
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_each_click_once_in_order()
    {
        var left = Build.Box(canvas, "left", 0, 0, 100, 100);
        var right = Build.Box(canvas, "right", 200, 0, 100, 100);
        Probe(left);
        Probe(right);
        // Two taps between the same two frames, on different buttons: both click, the first first.
        stage.Input.SetMousePosition(new Vector2(50, 50));
        // The input has to be kept as a sequence until the step. If only the last state of the
        // frame were read, the button would look released throughout and both taps would be lost.
        stage.Input.SetMouseButton(0, true);
        stage.Input.SetMouseButton(0, false);
        stage.Input.SetMousePosition(new Vector2(250, 50));
        stage.Input.SetMouseButton(0, true);
        stage.Input.SetMouseButton(0, false);
        stage.Step();
        Assert.Equal(new[] { "left.enter", "left.down", "left.up", "left.click", "left.exit", "right.enter", "right.down", "right.up", "right.click" }, journal);
        Assert.False(stage.Input.GetMouseButton(0));
    }

    // Cases of what lies in front of a clickable button: whether the button still gets the click.
    public static TheoryData<string, bool> Covers => new()
    {
        { "image that takes the pointer", false },
        { "image with raycast off", true },
        { "group that lets the pointer through", true },
        { "hidden image", true },
        { "disabled image", true },
        { "filter passing this spot", true },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void What_lies_in_front_decides_whether_the_click_passes(string cover, bool buttonClicked)
    {
        var button = Build.Box(canvas, "button", 0, 0, 200, 200);
        var clicks = button.AddComponent<ClickProbe>();
        var front = Build.Box(canvas, "front", 0, 0, 200, 200);
        // The strings must match the names in Covers. A name without a case leaves the plain image
        // in front, and the first row, the image that takes the pointer, relies on that.
        switch (cover)
        {
            case "image with raycast off": front.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group that lets the pointer through": front.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "hidden image": front.SetActive(false); break;
            case "disabled image": front.GetComponent<Image>()!.Enabled = false; break;
            case "filter passing this spot": front.AddComponent<LeftHalfPassesThrough>(); break;
        }
        // With the box centred on x = 100, the filter turns down a hit at x = 50, so the click
        // falls through to the button. The other cases cover or uncover the whole box and don't
        // depend on the spot.
        stage.Click(new Vector2(50, 100)); // the left half
        Assert.Equal(buttonClicked ? 1 : 0, clicks.Clicks);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_covers_its_whole_subtree()
    {
        var button = Build.Box(canvas, "button", 0, 0, 200, 200);
        var clicks = button.AddComponent<ClickProbe>();
        // The overlay has no image of its own. What would block the click is the image on its
        // child, so the test only passes if the group's setting reaches down to descendants.
        var overlay = Build.Box(canvas, "overlay", 0, 0, 200, 200, image: false);
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Build.Box(overlay, "deep", 0, 0, 200, 200);
        stage.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks.Clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_ancestor_with_a_handler()
    {
        var card = Build.Box(canvas, "card", 0, 0, 100, 100);
        Probe(card);
        // The face takes the hit, having an image, but has no handler; the card behind it does.
        // Enter is reported for the card as well, although the pointer is on the face.
        Build.Box(card, "face", 10, 10, 50, 50);
        stage.Click(new Vector2(20, 20));
        Assert.Equal(new[] { "card.enter", "card.down", "card.up", "card.click" }, journal);
    }

    [Fact]
    public void A_mask_clips_hits_on_its_children()
    {
        var viewport = Build.Box(canvas, "viewport", 0, 0, 100, 100, image: false);
        viewport.AddComponent<RectMask>();
        // The content is 300 wide in a viewport of 100, so x = 200 is inside the content but
        // outside the mask. Only the click at x = 50 may count.
        var inside = Build.Box(viewport, "content", 0, 0, 300, 100);
        var clicks = inside.AddComponent<ClickProbe>();
        stage.Click(new Vector2(50, 50));
        stage.Click(new Vector2(200, 50));
        Assert.Equal(1, clicks.Clicks);
    }

    // Movement while pressed (two steps of half the distance): below the threshold the press still clicks,
    // from the threshold on a drag starts and no click follows.
    [Theory]
    [InlineData(4f, "down up click")]
    [InlineData(8f, "down begin drag up end")]
    [InlineData(30f, "down begin drag drag up end")]
    public void A_drag_starts_at_the_threshold_and_then_no_click_follows(float distance, string expected)
    {
        var card = Build.Box(canvas, "card", 0, 0, 200, 200);
        Probe(card);
        // For a distance of 8 the moves end 4 and 8 from the press: the first does nothing, the
        // second begins the drag and also sends a drag event. For 30 they end at 15 and 30, so the
        // first already begins it and a second drag event follows. The threshold thus lies above 4
        // and at most at 8.
        stage.Drag(new Vector2(100, 100), new Vector2(100 + distance, 100), steps: 2);
        Assert.Equal(expected, string.Join(" ", journal.Where(j => j != "card.enter").Select(j => j["card.".Length..])));
    }

    [Fact]
    public void Drag_events_go_to_the_drag_handler_in_order()
    {
        var card = Build.Box(canvas, "card", 0, 0, 200, 200);
        Probe(card);
        stage.PointerDown(new Vector2(100, 100));
        // Three units is below the threshold and leaves no entry. The move to 110 gives begin and
        // drag together, the one to 120 another drag, and on release up comes before end.
        stage.PointerMove(new Vector2(103, 100));
        stage.PointerMove(new Vector2(110, 100));
        stage.PointerMove(new Vector2(120, 100));
        stage.PointerUp(new Vector2(120, 100));
        Assert.Equal(new[] { "card.enter", "card.down", "card.begin", "card.drag", "card.drag", "card.up", "card.end" }, journal);
        Assert.False(stage.Pointer.Dragging);
    }

    [Fact]
    public void Release_away_from_the_pressed_element_does_not_click()
    {
        var a = Build.Box(canvas, "a", 0, 0, 100, 100);
        var b = Build.Box(canvas, "b", 200, 0, 100, 100);
        var aClicks = a.AddComponent<ClickProbe>();
        var bClicks = b.AddComponent<ClickProbe>();
        stage.PointerDown(new Vector2(50, 50));
        // The release lands on b, which never saw the press, so neither side gets a click: press
        // and release must belong to the same element.
        stage.PointerUp(new Vector2(250, 50));
        Assert.Equal(0, aClicks.Clicks);
        Assert.Equal(0, bClicks.Clicks);
    }

    [Fact]
    public void A_press_on_a_drag_handler_that_moves_away_ends_up_on_the_press_target()
    {
        // A button inside a draggable panel: dragging the panel lets the button go without a click.
        var panel = Build.Box(canvas, "panel", 0, 0, 300, 300);
        Probe(panel);
        var button = Build.Box(panel, "button", 0, 0, 100, 100);
        var b = button.AddComponent<PressProbe>();
        // At x = 60 the pointer is still inside the button, so the missing click comes from the
        // panel's drag and not from leaving the button. The button handles no drag events, which
        // is why the drag goes to the panel while the release still reaches the button.
        stage.Drag(new Vector2(50, 50), new Vector2(60, 50), steps: 1);
        Assert.Equal(new[] { "down", "up" }, b.Journal);
        Assert.Contains("panel.begin", journal);
        Assert.Contains("panel.end", journal);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_others_still_run()
    {
        var a = Build.Box(canvas, "a", 0, 0, 100, 100);
        // The thrower is added before the click probe on the same element, so its exception must
        // be caught per handler for the second one to be reached.
        a.AddComponent<Thrower>();
        var clicks = a.AddComponent<ClickProbe>();
        stage.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks.Clicks);
        Assert.Contains(stage.RecordingLog.Errors, e => e.Contains("thrown on click"));
    }

    /// <summary>
    /// Keeps a journal of its own, so the button's events can be compared exactly without the
    /// panel's entries in between.
    /// </summary>
    sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Journal { get; } = new();
        public void OnPointerDown(PointerEventData e) => Journal.Add("down");
        public void OnPointerUp(PointerEventData e) => Journal.Add("up");
        public void OnPointerClick(PointerEventData e) => Journal.Add("click");
    }

    sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("thrown on click");
    }

    [Fact]
    public void Button_clicks_call_their_bound_handler_by_name()
    {
        var target = canvas.AddComponent<Receiver>();
        var go = Build.Box(canvas, "go", 100, 100, 80, 40);
        // The method is looked up by name on the canvas, where the Receiver sits, and the last
        // argument is passed as its text.
        go.AddComponent<Button>().Bind(canvas, nameof(Receiver.Say), "go");
        stage.Click("Canvas/go");
        Assert.Equal(new[] { "Say:go" }, target.Calls);
    }

    [Fact]
    public void Clicking_a_covered_or_missing_element_by_path_explains_itself()
    {
        Build.Box(canvas, "go", 0, 0, 100, 100);
        Build.Box(canvas, "cover", 0, 0, 100, 100);
        // The cover has the same rectangle and was added later, so it would take the click.
        // Clicking by path throws and names the element in the way, instead of quietly clicking
        // the wrong one.
        var covered = Assert.Throws<InvalidOperationException>(() => stage.Click("Canvas/go"));
        Assert.Contains("Canvas/cover", covered.Message);
        // The message names the last element that was found and the first segment that was not, so
        // a long path shows where it broke off.
        var missing = Assert.Throws<InvalidOperationException>(() => stage.Click("Canvas/login/go"));
        Assert.Contains("'Canvas' has no child 'login'", missing.Message);
    }
}
