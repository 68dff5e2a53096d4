/*
 * Checks a name label that stands still when its text fits the area and otherwise slides from end
 * to end, pausing at each. The nested Scene builds an inactive area with a text and a
 * ScrollingName; Show activates it, and Trace records the text's x frame by frame. The tests then
 * search those positions for the ends and count the frames between them. At 40 frames a second a
 * full cycle of two slides and two waits takes 7 s, or 280 frames.
 */
using System.Numerics;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Client.Widgets;
using Zaz.Engine;

namespace Zaz.Client.Tests.Widgets;

public sealed class ScrollingNameTests
{
    const float AreaWidth = 100;

    // The headless measurer makes an ASCII letter half the font size wide: 10 units at size 20.
    const string Fits = "abcdefghij";
    /// <summary>
    /// Thirteen letters make 130 units, 30 more than the area; the ten of Fits make exactly 100.
    /// </summary>
    const string ThirtyTooWide = "abcdefghijklm";

    sealed class Scene
    {
        public HeadlessStage Stage { get; } = new();
        public Element Area { get; }
        public Element Label { get; }
        public ScrollingName Name { get; }

        /// <summary>A name area; its text is anchored as its alignment says unless <paramref name="anchoredLeft"/>.</summary>
        public Scene(string nickname, TextAnchor alignment, bool anchoredLeft = false)
        {
            var canvas = Stage.CreateCanvas();
            canvas.Tag = ClientScene.CanvasTag;
            Area = new Element("name") { SizeDelta = new Vector2(AreaWidth, 30) };
            Area.SetActive(false);
            Area.SetParent(canvas);
            Label = new Element("text", Area);
            // The same fraction sets anchor and pivot, so x = 0 puts the text flush with the area
            // on the side it is aligned to.
            float h = anchoredLeft ? 0 : alignment.Horizontal();
            Label.SetAnchors(new Vector2(h, 0.5f), new Vector2(h, 0.5f));
            Label.Pivot = new Vector2(h, 0.5f);
            Label.SizeDelta = new Vector2(10, 24);
            var text = Label.AddComponent<Text>();
            text.FontSize = 20;
            text.Alignment = alignment;
            Name = Area.AddComponent<ScrollingName>();
            Name.nickname = nickname;
        }

        public float X => Label.AnchoredPosition.X;

        public void Show() => Area.SetActive(true);

        /// <summary>The text's x after each of the next <paramref name="frames"/> frames.</summary>
        public float[] Trace(int frames)
        {
            var xs = new float[frames];
            for (int i = 0; i < frames; i++)
            {
                Stage.Step();
                xs[i] = X;
            }
            return xs;
        }
    }

    /// <summary>
    /// Positions are computed in floating point, so an end is recognised within 0.001.
    /// </summary>
    static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    [Fact]
    public void A_name_that_fits_is_shown_and_never_moves()
    {
        var scene = new Scene(Fits, TextAnchor.MiddleLeft);
        scene.Show();

        var xs = scene.Trace(20 * 40);

        Assert.Equal(Fits, scene.Label.GetComponent<Text>()!.Content);
        // The first two frames are left out while the label settles. After that a fitting text
        // rests at x = -1, not 0.
        Assert.All(xs.Skip(2), x => Assert.Equal(-1f, x));
        Assert.NotNull(scene.Area.GetComponent<ClipMask>());
    }

    [Fact]
    public void A_name_30_units_too_wide_slides_30_units_in_1_5_s_waits_2_s_slides_back_and_repeats()
    {
        var scene = new Scene(ThirtyTooWide, TextAnchor.MiddleLeft);
        scene.Show();

        var xs = scene.Trace(20 * 40);

        Assert.Equal(AreaWidth + 30, scene.Label.Width);
        // Frames before the text first reaches 0 are skipped, since the scroll has not begun
        // there.
        Assert.All(xs.SkipWhile(x => !Near(x, 0)), x => Assert.InRange(x, -30f, 0f));
        // Each leg: the last frame at one end, then 60 frames (1.5 s) of movement to the other end.
        int firstAtLeft = Array.FindIndex(xs, x => Near(x, -30));
        // Searches backwards from the arrival at the left end, which finds the last frame of the
        // wait at the start and not its first.
        int lastAtStart = Array.FindLastIndex(xs, firstAtLeft, x => Near(x, 0));
        Assert.Equal(60, firstAtLeft - lastAtStart);
        // Half of the 60 frames must cover half of the 30 units, as movement at an even speed
        // does.
        Assert.Equal(-15f, xs[lastAtStart + 30], 3);
        // 2 s (80 frames) at the left end, then 1.5 s back.
        int leftAgain = Array.FindIndex(xs, firstAtLeft, x => !Near(x, -30)) - 1;
        // leftAgain is the last frame still at the end, because the search finds the first one off
        // it and steps back by one.
        Assert.Equal(80, leftAgain - firstAtLeft);
        int backAtStart = Array.FindIndex(xs, leftAgain, x => Near(x, 0));
        Assert.Equal(60, backAtStart - leftAgain);
        // And again: 2 s at the start, 1.5 s to the left end.
        int startAgain = Array.FindIndex(xs, backAtStart, x => !Near(x, 0)) - 1;
        Assert.Equal(80, startAgain - backAtStart);
        Assert.Equal(60, Array.FindIndex(xs, startAgain, x => Near(x, -30)) - startAgain);
    }

