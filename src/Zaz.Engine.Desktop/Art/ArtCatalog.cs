using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>A generated picture under its resource path; <see cref="Border"/> &gt; 0 marks a nine-slice picture.</summary>
/// <summary>
/// A picture the client finds by <see cref="Path"/>, drawn when <see cref="Draw"/> is called (each call draws
/// it again); <see cref="Border"/> &gt; 0 marks a nine-slice picture.
/// </summary>
public sealed record GeneratedPicture(string Path, Func<Picture> Draw, int Border = 0);

/// <summary>
/// Every picture the client finds by name that is drawn at start-up instead of shipped. Window templates refer
/// to these names, so they are kept here in one list.
/// </summary>
public static class ArtCatalog
{
    /// <summary>Announcement words over a seat, in the order of the seat's word list.</summary>
    public static readonly IReadOnlyList<(string Name, string Text)> SayWords =
    [
        ("say_chi", "吃"), ("say_peng", "碰"), ("say_wei", "偎"), ("say_qing", "清"), ("say_piao", "飘"), ("say_hu", "胡"), ("say_meipai", "没牌"),
    ];

    /// <summary>Caption pictures of the action board, named after the action the server offers.</summary>
    public static readonly IReadOnlyList<(string Name, string Text, uint Colour)> Actions =
    [
        ("hu", "胡", 0xFFD23C3C), ("peng", "碰", 0xFF2E7DD7), ("chi", "吃", 0xFF2FA35A), ("qing", "清", 0xFF8E44AD),
        ("wei", "偎", 0xFF16A085), ("piao", "飘", 0xFFE67E22), ("cancel", "过", 0xFF7F8C8D),
    ];

    /// <summary>Winning patterns, found by the result window at "hutype/" + name.</summary>
    public static readonly IReadOnlyList<string> Patterns =
        ["自摸", "红胡", "点胡", "黑胡", "天胡", "地胡", "海底胡", "九对半", "一对胡", "无对胡", "无息平"];

    /// <summary>Meld type badges of the result window, named by the type number.</summary>
    public static readonly IReadOnlyList<(string Name, string Text)> MeldTypes =
        [("31", "吃"), ("32", "碰"), ("33", "偎"), ("34", "坎"), ("43", "飘"), ("44", "清")];

    /// <summary>Seat presence pictures, indexed by the player's state + 1.</summary>
    public static readonly IReadOnlyList<(string Name, string Text, uint Colour)> Status =
        [("status0", "离开", 0xFF95A5A6), ("status1", "离线", 0xFFC0392B), ("status2", "在线", 0xFF27AE60)];

    /// <summary>Plain buttons (nine-sliced) in the colours the windows use.</summary>
    public static readonly IReadOnlyList<(string Name, uint Colour)> Buttons =
        [("btn_gold", 0xFFE0A526), ("btn_green", 0xFF2FA35A), ("btn_red", 0xFFD23C3C), ("btn_blue", 0xFF2E7DD7), ("btn_grey", 0xFF7F8C8D)];

    /// <summary>
    /// The pictures of the sign-in screen, drawn on the pool while the window opens so its first frame does
    /// not wait for them (the fan's cards are left to the frame: a few small ones).
    /// </summary>
    public static readonly IReadOnlyList<string> SignInScreen =
        ["Sprites/felt", "Sprites/login_title", "Sprites/wxlogin", "Sprites/field", "Sprites/btn_gold"];

    /// <summary>
    /// Every picture, in catalogue order, none of them drawn yet: a run draws only the ones it shows, when it
    /// first shows them. The typeface must stay open as long as pictures may be drawn (the window's text uses
    /// the same one).
    /// </summary>
    public static IReadOnlyList<GeneratedPicture> Generate(SKTypeface typeface) =>
    [
        .. Cards(typeface), .. Words(typeface), .. Surfaces(), .. SignInArt.Generate(typeface), .. LobbyArt.Generate(typeface),
        .. TableArt.Generate(typeface), .. EmojiArt.Generate(), .. ReplayArt.Generate(typeface), .. DecisionArt.Generate(typeface),
    ];

    static IEnumerable<GeneratedPicture> Cards(SKTypeface typeface)
    {
        // Each picture's draw keeps its own loop value: a for loop's variable is one for all its turns.
        foreach (var code in Enumerable.Range(0, 21))
        {
            yield return new GeneratedPicture($"Sprites/big{code}", () => CardArt.Big(typeface, code));
            yield return new GeneratedPicture($"Sprites/small{code}", () => CardArt.Small(typeface, code));
        }
    }

    static IEnumerable<GeneratedPicture> Words(SKTypeface typeface)
    {
        foreach (var (name, text) in SayWords)
            yield return new GeneratedPicture("Sprites/" + name, () => WordArt.Word(typeface, text, 72, new SKColor(0xFF, 0xC1, 0x07), new SKColor(0x5D, 0x1A, 0x00)));
        foreach (var (name, text, colour) in Actions)
            yield return new GeneratedPicture("Sprites/" + name, () => WordArt.Button(typeface, text, 96, 96, new SKColor(colour), SKColors.White));
        foreach (var pattern in Patterns)
            yield return new GeneratedPicture("hutype/" + pattern, () => WordArt.Seal(typeface, pattern, 30));
        foreach (var n in Enumerable.Range(2, 11))
            yield return new GeneratedPicture($"Sprites/nums{n}", () => WordArt.Multiplier(typeface, n, 36));
        // A disc as wide as a small card, drawn large enough to stay sharp on a big window.
        foreach (var (name, text) in MeldTypes)
            yield return new GeneratedPicture("Sprites/" + name, () => TableArt.Disc(typeface, text, 48, new SKColor(0xB7, 0x1C, 0x1C)));
        foreach (var (name, text, colour) in Status)
            yield return new GeneratedPicture("Sprites/" + name, () => UiArt.Tag(typeface, text, new SKColor(colour), 28));
        foreach (var (name, colour) in Buttons)
            yield return new GeneratedPicture("Sprites/" + name, () => WordArt.Button(typeface, "", 96, 48, new SKColor(colour), SKColors.White), 20);
    }

    static IEnumerable<GeneratedPicture> Surfaces()
    {
        yield return new GeneratedPicture("Sprites/panel", () => UiArt.Panel(96, 28, new SKColor(0xFB, 0xF1, 0xDC), new SKColor(0xC8, 0x9B, 0x3C)), 28);
        yield return new GeneratedPicture("Sprites/panel_dark", () => UiArt.Panel(96, 28, new SKColor(0x24, 0x2B, 0x38), new SKColor(0xC8, 0x9B, 0x3C)), 28);
        yield return new GeneratedPicture("Sprites/headnull", () => UiArt.HeadNull(128));
        yield return new GeneratedPicture("Sprites/felt", () => UiArt.Felt(960, 540));
        yield return new GeneratedPicture("Sprites/dusk", () => UiArt.Dusk(960, 540, scale: 0.5f));
        yield return new GeneratedPicture("Sprites/outcard_on", () => UiArt.DiscardLine(960, 24, on: true));
        yield return new GeneratedPicture("Sprites/outcard_off", () => UiArt.DiscardLine(960, 24, on: false));
    }
}
