using System.Numerics;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Tests.Shared;

namespace Zaz.Engine.Desktop.Tests;

public sealed class AtlasTests
{
    /// <summary>Pages as plain pixels, so what an atlas wrote can be read back without a window.</summary>
    sealed class MemoryPages : IPageTextures
    {
        public Dictionary<uint, (int Width, int Height, byte[] Rgba)> Pages { get; } = new();
        uint next = 1;

        public uint Create(int width, int height)
        {
            Pages[next] = (width, height, new byte[width * height * 4]);
            return next++;
        }

        public void Write(uint texture, RectInt area, ReadOnlySpan<byte> rgba)
        {
            var (width, _, pixels) = Pages[texture];
            for (int y = 0; y < area.Height; y++)
                rgba.Slice(y * area.Width * 4, area.Width * 4).CopyTo(pixels.AsSpan(((area.Y + y) * width + area.X) * 4));
        }

        public bool CopyCorner(uint from, uint to, int width, int height)
        {
            var source = Pages[from];
            Assert.Equal((source.Width, source.Height), (width, height));
            Write(to, new RectInt(0, 0, width, height), source.Rgba);
            return true;
        }

        public void Delete(uint texture) => Assert.True(Pages.Remove(texture), $"texture {texture} deleted twice");

        public uint Pixel(uint texture, int x, int y)
        {
            var (width, _, pixels) = Pages[texture];
            return BitConverter.ToUInt32(pixels, (y * width + x) * 4);
        }

        /// <summary>The picture at a slot, as written.</summary>
        public byte[] Read(AtlasSlot slot)
        {
            var (width, _, pixels) = Pages[slot.Texture];
            var a = slot.Area;
            var rgba = new byte[a.Width * a.Height * 4];
            for (int y = 0; y < a.Height; y++) Array.Copy(pixels, ((a.Y + y) * width + a.X) * 4, rgba, y * a.Width * 4, a.Width * 4);
            return rgba;
        }
    }

