namespace Zaz.Engine;

/// <summary>
/// A picture: either RGBA pixels (rows top to bottom, 4 bytes a pixel) or a file the renderer loads. A sprite
/// may be a part of a larger texture (an atlas): <see cref="SourceRect"/> is then in that texture's pixels,
/// origin top-left. One sprite pixel is one canvas unit at scale 1.
/// </summary>
public sealed class Sprite
{
    // A drawn sprite's size and pixels come from its drawing, made on first need; once the renderer has its
    // texture it lets go of the pixels, and whoever asks for them later (a capture, an icon to share) has them
    // drawn again.
    readonly Func<(int Width, int Height, byte[] Rgba)>? draw;
    readonly object drawing = new();
    int width, height;
    byte[]? pixels;

    Sprite(string name, int width, int height, byte[]? pixels, string? filePath, Sprite? texture, RectInt? source, SpriteBorder border)
    {
        Name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        FilePath = filePath;
        Texture = texture;
        SourceRect = source;
        Border = border;
    }

    public string Name { get; }
    Sprite(string name, Func<(int Width, int Height, byte[] Rgba)> draw, SpriteBorder border)
    {
        Name = name;
        this.draw = draw;
        Border = border;
    }

    public int Width { get { Sized(); return width; } }
    public int Height { get { Sized(); return height; } }

    /// <summary>RGBA bytes of the whole texture, or null when it comes from a file or an atlas.</summary>
    public byte[]? Pixels
    {
        get
        {
            if (draw == null) return pixels;
            lock (drawing)
            {
                if (pixels != null) return pixels;
                if (width > 0) return Drawn().Rgba;
                var drawn = Drawn();
                (width, height, pixels) = drawn;
                return pixels;
            }
        }
    }

    /// <summary>
    /// Lets go of a drawn sprite's pixels (the renderer holds them as a texture now); <see cref="Pixels"/>
    /// draws them again if asked. Other sprites keep theirs.
    /// </summary>
    public void ReleasePixels()
    {
        if (draw == null) return;
        lock (drawing)
        {
            Sized();
            pixels = null;
        }
    }

    void Sized()
    {
        if (draw == null || Volatile.Read(ref width) > 0) return;
        _ = Pixels;
    }

    (int Width, int Height, byte[] Rgba) Drawn()
    {
        var drawn = draw!();
        if (drawn.Width <= 0 || drawn.Height <= 0 || drawn.Rgba.Length != drawn.Width * drawn.Height * 4)
            throw new InvalidOperationException($"sprite '{Name}' was drawn as {drawn.Rgba.Length} bytes for {drawn.Width}×{drawn.Height} pixels");
        if (width > 0 && (drawn.Width, drawn.Height) != (width, height))
            throw new InvalidOperationException($"sprite '{Name}' was drawn again at {drawn.Width}×{drawn.Height}, not {width}×{height}");
        return drawn;
    }

    public string? FilePath { get; }

    /// <summary>The atlas this sprite is cut from; null for a sprite that is its own texture.</summary>
    public Sprite? Texture { get; }

    /// <summary>The part of <see cref="Texture"/> this sprite shows, in texture pixels from the top-left.</summary>
    public RectInt? SourceRect { get; }

    /// <summary>9-slice insets in sprite pixels; zero for none.</summary>
    public SpriteBorder Border { get; }

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' must have a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite '{name}': {rgba.Length} bytes for {width}×{height} pixels", nameof(rgba));
        return new Sprite(name, width, height, rgba, null, null, null, border);
    }

    /// <summary>
    /// A sprite drawn when its size or pixels are first needed (not when it is made), so a catalogue of
    /// pictures costs only the ones a run shows. The drawing may run again after <see cref="ReleasePixels"/>
    /// and must give the same picture each time.
    /// </summary>
    public static Sprite Deferred(string name, Func<(int Width, int Height, byte[] Rgba)> draw, SpriteBorder border = default) =>
        new(name, draw, border);

    /// <summary>A sprite read from a picture file by the renderer; the size must be known up front for layout.</summary>
    public static Sprite FromFile(string name, string path, int width, int height, SpriteBorder border = default) =>
        new(name, width, height, null, path, null, null, border);

    /// <summary>A part of an atlas texture.</summary>
    public static Sprite FromAtlas(string name, Sprite texture, RectInt source, SpriteBorder border = default)
    {
        if (texture.Texture != null) throw new ArgumentException("an atlas part cannot itself be an atlas", nameof(texture));
        if (source.X < 0 || source.Y < 0 || source.Width <= 0 || source.Height <= 0
            || source.X + source.Width > texture.Width || source.Y + source.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(source), $"sprite '{name}': {source} lies outside the {texture.Width}×{texture.Height} atlas");
        return new Sprite(name, source.Width, source.Height, null, null, texture, source, border);
    }

    /// <summary>A sprite of one colour, handy for panels and tests.</summary>
    public static Sprite Solid(string name, int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R8;
            pixels[i + 1] = color.G8;
            pixels[i + 2] = color.B8;
            pixels[i + 3] = color.A8;
        }
        return FromPixels(name, width, height, pixels);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
