using System.Collections;
using System.Numerics;
using Zaz.Client.Lobby;
using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// The notice banner of the window "notify": scrolls the pending lines across its strip one after another at
/// 100 units a second and closes when none is left. The controller sits on the text, which is what moves.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public const string WindowName = "notify";
    public const float Speed = 100f;
    public static readonly Vector2 OverLobby = new(0, 0);
    public static readonly Vector2 Elsewhere = new(20, 50);

    /// <summary>Pending lines, the one being shown first. Outlives the window and a reload.</summary>
    List<string> list => this.Session().NoticeLines;

    /// <summary>The scrolling text.</summary>
    public Element? words;

    /// <summary>Marks where the scroll ends.</summary>
    public Element? helper;

    /// <summary>The visible strip.</summary>
    public Element? rect;

    /// <summary>The banner as a whole.</summary>
    public Element? notify;

    protected override void Start()
    {
        if (notify != null) notify.AnchoredPosition = this.Windows().IsAlive(LobbyScreen.WindowName) ? OverLobby : Elsewhere;
        Run();
    }

    void Run()
    {
        if (list.Count == 0)
        {
            this.Windows().Close(WindowName);
            return;
        }
        var text = (words ?? Element).GetComponent<Text>();
        if (text != null) text.Content = list[0];
        StopAllCoroutines();
        Tween.Stop(Element);
        StartCoroutine(Scroll());
    }

    IEnumerator Scroll()
    {
        // The width of the new line is known once the frame has laid it out.
        yield return WaitForEndOfFrame.Instance;
        var moving = words ?? Element;
        var text = moving.GetComponent<Text>();
        if (text == null || rect == null || helper == null) yield break;
        var textWidth = text.PreferredWidth;
        moving.Size = new Vector2(textWidth, moving.Size.Y);
        text.Color = Color.White.WithAlpha(0.7f);
        var stripWidth = rect.Width;
        moving.AnchoredPosition = new Vector2(stripWidth, 0);
        helper.AnchoredPosition = new Vector2(-textWidth, 0);
        var seconds = (textWidth + stripWidth) / Speed;
        Tween.MoveTo(Element, helper.WorldPosition, seconds, Ease.Linear).OnComplete(Element, nameof(RunOver));
    }

    /// <summary>The line has left the strip: the next one, or the end of the banner.</summary>
    public void RunOver()
    {
        if (list.Count > 0) list.RemoveAt(0);
        if (list.Count == 0) this.Windows().Close(WindowName);
        else Run();
    }

    public static Element Template()
    {
        var window = UiKit.Overlay(WindowName);
        // Over the lobby the banner covers the lobby's own notice strip, so it is opaque and carries the same horn.
        var banner = UiKit.Node(window, "banner", new(0.5f, 0.8f), Vector2.Zero, new(640, 40));
        UiKit.Picture(banner, "bg", "panel_dark", UiKit.Center, Vector2.Zero, new(640, 40)).RaycastTarget = false;
        UiKit.Picture(banner, "horn", "icon_horn", UiKit.Left, new(12, 0), new(30, 30)).RaycastTarget = false;
        var strip = UiKit.Node(banner, "rect", UiKit.Left, new(50, 0), new(574, 36));
        strip.AddComponent<RectMask>();
        var helper = UiKit.Node(strip, "helper", new(0, 0.5f), Vector2.Zero, new(1, 36), pivot: new(0, 0.5f));
        var words = UiKit.Label(strip, "words", "", 22, new(0, 0.5f), Vector2.Zero, new(10, 36), TextAnchor.MiddleLeft, Color.White, pivot: new(0, 0.5f));
        words.Wrap = false;
        var controller = words.Element.AddComponent<NoticeBanner>();
        controller.words = words.Element;
        controller.helper = helper;
        controller.rect = strip;
        controller.notify = banner;
        return window;
    }
}
