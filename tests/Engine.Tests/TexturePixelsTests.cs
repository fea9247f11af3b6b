/*
 * Checks that each coverage byte becomes one white RGBA texel with that byte as alpha, and that
 * three bytes for a 2 by 2 image throw.
 */
namespace Pitwall.Engine.Tests;

/// <summary>Glyph coverage widened for renderers that only take RGBA.</summary>
public sealed class TexturePixelsTests
{
    [Fact]
    public void Coverage_becomes_white_texels_with_it_as_alpha_and_a_short_buffer_is_refused()
    {
        byte[] rgba = TexturePixels.WhiteWithAlpha(3, 1, [0, 128, 255]);
        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 255 }, rgba);
        Assert.Throws<ArgumentException>(() => TexturePixels.WhiteWithAlpha(2, 2, [1, 2, 3]));
    }
}
