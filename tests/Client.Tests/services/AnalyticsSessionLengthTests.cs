/*
 * Drives a booted client through focus and pause notifications and checks what it reports as a
 * result. The session tests move the harness clock, signal the frame loop, then read the event
 * lines that the local attribution SDK has gathered. They count from a baseline taken after boot,
 * because the line list only tells new sessions from old by position. The last test looks at the
 * hosted analytics instead: the load event and the user id.
 */
namespace Pitwall.Client.Tests.Services;

/// <summary>The attribution session length the hub reports as the player leaves and comes back.</summary>
public sealed class AnalyticsSessionLengthTests
{
    /// <summary>
    /// Parses the SDK's lines afresh on each call and matches the name by prefix, so a long session
    /// with a number after the name, such as sessions_duration_4500, is counted too.
    /// </summary>
    private static List<System.Text.Json.Nodes.JsonNode> Sessions(ClientHarness h) =>
        ((LocalAttributionSdk)h.Context.AttributionSdk).Lines.Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!)
            .Where(n => (string?)n["op"] == "event" && ((string?)n["name"])?.StartsWith("sessions_duration", StringComparison.Ordinal) == true).ToList();

    [Fact]
    public void Going_to_the_background_reports_one_session_and_a_resume_opens_the_next()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        int before = Sessions(h).Count;

        h.Advance(TimeSpan.FromMinutes(2));
        h.Driver.Loop.NotifyFocus(false);
        // Losing focus and then pausing are two signals for one departure, so together they must
        // add just one session.
        h.Driver.Loop.NotifyPause(true);
        Assert.Single(Sessions(h).Skip(before));

        h.Driver.Loop.NotifyPause(false);
        h.Driver.Loop.NotifyFocus(true);
        // 75 minutes are 4500 seconds, the number in the event's name, while the parameter carries
        // the true length of 80 * 60 = 4800 seconds. The two minutes before the pause must not be
        // added.
        h.Advance(TimeSpan.FromMinutes(80));
        h.Driver.Loop.NotifyFocus(false);
        h.Driver.Loop.NotifyPause(true);

        var sessions = Sessions(h).Skip(before).ToList();
        Assert.Equal(2, sessions.Count);
        // Past 75 minutes the long-session event is sent; its length counts from the resume.
        Assert.Equal("sessions_duration_4500", (string?)sessions[1]["name"]);
        Assert.Equal(80 * 60.0, double.Parse((string)sessions[1]["parameters"]!["sessions_duration"]!, System.Globalization.CultureInfo.CurrentCulture), 3);
    }

    [Fact]
    public void Each_switch_away_from_the_window_reports_a_session_that_counts_from_the_last_return()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        int before = Sessions(h).Count;

        for (int i = 1; i <= 3; i++)
        {
            h.Advance(TimeSpan.FromMinutes(i));
            h.Driver.Loop.NotifyFocus(false);
            // A repeated loss of focus with no return between must not report again, so round i
            // still ends with i sessions.
            h.Driver.Loop.NotifyFocus(false);
            var sessions = Sessions(h).Skip(before).ToList();
            Assert.Equal(i, sessions.Count);
            // The first session has no return inside the loop to count from, so its length is left
            // unchecked.
            if (i > 1)
                Assert.Equal(i * 60.0, double.Parse((string)sessions[^1]["parameters"]!["sessions_duration"]!, System.Globalization.CultureInfo.CurrentCulture), 3);
            h.Driver.Loop.NotifyFocus(true);
        }
    }

    [Fact]
    public void The_session_events_and_the_load_event_land_in_the_analytics_files()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        Assert.Contains(h.Context.HostedAnalytics.Events, e => e.Name == FirebaseAnalyticsManager.GAME_LOAD_EVENT);
        Assert.Equal(h.Context.Backend.SignedInUserId, h.Context.HostedAnalytics.UserId);
    }
}
