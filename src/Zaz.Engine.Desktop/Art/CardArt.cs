using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// Draws the card pictures at start-up from the shipped font, so no card image has to be shipped. Codes 1..10
/// are the small cards (一 … 十), 11..20 the big ones (壹 … 拾); twos, sevens and tens are red. Entry 0 of
/// each set is the face-down card.
/// </summary>
public static class CardArt
{
    public const int BigWidth = 112, BigHeight = 300;
    public const int SmallWidth = 56, SmallHeight = 64;

    static readonly string[] SmallNumerals = ["十", "一", "二", "三", "四", "五", "六", "七", "八", "九"];
    static readonly string[] BigNumerals = ["拾", "壹", "贰", "叁", "肆", "伍", "陆", "柒", "捌", "玖"];

    static readonly SKColor Paper = new(0xFA, 0xF3, 0xDF);
    static readonly SKColor PaperEdge = new(0xC9, 0xB6, 0x8A);
    static readonly SKColor Red = new(0xC8, 0x1E, 0x1E);
    static readonly SKColor Ink = new(0x22, 0x22, 0x22);
    // A face-down card is blue with a light rim, so it stands out on the green cloth.
    internal static readonly SKColor Back = new(0x23, 0x3E, 0x7A);
    internal static readonly SKColor BackPattern = new(0x4A, 0x6F, 0xB5);
    static readonly SKColor BackEdge = new(0xF2, 0xE6, 0xC8);

    public static bool IsRed(int code) => (code % 10) is 2 or 7 or 0;

    public static string Numeral(int code) => code > 10 ? BigNumerals[code % 10] : SmallNumerals[code % 10];

    /// <summary>The large picture of a hand card: the numeral at the top and, upside down, at the foot.</summary>
    public static Picture Big(SKTypeface typeface, int code) => Draw(typeface, 74, BigWidth, BigHeight, code, (canvas, paint, font) =>
    {
        canvas.DrawText(Numeral(code), BigWidth / 2f, 82, SKTextAlign.Center, font, paint);
        canvas.Save();
        canvas.RotateDegrees(180, BigWidth / 2f, BigHeight / 2f);
        canvas.DrawText(Numeral(code), BigWidth / 2f, 82, SKTextAlign.Center, font, paint);
        canvas.Restore();
        if (code > 10)
        {
            // Big cards carry a thin inner frame so the two sets differ at a glance, beyond the numeral.
            using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = paint.Color.WithAlpha(110) };
            canvas.DrawRoundRect(new SKRect(10, 10, BigWidth - 10, BigHeight - 10), 10, 10, frame);
        }
    });

    /// <summary>The small picture used on the table, in melds and in results: one numeral filling the face.</summary>
    public static Picture Small(SKTypeface typeface, int code) => Draw(typeface, 44, SmallWidth, SmallHeight, code,
        (canvas, paint, font) => canvas.DrawText(Numeral(code), SmallWidth / 2f, SmallHeight / 2f + 15, SKTextAlign.Center, font, paint));

    static Picture Draw(SKTypeface typeface, float textSize, int width, int height, int code, Action<SKCanvas, SKPaint, SKFont> face)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var radius = Math.Min(width, height) * 0.12f;
        var body = new SKRect(1, 1, width - 1, height - 1);
        using (var fill = new SKPaint { IsAntialias = true, Color = code == 0 ? Back : Paper })
            canvas.DrawRoundRect(body, radius, radius, fill);
        if (code == 0)
            DrawBack(canvas, width, height, radius);
        else
        {
            using var paint = new SKPaint { IsAntialias = true, Color = IsRed(code) ? Red : Ink };
            using var font = new SKFont(typeface, textSize) { Embolden = true, Subpixel = true };
            face(canvas, paint, font);
        }
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = code == 0 ? BackEdge : PaperEdge })
            canvas.DrawRoundRect(body, radius, radius, edge);
        return new Picture(width, height, bitmap.Bytes);
    }

    static void DrawBack(SKCanvas canvas, int width, int height, float radius)
    {
        using var pattern = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = BackPattern };
        var inset = new SKRect(6, 6, width - 6, height - 6);
        canvas.DrawRoundRect(inset, radius * 0.7f, radius * 0.7f, pattern);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(inset, radius * 0.7f), antialias: true);
        for (var d = -height; d < width + height; d += 12)
        {
            canvas.DrawLine(d, 0, d + height, height, pattern);
            canvas.DrawLine(d + height, 0, d, height, pattern);
        }
        canvas.Restore();
    }
}

/// <summary>RGBA pixels, rows top to bottom.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba);