    /// <summary>A picture whose every pixel differs, so a copy from the wrong place shows.</summary>
    static byte[] Numbered(int width, int height, int seed = 0)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++) BitConverter.TryWriteBytes(rgba.AsSpan(i * 4), (uint)(i * 2654435761u + seed) | 0xFF000000);
        return rgba;
    }

    static RectInt Padded(RectInt r, int p) => new(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);

    static bool Overlap(RectInt a, RectInt b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Packer_places_pictures_apart_with_their_padding_on_the_page_until_it_is_full()
    {
        var random = new Random(7);
        var packer = new ShelfPacker(256, 256, padding: 1);
        var placed = new List<RectInt>();
        while (packer.Place(random.Next(1, 60), random.Next(1, 40)) is { } area) placed.Add(area);

        Assert.True(placed.Count > 20, $"only {placed.Count} placed");
        Assert.Equal(placed.Count, packer.Count);
        for (int i = 0; i < placed.Count; i++)
        {
            var outer = Padded(placed[i], 1);
            Assert.True(outer.X >= 0 && outer.Y >= 0 && outer.X + outer.Width <= 256 && outer.Y + outer.Height <= 256, $"{outer} off the page");
            for (int j = 0; j < i; j++)
                Assert.False(Overlap(outer, Padded(placed[j], 1)), $"{placed[i]} and {placed[j]} share pixels or padding");
        }
        // Full for that size, still room for a small one in some shelf's end, never room for one larger than the page.
        Assert.Null(packer.Place(255, 255));
        Assert.Null(packer.Place(300, 1));
    }

    [Fact]
    public void Packer_uses_the_room_of_freed_pictures_again_and_an_emptied_page_whole()
    {
        var packer = new ShelfPacker(100, 40, padding: 1);
        var row = Enumerable.Range(0, 5).Select(_ => packer.Place(18, 18)!.Value).ToList(); // 5 × 20 = the first shelf
        var second = Enumerable.Range(0, 5).Select(_ => packer.Place(18, 18)!.Value).ToList(); // and the second, the last
        Assert.Null(packer.Place(38, 18));

        // Two neighbours freed: their spans join into room for one twice as wide, in the first shelf.
        packer.Free(row[1]);
        packer.Free(row[2]);
        var wide = packer.Place(38, 18)!.Value;
        Assert.Equal(row[0].Y, wide.Y);
        Assert.Equal(row[1].X, wide.X);

        // Freeing a picture twice (or one never placed) is a caller's fault, not a silent corruption.
        Assert.Throws<InvalidOperationException>(() => packer.Free(row[1]));

        foreach (var area in second.Concat([row[0], row[3], row[4], wide])) packer.Free(area);
        Assert.True(packer.IsEmpty);
        Assert.Equal(new RectInt(1, 1, 98, 38), packer.Place(98, 38));
    }

    [Fact]
    public void Padding_copies_the_nearest_edge_pixel_around_the_picture()
    {
        // 3 × 2, each pixel its own value.
        uint[] pixels = [1, 2, 3, 4, 5, 6];
        var rgba = pixels.SelectMany(BitConverter.GetBytes).ToArray();
        var padded = EdgePadding.Pad(rgba, 3, 2, padding: 1);
        var read = Enumerable.Range(0, 5 * 4).Select(i => BitConverter.ToUInt32(padded, i * 4)).ToArray();
        uint[] expected =
        [
            1, 1, 2, 3, 3,
            1, 1, 2, 3, 3,
            4, 4, 5, 6, 6,
            4, 4, 5, 6, 6,
        ];
        Assert.Equal(expected, read);
        Assert.Same(rgba, EdgePadding.Pad(rgba, 3, 2, padding: 0));

        // Premultiplied on the way, padding and all, the picture itself left as it was.
        byte[] half = [200, 100, 50, 128];
        var into = new byte[9 * 4 + 8];
        EdgePadding.PadInto(half, 1, 1, 1, into, premultiply: true);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(new byte[] { 100, 50, 25, 128 }, into[(i * 4)..(i * 4 + 4)]));
        Assert.Equal(new byte[8], into[36..]);
        Assert.Equal(new byte[] { 200, 100, 50, 128 }, half);
    }

    [Fact]
    public void Atlas_writes_each_picture_with_its_edges_around_it_and_gives_an_emptied_page_back()
    {
        var pages = new MemoryPages();
        using var atlas = new TextureAtlas(pages, 64, 64, 32, 32);
        var a = atlas.Add(Numbered(10, 6, 1), 10, 6)!;
        var b = atlas.Add(Numbered(7, 9, 2), 7, 9)!;
        var large = atlas.Add(Numbered(40, 5, 3), 40, 5)!;

        Assert.Equal(a.Texture, b.Texture);
        Assert.True(a.Shared && b.Shared && !large.Shared);
        Assert.Equal(2, pages.Pages.Count);
        foreach (var (slot, seed, w, h) in new[] { (a, 1, 10, 6), (b, 2, 7, 9) })
        {
            Assert.Equal(Numbered(w, h, seed), pages.Read(slot));
            var r = slot.Area;
            // Every padding pixel equals the picture's pixel beside it (corners: the corner pixel).
            for (int x = -1; x <= r.Width; x++)
                for (int y = -1; y <= r.Height; y++)
                    if (x < 0 || y < 0 || x == r.Width || y == r.Height)
                        Assert.Equal(pages.Pixel(slot.Texture, r.X + Math.Clamp(x, 0, r.Width - 1), r.Y + Math.Clamp(y, 0, r.Height - 1)),
                            pages.Pixel(slot.Texture, r.X + x, r.Y + y));
            Assert.Equal(r.X / 64f, slot.U);
            Assert.Equal(r.Height / 64f, slot.VHeight);
        }
        Assert.Equal(64 * 64 * 4 + 40 * 5 * 4, atlas.Bytes);

        atlas.Remove(a);
        Assert.Equal(2, pages.Pages.Count);
        atlas.Remove(b);
        atlas.Remove(large);
        Assert.Empty(pages.Pages);
        Assert.Equal(0, atlas.Bytes);
    }

    [Fact]
    public void Atlas_page_starts_a_few_rows_tall_and_grows_when_full_keeping_what_it_holds_where_it_was()
    {
        var pages = new MemoryPages();
        int flushes = 0;
        using var atlas = new TextureAtlas(pages, 1024, 1024, 512, 512, beforeChange: () => flushes++);
        // 102 pixels a picture with its padding: ten to a row, and one row fits the rows a page starts with.
        var slots = Enumerable.Range(0, 10).Select(i => atlas.Add(Numbered(100, 100, i), 100, 100)!).ToList();
        Assert.Equal(4L * 1024 * 128, atlas.Bytes);
        uint first = slots[0].Texture;

        slots.Add(atlas.Add(Numbered(100, 100, 10), 100, 100)!); // an eleventh: the page grows by a row of them at least
        Assert.Equal((1, 4L * 1024 * 256), (atlas.PageCount, atlas.Bytes));
        Assert.NotEqual(first, slots[0].Texture);
        Assert.False(pages.Pages.ContainsKey(first));
        Assert.True(flushes > 0, "the old page was deleted while quads drawn from it could still be queued");
        for (int i = 0; i < slots.Count; i++)
        {
            Assert.Equal(slots[0].Texture, slots[i].Texture);
            Assert.Equal(Numbered(100, 100, i), pages.Read(slots[i]));
            Assert.Equal(slots[i].Area.Y / 256f, slots[i].V);
        }
    }

    [Fact]
    public void Atlas_opens_pages_as_it_fills_and_says_when_the_last_allowed_one_is_full()
    {
        var pages = new MemoryPages();
        using var atlas = new TextureAtlas(pages, 32, 32, 32, 32, maxPages: 2);
        var slots = new List<AtlasSlot>();
        while (atlas.Add(Numbered(14, 14), 14, 14) is { } slot) slots.Add(slot);
        Assert.Equal(8, slots.Count); // 2 × 2 of 16 × 16 a page
        Assert.Equal(2, atlas.PageCount);
        atlas.Remove(slots[5]);
        Assert.NotNull(atlas.Add(Numbered(14, 14), 14, 14));
    }

    [Fact]
    public void Text_pictures_stay_within_their_pages_the_oldest_making_room_and_an_evicted_text_comes_back_the_same()
    {
        using var font = new SkiaText(AssetFolder.FontPath(AssetFolder.Find()));
        var pages = new MemoryPages();
        long now = 0;
        int flushes = 0;
        const long pageBytes = 4L * TextPictures.PageWidth * TextPictures.PageHeight;
        using var texts = new TextPictures(pages, capacity: 10_000, maxBytes: 2 * pageBytes, () => now, () => flushes++);
        (TextTextureKey Key, byte[] Rgba) Picture(int n)
        {
            IReadOnlyList<IReadOnlyList<ColouredRun>> lines = [[new ColouredRun($"房间号 {n:D6} 第{n}局", 255, 215, 0, 255)]];
            return (TextTextureKey.Of(lines, 36, 300, 48, 0.5f, 0.5f), font.Rasterise(lines, 36, font.LineHeight(36), 300, 48, 0.5f, 0.5f, premultiplied: true));
        }

        var first = Picture(0);
        var firstSlot = texts.Add(first.Key, first.Rgba, 300, 48);
        var kept = Picture(1);
        texts.Add(kept.Key, kept.Rgba, 300, 48);
        // Far more than two pages hold; the second text is drawn all along, the first never again.
        for (int n = 2; n < 200; n++)
        {
            now += 10;
            Assert.True(texts.TryGet(kept.Key, out _), $"the text drawn every frame was evicted at {n}");
            var (key, rgba) = Picture(n);
            texts.Add(key, rgba, 300, 48);
            Assert.True(texts.PageCount <= 2 && texts.Bytes <= 2 * pageBytes, $"{texts.PageCount} pages, {texts.Bytes} bytes");
        }
        Assert.False(texts.TryGet(first.Key, out _));
        Assert.True(flushes > 0, "a place was reused without drawing what the frame had queued first");

        var again = texts.Add(first.Key, Picture(0).Rgba, 300, 48);
        Assert.Equal(first.Rgba, pages.Read(again));
        Assert.NotEqual(firstSlot.Area, again.Area); // it did move: the comparison is not of the old pixels

        // Nothing drawn for the idle time: every text given back, and the pages with them.
        now += 10_001;
        Assert.True(texts.ReleaseUnusedSince(10_000));
        Assert.Equal((0, 0, 0L), (texts.Count, texts.PageCount, texts.Bytes));
        Assert.Empty(pages.Pages);
    }

    [Fact]
    public void A_text_left_alone_on_a_page_of_texts_given_back_is_placed_again_on_a_small_one()
    {
        var pages = new MemoryPages();
        long now = 0;
        using var texts = new TextPictures(pages, capacity: 1000, maxBytes: 64L << 20, () => now, () => { });
        static TextTextureKey Key(int n) => new($"{n}", 240, 300, 48, 0, 0, 0);
        for (int n = 0; n < 30; n++) texts.Add(Key(n), Numbered(300, 48, n), 300, 48); // ten rows of three
        Assert.Equal(4L * TextPictures.PageWidth * 512, texts.Bytes);

        now = 5_000;
        Assert.True(texts.TryGet(Key(29), out _));  // the one still shown
        now = 12_000;
        Assert.True(texts.ReleaseUnusedSince(10_000));
        // Alone on a page of ten rows it would hold the page: it is given back too, and drawn again onto a new one.
        Assert.Equal((0, 0), (texts.Count, texts.PageCount));
        var again = texts.Add(Key(29), Numbered(300, 48, 29), 300, 48);
        Assert.Equal(4L * TextPictures.PageWidth * TextureAtlas.FirstHeight, texts.Bytes);
        Assert.Equal(Numbered(300, 48, 29), pages.Read(again));
    }

    /// <summary>
    /// An atlas part drawn many times its size with smoothing: its edge must show its own colour. Cut straight from
    /// a shared texture, the edge column reads half its neighbour's colour (red and blue touching: purple).
    /// </summary>
    [WindowedFact]
    public void A_magnified_atlas_part_and_packed_sprites_show_no_colour_of_their_neighbours_at_their_edges()
    {
        var red = new byte[] { 255, 0, 0, 255 };
        var blue = new byte[] { 0, 0, 255, 255 };
        var sheet = new byte[8 * 4 * 4];
        for (int i = 0; i < 32; i++) (i % 8 < 4 ? red : blue).CopyTo(sheet, i * 4);
        var atlas = Sprite.FromPixels("sheet", 8, 4, sheet);

        var stage = new HeadlessStage();
        var canvas = stage.CreateCanvas();
        Element Show(Sprite sprite, float x)
        {
            var e = new Element(sprite.Name, canvas);
            e.SetAnchors(Vector2.Zero, Vector2.Zero);
            e.Pivot = Vector2.Zero;
            e.AnchoredPosition = new Vector2(x, 100);
            e.SizeDelta = new Vector2(200, 200);
            e.AddComponent<Image>().Sprite = sprite;
            return e;
        }
        Show(Sprite.FromAtlas("red part", atlas, new RectInt(0, 0, 4, 4)), 40);
        Show(Sprite.FromAtlas("blue part", atlas, new RectInt(4, 0, 4, 4)), 260);
        // Two small sprites: packed next to each other on one page.
        Show(Sprite.Solid("red", 4, 4, Color.Red), 480);
        Show(Sprite.Solid("blue", 4, 4, new Color(0, 0, 1, 1)), 700);

        var shot = DesktopHost.RunSmoke(stage, Path.Combine(Pictures.Folder, "atlas-edges.png"));
        float s = shot.Width / Stage.CanvasWidth;
        foreach (var (x, wantRed) in new[] { (40f, true), (260f, false), (480f, true), (700f, false) })
            for (float fx = 0.01f; fx < 1; fx += 0.98f / 20)
            {
                var p = shot.Pixel((int)((x + 200 * fx) * s), (int)((Stage.CanvasHeight - 200) * s));
                Assert.True(wantRed ? p.R > 250 && p.B < 5 : p.B > 250 && p.R < 5,
                    $"the {(wantRed ? "red" : "blue")} picture at {x} reads ({p.R}, {p.G}, {p.B}) at {fx:P0} of its width");
            }
    }
}
