/*
 * Checks the order and timing of behaviour callbacks on a headless stage: waking, starting,
 * hiding, destroying, failing, pausing, reloading and fixed steps. Elements with Probe components
 * are attached to a canvas, the stage is stepped by hand, and the journal the probes write into is
 * compared with an exact list. Small private behaviours act from inside Update, because what
 * happens in the middle of a frame can only be triggered there. xUnit builds a new instance of the
 * class for each test case, so stage, canvas and journal start fresh; only SceneStatics outlives a
 * test.
 */
namespace Zaz.Engine.Tests;

public class LifecycleTests
{
    readonly HeadlessStage stage = new();
    readonly Element canvas;
    readonly List<string> journal = new();

    public LifecycleTests() => canvas = stage.CreateCanvas();

    [Fact]
    public void A_behaviour_built_detached_wakes_enables_and_starts_in_order_when_attached()
    {
        var window = new Element("window");
        var a = window.AddComponent<Probe>();
        // The journal is handed over while the element is still detached, so Awake, which comes
        // with attaching, already writes to the shared list.
        a.Journal = journal;
        a.Label = "a";
        var child = new Element("child", window);
        var b = child.AddComponent<Probe>();
        b.Journal = journal;
        b.Label = "b";
        Assert.Empty(journal); // nothing runs off stage

        // Attaching runs the callbacks at once, before any frame: Awake and OnEnable of the
        // parent's probe, then the same pair for the child's.
        window.SetParent(canvas);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        journal.Clear();
        // The first frame runs both Starts before the first Update, so an Update can rely on every
        // Start in the window having run.
        stage.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
    }

    [Fact]
    public void Hiding_and_showing_disables_and_enables_without_waking_again()
    {
        var e = new Element("e");
        var p = e.AddComponent<Probe>();
        p.Journal = journal;
        e.SetParent(canvas);
        stage.Step();
        journal.Clear();
        // The probe sits on a child, so hiding the canvas must reach down the tree. The step while
        // hidden adds no Update, and showing again brings neither a second Awake nor a second
        // Start.
        canvas.SetActive(false);
        stage.Step();
        canvas.SetActive(true);
        stage.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable", "p.Update" }, journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy()
    {
        var e = new Element("e");
        var p = e.AddComponent<Probe>();
        p.Journal = journal;
        e.SetParent(canvas);
        var killer = canvas.AddComponent<DestroysInUpdate>();
        killer.Victim = e;
        stage.Step();
        Assert.True(e.IsDestroyed);
        Assert.Null(canvas.Find("e"));
        // Updates are filtered out, so the test doesn't depend on whether the victim still gets
        // its Update in the frame that destroys it.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnDestroy" }, journal.Where(j => j != "p.Update").ToArray());
        Assert.Equal(0, e.ChildCount);
        Assert.Null(e.Parent);
    }

    /// <summary>
    /// Destroys its victim from inside a frame and notes at once whether it still has a parent.
    /// Clearing Victim afterwards keeps the later frames from destroying it again.
    /// </summary>
    sealed class DestroysInUpdate : Behaviour
    {
        public Element? Victim;
        public bool StillInTreeDuringFrame;

        protected override void Update()
        {
            if (Victim == null) return;
            Victim.Destroy();
            StillInTreeDuringFrame = Victim.Parent != null;
            Victim = null;
        }
    }

    [Fact]
    public void A_destroyed_element_stays_in_its_parent_until_the_frame_ends()
    {
        var e = new Element("e", canvas);
        var killer = canvas.AddComponent<DestroysInUpdate>();
        killer.Victim = e;
        stage.Step();
        Assert.True(killer.StillInTreeDuringFrame);
        Assert.Empty(canvas.Children);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        canvas.AddComponent<FailsInUpdate>();
        var p = canvas.AddComponent<Probe>();
        p.Journal = journal;
        // Two frames give two log entries, so a behaviour that threw is called again in the next
        // frame rather than being switched off.
        stage.Step(2);
        Assert.Equal(2, journal.Count(j => j == "p.Update"));
        Assert.Equal(2, stage.RecordingLog.Errors.Count(e => e.Contains("update failed")));
    }

    sealed class FailsInUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Pause_and_resume_reach_every_live_behaviour_once_per_change()
    {
        var p = canvas.AddComponent<Probe>();
        p.Journal = journal;
        var hidden = new Element("hidden", canvas);
        var q = hidden.AddComponent<Probe>();
        q.Journal = journal;
        q.Label = "q";
        // The hidden element's probe had journal entries from being added and hidden, hence the
        // clear. After that q appears nowhere: a behaviour on an inactive element gets neither
        // pause nor quit, and the repeated SetPaused(true) adds nothing for p.
        hidden.SetActive(false);
        journal.Clear();
        stage.SetPaused(true);
        stage.SetPaused(true);
        stage.SetPaused(false);
        stage.Quit();
        Assert.Equal(new[] { "p.Pause(True)", "p.Pause(False)", "p.Quit" }, journal);
        Assert.True(stage.IsQuitting);
    }

    [Fact]
    public void Reloading_the_scene_rebuilds_the_tree_and_leaves_statics_alone()
    {
        int builds = 0;
        stage.LoadScene(s =>
        {
            builds++;
            var c = s.CreateCanvas("Canvas");
            var p = c.AddComponent<Probe>();
            p.Journal = journal;
            SceneStatics.Counter++;
        });
        var first = stage.Find("Canvas");
        // Set after the first build, so 42 at the end means exactly one more build ran and the
        // reload did not reset the static.
        SceneStatics.Counter = 41;
        journal.Clear();
        var reloader = first.AddComponent<ReloadsInUpdate>();
        stage.Step();
        var second = stage.Find("Canvas");
        Assert.Equal(2, builds);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(42, SceneStatics.Counter);
        Assert.Contains("p.OnDestroy", journal);
        Assert.Equal(new[] { "Canvas" }, stage.Roots.Where(r => !r.IsDestroyed).Select(r => r.Name));
    }

    static class SceneStatics
    {
        public static int Counter;
    }

    /// <summary>
    /// Asks for the reload from within the tree that is about to be replaced. The build callback
    /// does not add this component, so the new scene doesn't reload itself again.
    /// </summary>
    sealed class ReloadsInUpdate : Behaviour
    {
        protected override void Update() => Stage!.ReloadScene();
    }

    [Fact]
    public void Fixed_updates_run_at_forty_a_second_whatever_the_frame_length()
    {
        var counter = canvas.AddComponent<CountsFixed>();
        stage.Step(40);
        Assert.Equal(40, counter.Steps);
        // Forty fixed steps a second are 0.025 s apart, so one long frame of 0.1 s has to catch up
        // four of them: 40 + 4 = 44.
        stage.ManualClock.Advance(0.1);
        stage.Tick();
        Assert.Equal(44, counter.Steps);
    }

    sealed class CountsFixed : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }
}
