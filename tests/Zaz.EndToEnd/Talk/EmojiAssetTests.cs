/*
 * Checks the emoji table stored in the repository and the generated talk pictures against
 * EmojiArt, which lays out and draws the atlas. The stored table is compared as text, then loaded
 * through EmojiText as the client would read it, while the atlas pixels and the sprite names are
 * checked directly. Two environment variables turn tests into tools: one rewrites the stored
 * table, the other writes the pictures to a folder.
 */
using Zaz.Client.Talk;
using Zaz.Client.Talk.Templates;
using Zaz.Engine;
using Zaz.Engine.Desktop;
using Zaz.Engine.Desktop.Art;

namespace Zaz.EndToEnd.Talk;

/// <summary>The shipped emoji table against the atlas drawn at start-up, and the pictures talk needs.</summary>
public sealed class EmojiAssetTests
{
    static string TablePath => Path.Combine(RepositoryRoot(), "assets", "emoji", "emoji.txt");

    /// <summary>
    /// Climbs from the test's output folder to the first parent holding Zaz.slnx, so the stored
    /// table is read and rewritten in the source tree and not in a build copy.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zaz.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Zaz.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Set ZAZ_WRITE_EMOJI_TABLE=1 to write the table anew after the atlas changed.</summary>
    [Fact]
    public void Shipped_table_matches_the_atlas_cell_for_cell()
    {
        var expected = EmojiArt.TableText();
        // Writing comes before the comparison, so a run with the variable set passes and leaves
        // the new table to be committed.
        if (Environment.GetEnvironmentVariable("ZAZ_WRITE_EMOJI_TABLE") == "1") File.WriteAllText(TablePath, expected);
        Assert.Equal(expected, File.ReadAllText(TablePath));
    }

    /// <summary>Set ZAZ_DUMP_TALK_ART to a folder to look at the atlas, the emoji frames and the bursts.</summary>
    [Fact]
    public void Talk_pictures_can_be_written_out_to_be_looked_at()
    {
        var folder = Environment.GetEnvironmentVariable("ZAZ_DUMP_TALK_ART");
        foreach (var recipe in EmojiArt.Generate())
        {
            var picture = recipe.Draw();
            // Four bytes a pixel; every picture is drawn and measured even when no folder is
            // given.
            Assert.Equal(picture.Width * picture.Height * 4, picture.Rgba.Length);
            if (string.IsNullOrEmpty(folder)) continue;
            Directory.CreateDirectory(folder);
            // Slashes become underscores so that all pictures land in one flat folder: a path
            // "a/b" is saved as "a_b.png".
            PngWriter.Save(Path.Combine(folder, recipe.Path.Replace('/', '_') + ".png"), picture.Rgba, picture.Width, picture.Height);
        }
    }

    [Fact]
    public void Every_line_of_the_table_is_read_and_names_a_cell_inside_the_atlas()
    {
        var stage = new HeadlessStage();
        var root = new Element("emoji");
        var drawer = root.AddComponent<EmojiText>();
        // The text is assigned before the element joins the stage, so it is in place when the step
        // runs the component.
        drawer.textAsset = new TextAsset("emoji", File.ReadAllText(TablePath));
        stage.AddRoot(root);
        stage.Step();
        // The rectangles are keyed by emoji, so a repeated entry would lower this count just as an
        // unread line would.
        Assert.Equal(EmojiArt.Entries.Count, drawer.emojiRects.Count);
        Assert.DoesNotContain(stage.RecordingLog.Lines, l => l.Message.Contains("skipped"));
        foreach (var rect in drawer.emojiRects.Values)
        {
            // Rectangles are fractions of the atlas: a cell 0.1 wide may start at 0.9 at the
            // latest. The small allowance absorbs rounding.
            Assert.InRange(rect.X, 0, 1 - rect.Width + 1e-6);
            Assert.InRange(rect.Y, 0, 1 - rect.Height + 1e-6);
        }
        // The common ones are there: a smile, the red heart both ways, a thumb and a flag.
        foreach (var emoji in new[] { "\U0001F600", "\u2764", "\u2764\uFE0F", "\U0001F44D", "\U0001F1E8\U0001F1F3" })
            Assert.True(drawer.emojiRects.ContainsKey(emoji), $"no entry for {emoji}");
    }

    [Fact]
    public void Each_cell_of_the_atlas_has_a_clear_pixel_around_it_so_smoothing_never_reaches_a_neighbour()
    {
        var atlas = EmojiArt.Atlas();
        // One flag a pixel, row by row, marking what belongs to some cell.
        var inCell = new bool[atlas.Width * atlas.Height];
        for (var i = 0; i < EmojiArt.Entries.Count; i++)
        {
            var (x0, y0) = EmojiArt.CellCorner(i);
            for (var y = y0; y < y0 + EmojiArt.Cell; y++)
                for (var x = x0; x < x0 + EmojiArt.Cell; x++)
                    inCell[y * atlas.Width + x] = true;
        }

        // The fourth byte of a pixel is its alpha, so this counts pixels outside the cells that
        // are not fully transparent.
        var drawnOutside = Enumerable.Range(0, inCell.Length).Count(p => !inCell[p] && atlas.Rgba[p * 4 + 3] != 0);

        Assert.Equal(0, drawnOutside);
        // Neighbours in a row start a cell plus two pixels apart, one clear pixel for each; a
        // negative difference means the next cell begins a new row. The last cell has no
        // successor, hence one pair fewer than entries.
        Assert.All(Enumerable.Range(0, EmojiArt.Entries.Count - 1), i =>
            Assert.True(EmojiArt.CellCorner(i + 1).X - EmojiArt.CellCorner(i).X is EmojiArt.Cell + 2 or < 0));
    }

    [Fact]
    public void Pictures_of_talk_are_served_by_the_names_the_client_asks_for()
    {
        var art = new GeneratedArtProvider(EmojiArt.Generate());
        var atlas = (Sprite)art.Load(EmojiText.AtlasPath, typeof(Sprite))!;
        Assert.Equal((EmojiArt.AtlasWidth, EmojiArt.AtlasHeight), (atlas.Width, atlas.Height));
        for (var n = 0; n < EmojiArt.Smiles; n++)
        {
            // LoadAll takes the folder of one smile and must return its full set of animation
            // frames; the chat panel's icon is a separate sprite.
            var frames = art.LoadAll(EmojiPlayer.Folder + n, typeof(Sprite)).Cast<Sprite>().ToArray();
            Assert.Equal(EmojiArt.SmileFrames, frames.Length);
            Assert.NotNull(art.Load("Sprites/" + ChatTemplate.EmojiIconPrefix + n, typeof(Sprite)));
        }
        foreach (var name in new[] { BubbleTemplate.LeftSprite, BubbleTemplate.RightSprite, BubbleTemplate.IconSprite, "burst1_0", "burst4_5" })
            Assert.NotNull(art.Load("Sprites/" + name, typeof(Sprite)));
    }
}