    /// <summary>
    /// The 30 spare units are shared out by alignment: a left-aligned text moves between 0 and -30,
    /// a centred one between -15 and 15, and a right-aligned one between 30 and 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleLeft, 0f, -30f)]
    [InlineData(TextAnchor.UpperCenter, -15f, 15f)]
    [InlineData(TextAnchor.LowerRight, 30f, 0f)]
    public void The_scroll_ends_follow_the_texts_alignment(TextAnchor alignment, float left, float right)
    {
        var scene = new Scene(ThirtyTooWide, alignment);
        scene.Show();

        var xs = scene.Trace(10 * 40);

        Assert.Equal((left, right), (scene.Name.left, scene.Name.right));
        Assert.Contains(xs, x => Near(x, left));
        Assert.Contains(xs, x => Near(x, right));
        // left is the larger number in two of the three rows, so the bounds are sorted first.
        Assert.All(xs.SkipWhile(x => !Near(x, left)), x => Assert.InRange(x, MathF.Min(left, right), MathF.Max(left, right)));
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.MiddleRight)]
    public void A_name_stands_and_scrolls_as_its_alignment_says_wherever_the_template_anchored_its_text(TextAnchor alignment)
    {
        var fits = new Scene(Fits, alignment, anchoredLeft: true);
        fits.Show();
        fits.Trace(3 * 40);
        Rect area = fits.Area.WorldRect, text = fits.Label.WorldRect;
        float h = alignment.Horizontal();
        // The fraction h of the spare width lies to the left of the text, and the resting place is
        // one unit further left.
        Assert.Equal(area.XMin + (area.Width - text.Width) * h - 1, text.XMin, 3);

        // A name too wide keeps the area covered while it scrolls, and shows each of its ends in turn.
        var wide = new Scene(ThirtyTooWide, alignment, anchoredLeft: true);
        wide.Show();
        wide.Stage.Step(2);
        var spans = new List<(float Left, float Right)>();
        for (int i = 0; i < 10 * 40; i++)
        {
            wide.Stage.Step();
            Rect a = wide.Area.WorldRect, t = wide.Label.WorldRect;
            // Left is how far the text starts inside the area, and Right how far it reaches past
            // the area's right edge; 0 means flush.
            spans.Add((t.XMin - a.XMin, t.XMax - a.XMax));
        }
        // One unit of bare area is allowed at either side, with 0.001 on top for rounding.
        Assert.All(spans, s => Assert.True(s.Left <= 1.001f && s.Right >= -1.001f, $"the text leaves {s} of the area bare"));
        Assert.Contains(spans, s => Near(s.Left, 0));
        Assert.Contains(spans, s => Near(s.Right, 0));
    }

    [Fact]
    public void Showing_the_name_again_removes_the_pictures_of_the_earlier_showing_and_starts_over()
    {
        var scene = new Scene(ThirtyTooWide, TextAnchor.MiddleLeft);
        scene.Show();
        scene.Stage.Advance(5);
        // Added by hand under the label, where the next showing has to clear them away.
        var oldPictures = new[] { new Element("emoji", scene.Label), new Element("emoji", scene.Label) };
        // Makes sure the old scroll has left the resting place, so that the later -1 can come only
        // from starting over.
        Assert.NotEqual(-1f, scene.X);

        // The name is changed while the area is hidden, so the new showing has to take it up
        // afresh.
        scene.Area.SetActive(false);
        scene.Name.nickname = Fits;
        scene.Show();
        var xs = scene.Trace(10 * 40);

        Assert.All(oldPictures, p => Assert.True(p.IsDestroyed));
        Assert.Empty(scene.Label.Children);
        Assert.Equal(Fits, scene.Label.GetComponent<Text>()!.Content);
        Assert.All(xs.Skip(2), x => Assert.Equal(-1f, x));
    }
}
