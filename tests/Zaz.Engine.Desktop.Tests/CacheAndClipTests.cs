/*
 * Checks the pieces that spare repeated drawing work and limit where drawing lands: the key that
 * identifies a text texture, the least-recently-used cache, the stack of clipping masks and the
 * rectangle that covers fractional corners. Cache and stack both report through a callback given
 * at construction, so the tests pass a list's Add method and read back what was released or
 * applied, and in which order. The cache is tried under three separate limits: entry count, total
 * weight and time since last use.
 */
using Zaz.Engine.Desktop;

namespace Zaz.Engine.Desktop.Tests;

public class CacheAndClipTests
{
    /// <summary>
    /// Each argument is one line of text made of runs, so Lines([a, b]) is one line with two runs
    /// and Lines([a], [b]) is two lines. The line-break case below depends on that difference.
    /// </summary>
    private static IReadOnlyList<IReadOnlyList<ColouredRun>> Lines(params ColouredRun[][] lines) => lines;
    private static ColouredRun White(string text) => new(text, 255, 255, 255, 255);
    private static ColouredRun Gold(string text) => new(text, 255, 215, 0, 255);

    [Fact]
    public void Text_key_is_equal_for_equal_text_and_differs_for_every_visible_change()
    {
        var basis = TextTextureKey.Of(Lines([White("扎扎 "), Gold("zaz")]), 24, 200, 40, 0.5f, 0.5f);
        // The runs are built afresh here, so equality has to come from their content and not from
        // shared list objects.
        Assert.Equal(basis, TextTextureKey.Of(Lines([White("扎扎 "), Gold("zaz")]), 24, 200, 40, 0.5f, 0.5f));

        var changed = new[]
        {
            TextTextureKey.Of(Lines([White("扎扎 "), White("zaz")]), 24, 200, 40, 0.5f, 0.5f),   // colour
            TextTextureKey.Of(Lines([White("扎扎 z"), Gold("az")]), 24, 200, 40, 0.5f, 0.5f),    // run split
            TextTextureKey.Of(Lines([White("扎扎 ")], [Gold("zaz")]), 24, 200, 40, 0.5f, 0.5f),  // line break
            TextTextureKey.Of(Lines([White("扎扎 "), Gold("zaz")]), 48, 200, 40, 0.5f, 0.5f),    // pixel size
            TextTextureKey.Of(Lines([White("扎扎 "), Gold("zaz")]), 24, 400, 40, 0.5f, 0.5f),    // box
            TextTextureKey.Of(Lines([White("扎扎 "), Gold("zaz")]), 24, 200, 40, 0f, 0.5f),      // alignment
        };
        foreach (var key in changed) Assert.NotEqual(basis, key);
        // The variants must also differ from one another, so a key that merely noticed "something
        // changed" would fail.
        Assert.Equal(changed.Length, changed.Distinct().Count());
    }

    [Fact]
    public void Lru_cache_evicts_the_least_recently_used_and_releases_it()
    {
        var released = new List<string>();
        int created = 0;
        var cache = new LruCache<string, string>(2, released.Add);
        // Counts factory calls: four lookups with three created values show that the second
        // request for a was served from the cache.
        string Make(string k) { created++; return "tex-" + k; }

        cache.GetOrAdd("a", Make);
        cache.GetOrAdd("b", Make);
        Assert.Equal("tex-a", cache.GetOrAdd("a", Make)); // a is now the most recent
        cache.GetOrAdd("c", Make);                          // evicts b

        Assert.Equal(["tex-b"], released);
        Assert.Equal(3, created);
        Assert.True(cache.Contains("a") && cache.Contains("c") && !cache.Contains("b"));

        cache.Clear();
        Assert.Equal(0, cache.Count);
        // One release came from evicting b, the other two from Clear, which must hand back a and c
        // as well.
        Assert.Equal(3, released.Count);
    }

