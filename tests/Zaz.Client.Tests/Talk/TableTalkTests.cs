/*
 * Plays server talk messages and panel clicks into a headless table and checks what appears at the
 * seats, what sound plays and what is sent back. TalkScene.Arrives stands for the server: type 0
 * is an emoji, 1 a chat line, 2 a quick phrase and 4 a thrown item, each with a seat. Time passes
 * only when the stage is stepped, at 40 steps a second, so durations are asserted as step counts
 * or clock differences. The panel tests go the other way: they open the chat window, click or
 * type, and read the commands recorded on the connection.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Talk;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Talk;

/// <summary>Emoji on the heads, chat lines and quick phrases in bubbles, thrown items, and the chat panel.</summary>
public sealed class TableTalkTests
{
    /// <summary>
    /// Joins the text of the whole hint window, or gives null when no hint is alive, so a null
    /// result means that no hint is showing.
    /// </summary>
    static string? HintText(Stage stage) =>
        Element.IsAlive(stage.Windows().HintWindow) ? string.Concat(stage.Windows().HintWindow!.GetComponentsInChildren<Text>().Select(t => t.Content)) : null;

    /// <summary>
    /// Each row pairs an emoji number with its number of passes. With four frames of five steps,
    /// emoji 3 with 6 passes lasts 6 * 4 * 5 = 120 steps, or 3 seconds.
    /// </summary>
    [Theory]
    [InlineData(3, 6)]
    [InlineData(7, 1)]
    [InlineData(0, 4)]
    [InlineData(2, 2)]
    [InlineData(8, 3)]
    public void An_emoji_plays_its_frames_an_eighth_of_a_second_each_as_many_times_as_it_asks(int anim, int passes)
    {
        using var scene = new TalkScene(frames: 4);
        scene.Arrives(0, seat: 1, num: anim);
        var smile = scene.Table.Seat(1).Find("info/head/headmask/smile")!;
        var frame = smile.GetChild(0)!;
        var shown = new List<string>();
        var frames = 0;
        // The longest row needs 120 steps, so the limit of 200 only stops an emoji that never
        // ends, and the count below then fails instead of the test hanging. The sprite is noted
        // before each step, which makes the first entry the frame shown right on arrival.
        while (frame.ActiveSelf && frames < 200)
        {
            shown.Add(frame.GetComponent<Image>()!.Sprite?.Name ?? "");
            scene.Stage.Step();
            frames++;
        }
        // 4 frames of 5 steps each per pass.
        Assert.Equal(passes * 4 * 5, frames);
        // For emoji 3 this expects smile3_0 five times, then smile3_1 five times and so on to
        // smile3_3, with the whole run repeated 6 times.
        Assert.Equal(Enumerable.Repeat(Enumerable.Range(0, 4).SelectMany(k => Enumerable.Repeat($"smile{anim}_{k}", 5)), passes).SelectMany(x => x), shown);
        Assert.False(smile.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void An_emoji_without_frames_ends_at_once_and_a_seat_without_an_element_shows_nothing()
    {
        // With zero frames the scene registers no Smile sprites, so the emoji has nothing to play
        // and its frame element must be inactive straight after arrival.
        using var scene = new TalkScene(frames: 0);
        scene.Arrives(0, seat: 2, num: 5);
        Assert.False(scene.Table.Seat(2).Find("info/head/headmask/smile/frame")!.ActiveSelf);
        // The room has three players, so seats 7 and -1 have no element to show anything at.
        scene.Arrives(1, seat: 7, content: "hello");
        scene.Arrives(2, seat: -1, num: 3);
        Assert.Empty(scene.Bubbles());
    }

    [Fact]
    public void Phrase_10_from_a_woman_shows_its_text_and_plays_her_voice_for_five_seconds()
    {
        using var scene = new TalkScene();
        // Seat 1 of the room is a woman (sex 2).
        Assert.Equal(2, scene.Table.Room.players[1].sex);
        scene.Arrives(2, seat: 1, num: 10);
        var bubble = Assert.Single(scene.Bubbles());
        Assert.Equal("快点啊，都等到我花都谢了。", scene.BubbleText(bubble));
        // Child 0 of a bubble holds the text. Child 1 is active on voice message bubbles and must
        // stay hidden for a phrase.
        Assert.False(bubble.Element.GetChild(1)!.ActiveSelf);
        Assert.Equal("voice10", scene.Audio.Played.Last().Clip.Name);
        // Both sexes have a clip named voice10, so the name alone would not show whose voice was
        // played; comparing the instance with the one under Voice/2 does.
        Assert.Same(scene.Stage.Resources.Load<AudioClip>("Voice/2/voice10"), scene.Audio.Played.Last().Clip);
        var shown = scene.Stage.ManualClock.Now;
        Assert.True(scene.Stage.StepUntil(() => !bubble.Element.Alive, 400));
        // The tolerance is two steps, 0.05 s, because the clock moves only in whole steps.
        Assert.Equal(5.0, scene.Stage.ManualClock.Now - shown, 2 / 40.0);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_phrase_number_outside_the_table_shows_nothing(int num)
    {
        using var scene = new TalkScene();
        // Sounds may already have been played by the time the table is open, so the count is
        // compared with the earlier one and not with zero.
        var before = scene.Audio.Played.Count;
        scene.Arrives(2, seat: 2, num: num);
        Assert.Empty(scene.Bubbles());
        Assert.Equal(before, scene.Audio.Played.Count);
    }

    /// <summary>
    /// The local player is at seat 0. Seats 0 and 1 use the right template and seat 2 the left one.
    /// </summary>
    [Theory]
    [InlineData(0, TableTalk.RightBubble)]
    [InlineData(1, TableTalk.RightBubble)]
    [InlineData(2, TableTalk.LeftBubble)]
    public void A_chat_line_stands_at_the_seat_for_five_seconds_opening_toward_the_table(int seat, string template)
    {
        using var scene = new TalkScene(mySeat: 0);
        scene.Arrives(1, seat, content: "你好 hello");
        var bubble = Assert.Single(scene.Bubbles());
        Assert.Equal(template, bubble.Element.Name);
        Assert.Equal("你好 hello", scene.BubbleText(bubble));
        var screen = scene.Window.WorldRect;
        Assert.True(bubble.Element.WorldRect.XMin >= screen.XMin - 0.5f && bubble.Element.WorldRect.XMax <= screen.XMax + 0.5f);
        // Not over the local hand, one's own words included.
        var covered = bubble.Element.WorldRect.Intersect(scene.Window.FindChild("MyCards")!.WorldRect);
        // Bubble and hand overlap only if the intersection has both width and height, so edges
        // that merely touch are accepted.
        Assert.False(covered.Width > 0 && covered.Height > 0, $"the bubble {bubble.Element.WorldRect} covers the hand");
        // Five seconds are 200 steps. After 199 the bubble must still stand and after 201 it must
        // be gone, which leaves the exact step of removal open.
        scene.Stage.Step(199);
        Assert.True(bubble.Element.Alive);
        scene.Stage.Step(2);
        Assert.False(bubble.Element.Alive);
    }

    [Fact]
    public void A_long_line_wraps_inside_a_bubble_that_grows_with_it()
    {
        using var scene = new TalkScene();
        scene.Arrives(1, 1, content: "短");
        // The two lines go to different seats because a second message at the same seat would
        // replace the first bubble, leaving nothing to compare.
        scene.Arrives(1, 2, content: new string('长', 40));
        var (small, large) = (scene.Bubbles()[0], scene.Bubbles()[1]);
        var text = large.Element.GetChild(0)!.GetComponent<Text>()!;
        Assert.True(text.Lines.Count > 1);
        Assert.True(large.Element.Size.X > small.Element.Size.X && large.Element.Size.Y > small.Element.Size.Y);
        Assert.True(text.Element.Width <= SpeechBubble.MaxTextWidth);
    }

    [Fact]
    public void A_new_message_at_a_seat_takes_the_place_of_the_bubble_still_shown_there()
    {
        using var scene = new TalkScene();
        scene.Arrives(1, 2, content: "一");
        scene.Arrives(1, 1, content: "二");
        scene.Arrives(2, 2, num: 4);
        scene.Stage.Step();
        // Sorting makes the check independent of the order of the bubbles in the window, so the
        // expected texts must be listed in sorted order too. The first line, from seat 2, has to
        // be missing.
        Assert.Equal(["二", SpeechBubble.voices[4]], scene.Bubbles().Select(scene.BubbleText).Order());
    }

    [Fact]
    public void A_thrown_item_bursts_at_the_target_at_once_and_its_flight_is_gone_a_second_later()
    {
        using var scene = new TalkScene();
        var items = scene.Window.FindChild("hudong")!;
        var target = scene.Table.Seat(2).Find("info/head")!.WorldPosition;
        var from = scene.Table.Seat(1).Find("info/head")!.WorldPosition;
        // Seat 1 throws item 2, and the content carries the target seat as text, here also 2.
        scene.Arrives(4, seat: 1, num: 2, content: "2");

        // The flying copy's name starts with "d" and the item number, the burst's with the number
        // alone. Single fails if a second active child matches, so other children with such names
        // must be inactive.
        var flying = items.Children.Single(c => c.Alive && c.ActiveSelf && c.Name.StartsWith("d2"));
        var burst = items.Children.Single(c => c.Alive && c.ActiveSelf && c.Name.StartsWith("2"));
        Assert.Equal(from, flying.WorldPosition);
        Assert.Equal(target, burst.WorldPosition);
        // After 20 steps, half a second, the item must have left the thrower; after 40 it must be
        // within one unit of the target, and two steps later it must be gone.
        scene.Stage.Step(20);
        Assert.True(Vector2.Distance(flying.WorldPosition, from) > 10);
        scene.Stage.Step(20);
        Assert.True(Vector2.Distance(flying.WorldPosition, target) < 1);
        scene.Stage.Step(2);
        Assert.False(flying.Alive);
        Assert.True(scene.Stage.StepUntil(() => !burst.Alive, 200));
        // The burst's sound played when it began.
        Assert.Contains("hudong2", scene.Audio.PlayedNames);
    }

    [Theory]
    [InlineData("9")]
    [InlineData("x")]
    public void A_thrown_item_without_a_seat_or_a_template_shows_nothing(string target)
    {
        using var scene = new TalkScene();
        var items = scene.Window.FindChild("hudong")!;
        var before = items.ChildCount;
        // Two different failures share one count: the first message has a real item but a target
        // that is no seat (9) or no number (x), the second a real seat but item 99, which has no
        // template.
        scene.Arrives(4, seat: 1, num: 1, content: target);
        scene.Arrives(4, seat: 1, num: 99, content: "2");
        Assert.Equal(before, items.ChildCount);
    }

    // ---- the chat panel ----

    static Element OpenPanel(TalkScene scene)
    {
        scene.Stage.Click("Canvas/main/Gho/chat");
        return scene.Stage.Find("Canvas/window/Interaction");
    }

    [Fact]
    public void The_panels_emoji_phrases_and_typed_line_each_send_their_kind_of_talk()
    {
        using var scene = new TalkScene();
        OpenPanel(scene);
        scene.Stage.Click("Canvas/window/Interaction/panel/smiles/3");
        // Phrase 10 lies below the list's view until the list is scrolled.
        scene.Stage.Scroll(scene.Stage.CentreOf("Canvas/window/Interaction/panel/phrases"), -20);
        scene.Stage.Click("Canvas/window/Interaction/panel/phrases/content/10");
        // Together with the click on the phrase, this press may give just one message, as the list
        // checked below has exactly one of type 2.
        scene.Stage.Click("Canvas/window/Interaction/panel/send");
        scene.Stage.Click("Canvas/window/Interaction/panel/chat");
        scene.Stage.Type("大家好");
        scene.Stage.Click("Canvas/window/Interaction/panel/send");

        var sent = scene.Interactions().Select(i => (i.GetInt("type"), i.GetInt("num"), i.GetUtfString("content"))).ToList();
        Assert.Equal([(0, 3, ""), (2, 10, ""), (1, 0, "大家好")], sent);
        // Commands from the client carry a positive father, unlike the messages Arrives builds,
        // which carry -1.
        Assert.All(scene.Interactions(), i => Assert.True(i.GetInt("father") > 0));
    }

    [Fact]
    public void A_refusal_keeps_the_panel_open_with_the_reason_and_a_success_shows_at_the_own_seat_and_closes_it()
    {
        using var scene = new TalkScene(mySeat: 1);
        var panel = OpenPanel(scene).GetComponent<ChatWindow>()!;
        panel.chat!.Text = "hi";
        // Send is given a server reply here, not a request. A refusal must leave the typed text in
        // place so that the player can try again.
        panel.Send(new TypedObject().PutBool("success", false).PutUtfString("reason", "说话太快了"));
        Assert.Equal("说话太快了", HintText(scene.Stage));
        Assert.True(panel.Element.Alive);
        Assert.Equal("hi", panel.chat.Text);

        // The success reply repeats type, content and seat, and the bubble is shown from it alone,
        // without a separate message arriving from the server.
        panel.Send(new TypedObject().PutBool("success", true).PutInt("type", 1).PutInt("num", 0).PutUtfString("content", "hi").PutInt("seat", 1));
        scene.Stage.Step();
        Assert.False(panel.Element.Alive);
        var bubble = Assert.Single(scene.Bubbles());
        Assert.Equal("hi", scene.BubbleText(bubble));
        Assert.Equal(scene.Table.Seat(1).Find("info/voice")!.WorldPosition.Y, bubble.Element.WorldPosition.Y, 0.5f);
    }

    [Fact]
    public void An_empty_line_sends_nothing_and_the_close_button_closes()
    {
        using var scene = new TalkScene();
        OpenPanel(scene);
        // Nothing has been typed or chosen, so no command may go out, and the panel must still be
        // open for the click on close.
        scene.Stage.Click("Canvas/window/Interaction/panel/send");
        Assert.Empty(scene.Interactions());
        scene.Stage.Click("Canvas/window/Interaction/panel/close");
        Assert.False(scene.Stage.Windows().IsAlive(ChatWindow.WindowName));
    }
}
