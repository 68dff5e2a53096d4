/*
 * Paints the lobby, keypad, shop and gift pictures in code with SkiaSharp and lists them under
 * their sprite names. Generate pairs a name with a delegate, so a picture is painted when that
 * delegate is invoked. A painter passes WordArt.Paint a size and a drawing callback and returns
 * the resulting Picture; the callback calls private helpers that draw on the same canvas. Later
 * strokes cover earlier ones, so the usual order is shadow, body, gloss or rim, then text. Nothing
 * mutable is shared: the static fields are fixed colours, and paints, shaders and fonts are made
 * afresh for a drawing.
 */
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// Pictures of the lobby and its windows: the top bar, the banner, the four big buttons, tool icons, the room
/// card, option toggles, the keypad's keys and digits, the shop's packs and badge, the card notice's rays, and
/// the gifts of the player card. Big pictures are drawn at about twice the size they are shown at.
/// </summary>
public static class LobbyArt
{
    /// <summary>
    /// The palette is shared by many painters, so changing one value recolours buttons, rims and
    /// text together. SKColor is a value type, and WithAlpha returns a changed copy, so calls such
    /// as Gold.WithAlpha(34) leave these fields as they are.
    /// </summary>
    static readonly SKColor Gold = new(0xFF, 0xC8, 0x4A);
    static readonly SKColor DeepGold = new(0xB8, 0x7A, 0x1C);
    static readonly SKColor DeepRed = new(0x6B, 0x12, 0x0C);
    static readonly SKColor Cream = new(0xFB, 0xF1, 0xDC);
    static readonly SKColor Ink = new(0x4A, 0x2C, 0x0F);
    static readonly SKColor Crimson = new(0xC0, 0x39, 0x2B);

    /// <summary>
    /// This is an iterator: enumerating it builds names and delegates and paints nothing by itself.
    /// The delegates capture the typeface, so it must stay usable until the last of them has run,
    /// not just until the enumeration ends.
    /// </summary>
    public static IEnumerable<GeneratedPicture> Generate(SKTypeface typeface)
    {
        yield return new GeneratedPicture("Sprites/lobby_topbar", () => TopBar(1440, 129));
        yield return new GeneratedPicture("Sprites/lobby_headframe", () => HeadFrame(140));
        // The trailing number goes with the corner size the painter uses. Capsule at height 48 has
        // a radius of 48 / 2 - 1.5 = 22.5, against 22 here; field_light passes 16 for a radius of
        // 12 and pwd_keyface 22 for a radius of 14. Look at both places when changing a corner.
        yield return new GeneratedPicture("Sprites/lobby_capsule", () => Capsule(96, 48), 22);
        yield return new GeneratedPicture("Sprites/lobby_cardicon", () => RoomCard(typeface, 104));
        yield return new GeneratedPicture("Sprites/lobby_plus", () => Plus(68));
        yield return new GeneratedPicture("Sprites/lobby_banner", () => Banner(typeface, 768, 680));
        // The first colour is the top of the face and also tints the rim; the second is the foot
        // of the face and, darkened, gives the tile's lower edge and the caption's outline.
        yield return new GeneratedPicture("Sprites/lobby_create", () => Tile(typeface, 492, 420, "创建房间", new SKColor(0xFF, 0xB3, 0x3B), new SKColor(0xD8, 0x5A, 0x0E), CreateIcon));
        yield return new GeneratedPicture("Sprites/lobby_join", () => Tile(typeface, 492, 420, "加入房间", new SKColor(0x4F, 0xC3, 0xF7), new SKColor(0x1E, 0x5F, 0xB8), JoinIcon));
        yield return new GeneratedPicture("Sprites/lobby_battle", () => WideTile(typeface, 492, 172, "战绩", new SKColor(0xB3, 0x7B, 0xE8), new SKColor(0x5E, 0x2C, 0x9E), TrophyIcon));
        yield return new GeneratedPicture("Sprites/lobby_shop", () => WideTile(typeface, 492, 172, "商城", new SKColor(0x6E, 0xD6, 0x7A), new SKColor(0x1E, 0x8A, 0x4A), BagIcon));

        // Glyph also needs a typeface and a text, so a lambda adapts it to the canvas-and-size
        // delegate that Icon expects. Bubble, Power and the others already have that shape and are
        // passed directly.
        yield return new GeneratedPicture("Sprites/icon_how", () => Icon(104, (c, s) => Glyph(c, typeface, "?", s)));
        yield return new GeneratedPicture("Sprites/icon_feedback", () => Icon(104, Bubble));
        yield return new GeneratedPicture("Sprites/icon_quit", () => Icon(104, Power));
        yield return new GeneratedPicture("Sprites/icon_horn", () => Icon(80, Horn));
        yield return new GeneratedPicture("Sprites/icon_sound", () => Icon(80, Speaker));
        yield return new GeneratedPicture("Sprites/icon_music", () => Icon(80, Note));
        yield return new GeneratedPicture("Sprites/icon_pin", () => Pin(60));

        yield return new GeneratedPicture("Sprites/opt_ring", () => Ring(60));
        yield return new GeneratedPicture("Sprites/opt_dot", () => Dot(60));
        yield return new GeneratedPicture("Sprites/opt_divider", () => Divider(1280, 16));
        yield return new GeneratedPicture("Sprites/field_light", () => FieldLight(96, 48), 16);
        yield return new GeneratedPicture("Sprites/slider_knob", () => Knob(72));

        // The slot has the same 112 by 132 size as the pwd_num digits below, so a digit laid over
        // a slot at the same position is centred in it.
        yield return new GeneratedPicture("Sprites/pwd_slot", () => Slot(112, 132));
        yield return new GeneratedPicture("Sprites/pwd_keyface", () => KeyFace(96, 56), 22);
        yield return new GeneratedPicture("Sprites/pwd_del", () => DeleteKey(typeface, 256, 116));
        // A foreach variable is new on every pass, so each delayed delegate keeps its own digit. A
        // for loop would share one variable, and delegates run after the loop would then ask for
        // the digit 10.
        foreach (var d in Enumerable.Range(0, 10))
        {
            yield return new GeneratedPicture($"Sprites/pwd_num{d}", () => Digit(typeface, d, 112, 132, Gold, DeepRed));
            // The transparent outline selects the plain branch in Digit: one flat ink colour
            // without shadow, outline or gradient.
            yield return new GeneratedPicture($"Sprites/pwd_key{d}", () => Digit(typeface, d, 80, 88, Ink, SKColors.Transparent));
        }

        yield return new GeneratedPicture("Sprites/shop_card", () => UiArt.Panel(96, 28, new SKColor(0xFF, 0xFB, 0xF2), new SKColor(0xE3, 0xB8, 0x5C)), 28);
        // The card count is 1 + i * 2, so packs 0, 1 and 2 show 1, 3 and 5 cards. As with the
        // digits, the foreach gives each delegate its own i.
        foreach (var i in Enumerable.Range(0, 3))
            yield return new GeneratedPicture($"Sprites/shop_pack{i}", () => Pack(typeface, 340, 224, 1 + i * 2));
        yield return new GeneratedPicture("Sprites/shop_discount", () => Discount(typeface, 148));
        yield return new GeneratedPicture("Sprites/shop_ribbon", () => Ribbon(typeface, 840, 68, "房卡特惠 · 开房必备"));
        yield return new GeneratedPicture("Sprites/charge_rays", () => Rays(300));

        yield return new GeneratedPicture("Sprites/gift1", () => Icon(104, Flower));
        yield return new GeneratedPicture("Sprites/gift2", () => Icon(104, Egg));
        yield return new GeneratedPicture("Sprites/gift3", () => Icon(104, Beer));
        yield return new GeneratedPicture("Sprites/gift4", () => Icon(104, Bomb));
    }

