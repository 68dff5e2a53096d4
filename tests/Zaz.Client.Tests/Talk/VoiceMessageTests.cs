/*
 * Follows a voice message both ways, with a microphone run by the stage's clock and an HTTP client
 * that answers from memory. Outgoing, pressing the talk button mutes the game and records; a long
 * enough hold then fetches a ticket, uploads a WAV file and, if that succeeds, announces it with a
 * type 3 interaction. Incoming, a type 3 message leads to a download, and finished downloads are
 * played in turn, each with a bubble at the sender's seat. The stage runs 40 steps a second, and
 * every wait here is counted in those steps.
 */
using System.Buffers.Binary;
using Zaz.Client.Platform;
using Zaz.Client.Shell;
using Zaz.Client.Talk;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Talk;

/// <summary>The talk button, the WAV file and its upload and announcement, and the others' messages played one after another.</summary>
public sealed class VoiceMessageTests
{
    /// <summary>
    /// The element path of the talk button. Letting go on it sends the message, while letting go
    /// elsewhere cancels it.
    /// </summary>
    const string Talk = "Canvas/main/Gho/talk";

    /// <summary>
    /// Null means that no hint window is alive; otherwise the texts of all its Text components are
    /// joined, so that a hint can be compared as one string.
    /// </summary>
    static string? HintText(Stage stage) =>
        Element.IsAlive(stage.Windows().HintWindow) ? string.Concat(stage.Windows().HintWindow!.GetComponentsInChildren<Text>().Select(t => t.Content)) : null;

    /// <summary>
    /// Gives -1 when there is no audio source. The tests expect 0 or 1, so a missing source fails
    /// them and cannot pass for a muted one.
    /// </summary>
    static float Volume(AudioSource? source) => source?.Volume ?? -1;

    /// <summary>
    /// At 40 steps a second 24 frames are exactly 0.6 s, which is not yet enough, and 25 frames are
    /// 0.625 s, which is.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void A_press_sends_only_when_held_longer_than_0_6_seconds(int frames, bool sent)
    {
        using var scene = new TalkScene();
        scene.Stage.PointerDown(Talk);
        // The game's sounds are silenced as soon as recording begins, and must be back at full
        // volume after the release whether or not the message was sent.
        Assert.Equal(0f, Volume(scene.Stage.Live<Core>()!.audioSource));
        scene.Stage.Step(frames - 1);
        scene.Stage.PointerUp(Talk);
        // The release, the upload ticket's round trip, the upload.
        scene.Stage.Step(3);

        Assert.Equal(1f, Volume(scene.Stage.Live<Core>()!.audioSource));
        // Even a press too short to send starts the microphone once and must end it once.
        Assert.Equal((1, 1), (scene.Microphone.Starts, scene.Microphone.Ends));
        Assert.Equal(sent ? 1 : 0, scene.Http.Posts.Count);
        Assert.Equal(sent ? 1 : 0, scene.Interactions().Count);
        // A press that is too short is dropped silently, unlike one that is cancelled by sliding
        // off the button.
        Assert.Null(HintText(scene.Stage));
        Assert.Equal(sent, scene.Bubbles().Count == 1);
    }

    [Fact]
    public void Holding_for_25_seconds_sends_one_message_of_about_18_seconds_by_itself()
    {
        using var scene = new TalkScene(mySeat: 1);
        scene.Stage.PointerDown(Talk);
        var pressed = scene.Stage.ManualClock.Now;
        // The button is never released here, so the upload must be set off by the length limit.
        // The 1000 steps allowed are 25 seconds.
        Assert.True(scene.Stage.StepUntil(() => scene.Http.Posts.Count == 1, 25 * 40));
        // 18 s, and the frames of the upload ticket's round trip.
        Assert.Equal(18.05, scene.Stage.ManualClock.Now - pressed, 0.05);
        scene.Stage.Step();
        // A value of -1 means that no recording is running.
        Assert.Equal(-1f, scene.Media.recordingSeconds);

        var (url, fields) = Assert.Single(scene.Http.Posts);
        // The ticket given by the game server is put into the upload address in escaped form.
        Assert.Equal(TalkScene.VoiceServer + "/upload.php?ticket=" + Uri.EscapeDataString(TalkScene.Ticket), url);
        var name = fields.Single(f => f.Name == "name").Text!;
        var file = fields.Single(f => f.Name == "post");
        Assert.Equal((name, "audio/x-wav"), (file.FileName, file.ContentType));
        // Digits for time and number, then r with room 123456 and i with the user id, which the
        // scene sets to 100001 plus the seat, so 100002 for seat 1.
        Assert.Matches(@"^[1-9]\d*r123456i100002\.wav$", name);
        // Offset 40 of the WAV header holds the size of the sample data in bytes, and each sample
        // takes two.
        var samples = BinaryPrimitives.ReadInt32LittleEndian(file.File.AsSpan(40)) / 2;
        // 18 s at 10000 samples a second make 180000. The 400 extra allow 0.04 s, less than two
        // steps, for the moment at which the recording stops.
        Assert.InRange(samples, 180000, 180000 + 400);
        // The size at offset 4 leaves out the eight bytes of the RIFF mark and of the size itself.
        Assert.Equal(file.File!.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.File.AsSpan(4)));

