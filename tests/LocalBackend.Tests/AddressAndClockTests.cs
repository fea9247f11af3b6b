/*
 * Exercises the address helpers and ServerClock directly, with no backend started. The name tests
 * cover how a host becomes a function name and how a version prefix is dropped; the clock test
 * covers offset, rate and the real delay to a future server time.
 */
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class AddressAndClockTests
{
    /// <summary>
    /// The configured suffix matches whatever its case, and the name keeps its own; any other
    /// domain is cut off, and a bare name passes through.
    /// </summary>
    [Theory]
    [InlineData("v2341-dicegame-rolldice-local.test", "v2341-dicegame-rolldice")]
    [InlineData("AUTH-CUSTOMTOKEN-LOCAL.TEST", "AUTH-CUSTOMTOKEN")]
    [InlineData("time-getservertime.example.com", "time-getservertime")]
    [InlineData("time-getservertime", "time-getservertime")]
    public void The_function_name_is_the_host_without_its_suffix(string host, string expected)
    {
        var client = new BackendClient(new BackendOptions { BackendUrl = "http://127.0.0.1:1", FunctionHostSuffixes = new[] { "-local.test" } });
        Assert.Equal(expected, client.Functions.NameFromHost(host));
    }

    [Theory]
    [InlineData("v2341-dicegame-rolldice", "dicegame-rolldice")]
    [InlineData("v1-auth-customtoken", "auth-customtoken")]
    [InlineData("vx-team-jointeam", "vx-team-jointeam")]
    [InlineData("team-v2-thing", "team-v2-thing")]
    public void Only_a_leading_version_prefix_is_stripped(string name, string expected) =>
        Assert.Equal(expected, FunctionAddress.StripVersionPrefix(name));

    [Fact]
    public void The_server_clock_shifts_and_speeds()
    {
        var clock = new ServerClock(TimeSpan.FromHours(-1));
        long wall = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The second either way allows for time passing between the two clock readings.
        Assert.InRange(clock.NowMs, wall - 3_600_000 - 1000, wall - 3_600_000 + 1000);
        clock.Shift(TimeSpan.FromHours(1));
        Assert.InRange(clock.NowMs, wall - 1000, wall + 1000);
        clock.Rate = 1000;
        long before = clock.NowMs;
        // Real time on purpose: a sped-up clock is measured against the wall's.
        Thread.Sleep(20);
        // Twenty real milliseconds at rate 1000 are about 20,000 on this clock; 15,000 leaves room
        // for coarse timers.
        Assert.True(clock.NowMs - before >= 15_000);
        // The delay is divided by the rate: 10,000 / 1000 is 10 ms.
        Assert.True(clock.RealDelayUntil(clock.NowMs + 10_000) <= TimeSpan.FromMilliseconds(10));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Rate = 0);
    }
}
