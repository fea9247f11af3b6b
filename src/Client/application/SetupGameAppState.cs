/*
 * Starts the set-up work in OnEnter, some of it answered later, and polls for the result in
 * OnUpdate. Each update drives the data sync; once the data, the tutorial and store managers and
 * the version check are all ready, the app moves to PlayingAppState. The version answer arrives
 * through a callback tied to the entry that asked for it. The country lookup runs beside this as a
 * routine and does not hold the change back.
 */
using System.Collections;
using System.Text.Json;

namespace Pitwall.Client.Application;

/// <summary>
/// Shows the loading screen, starts the backend facades, server time, the front-end screens, the country lookup,
/// a new session and the version gate, and waits until all of it is ready; every 60 seconds without success it
/// offers a reload.
/// </summary>
public class SetupGameAppState : AppState
{
    public const string STEP_SERVER_TIME = "get_server_time";
    public const string STEP_VALIDATE_VERSION = "validate_version";
    public const string STEP_REQUEST_LOCATION = "request_location";

    private DateTime m_SetupStartTimestamp;
    private float m_SecondsForShowingNoConnectionDialog = 60f;
    private bool m_VersionValidated;
    /// <summary>
    /// Counts entries so that a version answer can be matched to the entry that asked. If the
    /// answer to entry 1 comes after a second entry has made this 2, the callback sees 1 against 2
    /// and drops it.
    /// </summary>
    private int m_Entry;

    public bool versionValidated => m_VersionValidated;

    /// <summary>
    /// Moves forward each time the wait runs out or the reload dialog's callback runs, so it is not
    /// always the time of entry.
    /// </summary>
    public DateTime setupStartTimestamp => m_SetupStartTimestamp;

    public override void OnEnter()
    {
        base.OnEnter();
        App.instance?.OnStateStartLoading(Name);
        int entry = ++m_Entry;
        UIManager? ui = UIManager.instance;
        ui?.ChangeScreen(UIManager.LOADING_SCREEN, true);
        AudioManager.instance?.ReloadFromPrefs(AudioManager.AudioType.Music);
        AudioManager.instance?.ReloadFromPrefs(AudioManager.AudioType.Sfx);
        AudioManager.instance?.StartMusic();
        ClientContext.Require().Backend.StartFacades();
        StartLoadTimer(STEP_SERVER_TIME);
        ClientContext.Require().Backend.GetServerTime();
        ui?.LoadScreenSet(UIManager.ScreenSet.Frontend, OnFrontendScreensLoaded);
        ui?.FadeOut();
        // An empty endpoint turns the lookup off.
        string lookup = ClientContext.Require().CountryLookupEndpoint;
        if (App.instance != null && lookup.Length > 0)
            App.instance.StartRoutine(CountryLookup(lookup));
        m_SetupStartTimestamp = ShellClock.UtcNow;
        Game.CreateGame(false);
        StartLoadTimer(STEP_VALIDATE_VERSION);
        // Cleared before the request goes out: an answer given inside the call would otherwise be
        // wiped, and the state would keep waiting for it.
        m_VersionValidated = false;
        ClientContext.Require().Backend.ValidateVersion(() =>
        {
            if (entry == m_Entry)
                VersionValidated();
        });
    }

    public override void OnUpdate()
    {
        Game.DataSyncUpdate();
        Game? game = Game.instance;
        if (Game.DataIsReady && game != null && game.tutorialManager.m_VersionValidated && game.storeManager.m_IAPStoreInitialized && m_VersionValidated)
            App.instance?.stateManager.ChangeState<PlayingAppState>();

        if ((ShellClock.UtcNow - m_SetupStartTimestamp).TotalSeconds < m_SecondsForShowingNoConnectionDialog)
            return;
        // Restarted before the checks below, so an offer they suppress waits another full period:
        // with the player on TransferScreen at 60 seconds, the next try comes at about 120.
        m_SetupStartTimestamp = ShellClock.UtcNow;
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        // A player choosing a team, a name or team settings during set-up is not interrupted.
        if (ui.currentScreen is TransferScreen or AppearanceScreen or AdminScreen)
            return;
        if (ui.dialogBoxManager == null || ui.dialogBoxManager.AreAnyDialogsOpen(true))
            return;
        ui.dialogBoxManager.GetDialog<NoInternetDialogBox>()?.Show(() =>
        {
            m_SetupStartTimestamp = ShellClock.UtcNow;
            App.instance?.TryReloadGame(false);
        });
    }

    public void VersionValidated()
    {
        m_VersionValidated = true;
        StopLoadTimer(STEP_VALIDATE_VERSION);
    }

    public void OnFrontendScreensLoaded()
    {
        // The screens may finish loading while the session is in another state or has none; only a
        // state of exactly this type, not a subclass, is told.
        if (Game.instance?.stateManager.currentState?.GetType() == typeof(FrontendState))
            ((FrontendState)Game.instance.stateManager.currentState).OnScreenSetLoaded();
    }

    private IEnumerator CountryLookup(string endpoint)
    {
        StartLoadTimer(STEP_REQUEST_LOCATION);
        Task<string?> request = ClientContext.Require().Shell.HttpGet(endpoint, CancellationToken.None);
        yield return new Pitwall.Engine.WaitForTask(request);
        // A failed or cancelled request, a body without a code or a code that does not resolve
        // leaves DetectedCountry as it was; the timer below is stopped in those cases too.
        if (request.IsCompletedSuccessfully && request.Result is string body && TryReadCountryCode(body) is string code
            && ClientContext.Require().Shell.ResolveCountryCode(code) is int country && App.instance != null)
        {
            App.instance.DetectedCountry = country;
        }
        StopLoadTimer(STEP_REQUEST_LOCATION);
    }

    /// <summary>The code of a {"country": {"code": "GB"}} reply; null for any other body.</summary>
    public static string? TryReadCountryCode(string body)
    {
        try
        {
            GDPRCountries.CountryOuter? outer = JsonSerializer.Deserialize<GDPRCountries.CountryOuter>(body, Pitwall.BackendSdk.BackendJson.Options);
            return outer?.country?.code;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
