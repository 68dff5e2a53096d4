/*
 * Turns an AvatarLook into PNG bytes by painting shapes over one another on a single Canvas. Each
 * shape is a function giving the signed distance from a point to its edge; Canvas.Fill turns that
 * into coverage per pixel and blends the colour in. Paint fixes the order, and later shapes hide
 * earlier ones, so moving a step changes what is visible. Hair is split in two for that reason:
 * BackHair runs before the neck and head, FrontHair after the face. Colours are 0xRRGGBB
 * throughout, and y grows downwards.
 */
using Zaz.Protocol.Pictures;
namespace Zaz.Server.Avatars;

/// <summary>The parts a computer player's picture is made of.</summary>
public enum HairStyle { Short, SidePart, Cap, Grandpa, Long, Bun, Pigtails, Curly }

/// <summary>One picture: colours and the hair that tells it from the others.</summary>
public sealed record AvatarLook(uint Background, uint Skin, uint Hair, uint Shirt, HairStyle Style, bool HappyEyes, bool OpenSmile);

/// <summary>
/// Draws a friendly head and shoulders on a soft square from circles, ellipses and rounded boxes, each edge
/// smoothed over one pixel from its signed distance. The square fills the seat's frame; nothing is transparent.
/// </summary>
public static class AvatarPainter
{
    /// <summary>
    /// Shapes are placed in pixels of this 132 grid, with Cx at its middle. A new Size alone would
    /// not scale the figure, only move the canvas edges around it.
    /// </summary>
    public const int Size = 132;

    private const float Cx = 66, HeadY = 62, HeadR = 33;
    private const uint Ink = 0x3A2A28, Blush = 0xFF7F8F, Mouth = 0x8E3B3F, Tongue = 0xF28C96, White = 0xFFFFFF;

    public static byte[] Paint(AvatarLook look)
    {
        var canvas = new Canvas(Size);
        Backdrop(canvas, look.Background);

        // Back to front: shoulders, hair behind the head, neck, ears, head, face, hair over the forehead.
        canvas.Fill((x, y) => Ellipse(x, y, Cx, 140, 50, 40), look.Shirt);
        BackHair(canvas, look);
        // The neck spans y 82 to 108: the head, ending at 95, hides its upper part, and its foot
        // overlaps the shoulders, which start at 100. The darker shade sets it off from the chin.
        canvas.Fill((x, y) => RoundBox(x, y, Cx - 9, 82, Cx + 9, 108, 9), Shade(look.Skin, 0.88f));
        canvas.Fill((x, y) => Circle(x, y, Cx - HeadR + 1, HeadY + 4, 7.5f), look.Skin);
        canvas.Fill((x, y) => Circle(x, y, Cx + HeadR - 1, HeadY + 4, 7.5f), look.Skin);
        canvas.Fill((x, y) => Circle(x, y, Cx, HeadY, HeadR), look.Skin);
        Face(canvas, look);
        FrontHair(canvas, look);
        return PngEncoder.Encode(Size, Size, canvas.ToRgba());
    }

    private static void Backdrop(Canvas canvas, uint colour)
    {
        // The top row is 35% of the way to white and the last row is the plain colour, since y /
        // (Size - 1) runs from exactly 0 to 1. Every pixel is set here, so the canvas's initial
        // black never shows through.
        var top = Mix(colour, White, 0.35f);
        for (var y = 0; y < Size; y++)
        {
            var row = Mix(top, colour, y / (float)(Size - 1));
            for (var x = 0; x < Size; x++)
                canvas.Set(x, y, row);
        }
        // A soft light behind the head and two faint rings in the corners: a pattern without noise.
        canvas.Fill((x, y) => Circle(x, y, Cx, HeadY + 4, 56), White, 0.16f);
        canvas.Fill((x, y) => Ring(x, y, 8, 10, 22, 4), White, 0.22f);
        canvas.Fill((x, y) => Ring(x, y, Size - 6, Size - 20, 16, 4), White, 0.18f);
    }

