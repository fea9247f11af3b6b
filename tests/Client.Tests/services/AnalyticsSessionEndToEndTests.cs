/*
 * Runs the whole client against the local backend until it is in play, then inspects what the
 * backend stored. The constructor fills Context before the test creates the app root, so sign-in
 * and user creation need no input. The test joins a team while polling, waits for two event types
 * to arrive, and checks the packages and then the telemetry envelopes of its own user.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.Analytics;

namespace Pitwall.Client.Tests.Services;

/// <summary>The whole client reaches play, and its session's first events arrive at the backend's stand-in in packages that verify.</summary>
public sealed class AnalyticsSessionEndToEndTests : BackendTestBase
{
    /// <summary>
    /// Stays null if a test fails before creating the root, which is why Dispose uses a
    /// null-conditional call.
    /// </summary>
    private App? m_App;

    public AnalyticsSessionEndToEndTests(BackendHost backend) : base(backend)
    {
        // The reset comes before the Context assignments, so they start from clean statics;
        // Dispose resets again so they do not carry over to the next test.
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.AnalyticsSettings = new AnalyticsSettings { DataFolder = DataFolder };
        Context.SignInUnattended = true;
        Context.ShowNewUserScreen = () => Game.instance!.UserData.GenerateUserData("Tester", (int)Nationality.Country.France, 0);
    }

    public override void Dispose()
    {
        // The app goes first, then the analytics it used. The statics are reset only after
        // Context.AnalyticsIfMade has been read.
        m_App?.GameObject.DestroyImmediate();
        Context.AnalyticsIfMade?.Dispose();
        ClientHarness.ResetStatics();
        base.Dispose();
    }

    /// <summary>
    /// Lazy, so each enumeration asks the backend again; that lets the wait in the test see
    /// packages arriving later. The user filter leaves out packages of other users.
    /// </summary>
    private IEnumerable<(AnalyticsInbox.Package Package, JsonObject Body)> PackagesOf(string user) =>
        Backend.Host.Services.Analytics.Packages()
            .Select(p => (p, JsonNode.Parse(p.Body)!.AsObject()))
            .Where(p => (string?)p.Item2["global_parameters"]!["user_id"] == user);

    [Fact]
    public void A_session_in_play_sends_init_and_client_init_signed_with_its_session_id()
    {
        // The seeded balance document is short of values later features read: known and logged.
        using var expectedLog = Pitwall.Tests.LogAssert.Expect("[Game] The balance document lacks required values: integer AdExtraEner");
        // Taken before the app starts, so only rejections during this run count.
        int rejectedBefore = Backend.Host.Services.Analytics.Rejected;
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Game? joinedIn = null;
        Until(() =>
        {
            // The condition is polled repeatedly, so the reference check joins the team once per
            // Game instance; a replacement instance would join again.
            if (Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game && !ReferenceEquals(joinedIn, game))
            {
                joinedIn = game;
                game.TeamsData.JoinTeam("FAKE_TEAM_1");
            }
            return m_App.stateManager.currentState is PlayingAppState;
        });
        string user = ClientBackend.authentication.userID!;
        // Events are keyed by type within a package. Distinct types are counted across packages,
        // since init and client_init may arrive together or separately.
        Until(() => PackagesOf(user).SelectMany(p => p.Body["events"]!.AsObject().Select(e => e.Key)).Distinct().Count() >= 2);

        var packages = PackagesOf(user).ToList();
        Assert.All(packages, p => Assert.Equal(200, p.Package.Status));
        Assert.Equal(rejectedBefore, Backend.Host.Services.Analytics.Rejected);
        var types = packages.SelectMany(p => p.Body["events"]!.AsObject().Select(e => e.Key)).ToList();
        Assert.Equal(1, types.Count(t => t == "init"));
        Assert.Equal(1, types.Count(t => t == "client_init"));
        string session = m_App.analytics.SessionId!;
        Assert.Matches("^[0-9a-f-]{36}$", session);
        Assert.All(packages, p => Assert.Equal(session, (string?)p.Body["global_parameters"]!["session_id"]));
        // Each type's value is an array of events, hence the index after finding the package that
        // has an init.
        JsonNode init = packages.Select(p => p.Body["events"]!["init"]).First(e => e != null)![0]!;
        Assert.Equal("Guest", (string?)init["login_type"]);
        Assert.Equal("linux", (string?)init["platform"]);

        // The client log goes to the backend's ingestion stand-in under the local key, for a new player and a session start.
        Until(() => Backend.Host.Services.Analytics.Telemetry().Any(t => t.Contains("[Init] [" + user + "]", StringComparison.Ordinal)));
        // The wait above ends on the [Init] message, so the [NewUser] message must have arrived by
        // then to be in this snapshot.
        var envelopes = Backend.Host.Services.Analytics.Telemetry().Select(t => JsonNode.Parse(t)!).Where(t => ((string)t["data"]!["baseData"]!["message"]!).Contains(user, StringComparison.Ordinal)).ToList();
        Assert.Contains(envelopes, e => ((string)e["data"]!["baseData"]!["message"]!).StartsWith("[QZ] [NewUser] [" + user + "] \"\"", StringComparison.Ordinal));
        Assert.All(envelopes, e => Assert.Equal(AnalyticsSettings.DEFAULT_LOCAL_TELEMETRY_KEY, (string?)e["iKey"]));
        Assert.All(envelopes, e => Assert.Equal("Microsoft.ApplicationInsights." + AnalyticsSettings.DEFAULT_LOCAL_TELEMETRY_KEY + ".Message", (string?)e["name"]));
    }
}
