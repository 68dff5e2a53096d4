using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Draws a stage's draw list into the window: sprites as tinted quads from the sprite atlas, texts as pictures
/// rasterised by SkiaSharp at the window's pixel size (kept on the text atlas, so an unchanged text costs one
/// quad), masks as scissor rectangles. Everything is clipped to the letterboxed canvas, so the bars stay black. Colours are
/// premultiplied throughout, which keeps bilinear edges free of dark fringes.
/// Call <see cref="Draw"/> between BeginDrawing and EndDrawing, and <see cref="EndFrame"/> after EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    public const int DefaultTextCacheSize = 512;

    /// <summary>
    /// Texture memory for text pictures. A busy table holds about 4 MiB of them; the bound keeps a long
    /// session's texts from adding more than this to the process (a full-window text at 1080p is 8 MiB).
    /// </summary>
    public const long DefaultTextCacheBytes = 48L << 20;

    /// <summary>
    /// A sprite or text not drawn for this long (the pictures of a screen left behind) gives its texture memory
    /// back; it is made again if it shows again.
    /// </summary>
    public const long IdleTextureMilliseconds = 10_000;

    /// <summary>Texture memory given back before the native heap is asked to return it to the system.</summary>
    const long TrimAfterBytes = 1L << 20;

    sealed class TextMemo
    {
        public IReadOnlyList<TextLine>? Lines;
        public Color Color;
        public float PixelScale;
        public int Width, Height;
        public TextAnchor Alignment;
        public float LineHeight;
        public TextTextureKey Key;
    }

    readonly SkiaText text;
    readonly ILog log;
    readonly SpriteTextures sprites;
    readonly TextPictures textTextures;
    readonly ConditionalWeakTable<Text, TextMemo> memos = new();
    readonly ScissorStack scissor;
    readonly List<IReadOnlyList<ColouredRun>> lineScratch = new();
    Letterbox box;
    int textRasterised;
    readonly Func<long> milliseconds;
    long sweptAt;
    long freedAtTrim;

    /// <param name="clock">What the textures' idle time is read on (the stage's clock); the system's when none is given.</param>
    public RaylibRenderer(SkiaText text, ILog? log = null, int textCacheSize = DefaultTextCacheSize, long textCacheBytes = DefaultTextCacheBytes,
        IClock? clock = null) : this(text, GpuPageTextures.Instance, log, textCacheSize, textCacheBytes, clock)
    {
    }

    internal RaylibRenderer(SkiaText text, IPageTextures pages, ILog? log, int textCacheSize, long textCacheBytes, IClock? clock)
    {
        this.text = text;
        this.log = log ?? ConsoleLog.Shared;
        milliseconds = clock is null ? static () => Environment.TickCount64 : () => (long)(clock.Now * 1000);
        sweptAt = milliseconds();
        // A part given back or a page grown mid-frame: the quads queued so far are drawn first.
        Action drawQueued = static () => Rlgl.DrawRenderBatchActive();
        sprites = new SpriteTextures(this.log, pages, drawQueued, milliseconds);
        textTextures = new TextPictures(pages, textCacheSize, textCacheBytes, milliseconds, drawQueued);
        scissor = new ScissorStack(ApplyScissor);
        // Solid quads sample the default white pixel: filtered and clamped like every picture, so that a
        // software renderer builds one pixel program for both rather than two.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(white, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(white, TextureWrap.Clamp);
    }

    /// <summary>Sprites placed on the GPU, the texture memory they hold, and the atlas pages among it.</summary>
    public int SpriteTextureCount => sprites.Live;
    public long SpriteTextureBytes => sprites.Bytes;
    public int SpritePageCount => sprites.PageCount;

    /// <summary>Text pictures kept for reuse, the texture memory they hold, and the atlas pages among it.</summary>
    public int TextTextureCount => textTextures.Count;
    public long TextTextureBytes => textTextures.Bytes;
    public int TextPageCount => textTextures.PageCount;

    /// <summary>Texts rasterised since the renderer was made (a cached text is not counted again).</summary>
    public int TextsRasterised => textRasterised;

    public void Draw(DrawList list, Letterbox letterbox)
    {
        box = letterbox;
        sprites.ReleaseOrphans();
        ReleaseIdleTextures();
        sprites.BeginFrame();
        Rlgl.DisableBackfaceCulling(); // mirrored elements (negative scale) wind the other way
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        scissor.Push(PixelRect.Covering(box.OffsetX, box.OffsetY,
            box.OffsetX + box.CanvasWidth * box.Scale, box.OffsetY + box.CanvasHeight * box.Scale));
        foreach (var item in list.Items)
        {
            try
            {
                switch (item.Kind)
                {
                    case DrawKind.Quad: DrawQuad(item); break;
                    case DrawKind.Text: DrawText(item); break;
                    case DrawKind.PushClip: PushClip(item.Corners); break;
                    case DrawKind.PopClip: if (scissor.Depth > 1) scissor.Pop(); break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One broken item must not blank the whole window.
                log.Error($"drawing {item.Kind} failed: {e.Message}");
            }
        }
        Rlgl.DrawRenderBatchActive();
        scissor.Clear();
        Raylib.EndBlendMode();
    }

    void ReleaseIdleTextures()
    {
        long now = milliseconds();
        if (now - sweptAt < 1000) return;
        sweptAt = now;
        sprites.ReleaseUnusedSince(IdleTextureMilliseconds);
        textTextures.ReleaseUnusedSince(IdleTextureMilliseconds);
    }

    /// <summary>Gives the native heap back what textures freed; call after the frame has been shown.</summary>
    public void EndFrame()
    {
        // The heap is combed only once enough is free to be worth it: pages given back, or grown out of.
        long freed = sprites.FreedBytes + textTextures.FreedBytes;
        if (freed - freedAtTrim < TrimAfterBytes) return;
        NativeHeap.Trim();
        freedAtTrim = freed;
    }

    void ApplyScissor(PixelRect? rect)
    {
        Rlgl.DrawRenderBatchActive();
        if (rect is { } r) Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
        else Raylib.EndScissorMode();
    }

    void PushClip(Quad corners)
    {
        var b = corners.Bounds;
        var tl = box.ToScreen(new Vector2(b.XMin, b.YMax));
        var br = box.ToScreen(new Vector2(b.XMax, b.YMin));
        scissor.Push(PixelRect.Covering(tl.X, tl.Y, br.X, br.Y));
    }

    void DrawQuad(in DrawItem item)
    {
        var c = item.Color;
        if (c.A <= 0) return;
        // Uv is 0..1 of the root picture with its origin at the top-left: Y is the top edge.
        float u0 = item.Uv.X, v0 = item.Uv.Y, u1 = item.Uv.X + item.Uv.Width, v1 = item.Uv.Y + item.Uv.Height;
        uint id;
        if (item.Texture is null) id = Rlgl.GetTextureIdDefault();
        else
        {
            if (sprites.Get(item.Texture) is not { } slot) return;
            // The root picture's place on its page.
            id = slot.Texture;
            u0 = slot.U + u0 * slot.UWidth;
            u1 = slot.U + u1 * slot.UWidth;
            v0 = slot.V + v0 * slot.VHeight;
            v1 = slot.V + v1 * slot.VHeight;
        }
        var (r, g, b, a) = Premultiplied(c);
        var q = item.Corners;
        RaylibQuad.Draw(id, box.ToScreen(q.TopLeft), box.ToScreen(q.BottomLeft), box.ToScreen(q.BottomRight),
            box.ToScreen(q.TopRight), u0, v0, u1, v1, r, g, b, a);
    }

    void DrawText(in DrawItem item)
    {
        var t = item.Text;
        if (t is null || item.Color.A <= 0) return;
        var lines = t.Lines;
        if (lines.Count == 0 || (lines.Count == 1 && lines[0].Runs.Count == 0)) return;

        float widest = 0;
        for (int i = 0; i < lines.Count; i++) widest = MathF.Max(widest, lines[i].Width);
        float lineHeight = t.LineHeight;
        float contentHeight = lineHeight * lines.Count;
        var align = t.Alignment;
        var size = new Vector2(t.Element.Width, t.Element.Height);
        var place = TextPlacement.Of(item.Corners, size, widest, contentHeight, align.Horizontal(), align.Vertical(), box.Scale);

        // The picture is the same while the lines, colour, size and box are; its key is then reused as is.
        var opaque = item.Color with { A = 1 };
        var memo = memos.GetOrCreateValue(t);
        bool changed = !ReferenceEquals(memo.Lines, lines) || memo.Color != opaque || memo.PixelScale != place.PixelScale
            || memo.Width != place.Width || memo.Height != place.Height || memo.Alignment != align || memo.LineHeight != lineHeight;
        if (changed)
        {
            memo.Lines = lines;
            memo.Color = opaque;
            memo.PixelScale = place.PixelScale;
            memo.Width = place.Width;
            memo.Height = place.Height;
            memo.Alignment = align;
            memo.LineHeight = lineHeight;
            BuildRuns(lines, opaque);
            memo.Key = TextTextureKey.Of(lineScratch, t.FontSize * place.PixelScale, place.Width, place.Height,
                align.Horizontal(), align.Vertical(), lineHeight * place.PixelScale);
        }

        if (!textTextures.TryGet(memo.Key, out var slot))
        {
            // An unchanged text whose picture was evicted: its runs are built again for the new picture.
            if (!changed) BuildRuns(lines, opaque);
            slot = textTextures.Add(memo.Key, Rasterise(t.FontSize, lineHeight, place, align), place.Width, place.Height);
        }
        if (slot.Texture == 0) return;

        var corners = place.Corners;
        Vector2 tl = box.ToScreen(corners.TopLeft), bl = box.ToScreen(corners.BottomLeft),
            br = box.ToScreen(corners.BottomRight), tr = box.ToScreen(corners.TopRight);
        if (MathF.Abs(tl.X - bl.X) < 1e-3f && MathF.Abs(tl.Y - tr.Y) < 1e-3f)
        {
            // Upright text lands on whole pixels, so one texel is one pixel and the glyphs stay crisp.
            var shift = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
            tl += shift; bl += shift; br += shift; tr += shift;
        }
        byte a = item.Color.A8;
        RaylibQuad.Draw(slot.Texture, tl, bl, br, tr, slot.U, slot.V, slot.U + slot.UWidth, slot.V + slot.VHeight, a, a, a, a);
    }

    /// <summary>The picture of the runs in <see cref="lineScratch"/>, premultiplied.</summary>
    byte[] Rasterise(float fontSize, float lineHeight, in TextPlacement place, TextAnchor align)
    {
        textRasterised++;
        return text.Rasterise(lineScratch, fontSize * place.PixelScale, lineHeight * place.PixelScale,
            place.Width, place.Height, align.Horizontal(), align.Vertical(), premultiplied: true);
    }

    void BuildRuns(IReadOnlyList<TextLine> lines, Color colour)
    {
        lineScratch.Clear();
        byte r = colour.R8, g = colour.G8, b = colour.B8;
        foreach (var line in lines)
        {
            var runs = new ColouredRun[line.Runs.Count];
            for (int i = 0; i < runs.Length; i++)
            {
                var run = line.Runs[i];
                runs[i] = run.Color is { } own
                    ? new ColouredRun(run.Text, own.R8, own.G8, own.B8, own.A8)
                    : new ColouredRun(run.Text, r, g, b, 255);
            }
            lineScratch.Add(runs);
        }
    }

    static (byte, byte, byte, byte) Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return (ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public void Dispose()
    {
        textTextures.Dispose();
        sprites.Dispose();
        EndFrame();
    }
}
