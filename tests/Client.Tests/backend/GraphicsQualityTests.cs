
/*
 * Checks how GraphicsQualityManager chooses a default level, turns a level and a screen height
 * into a render scale, and keeps the choice in ShellPrefs. The static calculations get plain
 * inputs; the other tests run OnStart, and one then ApplyQuality, against a fake device. That
 * device writes each scale it is given to m_Scales, so a test can assert the number and order of
 * changes. xUnit builds a new instance for each case, so the list starts empty, and the
 * constructor creates the client context before a manager exists.
 */
namespace Pitwall.Client.Tests.Backend;

using Q = GraphicsQualityManager.GraphicsQualitySetting;

public sealed class GraphicsQualityTests : IDisposable
{
    private readonly List<float> m_Scales = new();
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();

    public GraphicsQualityTests()
    {
        ClientHost.CreateContext(m_Driver.Loop);
        m_Device = new Device(m_Scales);
    }

    private readonly Device m_Device;

    /// <summary>A tall screen with plenty of memory, recording the render scales it is given.</summary>
    private sealed class Device(List<float> scales) : IGraphicsDevice
    {
        /// <summary>
        /// These figures fix the expected results below: this device defaults to Medium, and its
        /// height of 2400 gives Medium a scale of 0.8.
        /// </summary>
        public string DeviceType => DesktopGraphicsDevice.DEVICE_TYPE;
        public int SystemMemorySize => 8000;
        public int GraphicsMemorySize => 4000;
        public float ScreenHeight => 2400f;
        public void SetRenderScale(float scale) => scales.Add(scale);
    }

    public void Dispose()
    {
        m_Driver.Dispose();
    }

    /// <summary>
    /// Rows one and two show the API deciding: OpenGLES3 gets VeryLow with more memory than the
    /// Vulkan row that gets Medium. Rows two and three differ only in graphics memory, and 2048 is
    /// still enough for Medium.
    /// </summary>
    [Theory]
    [InlineData("OpenGLES3", 6000, 4000, Q.VeryLow)]
    [InlineData("Vulkan", 4000, 3000, Q.Medium)]
    [InlineData("Vulkan", 4000, 1900, Q.VeryLow)]
    [InlineData("OpenGLCore", 2999, 4000, Q.VeryLow)]
    [InlineData("OpenGLCore", 16000, 2048, Q.Medium)]
    public void The_device_default_follows_the_graphics_api_and_memory(string api, int memory, int graphicsMemory, Q expected) =>
        Assert.Equal(expected, GraphicsQualityManager.ComputeDeviceDefault(api, memory, graphicsMemory));

    /// <summary>
    /// The values fit a target height divided by the screen height, then capped. Medium gives 1920
    /// / 2400 = 0.8, but at 1920 the quotient 1 is held to 0.9. VeryLow gives 1080 / 1920 = 0.5625,
    /// and at 1170 its cap of 0.7 applies.
    /// </summary>
    [Theory]
    [InlineData(Q.Medium, 2400f, 0.8f)]
    [InlineData(Q.VeryHigh, 1000f, 1f)]
    [InlineData(Q.VeryLow, 1170f, 0.7f)]
    [InlineData(Q.VeryLow, 1920f, 0.5625f)]
    [InlineData(Q.Medium, 1920f, 0.9f)]
    public void The_render_scale_is_the_scaled_height_within_the_level_cap(Q quality, float height, float scale) =>
        Assert.Equal(scale, GraphicsQualityManager.RenderScaleFor(quality, height), 4);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Every_start_reports_the_2D_choice_to_telemetry(int stored, bool expected)
    {
        // The preference has to be stored before OnStart, which reports it.
        ShellPrefs.SetInt(GraphicsQualityManager.PREF_2DMODE_ENABLED, stored);
        var sent = new List<(string, object?)>();
        new GraphicsQualityManager(m_Device, (category, value) => sent.Add((category, value))).OnStart();
        Assert.Equal([("2DMode", (object?)expected)], sent);
    }

    [Fact]
    public void The_first_start_stores_the_device_default_and_applies_it_to_the_render_texture()
    {
        var manager = new GraphicsQualityManager(m_Device);
        manager.OnStart();

        Assert.Equal(Q.Medium, manager.currentQuality);
        Assert.Equal((int)Q.Medium, ShellPrefs.GetInt(GraphicsQualityManager.DEFAULT_SETTING_PREF, -1));
        Assert.Equal((int)Q.Medium, ShellPrefs.GetInt(GraphicsQualityManager.QUALITY_SETTING_PREF, -1));
        Assert.Equal(new[] { 0.8f }, m_Scales);
    }

    /// <summary>
    /// The stored 99 comes back as Medium, the level this device also gets by default.
    /// </summary>
    [Theory]
    [InlineData(3, Q.Medium)]
    [InlineData(1, Q.VeryLow)]
    [InlineData(4, Q.VeryHigh)]
    [InlineData(99, Q.Medium)]
    public void A_stored_choice_is_restored_with_only_three_levels_in_effect(int stored, Q expected)
    {
        ShellPrefs.SetInt(GraphicsQualityManager.QUALITY_SETTING_PREF, stored);
        var manager = new GraphicsQualityManager(m_Device);
        manager.OnStart();
        Assert.Equal(expected, manager.currentQuality);
    }

    [Fact]
    public void Applying_a_level_keeps_it_in_the_preferences_and_sets_samples_and_texture_limit()
    {
        var manager = new GraphicsQualityManager(m_Device);
        manager.OnStart();
        var changes = new List<Q>();
        // Subscribed after OnStart, so the list holds only the two levels applied below.
        manager.OnQualityChanged += changes.Add;
        bool done = false;

        manager.ApplyQuality(Q.VeryHigh, () => done = true);
        Assert.True(done);
        Assert.Equal((8, 0), (manager.msaaSampleCount, manager.masterTextureLimit));
        // Reads the stored number back, which shows that the level was saved and not just applied.
        Assert.True(GraphicsQualityManager.UseMultisampling(ShellPrefs.GetInt(GraphicsQualityManager.QUALITY_SETTING_PREF)));

        manager.ApplyQuality(Q.Low);
        Assert.Equal((1, 1), (manager.msaaSampleCount, manager.masterTextureLimit));
        Assert.Equal(new[] { Q.VeryHigh, Q.Low }, changes);
        // 0.8 comes from the start at Medium, 1 from VeryHigh, and 0.45 from Low, which is 1080 /
        // 2400.
        Assert.Equal(new[] { 0.8f, 1f, 0.45f }, m_Scales);
    }
}
