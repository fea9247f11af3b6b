/*
 * Wraps a widget session and answers from the properties a test has set, falling back to the
 * wrapped session where one is null. Properties are read again on each call, so a test can change
 * an answer after a widget has been set up. The dialog calls have no override and go straight
 * through.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>The session's real widget view (or a given one) with the answers a test sets replaced.</summary>
public sealed class FakeWidgetSession(IWidgetSession? real = null) : IWidgetSession
{
    private readonly IWidgetSession m_Real = real ?? Game.LinkWidgets(null!);

    /// <summary>
    /// Null means not set, so false is a real override and does not fall through.
    /// </summary>
    public bool? TutorialDone { get; set; }
    public string? ScreenName { get; set; }
    public AtlasManager? AtlasOverride { get; set; }
    /// <summary>
    /// A delegate lets a test force a null answer: with () =&gt; null the property returns null,
    /// whereas a null delegate asks the wrapped session.
    /// </summary>
    public Func<SimulatorData?>? Simulator { get; set; }
    public bool? FeatureOn { get; set; }
    public Func<DateTime>? Now { get; set; }
    public Func<TeamsData.TeamPresence?>? Presence { get; set; }
    /// <summary>
    /// Null cannot be forced here, since it falls back to the wrapped session's service.
    /// </summary>
    public BaseAuthenticationService? Auth { get; set; }
    public Func<int, bool>? FlagAllowed { get; set; }
    public Action<string, string, Action<string, Sprite?>>? OnSocialPicture { get; set; }

    public bool MainTutorialFinished => TutorialDone ?? m_Real.MainTutorialFinished;
    public string CurrentScreenName => ScreenName ?? m_Real.CurrentScreenName;
    public AtlasManager? Atlas => AtlasOverride ?? m_Real.Atlas;
    public SimulatorData? SimulatorData => Simulator != null ? Simulator() : m_Real.SimulatorData;
    public bool SimulatorFeatureEnabled => FeatureOn ?? m_Real.SimulatorFeatureEnabled;
    public DateTime LocalNow => Now != null ? Now() : m_Real.LocalNow;
    public TeamsData.TeamPresence? ClubPresence => Presence != null ? Presence() : m_Real.ClubPresence;
    public BaseAuthenticationService? Authentication => Auth ?? m_Real.Authentication;

    /// <summary>
    /// Invoke yields null only when no delegate is set, so an answer of false is kept.
    /// </summary>
    public bool CanShowCountryFlag(int country) => FlagAllowed?.Invoke(country) ?? m_Real.CanShowCountryFlag(country);

    public void SocialPicture(string userId, string address, Action<string, Sprite?> answer)
    {
        if (OnSocialPicture != null)
            OnSocialPicture(userId, address, answer);
        else
            m_Real.SocialPicture(userId, address, answer);
    }

    public void OpenPlayerDialog(UserData.PlayerProfileData? profile, TeamsData.TeamData? team) => m_Real.OpenPlayerDialog(profile, team);
    public void OpenTeamDialog(TeamsData.TeamData? team) => m_Real.OpenTeamDialog(team);
    public void OpenTrackDialog(SeasonsData.RaceData? race) => m_Real.OpenTrackDialog(race);
    public void OpenStandingsResults(SimulatorData.SimulatorEvent simulatorEvent, Action? claim) => m_Real.OpenStandingsResults(simulatorEvent, claim);
}
