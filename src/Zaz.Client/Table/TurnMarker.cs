using System.Globalization;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// The turn marker of one seat: shown while this seat is the one that must discard, with the seconds it has
/// been thinking. It only counts: the server decides what happens to a player who is away. While the room
/// votes on its end the table waits, and so does the count: it goes on from where it stood if the vote fails.
/// </summary>
public sealed class TurnMarker : Behaviour
{
    public const string SecondsName = "seconds";

    public Element? Turn;
    public Element? SecondsTag;
    public Text? Seconds;

    double turnBegan;
    double lastLook;
    bool marked;

    protected override void Awake()
    {
        Turn ??= Element.FindChild("turn");
        SecondsTag ??= Element.FindChild(SecondsName);
        Seconds ??= SecondsTag?.Find("Text")?.GetComponent<Text>();
    }

    protected override void FixedUpdate()
    {
        var room = this.TableState().Room;
        if (room == null || Turn == null) return;
        var mine = int.TryParse(Element.Name, out var seat) && seat == room.discardSeat;
        var now = Stage!.Time.UnscaledTimeAsDouble;
        if (mine && !marked) turnBegan = now;
        else if (mine && room.breakboard is { breaker: >= 0 }) turnBegan += now - lastLook;
        lastLook = now;
        marked = mine;
        if (Turn.ActiveSelf != mine) Turn.SetActive(mine);
        if (SecondsTag != null && SecondsTag.ActiveSelf != mine) SecondsTag.SetActive(mine);
        if (mine && Seconds != null) Seconds.Content = ((int)(now - turnBegan)).ToString(CultureInfo.InvariantCulture) + "秒";
    }
}
