/*
 * Steps a FrameDriver by fixed amounts and checks the loop's clock: scaled against unscaled time,
 * the cap on long frames, and the smoothed delta. The static Time class is read and set while a
 * driver is alive, and must agree with that driver's loop.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class TimeTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Time_scale_changes_scaled_time_but_not_unscaled_time(float scale)
    {
        using var driver = new FrameDriver(0.1f);
        driver.Loop.Time.TimeScale = scale;
        driver.Frames(10);
        FrameTime t = driver.Loop.Time;

        Assert.Equal(1.0, t.UnscaledTime, 4);
        Assert.Equal(1.0 * scale, t.TimeSinceStart, 4);
        Assert.Equal(0.1f, t.UnscaledDeltaTime, 4);
        Assert.Equal(0.1f * scale, t.DeltaTime, 4);
        Assert.Equal(0.1f * scale, t.SmoothDeltaTime, 4);
        Assert.Equal(10, t.FrameCount);
    }

    [Fact]
    public void The_static_view_reads_the_running_loop_and_a_stall_is_capped()
    {
        using var driver = new FrameDriver(5f);
        Time.TimeScale = 2f;
        driver.Frame();

        Assert.Equal(2f, driver.Loop.Time.TimeScale);
        // The 5 s step is capped first and scaled afterwards, so the scaled delta may exceed the
        // cap.
        Assert.Equal(FrameTime.MAX_DELTA, Time.UnscaledDeltaTime);
        Assert.Equal(FrameTime.MAX_DELTA * 2, Time.DeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
    }

    [Fact]
    public void Smoothed_delta_eases_towards_a_new_frame_rate()
    {
        using var driver = new FrameDriver(1f / 60f);
        driver.Frames(30);
        driver.Step = 1f / 30f;
        driver.Frame();
        float first = driver.Loop.Time.SmoothDeltaTime;
        driver.Frames(60);

        // One frame at the new rate must leave the value short of 1/30; sixty more bring it there.
        Assert.InRange(first, 1f / 60f, 1f / 30f - 0.001f);
        Assert.Equal(1f / 30f, driver.Loop.Time.SmoothDeltaTime, 4);
    }
}
