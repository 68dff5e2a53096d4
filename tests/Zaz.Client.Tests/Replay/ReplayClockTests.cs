/*
 * Steps a headless stage frame by frame and follows the replay's index, the position of the last
 * message played, which stands at -1 until the first one runs. The expected ranges put one second
 * at about 40 frames, so pauses can be checked as frame counts. PlayFrames notes when messages
 * play and Gaps turns those notes into pauses; the other tests step a fixed number of frames and
 * read the state. A replay has to be opened before Replay is read, because that property throws
 * without one.
 */
using Zaz.Client.Replay;
using Zaz.Client.Tests.Shell;

namespace Zaz.Client.Tests.Replay;

/// <summary>The playback clock on the manual clock: one message per frame within a run of one name, 1 s × speed between names.</summary>
public sealed class ReplayClockTests
{
    /// <summary>Steps frame by frame and notes, for each message replayed, the frame (counted from the opening) it played in.</summary>
    static List<int> PlayFrames(ReplayScene scene, int frames)
    {
        var played = new List<int>();
        // Counting starts from the message already reached, so a call in mid-replay notes just the
        // messages that play during its own frames.
        var last = scene.Replay.index;
        for (var f = 1; f <= frames; f++)
        {
            scene.Stage.Step();
            var index = scene.Replay.index;
            // A message passed gets its own entry even if the index moves by several in one frame;
            // two in the same frame would then show as a gap of 0.
            for (var i = last + 1; i <= index; i++) played.Add(f);
            last = index;
        }
        return played;
    }

    /// <summary>
    /// Pairs each frame with the next, so n messages give n - 1 gaps: [41, 82, 123, 164, 165, 206]
    /// becomes [41, 41, 41, 1, 41].
    /// </summary>
    static int[] Gaps(List<int> frames) => [.. frames.Zip(frames.Skip(1), (a, b) => b - a)];

