namespace Pitwall.Client.Tests.Data;

/// <summary>
/// A season-data test's surroundings: its own session in place of the process's, and a device clock the test
/// sets (with no server offset), both put back afterwards.
/// </summary>
public abstract class SeasonsClock : IDisposable
{
    public static readonly DateTime START = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    protected readonly TestSeasonsSession Session;
    /// <summary>The test's own client context, whose season view is the test's session.</summary>
    protected readonly ClientContext Context;

    /// <summary>The device's local now; starts at <see cref="START"/>.</summary>
    protected DateTime Now = START;

    protected SeasonsClock(TestSeasonsSession session)
    {
        Session = session;
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        Context = new ClientContext(new Pitwall.Engine.Testing.FrameDriver().Loop) { Seasons = session };
        Context.DeviceClock = new FakeDeviceClock(() => Now);
        Context.Attach();
    }

    /// <summary>Server milliseconds of a moment relative to <see cref="START"/>.</summary>
    protected static long Ms(TimeSpan fromStart) => new DateTimeOffset(START + fromStart).ToUnixTimeMilliseconds();

    public virtual void Dispose()
    {
        Context.Detach();
        GC.SuppressFinalize(this);
    }
}
