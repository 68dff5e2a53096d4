using System.Globalization;
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Table;

/// <summary>
/// "听牌": when the local hand is one card from winning, the cards it wins with and the xi of each, in the table's
/// lower left corner, beside the hand. Shown when the player turned the hint on, or in a room for learning; the server works the
/// cards out from this player's own hand.
/// </summary>
public sealed class WaitingHint : Behaviour
{
    public const string NodeName = "waiting";
    public const string SettingKey = "tinghint";
    public const string Caption = "听牌";
    public const float Width = 124;
    const float CaptionHeight = 28;
    const float CellWidth = 61;
    const float CellHeight = 36;
    const int Columns = 2;

    /// <summary>Whether this player wants the hint: his setting, or the room's being one for learning.</summary>
    public static bool Wanted(Settings? settings, Room? room) => room is { learning: true } || TurnedOn(settings);

    /// <summary>The player's own setting; off until he turns it on.</summary>
    public static bool TurnedOn(Settings? settings) =>
        settings is not null && settings.HasKey(SettingKey) && settings.GetInt(SettingKey) == 1;

    /// <summary>Redraws the open table's hint from <paramref name="room"/>.</summary>
    public static void Refresh(WindowRegistry windows, Room? room) =>
        windows.Find(TableWindow.WindowName)?.FindChild(NodeName)?.GetComponent<WaitingHint>()?.Show(room);

    public void Show(Room? room)
    {
        for (var i = Element.ChildCount - 1; i >= 0; i--) Element.GetChild(i)!.Destroy();
        var waiting = room?.waiting;
        var shown = waiting is { Cards.Length: > 0 } && Wanted(Stage?.Settings, room);
        if (GetComponent<Image>() is { } backdrop) backdrop.Enabled = shown;
        if (!shown) return;

        var rows = (waiting!.Cards.Length + Columns - 1) / Columns;
        Element.Size = new Vector2(Width, CaptionHeight + rows * CellHeight + 6);
        UiKit.Label(Element, "caption", Caption, 17, UiKit.Top, new(0, -CaptionHeight / 2 + 1), new(Width, CaptionHeight),
            TextAnchor.MiddleCenter, UiKit.Gold);
        for (var i = 0; i < waiting.Cards.Length; i++)
        {
            var (column, row) = (i % Columns, i / Columns);
            var cell = UiKit.Node(Element, "card" + i, UiKit.TopLeft,
                new(2 + column * CellWidth, -CaptionHeight - row * CellHeight), new(CellWidth, CellHeight), UiKit.TopLeft);
            var face = UiKit.Picture(cell, "face", null, UiKit.Left, new(3, 0), new(Templates.TableTemplate.SmallWidth, Templates.TableTemplate.SmallHeight), null, UiKit.Left);
            face.RaycastTarget = false;
            face.Sprite = CardFace.Picture(this.Live<Core>(), waiting.Cards[i], small: true);
            UiKit.Label(cell, "xi", waiting.Xis[i].ToString(CultureInfo.InvariantCulture) + "息", 14, UiKit.Left,
                new(30, 0), new(CellWidth - 30, CellHeight), TextAnchor.MiddleLeft, UiKit.Cream);
        }
    }
}
