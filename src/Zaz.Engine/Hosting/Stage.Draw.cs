using System.Runtime.CompilerServices;

namespace Zaz.Engine;

public partial class Stage
{
    static readonly Rect FullUv = new(0, 0, 1, 1);

    /// <summary>
    /// Fills <paramref name="into"/> with this frame's drawing: depth first in sibling order (a parent before its
    /// children), shown elements and enabled graphics only, children of a mask between a push and a pop of its clip.
    /// </summary>
    public void BuildDrawList(DrawList into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) AddToDrawList(roots[i], 1f, into);
    }

    static void AddToDrawList(Element e, float alpha, DrawList into)
    {
        if (e.IsDestroyed || !e.ActiveSelf) return;
        var components = e.Components;
        var kinds = e.Kinds;
        ClipMask? mask = null;
        if ((kinds & (ComponentKinds.CanvasGroup | ComponentKinds.ClipMask)) != 0)
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Kind & ComponentKinds.CanvasGroup) != 0)
                {
                    var group = Unsafe.As<CanvasGroup>(c);
                    if (group.Enabled) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                }
                else if ((c.Kind & ComponentKinds.ClipMask) != 0 && Unsafe.As<ClipMask>(c).Enabled)
                {
                    mask = Unsafe.As<ClipMask>(c);
                }
            }
        // Nothing below a fully faded group can show.
        if (alpha <= 0) return;

        bool hideOwnImage = mask is Mask { ShowMaskGraphic: false };
        if ((kinds & ComponentKinds.Graphic) != 0) AddGraphics(e, alpha, hideOwnImage, into);

        var children = e.Children;
        if (children.Count == 0) return;
        if (mask != null) AddClip(DrawKind.PushClip, e, into);
        for (int i = 0; i < children.Count; i++) AddToDrawList(children[i], alpha, into);
        if (mask != null) AddClip(DrawKind.PopClip, e, into);
    }

    // Kept out of the walk above: inlined, their quads and rectangles would make every level of the recursion a
    // large frame to clear.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void AddGraphics(Element e, float alpha, bool hideOwnImage, DrawList into)
    {
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((components[i].Kind & ComponentKinds.Graphic) == 0) continue;
            var graphic = Unsafe.As<Graphic>(components[i]);
            if (!graphic.Enabled) continue;
            var color = graphic.Color * graphic.Tint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0) continue;
            switch (graphic)
            {
                case Image image when !hideOwnImage:
                    ImageQuads.Add(image, e, color, into);
                    break;
                case Text text when text.Content.Length > 0:
                    into.Items.Add(new DrawItem(DrawKind.Text, e.WorldCorners, null, default, color, text));
                    break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void AddClip(DrawKind kind, Element e, DrawList into) =>
        into.Items.Add(new DrawItem(kind, e.WorldCorners, null, default, Color.White, null));

    /// <summary>Turns an image (simple, sliced, filled, aspect-kept) into textured quads.</summary>
    // Each kind of image in a method of its own: the walk's frames stay small, as above.
    static class ImageQuads
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Add(Image image, Element e, Color color, DrawList into)
        {
            var rect = e.Rect;
            var m = e.LocalToWorld;
            // An atlas part is drawn as a picture of its own, the whole of it: the renderer places it where its
            // neighbours cannot bleed into it.
            var sprite = image.Sprite;

            var sliced = image.Type == ImageType.Sliced && sprite != null && !sprite.Border.IsZero;
            if (sprite != null && image.PreserveAspect && !sliced)
                rect = FitAspect(rect, sprite.Width / (float)sprite.Height);

            switch (image.Type)
            {
                case ImageType.Sliced when sliced:
                    AddSliced(image, sprite!, rect, m, color, into);
                    break;
                case ImageType.Filled:
                    AddFilled(image, sprite, rect, m, color, into);
                    break;
                default:
                    into.Items.Add(new DrawItem(DrawKind.Quad, Quad.FromRect(rect, m), sprite, FullUv, color, null));
                    break;
            }
        }

        /// <summary>The UV of a part of the sprite given as fractions of it (x right, y up).</summary>
        static Rect Part(float fx0, float fy0, float fx1, float fy1) => new(fx0, 1 - fy1, fx1 - fx0, fy1 - fy0);

        static Rect FitAspect(Rect rect, float aspect)
        {
            if (rect.Width <= 0 || rect.Height <= 0 || aspect <= 0) return rect;
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                return new Rect(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
            }
            float h = rect.Width / aspect;
            return new Rect(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        static void AddSliced(Image image, Sprite sprite, Rect rect, Matrix3x2 m, Color color, DrawList into)
        {
            var b = sprite.Border;
            // Borders shrink together when the rectangle is smaller than they are.
            float sx = b.Left + b.Right > rect.Width && b.Left + b.Right > 0 ? rect.Width / (b.Left + b.Right) : 1;
            float sy = b.Bottom + b.Top > rect.Height && b.Bottom + b.Top > 0 ? rect.Height / (b.Bottom + b.Top) : 1;
            Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + b.Left * sx, rect.XMax - b.Right * sx, rect.XMax };
            Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + b.Bottom * sy, rect.YMax - b.Top * sy, rect.YMax };
            Span<float> fx = stackalloc float[] { 0, b.Left / sprite.Width, 1 - b.Right / sprite.Width, 1 };
            Span<float> fy = stackalloc float[] { 0, b.Bottom / sprite.Height, 1 - b.Top / sprite.Height, 1 };
            // The 16 corners of the grid, each taken to the canvas once (the cells share them).
            Span<Vector2> grid = stackalloc Vector2[16];
            for (int row = 0; row < 4; row++)
                for (int col = 0; col < 4; col++)
                    grid[row * 4 + col] = Vector2.Transform(new Vector2(xs[col], ys[row]), m);
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (row == 1 && col == 1 && !image.FillCenter) continue;
                    if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                    int bottom = row * 4 + col, top = bottom + 4;
                    var corners = new Quad(grid[bottom], grid[top], grid[top + 1], grid[bottom + 1]);
                    into.Items.Add(new DrawItem(DrawKind.Quad, corners, sprite,
                        Part(fx[col], fy[row], fx[col + 1], fy[row + 1]), color, null));
                }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        static void AddFilled(Image image, Sprite? sprite, Rect rect, Matrix3x2 m, Color color, DrawList into)
        {
            float f = image.FillAmount;
            if (f <= 0) return;
            Rect cell;
            Rect part;
            // Radial fills are drawn as horizontal ones: nothing here needs a true pie.
            if (image.FillMethod == FillMethod.Vertical)
            {
                float h = rect.Height * f;
                if (image.FillOrigin == 1)
                {
                    cell = new Rect(rect.X, rect.YMax - h, rect.Width, h);
                    part = Part(0, 1 - f, 1, 1);
                }
                else
                {
                    cell = new Rect(rect.X, rect.Y, rect.Width, h);
                    part = Part(0, 0, 1, f);
                }
            }
            else
            {
                float w = rect.Width * f;
                if (image.FillOrigin == 1)
                {
                    cell = new Rect(rect.XMax - w, rect.Y, w, rect.Height);
                    part = Part(1 - f, 0, 1, 1);
                }
                else
                {
                    cell = new Rect(rect.X, rect.Y, w, rect.Height);
                    part = Part(0, 0, f, 1);
                }
            }
            into.Items.Add(new DrawItem(DrawKind.Quad, Quad.FromRect(cell, m), sprite, part, color, null));
        }
    }
}
