/*
 * Drives toggles, a slider, a scroll rect and an animation player through a headless stage, by
 * simulated pointer input and by setting values in code. A Receiver on the canvas or on the
 * animated element records handler calls as text such as Count:1, so a test can compare what was
 * called, with which argument and in which order. Layout numbers are chosen so that the expected
 * values can be worked out by hand.
 */
namespace Zaz.Engine.Tests;

public class ControlTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly Receiver receiver;

    public ControlTests()
    {
        canvas = stage.CreateCanvas();
        receiver = canvas.AddComponent<Receiver>();
    }

    /// <summary>
    /// Graphic and IsOn are set before the toggle joins its group; with a null group it stands
    /// alone.
    /// </summary>
    Toggle MakeToggle(string name, float x, ToggleGroup? group, bool on = false)
    {
        var e = Build.Box(canvas, name, x, 0, 40, 40);
        var check = Build.Box(e, "check", 5, 5, 30, 30);
        var t = e.AddComponent<Toggle>();
        t.Graphic = check.GetComponent<Image>();
        t.IsOn = on;
        t.Group = group;
        return t;
    }

    // Clicks on toggles a, b (in a group) → which are on afterwards, with and without switching off allowed.
    [Theory]
    [InlineData(false, "a", "a")]
    [InlineData(false, "a b", "b")]
    [InlineData(false, "a a", "a")]   // the last one on stays on
    [InlineData(true, "a a", "")]
    [InlineData(true, "a b b", "")]
    public void A_group_keeps_at_most_one_on(bool allowSwitchOff, string clicks, string on)
    {
        var group = canvas.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Dictionary<string, Toggle> { ["a"] = MakeToggle("a", 0, group), ["b"] = MakeToggle("b", 100, group) };
        // For "a b b" with switching off allowed: a goes on, b goes on and puts a off, then b goes
        // off, which leaves an empty string.
        foreach (var name in clicks.Split(' ')) stage.Click($"Canvas/{name}");
        Assert.Equal(on, string.Join(" ", toggles.Where(t => t.Value.IsOn).Select(t => t.Key)));
        foreach (var t in toggles.Values) Assert.Equal(t.IsOn, t.Graphic!.Enabled);
    }

    [Fact]
    public void A_toggle_reports_changes_by_name_and_not_when_set_quietly()
    {
        var t = MakeToggle("t", 0, null);
        t.OnValueChanged.Bind(canvas, nameof(Receiver.Count)); // bool → int converts
        t.IsOn = true;
        t.IsOn = true;
        // This does switch the toggle off, so the click turns it on and reports 1 again; had it
        // stayed on, the click would report 0. The second true above changes nothing and so
        // reports nothing.
        t.SetIsOnWithoutNotify(false);
        stage.Click("Canvas/t");
        Assert.Equal(new[] { "Count:1", "Count:1" }, receiver.Calls);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_and_moves_its_fill_and_handle()
    {
        var e = Build.Box(canvas, "slider", 100, 100, 200, 20);
        var fill = Build.Box(e, "fill", 0, 0, 0, 20);
        var area = Build.Box(e, "area", 0, 0, 200, 20, image: false);
        var handle = Build.Box(area, "handle", 0, 0, 10, 20);
        var slider = e.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.OnValueChanged.Bind(canvas, nameof(Receiver.Progress));
        stage.PointerDown(new Vector2(150, 110));           // a quarter along: 2.5 rounds to 2
        // (250 - 100) / 200 of the range 0 to 10 is 7.5. With 2.5 going to 2 and 7.5 to 8, halves
        // round to the even number.
        stage.PointerMove(new Vector2(250, 110));           // three quarters: 7.5 rounds to 8
        stage.PointerMove(new Vector2(400, 110));           // beyond the end
        stage.PointerUp();
        Assert.Equal(10, slider.Value);
        Assert.Equal(new[] { "Progress:2", "Progress:8", "Progress:10" }, receiver.Calls);
        slider.Value = 5;
        // Fill and handle are placed through their anchors, as a fraction of the range: (5 - 0) /
        // 10 = 0.5.
        Assert.Equal(0.5f, fill.AnchorMax.X);
        Assert.Equal(0.5f, handle.AnchorMin.X);
        // NaN is not kept as the value: it becomes 0, which is also the minimum here.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void A_scroll_rect_drags_and_wheels_its_content_within_its_ends()
    {
        var view = Build.Box(canvas, "view", 0, 0, 100, 100);
        view.AddComponent<RectMask>();
        // The content is 300 high in a view of 100, so its y runs from -200, where the top edges
        // meet, to 0, where the bottom edges meet. These ends are the normalized positions 1 and
        // 0.
        var content = Build.Box(view, "content", 0, -200, 100, 300);
        var item = Build.Box(content, "item", 0, 250, 100, 50);
        var clicks = item.AddComponent<ClickProbe>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        stage.Step();
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3); // at the top

        stage.Drag(new Vector2(50, 50), new Vector2(50, 110), steps: 3);
        Assert.Equal(0, clicks.Clicks);                        // a drag, not a click on the item
        Assert.Equal(-140, content.AnchoredPosition.Y, 3);
        // Without the limit, 450 more would bring the content from -140 to 310.
        stage.Drag(new Vector2(50, 50), new Vector2(50, 500), steps: 3);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);         // the bottom end
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        // Two wheel units move the content by 60, so one is worth 30.
        stage.Scroll(new Vector2(50, 50), 2);                   // towards the top
        Assert.Equal(-60, content.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(-200, content.AnchoredPosition.Y, 3);
        stage.Click(new Vector2(50, 75));
        Assert.Equal(1, clicks.Clicks);
    }

    [Fact]
    public void An_animation_plays_tracks_and_events_then_holds_its_last_frame()
    {
        var e = Build.Box(canvas, "anim", 0, 0, 10, 10);
        var dot = Build.Box(e, "dot", 0, 0, 5, 5);
        var events = e.AddComponent<Receiver>();
        var player = e.AddComponent<AnimationPlayer>();
        // The track path "dot" names a child, and the empty path means the player's own element.
        player.Add(new AnimationClip("pop", 0.5f)
            .AddTrack("dot", AnimatedProperty.Scale, new Keyframe(0, 0), new Keyframe(0.5f, 1))
            .AddTrack("", AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(0.25f, 0.5f))
            .AddEvent(0.25f, nameof(Receiver.Say), "half"));
        player.Add(new AnimationClip("spin", 1f, loop: true).AddTrack("", AnimatedProperty.Rotation, new Keyframe(0, 0), new Keyframe(1, 360)));
        Assert.False(player.Play("nothing"));
        Assert.True(player.Play("pop"));
        // Play applies the first keyframes at once, before any step.
        Assert.Equal(Vector2.Zero, dot.LocalScale);
        stage.Step(10);
        Assert.Equal(new[] { "Say:half" }, events.Calls);
        Assert.Equal(0.5f, e.GetComponent<Image>()!.Color.A, 3);
        stage.Step(10);
        Assert.False(player.IsPlaying);
        Assert.Equal(Vector2.One, dot.LocalScale);

        player.Play("spin");
        // A quarter turn is left after whole loops: with steps of 0.025, fifty make 1.25 loops, or
        // 450 degrees, which reads as 90. The looping clip is still playing, where "pop" stopped
        // at its end.
        stage.Step(50);
        Assert.True(player.IsPlayingNamed("spin"));
        Assert.Equal(90, e.LocalRotation, 2);
    }
}
