/*
 * Tests the window that lists past rooms, the rounds of a room and the way into a replay. A
 * ReplayScene stands in for the server: a test opens the window, inspects the request in the sent
 * messages, feeds an answer back with Answer and then reads the rows on the stage. The usual path
 * is GHZRecord for the rooms, GHZDetail after a click on a room and GHZVideo after a click on a
 * round, each step using values kept from the one before. Refused answers are expected to show
 * their reason and leave the current list standing.
 */
using Zaz.Client.Replay;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Replay;

public sealed class RecordsWindowTests
{
    /// <summary>
    /// Builds a successful room list from parallel arrays, one entry per room. The round count is
    /// always 2, so tests should not draw conclusions from it.
    /// </summary>
    static TypedObject Rooms(string[] times, int[] rooms, int[] milis, string[] names, string[] scores) => new TypedObject()
        .PutBool("success", true).PutUtfStringArray("times", times).PutIntArray("rooms", rooms).PutIntArray("milis", milis)
        .PutIntArray("rounds", [.. rooms.Select(_ => 2)]).PutUtfStringArray("nicknames", names).PutUtfStringArray("scores", scores);

    static TypedObject OneRoom(string time = "2026-05-01 20:15:03.250", string names = "甲/乙/丙", string scores = "12/-4/-8") =>
        Rooms([time], [482913], [77], [names], [scores]);

    /// <summary>
    /// Builds the answer for a room with two rounds. It carries neither a room number nor a "mili",
    /// so whatever later asks for a replay has to remember those from the room that was opened.
    /// </summary>
    static TypedObject Rounds() => new TypedObject()
        .PutBool("success", true).PutUtfStringArray("times", ["2026-05-01 20:21:40.125", "2026-05-01 20:30:02.500"])
        .PutIntArray("rounds", [1, 2]).PutUtfStringArray("nicknames", ["甲/乙/丙", "甲/乙/丙"])
        .PutUtfStringArray("scores", ["6/-3/-3", "6/-1/-5"]).PutUtfStringArray("xis", ["15/0/0", "18/3/0"]);

    /// <summary>
    /// Reads one text from each player line of a row; the lines sit under the row's fifth child.
    /// The meaning of the index depends on the list: in a room row 1 is the score, in a round row 1
    /// is the 息数 text and 2 the score. Children that are no longer alive are left out.
    /// </summary>
    static string[] Lines(Element row, int child) =>
        [.. row.GetChild(4)!.Children.Where(c => c.Alive).Select(l => ReplayScene.TextOf(l.GetChild(child)))];

    /// <summary>
    /// Takes the nickname from the ScrollingName component of each line's first child, not from a
    /// text as Lines does.
    /// </summary>
    static string[] Names(Element row) =>
        [.. row.GetChild(4)!.Children.Where(c => c.Alive).Select(l => l.GetChild(0)!.GetComponent<ScrollingName>()!.nickname)];

    [Fact]
    public void Opening_asks_for_the_users_rooms_and_lists_them_with_the_time_cut_at_its_first_dot()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();

        // Opening alone must send exactly one request, and it carries the user's own id.
        var asked = Assert.Single(scene.Sent("GHZRecord"));
        Assert.Equal(ReplayScene.UserId, asked.GetLong("id"));

        scene.Answer("GHZRecord", OneRoom());
        var row = Assert.Single(scene.Rows());
        Assert.Equal("0", row.Name);
        Assert.Equal("zaz[482913]", ReplayScene.TextOf(row.GetChild(0)));
        Assert.Equal("2026-05-01 20:15:03", ReplayScene.TextOf(row.GetChild(2)));
        // A room row offers only the way to its rounds; the replay button belongs to round rows.
        // The two are never both shown in the rows tested here.
        Assert.True(row.FindChild("detail")!.ActiveSelf);
        Assert.False(row.FindChild("video")!.ActiveSelf);
        Assert.False(scene.Records.backbutton!.ActiveSelf);
        Assert.False(scene.Records.norecords!.ActiveSelf);