    private static void Face(Canvas canvas, AvatarLook look)
    {
        const float eyeY = HeadY + 2, eyeDx = 12;
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = Cx + side * eyeDx;
            if (look.HappyEyes)
                canvas.Fill((x, y) => Arc(x, y, ex, eyeY + 3, 5.5f, 2.6f, upper: true), Ink);
            else
            {
                canvas.Fill((x, y) => Ellipse(x, y, ex, eyeY, 4.4f, 5.4f), Ink);
                canvas.Fill((x, y) => Circle(x, y, ex + 1.4f, eyeY - 2f, 1.7f), White);
            }
            canvas.Fill((x, y) => Ellipse(x, y, Cx + side * 20, HeadY + 13, 6.5f, 4.2f), Blush, 0.45f);
        }
        // Glasses, drawn after the eyes so the rims lie on top. Each rim's stroke covers 2.3 to
        // 4.7 pixels from the centre line on its inner side, so a bridge reaching 4 pixels each
        // way ends inside both rims.
        if (look.Style == HairStyle.Grandpa)
            foreach (var side in new[] { -1f, 1f })
                canvas.Fill((x, y) => Ring(x, y, Cx + side * eyeDx, eyeY, 8.5f, 2.4f), Ink);
        if (look.Style == HairStyle.Grandpa)
            canvas.Fill((x, y) => RoundBox(x, y, Cx - 4, eyeY - 1.2f, Cx + 4, eyeY + 1.2f, 1.2f), Ink);

