using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Talk.Templates;

/// <summary>
/// Talk's parts of the table window, put into the places the table leaves for them: the hold-to-talk button
/// and, under "hudong", the templates of the thrown items ("d" + n, the flying gift) and their bursts (n).
/// </summary>
public static class TalkTableParts
{
    public const string TalkButtonName = "talk";
    public const string ItemsName = "hudong";
    public const string BurstFrame = "anim";

    /// <summary>The gifts of the player card by number: their picture, burst frames and sound.</summary>
    public static readonly IReadOnlyList<(int Num, string Sprite, string Sound)> Gifts =
        [(1, "gift1", "hudong/1"), (2, "gift2", "hudong/2"), (3, "gift3", "hudong/3"), (4, "gift4", "hudong/4")];

    public const int BurstFrames = 6;
    public static readonly Vector2 ItemSize = new(56, 56);
    public static readonly Vector2 BurstSize = new(150, 150);

    /// <summary>Fills the table window once; a window already filled is left as it is.</summary>
    public static void Fill(Element window, TableTalk media)
    {
        if (window.FindChild(TalkButtonName) is { } talk && talk.GetComponent<TalkButton>() == null)
            talk.AddComponent<TalkButton>().media = media;
        if (window.FindChild(ItemsName) is { } items && items.FindChild(ThrownItems.ItemPrefix + Gifts[0].Num) == null)
            foreach (var gift in Gifts) AddGift(items, gift.Num, gift.Sprite, gift.Sound);
    }

    static void AddGift(Element items, int num, string sprite, string sound)
    {
        var flying = UiKit.Picture(items, ThrownItems.ItemPrefix + num, sprite, UiKit.Center, Vector2.Zero, ItemSize, null, UiKit.Center);
        flying.RaycastTarget = false;
        flying.PreserveAspect = true;
        flying.Element.SetActive(false);

        var burst = UiKit.Node(items, num.ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Center, Vector2.Zero, BurstSize, UiKit.Center);
        var frame = UiKit.Picture(burst, BurstFrame, null, UiKit.Center, Vector2.Zero, BurstSize, Color.Clear);
        frame.RaycastTarget = false;
        var anim = frame.Element.AddComponent<GiftFlight>();
        anim.frames = [.. Enumerable.Range(0, BurstFrames).Select(k => $"burst{num}_{k}")];
        anim.sound = sound;
        anim.delay = 0;
        anim.space = 0.08f;
        anim.enddelay = 0.3f;
        burst.SetActive(false);
    }
}
