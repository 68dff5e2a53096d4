/*
 * Checks tweens by counting frames on a headless stage, where one step is 1/40 s, so a tween of 1
 * s takes 40 steps. The tests start a tween on the box or the canvas, step the stage to a chosen
 * frame, then read positions, scales, handler calls or the error log. xUnit builds a new instance
 * of the class for each test case, so stage, canvas and box start afresh, with the box at the
 * origin. The frame numbers hold only at that step length.
 */
namespace Zaz.Engine.Tests;

public class TweenTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly Element box;

    public TweenTests()
    {
        canvas = stage.CreateCanvas();
        box = Build.Box(canvas, "box", 0, 0, 10, 10, image: false);
    }

    // Halfway through the time, the share of the way covered.
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.QuadOut, 0.75)]
    [InlineData(Ease.QuadInOut, 0.5)]
    [InlineData(Ease.CubicInOut, 0.5)]
    [InlineData(Ease.QuadIn, 0.25)]
    [InlineData(Ease.Default, 0.96875)]
    public void Each_ease_at_the_midpoint(Ease ease, double expected)
    {
        // Twenty steps are half of the 1 s and the box starts at x = 0, so x is the eased share
        // times 100: QuadOut covers 1 - 0.5² = 0.75 and lands on 75, Default covers 1 - 1/32 =
        // 0.96875.
        Tween.MoveTo(box, new Vector2(100, 0), 1f, ease);
        stage.Step(20);
        Assert.Equal(expected * 100, box.WorldPosition.X, 3);
    }

    /// <summary>
    /// At 0.5 the in-out eases agree with Linear, so only other points tell them apart: 2 · 0.25² =
    /// 0.125 for the square, 4 · 0.25³ = 0.0625 for the cube, and 1 - 0.0625 = 0.9375 on its
    /// mirrored second half.
    /// </summary>
    [Theory]
    [InlineData(Ease.QuadInOut, 0.25, 0.125)]
    [InlineData(Ease.CubicInOut, 0.25, 0.0625)]
    [InlineData(Ease.CubicInOut, 0.75, 0.9375)]
    public void In_out_eases_off_the_midpoint(Ease ease, double t, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);

    [Fact]
    public void A_tween_of_one_and_a_half_seconds_ends_exactly_on_frame_60()
    {
        var receiver = canvas.AddComponent<Receiver>();
        var tween = Tween.MoveTo(box, new Vector2(300, 200), 1.5f, Ease.QuadOut).OnComplete(canvas, nameof(Receiver.Ping));
        // 1.5 s at 40 frames a second is 60 frames; stopping at 59 catches a tween that ends a
        // frame early through rounding.
        stage.Step(59);
        Assert.True(tween.IsRunning);
        Assert.Empty(receiver.Calls);
        Assert.NotEqual(new Vector2(300, 200), box.WorldPosition);
        stage.Step();
        Assert.False(tween.IsRunning);
        Assert.Equal(new[] { "Ping" }, receiver.Calls);
        // Compared without a tolerance: the last frame has to put the box on the target itself,
        // not on an eased value close to it.
        Assert.Equal(new Vector2(300, 200), box.WorldPosition);
        Assert.Equal(60, stage.Time.FrameCount);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_starts_counting_on_the_next()
    {
        var starter = box.AddComponent<StartsTweenOnFirstUpdate>();
        stage.Step(1); // the tween is made here
        stage.Step(40);
        Assert.Equal(1, starter.Completed);
        // Made on frame 1 and 40 frames long, it ends on 41; if the frame that made it counted
        // too, it would end on 40.
        Assert.Equal(41, starter.CompletedOnFrame);
    }

    sealed class StartsTweenOnFirstUpdate : Behaviour
    {
        bool started;
        public int Completed;
        public int CompletedOnFrame;

        protected override void Update()
        {
            // Without this guard a new tween would be started on every frame.
            if (started) return;
            started = true;
            Tween.LocalMoveTo(Element, Element.LocalPosition + new Vector2(10, 0), 1f)
                .OnComplete(() => { Completed++; CompletedOnFrame = Stage!.Time.FrameCount; });
        }
    }

    [Theory]
    [InlineData(120f, 60f, 20)]   // 60 units at 120 a second: half a second
    [InlineData(160f, 400f, 100)] // 400 units at 160: 2.5 s
    public void A_tween_at_a_speed_takes_distance_over_speed(float speed, float distance, int frames)
    {
        var tween = Tween.MoveAtSpeed(box, new Vector2(distance, 0), speed, Ease.QuadInOut);
        // One frame short of distance over speed the tween must still run, which pins the duration
        // to the frame.
        stage.Step(frames - 1);
        Assert.True(tween.IsRunning);
        stage.Step();
        Assert.False(tween.IsRunning);
        Assert.Equal(distance / speed, tween.Duration, 6);
        Assert.Equal(distance, box.WorldPosition.X, 4);
    }

    [Fact]
    public void A_delay_holds_the_element_still_then_runs_the_full_time()
    {
        var tween = Tween.ScaleTo(box, 2f, 1f, Ease.Linear).SetDelay(0.5);
        // The delay takes 20 frames and comes on top of the duration: halfway at frame 40, done at
        // frame 60.
        stage.Step(20);
        Assert.Equal(Vector2.One, box.LocalScale);
        stage.Step(20);
        Assert.Equal(1.5f, box.LocalScale.X, 4);
        stage.Step(20);
        Assert.False(tween.IsRunning);
        Assert.Equal(new Vector2(2, 2), box.LocalScale);
    }

    [Fact]
    public void Update_and_completion_handlers_by_name_get_the_number_and_the_argument()
    {
        var receiver = canvas.AddComponent<Receiver>();
        Tween.ValueTo(box, 1, 0, 0.1f, Ease.Linear)
            .OnUpdate(canvas, nameof(Receiver.Progress))
            .OnComplete(canvas, nameof(Receiver.Say), "landed");
        // 0.1 s is four frames, each a quarter of the way from 1 down to 0. The last frame reports
        // the end value before the completion handler runs.
        stage.Step(4);
        Assert.Equal(new[] { "Progress:0.75", "Progress:0.5", "Progress:0.25", "Progress:0", "Say:landed" }, receiver.Calls);
    }

    [Fact]
    public void A_missing_completion_handler_is_ignored()
    {
        var tween = Tween.MoveTo(box, new Vector2(5, 5), 0.05f).OnComplete(canvas, "NoSuchHandler");
        stage.Step(2);
        Assert.False(tween.IsRunning);
        Assert.Empty(stage.RecordingLog.Errors);
    }

    [Fact]
    public void A_destroyed_element_ends_its_tweens_silently()
    {
        var receiver = canvas.AddComponent<Receiver>();
        var tween = Tween.MoveTo(box, new Vector2(100, 0), 0.5f).OnComplete(canvas, nameof(Receiver.Ping));
        stage.Step(5);
        box.Destroy();
        // Well past the 20 frames the tween would have taken, so a completion that was merely late
        // would show up.
        stage.Step(40);
        Assert.False(tween.IsRunning);
        Assert.Empty(receiver.Calls);
        Assert.Empty(stage.RecordingLog.Errors);
        Assert.Equal(0, stage.RunningTweenCount);
    }

    [Fact]
    public void Stop_by_element_ends_its_tweens_where_they_are_without_completion()
    {
        int completed = 0;
        Tween.MoveTo(box, new Vector2(100, 0), 1f, Ease.Linear).OnComplete(() => completed++);
        Tween.ScaleTo(box, 3f, 1f).OnComplete(() => completed++);
        stage.Step(10);
        Assert.True(Tween.IsRunning(box));
        // Stopping by element ends both the movement and the scaling; neither may count as
        // completed.
        Tween.Stop(box);
        Assert.False(Tween.IsRunning(box));
        var stoppedAt = box.WorldPosition;
        stage.Step(40);
        Assert.Equal(0, completed);
        // Ten of 40 linear frames cover a quarter of the 100 units.
        Assert.Equal(25f, stoppedAt.X, 3);
        Assert.Equal(stoppedAt, box.WorldPosition);
    }

    [Fact]
    public void A_new_movement_replaces_the_running_one()
    {
        int first = 0;
        Tween.MoveTo(box, new Vector2(100, 0), 1f).OnComplete(() => first++);
        stage.Step(5);
        Tween.MoveTo(box, new Vector2(0, 50), 0.25f, Ease.Linear);
        // Long enough for the first tween to have ended too: were it still running, it would
        // complete and pull the box to (100, 0).
        stage.Step(60);
        Assert.Equal(0, first);
        Assert.Equal(new Vector2(0, 50), box.WorldPosition);
    }

    [Fact]
    public void A_hidden_element_pauses_its_tween_until_shown()
    {
        var tween = Tween.MoveTo(box, new Vector2(40, 0), 0.5f, Ease.Linear);
        stage.Step(10);
        box.SetActive(false);
        // Thirty hidden frames exceed the ten that remain, so the tween would be over if time
        // still counted for it.
        stage.Step(30);
        Assert.True(tween.IsRunning);
        box.SetActive(true);
        stage.Step(10);
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void A_failing_delegate_is_logged_and_the_frame_goes_on()
    {
        Tween.MoveTo(box, new Vector2(1, 1), 0.025f).OnComplete(() => throw new InvalidOperationException("nope"));
        // The other tween needs two frames and the failing one completes on the first, so it can
        // finish only if the exception stops neither that frame nor the next.
        var other = Tween.ScaleTo(canvas, 2f, 0.05f);
        stage.Step(2);
        Assert.Contains(stage.RecordingLog.Errors, e => e.Contains("nope"));
        Assert.False(other.IsRunning);
    }
}