        const float mouthY = HeadY + 12;
        if (look.OpenSmile)
        {
            // The larger of two distances is the overlap of two shapes: here a circle and
            // everything below mouthY, which leaves a half disc with a flat top. The tongue is cut
            // with Open in the same way, so it cannot stick out of the mouth.
            static float Open(float x, float y) => Math.Max(Circle(x, y, Cx, mouthY, 8.5f), mouthY - y);
            canvas.Fill(Open, Mouth);
            canvas.Fill((x, y) => Math.Max(Circle(x, y, Cx, mouthY + 8, 5.5f), Open(x, y)), Tongue);
        }
        else
            canvas.Fill((x, y) => Arc(x, y, Cx, mouthY - 3, 9, 3.2f, upper: false), Ink);
    }

    /// <summary>
    /// Only the parts that the neck, ears and head should partly cover. Styles without a case have
    /// nothing behind the head.
    /// </summary>
    private static void BackHair(Canvas canvas, AvatarLook look)
    {
        switch (look.Style)
        {
            case HairStyle.Long:
                canvas.Fill((x, y) => RoundBox(x, y, Cx - 40, HeadY - 14, Cx + 40, 112, 18), look.Hair);
                break;
            case HairStyle.Pigtails:
                // The smaller of two distances joins two shapes, so both tails are painted in one
                // pass.
                canvas.Fill((x, y) => Math.Min(Circle(x, y, Cx - 40, HeadY + 10, 12), Circle(x, y, Cx + 40, HeadY + 10, 12)), look.Hair);
                canvas.Fill((x, y) => Math.Min(Circle(x, y, Cx - 33, HeadY - 2, 4), Circle(x, y, Cx + 33, HeadY - 2, 4)), Mix(look.Background, White, 0.2f));
                break;
            case HairStyle.Bun:
                canvas.Fill((x, y) => Circle(x, y, Cx, HeadY - HeadR - 6, 13), look.Hair);
                break;
        }
    }

    /// <summary>
    /// Crescent's negated circle cuts the face free. For Short, at the centre line, the outer
    /// circle starts at y 22.5 and the cut at 38, so the fringe is 15.5 pixels deep. A positive dx
    /// moves the cut right and leaves more hair on the left; a negative one does the opposite.
    /// </summary>
    private static void FrontHair(Canvas canvas, AvatarLook look)
    {
        // A cap of hair: the head's top less a lower circle, shifted sideways for a parting.
        static float Crescent(float x, float y, float dx, float depth) =>
            Math.Max(Circle(x, y, Cx, HeadY - 3, HeadR + 3.5f), -Circle(x, y, Cx + dx, HeadY + depth, HeadR + 1));
        switch (look.Style)
        {
            case HairStyle.Short:
                canvas.Fill((x, y) => Crescent(x, y, 0, 10), look.Hair);
                break;
            case HairStyle.SidePart:
            case HairStyle.Long:
                canvas.Fill((x, y) => Crescent(x, y, 9, 9), look.Hair);
                break;
            case HairStyle.Bun:
            case HairStyle.Pigtails:
                canvas.Fill((x, y) => Crescent(x, y, -6, 11), look.Hair);
                break;
            case HairStyle.Curly:
                canvas.Fill((x, y) => Crescent(x, y, 0, 12), look.Hair);
                for (var k = 0; k <= 6; k++)
                {
                    // Seven curls fan over the head from 189 to 351 degrees. With y downwards
                    // these angles point up: k = 3 gives 270 degrees, the curl at the very top,
                    // centred on (66, 26).
                    var angle = MathF.PI * (1.05f + 0.9f * k / 6);
                    float px = Cx + MathF.Cos(angle) * (HeadR + 1), py = HeadY - 2 + MathF.Sin(angle) * (HeadR + 1);
                    canvas.Fill((x, y) => Circle(x, y, px, py, 10), look.Hair);
                }
                break;
            case HairStyle.Cap:
                // The circle is cut off below y 50, and the brim is centred on that cut to hide
                // the straight edge. Its shift of 8 to the right makes it stick out on one side.
                canvas.Fill((x, y) => Math.Max(Circle(x, y, Cx, HeadY - 2, HeadR + 3), y - (HeadY - 12)), look.Hair);
                canvas.Fill((x, y) => Ellipse(x, y, Cx + 8, HeadY - 12, 34, 6.5f), Shade(look.Hair, 0.78f));
                canvas.Fill((x, y) => Circle(x, y, Cx, HeadY - HeadR - 4, 4.5f), Shade(look.Hair, 0.78f));
                break;
            case HairStyle.Grandpa:
                canvas.Fill((x, y) => Math.Min(Ellipse(x, y, Cx - 28, HeadY - 10, 9, 12), Ellipse(x, y, Cx + 28, HeadY - 10, 9, 12)), look.Hair);
                break;
        }
    }

    // Signed distances in pixels: negative inside.
    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Distance from the circle's line, less half the stroke: radius 22 and width 4 cover 20 to 24
    /// pixels from the centre.
    /// </summary>
    private static float Ring(float x, float y, float cx, float cy, float r, float width) => MathF.Abs(Circle(x, y, cx, cy, r)) - width / 2;

    /// <summary>
    /// An approximation, exact on the edge and along the shorter axis. Elsewhere it can come out
    /// too small, which softens the edge: one pixel outside the 50 by 40 shoulders, sideways, gives
    /// 0.8. Very flat ellipses blur more at their ends.
    /// </summary>
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
    }

    private static float RoundBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        float hx = (right - left) / 2, hy = (bottom - top) / 2;
        // Measured from an inner box smaller by the radius on each side. Beyond its corner the
        // root gives a round distance; inside it the root is 0 and the nearer side counts. A
        // radius of half the width, as on the neck, makes the ends half circles.
        float qx = MathF.Abs(x - (left + right) / 2) - hx + radius, qy = MathF.Abs(y - (top + bottom) / 2) - hy + radius;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0))
            + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>A stroke along the lower (a smile) or upper (a closed, happy eye) half of a circle, round-ended.</summary>
    private static float Arc(float x, float y, float cx, float cy, float r, float width, bool upper)
    {
        // Flipped for the upper arc so that one test serves both directions.
        var below = upper ? cy - y : y - cy;
        // Past the ends the distance is to the end points, which makes the caps round.
        if (below >= r * 0.25f)
            return Ring(x, y, cx, cy, r, width);
        var endY = upper ? cy - r * 0.25f : cy + r * 0.25f;
        // The stroke stops a quarter radius from the centre's height, so 0.0625 is 0.25 squared
        // and must change along with it, or the caps leave the stroke's ends. For r = 9 the ends
        // lie 2.25 down and about 8.71 to each side.
        var endX = MathF.Sqrt(r * r - r * r * 0.0625f);
        return MathF.Min(Circle(x, y, cx - endX, endY, 0), Circle(x, y, cx + endX, endY, 0)) - width / 2;
    }

    /// <summary>
    /// Blends each channel by itself: t = 0 gives a, 1 gives b. Keep t within that range, because a
    /// channel above 255 would spill into its neighbour's bits.
    /// </summary>
    private static uint Mix(uint a, uint b, float t)
    {
        static uint Channel(uint a, uint b, int shift, float t) =>
            (uint)MathF.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t) << shift;
        return Channel(a, b, 16, t) | Channel(a, b, 8, t) | Channel(a, b, 0, t);
    }

    /// <summary>
    /// Mixing from black scales the colour: a channel of 246 at 0.88 becomes 216.
    /// </summary>
    private static uint Shade(uint colour, float factor) => Mix(0, colour, factor);

    /// <summary>An opaque picture in floating-point colour, painted over with shapes by their coverage.</summary>
    private sealed class Canvas(int size)
    {
        /// <summary>
        /// Three floats per pixel, row by row, on a 0 to 255 scale. Fractions survive between
        /// fills, so rounding happens once, in ToRgba.
        /// </summary>
        private readonly float[] _rgb = new float[size * size * 3];

        public void Set(int x, int y, uint colour)
        {
            var at = (y * size + x) * 3;
            _rgb[at] = (colour >> 16) & 0xFF;
            _rgb[at + 1] = (colour >> 8) & 0xFF;
            _rgb[at + 2] = colour & 0xFF;
        }

        /// <param name="clip">When given, only where this shape is too.</param>
        public void Fill(Func<float, float, float> shape, uint colour, float alpha = 1, Func<float, float, float>? clip = null)
        {
            float r = (colour >> 16) & 0xFF, g = (colour >> 8) & 0xFF, b = colour & 0xFF;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    // Shapes are measured at the pixel's centre, not its corner.
                    float px = x + 0.5f, py = y + 0.5f;
                    var distance = shape(px, py);
                    if (clip is not null) distance = Math.Max(distance, clip(px, py));
                    // Half a pixel inside the edge or deeper is full cover, on the edge half, half
                    // a pixel outside none.
                    var cover = Math.Clamp(0.5f - distance, 0, 1) * alpha;
                    if (cover <= 0) continue;
                    var at = (y * size + x) * 3;
                    _rgb[at] += (r - _rgb[at]) * cover;
                    _rgb[at + 1] += (g - _rgb[at + 1]) * cover;
                    _rgb[at + 2] += (b - _rgb[at + 2]) * cover;
                }
        }

        public byte[] ToRgba()
        {
            var rgba = new byte[size * size * 4];
            for (int i = 0, j = 0; i < _rgb.Length; i += 3, j += 4)
            {
                rgba[j] = (byte)Math.Clamp(MathF.Round(_rgb[i]), 0, 255);
                rgba[j + 1] = (byte)Math.Clamp(MathF.Round(_rgb[i + 1]), 0, 255);
                rgba[j + 2] = (byte)Math.Clamp(MathF.Round(_rgb[i + 2]), 0, 255);
                rgba[j + 3] = 255;
            }
            return rgba;
        }
    }
}