    [Fact]
    public void Lru_cache_keeps_texture_memory_under_its_budget_but_always_keeps_the_newest()
    {
        var released = new List<int>();
        // Each value serves as its own weight, and the limit of 100 entries is never reached, so
        // weight alone drives eviction here.
        var cache = new LruCache<string, int>(100, released.Add, bytes => bytes, maxWeight: 1000);

        cache.GetOrAdd("a", _ => 400);
        cache.GetOrAdd("b", _ => 400);
        // The factory's 0 must be ignored because a is present; the total of 700 below holds only
        // if a still weighs 400.
        cache.GetOrAdd("a", _ => 0);      // touch: b is now the oldest
        cache.GetOrAdd("c", _ => 300);    // 1100 > 1000: b goes
        Assert.Equal([400], released);
        Assert.Equal(700, cache.Weight);
        Assert.True(cache.Contains("a") && cache.Contains("c"));

        // The total reaches 5700. Dropping a leaves 5300 and dropping c leaves 5000, still over
        // 1000, but the newest entry stays because the caller is about to use it. a goes before c
        // since it was used earlier.
        cache.GetOrAdd("huge", _ => 5000); // over the budget alone: everything older goes, it stays
        Assert.Equal(1, cache.Count);
        Assert.Equal(5000, cache.Weight);
        Assert.Equal([400, 400, 300], released);
    }

    [Fact]
    public void Lru_cache_releases_what_was_not_asked_for_lately_and_keeps_what_was()
    {
        // The cache reads this variable through its clock, so assigning to it moves time without
        // waiting.
        long now = 0;
        var released = new List<string>();
        var cache = new LruCache<string, string>(100, released.Add, clock: () => now);
        cache.GetOrAdd("lobby", k => k);
        cache.GetOrAdd("table", k => k);
        now = 8_000;
        cache.GetOrAdd("table", k => k);  // still shown
        now = 11_000;

        // The argument is an age, not a point in time: at 11000, lobby is 11000 old and goes,
        // while table, last asked for at 8000, is only 3000 old and stays.
        Assert.True(cache.ReleaseUnusedSince(10_000));
        Assert.Equal(["lobby"], released);
        Assert.True(cache.Contains("table"));
        // With nothing old enough left, the result is false, so it tells whether anything was
        // released.
        Assert.False(cache.ReleaseUnusedSince(10_000));
    }

    [Fact]
    public void Nested_masks_clip_to_their_intersection_and_pop_back_to_the_outer_one()
    {
        var applied = new List<PixelRect?>();
        var stack = new ScissorStack(applied.Add);

        stack.Push(new PixelRect(0, 0, 100, 100));
        stack.Push(new PixelRect(50, 60, 100, 100));
        // The first mask ends at 100 on both axes, so a mask starting at (50, 60) keeps 100 - 50 =
        // 50 columns and 100 - 60 = 40 rows.
        Assert.Equal(new PixelRect(50, 60, 50, 40), stack.Current);

        stack.Push(new PixelRect(200, 200, 10, 10)); // outside: nothing may be drawn
        // An empty overlap must be a rectangle without area and not null, since null means no
        // clipping and would let everything through.
        Assert.Equal(0, stack.Current!.Value.Width * stack.Current.Value.Height);

        // Three masks are open, so two pops return to the first; the third pop then applies null
        // to turn clipping off.
        stack.Pop();
        stack.Pop();
        Assert.Equal(new PixelRect(0, 0, 100, 100), applied[^1]);
        stack.Pop();
        Assert.Null(applied[^1]);

        stack.Pop(); // unbalanced pop from a broken tree is ignored
        Assert.Equal(0, stack.Depth);
    }

    [Fact]
    public void Clear_drops_masks_left_open_at_the_end_of_a_frame()
    {
        var applied = new List<PixelRect?>();
        var stack = new ScissorStack(applied.Add);
        stack.Push(new PixelRect(1, 2, 3, 4));
        stack.Clear();
        Assert.Null(stack.Current);
        Assert.Null(applied[^1]);
    }

    /// <summary>
    /// Left and top round down, right and bottom round up, and the size is taken afterwards: 10.2
    /// to 30.1 becomes 10 to 31, width 21. Rounding the width of 19.9 by itself would give 20 and
    /// cut off the last partly covered column.
    /// </summary>
    [Theory]
    [InlineData(10.2f, 20.7f, 30.1f, 40.9f, 10, 20, 21, 21)]
    [InlineData(30.1f, 40.9f, 10.2f, 20.7f, 10, 20, 21, 21)] // corners in any order
    [InlineData(5f, 5f, 5f, 5f, 5, 5, 0, 0)]
    public void Covering_rect_rounds_outwards(float l, float t, float r, float b, int x, int y, int w, int h) =>
        Assert.Equal(new PixelRect(x, y, w, h), PixelRect.Covering(l, t, r, b));
}