        // The request for the rounds carries the whole time text back.
        scene.Stage.Click(row.FindChild("detail")!.Path);
        var detail = Assert.Single(scene.Sent("GHZDetail"));
        // The label was cut to "20:15:03", but the request must hold the ".250" too: it sends the
        // received text and not the shown one.
        Assert.Equal((77, 482913, "2026-05-01 20:15:03.250"), (detail.GetInt("mili"), detail.GetInt("room"), detail.GetUtfString("time")));
    }

    [Fact]
    public void The_search_the_list_and_its_rows_keep_inside_the_panel_s_painted_frame_across_and_down()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", OneRoom());
        var panel = scene.Stage.Windows().Find(RecordsWindow.WindowName)!.FindChild("panel")!.WorldRect;
        // The frame is as wide as the dialogs' margin: 40 units.
        var (left, right) = (panel.XMin + 40, panel.XMax - 40);
        var row = Assert.Single(scene.Rows());

        // Collects the offenders as text with their edges, so a failure names each element and how
        // far it strays. Half a unit is allowed for rounding.
        var outside = new[] { "panel/search", "panel/find", "panel/back", "panel/list" }
            .Select(path => scene.Stage.Windows().Find(RecordsWindow.WindowName)!.Find(path)!)
            .Append(row).Append(row.FindChild("detail")!).Append(row.FindChild("players")!)
            .Where(e => e.WorldRect.XMin < left - 0.5f || e.WorldRect.XMax > right + 0.5f)
            .Select(e => $"{e.Name} {e.WorldRect.XMin}..{e.WorldRect.XMax} in {left}..{right}");

        Assert.Empty(outside);
        // Rows scrolled below are cut where the list ends: above the frame's lower edge.
        var list = scene.Stage.Windows().Find(RecordsWindow.WindowName)!.Find("panel/list")!.WorldRect;
        // The list's lower edge must lie no deeper than the 40 unit frame, and the next check does
        // the same for its upper edge; together they keep the list between the two borders.
        Assert.InRange(list.YMin, panel.YMin + 40 - 0.5f, panel.YMax - 40);
        Assert.InRange(list.YMax, panel.YMin + 40, panel.YMax - 40 + 0.5f);
        Assert.True(row.FindChild("players")!.WorldRect.XMax <= row.FindChild("detail")!.WorldRect.XMin, "the players run under the button");
    }

    /// <summary>
    /// Only the first dot counts: "20:15.1.2" gives "20:15". A text without a dot is shown whole,
    /// and an empty one stays empty.
    /// </summary>
    [Theory]
    [InlineData("2026-05-01 20:15:03.250", "2026-05-01 20:15:03")]
    [InlineData("2026-05-01 20:15:03", "2026-05-01 20:15:03")]
    [InlineData("20:15.1.2", "20:15")]
    [InlineData("", "")]
    public void The_time_shown_stops_before_the_first_dot(string time, string shown) => Assert.Equal(shown, RecordsWindow.ShownTime(time));

    /// <summary>
    /// The scores decide how many lines there are, not the names. Three names with two scores give
    /// two lines, and two names with three scores give a third line with an empty name. Empty
    /// scores give no line at all, although splitting an empty string on a slash would yield one
    /// empty piece.
    /// </summary>
    [Theory]
    [InlineData("甲/乙/丙", "12/-4/-8", new[] { "甲", "乙", "丙" }, new[] { "积分: 12", "积分: -4", "积分: -8" })]
    [InlineData("甲/乙/丙", "12/-4", new[] { "甲", "乙" }, new[] { "积分: 12", "积分: -4" })]
    [InlineData("甲/乙", "5/0/-5", new[] { "甲", "乙", "" }, new[] { "积分: 5", "积分: 0", "积分: -5" })]
    [InlineData("甲/乙/丙", "", new string[0], new string[0])]
    public void A_room_row_has_one_player_line_per_score_in_list_order(string names, string scores, string[] shownNames, string[] shownScores)
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", OneRoom(names: names, scores: scores));

        var row = Assert.Single(scene.Rows());
        Assert.Equal(shownNames, Names(row));
        Assert.Equal(shownScores, Lines(row, 1));
    }

    [Fact]
    public void An_empty_list_shows_the_notice_and_no_rows_and_keeps_the_back_button_hidden()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", Rooms([], [], [], [], []));

        Assert.Empty(scene.Rows());
        // Checked through the hierarchy, so the notice must be really visible and not merely
        // switched on under a hidden parent.
        Assert.True(scene.Records.norecords!.ActiveInHierarchy);
        Assert.False(scene.Records.backbutton!.ActiveSelf);
    }

    [Fact]
    public void A_refused_list_shows_the_notice_and_the_reason_and_empties_nothing()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        // Fills the list first, because the point is that a later refusal must not clear it. The
        // notice and the old row are therefore present at the same time.
        scene.Answer("GHZRecord", OneRoom());

        scene.Records.FindRecord("100009");
        scene.Answer("GHZRecord", new TypedObject().PutBool("success", false).PutUtfString("reason", "查询失败"));

        Assert.Equal("查询失败", scene.Hint);
        Assert.True(scene.Records.norecords!.ActiveSelf);
        Assert.Single(scene.Rows());
    }

    /// <summary>
    /// A null in the second column means that nothing may be sent. The twenty-digit number
    /// overflows a long and is dropped silently, while 9000000000001 exceeds 32 bits and must pass
    /// whole; the blanks around it are ignored.
    /// </summary>
    [Theory]
    [InlineData("10000a", null)]
    [InlineData("", null)]
    [InlineData("1.5", null)]
    [InlineData("99999999999999999999", null)]
    [InlineData("100009", 100009L)]
    [InlineData(" 9000000000001 ", 9000000000001L)]
    public void A_search_sends_only_a_whole_64_bit_number(string typed, long? sent)
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        // Opening the window has already sent a GHZRecord of its own, which would otherwise be
        // counted as the search.
        scene.Link.Sent.Clear();

        scene.Records.FindRecord(typed);

        var asked = scene.Sent("GHZRecord");
        if (sent is null) Assert.Empty(asked);
        else Assert.Equal(sent, Assert.Single(asked).GetLong("id"));
    }

    [Fact]
    public void The_search_button_passes_the_typed_number_and_the_field_keeps_no_letters()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Link.Sent.Clear();
        var window = scene.RecordsWindow!;

        // The click gives the field the focus before typing. The x is then refused by the field
        // itself, so "1000x09" arrives as 100009, whereas the same kind of text passed straight to
        // FindRecord would send nothing.
        scene.Stage.Click(window.Find("panel/search")!.Path);
        scene.Stage.Type("1000x09");
        scene.Stage.Click(window.Find("panel/find")!.Path);

        Assert.Equal(100009L, Assert.Single(scene.Sent("GHZRecord")).GetLong("id"));
    }

    [Fact]
    public void A_room_opens_its_rounds_and_back_shows_the_rooms_again_without_asking()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", Rooms(["2026-05-01 20:15:03.250", "2026-04-30 19:00:00.000"], [482913, 551234], [77, 78],
            ["甲/乙/丙", "丁/乙/丙"], ["12/-4/-8", "0/0/0"]));
        // The second row is clicked so that the request proves it uses the values of that row, 78
        // and 551234, and not those of the first.
        scene.Stage.Click(scene.Rows()[1].FindChild("detail")!.Path);
        Assert.Equal((78, 551234), (scene.Sent("GHZDetail")[0].GetInt("mili"), scene.Sent("GHZDetail")[0].GetInt("room")));

        scene.Answer("GHZDetail", Rounds());
        var rows = scene.Rows();
        Assert.Equal(["第1局", "第2局"], rows.Select(r => ReplayScene.TextOf(r.GetChild(0))));
        Assert.Equal("2026-05-01 20:21:40", ReplayScene.TextOf(rows[0].GetChild(2)));
        // The second round's texts "18/3/0" and "6/-1/-5" are split across the three player lines,
        // one value to each.
        Assert.Equal(["息数: 18", "息数: 3", "息数: 0"], Lines(rows[1], 1));
        Assert.Equal(["积分: 6", "积分: -1", "积分: -5"], Lines(rows[1], 2));
        Assert.All(rows, r => Assert.True(r.FindChild("video")!.ActiveSelf && !r.FindChild("detail")!.ActiveSelf));
        Assert.True(scene.Records.backbutton!.ActiveSelf);

        // Emptied just before going back, so any request made by the back button would be seen.
        // The rooms have to be drawn again from the list already received.
        scene.Link.Sent.Clear();
        scene.Stage.Click(scene.Records.backbutton!.Path);
        scene.Stage.Step();
        Assert.Equal(["zaz[482913]", "zaz[551234]"], scene.Rows().Select(r => ReplayScene.TextOf(r.GetChild(0))));
        Assert.False(scene.Records.backbutton!.ActiveSelf);
        Assert.Empty(scene.Link.Sent);
    }

    [Fact]
    public void A_refused_round_list_shows_the_reason_and_stays_on_the_rooms()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", OneRoom());
        scene.Stage.Click(scene.Rows()[0].FindChild("detail")!.Path);

        // The refusal comes after the click on a room, so the window must not have switched to the
        // rounds, or shown the back button, before a successful answer.
        scene.Answer("GHZDetail", new TypedObject().PutBool("success", false).PutUtfString("reason", "没有找到该记录"));

        Assert.Equal("没有找到该记录", scene.Hint);
        Assert.Equal("zaz[482913]", ReplayScene.TextOf(Assert.Single(scene.Rows()).GetChild(0)));
        Assert.False(scene.Records.backbutton!.ActiveSelf);
    }

    [Fact]
    public void A_round_asks_for_its_replay_which_opens_above_the_list_and_leaves_it_as_it_was()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        scene.Answer("GHZRecord", OneRoom());
        scene.Stage.Click(scene.Rows()[0].FindChild("detail")!.Path);
        scene.Answer("GHZDetail", Rounds());
        // Leaves a seat over from an earlier replay; the answer below has to replace it.
        scene.Stage.Session().ReplaySeat = 2;

        scene.Stage.Click(scene.Rows()[1].FindChild("video")!.Path);
        var asked = Assert.Single(scene.Sent("GHZVideo"));
        // The room number and 77 come from the room opened earlier, while the time, again uncut,
        // and round 2 come from the clicked row.
        Assert.Equal((77, 482913, "2026-05-01 20:30:02.500", 2),
            (asked.GetInt("mili"), asked.GetInt("room"), asked.GetUtfString("time"), asked.GetInt("round")));

        var music = scene.Stage.Services.Find<BackgroundMusic>()!;
        // The clips are named by index so that the last name played tells which track is on:
        // music1 for the lobby and music2 during a replay.
        music.clips = [.. Enumerable.Range(0, 3).Select(i => new AudioClip("music" + i, new float[100], 1, 100))];
        BackgroundMusic.Change(scene.Stage, BackgroundMusic.Lobby);
        // The user's id is second of the three, which is why the replay must start watching from
        // seat 1.
        var recording = new Recording { Ids = [100001, ReplayScene.UserId, 100003] }.Draw(0, 7).Build();
        scene.Answer("GHZVideo", new TypedObject().PutBool("success", true).PutObject("video", recording));
        Assert.Equal("music2", scene.Stage.RecordingAudio.PlayedNames.Last());

        // The order matters: the replay window lies above the records window, which stays open
        // beneath it and needs no new request when the replay closes.
        Assert.Equal(["battle", "GhoVideo"], scene.Shell.WindowsOn("window"));
        Assert.Same(recording, scene.Replay.recorded);
        Assert.Equal(482913, scene.Replay.recording!.room.id);
        // A new replay forgets the seat watched in the last one: this user sat at seat 1.
        Assert.Equal(1, scene.Stage.Session().ReplaySeat);

        scene.Stage.Click(scene.ReplayWindow!.FindChild("close")!.Path);
        scene.Stage.Step();
        Assert.Equal(["battle"], scene.Shell.WindowsOn("window"));
        // Back over the lobby, the lobby's music again.
        Assert.Equal("music1", scene.Stage.RecordingAudio.PlayedNames.Last());
        Assert.Equal(["第1局", "第2局"], scene.Rows().Select(r => ReplayScene.TextOf(r.GetChild(0))));
    }

    [Fact]
    public void A_refused_replay_shows_the_reason_and_opens_nothing()
    {
        using var scene = new ReplayScene();
        scene.OpenRecords();
        // Hands the refusal straight to the handler, with no list loaded and no round chosen, so
        // it must not depend on either.
        scene.Records.GetVideo(new TypedObject().PutBool("success", false).PutUtfString("reason", "没有找到该记录"));

        Assert.Equal("没有找到该记录", scene.Hint);
        Assert.Null(scene.ReplayWindow);
    }
}
