using Pitwall.Engine.Text;

namespace Pitwall.Engine.Tests;

public sealed class FontAtlasTests
{
    [Fact]
    public void Atlas_lets_its_pixels_go_once_uploaded_and_rebuilds_them_for_a_later_renderer()
    {
        // A size no other test draws, so this atlas is this test's own.
        FontAtlas atlas = Fonts.Mono.AtlasFor(13.37f, 'A');
        using var first = new HeadlessRenderer();
        using var second = new HeadlessRenderer();

        TextureHandle a = atlas.TextureFor(first);
        Assert.True(a.IsValid);
        Assert.False(atlas.HoldsPixels);
        Assert.Equal(a, atlas.TextureFor(first));

        TextureHandle b = atlas.TextureFor(second);
        Assert.True(b.IsValid);
        Assert.Equal((atlas.Width, atlas.Height), (b.Width, b.Height));
        Assert.False(atlas.HoldsPixels);
    }
}
