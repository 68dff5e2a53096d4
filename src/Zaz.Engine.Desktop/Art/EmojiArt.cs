/*
 * Draws emoji, bubbles, icons and bursts with SkiaSharp and hands them out as named pictures. The
 * static tables map code points to a face description or a drawing lambda, and BuildEntries
 * flattens them once, at type initialisation, into the ordered Entries list. Atlas and TableText
 * both walk that list through CellCorner, so a picture and its coordinates agree only while both
 * come from the same list and the same cell constants. DrawFace serves the still atlas and the
 * animated SmileFrame alike; a Motion of all zeros means a still face. Generate pairs each asset
 * name with the lambda that paints it.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Zaz.Engine.Desktop.Art;

/// <summary>
/// The pictures of table talk, drawn at start-up: the emoji atlas that texts show emoji from (its table is the
/// shipped file assets/emoji/emoji.txt, written by <see cref="TableText"/>), the animated emoji played on a
/// seat's head ("Smile/" + number, one picture per frame), their icons for the chat panel, the speech bubbles,
/// the voice icon, and the bursts of the thrown items. Every face is a plain drawing made here.
/// </summary>
public static class EmojiArt
{
    /// <summary>
    /// Side in pixels of the square an emoji is drawn in. Atlas passes the drawings a rectangle 3
    /// pixels smaller on each side, 58 by 58, so outlines and ears have room before the cell's clip
    /// cuts them.
    /// </summary>
    public const int Cell = 64;
    /// <summary>
    /// Changing this moves nearly all cells and changes both atlas dimensions, so the table from
    /// TableText has to be written again along with it.
    /// </summary>
    public const int Columns = 16;
    public const int SmileSize = 96;
    /// <summary>
    /// SmileFrame divides by this to get its place in the cycle: frame k stands at k/6 of a turn,
    /// and frame 6 would equal frame 0, so the six frames loop without a doubled picture.
    /// </summary>
    public const int SmileFrames = 6;
    /// <summary>
    /// Must match the length of SmileFaces. SmileFrame wraps its number with a remainder, so a
    /// larger value here would give repeated faces under new names instead of an error.
    /// </summary>
    public const int Smiles = 12;
    /// <summary>
    /// Gifts are numbered from 1, unlike the smiles, which start at 0; Generate runs Burst over 1
    /// to 4.
    /// </summary>
    public const int Gifts = 4;
    public const int BurstFrames = 6;
    /// <summary>
    /// Border in pixels given to Generate's two bubble pictures. The tail in Bubble reaches 22
    /// pixels in from the side, so it fits in a corner of this size and isn't stretched with the
    /// middle.
    /// </summary>
    public const int BubbleBorder = 22;

    /// <summary>
    /// Outline colour of the hands that DrawFace puts beside a face; the face's own rim is derived
    /// from its skin colour instead.
    /// </summary>
    static readonly SKColor Rim = new(0xC7, 0x8A, 0x12);
    static readonly SKColor Ink = new(0x4A, 0x2C, 0x0F);
    static readonly SKColor Tear = new(0x4F, 0xB3, 0xF6);
    /// <summary>
    /// The alpha of 150 lets the skin's shading show through the cheeks.
    /// </summary>
    static readonly SKColor Blush = new(0xFF, 0x6F, 0x7F, 150);
    static readonly SKColor Red = new(0xE5, 0x39, 0x35);

    // ---- what the atlas holds ----

    enum Eyes { Dot, Happy, Wink, Closed, Hearts, Stars, Cross, Wide, Shades, Sad, Angry, Side, Rolling, Squint }
    /// <summary>
    /// DrawMouth has a case for each of these. None draws nothing, and Mask draws a cloth over the
    /// place where the mouth would be.
    /// </summary>
    enum Mouth { Smile, Grin, Laugh, Flat, Frown, O, Small, Tongue, Kiss, Wavy, Grimace, Smirk, None, Mask, Open }

    /// <summary>
    /// The values are separate bits, so a face can carry several at once, such as Sweat | Cold =
    /// 516. DrawFace tests each with HasFlag, so a new member needs a free power of two, the next
    /// being 8192, and its own drawing step there.
    /// </summary>
    [Flags]
    enum Extra { None = 0, Tears = 1, Tear = 2, Sweat = 4, Blush = 8, Halo = 16, Horns = 32, Zzz = 64, Heart = 128, Cat = 256, Cold = 512, Flip = 1024, Monkey = 2048, Hands = 4096 }

    /// <summary>
    /// Describes a face without drawing it; DrawFace turns it into shapes. Skin is 0xAARRGGBB, so
    /// the leading FF is needed for an opaque face. As a record it can be varied with a "with"
    /// copy, which SmileFrame uses to change the eyes without touching the shared table.
    /// </summary>
    sealed record Face(Eyes Eyes, Mouth Mouth, Extra Extra = Extra.None, uint Skin = 0xFFFFCC33);

    /// <summary>
    /// Short constructor that keeps the tables below readable. Its default skin repeats the one in
    /// Face, and since it passes the value on explicitly, this is the default that takes effect for
    /// the tables.
    /// </summary>
    static Face F(Eyes e, Mouth m, Extra x = Extra.None, uint skin = 0xFFFFCC33) => new(e, m, x, skin);

    /// <summary>The faces of the emoticons block and a few more, by code point.</summary>
    static readonly Dictionary<int, Face> Faces = new()
    {
        [0x1F600] = F(Eyes.Dot, Mouth.Grin), [0x1F601] = F(Eyes.Happy, Mouth.Grin), [0x1F602] = F(Eyes.Happy, Mouth.Laugh, Extra.Tears),
        [0x1F603] = F(Eyes.Wide, Mouth.Laugh), [0x1F604] = F(Eyes.Happy, Mouth.Laugh), [0x1F605] = F(Eyes.Happy, Mouth.Laugh, Extra.Sweat),
        [0x1F606] = F(Eyes.Squint, Mouth.Laugh), [0x1F607] = F(Eyes.Happy, Mouth.Smile, Extra.Halo), [0x1F608] = F(Eyes.Angry, Mouth.Smile, Extra.Horns, 0xFF8E44AD),
        [0x1F609] = F(Eyes.Wink, Mouth.Smile), [0x1F60A] = F(Eyes.Happy, Mouth.Smile, Extra.Blush), [0x1F60B] = F(Eyes.Happy, Mouth.Tongue),
        [0x1F60C] = F(Eyes.Closed, Mouth.Smile), [0x1F60D] = F(Eyes.Hearts, Mouth.Grin), [0x1F60E] = F(Eyes.Shades, Mouth.Smile),
        [0x1F60F] = F(Eyes.Side, Mouth.Smirk), [0x1F610] = F(Eyes.Dot, Mouth.Flat), [0x1F611] = F(Eyes.Closed, Mouth.Flat),
        [0x1F612] = F(Eyes.Side, Mouth.Frown), [0x1F613] = F(Eyes.Closed, Mouth.Frown, Extra.Sweat), [0x1F614] = F(Eyes.Closed, Mouth.Frown),
        [0x1F615] = F(Eyes.Dot, Mouth.Wavy), [0x1F616] = F(Eyes.Cross, Mouth.Wavy), [0x1F617] = F(Eyes.Dot, Mouth.Kiss),
        [0x1F618] = F(Eyes.Wink, Mouth.Kiss, Extra.Heart), [0x1F619] = F(Eyes.Happy, Mouth.Kiss), [0x1F61A] = F(Eyes.Closed, Mouth.Kiss, Extra.Blush),
        [0x1F61B] = F(Eyes.Dot, Mouth.Tongue), [0x1F61C] = F(Eyes.Wink, Mouth.Tongue), [0x1F61D] = F(Eyes.Squint, Mouth.Tongue),
        [0x1F61E] = F(Eyes.Closed, Mouth.Frown), [0x1F61F] = F(Eyes.Sad, Mouth.Frown), [0x1F620] = F(Eyes.Angry, Mouth.Frown, Extra.None, 0xFFFF9A3C),
        [0x1F621] = F(Eyes.Angry, Mouth.Frown, Extra.None, 0xFFE5533D), [0x1F622] = F(Eyes.Sad, Mouth.Frown, Extra.Tear), [0x1F623] = F(Eyes.Squint, Mouth.Wavy),
        [0x1F624] = F(Eyes.Angry, Mouth.Grimace), [0x1F625] = F(Eyes.Sad, Mouth.Frown, Extra.Sweat), [0x1F626] = F(Eyes.Dot, Mouth.Open),
        [0x1F627] = F(Eyes.Wide, Mouth.Open), [0x1F628] = F(Eyes.Wide, Mouth.O, Extra.Cold), [0x1F629] = F(Eyes.Squint, Mouth.Open),
        [0x1F62A] = F(Eyes.Closed, Mouth.Small, Extra.Sweat), [0x1F62B] = F(Eyes.Cross, Mouth.Open), [0x1F62C] = F(Eyes.Wide, Mouth.Grimace),
        [0x1F62D] = F(Eyes.Closed, Mouth.Laugh, Extra.Tears), [0x1F62E] = F(Eyes.Dot, Mouth.O), [0x1F62F] = F(Eyes.Dot, Mouth.Small),
        [0x1F630] = F(Eyes.Sad, Mouth.Open, Extra.Sweat | Extra.Cold), [0x1F631] = F(Eyes.Wide, Mouth.O, Extra.Cold), [0x1F632] = F(Eyes.Wide, Mouth.O),
        [0x1F633] = F(Eyes.Wide, Mouth.Flat, Extra.Blush), [0x1F634] = F(Eyes.Closed, Mouth.Small, Extra.Zzz), [0x1F635] = F(Eyes.Cross, Mouth.O),
        [0x1F636] = F(Eyes.Dot, Mouth.None), [0x1F637] = F(Eyes.Closed, Mouth.Mask),
        [0x1F638] = F(Eyes.Happy, Mouth.Grin, Extra.Cat), [0x1F639] = F(Eyes.Happy, Mouth.Laugh, Extra.Cat | Extra.Tears), [0x1F63A] = F(Eyes.Wide, Mouth.Laugh, Extra.Cat),
        [0x1F63B] = F(Eyes.Hearts, Mouth.Smile, Extra.Cat), [0x1F63C] = F(Eyes.Side, Mouth.Smirk, Extra.Cat), [0x1F63D] = F(Eyes.Closed, Mouth.Kiss, Extra.Cat),
        [0x1F63E] = F(Eyes.Angry, Mouth.Frown, Extra.Cat), [0x1F63F] = F(Eyes.Sad, Mouth.Frown, Extra.Cat | Extra.Tear), [0x1F640] = F(Eyes.Wide, Mouth.O, Extra.Cat | Extra.Cold),
        [0x1F641] = F(Eyes.Dot, Mouth.Frown), [0x1F642] = F(Eyes.Dot, Mouth.Smile), [0x1F643] = F(Eyes.Dot, Mouth.Smile, Extra.Flip),
        [0x1F644] = F(Eyes.Rolling, Mouth.Flat), [0x1F645] = F(Eyes.Closed, Mouth.Frown, Extra.Hands), [0x1F646] = F(Eyes.Happy, Mouth.Smile, Extra.Hands),
        [0x1F647] = F(Eyes.Closed, Mouth.Flat), [0x1F648] = F(Eyes.Closed, Mouth.Smile, Extra.Monkey, 0xFFA9744F), [0x1F649] = F(Eyes.Wide, Mouth.O, Extra.Monkey, 0xFFA9744F),
        [0x1F64A] = F(Eyes.Wide, Mouth.None, Extra.Monkey, 0xFFA9744F), [0x1F64B] = F(Eyes.Happy, Mouth.Laugh, Extra.Hands), [0x1F64C] = F(Eyes.Happy, Mouth.Grin, Extra.Hands),
        [0x1F64D] = F(Eyes.Sad, Mouth.Frown), [0x1F64E] = F(Eyes.Angry, Mouth.Frown), [0x1F64F] = F(Eyes.Closed, Mouth.Smile, Extra.Hands),
        [0x1F910] = F(Eyes.Dot, Mouth.Grimace), [0x1F911] = F(Eyes.Stars, Mouth.Tongue, Extra.None, 0xFF8BC34A), [0x1F912] = F(Eyes.Sad, Mouth.Flat),
        [0x1F913] = F(Eyes.Wide, Mouth.Grin), [0x1F914] = F(Eyes.Side, Mouth.Flat), [0x1F915] = F(Eyes.Closed, Mouth.Frown),
        [0x1F917] = F(Eyes.Happy, Mouth.Smile, Extra.Hands), [0x1F920] = F(Eyes.Dot, Mouth.Grin), [0x1F921] = F(Eyes.Dot, Mouth.Laugh, Extra.Blush, 0xFFFFFFFF),
        [0x1F922] = F(Eyes.Closed, Mouth.Wavy, Extra.None, 0xFF9CCC65), [0x1F923] = F(Eyes.Squint, Mouth.Laugh, Extra.Tears | Extra.Flip), [0x1F924] = F(Eyes.Closed, Mouth.Open),
        [0x1F925] = F(Eyes.Side, Mouth.Flat), [0x1F927] = F(Eyes.Closed, Mouth.O), [0x1F928] = F(Eyes.Side, Mouth.Flat),
        [0x1F929] = F(Eyes.Stars, Mouth.Grin), [0x1F92A] = F(Eyes.Wide, Mouth.Tongue), [0x1F92B] = F(Eyes.Dot, Mouth.Small),
        [0x1F92C] = F(Eyes.Angry, Mouth.Grimace, Extra.None, 0xFFD32F2F), [0x1F92D] = F(Eyes.Happy, Mouth.Small, Extra.Blush), [0x1F92E] = F(Eyes.Closed, Mouth.Open, Extra.None, 0xFF9CCC65),
        [0x1F92F] = F(Eyes.Wide, Mouth.O), [0x1F970] = F(Eyes.Happy, Mouth.Smile, Extra.Heart | Extra.Blush), [0x1F971] = F(Eyes.Closed, Mouth.O),
        [0x1F973] = F(Eyes.Closed, Mouth.Laugh), [0x1F974] = F(Eyes.Cross, Mouth.Wavy), [0x1F975] = F(Eyes.Sad, Mouth.Tongue, Extra.Sweat, 0xFFEF5350),
        [0x1F976] = F(Eyes.Sad, Mouth.Grimace, Extra.None, 0xFF64B5F6), [0x1F97A] = F(Eyes.Wide, Mouth.Frown), [0x263A] = F(Eyes.Happy, Mouth.Smile, Extra.Blush),
        [0x2639] = F(Eyes.Dot, Mouth.Frown),
    };

    /// <summary>Hearts by code point, with their colour.</summary>
    static readonly (int Code, uint Colour)[] Hearts =
    [
        (0x2764, 0xFFE53935), (0x1F9E1, 0xFFFB8C00), (0x1F49B, 0xFFFDD835), (0x1F49A, 0xFF43A047), (0x1F499, 0xFF1E88E5),
        (0x1F49C, 0xFF8E24AA), (0x1F5A4, 0xFF37474F), (0x1F90D, 0xFFF5F5F5), (0x1F495, 0xFFF06292), (0x1F496, 0xFFEC407A),
        (0x1F497, 0xFFF48FB1), (0x1F498, 0xFFE91E63), (0x1F493, 0xFFD81B60), (0x1F49D, 0xFFAD1457), (0x1F49E, 0xFFF06292),
    ];

    /// <summary>Flags as the two letters of their country, with a simple pattern each.</summary>
    static readonly (string Country, Action<SKCanvas, SKRect> Draw)[] Flags =
    [
        ("CN", (c, r) => { Fill(c, r, 0xFFDE2910); Star(c, r.Left + r.Width * 0.22f, r.Top + r.Height * 0.3f, r.Height * 0.2f, 0xFFFFDE00); }),
        ("US", (c, r) => { Stripes(c, r, [0xFFB22234, 0xFFFFFFFF], 7, horizontal: true); Fill(c, new SKRect(r.Left, r.Top, r.Left + r.Width * 0.45f, r.Top + r.Height * 0.55f), 0xFF3C3B6E); }),
        ("JP", (c, r) => { Fill(c, r, 0xFFFFFFFF); Disc(c, r.MidX, r.MidY, r.Height * 0.3f, 0xFFBC002D); }),
        ("KR", (c, r) => { Fill(c, r, 0xFFFFFFFF); Disc(c, r.MidX, r.MidY, r.Height * 0.28f, 0xFFCD2E3A); Half(c, r.MidX, r.MidY, r.Height * 0.28f, 0xFF0047A0); }),
        ("GB", (c, r) => { Fill(c, r, 0xFF012169); Cross(c, r, r.Height * 0.3f, 0xFFFFFFFF); Cross(c, r, r.Height * 0.16f, 0xFFC8102E); }),
        ("FR", (c, r) => Stripes(c, r, [0xFF0055A4, 0xFFFFFFFF, 0xFFEF4135], 3, horizontal: false)),
        ("DE", (c, r) => Stripes(c, r, [0xFF000000, 0xFFDD0000, 0xFFFFCE00], 3, horizontal: true)),
        ("IT", (c, r) => Stripes(c, r, [0xFF009246, 0xFFFFFFFF, 0xFFCE2B37], 3, horizontal: false)),
        ("RU", (c, r) => Stripes(c, r, [0xFFFFFFFF, 0xFF0039A6, 0xFFD52B1E], 3, horizontal: true)),
        ("CA", (c, r) => { Stripes(c, r, [0xFFD80621, 0xFFFFFFFF, 0xFFFFFFFF, 0xFFD80621], 4, horizontal: false); Star(c, r.MidX, r.MidY, r.Height * 0.26f, 0xFFD80621); }),
        ("ES", (c, r) => Stripes(c, r, [0xFFAA151B, 0xFFF1BF00, 0xFFF1BF00, 0xFFAA151B], 4, horizontal: true)),
        ("BR", (c, r) => { Fill(c, r, 0xFF009C3B); Diamond(c, r, 0xFFFFDF00); Disc(c, r.MidX, r.MidY, r.Height * 0.2f, 0xFF002776); }),
    ];

    /// <summary>Other symbols with their drawing.</summary>
    static readonly (int[] Codes, Action<SKCanvas, SKRect> Draw)[] Symbols =
    [
        ([0x1F494], (c, r) => { Heart(c, r, 0xFFE53935); Crack(c, r); }),
        ([0x1F44D], (c, r) => Thumb(c, r, up: true)),
        ([0x1F44E], (c, r) => Thumb(c, r, up: false)),
        ([0x1F44F], (c, r) => { Palm(c, r, -18); Palm(c, r, 18); }),
        ([0x1F44C], (c, r) => { Palm(c, r, 0); Ring(c, r.MidX - r.Width * 0.08f, r.MidY + r.Height * 0.05f, r.Width * 0.12f, 0xFFE0A96D); }),
        ([0x1F44B], (c, r) => { Palm(c, r, -20); Waves(c, r); }),
        ([0x270C], (c, r) => Victory(c, r)),
        ([0x1F4AA], (c, r) => Muscle(c, r)),
        ([0x1F525], (c, r) => Fire(c, r)),
        ([0x2B50], (c, r) => Star(c, r.MidX, r.MidY, r.Width * 0.42f, 0xFFFFC107)),
        ([0x1F31F], (c, r) => { Glow(c, r, 0xFFFFE082); Star(c, r.MidX, r.MidY, r.Width * 0.36f, 0xFFFFC107); }),
        ([0x1F4AF], (c, r) => Hundred(c, r)),
        ([0x2705], (c, r) => { Rounded(c, r, 0xFF43A047); Tick(c, r); }),
        ([0x274C], (c, r) => Cross(c, r, r.Width * 0.16f, 0xFFE53935, diagonal: true, inset: r.Width * 0.18f)),
        ([0x1F389], (c, r) => Party(c, r)),
        ([0x1F381], (c, r) => Present(c, r)),
        ([0x1F339], (c, r) => Rose(c, r)),
        ([0x1F338], (c, r) => Blossom(c, r)),
        ([0x1F382], (c, r) => Cake(c, r)),
        ([0x1F37A], (c, r) => Mug(c, r)),
        ([0x1F4A9], (c, r) => Swirl(c, r)),
        ([0x1F47B], (c, r) => Ghost(c, r)),
        ([0x1F480], (c, r) => Skull(c, r)),
        ([0x1F4A3], (c, r) => Bomb(c, r)),
        ([0x1F004], (c, r) => Tile(c, r)),
        ([0x1F4B0], (c, r) => MoneyBag(c, r)),
    ];

    /// <summary>One emoji of the atlas: its code points and how to draw it in a cell.</summary>
    public sealed record Entry(int[] Codes, Action<SKCanvas, SKRect> Draw);

    /// <summary>Every emoji of the atlas, in atlas order (row by row, <see cref="Columns"/> to a row).</summary>
    public static IReadOnlyList<Entry> Entries { get; } = BuildEntries();

    /// <summary>
    /// Runs as the initialiser of Entries. Static initialisers run from top to bottom, so Faces,
    /// Hearts, Flags and Symbols have to stay declared above Entries, or this would read them as
    /// null. The drawing lambdas only run later, which is why colours declared further down, such
    /// as Hand, are ready by then. The order of the Add calls is the atlas order, so an entry put
    /// in the middle shifts the cells after it.
    /// </summary>
    static List<Entry> BuildEntries()
    {
        var entries = new List<Entry>();
        // Sorted by code point because a dictionary promises no enumeration order, while the cell
        // numbers must come out the same on each run. The two codes below 0x1F000, 0x2639 and
        // 0x263A, therefore take cells 0 and 1. Passing default as the motion asks DrawFace for a
        // still face.
        foreach (var (code, face) in Faces.OrderBy(f => f.Key))
            entries.Add(new Entry([code], (c, r) => DrawFace(c, r, face, default)));
        // The loop variables are new for each pass, so each lambda keeps its own colour.
        foreach (var (code, colour) in Hearts)
            entries.Add(new Entry([code], (c, r) => Heart(c, r, colour)));
        // The red heart is written with and without the emoji presentation selector.
        entries.Add(new Entry([0x2764, 0xFE0F], (c, r) => Heart(c, r, 0xFFE53935)));
        // A sequence with the selector is a separate key in the table, so it gets a cell of its
        // own with the same drawing as the bare code point. The face is looked up when the lambda
        // runs, and a missing 0x263A in Faces would only fail then.
        entries.Add(new Entry([0x263A, 0xFE0F], (c, r) => DrawFace(c, r, Faces[0x263A], default)));
        // The bare 0x270C comes from Symbols in the next step, so this pair too is drawn twice in
        // the atlas.
        entries.Add(new Entry([0x270C, 0xFE0F], (c, r) => Victory(c, r)));
        // These already carry their arrays of code points and a drawing of the right shape, so
        // they pass through unchanged.
        foreach (var (codes, draw) in Symbols) entries.Add(new Entry(codes, draw));
        // A flag is written as two regional indicator symbols, which run from 0x1F1E6 for A. For
        // "CN", C is 2 and N is 13 letters after A, giving 0x1F1E8 and 0x1F1F3. The sum works only
        // for capital letters A to Z. Flag wraps the country's pattern so that it gets the common
        // shape and outline.
        foreach (var (country, draw) in Flags)
            entries.Add(new Entry([0x1F1E6 + country[0] - 'A', 0x1F1E6 + country[1] - 'A'], (c, r) => Flag(c, r, draw)));
        return entries;
    }

    /// <summary>
    /// Clear pixels around each cell: a smoothed picture samples half a texel beyond its rectangle, which
    /// without the gap is the neighbouring emoji's edge.
    /// </summary>
    public const int Padding = 1;

    /// <summary>From one cell's corner to the next one's.</summary>
    public const int Pitch = Cell + 2 * Padding;

    /// <summary>
    /// Rounds up by integer division so that a part-filled last row still counts: the 167 entries
    /// give (167 + 15) / 16 = 11 rows.
    /// </summary>
    public static int Rows => (Entries.Count + Columns - 1) / Columns;
    /// <summary>
    /// 16 columns of 66 pixels, 1056 in all; the padding on both sides of each cell is part of the
    /// pitch.
    /// </summary>
    public static int AtlasWidth => Columns * Pitch;
    /// <summary>
    /// Follows the number of entries: 11 rows of 66 pixels make 726. A new row changes this height
    /// and with it the y and height fractions of each line in the table, not only those of the new
    /// emoji.
    /// </summary>
    public static int AtlasHeight => Rows * Pitch;

    /// <summary>The top-left pixel of emoji <paramref name="i"/>'s cell in the atlas.</summary>
    public static (int X, int Y) CellCorner(int i) => (i % Columns * Pitch + Padding, i / Columns * Pitch + Padding);

    /// <summary>
    /// The emoji table: per line the code points in hexadecimal joined by "-", then x, y, width and height of
    /// the emoji's cell in texture coordinates (0 to 1, from the atlas's top-left).
    /// </summary>
    public static string TableText()
    {
        // Walks Entries in the same order as Atlas and asks CellCorner for the same corners, which
        // is what ties the text to the picture. The shipped table has to be renewed after a change
        // to the entries, their order or the cell constants.
        var text = new StringBuilder();
        for (var i = 0; i < Entries.Count; i++)
        {
            var (x, y) = CellCorner(i);
            // Lower-case hexadecimal without prefix or leading zeros; the Chinese flag becomes
            // "1f1e8-1f1f3".
            text.Append(string.Join('-', Entries[i].Codes.Select(c => c.ToString("x", CultureInfo.InvariantCulture))));
            // The casts matter: dividing the integers would give 0 for each fraction. The first
            // cell starts at pixel (1, 1), so its numbers are 1/1056, 1/726, 64/1056 and 64/726,
            // written as 0.000947 0.001377 0.060606 0.088154. The invariant culture keeps the
            // decimal point where the system's language would use a comma.
            foreach (var n in new[] { (float)x / AtlasWidth, (float)y / AtlasHeight, (float)Cell / AtlasWidth, (float)Cell / AtlasHeight })
                text.Append(' ').Append(n.ToString("0.######", CultureInfo.InvariantCulture));
            // A plain line feed instead of the platform's line ending keeps the text identical
            // wherever it is written.
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Paints the entries one after another on a single canvas, each drawing getting absolute atlas
    /// coordinates instead of a moved origin. A drawing therefore has to take its positions from
    /// the rectangle it is given.
    /// </summary>
    public static Picture Atlas() => WordArt.Paint(AtlasWidth, AtlasHeight, canvas =>
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var (x, y) = CellCorner(i);
            var cell = SKRect.Create(x, y, Cell, Cell);
            // Clipping can only narrow the current clip, so each cell saves and restores the
            // canvas. Without that, the second cell's clip would be intersected with the first
            // one's and nothing more would appear.
            canvas.Save();
            // Stops a drawing that reaches beyond its rectangle, such as a halo or a tilted hand,
            // from spilling into the padding or the next emoji.
            canvas.ClipRect(cell);
            Entries[i].Draw(canvas, SKRect.Inflate(cell, -3, -3));
            canvas.Restore();
        }
    });

    // ---- the animated emoji on a head ----

    /// <summary>What frame <paramref name="k"/> of emoji <paramref name="n"/> changes.</summary>
    readonly record struct Motion(float Mouth, float Drop, float Pulse, float Turn, float Rise, float Shine);

    /// <summary>
    /// The index is the number in the "Smile/" names, and SmileFrame gives numbers 0, 2, 6, 10 and
    /// 11 extra movement by that index. Moving a face here means moving those numbers too.
    /// </summary>
    static readonly Face[] SmileFaces =
    [
        F(Eyes.Happy, Mouth.Laugh),                     // 0 laughing
        F(Eyes.Sad, Mouth.Frown, Extra.Tears),          // 1 crying
        F(Eyes.Angry, Mouth.Grimace, Extra.None, 0xFFE5533D), // 2 angry
        F(Eyes.Hearts, Mouth.Grin),                     // 3 in love
        F(Eyes.Wide, Mouth.O, Extra.Cold),              // 4 shocked
        F(Eyes.Shades, Mouth.Smile),                    // 5 cool
        F(Eyes.Happy, Mouth.Laugh, Extra.Sweat),        // 6 awkward
        F(Eyes.Closed, Mouth.Small, Extra.Zzz),         // 7 sleepy
        F(Eyes.Cross, Mouth.Wavy),                      // 8 dizzy
        F(Eyes.Wink, Mouth.Kiss, Extra.Heart),          // 9 kiss
        F(Eyes.Wink, Mouth.Smile),                      // 10 wink
        F(Eyes.Squint, Mouth.Tongue),                   // 11 cheeky
    ];

    /// <summary>
    /// Works out one moment of the cycle and leaves the drawing to DrawFace. Frame 0 has a sine of
    /// 0: mouth at 0.5, no pulse, no turn, which is also what the chat icon shows. Frame 1 is a
    /// sixth of the way, with a sine of 0.866, so the mouth is at 0.933, the pulse 1.104 and the
    /// turn 60 degrees.
    /// </summary>
    public static Picture SmileFrame(int n, int k) => WordArt.Paint(SmileSize, SmileSize, canvas =>
    {
        var t = k / (float)SmileFrames;
        var wave = MathF.Sin(t * MathF.PI * 2);
        // Mouth and Pulse swing back and forth with the sine, while Drop, Turn, Rise and Shine run
        // forward and jump back at the loop. Over the six frames Mouth goes from 0.067 to 0.933
        // and so never hits 0, which DrawMouth reads as a still face.
        var motion = new Motion(Mouth: 0.5f + 0.5f * wave, Drop: t, Pulse: 1 + 0.12f * wave, Turn: t * 360, Rise: t, Shine: t);
        // The remainder keeps numbers past the last face from failing by wrapping round to the
        // first; a negative number would still be out of range.
        var face = SmileFaces[n % SmileFaces.Length];
        // The laughing, awkward and cheeky faces hop. The absolute value gives two hops per cycle,
        // and the minus sign sends them upwards because y grows downwards; the highest sampled
        // lift is about 2.6 pixels.
        var bounce = n is 0 or 6 or 11 ? -3 * MathF.Abs(wave) : 0;
        var rect = new SKRect(6, 6 + bounce, SmileSize - 6, SmileSize - 6 + bounce);
        // Frames 0 and 3 keep the wink and the other four show both eyes open, so the face blinks
        // twice per cycle. The "with" makes a copy and leaves SmileFaces alone.
        if (n == 10 && k % 3 != 0) face = face with { Eyes = Eyes.Dot };
        // Swells the angry face about the picture's centre. The factor 0.95 leaves room for it: at
        // the largest pulse the scale is about 1.05, which takes the 42 pixel half-width to about
        // 44 of the 48 available.
        if (n == 2) canvas.Scale(motion.Pulse * 0.95f, motion.Pulse * 0.95f, SmileSize / 2f, SmileSize / 2f);
        DrawFace(canvas, rect, face, motion);
    });

    // ---- bubbles, icons and bursts ----

    /// <summary>A speech bubble for nine-slicing, its tail in the bottom corner on the seat's side.</summary>
    public static Picture Bubble(bool right) => WordArt.Paint(96, 72, canvas =>
    {
        // Only the left bubble is drawn. For the right one x becomes 96 - x, so the tail's tip at
        // 1 lands on 95. The translation has to come before the scale, or the mirrored shape would
        // fall outside the canvas.
        if (right)
        {
            canvas.Translate(96, 0);
            canvas.Scale(-1, 1);
        }
        using var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFD, 0xF6) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xC8, 0x9B, 0x3C) };
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(3, 2, 93, 58), 14, 14);
        using var tail = new SKPath();
        tail.MoveTo(6, 44);
        tail.LineTo(1, 71);
        tail.LineTo(22, 56);
        tail.Close();
        // Joining the two outlines into one lets the edge be stroked without a line across the
        // root of the tail. Op returns null when it can't compute the union, and then the bubble
        // is drawn without its tail.
        using var shape = path.Op(tail, SKPathOp.Union) ?? path;
        // The shadow is the same shape moved 2 pixels down and goes first, so that only its soft
        // lower rim shows. Its shift is purely vertical, which is why mirroring doesn't change
        // where the light seems to come from.
        canvas.Save();
        canvas.Translate(0, 2);
        canvas.DrawPath(shape, shadow);
        canvas.Restore();
        canvas.DrawPath(shape, fill);
        canvas.DrawPath(shape, edge);
    });

    /// <summary>The voice icon of a playing message: a speaker with sound waves.</summary>
    public static Picture VoiceIcon() => WordArt.Paint(80, 52, canvas =>
    {
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0x2F, 0xA3, 0x5A) };
        using var cone = new SKPath();
        cone.MoveTo(8, 19);
        cone.LineTo(18, 19);
        cone.LineTo(30, 8);
        cone.LineTo(30, 44);
        cone.LineTo(18, 33);
        cone.LineTo(8, 33);
        cone.Close();
        canvas.DrawPath(cone, body);
        using var wave = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = body.Color };
        // Three arcs of 10, 20 and 30 pixels radius around (30, 26), the middle of the cone's wide
        // side. Each runs from 40 degrees above to 40 degrees below the horizontal on the right.
        for (var i = 0; i < 3; i++)
        {
            var r = 10 + i * 10;
            canvas.DrawArc(new SKRect(30 - r, 26 - r, 30 + r, 26 + r), -40, 80, false, wave);
        }
    });

    /// <summary>Frame <paramref name="k"/> of the burst of gift <paramref name="n"/> (1 flower, 2 egg, 3 cheers, 4 bomb).</summary>
    public static Picture Burst(int n, int k) => WordArt.Paint(160, 160, canvas =>
    {
        // Counts from 1/6 in the first frame to 1 in the last, not from 0, so the first picture
        // already shows something and the last reaches full size.
        var t = (k + 1) / (float)BurstFrames;
        var centre = new SKPoint(80, 80);
        switch (n)
        {
            case 1:
                // Ten petals, 36 degrees apart, fly outwards from about 23 to 66 pixels while
                // shrinking from 11.3 to 8, and the whole ring turns 8 degrees per frame. At the
                // end the tips are 74 pixels out and still inside the 160 pixel picture.
                for (var i = 0; i < 10; i++)
                {
                    var angle = i * 36 + k * 8;
                    var d = 14 + 52 * t;
                    var p = Polar(centre, d, angle);
                    Petal(canvas, p, 12 - 4 * t, angle, i % 2 == 0 ? 0xFFF06292 : 0xFFFFB3C6);
                }
                // Drawn after the petals, so the flower in the middle covers their inner ends in
                // the first frames.
                Blossom(canvas, SKRect.Create(56, 56, 48, 48));
                break;
            case 2:
                using (var white = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xF5) })
                using (var yolk = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB3, 0x00) })
                {
                    // The splash opens from half size in the first frame to full size in the last:
                    // 0.4 + 0.6 / 6 = 0.5, then up to 1.
                    var spread = 0.4f + 0.6f * t;
                    using var splat = new SKPath();
                    // Radii of 58 and 40 alternate every 30 degrees and make six lobes. Point 12
                    // lies at 360 degrees, on top of point 0, since both have the long radius.
                    for (var i = 0; i <= 12; i++)
                    {
                        var r = (i % 2 == 0 ? 58 : 40) * spread;
                        var p = Polar(centre, r, i * 30);
                        if (i == 0) splat.MoveTo(p); else splat.LineTo(p);
                    }
                    splat.Close();
                    // The path has straight edges only; the corner effect rounds them by up to 18
                    // pixels, which turns the spiky star into a liquid blot.
                    using var round = new SKPaint { IsAntialias = true, Color = white.Color, PathEffect = SKPathEffect.CreateCorner(18) };
                    canvas.DrawPath(splat, round);
                    canvas.DrawCircle(centre.X + 4, centre.Y - 2, 20 * (0.6f + 0.4f * spread), yolk);
                    for (var i = 0; i < 5; i++)
                        canvas.DrawCircle(Polar(centre, 66 * spread, 20 + i * 72), 5, white);
                }
                break;
            case 3:
                // A triangle over the frames: about 8, 17, 25, 17, 8 and 0 degrees. The mugs lean
                // away from each other up to the third frame and then swing back upright, the left
                // one with the negative angle because positive angles turn clockwise.
                var tilt = 25 * (1 - MathF.Abs(2 * t - 1));
                MugAt(canvas, new SKRect(30, 50, 74, 120), -tilt);
                MugAt(canvas, new SKRect(86, 50, 130, 120), tilt);
                // The foam fades from an alpha of about 233 to 127 while its seven dots move from
                // 19 to 44 pixels out. Their angles, 200 to 344 degrees, all lie above the centre
                // because y grows downwards.
                using (var foam = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(255 * (1 - t * 0.5f))) })
                    for (var i = 0; i < 7; i++)
                        canvas.DrawCircle(Polar(new SKPoint(80, 52), 14 + 30 * t, 200 + i * 24), 6 - 3 * t, foam);
                break;
            // Gift 4 and any number outside 1 to 3 end up here, so an unknown gift shows an
            // explosion instead of failing.
            default:
                var blast = 16 + 60 * t;
                // The gradient has the same radius as the spikes, and its last colour is fully
                // transparent, so the tips fade out instead of ending in a hard edge. The radius
                // grows from about 27 to 76 pixels.
                using (var glow = SKShader.CreateRadialGradient(centre, blast,
                           [new SKColor(0xFF, 0xF5, 0x9D), new SKColor(0xFF, 0x8F, 0x00), new SKColor(0xE6, 0x4A, 0x19, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
                using (var paint = new SKPaint { IsAntialias = true, Shader = glow })
                {
                    using var star = new SKPath();
                    // 24 points, 15 degrees apart, alternate between the full radius and 0.55 of
                    // it to give twelve spikes, turned 5 degrees further in each frame.
                    for (var i = 0; i < 24; i++)
                    {
                        var p = Polar(centre, i % 2 == 0 ? blast : blast * 0.55f, i * 15 + k * 5);
                        if (i == 0) star.MoveTo(p); else star.LineTo(p);
                    }
                    star.Close();
                    canvas.DrawPath(star, paint);
                }
                // The smoke thickens as the blast grows: alpha 26 and radius 3.7 in the first
                // frame, 160 and 12 in the last. It is drawn over the fire, near the ends of its
                // spikes.
                using (var smoke = new SKPaint { IsAntialias = true, Color = new SKColor(0x55, 0x55, 0x55, (byte)(160 * t)) })
                    for (var i = 0; i < 6; i++)
                        canvas.DrawCircle(Polar(centre, blast * 0.9f, 30 + i * 60), 10 * t + 2, smoke);
                break;
        }
    });

    /// <summary>
    /// Yields lazily, so the caller gets a name and a drawing at a time, 112 pictures in all: the
    /// atlas, 72 smile frames, 12 icons, 3 bubble and voice pictures and 24 burst frames. The names
    /// are what other code finds the pictures by, so changing their pattern means changing the
    /// places that look them up.
    /// </summary>
    public static IEnumerable<GeneratedPicture> Generate()
    {
        yield return new GeneratedPicture("Sprites/emoji_atlas", () => Atlas());
        // foreach, so that each picture's draw keeps its own n and k.
        foreach (var n in Enumerable.Range(0, Smiles))
        {
            foreach (var k in Enumerable.Range(0, SmileFrames))
            {
                // The frame number has two digits, so "Smile/3/05" sorts in frame order by plain
                // text comparison.
                yield return new GeneratedPicture($"Smile/{n}/{k:00}", () => SmileFrame(n, k));
                // The icon repeats the drawing of frame 0 under a second name, so the icon and the
                // start of the animation can't drift apart.
                if (k == 0) yield return new GeneratedPicture($"Sprites/smile_icon{n}", () => SmileFrame(n, k));
            }
        }
        // Of the pictures listed here, the two bubbles are the ones given a border.
        yield return new GeneratedPicture("Sprites/bubble_left", () => Bubble(right: false), BubbleBorder);
        yield return new GeneratedPicture("Sprites/bubble_right", () => Bubble(right: true), BubbleBorder);
        yield return new GeneratedPicture("Sprites/voice_icon", () => VoiceIcon());
        foreach (var n in Enumerable.Range(1, Gifts))
            foreach (var k in Enumerable.Range(0, BurstFrames))
                yield return new GeneratedPicture($"Sprites/burst{n}_{k}", () => Burst(n, k));
    }

    // ---- faces ----

    static void DrawFace(SKCanvas canvas, SKRect r, Face face, Motion motion)
    {
        // Measurements below are in units of s, where the face's radius is 30 units; that lets one
        // set of numbers serve the atlas and the larger head animation. In the atlas r is 58 wide,
        // so the radius is 28 and s is about 0.93; in a smile frame r is 84 wide, which gives 41
        // and about 1.37. The steps paint from back to front, so their order decides what covers
        // what.
        var cx = r.MidX;
        var cy = r.MidY;
        var radius = MathF.Min(r.Width, r.Height) / 2 - 1;
        var s = radius / 30f;
        canvas.Save();
        // Turning the canvas flips what is drawn up to the matching Restore, tears included. The
        // halo, the Zs, the heart and the hands come after it and stay upright.
        if (face.Extra.HasFlag(Extra.Flip)) canvas.RotateDegrees(180, cx, cy);
        var skin = new SKColor(face.Skin);
        // Ears and horns are the same two triangles with different colours. They come before the
        // disc so that it hides their lower ends.
        if (face.Extra.HasFlag(Extra.Cat) || face.Extra.HasFlag(Extra.Horns))
        {
            using var ear = new SKPaint { IsAntialias = true, Color = face.Extra.HasFlag(Extra.Horns) ? new SKColor(0x6A, 0x1B, 0x9A) : skin };
            foreach (var side in new[] { -1, 1 })
            {
                using var e = new SKPath();
                e.MoveTo(cx + side * 26 * s, cy - 10 * s);
                e.LineTo(cx + side * 24 * s, cy - 34 * s);
                e.LineTo(cx + side * 8 * s, cy - 26 * s);
                e.Close();
                canvas.DrawPath(e, ear);
            }
        }
        // Round ears centred 28 units out; with a radius of 8 they stick out 6 units beyond the
        // face, and the disc covers the inner part.
        if (face.Extra.HasFlag(Extra.Monkey))
        {
            using var ear = new SKPaint { IsAntialias = true, Color = skin };
            canvas.DrawCircle(cx - 28 * s, cy, 8 * s, ear);
            canvas.DrawCircle(cx + 28 * s, cy, 8 * s, ear);
        }
        // The gradient's centre sits up and to the left of the face's centre, which makes the disc
        // look lit from there. Its radius of 1.4 times the face's keeps the far edge from reaching
        // full darkness too early.
        using (var gradient = SKShader.CreateRadialGradient(new SKPoint(cx - 8 * s, cy - 10 * s), radius * 1.4f,
                   [WordArt.Lighten(skin, 0.35f), skin, WordArt.Darken(skin, 0.12f)], [0, 0.6f, 1], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = gradient })
            canvas.DrawCircle(cx, cy, radius, fill);
        // Taking the rim from the skin colour lets green, red or purple faces have a fitting
        // outline without another field in Face.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f * s, Color = WordArt.Darken(skin, 0.3f) })
            canvas.DrawCircle(cx, cy, radius - 0.5f, rim);
        if (face.Extra.HasFlag(Extra.Cold))
        {
            // Blue at the top that fades to nothing at the middle of the face. Below the middle
            // the clamp carries on with the transparent end colour, so filling the whole rectangle
            // leaves the lower half unchanged.
            using var cold = SKShader.CreateLinearGradient(new SKPoint(0, cy - radius), new SKPoint(0, cy),
                [new SKColor(0x42, 0x7B, 0xD9, 200), new SKColor(0x42, 0x7B, 0xD9, 0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = cold };
            // The clip keeps the blue rectangle inside the round face. The inner Save matters
            // because the clip must end before the eyes, the tears and the other parts that may
            // reach past the edge.
            canvas.Save();
            using var clip = new SKPath();
            clip.AddCircle(cx, cy, radius);
            canvas.ClipPath(clip, antialias: true);
            canvas.DrawRect(r, paint);
            canvas.Restore();
        }
        // The light muzzle goes over the skin and under the eyes and mouth, which would be hidden
        // if it came later.
        if (face.Extra.HasFlag(Extra.Monkey))
        {
            using var muzzle = new SKPaint { IsAntialias = true, Color = new SKColor(0xF3, 0xD2, 0xA8) };
            canvas.DrawOval(new SKRect(cx - 18 * s, cy - 12 * s, cx + 18 * s, cy + 24 * s), muzzle);
        }
        if (face.Extra.HasFlag(Extra.Blush))
        {
            using var blush = new SKPaint { IsAntialias = true, Color = Blush };
            canvas.DrawOval(new SKRect(cx - 24 * s, cy + 2 * s, cx - 12 * s, cy + 9 * s), blush);
            canvas.DrawOval(new SKRect(cx + 12 * s, cy + 2 * s, cx + 24 * s, cy + 9 * s), blush);
        }
        // The centre goes in unchanged, and DrawEyes moves up by itself; the mouth's line, in
        // contrast, is already placed here, 12 units below the centre.
        DrawEyes(canvas, cx, cy, s, face.Eyes, motion);
        DrawMouth(canvas, cx, cy + 12 * s, s, face.Mouth, motion);
        if (face.Extra.HasFlag(Extra.Tears))
        {
            // The two streams share a 14 unit path but are half a cycle apart: when the left drop
            // is at 0, the right one is at 7, and at half the cycle they have changed places. The
            // remainder brings the right drop back to the top. A still face shows the same
            // staggered pair.
            var fall = motion.Drop * 14 * s;
            Drop(canvas, cx - 20 * s, cy + 2 * s + fall, 5 * s);
            Drop(canvas, cx + 20 * s, cy + 2 * s + (fall + 7 * s) % (14 * s), 5 * s);
        }
        // Single drops slide down with Drop and start again at the top when the cycle repeats.
        if (face.Extra.HasFlag(Extra.Tear)) Drop(canvas, cx - 13 * s, cy + 4 * s + motion.Drop * 12 * s, 4 * s);
        if (face.Extra.HasFlag(Extra.Sweat)) Drop(canvas, cx + 22 * s, cy - 20 * s + motion.Drop * 10 * s, 5 * s);
        // Ends the flip and leaves the canvas as the caller had it; what follows is placed
        // relative to the upright face.
        canvas.Restore();
        if (face.Extra.HasFlag(Extra.Halo))
        {
            // The halo is placed from the top of r, not from the face's centre, and hangs partly
            // over the head.
            using var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 * s, Color = new SKColor(0x64, 0xB5, 0xF6) };
            canvas.DrawOval(new SKRect(cx - 18 * s, r.Top - 2 * s, cx + 18 * s, r.Top + 6 * s), halo);
        }
        if (face.Extra.HasFlag(Extra.Zzz))
        {
            using var z = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * s, Color = new SKColor(0x1E, 0x88, 0xE5), StrokeJoin = SKStrokeJoin.Round };
            // Rise lifts both letters by up to 8 units per cycle; the upper one is smaller, as if
            // it were further off.
            var lift = motion.Rise * 8 * s;
            Zed(canvas, cx + 18 * s, cy - 26 * s - lift, 8 * s, z);
            Zed(canvas, cx + 28 * s, cy - 34 * s - lift, 5 * s, z);
        }
        if (face.Extra.HasFlag(Extra.Heart))
        {
            var lift = motion.Rise * 10 * s;
            Heart(canvas, SKRect.Create(cx + 14 * s, cy - 4 * s - lift, 16 * s, 14 * s), 0xFFE53935);
        }
        if (face.Extra.HasFlag(Extra.Hands))
        {
            using var hand = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB3, 0x4D) };
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f * s, Color = Rim };
            foreach (var side in new[] { -1, 1 })
            {
                // The hands sit 20 units to each side in the lower half of the face and cover
                // whatever is under them, so they are drawn last.
                var palm = new SKRect(cx + side * 20 * s - 7 * s, cy + 14 * s, cx + side * 20 * s + 7 * s, cy + 30 * s);
                canvas.DrawRoundRect(palm, 5 * s, 5 * s, hand);
                canvas.DrawRoundRect(palm, 5 * s, 5 * s, edge);
            }
        }
    }

    /// <summary>
    /// Draws the same eye on both sides, 10 units from the middle and 6 above the centre; side is
    /// -1 for the left and 1 for the right, and cases that aren't symmetrical multiply by it.
    /// Besides DrawFace, the ghost and the swirl call it with a scale of their own.
    /// </summary>
    static void DrawEyes(SKCanvas canvas, float cx, float cy, float s, Eyes eyes, Motion motion)
    {
        using var ink = new SKPaint { IsAntialias = true, Color = Ink };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f * s, StrokeCap = SKStrokeCap.Round, Color = Ink };
        var y = cy - 6 * s;
        foreach (var side in new[] { -1, 1 })
        {
            var x = cx + side * 10 * s;
            switch (eyes)
            {
                case Eyes.Dot:
                    canvas.DrawOval(new SKRect(x - 3 * s, y - 5 * s, x + 3 * s, y + 5 * s), ink);
                    break;
                case Eyes.Happy:
                    // Angles run clockwise from the right-hand side, so 200 to 340 degrees passes
                    // over the top and gives a raised, smiling eye.
                    canvas.DrawArc(new SKRect(x - 6 * s, y - 4 * s, x + 6 * s, y + 6 * s), 200, 140, false, line);
                    break;
                case Eyes.Wink:
                    // The left eye stays open and the right one is the raised arc of the happy
                    // eye.
                    if (side < 0) canvas.DrawOval(new SKRect(x - 3 * s, y - 5 * s, x + 3 * s, y + 5 * s), ink);
                    else canvas.DrawArc(new SKRect(x - 6 * s, y - 4 * s, x + 6 * s, y + 6 * s), 200, 140, false, line);
                    break;
                case Eyes.Closed:
                    // From 20 to 160 degrees the arc passes through the bottom, which gives a
                    // lowered lid, the reverse of the happy eye.
                    canvas.DrawArc(new SKRect(x - 6 * s, y - 6 * s, x + 6 * s, y + 3 * s), 20, 140, false, line);
                    break;
                case Eyes.Hearts:
                    // A still face has a Pulse of 0, which would shrink the hearts to nothing, so
                    // 0 counts as 1. In the animation the size moves between about 0.9 and 1.1 of
                    // 14 units.
                    var size = 14 * s * (motion.Pulse == 0 ? 1 : motion.Pulse);
                    Heart(canvas, SKRect.Create(x - size / 2, y - size / 2, size, size * 0.9f), 0xFFE53935);
                    break;
                case Eyes.Stars:
                    Star(canvas, x, y, 7 * s, 0xFFFF8F00);
                    break;
                case Eyes.Cross:
                    // Each cross spins about its own centre, so the rotation is undone before the
                    // next eye. Turn is 0 on still faces and leaves the cross upright.
                    canvas.Save();
                    canvas.RotateDegrees(motion.Turn, x, y);
                    canvas.DrawLine(x - 4 * s, y - 4 * s, x + 4 * s, y + 4 * s, line);
                    canvas.DrawLine(x - 4 * s, y + 4 * s, x + 4 * s, y - 4 * s, line);
                    canvas.Restore();
                    break;
                case Eyes.Wide:
                    using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                        canvas.DrawOval(new SKRect(x - 6 * s, y - 7 * s, x + 6 * s, y + 7 * s), white);
                    canvas.DrawCircle(x, y + 1 * s, 3.2f * s, ink);
                    break;
                case Eyes.Sad:
                    canvas.DrawOval(new SKRect(x - 3 * s, y - 4 * s, x + 3 * s, y + 5 * s), ink);
                    canvas.DrawLine(x - side * 7 * s, y - 8 * s, x + side * 2 * s, y - 11 * s, line);
                    break;
                case Eyes.Angry:
                    canvas.DrawOval(new SKRect(x - 3 * s, y - 3 * s, x + 3 * s, y + 5 * s), ink);
                    canvas.DrawLine(x - side * 7 * s, y - 11 * s, x + side * 3 * s, y - 6 * s, line);
                    break;
                case Eyes.Side:
                    canvas.DrawLine(x - 6 * s, y, x + 6 * s, y, line);
                    canvas.DrawCircle(x + 3 * s, y + 1.5f * s, 2.5f * s, ink);
                    break;
                case Eyes.Rolling:
                    using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
                        canvas.DrawOval(new SKRect(x - 6 * s, y - 6 * s, x + 6 * s, y + 6 * s), white);
                    canvas.DrawCircle(x, y - 3 * s, 2.8f * s, ink);
                    break;
                case Eyes.Squint:
                    canvas.DrawLine(x - side * 6 * s, y - 5 * s, x + side * 4 * s, y, line);
                    canvas.DrawLine(x + side * 4 * s, y, x - side * 6 * s, y + 5 * s, line);
                    break;
                // Nothing per eye: the glasses are one piece with a bridge and are drawn once,
                // after the loop.
                case Eyes.Shades:
                    break;
            }
        }
        if (eyes == Eyes.Shades)
        {
            using var glass = new SKPaint { IsAntialias = true, Color = new SKColor(0x21, 0x21, 0x21) };
            canvas.DrawRoundRect(new SKRect(cx - 22 * s, y - 7 * s, cx - 2 * s, y + 6 * s), 4 * s, 4 * s, glass);
            canvas.DrawRoundRect(new SKRect(cx + 2 * s, y - 7 * s, cx + 22 * s, y + 6 * s), 4 * s, 4 * s, glass);
            canvas.DrawRect(new SKRect(cx - 4 * s, y - 5 * s, cx + 4 * s, y - 2 * s), glass);
            // A glint that sweeps across the lenses.
            using var glint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * s, Color = SKColors.White.WithAlpha(200) };
            // Shine moves the glint from 20 units left of the middle towards 16 units right of it.
            // On a still face it rests at the left end.
            var gx = cx - 20 * s + motion.Shine * 36 * s;
            canvas.DrawLine(gx, y + 4 * s, gx + 5 * s, y - 5 * s, glint);
        }
    }

    /// <summary>
    /// The y given here is the line the mouth is built around, not the centre of the face. Mouth
    /// shapes that open use the common factor "open"; the others ignore the motion, except for the
    /// tongue.
    /// </summary>
    static void DrawMouth(SKCanvas canvas, float cx, float y, float s, Mouth mouth, Motion motion)
    {
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x6D, 0x23, 0x1A) };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f * s, StrokeCap = SKStrokeCap.Round, Color = Ink };
        using var teeth = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var tongue = new SKPaint { IsAntialias = true, Color = new SKColor(0xF0, 0x62, 0x92) };
        // A Mouth of exactly 0 is taken as a still face, which gets the fully open shape, factor
        // 1. In the animation the factor goes from about 0.58 to 0.97 and is 0.775 in frame 0.
        var open = motion.Mouth == 0 ? 1 : 0.55f + 0.45f * motion.Mouth;
        switch (mouth)
        {
            case Mouth.Smile:
                canvas.DrawArc(new SKRect(cx - 12 * s, y - 10 * s, cx + 12 * s, y + 6 * s), 20, 140, false, line);
                break;
            case Mouth.Grin:
            case Mouth.Laugh:
                // The two share a shape; a laugh is deeper and also shows a tongue. The depth is
                // that of the half oval below the straight upper lip, so the lip stays in place
                // while the jaw moves.
                var depth = (mouth == Mouth.Laugh ? 14 : 10) * s * open;
                using (var path = new SKPath())
                {
                    path.MoveTo(cx - 14 * s, y - 3 * s);
                    path.LineTo(cx + 14 * s, y - 3 * s);
                    // Sweeps from the right end through the bottom to the left end, so only the
                    // lower half of the oval is used and Close finishes along the upper lip.
                    path.ArcTo(new SKRect(cx - 14 * s, y - 3 * s - depth, cx + 14 * s, y - 3 * s + depth), 0, 180, false);
                    path.Close();
                    canvas.DrawPath(path, ink);
                    // Teeth and tongue are plain shapes that are larger than the opening. The clip
                    // trims them to the mouth, and the tongue's lower end, at 1.3 times the depth,
                    // is cut off by it.
                    canvas.Save();
                    canvas.ClipPath(path, antialias: true);
                    canvas.DrawRect(new SKRect(cx - 14 * s, y - 3 * s, cx + 14 * s, y + 1 * s), teeth);
                    if (mouth == Mouth.Laugh) canvas.DrawOval(new SKRect(cx - 7 * s, y - 3 * s + depth * 0.5f, cx + 7 * s, y - 3 * s + depth * 1.3f), tongue);
                    canvas.Restore();
                }
                break;
            case Mouth.Flat:
                canvas.DrawLine(cx - 9 * s, y, cx + 9 * s, y, line);
                break;
            case Mouth.Frown:
                canvas.DrawArc(new SKRect(cx - 11 * s, y - 1 * s, cx + 11 * s, y + 12 * s), 200, 140, false, line);
                break;
            case Mouth.O:
                // The upper edge stays fixed while the width and the lower edge scale, so the
                // mouth opens downwards.
                canvas.DrawOval(new SKRect(cx - 6 * s * open, y - 5 * s, cx + 6 * s * open, y + 9 * s * open), ink);
                break;
            case Mouth.Small:
                canvas.DrawOval(new SKRect(cx - 3 * s, y - 1 * s, cx + 3 * s, y + 5 * s), ink);
                break;
            case Mouth.Open:
                canvas.DrawOval(new SKRect(cx - 10 * s, y - 2 * s, cx + 10 * s, y + 9 * s), ink);
                break;
            case Mouth.Tongue:
                canvas.DrawArc(new SKRect(cx - 12 * s, y - 10 * s, cx + 12 * s, y + 4 * s), 20, 140, false, line);
                // The tongue swings around the middle, which is at a Mouth of 0.5; at 0.933 it is
                // 2.6 units to the right.
                var wag = (motion.Mouth - 0.5f) * 6 * s;
                canvas.DrawRoundRect(new SKRect(cx - 5 * s + wag, y + 1 * s, cx + 5 * s + wag, y + 12 * s), 5 * s, 5 * s, tongue);
                break;
            case Mouth.Kiss:
                // Two right-hand half ovals, one above the other, form puckered lips shaped like a
                // 3.
                canvas.DrawArc(new SKRect(cx - 5 * s, y - 6 * s, cx + 3 * s, y + 1 * s), 270, 180, false, line);
                canvas.DrawArc(new SKRect(cx - 5 * s, y + 1 * s, cx + 3 * s, y + 8 * s), 270, 180, false, line);
                break;
            case Mouth.Wavy:
                using (var path = new SKPath())
                {
                    path.MoveTo(cx - 12 * s, y + 2 * s);
                    // Four arcs of 6 units each carry the line from 12 units left of the middle to
                    // 12 right of it, bending up and down in turn. They end at the same height, so
                    // they join into one wave.
                    for (var i = 0; i < 4; i++)
                        path.QuadTo(cx - 9 * s + i * 6 * s, y + (i % 2 == 0 ? -3 : 5) * s, cx - 6 * s + i * 6 * s, y + 2 * s);
                    canvas.DrawPath(path, line);
                }
                break;
            case Mouth.Grimace:
                var box = new SKRect(cx - 13 * s, y - 4 * s, cx + 13 * s, y + 6 * s);
                canvas.DrawRoundRect(box, 3 * s, 3 * s, teeth);
                using (var thin = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f * s, Color = Ink })
                {
                    canvas.DrawRoundRect(box, 3 * s, 3 * s, thin);
                    // One line across and three down split the box into two rows of four teeth.
                    canvas.DrawLine(box.Left, box.MidY, box.Right, box.MidY, thin);
                    for (var i = 1; i < 4; i++) canvas.DrawLine(box.Left + i * box.Width / 4, box.Top, box.Left + i * box.Width / 4, box.Bottom, thin);
                }
                break;
            case Mouth.Smirk:
                canvas.DrawArc(new SKRect(cx - 4 * s, y - 8 * s, cx + 14 * s, y + 3 * s), 30, 100, false, line);
                break;
            case Mouth.Mask:
                using (var mask = new SKPaint { IsAntialias = true, Color = SKColors.White })
                using (var strap = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f * s, Color = new SKColor(0x90, 0xA4, 0xAE) })
                {
                    // The cloth is 34 units wide and reaches from 8 units above the mouth's line
                    // to 12 below.
                    var cloth = new SKRect(cx - 17 * s, y - 8 * s, cx + 17 * s, y + 12 * s);
                    canvas.DrawRoundRect(cloth, 6 * s, 6 * s, mask);
                    canvas.DrawRoundRect(cloth, 6 * s, 6 * s, strap);
                    canvas.DrawLine(cloth.Left + 3 * s, cloth.MidY, cloth.Right - 3 * s, cloth.MidY, strap);
                }
                break;
            case Mouth.None:
                break;
        }
    }

    /// <summary>
    /// A pointed tip at 1.4 sizes above y and a round end one size below. The control points are a
    /// full size to each side, but a quadratic curve goes only half as far, so the drop is about as
    /// wide as one size.
    /// </summary>
    static void Drop(SKCanvas canvas, float x, float y, float size)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = Tear };
        using var path = new SKPath();
        path.MoveTo(x, y - size * 1.4f);
        path.QuadTo(x + size, y, x, y + size);
        path.QuadTo(x - size, y, x, y - size * 1.4f);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The stroke paint belongs to the caller, who uses one for both letters; this method neither
    /// changes nor disposes it.
    /// </summary>
    static void Zed(SKCanvas canvas, float x, float y, float size, SKPaint paint)
    {
        using var path = new SKPath();
        path.MoveTo(x, y);
        path.LineTo(x + size, y);
        path.LineTo(x, y + size);
        path.LineTo(x + size, y + size);
        canvas.DrawPath(path, paint);
    }

    // ---- shapes ----

    static SKPoint Polar(SKPoint centre, float distance, float degrees)
    {
        var a = degrees * MathF.PI / 180;
        return new SKPoint(centre.X + distance * MathF.Cos(a), centre.Y + distance * MathF.Sin(a));
    }

    static void Fill(SKCanvas canvas, SKRect r, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        canvas.DrawRect(r, paint);
    }

    static void Rounded(SKCanvas canvas, SKRect r, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        canvas.DrawRoundRect(r, r.Width * 0.18f, r.Width * 0.18f, paint);
    }

    static void Disc(SKCanvas canvas, float x, float y, float radius, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>
    /// Fills the lower half of a disc: the sweep from 0 to 180 degrees goes through the bottom. The
    /// Korean flag lays it over a full disc, so the first colour remains visible above.
    /// </summary>
    static void Half(SKCanvas canvas, float x, float y, float radius, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        canvas.DrawArc(new SKRect(x - radius, y - radius, x + radius, y + radius), 0, 180, true, paint);
    }

    /// <summary>
    /// The stroke straddles the radius, so the ring reaches 0.225 of the radius further out than
    /// the value given.
    /// </summary>
    static void Ring(SKCanvas canvas, float x, float y, float radius, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = radius * 0.45f, Color = new SKColor(colour) };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>
    /// Divides r into equal bands and repeats the colours when there are fewer than count. The
    /// American flag's two colours over seven bands begin and end with red, and the Canadian and
    /// Spanish flags list their middle colour twice to make it double width. Each band's end is
    /// worked out by the same formula as the next one's start, so no gap grows between them.
    /// </summary>
    static void Stripes(SKCanvas canvas, SKRect r, uint[] colours, int count, bool horizontal)
    {
        for (var i = 0; i < count; i++)
        {
            var band = horizontal
                ? new SKRect(r.Left, r.Top + r.Height * i / count, r.Right, r.Top + r.Height * (i + 1) / count)
                : new SKRect(r.Left + r.Width * i / count, r.Top, r.Left + r.Width * (i + 1) / count, r.Bottom);
            Fill(canvas, band, colours[i % colours.Length]);
        }
    }

    /// <summary>
    /// The upright form runs to the edges of r with flat ends, as a flag needs. The diagonal form
    /// has round ends that stick out by half the width, hence the inset: the cross mark uses 0.18
    /// of the width for the inset and 0.16 for the line, so its ends stop 0.10 from the edge.
    /// </summary>
    static void Cross(SKCanvas canvas, SKRect r, float width, uint colour, bool diagonal = false, float inset = 0)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = new SKColor(colour), StrokeCap = diagonal ? SKStrokeCap.Round : SKStrokeCap.Butt };
        if (diagonal)
        {
            canvas.DrawLine(r.Left + inset, r.Top + inset, r.Right - inset, r.Bottom - inset, paint);
            canvas.DrawLine(r.Left + inset, r.Bottom - inset, r.Right - inset, r.Top + inset, paint);
            return;
        }
        canvas.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, paint);
        canvas.DrawLine(r.Left, r.MidY, r.Right, r.MidY, paint);
    }

    static void Diamond(SKCanvas canvas, SKRect r, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        using var path = new SKPath();
        path.MoveTo(r.MidX, r.Top + r.Height * 0.1f);
        path.LineTo(r.Right - r.Width * 0.08f, r.MidY);
        path.LineTo(r.MidX, r.Bottom - r.Height * 0.1f);
        path.LineTo(r.Left + r.Width * 0.08f, r.MidY);
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Gives all flags one frame and lets the pattern fill it without caring about corners. The
    /// height is 0.68 of the cell's width, so a 58 pixel area yields a flag of 56 by about 39,
    /// centred vertically.
    /// </summary>
    static void Flag(SKCanvas canvas, SKRect cell, Action<SKCanvas, SKRect> draw)
    {
        var r = new SKRect(cell.Left + 1, cell.MidY - cell.Width * 0.34f, cell.Right - 1, cell.MidY + cell.Width * 0.34f);
        canvas.Save();
        using var clip = new SKPath();
        clip.AddRoundRect(r, 4, 4);
        // Cuts the pattern to the rounded corners. The outline comes after the Restore because the
        // clip runs along its middle and would cut away the outer half.
        canvas.ClipPath(clip, antialias: true);
        draw(canvas, r);
        canvas.Restore();
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = SKColors.Black.WithAlpha(70) };
        canvas.DrawRoundRect(r, 4, 4, edge);
    }

    static void Star(SKCanvas canvas, float x, float y, float radius, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        using var path = new SKPath();
        // Ten points, 36 degrees apart, alternate between the full radius and 0.45 of it; starting
        // at -90 degrees puts the first tip at the top.
        for (var i = 0; i < 10; i++)
        {
            var p = Polar(new SKPoint(x, y), i % 2 == 0 ? radius : radius * 0.45f, -90 + i * 36);
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// The gradient reaches full transparency at the circle's own radius, so no edge is visible.
    /// The star drawn over it covers the bright middle.
    /// </summary>
    static void Glow(SKCanvas canvas, SKRect r, uint colour)
    {
        using var glow = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), r.Width / 2,
            [new SKColor(colour), new SKColor(colour).WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = glow };
        canvas.DrawCircle(r.MidX, r.MidY, r.Width / 2, paint);
    }

    /// <summary>
    /// Two mirrored curves run from the point at the bottom to the notch at 0.28 of the height and
    /// back. Some control points lie outside r, but the curves only bend towards them and stay
    /// inside, so r can be treated as the heart's box. The outline is 1 pixel wide at each size,
    /// including the small hearts in eyes.
    /// </summary>
    static void Heart(SKCanvas canvas, SKRect r, uint colour)
    {
        using var path = new SKPath();
        var (x, y, w, h) = (r.Left, r.Top, r.Width, r.Height);
        path.MoveTo(x + w / 2, y + h * 0.95f);
        path.CubicTo(x - w * 0.1f, y + h * 0.55f, x + w * 0.05f, y - h * 0.05f, x + w / 2, y + h * 0.28f);
        path.CubicTo(x + w * 0.95f, y - h * 0.05f, x + w * 1.1f, y + h * 0.55f, x + w / 2, y + h * 0.95f);
        path.Close();
        var c = new SKColor(colour);
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x, y), new SKPoint(x, y + h), [WordArt.Lighten(c, 0.3f), c], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(path, paint);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1, Color = WordArt.Darken(c, 0.3f) };
        canvas.DrawPath(path, edge);
    }

    /// <summary>
    /// Only the white zigzag of a broken heart. It has to follow Heart with the same r, since its
    /// points begin at that drawing's notch, at 0.28 of the height.
    /// </summary>
    static void Crack(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.07f, Color = SKColors.White, StrokeJoin = SKStrokeJoin.Miter };
        using var path = new SKPath();
        path.MoveTo(r.MidX, r.Top + r.Height * 0.28f);
        path.LineTo(r.MidX - r.Width * 0.08f, r.MidY);
        path.LineTo(r.MidX + r.Width * 0.06f, r.MidY + r.Height * 0.12f);
        path.LineTo(r.MidX - r.Width * 0.02f, r.Bottom - r.Height * 0.1f);
        canvas.DrawPath(path, paint);
    }

    /// <summary>
    /// Shared by the hand symbols below. These two are initialised after Entries, which works
    /// because the drawings only read them when they are run.
    /// </summary>
    static readonly SKColor Hand = new(0xFF, 0xC1, 0x6E);
    static readonly SKColor HandEdge = new(0xC7, 0x7D, 0x2A);

    static void Thumb(SKCanvas canvas, SKRect r, bool up)
    {
        canvas.Save();
        // Thumbs down is the same hand turned half round, so the cuff moves from the left to the
        // right as well.
        if (!up) canvas.RotateDegrees(180, r.MidX, r.MidY);
        using var fill = new SKPaint { IsAntialias = true, Color = Hand };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = HandEdge };
        var fist = new SKRect(r.Left + r.Width * 0.22f, r.Top + r.Height * 0.42f, r.Right - r.Width * 0.18f, r.Bottom - r.Height * 0.06f);
        var thumb = new SKRect(r.Left + r.Width * 0.3f, r.Top + r.Height * 0.06f, r.Left + r.Width * 0.52f, r.Top + r.Height * 0.55f);
        // The thumb goes first, as the fist overlaps its lower end, from 0.42 to 0.55 of the
        // height, and hides where they meet.
        foreach (var part in new[] { thumb, fist })
        {
            canvas.DrawRoundRect(part, r.Width * 0.1f, r.Width * 0.1f, fill);
            canvas.DrawRoundRect(part, r.Width * 0.1f, r.Width * 0.1f, edge);
        }
        for (var i = 1; i < 4; i++)
            canvas.DrawLine(fist.Left + fist.Width * 0.35f, fist.Top + fist.Height * i / 4, fist.Right - 2, fist.Top + fist.Height * i / 4, edge);
        using var cuff = new SKPaint { IsAntialias = true, Color = new SKColor(0x42, 0x7B, 0xD9) };
        canvas.DrawRect(new SKRect(r.Left + r.Width * 0.06f, fist.Top + 2, r.Left + r.Width * 0.22f, fist.Bottom - 2), cuff);
        canvas.Restore();
    }

    /// <summary>
    /// Turns the hand about the middle of its bottom edge, so two calls with -18 and 18 degrees fan
    /// out from one wrist. Corners and fingers scale with r, but the outline stays 1.4 pixels wide.
    /// </summary>
    static void Palm(SKCanvas canvas, SKRect r, float degrees)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, r.MidX, r.Bottom);
        using var fill = new SKPaint { IsAntialias = true, Color = Hand };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = HandEdge };
        var palm = new SKRect(r.MidX - r.Width * 0.2f, r.MidY - r.Height * 0.05f, r.MidX + r.Width * 0.2f, r.Bottom - r.Height * 0.05f);
        canvas.DrawRoundRect(palm, r.Width * 0.12f, r.Width * 0.12f, fill);
        canvas.DrawRoundRect(palm, r.Width * 0.12f, r.Width * 0.12f, edge);
        for (var i = 0; i < 4; i++)
        {
            var x = palm.Left + palm.Width * (i + 0.5f) / 4;
            // The outer two fingers begin 0.08 of the height lower than the inner two. They all
            // reach 0.1 of the height into the palm, so no gap shows below them.
            var finger = new SKRect(x - r.Width * 0.045f, r.Top + r.Height * (0.1f + (i == 0 || i == 3 ? 0.08f : 0)), x + r.Width * 0.045f, palm.Top + r.Height * 0.1f);
            canvas.DrawRoundRect(finger, r.Width * 0.045f, r.Width * 0.045f, fill);
            canvas.DrawRoundRect(finger, r.Width * 0.045f, r.Width * 0.045f, edge);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Movement marks for a hand drawn before it: one arc at the upper right and one at the lower
    /// left.
    /// </summary>
    static void Waves(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0x90, 0xA4, 0xAE), StrokeCap = SKStrokeCap.Round };
        canvas.DrawArc(new SKRect(r.Right - r.Width * 0.35f, r.Top + r.Height * 0.1f, r.Right - r.Width * 0.05f, r.Top + r.Height * 0.5f), -60, 90, false, paint);
        canvas.DrawArc(new SKRect(r.Left + r.Width * 0.05f, r.Top + r.Height * 0.5f, r.Left + r.Width * 0.35f, r.Bottom - r.Height * 0.1f), 120, 90, false, paint);
    }

    static void Victory(SKCanvas canvas, SKRect r)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = Hand };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = HandEdge };
        foreach (var angle in new[] { -14f, 14f })
        {
            canvas.Save();
            // Both fingers pivot on the middle of their lower ends, so they spread into a V from a
            // single point. The fist drawn afterwards covers that point.
            canvas.RotateDegrees(angle, r.MidX, r.MidY + r.Height * 0.2f);
            var finger = new SKRect(r.MidX - r.Width * 0.07f, r.Top + r.Height * 0.04f, r.MidX + r.Width * 0.07f, r.MidY + r.Height * 0.2f);
            canvas.DrawRoundRect(finger, r.Width * 0.07f, r.Width * 0.07f, fill);
            canvas.DrawRoundRect(finger, r.Width * 0.07f, r.Width * 0.07f, edge);
            canvas.Restore();
        }
        var fist = new SKRect(r.MidX - r.Width * 0.22f, r.MidY, r.MidX + r.Width * 0.22f, r.Bottom - r.Height * 0.04f);
        canvas.DrawRoundRect(fist, r.Width * 0.12f, r.Width * 0.12f, fill);
        canvas.DrawRoundRect(fist, r.Width * 0.12f, r.Width * 0.12f, edge);
    }

    /// <summary>
    /// One closed outline, filled and then stroked; the points are fractions of r, and the straight
    /// piece on the upper right separates the fist from the bend of the arm.
    /// </summary>
    static void Muscle(SKCanvas canvas, SKRect r)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = Hand };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = HandEdge };
        using var arm = new SKPath();
        arm.MoveTo(r.Left + r.Width * 0.1f, r.Bottom - r.Height * 0.1f);
        arm.QuadTo(r.MidX, r.Bottom - r.Height * 0.05f, r.Right - r.Width * 0.15f, r.MidY + r.Height * 0.1f);
        arm.QuadTo(r.Right, r.Top + r.Height * 0.25f, r.Right - r.Width * 0.3f, r.Top + r.Height * 0.1f);
        arm.LineTo(r.Right - r.Width * 0.45f, r.Top + r.Height * 0.3f);
        arm.QuadTo(r.MidX - r.Width * 0.05f, r.MidY, r.Left + r.Width * 0.12f, r.MidY + r.Height * 0.1f);
        arm.Close();
        canvas.DrawPath(arm, fill);
        canvas.DrawPath(arm, edge);
    }

    static void Fire(SKCanvas canvas, SKRect r)
    {
        // The same flame at three sizes, all standing on one baseline. The largest must come
        // first, or it would hide the orange and yellow ones inside it.
        foreach (var (scale, colour) in new[] { (1f, 0xFFF4511Eu), (0.7f, 0xFFFF9800u), (0.42f, 0xFFFFEB3Bu) })
        {
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
            using var path = new SKPath();
            var w = r.Width * scale;
            var h = r.Height * scale;
            var bottom = r.Bottom - r.Height * 0.04f;
            path.MoveTo(r.MidX, bottom);
            path.CubicTo(r.MidX - w * 0.55f, bottom, r.MidX - w * 0.5f, bottom - h * 0.55f, r.MidX - w * 0.1f, bottom - h * 0.95f);
            path.CubicTo(r.MidX - w * 0.05f, bottom - h * 0.6f, r.MidX + w * 0.3f, bottom - h * 0.7f, r.MidX + w * 0.2f, bottom - h * 0.85f);
            path.CubicTo(r.MidX + w * 0.6f, bottom - h * 0.5f, r.MidX + w * 0.5f, bottom, r.MidX, bottom);
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// The number is made of strokes and ovals instead of text, so it needs no font. The ovals and
    /// the 1 share the heights y0 and y1, and the line below underlines them.
    /// </summary>
    static void Hundred(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.08f, Color = Red, StrokeCap = SKStrokeCap.Round };
        var y0 = r.Top + r.Height * 0.25f;
        var y1 = r.Top + r.Height * 0.7f;
        canvas.DrawLine(r.Left + r.Width * 0.12f, y0, r.Left + r.Width * 0.12f, y1, paint);
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.24f, y0, r.Left + r.Width * 0.54f, y1), paint);
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.62f, y0, r.Left + r.Width * 0.92f, y1), paint);
        canvas.DrawLine(r.Left + r.Width * 0.1f, r.Bottom - r.Height * 0.14f, r.Right - r.Width * 0.1f, r.Bottom - r.Height * 0.14f, paint);
    }

    /// <summary>
    /// White only, so it relies on the coloured square that Rounded has drawn before it.
    /// </summary>
    static void Tick(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.12f, Color = SKColors.White, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        path.MoveTo(r.Left + r.Width * 0.24f, r.MidY);
        path.LineTo(r.Left + r.Width * 0.44f, r.Bottom - r.Height * 0.28f);
        path.LineTo(r.Right - r.Width * 0.22f, r.Top + r.Height * 0.28f);
        canvas.DrawPath(path, paint);
    }

    static void Party(SKCanvas canvas, SKRect r)
    {
        using var cone = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB3, 0x00) };
        using var path = new SKPath();
        path.MoveTo(r.Left + r.Width * 0.08f, r.Bottom - r.Height * 0.06f);
        path.LineTo(r.Left + r.Width * 0.32f, r.Top + r.Height * 0.3f);
        path.LineTo(r.Right - r.Width * 0.3f, r.Bottom - r.Height * 0.32f);
        path.Close();
        canvas.DrawPath(path, cone);
        uint[] colours = [0xFFE53935, 0xFF1E88E5, 0xFF43A047, 0xFF8E24AA, 0xFFFDD835];
        // Nine dots spread from -100 to 12 degrees, from nearly straight up round to the right of
        // the cone. The distance steps through 0.30, 0.35 and 0.40 of the width, and five colours
        // repeat, so the pattern looks scattered but is the same each time.
        for (var i = 0; i < 9; i++)
        {
            using var bit = new SKPaint { IsAntialias = true, Color = new SKColor(colours[i % colours.Length]) };
            var p = Polar(new SKPoint(r.Left + r.Width * 0.4f, r.Top + r.Height * 0.55f), r.Width * (0.3f + 0.05f * (i % 3)), -100 + i * 14);
            canvas.DrawCircle(p, r.Width * 0.05f, bit);
        }
    }

    static void Present(SKCanvas canvas, SKRect r)
    {
        var box = new SKRect(r.Left + r.Width * 0.1f, r.Top + r.Height * 0.35f, r.Right - r.Width * 0.1f, r.Bottom - r.Height * 0.05f);
        using var paper = new SKPaint { IsAntialias = true, Color = new SKColor(0xE5, 0x39, 0x35) };
        using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(0xFD, 0xD8, 0x35) };
        canvas.DrawRoundRect(box, 4, 4, paper);
        canvas.DrawRect(new SKRect(box.MidX - r.Width * 0.07f, box.Top, box.MidX + r.Width * 0.07f, box.Bottom), ribbon);
        canvas.DrawRect(new SKRect(box.Left, box.Top, box.Right, box.Top + r.Height * 0.12f), ribbon);
        // The two loops of the bow reach 2 pixels into the box, which joins them to the ribbon
        // across its top.
        canvas.DrawOval(new SKRect(box.MidX - r.Width * 0.3f, r.Top + r.Height * 0.12f, box.MidX, box.Top + 2), ribbon);
        canvas.DrawOval(new SKRect(box.MidX, r.Top + r.Height * 0.12f, box.MidX + r.Width * 0.3f, box.Top + 2), ribbon);
    }

    /// <summary>
    /// The size is half the long axis and the angle is where that axis points. Burst passes the
    /// angle of the petal's flight, so the petals point away from the centre.
    /// </summary>
    static void Petal(SKCanvas canvas, SKPoint at, float size, float degrees, uint colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(colour) };
        canvas.Save();
        canvas.RotateDegrees(degrees, at.X, at.Y);
        canvas.DrawOval(new SKRect(at.X - size, at.Y - size * 0.55f, at.X + size, at.Y + size * 0.55f), paint);
        canvas.Restore();
    }

    static void Rose(SKCanvas canvas, SKRect r)
    {
        using var stem = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.06f, Color = new SKColor(0x2E, 0x7D, 0x32) };
        canvas.DrawLine(r.MidX, r.MidY, r.MidX, r.Bottom, stem);
        Petal(canvas, new SKPoint(r.MidX + r.Width * 0.14f, r.MidY + r.Height * 0.22f), r.Width * 0.12f, -30, 0xFF43A047);
        // The bloom covers the upper end of the stem, so it has to come after it; the two arcs on
        // top suggest folded petals.
        Disc(canvas, r.MidX, r.Top + r.Height * 0.34f, r.Width * 0.28f, 0xFFD32F2F);
        using var swirl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.6f, Color = new SKColor(0x8E, 0x0E, 0x0E) };
        canvas.DrawArc(new SKRect(r.MidX - r.Width * 0.16f, r.Top + r.Height * 0.2f, r.MidX + r.Width * 0.16f, r.Top + r.Height * 0.48f), 180, 270, false, swirl);
        canvas.DrawArc(new SKRect(r.MidX - r.Width * 0.07f, r.Top + r.Height * 0.28f, r.MidX + r.Width * 0.07f, r.Top + r.Height * 0.4f), 0, 270, false, swirl);
    }

    static void Blossom(SKCanvas canvas, SKRect r)
    {
        var centre = new SKPoint(r.MidX, r.MidY);
        // Five discs, 72 degrees apart beginning at the top. Their distance and their radius are
        // both 0.22 of the width, so neighbours overlap and all of them meet in the middle, where
        // the yellow disc goes. The flower reaches 0.44 of the width outwards.
        for (var i = 0; i < 5; i++)
            Disc(canvas, Polar(centre, r.Width * 0.22f, -90 + i * 72).X, Polar(centre, r.Width * 0.22f, -90 + i * 72).Y, r.Width * 0.22f, 0xFFF8BBD0);
        Disc(canvas, centre.X, centre.Y, r.Width * 0.12f, 0xFFFFD54F);
    }

    /// <summary>
    /// Painted from the bottom upwards, with the cream over the sponge's upper edge, and the flame
    /// placed just above the candle.
    /// </summary>
    static void Cake(SKCanvas canvas, SKRect r)
    {
        using var sponge = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xCB, 0x8E) };
        using var cream = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var berry = new SKPaint { IsAntialias = true, Color = Red };
        canvas.DrawRoundRect(new SKRect(r.Left + r.Width * 0.1f, r.MidY, r.Right - r.Width * 0.1f, r.Bottom - r.Height * 0.06f), 4, 4, sponge);
        canvas.DrawRoundRect(new SKRect(r.Left + r.Width * 0.08f, r.MidY - r.Height * 0.06f, r.Right - r.Width * 0.08f, r.MidY + r.Height * 0.1f), 6, 6, cream);
        canvas.DrawRect(new SKRect(r.MidX - 2, r.Top + r.Height * 0.2f, r.MidX + 2, r.MidY - r.Height * 0.06f), berry);
        Disc(canvas, r.MidX, r.Top + r.Height * 0.16f, r.Width * 0.05f, 0xFFFFA000);
    }

    /// <summary>
    /// The upright mug of the atlas; the inset makes it narrower than its cell, since a square mug
    /// would look too wide.
    /// </summary>
    static void Mug(SKCanvas canvas, SKRect r) => MugAt(canvas, SKRect.Inflate(r, -r.Width * 0.12f, -r.Height * 0.05f), 0);

    /// <summary>
    /// Also used by Burst, which leans two mugs. The rotation is about the middle of the bottom
    /// edge, so a leaning mug keeps its foot in place.
    /// </summary>
    static void MugAt(SKCanvas canvas, SKRect r, float degrees)
    {
        canvas.Save();
        canvas.RotateDegrees(degrees, r.MidX, r.Bottom);
        using var beer = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xB3, 0x00) };
        using var glass = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.08f, Color = new SKColor(0xE0, 0xE0, 0xE0) };
        using var foam = new SKPaint { IsAntialias = true, Color = SKColors.White };
        // Leaves the upper 18 percent of r free for the foam and the right quarter for the handle.
        var body = new SKRect(r.Left, r.Top + r.Height * 0.18f, r.Right - r.Width * 0.25f, r.Bottom);
        canvas.DrawRoundRect(body, 4, 4, beer);
        canvas.DrawRoundRect(body, 4, 4, glass);
        canvas.DrawArc(new SKRect(body.Right - r.Width * 0.15f, body.Top + body.Height * 0.2f, r.Right, body.Bottom - body.Height * 0.25f), -90, 180, false, glass);
        // Three circles centred on the beer's upper edge at 0.2, 0.5 and 0.8 of its width, each
        // 0.2 in radius, so together they cover the edge from side to side.
        for (var i = 0; i < 3; i++)
            canvas.DrawCircle(body.Left + body.Width * (0.2f + 0.3f * i), body.Top, body.Width * 0.2f, foam);
        canvas.Restore();
    }

    /// <summary>
    /// Three ovals, each narrower than the one below and overlapping it, make the heap. The eyes
    /// come from DrawEyes without motion, which puts them 6 of its units above the height given
    /// here.
    /// </summary>
    static void Swirl(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0x8D, 0x6E, 0x63) };
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.08f, r.Bottom - r.Height * 0.36f, r.Right - r.Width * 0.08f, r.Bottom - r.Height * 0.04f), paint);
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.2f, r.MidY - r.Height * 0.12f, r.Right - r.Width * 0.2f, r.Bottom - r.Height * 0.26f), paint);
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.32f, r.Top + r.Height * 0.14f, r.Right - r.Width * 0.32f, r.MidY), paint);
        DrawEyes(canvas, r.MidX, r.MidY + r.Height * 0.2f, r.Width / 80f, Eyes.Wide, default);
    }

    /// <summary>
    /// The outline goes up the left side, over the head in a half oval, down the right side and
    /// back along a wavy hem, whose control points lie higher than its ends. Eyes and mouth are the
    /// still ones of the faces, with the mouth on a slightly smaller scale than the eyes.
    /// </summary>
    static void Ghost(SKCanvas canvas, SKRect r)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0xF5, 0xF5, 0xF5) };
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.4f, Color = new SKColor(0x90, 0xA4, 0xAE) };
        using var path = new SKPath();
        path.MoveTo(r.Left + r.Width * 0.15f, r.Bottom - r.Height * 0.05f);
        path.LineTo(r.Left + r.Width * 0.15f, r.MidY);
        path.ArcTo(new SKRect(r.Left + r.Width * 0.15f, r.Top + r.Height * 0.05f, r.Right - r.Width * 0.15f, r.Bottom - r.Height * 0.3f), 180, 180, false);
        path.LineTo(r.Right - r.Width * 0.15f, r.Bottom - r.Height * 0.05f);
        for (var i = 0; i < 3; i++)
            path.QuadTo(r.Right - r.Width * (0.26f + i * 0.23f), r.Bottom - r.Height * 0.2f, r.Right - r.Width * (0.38f + i * 0.23f) + (i == 2 ? r.Width * 0.11f : 0), r.Bottom - r.Height * 0.05f);
        path.Close();
        canvas.DrawPath(path, paint);
        canvas.DrawPath(path, edge);
        DrawEyes(canvas, r.MidX, r.MidY - r.Height * 0.05f, r.Width / 64f, Eyes.Dot, default);
        DrawMouth(canvas, r.MidX, r.MidY + r.Height * 0.1f, r.Width / 80f, Mouth.O, default);
    }

    static void Skull(SKCanvas canvas, SKRect r)
    {
        using var bone = new SKPaint { IsAntialias = true, Color = new SKColor(0xEC, 0xEF, 0xF1) };
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x37, 0x47, 0x4F) };
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.12f, r.Top + r.Height * 0.06f, r.Right - r.Width * 0.12f, r.Bottom - r.Height * 0.22f), bone);
        // The jaw begins inside the skull's oval and has the same colour, so the two read as one
        // shape.
        canvas.DrawRoundRect(new SKRect(r.MidX - r.Width * 0.22f, r.MidY, r.MidX + r.Width * 0.22f, r.Bottom - r.Height * 0.06f), 4, 4, bone);
        canvas.DrawOval(new SKRect(r.MidX - r.Width * 0.3f, r.MidY - r.Height * 0.16f, r.MidX - r.Width * 0.06f, r.MidY + r.Height * 0.08f), dark);
        canvas.DrawOval(new SKRect(r.MidX + r.Width * 0.06f, r.MidY - r.Height * 0.16f, r.MidX + r.Width * 0.3f, r.MidY + r.Height * 0.08f), dark);
        // Three dark slits, each 0.05 of the width across and 0.11 apart, mark the teeth on the
        // jaw.
        for (var i = 0; i < 3; i++)
            canvas.DrawRect(new SKRect(r.MidX - r.Width * (0.15f - 0.11f * i), r.Bottom - r.Height * 0.2f, r.MidX - r.Width * (0.1f - 0.11f * i), r.Bottom - r.Height * 0.08f), dark);
    }

    static void Bomb(SKCanvas canvas, SKRect r)
    {
        Disc(canvas, r.MidX - r.Width * 0.04f, r.MidY + r.Height * 0.08f, r.Width * 0.36f, 0xFF263238);
        Disc(canvas, r.MidX - r.Width * 0.16f, r.MidY - r.Height * 0.04f, r.Width * 0.08f, 0xFF607D8B);
        using var fuse = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.05f, Color = new SKColor(0x8D, 0x6E, 0x63) };
        // A quarter of an oval, from its left end up to its top; the spark is drawn last, near
        // that upper end.
        canvas.DrawArc(new SKRect(r.MidX, r.Top + r.Height * 0.06f, r.Right - r.Width * 0.06f, r.MidY), 180, 90, false, fuse);
        Star(canvas, r.Right - r.Width * 0.2f, r.Top + r.Height * 0.1f, r.Width * 0.12f, 0xFFFFC107);
    }

    static void Tile(SKCanvas canvas, SKRect r)
    {
        var face = new SKRect(r.Left + r.Width * 0.18f, r.Top + r.Height * 0.04f, r.Right - r.Width * 0.18f, r.Bottom - r.Height * 0.04f);
        using var body = new SKPaint { IsAntialias = true, Color = new SKColor(0xFA, 0xFA, 0xF0) };
        using var back = new SKPaint { IsAntialias = true, Color = new SKColor(0x2E, 0x7D, 0x32) };
        // The green back is the same shape moved 3 pixels right and down and is drawn first, so
        // only a strip of it shows and gives the tile its thickness.
        canvas.DrawRoundRect(new SKRect(face.Left + 3, face.Top + 3, face.Right + 3, face.Bottom + 3), 5, 5, back);
        canvas.DrawRoundRect(face, 5, 5, body);
        using var red = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.07f, Color = Red };
        // The box and the long stroke through its middle form the character on the red dragon
        // tile.
        canvas.DrawRect(new SKRect(face.MidX - face.Width * 0.25f, face.Top + face.Height * 0.3f, face.MidX + face.Width * 0.25f, face.MidY + face.Height * 0.05f), red);
        canvas.DrawLine(face.MidX, face.Top + face.Height * 0.15f, face.MidX, face.Bottom - face.Height * 0.12f, red);
    }

    static void MoneyBag(SKCanvas canvas, SKRect r)
    {
        using var bag = new SKPaint { IsAntialias = true, Color = new SKColor(0xD4, 0xA0, 0x4C) };
        canvas.DrawOval(new SKRect(r.Left + r.Width * 0.12f, r.Top + r.Height * 0.3f, r.Right - r.Width * 0.12f, r.Bottom - r.Height * 0.02f), bag);
        // The neck overlaps the bag's oval in the same colour, which merges the two.
        canvas.DrawOval(new SKRect(r.MidX - r.Width * 0.16f, r.Top + r.Height * 0.06f, r.MidX + r.Width * 0.16f, r.Top + r.Height * 0.34f), bag);
        using var sign = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.06f, Color = new SKColor(0x5D, 0x40, 0x37) };
        canvas.DrawLine(r.MidX, r.MidY - r.Height * 0.05f, r.MidX, r.Bottom - r.Height * 0.14f, sign);
        // Three quarters of an oval, open at the upper right, over the upright line make a simple
        // money sign without using a font.
        canvas.DrawArc(new SKRect(r.MidX - r.Width * 0.13f, r.MidY, r.MidX + r.Width * 0.13f, r.MidY + r.Height * 0.18f), 0, 270, false, sign);
    }
}
