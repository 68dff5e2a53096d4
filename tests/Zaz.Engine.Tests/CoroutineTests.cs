/*
 * Drives coroutines on a headless stage and checks the exact frame in which each one resumes. The
 * nested Runner supplies the iterators and writes entries tagged with the frame count into Steps,
 * so a test compares one list for both order and timing. StartCoroutine runs an iterator up to its
 * first yield at once, which is why the first entries carry the frame before the next Step. Frames
 * last a fortieth of a second.
 */
using System.Collections;

namespace Zaz.Engine.Tests;

public class CoroutineTests
{
    readonly HeadlessStage stage = new();
    readonly Runner runner;

    public CoroutineTests() => runner = stage.CreateCanvas().AddComponent<Runner>();

    sealed class Runner : Behaviour
    {
        public List<string> Steps { get; } = new();
        public bool Flag;

        public IEnumerator Seconds(float s)
        {
            Steps.Add($"start@{Stage!.Time.FrameCount}");
            yield return new WaitForSeconds(s);
            Steps.Add($"resumed@{Stage!.Time.FrameCount}");
        }

        public IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                Steps.Add($"frame@{Stage!.Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            // Records Updated beside the frame, because the frame number alone cannot show whether
            // the resume came before or after Update.
            Steps.Add($"end@{Stage!.Time.FrameCount}:{Updated}");
        }

        public IEnumerator Until()
        {
            yield return new WaitUntil(() => Flag);
            Steps.Add($"until@{Stage!.Time.FrameCount}");
        }

        public IEnumerator Nested()
        {
            yield return Seconds(0.05f);
            Steps.Add("after nested");
        }

        public IEnumerator Throws()
        {
            // Yields once so that the exception is raised inside a later Step and not inside the
            // StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }

        public int Updated;
        protected override void Update() => Updated++;
    }

    [Theory]
    [InlineData(0.5f, 20)]
    [InlineData(1f, 40)]
    [InlineData(0.025f, 1)]
    public void A_wait_of_seconds_resumes_on_the_exact_frame(float seconds, int frame)
    {
        stage.Step();
        runner.Steps.Clear();
        runner.StartCoroutine(runner.Seconds(seconds));
        // At 40 frames a second 0.5 s is 20 frames, so a start at frame 1 resumes at 21. Two spare
        // frames let a late resume show up as a wrong number.
        stage.Step(frame + 2);
        Assert.Equal(new[] { "start@1", $"resumed@{1 + frame}" }, runner.Steps);
    }

    [Fact]
    public void Yielding_null_resumes_on_each_following_frame()
    {
        runner.StartCoroutine(runner.Frames());
        stage.Step(5);
        Assert.Equal(new[] { "frame@0", "frame@1", "frame@2" }, runner.Steps);
    }

    [Fact]
    public void End_of_frame_resumes_after_the_updates_of_the_same_frame()
    {
        stage.Step();
        runner.StartCoroutine(runner.EndOfFrame());
        stage.Step();
        // Both counts are 2 after the second Step; a resume ahead of Update would give "end@2:1".
        Assert.Equal(new[] { "end@2:2" }, runner.Steps);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_the_condition_holds_and_nested_sequences_run_first()
    {
        runner.StartCoroutine(runner.Until());
        runner.StartCoroutine(runner.Nested());
        stage.Step(3);
        runner.Flag = true;
        stage.Step();
        // The inner 0.05 s wait takes two frames, and the outer sequence continues in the same
        // frame that the inner one ends.
        Assert.Equal(new[] { "start@0", "resumed@2", "after nested", "until@4" }, runner.Steps);
    }

    [Fact]
    public void Sequences_stop_when_the_element_is_hidden_or_stopped_and_a_failure_is_logged()
    {
        var c = runner.StartCoroutine(runner.Frames());
        stage.Step();
        runner.Element.SetActive(false);
        stage.Step(3);
        // Hiding marks the coroutine done although its iterator still had a "frame@2" entry to
        // give.
        Assert.True(c.IsDone);
        Assert.Equal(new[] { "frame@0", "frame@1" }, runner.Steps);

        runner.Element.SetActive(true);
        var broken = runner.StartCoroutine(runner.Throws());
        stage.Step(2);
        Assert.True(broken.IsDone);
        Assert.Contains(stage.RecordingLog.Errors, e => e.Contains("sequence broke"));
    }
}
