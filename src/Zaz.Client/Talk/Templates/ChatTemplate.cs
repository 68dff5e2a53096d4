/*
 * Builds the chat panel's element tree in code, with a ChatWindow on the window element as the
 * target of its buttons. Each button is bound to that window by method name, and emoji and phrase
 * buttons also carry their number as the argument. Build makes the dialog first, then fills its
 * panel with the two blocks and the typing line, whose field it hands to the controller.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk.Templates;

/// <summary>
/// The chat panel "Interaction": a grid of emoji on the left, the quick phrases in a scrolling list on the
/// right, and a line to type with its send button along the bottom.
/// </summary>
public static class ChatTemplate
{
    /// <summary>
    /// Emoji numbers run from 0 to 11; the same number names the icon, is sent by SendSmile and
    /// picks the frames folder in EmojiPlayer.
    /// </summary>
    public const int Emoji = 12;
    public const int EmojiColumns = 4;
    public const string EmojiIconPrefix = "smile_icon";
    public const string SendCaption = "发送";
    public const string Placeholder = "输入聊天内容";
    public const int ChatLimit = 60;

    /// <summary>
    /// The blocks are sized to this width: 280 for emoji, 384 for phrases and two margins of 24
    /// take 712 of 720.
    /// </summary>
    static readonly Vector2 PanelSize = new(720, 430);
    static readonly Color Field = new(1, 1, 1, 0.92f);
    static readonly Color Muted = new(0.29f, 0.17f, 0.06f, 0.5f);
    static readonly Color Row = new(0.55f, 0.35f, 0.12f, 0.14f);

    public static Element Build()
    {
        var window = UiKit.Dialog(ChatWindow.WindowName, "互动", PanelSize, out var panel);
        var controller = window.AddComponent<ChatWindow>();
        UiKit.CloseButton(panel, window, nameof(ChatWindow.Close));

        BuildEmoji(panel, window);
        BuildPhrases(panel, window);
        // SendChat reads the typed text through this reference; left null, it would count as empty
        // text and nothing would be sent.
        controller.chat = BuildChatLine(panel, window);
        return window;
    }

    static void BuildEmoji(Element panel, Element window)
    {
        var grid = UiKit.Node(panel, "smiles", UiKit.TopLeft, new(24, -70), new(280, 270));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new(62, 62);
        layout.Spacing = new(8, 8);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // Four cells of 62 with three gaps of 8 take 272 of the grid's 280; twelve emoji make
        // three rows, 202 of 270 high.
        layout.ConstraintCount = EmojiColumns;
        layout.ChildAlignment = TextAnchor.UpperLeft;
        for (var n = 0; n < Emoji; n++)
        {
            var button = UiKit.PictureButton(grid, n.ToString(), null, EmojiIconPrefix + n, UiKit.Center, Vector2.Zero, new(62, 62),
                window, nameof(ChatWindow.SendSmile), n);
            button.Element.GetComponent<Image>()!.RaycastTarget = true;
        }
    }

    static void BuildPhrases(Element panel, Element window)
    {
        var view = UiKit.Node(panel, "phrases", UiKit.TopRight, new(-24, -70), new(384, 270));
        UiKit.Solid(view, Color.Clear);
        view.AddComponent<RectMask>();
        var content = UiKit.Node(view, "content", UiKit.TopLeft, Vector2.Zero, new(384, 270));
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.ChildControlWidth = true;
        list.ChildAlignment = TextAnchor.UpperLeft;
        // The content takes its height from its rows: twelve of 40 with eleven gaps of 6 make 546,
        // about twice the 270 of the view, hence the scrolling.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var n = 0; n < SpeechBubble.voices.Count; n++)
        {
            var row = UiKit.Node(content, n.ToString(), UiKit.TopLeft, Vector2.Zero, new(384, 40));
            var size = row.AddComponent<LayoutElement>();
            size.PreferredHeight = 40;
            size.MinHeight = 40;
            size.PreferredWidth = 384;
            size.MinWidth = 384;
            var back = UiKit.Solid(row, Row);
            var button = row.AddComponent<Button>();
            button.TargetGraphic = back;
            // The index is the phrase number sent, and SpeechBubble uses it for both text and
            // sound, so reordering the voices list changes what each number means.
            button.Bind(window, nameof(ChatWindow.SendVoice), n);
            UiKit.Label(row, "Text", SpeechBubble.voices[n], 16, UiKit.Center, Vector2.Zero, new(364, 40), TextAnchor.MiddleLeft, UiKit.Ink);
        }
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
    }

    static InputField BuildChatLine(Element panel, Element window)
    {
        var box = UiKit.Node(panel, "chat", UiKit.BottomLeft, new(24, 22), new(540, 50));
        UiKit.Solid(box, Field);
        var field = box.AddComponent<InputField>();
        var inner = new Vector2(516, 40);
        field.Placeholder = UiKit.Label(box, "placeholder", Placeholder, 18, UiKit.Center, Vector2.Zero, inner, TextAnchor.MiddleLeft, Muted);
        field.TextComponent = UiKit.Label(box, "text", "", 19, UiKit.Center, Vector2.Zero, inner, TextAnchor.MiddleLeft, UiKit.Ink);
        // SendChat only refuses empty text, so the length is limited here.
        field.CharacterLimit = ChatLimit;
        UiKit.TextButton(panel, "send", SendCaption, "btn_green", UiKit.BottomRight, new(-24, 22), new(120, 50),
            window, nameof(ChatWindow.SendChat), null, 22);
        return field;
    }
}
