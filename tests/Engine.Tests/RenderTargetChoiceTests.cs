/*
 * Two decisions of the renderer are checked as plain functions, with no window or GPU: whether a
 * frame goes through a render texture, and whether a driver name means a CPU rasteriser. The
 * second answer is the kind of value the first takes as its software argument.
 */
namespace Pitwall.Engine.Tests;

public sealed class RenderTargetChoiceTests
{
    /// <summary>
    /// Off-screen decides first and gives true even for a software renderer at full scale. After
    /// that a software renderer gives false, and only then does a scale below 1 give true.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false, false, true)]   // a GPU draws the smaller canvas and stretches it
    [InlineData(1f, false, false, false)]    // full scale never needs the copy
    [InlineData(0.9f, false, true, false)]   // a CPU rasteriser draws straight into the window
    [InlineData(0.5f, false, true, false)]
    [InlineData(1f, true, true, true)]       // an off-screen window always renders to its texture
    [InlineData(0.7f, true, false, true)]
    public void A_scaled_render_goes_through_the_render_texture_only_where_it_pays(float scale, bool offscreen, bool software, bool expected) =>
        Assert.Equal(expected, RaylibRenderer.UsesRenderTarget(scale, offscreen, software));

    /// <summary>
    /// Mesa also drives real GPUs, so its name alone must not match. An empty or null name counts
    /// as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_the_driver_name(string? renderer, bool expected) =>
        Assert.Equal(expected, GraphicsDeviceInfo.IsSoftwareRenderer(renderer));

    [Fact]
    public void Telling_the_driver_every_frame_allocates_nothing()
    {
        var device = new GraphicsDeviceInfo("Mesa", "NVIDIA GeForce RTX 3060/PCIe/SSE2", "4.6");
        // The first read happens before measuring, so any one-time work it does is not counted.
        bool any = device.IsSoftwareRasterizer;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            any |= device.IsSoftwareRasterizer;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(any);
    }
}
