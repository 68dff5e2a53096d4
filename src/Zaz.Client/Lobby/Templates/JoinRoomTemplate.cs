/*
 * Builds the join dialog in layers that share one place: the slot pictures, an empty row above
 * them for the entered digits, and a hidden digit picture to copy. The row, the picture and a
 * hidden label go to the JoinRoomWindow component, which also handles the keys. Digit keys call
 * Input with their number, and the delete key calls Del.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Lobby.Templates;

/// <summary>
/// Join by number: six digit slots, the location status and a keypad of digit keys with a delete key. The
/// entered digits are copies of a hidden digit picture laid out over the slots.
/// </summary>
public static class JoinRoomTemplate
{
    /// <summary>
    /// Used for the slot pictures, the digit template and the row width alike, so a change here
    /// keeps the three in step.
    /// </summary>
    static readonly Vector2 Slot = new(56, 66);
    const float SlotGap = 10;
    static readonly Vector2 KeySize = new(128, 58);
    const float KeyGap = 12;

    public static Element Build()
    {
        var window = UiKit.Dialog(JoinRoomWindow.WindowName, "加入房间", new(520, 500), out var panel);
        var keypad = window.AddComponent<JoinRoomWindow>();
        UiKit.CloseButton(panel, window, nameof(JoinRoomWindow.Close));

        // One gap fewer than there are slots: six slots give 6 * 56 + 5 * 10 = 386.
        var rowWidth = JoinRoomWindow.Digits * Slot.X + (JoinRoomWindow.Digits - 1) * SlotGap;
        var slots = UiKit.Node(panel, "slots", UiKit.Top, new(0, -72), new(rowWidth, Slot.Y));
        for (var i = 0; i < JoinRoomWindow.Digits; i++)
            UiKit.Picture(slots, "slot" + i, "pwd_slot", UiKit.Left, new(i * (Slot.X + SlotGap), 0), Slot).RaycastTarget = false;

        // Same anchor, position, size and spacing as the slots, filled from the left, so the first
        // digit lands on the first slot and the next ones follow. Moving one row means moving the
        // other.
        var lines = UiKit.Node(panel, "lines", UiKit.Top, new(0, -72), new(rowWidth, Slot.Y));
        var layout = lines.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = SlotGap;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        keypad.lines = lines;

        // It has no sprite yet and stays inactive, so a copy needs a sprite and has to be
        // activated before it shows.
        var digit = UiKit.Picture(panel, "numtemplate", null, UiKit.Top, new(0, -72), Slot);
        digit.PreserveAspect = true;
        digit.RaycastTarget = false;
        digit.Element.SetActive(false);
        keypad.numtemplate = digit.Element;

        // Never visible in this layout: the label is switched off and only handed to the window.
        var typed = UiKit.Label(panel, "InputNumber", "", 10, UiKit.Top, new(0, -72), new(10, 10));
        typed.Element.SetActive(false);
        keypad.InputNumber = typed;

        UiKit.Picture(panel, "pin", "icon_pin", UiKit.Top, new(-110, -160), new(22, 22)).RaycastTarget = false;
        keypad.loc = UiKit.Label(panel, "loc", "", 16, UiKit.Top, new(46, -158), new(290, 26), TextAnchor.MiddleLeft, LobbyKit.Muted);

        // Three columns and four rows with the gaps between them: 3 * 128 + 2 * 12 = 408 wide and
        // 4 * 58 + 3 * 12 = 268 high.
        var pad = UiKit.Node(panel, "keys", UiKit.Bottom, new(0, 26), new(3 * KeySize.X + 2 * KeyGap, 4 * KeySize.Y + 3 * KeyGap));
        for (var d = 1; d <= 9; d++)
        {
            // Counting from zero fills the rows left to right: 5 gives column 1, row 1 and so the
            // offset (140, -70). Rows go down, hence the minus sign.
            var column = (d - 1) % 3;
            var row = (d - 1) / 3;
            Key(pad, d, new(column * (KeySize.X + KeyGap), -row * (KeySize.Y + KeyGap)), KeySize, window);
        }
        // The fourth row, at -210. Zero spans two columns and their gap, 268 wide, and delete
        // takes the third column at 280.
        var last = -3 * (KeySize.Y + KeyGap);
        Key(pad, 0, new(0, last), new(2 * KeySize.X + KeyGap, KeySize.Y), window);
        LobbyKit.PictureKey(pad, "del", "pwd_del", UiKit.TopLeft, new(2 * (KeySize.X + KeyGap), last), KeySize, window, nameof(JoinRoomWindow.Del));
        return window;
    }

    static void Key(Element pad, int digit, Vector2 at, Vector2 size, Element window)
    {
        // The digit travels as the handler's argument, so one Input method serves all ten keys.
        // The caption drawn on top ignores the pointer, which leaves the press to the key.
        var key = LobbyKit.PictureKey(pad, "key" + digit, "pwd_keyface", UiKit.TopLeft, at, size, window, nameof(JoinRoomWindow.Input), digit);
        var caption = UiKit.Picture(key.Element, "caption", "pwd_key" + digit, UiKit.Center, new(0, 2), new(40, 44));
        caption.PreserveAspect = true;
        caption.RaycastTarget = false;
    }
}
