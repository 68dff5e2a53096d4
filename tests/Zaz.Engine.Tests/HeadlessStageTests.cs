/*
 * Checks the headless stage itself: its clock, simulated keys, text and pointer, its error
 * messages, and the services it holds. Small behaviours placed on the stage record what they see,
 * and the tests compare those records. The input helpers move the stage on by themselves, so frame
 * numbers advance without a matching Step. Services belong to one stage and outlive a scene
 * reload, while the scene's elements are built anew.
 */
namespace Zaz.Engine.Tests;

public class HeadlessStageTests
{
    readonly HeadlessStage stage = new();

    sealed class KeyWatcher : Behaviour
    {
        public List<string> Seen { get; } = new();

        protected override void Update()
        {
            // Stage is set by the time Update runs, because the watcher sits on a canvas of that
            // stage.
            var input = Stage!.Input;
            if (input.GetKeyDown(Key.Space)) Seen.Add($"down@{Stage.Time.FrameCount}");
            if (input.GetKeyUp(Key.Space)) Seen.Add($"up@{Stage.Time.FrameCount}");
            if (input.InputString.Length > 0) Seen.Add($"text:{input.InputString}@{Stage.Time.FrameCount}");
        }
    }

    [Theory]
    [InlineData(1.5, 60)]
    [InlineData(0.01, 1)]
    [InlineData(2, 80)]
    [InlineData(0, 0)]
    public void Advance_runs_whole_frames_of_a_fortieth_of_a_second(double seconds, int frames)
    {
        stage.Advance(seconds);
        // 0.01 s is 0.4 of a frame and still runs one, while 0 s runs none; time then advances by
        // the whole frame, to 0.025 s.
        Assert.Equal(frames, stage.Time.FrameCount);
        Assert.Equal(frames / 40.0, stage.Time.TimeAsDouble, 9);
    }

    [Fact]
    public void A_pressed_key_is_down_for_one_frame_and_up_on_the_next_and_text_lasts_one_frame()
    {
        var watcher = stage.CreateCanvas().AddComponent<KeyWatcher>();
        stage.PressKey(Key.Space);
        stage.Type("房间");
        stage.Step();
        // PressKey has already run frame 1, so the release and the typed text both fall in frame
        // 2. The exact list also shows that neither is reported twice.
        Assert.Equal(new[] { "down@1", "up@2", "text:房间@2" }, watcher.Seen);
    }

    [Fact]
    public void Entering_a_child_keeps_the_parent_entered()
    {
        var canvas = stage.CreateCanvas();
        var journal = new List<string>();
        var panel = Build.Box(canvas, "panel", 0, 0, 200, 200);
        // Both probes write to one journal, which makes the order between the two elements
        // visible.
        panel.AddComponent<PointerProbe>().Journal = journal;
        var icon = Build.Box(panel, "icon", 0, 0, 50, 50);
        icon.AddComponent<PointerProbe>().Journal = journal;
        stage.PointerMove(new Vector2(150, 150));
        // This point lies in the icon and the panel alike, so the icon is entered with no exit
        // from the panel. Moving back gives an exit for the icon and no second enter for the
        // panel.
        stage.PointerMove(new Vector2(25, 25));
        stage.PointerMove(new Vector2(150, 150));
        stage.PointerMove(new Vector2(500, 500));
        Assert.Equal(new[] { "panel.enter", "icon.enter", "icon.exit", "panel.exit" }, journal);
    }

    [Fact]
    public void Find_explains_what_is_missing()
    {
        stage.CreateCanvas("Canvas");
        var noRoot = Assert.Throws<InvalidOperationException>(() => stage.Find("UI/main"));
        Assert.Contains("no root named 'UI'", noRoot.Message);
        // The message also has to name the roots that do exist.
        Assert.Contains("Canvas", noRoot.Message);
    }
}

public class StageServicesTests
{
    sealed class Counter
    {
        public int Count;
    }

    sealed class Bumper : Behaviour
    {
        protected override void Awake() => Stage!.Services.Get<Counter>().Count++;
    }

    static void Scene(Stage stage)
    {
        var root = new Element("root");
        // Added before the root joins the stage, yet Awake reads Stage, so Awake must wait for
        // AddRoot.
        root.AddComponent<Bumper>();
        stage.AddRoot(root);
    }

    [Fact]
    public void A_service_is_made_once_per_stage_kept_through_a_reload_and_never_shared()
    {
        var first = new HeadlessStage();
        var second = new HeadlessStage();
        first.LoadScene(Scene);
        second.LoadScene(Scene);
        first.Step();
        second.Step();
        first.ReloadScene();
        first.Step();

        // Awake runs once for the load and once for the reload on the same counter, giving 2. A
        // counter remade on reload would read 1.
        Assert.Equal(2, first.Services.Get<Counter>().Count);
        Assert.Equal(1, second.Services.Get<Counter>().Count);
        // Find does not create a service, unlike Get, so an untouched stage gives null.
        Assert.Null(new HeadlessStage().Services.Find<Counter>());
    }

    [Fact]
    public void A_registered_service_replaces_the_made_one()
    {
        var stage = new HeadlessStage();
        // Set comes before the first Get and returns the instance it was given; both lookups must
        // then yield that instance.
        var given = stage.Services.Set(new Counter { Count = 7 });

        Assert.Same(given, stage.Services.Get<Counter>());
        Assert.Same(given, stage.Services.Find<Counter>());
    }
}
