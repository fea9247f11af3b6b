/*
 * Checks the offset between server time and the device's local time, first as a calculation, then
 * through conversions and a real fetch. The offset is server time minus local time, so a device at
 * UTC+2 has -2 hours. ServerTime keeps its state in statics, which outlive a test instance.
 */
namespace Pitwall.Client.Tests.Backend;

public sealed class ServerTimeTests : BackendTestBase
{
    private static readonly DateTime s_Utc = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public ServerTimeTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// Puts the static offset back to zero and not ready, so that the next test does not inherit
    /// it.
    /// </summary>
    public override void Dispose()
    {
        ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
        base.Dispose();
    }

    /// <summary>
    /// The zone counts to the minute, the remaining clock error in whole hours. For UTC+1 and 150
    /// minutes fast, 2.5 hours rounds to 2, giving -60 - 120 = -180. At 210 minutes, 3.5 rounds to
    /// 4, giving -60 - 240 = -300.
    /// </summary>
    [Theory]
    [InlineData(120, 0, -120)]      // UTC+2, right clock
    [InlineData(0, 20, 0)]          // UTC, 20 minutes fast: not corrected
    [InlineData(330, 0, -330)]      // UTC+5:30 comes out exactly
    [InlineData(345, 10, -345)]     // UTC+5:45, a little fast
    [InlineData(-210, 0, 210)]      // UTC-3:30
    [InlineData(60, 150, -180)]     // UTC+1, 2.5 hours fast: halves go to even (2)
    [InlineData(60, 210, -300)]     // UTC+1, 3.5 hours fast: 4
    public void The_offset_takes_the_zone_exactly_and_rounds_the_clock_error_to_whole_hours(int zoneMinutes, int fastMinutes, int expectedMinutes)
    {
        TimeSpan zone = TimeSpan.FromMinutes(zoneMinutes);
        DateTime deviceLocal = DateTime.SpecifyKind(s_Utc + zone + TimeSpan.FromMinutes(fastMinutes), DateTimeKind.Local);
        long serverNow = (long)(s_Utc - DateTime.UnixEpoch).TotalMilliseconds;
        Assert.Equal(TimeSpan.FromMinutes(expectedMinutes), ServerTime.ComputeOffset(serverNow, deviceLocal, zone));
    }

    [Fact]
    public void Server_times_convert_to_device_local_times_and_back()
    {
        ServerTime.SetOffsetForTests(TimeSpan.FromHours(-2), true);
        long noonUtc = (long)(s_Utc - DateTime.UnixEpoch).TotalMilliseconds;

        DateTime local = ServerTime.GetCorrectedLocalTimeOffset(noonUtc);
        // Local time is server time minus the offset: 12:00 - (-2 h) = 14:00.
        Assert.Equal(new DateTime(2026, 3, 1, 14, 0, 0), local);
        // The kind stays Utc although the value is local, so ToLocalTime would shift it a second
        // time.
        Assert.Equal(DateTimeKind.Utc, local.Kind);
        // Milliseconds within a second are dropped.
        Assert.Equal(ServerTime.GetCorrectedLocalTimeOffset(1000L), ServerTime.GetCorrectedLocalTimeOffset(1999L));
        Assert.Equal(s_Utc, ServerTime.ConvertLocalTimeToServerTime(local));
        Assert.Equal(local, ServerTime.GetCorrectedLocalTimeOffset(s_Utc));
    }

    [Fact]
    public void The_fetch_is_not_ready_until_the_reply_is_decoded_and_then_holds_the_zone_offset()
    {
        SignInByDevice();
        // The clock and the zone both say 330 minutes, so there is no clock error and the offset
        // is the zone alone. Set before the fetch, which reads them.
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.UtcNow.AddMinutes(330), _ => TimeSpan.FromMinutes(330));
        bool known = false;

        ServerTime.GetServerTime(() => known = true);
        Assert.False(ServerTime.isReady);
        Until(() => ServerTime.isReady);

        Assert.True(known);
        Assert.Equal(TimeSpan.FromMinutes(-330), ServerTime.GetServerTimeOffset());
    }

    [Fact]
    public void A_failed_fetch_offers_a_reload_and_stays_not_ready()
    {
        // Unlike the test above, this one does not sign in before it fetches.
        using var expectedLog = LogAssert.Expect("[CloudFunctions]");
        ServerTime.GetServerTime();
        Until(() => ReloadDialogs == 1);
        Assert.False(ServerTime.isReady);
    }
}
