using System.Globalization;
using Zaz.Client.Net;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Keys = Zaz.Protocol.Catalog.GameKeys;

namespace Zaz.Client.Replay;

/// <summary>
/// The records window: the rooms a user has played, then the rounds of one room, in one list, and the replay
/// of a round. Everything it shows comes from the server's answers.
/// </summary>
public sealed class RecordsWindow : Behaviour
{
    public const string WindowName = "battle";
    public const string RoomTitlePrefix = "zaz[";
    public const string ScorePrefix = "积分: ";
    public const string PointsPrefix = "息数: ";

    public RoomHistory? rooms;
    public RoomDetail? roomRounds;

    /// <summary>The list; child 0 is the hidden row template, rows follow it.</summary>
    public Element? layout;
    public Element? RoomPlayertemplate;
    public Element? Playertemplate;
    public Element? backbutton;
    public Element? norecords;

    /// <summary>The search field whose text <see cref="Search"/> passes on.</summary>
    public InputField? search;

    public int mili;
    public int room;
    public string time = "";

    protected override void Start()
    {
        this.Connection()?.SendRequest(GameCommands.GHZRecord, Element, GetRooms, Commands.Record(this.ClientSettings().User.id));
    }

    /// <summary>Lists the rooms of the user whose number is typed; anything but a whole number sends nothing.</summary>
    public void FindRecord(string pid)
    {
        if (!long.TryParse(pid?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        this.Connection()?.SendRequest(GameCommands.GHZRecord, Element, GetRooms, Commands.Record(id));
    }

    /// <summary>The search button: the field's text.</summary>
    public void Search() => FindRecord(search?.Text ?? "");

    public void GetRooms(TypedObject resp)
    {
        if (!resp.GetBool(Keys.Success))
        {
            norecords?.SetActive(true);
            this.Windows().Hint(resp.GetUtfString(Keys.Reason));
            return;
        }
        rooms = new RoomHistory(resp);
        norecords?.SetActive(rooms.rooms.Length == 0);
        SetRecords(rooms);
        backbutton?.SetActive(false);
    }

    /// <summary>The room level: one row per room with its players' totals.</summary>
    public void SetRecords(RoomHistory rooms)
    {
        ClearRows();
        if (layout?.GetChild(0) is not { } template) return;
        for (var i = 0; i < rooms.rooms.Length; i++)
        {
            var row = template.Clone(layout);
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            SetText(row.GetChild(0), RoomTitlePrefix + rooms.rooms[i] + "]");
            SetText(row.GetChild(2), ShownTime(At(rooms.times, i)));
            var names = Split(At(rooms.names, i));
            var scores = Split(At(rooms.scores, i));
            var lines = row.GetChild(4);
            for (var j = 0; j < scores.Length && lines != null && RoomPlayertemplate != null; j++)
            {
                var line = RoomPlayertemplate.Clone(lines);
                SetName(line, At(names, j));
                SetText(line.GetChild(1), ScorePrefix + scores[j]);
                line.SetActive(true);
            }
            row.SetActive(true);
        }
    }

    /// <summary>A room chosen: its rounds are asked for.</summary>
    public void GetDetail(Element obj)
    {
        if (rooms == null || !int.TryParse(obj.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= rooms.rooms.Length) return;
        mili = At(rooms.milis, i);
        room = rooms.rooms[i];
        time = At(rooms.times, i);
        this.Connection()?.SendRequest(GameCommands.GHZDetail, Element, GetDetail, Commands.Detail(mili, room, time));
    }

    public void GetDetail(TypedObject resp)
    {
        if (!resp.GetBool(Keys.Success))
        {
            this.Windows().Hint(resp.GetUtfString(Keys.Reason));
            return;
        }
        roomRounds = new RoomDetail(resp);
        norecords?.SetActive(roomRounds.rounds.Length == 0);
        SetDetail(roomRounds);
        backbutton?.SetActive(true);
    }

    /// <summary>The round level: one row per round with each player's points and score, and its replay button.</summary>
    public void SetDetail(RoomDetail roomRounds)
    {
        ClearRows();
        if (layout?.GetChild(0) is not { } template) return;
        for (var i = 0; i < roomRounds.rounds.Length; i++)
        {
            var row = template.Clone(layout);
            row.Name = i.ToString(CultureInfo.InvariantCulture);
            SetText(row.GetChild(0), "第" + roomRounds.rounds[i] + "局");
            SetText(row.GetChild(2), ShownTime(At(roomRounds.times, i)));
            var names = Split(At(roomRounds.names, i));
            var scores = Split(At(roomRounds.scores, i));
            var xis = Split(At(roomRounds.xis, i));
            var lines = row.GetChild(4);
            for (var j = 0; j < scores.Length && lines != null && Playertemplate != null; j++)
            {
                var line = Playertemplate.Clone(lines);
                SetName(line, At(names, j));
                SetText(line.GetChild(1), PointsPrefix + At(xis, j));
                SetText(line.GetChild(2), ScorePrefix + scores[j]);
                line.SetActive(true);
            }
            row.FindChild("detail")?.SetActive(false);
            row.FindChild("video")?.SetActive(true);
            row.SetActive(true);
        }
    }

    /// <summary>A round chosen: its replay is asked for.</summary>
    public void GetPlayBack(Element obj)
    {
        if (roomRounds == null || !int.TryParse(obj.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var i) || i >= roomRounds.rounds.Length) return;
        this.Connection()?.SendRequest(GameCommands.GHZVideo, Element, GetVideo, Commands.Video(mili, room, At(roomRounds.times, i), roomRounds.rounds[i]));
    }

    /// <summary>The replay arrived: it opens above this window, which stays as it is underneath.</summary>
    public void GetVideo(TypedObject video)
    {
        if (!video.GetBool(Keys.Success))
        {
            this.Windows().Hint(video.GetUtfString(Keys.Reason));
            return;
        }
        var recorded = video.GetObject(Keys.Video) ?? new TypedObject();
        var window = this.Windows().Window(ReplayWindow.WindowName);
        if (window?.GetComponent<ReplayWindow>() is not { } player) return;
        player.recorded = recorded;
        this.Session().ReplaySeat = -1;
        player.recording = new RoundRecording(recorded);
    }

    /// <summary>Back from the rounds to the rooms, as last received.</summary>
    public void Back()
    {
        if (rooms != null) SetRecords(rooms);
        norecords?.SetActive(rooms == null || rooms.rooms.Length == 0);
        backbutton?.SetActive(false);
    }

    public void Close() => Element.Destroy();

    // ---- helpers ----

    /// <summary>The time text up to its first "."; the whole text when it has none.</summary>
    public static string ShownTime(string time)
    {
        var dot = time.IndexOf('.');
        return dot < 0 ? time : time[..dot];
    }

    /// <summary>A "/"-joined list; an empty text is an empty list.</summary>
    static string[] Split(string joined) => joined.Length == 0 ? [] : joined.Split('/');

    static string At(string[] values, int i) => i < values.Length ? values[i] ?? "" : "";

    static int At(int[] values, int i) => i < values.Length ? values[i] : 0;

    void ClearRows()
    {
        if (layout == null) return;
        for (var i = layout.ChildCount - 1; i >= 1; i--) layout.GetChild(i)!.Destroy();
    }

    static void SetText(Element? element, string text)
    {
        if (element?.GetComponent<Text>() is { } label) label.Content = text;
    }

    static void SetName(Element line, string name)
    {
        if (line.GetChild(0)?.GetComponent<ScrollingName>() is { } nick) nick.nickname = name;
    }
}

/// <summary>A row of the records list: its two buttons hand the row itself to the window.</summary>
public sealed class RecordRow : Behaviour
{
    public void Detail() => Element.GetComponentInParent<RecordsWindow>()?.GetDetail(Element);

    public void Video() => Element.GetComponentInParent<RecordsWindow>()?.GetPlayBack(Element);
}
