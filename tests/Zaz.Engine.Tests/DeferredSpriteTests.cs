/*
 * Checks when a deferred sprite calls its drawing function and how it validates the result. The
 * function returns width, height and pixel bytes, and captured variables let the tests count calls
 * or change the size between draws.
 */
namespace Zaz.Engine.Tests;

public class DeferredSpriteTests
{
    [Fact]
    public void A_deferred_sprite_draws_on_first_need_and_again_only_after_its_pixels_are_released()
    {
        var draws = 0;
        var sprite = Sprite.Deferred("dot", () => { draws++; return (2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }); });
        Assert.Equal(0, draws);

        Assert.Equal((2, 1), (sprite.Width, sprite.Height));
        // Two reads must give the same array, so the pixels are kept and not drawn per access.
        Assert.Same(sprite.Pixels, sprite.Pixels);
        Assert.Equal(1, draws);

        sprite.ReleasePixels();
        Assert.Equal((2, 1), (sprite.Width, sprite.Height));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, sprite.Pixels);
        Assert.Equal(2, draws);

        var plain = Sprite.Solid("plain", 1, 1, Color.White);
        // A sprite made without a drawing function has nothing to redraw from, so releasing must
        // leave its pixels available.
        plain.ReleasePixels();
        Assert.NotNull(plain.Pixels);
    }

    [Fact]
    public void A_drawing_that_does_not_match_its_size_is_refused()
    {
        var size = 2;
        var sprite = Sprite.Deferred("grows", () => (size, 1, new byte[size * 4]));
        Assert.Equal(2, sprite.Width);
        sprite.ReleasePixels();
        size = 3;
        // The bytes fit the new 3 × 1 size; the refusal comes from differing from the 2 × 1 size
        // of the first draw.
        Assert.Throws<InvalidOperationException>(() => sprite.Pixels);
        // A 2 × 2 picture needs 16 bytes at four per pixel, so reading Width already fails.
        Assert.Throws<InvalidOperationException>(() => Sprite.Deferred("short", () => (2, 2, new byte[4])).Width);
    }
}