        var announced = Assert.Single(scene.Interactions());
        Assert.Equal((3, name, 0), (announced.GetInt("type"), announced.GetUtfString("content"), announced.GetInt("num")));
        // The recording's file in the data folder must be gone once it has been uploaded.
        Assert.Empty(Directory.GetFiles(scene.Folder));

        // The speaker hears his own message at once, with its bubble at his seat for as long as it lasts.
        var played = scene.Audio.Played.Last();
        // The speaker's own clip bears the name without ".wav", so TalkScene.Messages, which picks
        // clips by that ending, does not count it among the downloaded ones.
        Assert.Equal(name[..^4], played.Clip.Name);
        Assert.Equal(samples / 10000f, played.Clip.Length, 0.001f);
        var bubble = Assert.Single(scene.Bubbles());
        Assert.Equal(played.Clip.Length, bubble.tick, 0.05f);
        // The local seat sits at the right: its bubble opens leftwards from the head.
        Assert.Equal(TableTalk.RightBubble, bubble.Element.Name);
        Assert.Equal(scene.Table.Seat(1).Find("info/voice")!.WorldPosition, bubble.Element.WorldPosition);

        // Letting go after the message went sends nothing more.
        scene.Stage.Step(6 * 40);
        scene.Stage.PointerUp(Talk);
        scene.Stage.Step();
        Assert.Single(scene.Http.Posts);
        Assert.Equal(1f, Volume(scene.Stage.Live<Core>()!.audioSource));
    }

    [Fact]
    public void Sliding_off_the_button_cancels_with_a_hint_and_sends_nothing()
    {
        using var scene = new TalkScene();
        scene.Stage.PointerDown(Talk);
        // 80 steps are 2 seconds, well past the 0.6 s minimum, so only the place of the release
        // can keep this message from being sent.
        scene.Stage.Step(80);
        scene.Stage.PointerUp(new System.Numerics.Vector2(480, 300));
        scene.Stage.Step();
        Assert.Equal(TableTalk.CancelHint, HintText(scene.Stage));
        Assert.Empty(scene.Http.Posts);
        Assert.Empty(scene.Interactions());
        Assert.Equal(1f, Volume(scene.Stage.Live<Core>()!.audioSource));
        Assert.Equal(-1f, scene.Media.recordingSeconds);
    }

    [Fact]
    public void Without_a_microphone_the_button_records_and_sends_nothing_and_leaves_the_sounds_alone()
    {
        using var scene = new TalkScene(microphone: false);
        scene.Stage.PointerDown(Talk);
        // The sounds are muted only when a recording really starts, so without a microphone the
        // volume stays at 1 even while the button is held.
        Assert.Equal(1f, Volume(scene.Stage.Live<Core>()!.audioSource));
        scene.Stage.Step(80);
        scene.Stage.PointerUp(Talk);
        scene.Stage.Step(40);
        Assert.Empty(scene.Http.Posts);
        Assert.Empty(scene.Interactions());
        Assert.Null(HintText(scene.Stage));
        Assert.Empty(scene.Bubbles());
    }

    [Fact]
    public void A_failed_upload_is_not_announced_and_the_speaker_is_told()
    {
        using var scene = new TalkScene();
        scene.Http.UploadReply = HttpReply.Failed("HTTP 413", 413);
        scene.Stage.PointerDown(Talk);
        scene.Stage.Step(40);
        scene.Stage.PointerUp(Talk);
        scene.Stage.Step(3);
        Assert.Single(scene.Http.Posts);
        // The announcement must wait for a successful upload, or the other players would be told
        // to fetch a file the voice server does not have.
        Assert.Empty(scene.Interactions());
        Assert.Equal(VoiceMessages.UploadFailedHint, HintText(scene.Stage));
        // The local file is removed after a failed upload as well.
        Assert.Empty(Directory.GetFiles(scene.Folder));
    }

    [Fact]
    public void A_refused_announcement_shows_the_servers_reason()
    {
        using var scene = new TalkScene();
        // SendInteraction takes the server's reply to an announcement, so the test can hand it a
        // refusal directly.
        scene.Stage.Services.Find<VoiceMessages>()!.SendInteraction(new TypedObject().PutBool("success", false).PutUtfString("reason", "不能发送"));
        Assert.Equal("不能发送", HintText(scene.Stage));
        // The first hint has to be cleared, or the check for no hint after the success reply would
        // find the old one.
        scene.Stage.Windows().DismissHint();
        scene.Stage.Services.Find<VoiceMessages>()!.SendInteraction(new TypedObject().PutBool("success", true));
        Assert.Null(HintText(scene.Stage));
    }

    [Fact]
    public void The_table_closing_under_a_held_button_stops_the_microphone_and_gives_the_sounds_back()
    {
        using var scene = new TalkScene();
        scene.Stage.PointerDown(Talk);
        scene.Stage.Step(10);
        scene.Stage.Windows().Close("Gho");
        scene.Stage.Step();
        Assert.Equal(1f, Volume(scene.Stage.Live<Core>()!.audioSource));
        // ClockMicrophone counts an End only while a clip is being recorded, so 1 shows that the
        // running recording was stopped.
        Assert.Equal(1, scene.Microphone.Ends);
        Assert.Empty(scene.Http.Posts);
    }

    /// <summary>
    /// Day 3, hour 7, minute 0, second 5, millisecond 9 and number 123 are joined unpadded into
    /// 37059123, followed by r901 and i100007.
    /// </summary>
    [Fact]
    public void Message_names_are_the_day_time_and_a_number_then_room_and_user_without_leading_zeros() =>
        Assert.Equal("37059123r901i100007", VoiceMessages.MessageName(new DateTime(2026, 1, 3, 7, 0, 5, 9), 123, 901, 100007));

    [Fact]
    public void Two_messages_arriving_together_play_one_after_the_other_just_over_a_second_apart_each_with_its_bubble()
    {
        using var scene = new TalkScene();
        scene.Http.Serve("a.wav", TalkScene.Wav(2f));
        scene.Http.Serve("b.wav", TalkScene.Wav(3f));
        scene.Arrives(3, seat: 1, content: "a.wav");
        scene.Arrives(3, seat: 2, content: "b.wav");

        Assert.True(scene.Stage.StepUntil(() => scene.Bubbles().Count == 1, 10));
        var first = scene.Bubbles()[0];
        Assert.True(first.Element.GetChild(1)!.ActiveSelf);
        Assert.Equal(TableTalk.RightBubble, first.Element.Name);
        Assert.Equal(scene.Table.Seat(1).Find("info/voice")!.WorldPosition, first.Element.WorldPosition);
        var shown = scene.Stage.ManualClock.Now;
        Assert.True(scene.Stage.StepUntil(() => !first.Element.Alive, 200));
        // The bubble lasts as long as its clip, here 2 seconds, give or take two steps.
        Assert.Equal(2.0, scene.Stage.ManualClock.Now - shown, 2 / 40.0);

        Assert.True(scene.Stage.StepUntil(() => scene.Messages().Count == 2, 200));
        var (a, b) = (scene.Messages()[0], scene.Messages()[1]);
        Assert.Equal(("a.wav", "b.wav"), (a.Clip.Name, b.Clip.Name));
        // Start plus length is the end of the first message. The next one begins at least 1 s
        // after that and at most three steps later, so within 1.075 s.
        Assert.InRange(b.StartedAt - a.StartedAt - a.Clip.Length, 1.0, 1.0 + 3 / 40.0);
        // The second message was downloaded long before, but its bubble appears only when its own
        // turn to play comes.
        var second = Assert.Single(scene.Bubbles());
        Assert.Equal(TableTalk.LeftBubble, second.Element.Name);
        shown = scene.Stage.ManualClock.Now;
        Assert.True(scene.Stage.StepUntil(() => !second.Element.Alive, 200));
        Assert.Equal(3.0, scene.Stage.ManualClock.Now - shown, 2 / 40.0);
        Assert.Empty(scene.Bubbles());
    }

    /// <summary>
    /// The speaker has already heard the message when it was sent, so the server's announcement of
    /// it must not even cause a request.
    /// </summary>
    [Fact]
    public void An_announcement_for_the_local_seat_downloads_nothing_while_the_table_is_open()
    {
        using var scene = new TalkScene(mySeat: 2);
        scene.Http.Serve("mine.wav", TalkScene.Wav(1f));
        scene.Arrives(3, seat: 2, content: "mine.wav");
        scene.Stage.Step(10);
        Assert.Empty(scene.Http.Gets);
        Assert.Empty(scene.Messages());
    }

    [Fact]
    public void A_message_still_queued_when_the_table_closes_plays_without_a_bubble()
    {
        using var scene = new TalkScene();
        scene.Http.Serve("a.wav", TalkScene.Wav(1f));
        scene.Http.Serve("b.wav", TalkScene.Wav(1f));
        scene.Arrives(3, seat: 1, content: "a.wav");
        scene.Arrives(3, seat: 2, content: "b.wav");
        // Ten steps are enough for the first message to begin, while the second has to wait for it
        // to end and is still queued when the table closes.
        scene.Stage.Step(10);
        scene.Stage.Windows().ClearOpen("lobby");
        scene.Stage.StepUntil(() => scene.Messages().Count == 2, 200);
        Assert.Equal("b.wav", scene.Messages()[1].Clip.Name);
        // The table window is closed by now, so bubbles are looked for under every root of the
        // stage, inactive elements included.
        Assert.DoesNotContain(scene.Stage.Roots.SelectMany(r => r.GetComponentsInChildren<SpeechBubble>(includeInactive: true)), s => s.Element.Alive);
    }

    /// <summary>
    /// A null reply means that the file is not served at all, which MemoryHttp answers with a 404.
    /// The last row has a body that would play, so it is the status 500 that must rule it out.
    /// </summary>
    public static TheoryData<string, HttpReply?> BadDownloads => new()
    {
        { "missing", null },
        { "empty", new HttpReply(200, [], null) },
        { "not a wav file", new HttpReply(200, "<html>oops</html>"u8.ToArray(), null) },
        { "a wav file without samples", new HttpReply(200, TalkScene.Wav(0f), null) },
        { "a server error with a wav body", new HttpReply(500, TalkScene.Wav(1f), "HTTP 500") },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_download_that_brings_no_sound_is_dropped_without_a_hint(string what, HttpReply? reply)
    {
        using var scene = new TalkScene();
        if (reply != null) scene.Http.Files[TalkScene.VoiceServer + "/voice/x.wav"] = reply;
        scene.Arrives(3, seat: 1, content: "x.wav");
        // Two seconds are ample for a good message to have started, as the others here show their
        // bubble within ten steps.
        scene.Stage.Step(80);
        Assert.True(scene.Messages().Count == 0, what);
        Assert.Empty(scene.Bubbles());
        Assert.Null(HintText(scene.Stage));
    }

    [Fact]
    public void Downloads_queue_in_the_order_they_finish_and_a_name_stays_one_path_segment()
    {
        using var scene = new TalkScene();
        var slow = new TaskCompletionSource<HttpReply>();
        // A held address is answered only when the test completes the task, so the message
        // announced first finishes downloading last.
        scene.Http.Held[TalkScene.VoiceServer + "/voice/slow.wav"] = slow;
        scene.Http.Serve("fast.wav", TalkScene.Wav(0.5f));
        scene.Arrives(3, seat: 1, content: "slow.wav");
        scene.Arrives(3, seat: 2, content: "fast.wav");
        // The slashes in this name must be escaped so that it cannot lead out of the voice folder.
        // Nothing is served for it, so only two messages play.
        scene.Arrives(3, seat: 2, content: "../up/x.wav");
        scene.Stage.Step(5);
        slow.SetResult(new HttpReply(200, TalkScene.Wav(0.5f), null));
        scene.Stage.StepUntil(() => scene.Messages().Count == 2, 200);
        Assert.Equal(["fast.wav", "slow.wav"], scene.Messages().Select(p => p.Clip.Name));
        Assert.Contains(TalkScene.VoiceServer + "/voice/..%2Fup%2Fx.wav", scene.Http.Gets);
    }
}