    [Fact]
    public void At_the_default_speed_a_change_of_name_waits_a_second_and_a_run_of_one_name_plays_a_message_a_frame()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording()
            .Draw(0, 7).Board(0, ["peng"], [7]).Meld(0, 32, 7, 7, 7).OutHint(0).OutHint(0).Discard(0, 3).Build());

        // Five full pauses and one single-frame step come to about 206 frames, so 240 cover the
        // six messages.
        var frames = PlayFrames(scene, 240);

        Assert.Equal(6, frames.Count);
        // The first message a second after opening, then a second before each new name.
        Assert.InRange(frames[0], 40, 41);
        var gaps = Gaps(frames);
        // Gap 3 is left out because it lies between the two OutHint messages, the one pair of
        // neighbours with the same name.
        foreach (var i in new[] { 0, 1, 2, 4 }) Assert.InRange(gaps[i], 40, 41);
        Assert.Equal(1, gaps[3]);
    }

    [Fact]
    public void Two_speed_ups_make_the_pauses_0_4_s_and_disable_the_control_and_a_speed_down_gives_0_7_s_and_enables_it()
    {
        using var scene = new ReplayScene();
        var recording = new Recording();
        // Two names alternate through eight messages, so no neighbours share a name and every gap
        // is a full pause.
        for (var i = 0; i < 4; i++) recording.Draw(i % 3, 5 + i).OutHint(i % 3);
        scene.OpenReplay(recording.Build());
        scene.Stage.Step();
        var controls = scene.ReplayWindow!.Find("controls")!;

        // Speed multiplies the one-second pause, so speeding up lowers it by 0.3 a press: 1, 0.7,
        // 0.4.
        scene.Stage.Click(controls.Find("speedup")!.Path);
        scene.Stage.Click(controls.Find("speedup")!.Path);
        Assert.Equal(0.4f, scene.Replay.speed, 3);
        Assert.False(scene.Replay.fasterButton!.Interactable);
        Assert.True(scene.Replay.slowerButton!.Interactable);

        var fast = PlayFrames(scene, 80);
        // A minimum count is needed because the gap check below would pass on an empty list.
        Assert.True(fast.Count >= 3);
        Assert.All(Gaps(fast), gap => Assert.InRange(gap, 16, 17));

        scene.Stage.Click(controls.Find("speeddown")!.Path);
        Assert.Equal(0.7f, scene.Replay.speed, 3);
        Assert.True(scene.Replay.fasterButton!.Interactable);

        // PlayFrames starts a new list here, so the pause in which the speed changed is not
        // measured.
        var slower = PlayFrames(scene, 100);
        Assert.True(slower.Count >= 2);
        Assert.All(Gaps(slower), gap => Assert.InRange(gap, 28, 29));
    }

    [Theory]
    [InlineData(1, 1.3f, true)]
    [InlineData(2, 1.6f, false)]
    [InlineData(3, 1.6f, false)]
    public void Speed_downs_stop_at_1_6(int presses, float speed, bool stillUsable)
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(0, 1).Build());
        scene.Stage.Step();

        // Calls the method directly, past the disabled button, so the limit has to hold in
        // SpeedDown itself: 1, 1.3, 1.6, then 1.6 again.
        for (var i = 0; i < presses; i++) scene.Replay.SpeedDown();

        Assert.Equal(speed, scene.Replay.speed, 3);
        Assert.Equal(stillUsable, scene.Replay.slowerButton!.Interactable);
        Assert.True(scene.Replay.fasterButton!.Interactable);
    }

    [Fact]
    public void A_third_speed_up_called_by_name_stays_at_0_4()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(0, 1).Build());
        scene.Stage.Step();

        // Sending the name also goes past the disabled button: 1, 0.7, 0.4, then 0.4 again.
        for (var i = 0; i < 3; i++) scene.ReplayWindow!.SendMessage(nameof(ReplayWindow.SpeedUp));

        Assert.Equal(0.4f, scene.Replay.speed, 3);
    }

    [Fact]
    public void Pause_holds_the_clock_and_play_goes_on_from_where_it_was()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(0, 7).OutHint(0).Discard(0, 7).Build());
        // The first message plays at about frame 40 and the second is due at about 81, so frame 45
        // falls inside the second pause.
        scene.Stage.Step(45);
        Assert.Equal(0, scene.Replay.index);

        scene.Stage.Click(scene.ReplayWindow!.Find("controls/pause")!.Path);
        Assert.True(scene.Replay.playButton!.Element.ActiveSelf);
        Assert.False(scene.Replay.pauseButton!.Element.ActiveSelf);
        // With the clock running, 200 frames would be enough for both remaining messages.
        scene.Stage.Step(200);
        Assert.Equal(0, scene.Replay.index);

        scene.Stage.Click(scene.ReplayWindow!.Find("controls/play")!.Path);
        Assert.False(scene.Replay.playButton!.Element.ActiveSelf);
        // Covers the rest of the interrupted pause but not a further full one, so exactly one more
        // message plays.
        scene.Stage.Step(45);
        Assert.Equal(1, scene.Replay.index);
    }

    [Fact]
    public void The_header_is_written_in_the_first_frame_and_again_after_every_drawn_card()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(1, 7).Dead(1).Draw(2, 8).Build());
        var header = () => ReplayScene.TextOf(scene.ReplayWindow!.Find("desk/round"));

        scene.Stage.Step();
        Assert.Equal("房号 482913 第2局 剩余22张", header());
        scene.Stage.Step(43);
        Assert.Equal("房号 482913 第2局 剩余21张", header());
        // Now at frame 126: the dead card at about 82 leaves the count alone, and the second draw
        // at about 123 takes it from 21 to 20.
        scene.Stage.Step(82);
        Assert.Equal("房号 482913 第2局 剩余20张", header());
    }

    [Fact]
    public void After_the_last_message_further_frames_change_nothing()
    {
        using var scene = new ReplayScene();
        scene.OpenReplay(new Recording().Draw(1, 7).Meld(1, 32, 7, 7, 7).OutHint(1).Discard(1, 12).Build());
        // Four messages need about 164 frames; the remainder gives the last discard time to settle
        // before the first snapshot.
        scene.Stage.Step(200);
        var replay = scene.Replay;
        Assert.Equal(3, replay.index);
        // Reads the current state afresh on each call and flattens it to text, so two moments
        // compare by value. It includes untilNext, so a countdown still running after the last
        // message would show as a difference.
        string Snapshot() => string.Join("|", replay.index, replay.untilNext, replay.recording!.room.left, replay.recording.room.discardSeat,
            string.Join(",", replay.recording.PlayerCards.Select(h => string.Join(" ", h))),
            string.Join(",", scene.ReplayWindow!.Find("players")!.Children.Select(s => s.Find("word")!.ChildCount + "/" + s.Find("bad")!.ChildCount)),
            scene.ReplayWindow!.Find("temp")!.ChildCount);

        var before = Snapshot();
        scene.Stage.Step(400);

        Assert.Equal(before, Snapshot());
        Assert.Empty(scene.Log.Errors);
    }
}
