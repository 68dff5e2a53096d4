using System.Globalization;
using Zaz.Client.Decisions;
using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Table;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Lobby;

/// <summary>
/// Join by room number: a keypad of digit pictures. The sixth digit sends the request at once (there is no
/// enter key); digits typed on a keyboard count as key presses, Backspace as delete.
/// </summary>
public sealed class JoinRoomWindow : Behaviour
{
    public const string WindowName = "InputPassWord";
    public const int Digits = 6;
    public const string NoSuchRoomHint = "房间不存在";

    /// <summary>Digit pictures, indexed by the digit; the stage's "pwd_num0".."pwd_num9" unless given.</summary>
    public List<Sprite?> numbers = [];

    protected override void Awake()
    {
        if (numbers.Count == 0)
            for (var d = 0; d <= 9; d++) numbers.Add(this.Sprites().Get("pwd_num" + d));
    }

    /// <summary>The row with one picture per entered digit.</summary>
    public Element? lines;

    /// <summary>One entered digit; copied into <see cref="lines"/>.</summary>
    public Element? numtemplate;

    /// <summary>The digits entered so far, as characters.</summary>
    public Text? InputNumber;

    public Text? loc;

    /// <summary>Digits shown: the live children of the row.</summary>
    public int Count => lines == null ? 0 : lines.Children.Count(c => !c.IsDestroyed);

    string Entered => InputNumber?.Content ?? "";

    /// <summary>A keypad key with its digit.</summary>
    public void Input(int num)
    {
        if (num is < 0 or > 9 || lines == null || numtemplate == null || Count >= Digits) return;
        var digit = numtemplate.Clone(lines);
        digit.Name = Count.ToString(CultureInfo.InvariantCulture);
        if (digit.GetComponent<Image>() is { } picture) picture.Sprite = num < numbers.Count ? numbers[num] : null;
        digit.SetActive(true);
        if (InputNumber != null) InputNumber.Content = Entered + (char)('0' + num);
        if (Count == Digits) Enter();
    }

    public void Del()
    {
        if (lines == null || Count == 0) return;
        lines.Children.Last(c => !c.IsDestroyed).Destroy();
        if (InputNumber != null && Entered.Length > 0) InputNumber.Content = Entered[..^1];
    }

    /// <summary>Leading zeros drop out: "012345" asks for room 12345.</summary>
    void Enter()
    {
        if (!int.TryParse(Entered, NumberStyles.None, CultureInfo.InvariantCulture, out var no)) return;
        if (this.Connection()?.Link is null)
        {
            this.Windows().Hint(Core.NotConnectedHint);
            return;
        }
        var (x, y) = this.CurrentLocation();
        this.Connection()?.SendRequest(GameCommands.GHZEnterRoom, Element, GHZEnterRoom, Commands.EnterRoom(no, x, y));
    }

    /// <summary>
    /// The join reply: the table through the common room entry; or the reason, in the player's words for a
    /// number that names no room, and the digits cleared for the next number.
    /// </summary>
    public void GHZEnterRoom(TypedObject resp)
    {
        if (resp.GetBool(GameKeys.Success))
        {
            this.Live<MessageHandlers>()?.GHZEnterRoom(resp);
            return;
        }
        var reason = resp.GetUtfString(GameKeys.Reason);
        this.Windows().Hint(reason == RoundResultWindow.RoomGoneReason ? NoSuchRoomHint : reason);
        for (int left = Count; left > 0; left--) Del();
    }

    public void Close() => Element.Destroy();

    protected override void Update()
    {
        if (loc != null) loc.Content = this.Live<Location>()?.placeText ?? Location.GpsHint;
        if (this.Typing()) return;
        var input = Stage!.Input;
        for (var d = 0; d <= 9; d++)
            if (input.GetKeyDown(Key.Alpha0 + d)) Input(d);
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete)) Del();
    }
}