    // ---- the lobby ----

    /// <summary>A dark band fading downwards with a gold line along its foot.</summary>
    public static Picture TopBar(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The alpha goes from 240 at the top to 200 at the foot, so the band stays mostly opaque
        // and what lies behind it shows through a little.
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [new SKColor(0x1A, 0x06, 0x14, 0xF0), new SKColor(0x3A, 0x10, 0x22, 0xC8)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { Shader = gradient })
            canvas.DrawRect(0, 0, width, height - 4, fill);
        // At height 129 the band ends at 125 and this line covers 124 to 127. The one-pixel
        // overlap avoids a gap between them, and two clear rows remain below. The line is
        // transparent at both ends and full gold in the middle.
        using (var line = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0),
                   [Gold.WithAlpha(0), Gold, Gold.WithAlpha(0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = line })
            canvas.DrawRect(0, height - 5, width, 3, paint);
    });

    /// <summary>A gold ring around a profile picture.</summary>
    public static Picture HeadFrame(int size) => WordArt.Paint(size, size, canvas =>
    {
        // Despite the word ring, the shape is a rounded square; r is just the centre around which
        // the colours sweep.
        var r = size / 2f;
        // The first and last stops are both Gold, because a sweep gradient meets itself after a
        // full turn and different colours there would show as a hard seam.
        using var gradient = SKShader.CreateSweepGradient(new SKPoint(r, r),
            [Gold, new SKColor(0xFF, 0xF0, 0xB8), DeepGold, Gold], [0, 0.3f, 0.7f, 1]);
        // A stroke is centred on its path. At size 140 it is 9.8 wide on a path inset by 7, so it
        // covers about 2.1 to 11.9 pixels from the edge and is not cut off by the picture's
        // border.
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.07f, Shader = gradient };
        canvas.DrawRoundRect(new SKRect(size * 0.05f, size * 0.05f, size * 0.95f, size * 0.95f), size * 0.16f, size * 0.16f, ring);
        // At size 140 this thin dark line runs 13 to 15 pixels from the edge, just inside the gold
        // stroke that ends at 11.9, and sets the frame off from the picture within it.
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = DeepRed.WithAlpha(160) };
        canvas.DrawRoundRect(new SKRect(size * 0.1f, size * 0.1f, size * 0.9f, size * 0.9f), size * 0.12f, size * 0.12f, inner);
    });

    /// <summary>A dark pill with a gold rim, drawn nine-sliced behind the room-card count.</summary>
    public static Picture Capsule(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The inset leaves room for the outer half of the 2-pixel rim, which reaches one pixel
        // beyond this rectangle.
        var rect = new SKRect(1.5f, 1.5f, width - 1.5f, height - 1.5f);
        // The radius is half the height of the inset rectangle, which makes the ends full half
        // circles: height 48 gives a rectangle 45 high and a radius of 22.5.
        var radius = height / 2f - 1.5f;
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0x12, 0x04, 0x0C, 0xC0) })
            canvas.DrawRoundRect(rect, radius, radius, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold.WithAlpha(200) };
        canvas.DrawRoundRect(rect, radius, radius, rim);
    });

    /// <summary>The room card: a red card with a gold frame and the word "卡", slightly tilted.</summary>
    public static Picture RoomCard(SKTypeface typeface, int size) => WordArt.Paint(size, size, canvas =>
    {
        // The card's corners lie at most half the picture's size from the centre (0.3 across and
        // 0.4 down make 0.5), so the tilt does not push the card's body over the edge.
        canvas.RotateDegrees(-10, size / 2f, size / 2f);
        var body = new SKRect(size * 0.2f, size * 0.1f, size * 0.8f, size * 0.9f);
        DrawRoomCard(canvas, typeface, body);
    });

    /// <summary>
    /// Corner, shadow, frame and lettering are derived from the body's width, so the same card
    /// serves the small icon and the shop packs. The caller sets any rotation before the call and
    /// undoes it afterwards.
    /// </summary>
    static void DrawRoomCard(SKCanvas canvas, SKTypeface typeface, SKRect body)
    {
        var radius = body.Width * 0.14f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, body.Width * 0.05f) })
            canvas.DrawRoundRect(SKRect.Inflate(body, 1, 1), radius, radius, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(body.Left, body.Top), new SKPoint(body.Right, body.Bottom),
                   [new SKColor(0xE8, 0x4A, 0x3A), new SKColor(0x9C, 0x16, 0x12)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, radius, radius, fill);
        // The negative inflate shrinks the rectangle. The stroke covers 0.05 to 0.11 of the card's
        // width in from the edge, so a strip of red stays visible outside the gold.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = body.Width * 0.06f, Color = Gold })
            canvas.DrawRoundRect(SKRect.Inflate(body, -body.Width * 0.08f, -body.Width * 0.08f), radius * 0.6f, radius * 0.6f, rim);
        using var font = new SKFont(typeface, body.Width * 0.5f) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE9, 0xA8) };
        // DrawText takes a baseline, not a centre. The baseline is lowered by 0.18 of the width,
        // or 0.36 of the font size, to bring the character's middle near the middle of the card.
        canvas.DrawText("卡", body.MidX, body.MidY + body.Width * 0.18f, SKTextAlign.Center, font, ink);
    }

    /// <summary>A round gold button with a plus.</summary>
    public static Picture Plus(int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // GoldDisc drops its shadow by 0.06 of the radius, so the disc needs a margin. At size 68
        // the radius is 32 and the shadow ends at 34 + 1.92 + 32 = 67.92, just inside the picture.
        GoldDisc(canvas, r, r, r - 2);
        // DrawLine strokes whatever the paint's style is, so no Stroke style is set. The round
        // caps add half the stroke width at each end, stretching the arms from 0.28–0.72 to
        // 0.22–0.78 of the size.
        using var bar = new SKPaint { IsAntialias = true, Color = DeepRed, StrokeWidth = size * 0.12f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(r, size * 0.28f, r, size * 0.72f, bar);
        canvas.DrawLine(size * 0.28f, r, size * 0.72f, r, bar);
    });

    /// <summary>The game's poster: the name in gold, a fan of cards, the slogan on a red ground.</summary>
    public static Picture Banner(SKTypeface typeface, int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The margin is larger at the foot because the shadow is shifted downwards: it ends 6
        // pixels below the body, which leaves 10 pixels for its blur to fade in.
        var body = new SKRect(10, 10, width - 10, height - 16);
        var radius = 40f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            canvas.DrawRoundRect(new SKRect(body.Left, body.Top + 8, body.Right, body.Bottom + 6), radius, radius, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [new SKColor(0xA3, 0x22, 0x1A), new SKColor(0x6B, 0x0E, 0x1E), new SKColor(0x38, 0x08, 0x1C)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, radius, radius, fill);

        // Soft rays behind the title.
        canvas.Save();
        // The rays are as long as the picture is wide and would run past the rounded body without
        // this clip. Restore must come before the rims are drawn, so that the clip ends with the
        // rays and the glow.
        canvas.ClipRoundRect(new SKRoundRect(body, radius), antialias: true);
        // With 18 rays a step is 20 degrees: a wedge of 10 degrees and a gap of 10. The low alpha
        // keeps them behind the title as a pattern only.
        DrawRays(canvas, width / 2f, 170, width, 18, Gold.WithAlpha(34));
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(width / 2f, 420), 260,
                   [new SKColor(0xFF, 0xD2, 0x7A, 90), new SKColor(0xFF, 0xD2, 0x7A, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow })
            canvas.DrawCircle(width / 2f, 420, 260, paint);
        canvas.Restore();

        // The wide rim covers 5 to 11 pixels inside the body's edge and the thin one 19 to 21.
        // Their radii shrink with the inset, 34 and 26 against 40, so that the curves stay roughly
        // parallel at the corners.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Gold })
            canvas.DrawRoundRect(SKRect.Inflate(body, -8, -8), radius - 6, radius - 6, rim);
        using (var thin = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = Gold.WithAlpha(150) })
            canvas.DrawRoundRect(SKRect.Inflate(body, -20, -20), radius - 14, radius - 14, thin);

        GoldTitle(canvas, typeface, "zaz", width / 2f, 210, 170);

        // The slogan's ribbon across the foot; the fan of cards goes down behind it.
        var top = height - 150f;
        // At height 680 the ribbon lies between 530 and 600. The title, the glow and the fan use
        // fixed coordinates while the ribbon follows the height, so a new height shifts them
        // against each other and they must be placed again.
        var bottom = height - 80f;

        // The fan: big two, seven and ten and the small ten and seven, the red cards of the game.
        int[] codes = [12, 17, 20, 10, 7];
        canvas.Save();
        // The cards reach down to about 590 but are cut at top + 20 = 550. That edge lies under
        // the ribbon painted afterwards, so the cut does not show. The clip is set before any
        // rotation and therefore stays level.
        canvas.ClipRect(new SKRect(0, 0, width, top + 20));
        for (var i = 0; i < codes.Length; i++)
        {
            // The five angles are -26, -13, 0, 13 and 26 degrees. The 2 is the index of the middle
            // card, so a different number of codes needs a different offset to stay symmetrical.
            var angle = (i - 2) * 13f;
            canvas.Save();
            // The pivot lies 110 pixels below the cards' feet and below the picture itself, so the
            // cards spread at the top and crowd together at the foot, as in a hand. Save and
            // Restore keep one card's rotation from adding to the next.
            canvas.RotateDegrees(angle, width / 2f, 700);
            DrawPicture(canvas, CardArt.Big(typeface, codes[i]), new SKRect(width / 2f - 56, 290, width / 2f + 56, 590));
            canvas.Restore();
        }
        canvas.Restore();
        // Both ends are notched: the points at half height sit 26 pixels further in than the
        // corners, 60 against 34 on the left, which gives the swallow-tail shape.
        using var ribbon = new SKPath();
        ribbon.MoveTo(34, top);
        ribbon.LineTo(width - 34, top);
        ribbon.LineTo(width - 60, (top + bottom) / 2);
        ribbon.LineTo(width - 34, bottom);
        ribbon.LineTo(34, bottom);
        ribbon.LineTo(60, (top + bottom) / 2);
        ribbon.Close();
        using (var fill = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
                   [new SKColor(0xFF, 0xD7, 0x6A), new SKColor(0xD8, 0x8A, 0x1E)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = fill })
            canvas.DrawPath(ribbon, paint);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = DeepRed })
            canvas.DrawPath(ribbon, edge);
        using var font = new SKFont(typeface, 40) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = DeepRed };
        canvas.DrawText("三人字牌 · 好友约局", width / 2f, (top + bottom) / 2 + 14, SKTextAlign.Center, font, ink);
        using var small = new SKFont(typeface, 28) { Subpixel = true };
        using var faint = new SKPaint { IsAntialias = true, Color = Cream.WithAlpha(210) };
        // The baseline at 640 puts this smaller line between the ribbon's foot at 600 and the
        // body's lower edge at 664.
        canvas.DrawText("开房 · 邀友 · 随时开打", width / 2f, height - 40, SKTextAlign.Center, small, faint);
    });

    /// <summary>A big button: a glossy rounded tile, an icon in its upper part and a caption at its foot.</summary>
    public static Picture Tile(SKTypeface typeface, int width, int height, string caption, SKColor light, SKColor dark,
        Action<SKCanvas, SKRect> icon) => WordArt.Paint(width, height, canvas =>
    {
        // GlossyTile returns the face without its lower edge, and the content is centred on that
        // face. At 492 by 420 the icon gets a 220-pixel square from y 32 to 252, and the caption's
        // baseline is at 360. The icon box does not scale with the tile.
        var body = GlossyTile(canvas, width, height, light, dark);
        icon(canvas, new SKRect(body.MidX - 110, body.Top + 28, body.MidX + 110, body.Top + 248));
        Caption(canvas, typeface, caption, body.MidX, body.Bottom - 46, 64, dark);
    });

    /// <summary>A wide button: the icon on the left, the caption beside it.</summary>
    public static Picture WideTile(SKTypeface typeface, int width, int height, string caption, SKColor light, SKColor dark,
        Action<SKCanvas, SKRect> icon) => WordArt.Paint(width, height, canvas =>
    {
        // At 492 by 172 the icon gets a 116-pixel square from x 56 to 172. The caption is centred
        // 56 pixels right of the middle to make room for it, so a long caption would run towards
        // the icon or the right edge.
        var body = GlossyTile(canvas, width, height, light, dark);
        icon(canvas, new SKRect(body.Left + 50, body.MidY - 58, body.Left + 166, body.MidY + 58));
        Caption(canvas, typeface, caption, body.MidX + 56, body.MidY + 24, 66, dark);
    });

    /// <summary>
    /// Paints the parts common to both button shapes and returns the face's rectangle, from which
    /// the callers place icon and caption. Those must be drawn after this call, or the face would
    /// cover them.
    /// </summary>
    static SKRect GlossyTile(SKCanvas canvas, int width, int height, SKColor light, SKColor dark)
    {
        // The foot keeps 14 pixels free because the darker copy below is shifted down by 10. The
        // strip that peeks out makes the button look thick.
        var body = new SKRect(6, 4, width - 6, height - 14);
        // The cap applies from a height of about 139 upwards, so both button sizes in Generate get
        // 36; a lower tile would get 0.26 of its height instead.
        var radius = Math.Min(36f, height * 0.26f);
        using (var shade = new SKPaint { IsAntialias = true, Color = WordArt.Darken(dark, 0.45f) })
            canvas.DrawRoundRect(new SKRect(body.Left, body.Top + 10, body.Right, body.Bottom + 10), radius, radius, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [light, dark], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, radius, radius, fill);
        // Gloss over the upper half.
        canvas.Save();
        // The gloss is an oval wider than the tile, by a fifth on each side, and starts far above
        // it. The clip leaves only its lower curve visible. Its gradient reaches zero alpha at the
        // middle of the face, so the gloss has no hard lower edge.
        canvas.ClipRoundRect(new SKRoundRect(body, radius), antialias: true);
        using (var gloss = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.MidY),
                   [SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = gloss })
            canvas.DrawOval(new SKRect(body.Left - body.Width * 0.2f, body.Top - body.Height * 0.6f, body.Right + body.Width * 0.2f, body.MidY), paint);
        canvas.Restore();
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = WordArt.Lighten(light, 0.5f).WithAlpha(220) })
            canvas.DrawRoundRect(SKRect.Inflate(body, -3, -3), radius - 3, radius - 3, rim);
        return body;
    }

    /// <summary>
    /// The order matters. The outline is centred on the letters' edges, so half of it falls inside
    /// them, and the gradient fill painted last covers that half. At size 64 the stroke is 10.24
    /// wide and about 5 pixels remain around the letters.
    /// </summary>
    static void Caption(SKCanvas canvas, SKTypeface typeface, string text, float x, float baseline, float size, SKColor dark)
    {
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            canvas.DrawText(text, x + 2, baseline + 5, SKTextAlign.Center, font, shadow);
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.16f, StrokeJoin = SKStrokeJoin.Round, Color = WordArt.Darken(dark, 0.35f) })
            canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, outline);
        // Shader points are canvas coordinates, not relative to the text, so the gradient is built
        // from the baseline and the font size. It spans roughly the height of the characters.
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, baseline - size * 0.8f), new SKPoint(0, baseline),
                   [SKColors.White, new SKColor(0xFF, 0xF0, 0xC8)], SKShaderTileMode.Clamp))
        using (var body = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, body);
    }

    /// <summary>Three room cards and a plus badge: a new room.</summary>
    static void CreateIcon(SKCanvas canvas, SKRect box)
    {
        // In the 220-pixel box of a Tile the cards are 96.8 by 145.2, and their feet lie at 0.78
        // of the box height.
        var cardWidth = box.Width * 0.44f;
        var cardHeight = box.Height * 0.66f;
        float[] angles = [-18, 0, 18];
        for (var i = 0; i < 3; i++)
        {
            canvas.Save();
            // Turning around the middle of the box's foot, below the cards, makes them fan out at
            // the top. The card tilted to the right is drawn last and lies in front.
            canvas.RotateDegrees(angles[i], box.MidX, box.Bottom);
            DrawPaperCard(canvas, new SKRect(box.MidX - cardWidth / 2, box.Top + box.Height * 0.12f, box.MidX + cardWidth / 2, box.Top + box.Height * 0.12f + cardHeight));
            canvas.Restore();
        }
        // The badge is painted after the cards and covers the lower right of the fan. It is moved
        // in by 1.1 and 1.3 radii, so its rim and its dropped shadow stay within the box.
        var r = box.Width * 0.17f;
        var cx = box.Right - r * 1.1f;
        var cy = box.Bottom - r * 1.3f;
        GoldDisc(canvas, cx, cy, r);
        using var bar = new SKPaint { IsAntialias = true, Color = DeepRed, StrokeWidth = r * 0.32f, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(cx, cy - r * 0.5f, cx, cy + r * 0.5f, bar);
        canvas.DrawLine(cx - r * 0.5f, cy, cx + r * 0.5f, cy, bar);
    }

    /// <summary>A keypad of nine keys with an arrow going in: joining by number.</summary>
    static void JoinIcon(SKCanvas canvas, SKRect box)
    {
        var pad = new SKRect(box.MidX - box.Width * 0.34f, box.Top + box.Height * 0.08f, box.MidX + box.Width * 0.34f, box.Bottom - box.Height * 0.08f);
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
            canvas.DrawRoundRect(new SKRect(pad.Left, pad.Top + 6, pad.Right, pad.Bottom + 6), 24, 24, shadow);
        using (var face = new SKPaint { IsAntialias = true, Color = Cream })
            canvas.DrawRoundRect(pad, 24, 24, face);
        // Three columns need four gaps and four rows need five, counting the outer margins. For a
        // 220-pixel box the pad is 149.6 wide, the gap about 9 and a key about 37.9 wide.
        var gap = pad.Width * 0.06f;
        var key = (pad.Width - gap * 4) / 3;
        var keyHeight = (pad.Height - gap * 5) / 4;
        using var keyPaint = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x7B, 0xD0) };
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 3; column++)
            {
                // The last row keeps only its middle key, as on a telephone, which makes ten keys
                // in all.
                if (row == 3 && column != 1) continue;
                var x = pad.Left + gap + column * (key + gap);
                var y = pad.Top + gap + row * (keyHeight + gap);
                canvas.DrawRoundRect(new SKRect(x, y, x + key, y + keyHeight), 8, 8, keyPaint);
            }
    }

    /// <summary>A gold cup on a stand.</summary>
    static void TrophyIcon(SKCanvas canvas, SKRect box)
    {
        using var gold = new SKPaint { IsAntialias = true };
        // The gradient spans the box rather than a single shape, so cup, stem and foot share one
        // sheen from light on the left to dark on the right.
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(box.Left, 0), new SKPoint(box.Right, 0),
            [new SKColor(0xFF, 0xE6, 0x8A), Gold, DeepGold], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        gold.Shader = gradient;
        // Vertical measures are also fractions of the width, so the icon expects a square box such
        // as the one WideTile passes.
        var w = box.Width;
        using var cup = new SKPath();
        cup.MoveTo(box.Left + w * 0.18f, box.Top + w * 0.05f);
        cup.LineTo(box.Right - w * 0.18f, box.Top + w * 0.05f);
        // The curve runs from the wide rim down to a base only 0.12 of the width across; the curve
        // on the left mirrors it.
        cup.CubicTo(box.Right - w * 0.18f, box.Top + w * 0.55f, box.MidX + w * 0.12f, box.Top + w * 0.62f, box.MidX + w * 0.06f, box.Top + w * 0.66f);
        cup.LineTo(box.MidX - w * 0.06f, box.Top + w * 0.66f);
        cup.CubicTo(box.MidX - w * 0.12f, box.Top + w * 0.62f, box.Left + w * 0.18f, box.Top + w * 0.55f, box.Left + w * 0.18f, box.Top + w * 0.05f);
        cup.Close();
        // The handles come before the cup, so the cup's body hides their inner ends.
        using (var handles = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.07f, Color = Gold })
        {
            // Skia measures arc angles clockwise from three o'clock. Starting at 90 and sweeping
            // 180 draws the left half of the oval; the next call starts at -90 and draws the right
            // half.
            canvas.DrawArc(new SKRect(box.Left + w * 0.02f, box.Top + w * 0.1f, box.Left + w * 0.34f, box.Top + w * 0.42f), 90, 180, false, handles);
            canvas.DrawArc(new SKRect(box.Right - w * 0.34f, box.Top + w * 0.1f, box.Right - w * 0.02f, box.Top + w * 0.42f), -90, 180, false, handles);
        }
        canvas.DrawPath(cup, gold);
        // The stem begins at 0.64 of the width while the cup ends at 0.66, an overlap that leaves
        // no seam. Its lower end meets the top of the foot at 0.8.
        canvas.DrawRect(new SKRect(box.MidX - w * 0.06f, box.Top + w * 0.64f, box.MidX + w * 0.06f, box.Top + w * 0.8f), gold);
        canvas.DrawRoundRect(new SKRect(box.MidX - w * 0.26f, box.Top + w * 0.8f, box.MidX + w * 0.26f, box.Top + w * 0.94f), 6, 6, gold);
        using var star = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(200) };
        canvas.DrawPath(Star(box.MidX, box.Top + w * 0.3f, w * 0.13f, w * 0.055f), star);
    }

    /// <summary>A shopping bag with a gem on it.</summary>
    static void BagIcon(SKCanvas canvas, SKRect box)
    {
        var w = box.Width;
        var bag = new SKRect(box.Left + w * 0.12f, box.Top + w * 0.3f, box.Right - w * 0.12f, box.Bottom - w * 0.02f);
        // Starting at 180 degrees and sweeping 180 draws just the upper half of the oval, so the
        // handle arches above the bag.
        using (var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.07f, Color = DeepGold })
            canvas.DrawArc(new SKRect(box.MidX - w * 0.2f, box.Top + w * 0.06f, box.MidX + w * 0.2f, box.Top + w * 0.5f), 180, 180, false, handle);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, bag.Top), new SKPoint(0, bag.Bottom),
                   [new SKColor(0xFF, 0xE0, 0x7A), new SKColor(0xE5, 0x9A, 0x1E)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(bag, w * 0.1f, w * 0.1f, fill);
        using var gem = new SKPath();
        var cx = bag.MidX;
        var cy = bag.MidY + w * 0.02f;
        // g is half the gem's width, and the points are multiples of it around cx and cy: a flat
        // top, the widest line at -0.35 and the tip at 0.9.
        var g = w * 0.2f;
        gem.MoveTo(cx - g, cy - g * 0.35f);
        gem.LineTo(cx - g * 0.55f, cy - g * 0.8f);
        gem.LineTo(cx + g * 0.55f, cy - g * 0.8f);
        gem.LineTo(cx + g, cy - g * 0.35f);
        gem.LineTo(cx, cy + g * 0.9f);
        gem.Close();
        using (var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xE0, 0x3A, 0x5A) })
            canvas.DrawPath(gem, paint);
        // One line crosses the gem at its widest level and two run from it to the tip. They reuse
        // the outline's factors of -0.35 and 0.9, so both must change together.
        using var facet = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.White.WithAlpha(170) };
        canvas.DrawLine(cx - g, cy - g * 0.35f, cx + g, cy - g * 0.35f, facet);
        canvas.DrawLine(cx - g * 0.3f, cy - g * 0.35f, cx, cy + g * 0.9f, facet);
        canvas.DrawLine(cx + g * 0.3f, cy - g * 0.35f, cx, cy + g * 0.9f, facet);
    }

    // ---- icons ----

    /// <summary>A gold disc with a dark rim; <paramref name="glyph"/> draws on it in the unit box of the disc.</summary>
    public static Picture Icon(int size, Action<SKCanvas, float> glyph) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // The margin of 3 pixels holds the shadow at the sizes used: for 104 the shadow ends at 52
        // + 2.94 + 49 = 103.94.
        GoldDisc(canvas, r, r, r - 3);
        // The glyph gets the whole picture's width in pixels, not the disc's. The drawing methods
        // below multiply it by fractions, so 0.5 is the centre and marks should stay well inside 0
        // to 1 to remain on the disc.
        glyph(canvas, size);
    });

    /// <summary>
    /// The face has 0.94 of the given radius, while the shadow has the full radius and sits 0.06
    /// lower. Their top edges therefore coincide and the shadow shows mostly below. Callers must
    /// leave 0.06 of the radius free under the disc.
    /// </summary>
    static void GoldDisc(SKCanvas canvas, float cx, float cy, float r)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90) })
            canvas.DrawCircle(cx, cy + r * 0.06f, r, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, cy + r),
                   [new SKColor(0xFF, 0xEB, 0xA0), Gold, DeepGold], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawCircle(cx, cy, r * 0.94f, fill);
        // The lower limit of 2 keeps the rim visible on small discs: radius 32 would give 1.92,
        // while radius 49 gives 2.94.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2, r * 0.06f), Color = DeepRed.WithAlpha(200) };
        canvas.DrawCircle(cx, cy, r * 0.94f, rim);
    }

    /// <summary>
    /// The width is a fraction of the picture's size: 0.07 at size 104 is 7.28 pixels. A new paint
    /// is returned on each call, so the caller disposes it and may change it freely.
    /// </summary>
    static SKPaint InkStroke(float size, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * width, Color = DeepRed, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Every read builds a new paint, so callers read it once into a using variable rather than
    /// naming it in each draw call.
    /// </summary>
    static SKPaint InkFill => new() { IsAntialias = true, Color = DeepRed };

    static void Glyph(SKCanvas canvas, SKTypeface typeface, string text, float size)
    {
        using var font = new SKFont(typeface, size * 0.62f) { Embolden = true, Subpixel = true };
        using var ink = InkFill;
        canvas.DrawText(text, size / 2f, size * 0.72f, SKTextAlign.Center, font, ink);
    }

    static void Bubble(SKCanvas canvas, float s)
    {
        using var stroke = InkStroke(s, 0.07f);
        var rect = new SKRect(s * 0.24f, s * 0.28f, s * 0.76f, s * 0.64f);
        using var path = new SKPath();
        path.AddRoundRect(rect, s * 0.1f, s * 0.1f);
        canvas.DrawPath(path, stroke);
        // The tail is left open where it meets the bubble. Both its ends lie on the bubble's lower
        // edge at 0.64, whose own stroke closes the shape.
        using var tail = new SKPath();
        tail.MoveTo(s * 0.36f, s * 0.64f);
        tail.LineTo(s * 0.32f, s * 0.76f);
        tail.LineTo(s * 0.48f, s * 0.64f);
        canvas.DrawPath(tail, stroke);
        using var dot = InkFill;
        // The dots sit at 0.38, 0.50 and 0.62, evenly around the centre, and at 0.46, halfway
        // between the bubble's top and bottom.
        for (var i = 0; i < 3; i++) canvas.DrawCircle(s * (0.38f + i * 0.12f), s * 0.46f, s * 0.04f, dot);
    }

    static void Power(SKCanvas canvas, float s)
    {
        using var stroke = InkStroke(s, 0.08f);
        // The arc starts at -60 degrees and sweeps 300, which leaves a 60-degree gap centred on
        // the top. The upright line passes through that gap.
        canvas.DrawArc(new SKRect(s * 0.28f, s * 0.3f, s * 0.72f, s * 0.74f), -60, 300, false, stroke);
        canvas.DrawLine(s * 0.5f, s * 0.22f, s * 0.5f, s * 0.48f, stroke);
    }

    static void Horn(SKCanvas canvas, float s)
    {
        using var fill = InkFill;
        using var path = new SKPath();
        path.MoveTo(s * 0.26f, s * 0.42f);
        path.LineTo(s * 0.38f, s * 0.42f);
        path.LineTo(s * 0.66f, s * 0.26f);
        path.LineTo(s * 0.66f, s * 0.74f);
        path.LineTo(s * 0.38f, s * 0.58f);
        path.LineTo(s * 0.26f, s * 0.58f);
        path.Close();
        canvas.DrawPath(path, fill);
        using var stroke = InkStroke(s, 0.05f);
        // Starting at -50 and sweeping 100 centres the arc on three o'clock, so it reads as a
        // sound wave leaving the wide end.
        canvas.DrawArc(new SKRect(s * 0.6f, s * 0.36f, s * 0.82f, s * 0.64f), -50, 100, false, stroke);
    }

    static void Speaker(SKCanvas canvas, float s)
    {
        // The speaker is the horn plus a second, larger wave outside the first, so a change to
        // Horn alters both icons.
        Horn(canvas, s);
        using var stroke = InkStroke(s, 0.05f);
        canvas.DrawArc(new SKRect(s * 0.56f, s * 0.28f, s * 0.9f, s * 0.72f), -50, 100, false, stroke);
    }

    static void Note(SKCanvas canvas, float s)
    {
        using var fill = InkFill;
        canvas.DrawOval(new SKRect(s * 0.28f, s * 0.58f, s * 0.46f, s * 0.72f), fill);
        canvas.DrawOval(new SKRect(s * 0.54f, s * 0.52f, s * 0.72f, s * 0.66f), fill);
        using var stroke = InkStroke(s, 0.06f);
        // Butt caps replace the round ones from InkStroke, so the stems and the beam end flat. The
        // paint belongs to this call and no other icon is affected.
        stroke.StrokeCap = SKStrokeCap.Butt;
        // Each stem rises from near the right side of its note head. The right head and the right
        // end of the beam are both 0.06 higher, so the two stems are equally long, 0.34 of the
        // size.
        canvas.DrawLine(s * 0.44f, s * 0.64f, s * 0.44f, s * 0.3f, stroke);
        canvas.DrawLine(s * 0.7f, s * 0.58f, s * 0.7f, s * 0.24f, stroke);
        canvas.DrawLine(s * 0.44f, s * 0.3f, s * 0.7f, s * 0.24f, stroke);
    }

    /// <summary>A red map pin.</summary>
    public static Picture Pin(int size) => WordArt.Paint(size, size, canvas =>
    {
        var cx = size / 2f;
        using var path = new SKPath();
        path.MoveTo(cx, size * 0.95f);
        // The control points pull the sides outwards, but the curve does not reach them: at its
        // midpoint it is at about 0.21 of the width, not 0.1. The second curve mirrors the first
        // around the centre line.
        path.CubicTo(size * 0.1f, size * 0.5f, size * 0.12f, size * 0.06f, cx, size * 0.06f);
        path.CubicTo(size * 0.88f, size * 0.06f, size * 0.9f, size * 0.5f, cx, size * 0.95f);
        path.Close();
        using (var fill = new SKPaint { IsAntialias = true, Color = Crimson })
            canvas.DrawPath(path, fill);
        // The hole is painted white, not cut out, so the background does not show through it.
        using var hole = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawCircle(cx, size * 0.38f, size * 0.13f, hole);
    });

    // ---- toggles, fields, sliders ----

    public static Picture Ring(int size) => WordArt.Paint(size, size, canvas =>
    {
        // With a radius of r - 4 and a stroke of 4, the rim ends 2 pixels inside the picture. At
        // size 60 that leaves a white field of radius 24.
        var r = size / 2f;
        using (var fill = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawCircle(r, r, r - 4, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0xB8, 0x8A, 0x4A) };
        canvas.DrawCircle(r, r, r - 4, rim);
    });

    /// <summary>
    /// The dot fills half the picture's radius and leaves the rest transparent. Generate makes it
    /// at the same size as Ring, so at one position the two share a centre, with 9 pixels of white
    /// between dot and rim at size 60.
    /// </summary>
    public static Picture Dot(int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // The light spot is moved up and left for a rounded look. At size 60 the gradient ends 18
        // pixels from that spot while the dot reaches 23.5 at the lower right, where Clamp
        // continues the darker orange.
        using var gradient = SKShader.CreateRadialGradient(new SKPoint(r * 0.8f, r * 0.8f), r * 0.6f,
            [new SKColor(0xFF, 0xC8, 0x5A), new SKColor(0xD8, 0x5A, 0x0E)], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = gradient };
        canvas.DrawCircle(r, r, r * 0.5f, fill);
    });

    /// <summary>
    /// The end stops keep the same red, green and blue as the middle and change only the alpha, so
    /// the line fades out without shifting in tint.
    /// </summary>
    public static Picture Divider(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, 0),
            [new SKColor(0xC8, 0x9B, 0x3C, 0), new SKColor(0xC8, 0x9B, 0x3C, 200), new SKColor(0xC8, 0x9B, 0x3C, 0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = gradient };
        canvas.DrawRect(0, height / 2f - 1.5f, width, 3, paint);
        using var diamond = new SKPaint { IsAntialias = true, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        using var path = new SKPath();
        // The diamond is as high as the picture and twice as wide: at 1280 by 16 it runs from 624
        // to 656 and covers the middle of the line.
        path.MoveTo(width / 2f, 0);
        path.LineTo(width / 2f + height, height / 2f);
        path.LineTo(width / 2f, height);
        path.LineTo(width / 2f - height, height / 2f);
        path.Close();
        canvas.DrawPath(path, diamond);
    });

    /// <summary>A light, sunken field with a soft brown rim, drawn nine-sliced.</summary>
    public static Picture FieldLight(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        var rect = new SKRect(1.5f, 1.5f, width - 1.5f, height - 1.5f);
        using (var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFD, 0xF6) })
            canvas.DrawRoundRect(rect, 12, 12, fill);
        // This nearly transparent black stroke shades the border inside the rim and makes the
        // field look sunken. The rim follows it and covers the part where they overlap.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0, 0, 0, 18) })
            canvas.DrawRoundRect(SKRect.Inflate(rect, -2, -2), 10, 10, inner);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        canvas.DrawRoundRect(rect, 12, 12, rim);
    });

    /// <summary>
    /// The knob is inset by 6 pixels to leave room for a shadow moved down by 3. At size 72 the
    /// unblurred shadow would end at 69, and the blur uses the rest.
    /// </summary>
    public static Picture Knob(int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
            canvas.DrawCircle(r, r + 3, r - 6, shadow);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, size - 4),
                   [SKColors.White, new SKColor(0xE8, 0xDC, 0xC0)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawCircle(r, r, r - 6, fill);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        canvas.DrawCircle(r, r, r - 6, rim);
    });

    // ---- the keypad ----

    /// <summary>An empty digit box: dark, sunken, with a gold rim.</summary>
    public static Picture Slot(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        var rect = new SKRect(3, 3, width - 3, height - 3);
        // Darker at the top than at the foot, the reverse of the raised keys, which is what makes
        // the box look hollow.
        using (var fill = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [new SKColor(0x2A, 0x10, 0x18), new SKColor(0x4A, 0x1C, 0x22)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = fill })
            canvas.DrawRoundRect(rect, 16, 16, paint);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        canvas.DrawRoundRect(rect, 16, 16, rim);
        using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.Black.WithAlpha(90) };
        canvas.DrawRoundRect(SKRect.Inflate(rect, -5, -5), 12, 12, inner);
    });

    /// <summary>A cream key face, drawn nine-sliced.</summary>
    public static Picture KeyFace(int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The face ends 6 pixels above the picture's foot and the brown shape behind it 1 pixel
        // above, so a 5-pixel strip shows below and the key looks raised.
        var body = new SKRect(2, 2, width - 2, height - 6);
        using (var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0xB8, 0x8A, 0x4A) })
            canvas.DrawRoundRect(new SKRect(2, 6, width - 2, height - 1), 14, 14, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [SKColors.White, new SKColor(0xF6, 0xE8, 0xC8)], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, 14, 14, fill);
    });

    /// <summary>The delete key: a red face with a back arrow and its word.</summary>
    public static Picture DeleteKey(SKTypeface typeface, int width, int height) => WordArt.Paint(width, height, canvas =>
    {
        // The same raised look with a thicker strip: at height 116 the face ends at 104 and the
        // darker shape at 114.
        var body = new SKRect(4, 4, width - 4, height - 12);
        using (var shade = new SKPaint { IsAntialias = true, Color = new SKColor(0x8E, 0x1B, 0x12) })
            canvas.DrawRoundRect(new SKRect(4, 12, width - 4, height - 2), 26, 26, shade);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                   [new SKColor(0xF0, 0x6A, 0x5A), Crimson], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawRoundRect(body, 26, 26, fill);
        using var arrow = new SKPath();
        // Only the height is taken from the body. The horizontal positions of the arrow, its cross
        // and the word are fixed for a key 256 wide, so a new width means placing them again.
        var cy = body.MidY;
        arrow.MoveTo(46, cy);
        arrow.LineTo(74, cy - 24);
        arrow.LineTo(116, cy - 24);
        arrow.LineTo(116, cy + 24);
        arrow.LineTo(74, cy + 24);
        arrow.Close();
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
            canvas.DrawPath(arrow, white);
        // The cross uses the colour at the foot of the red face, so it looks cut through the white
        // arrow.
        using (var cross = new SKPaint { IsAntialias = true, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round, Color = Crimson })
        {
            canvas.DrawLine(84, cy - 10, 102, cy + 10, cross);
            canvas.DrawLine(102, cy - 10, 84, cy + 10, cross);
        }
        using var font = new SKFont(typeface, 40) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawText("删除", 180, cy + 14, SKTextAlign.Center, font, ink);
    });

    /// <summary>A digit filling its box; an outline colour that is not transparent draws an outline and a shadow.</summary>
    public static Picture Digit(SKTypeface typeface, int digit, int width, int height, SKColor fill, SKColor outline) =>
        WordArt.Paint(width, height, canvas =>
        {
            var text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The font follows the height alone. At 132 the size is 108.24 and the baseline about
            // 105, 0.36 of the font size below the middle, which roughly centres a digit. The
            // width must suit it, as nothing shrinks the text.
            var size = height * 0.82f;
            using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
            var baseline = height / 2f + size * 0.36f;
            // Any alpha above zero takes the decorated branch: shadow, outline, then a gradient
            // fill over the outline's inner half. The return ends only this callback, and the flat
            // version below is then skipped.
            if (outline.Alpha > 0)
            {
                using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
                    canvas.DrawText(text, width / 2f + 2, baseline + 4, SKTextAlign.Center, font, shadow);
                using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.1f, StrokeJoin = SKStrokeJoin.Round, Color = outline };
                canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, stroke);
                using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, baseline - size * 0.75f), new SKPoint(0, baseline),
                    [WordArt.Lighten(fill, 0.6f), fill], SKShaderTileMode.Clamp);
                using var body = new SKPaint { IsAntialias = true, Shader = gradient };
                canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, body);
                return;
            }
            using var ink = new SKPaint { IsAntialias = true, Color = fill };
            canvas.DrawText(text, width / 2f, baseline, SKTextAlign.Center, font, ink);
        });

    // ---- the shop ----

    /// <summary>A pack: <paramref name="cards"/> room cards fanned out over a soft glow.</summary>
    public static Picture Pack(SKTypeface typeface, int width, int height, int cards) => WordArt.Paint(width, height, canvas =>
    {
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height * 0.55f), height * 0.6f,
                   [new SKColor(0xFF, 0xD2, 0x7A, 150), new SKColor(0xFF, 0xD2, 0x7A, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow })
            canvas.DrawCircle(width / 2f, height * 0.55f, height * 0.6f, paint);
        // Card size follows the height, not the width: a height of 224 gives cards of 112 by
        // 161.28. The width only has to be large enough for the fan.
        var cardWidth = height * 0.5f;
        var cardHeight = height * 0.72f;
        for (var i = 0; i < cards; i++)
        {
            // The fan spans -24 to 24 degrees: three cards give -24, 0 and 24, five give steps of
            // 12. A single card is handled apart because cards - 1 would be zero and 0f / 0 is not
            // a number. With zero cards the loop does not run and only the glow remains.
            var angle = cards == 1 ? -6 : -24 + 48f * i / (cards - 1);
            canvas.Save();
            // The pivot lies a little below the picture, so the cards spread at the top. Restore
            // undoes the turn, since the angles are absolute and would otherwise add up.
            canvas.RotateDegrees(angle, width / 2f, height * 1.05f);
            DrawRoomCard(canvas, typeface, new SKRect(width / 2f - cardWidth / 2, height * 0.12f, width / 2f + cardWidth / 2, height * 0.12f + cardHeight));
            canvas.Restore();
        }
    });

    /// <summary>The discount badge: a red star seal with the word "优惠".</summary>
    public static Picture Discount(SKTypeface typeface, int size) => WordArt.Paint(size, size, canvas =>
    {
        var r = size / 2f;
        // Sixteen points with an inner radius close to the outer one give a toothed seal rather
        // than a pointed star: at size 148 the radii are 70 and 59.2.
        using (var fill = new SKPaint { IsAntialias = true, Color = Crimson })
            canvas.DrawPath(Star(r, r, r - 4, r * 0.8f, 16), fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Gold })
            canvas.DrawCircle(r, r, r * 0.68f, rim);
        // Set after the seal and its ring, so only the word is tilted. It is the last thing drawn,
        // so the rotation needs no Restore.
        canvas.RotateDegrees(-14, r, r);
        using var font = new SKFont(typeface, size * 0.3f) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF2, 0xB0) };
        canvas.DrawText("优惠", r, r + size * 0.11f, SKTextAlign.Center, font, ink);
    });

    /// <summary>
    /// Paints a band with both ends notched 28 pixels deep at half height. The font is half the
    /// height, so 68 gives a size of 34 and a baseline at 46.24. The text is not fitted to the
    /// width, so it must be short enough to clear the notches.
    /// </summary>
    public static Picture Ribbon(SKTypeface typeface, int width, int height, string text) => WordArt.Paint(width, height, canvas =>
    {
        using var path = new SKPath();
        path.MoveTo(0, 4);
        path.LineTo(width, 4);
        path.LineTo(width - 28, height / 2f);
        path.LineTo(width, height - 4);
        path.LineTo(0, height - 4);
        path.LineTo(28, height / 2f);
        path.Close();
        using (var fill = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                   [new SKColor(0xE0, 0x4A, 0x3A), new SKColor(0x9C, 0x16, 0x12)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = fill })
            canvas.DrawPath(path, paint);
        using var font = new SKFont(typeface, height * 0.5f) { Embolden = true, Subpixel = true };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xF0, 0xC8) };
        canvas.DrawText(text, width / 2f, height / 2f + height * 0.18f, SKTextAlign.Center, font, ink);
    });

    /// <summary>Gold rays fading out from the centre, behind the card of the notice.</summary>
    public static Picture Rays(int size) => WordArt.Paint(size, size, canvas =>
    {
        canvas.Save();
        // The rays are drawn twice as long as the circle's radius, so this clip gives them a round
        // edge and hides their straight outer ends.
        canvas.ClipPath(Circle(size / 2f, size / 2f, size / 2f), antialias: true);
        DrawRays(canvas, size / 2f, size / 2f, size, 12, Gold.WithAlpha(120));
        canvas.Restore();
        // The rays keep one alpha up to the clip. The impression of fading comes from this glow,
        // painted over them after Restore, which is strongest at the centre and gone at the rim.
        using var glow = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            [new SKColor(0xFF, 0xE8, 0xA0, 170), new SKColor(0xFF, 0xE8, 0xA0, 0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = glow };
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f, paint);
    });

    // ---- gifts ----

    static void Flower(SKCanvas canvas, float s)
    {
        using var petal = new SKPaint { IsAntialias = true, Color = new SKColor(0xE8, 0x3E, 0x6C) };
        for (var i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, and subtracting a quarter turn puts the first at the
            // top, because y grows downwards.
            var a = i * MathF.PI * 2 / 5 - MathF.PI / 2;
            canvas.DrawCircle(s / 2 + MathF.Cos(a) * s * 0.15f, s * 0.46f + MathF.Sin(a) * s * 0.15f, s * 0.12f, petal);
        }
        using var heart = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x4A) };
        canvas.DrawCircle(s / 2, s * 0.46f, s * 0.08f, heart);
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.04f, Color = new SKColor(0x2E, 0x8B, 0x3A) };
        // The stem starts at 0.6 of the size, while the two lowest petals reach to about 0.66 on
        // the centre line, so flower and stem join without a gap.
        canvas.DrawLine(s / 2, s * 0.6f, s / 2, s * 0.8f, stem);
    }

    static void Egg(SKCanvas canvas, float s)
    {
        using var shell = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFA, 0xEE) };
        canvas.DrawOval(new SKRect(s * 0.32f, s * 0.22f, s * 0.68f, s * 0.78f), shell);
        // The darker edge separates the pale shell from the gold disc. It is always 2 pixels wide,
        // unlike the other measures, which scale with the size.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xC8, 0xB0, 0x80) };
        canvas.DrawOval(new SKRect(s * 0.32f, s * 0.22f, s * 0.68f, s * 0.78f), rim);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawOval(new SKRect(s * 0.4f, s * 0.32f, s * 0.48f, s * 0.44f), shine);
    }

    static void Beer(SKCanvas canvas, float s)
    {
        var mug = new SKRect(s * 0.28f, s * 0.3f, s * 0.62f, s * 0.76f);
        // The handle is a full rounded rectangle drawn first. The mug then hides its left part up
        // to 0.62, and the rest looks attached to the side.
        using (var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.06f, Color = new SKColor(0xF5, 0xF5, 0xF0) })
            canvas.DrawRoundRect(new SKRect(s * 0.56f, s * 0.4f, s * 0.76f, s * 0.64f), s * 0.06f, s * 0.06f, handle);
        using (var beer = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xA6, 0x23) })
            canvas.DrawRoundRect(mug, s * 0.04f, s * 0.04f, beer);
        using var foam = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // The bubbles are centred on the mug's top edge at 0.32, 0.45 and 0.58. With a radius of
        // 0.08 they overlap and stand out 0.04 beyond the mug on both sides.
        for (var i = 0; i < 3; i++) canvas.DrawCircle(s * (0.32f + i * 0.13f), s * 0.3f, s * 0.08f, foam);
    }

    static void Bomb(SKCanvas canvas, float s)
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0x2C, 0x2C, 0x34) };
        canvas.DrawCircle(s * 0.46f, s * 0.56f, s * 0.22f, body);
        canvas.DrawRect(new SKRect(s * 0.5f, s * 0.28f, s * 0.62f, s * 0.38f), body);
        using var fuse = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.03f, Color = new SKColor(0x8D, 0x6E, 0x4A) };
        // The fuse starts at the left of its oval, inside the neck, and curves over the top for
        // 120 degrees. It ends near 0.71 and 0.17, under the spark drawn afterwards, so moving one
        // means moving the other.
        canvas.DrawArc(new SKRect(s * 0.56f, s * 0.16f, s * 0.76f, s * 0.36f), 180, 120, false, fuse);
        using var spark = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0x6A, 0x1A) };
        canvas.DrawPath(Star(s * 0.72f, s * 0.2f, s * 0.08f, s * 0.035f), spark);
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(120) };
        canvas.DrawCircle(s * 0.38f, s * 0.48f, s * 0.05f, shine);
    }

    // ---- helpers ----

    static void GoldTitle(SKCanvas canvas, SKTypeface typeface, string text, float x, float baseline, float size)
    {
        using var font = new SKFont(typeface, size) { Embolden = true, Subpixel = true };
        // Layered like Caption, but with a light halo in place of the dark, shifted shadow,
        // because the title stands on a deep red ground.
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xD2, 0x7A, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16) })
            canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, glow);
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.1f, StrokeJoin = SKStrokeJoin.Round, Color = DeepRed })
            canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, outline);
        using (var gradient = SKShader.CreateLinearGradient(new SKPoint(0, baseline - size * 0.72f), new SKPoint(0, baseline),
                   [new SKColor(0xFF, 0xF6, 0xC8), Gold, new SKColor(0xE0, 0x8A, 0x1E)], [0, 0.5f, 1], SKShaderTileMode.Clamp))
        using (var body = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, body);
    }

    /// <summary>
    /// Corner radius, edge and shadow are fixed pixel values, so the card suits the size CreateIcon
    /// gives it and would look rounder when much smaller. In a fan, each card's shadow falls on the
    /// one drawn before it.
    /// </summary>
    static void DrawPaperCard(SKCanvas canvas, SKRect rect)
    {
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
            canvas.DrawRoundRect(new SKRect(rect.Left, rect.Top + 4, rect.Right, rect.Bottom + 4), 12, 12, shadow);
        using (var paper = new SKPaint { IsAntialias = true, Color = new SKColor(0xFA, 0xF3, 0xDF) })
            canvas.DrawRoundRect(rect, 12, 12, paper);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0xC9, 0xB6, 0x8A) };
        canvas.DrawRoundRect(rect, 12, 12, edge);
        using var mark = new SKPaint { IsAntialias = true, Color = new SKColor(0xC8, 0x1E, 0x1E) };
        canvas.DrawCircle(rect.MidX, rect.Top + rect.Height * 0.3f, rect.Width * 0.16f, mark);
    }

    /// <summary>
    /// A full turn is divided into count steps, and a ray fills the middle half of its step: 12
    /// rays give 30-degree steps with 15 degrees of ray and 15 of gap. The rays are triangles with
    /// straight outer ends, so callers clip them. A count of zero draws nothing.
    /// </summary>
    static void DrawRays(SKCanvas canvas, float cx, float cy, float length, int count, SKColor colour)
    {
        using var ray = new SKPaint { IsAntialias = true, Color = colour };
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2 / count;
            var half = MathF.PI / count / 2;
            using var path = new SKPath();
            path.MoveTo(cx, cy);
            path.LineTo(cx + MathF.Cos(a - half) * length, cy + MathF.Sin(a - half) * length);
            path.LineTo(cx + MathF.Cos(a + half) * length, cy + MathF.Sin(a + half) * length);
            path.Close();
            canvas.DrawPath(path, ray);
        }
    }

    /// <summary>
    /// Visits points * 2 corners, even ones on the outer radius and odd ones on the inner, starting
    /// at the top. Five points give steps of 36 degrees: outer at -90, inner at -54, outer at -18.
    /// The nearer the two radii, the blunter the teeth.
    /// </summary>
    static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = i * MathF.PI / points - MathF.PI / 2;
            var x = cx + MathF.Cos(a) * r;
            var y = cy + MathF.Sin(a) * r;
            if (i == 0) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// ClipPath takes a path, so Rays needs its circle in that form.
    /// </summary>
    static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    /// <summary>Draws a generated picture into a rectangle of the canvas.</summary>
    static void DrawPicture(SKCanvas canvas, Picture picture, SKRect into)
    {
        // This must match the byte layout of picture.Rgba: four bytes a pixel in red, green, blue,
        // alpha order, with colours not multiplied by alpha, and rows of width * 4 bytes without
        // padding. A wrong alpha type would change the colours of half-transparent edges.
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, picture.Rgba, picture.Width * 4);
        // The shadow is a rounded rectangle of the target's size, not the picture's own outline,
        // so it suits card-shaped pictures. It is drawn in the current transform and turns with
        // the cards in Banner's fan.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            canvas.DrawRoundRect(new SKRect(into.Left + 3, into.Top + 6, into.Right + 3, into.Bottom + 6), 12, 12, shadow);
        using var paint = new SKPaint { IsAntialias = true };
        // The whole picture is stretched to the target, so the caller keeps the proportions right.
        // Mipmaps smooth the result when the source is much larger than the target.
        canvas.DrawImage(image, into, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }
}
