using Pitwall.Engine;

namespace Pitwall.Client.Backend;

/// <summary>
/// What the backend services need from the shell, the session and the dialogs. The app shell points these at
/// its own objects when it starts; the defaults log, so the services run headless in tests.
/// </summary>
public static class ClientHooks
{
    private const string CATEGORY = "Backend";

    /// <summary>The root object exists (presence and reloads need it).</summary>
    public static Func<bool> RootExists { get; set; } = static () => true;

    /// <summary>The device can reach the internet.</summary>
    public static Func<bool> IsInternetReachable { get; set; } = static () => true;

    /// <summary>The session's A/B group: null without a session object, -1 while the group is unknown.</summary>
    public static Func<int?> SessionABTest { get; set; } = static () => null;

    /// <summary>The analytics client's session id; null while that client is not set.</summary>
    public static Func<string?> AnalyticsSessionId { get; set; } = static () => null;

    /// <summary>Shows the busy overlay; false shows its no-connection form.</summary>
    public static Action<bool> ShowBusyOverlay { get; set; } = static hasConnection => Log.Info("Busy overlay (connection " + hasConnection + ")", CATEGORY);

    public static Action HideBusyOverlay { get; set; } = static () => { };

    /// <summary>Shows a confirmation dialog of text ids.</summary>
    public static Action<ConfirmationRequest> ShowConfirmation { get; set; } = static request => Log.Info("Dialog: " + request, CATEGORY);

    /// <summary>Shows a dialog whose button reloads the game.</summary>
    public static Action<Action> ShowReloadDialog { get; set; } = static _ => Log.Info("Reload dialog", CATEGORY);

    /// <summary>Shows the update-required dialog in a mode (0 version, 2 maintenance).</summary>
    public static Action<int> ShowUpdateRequired { get; set; } = static mode => Log.Info("Update required dialog, mode " + mode, CATEGORY);

    /// <summary>Asks the root object to reload; false when it cannot right now.</summary>
    public static Func<bool, bool> TryReloadGame { get; set; } = static queue => { Log.Info("Reload requested", CATEGORY); return false; };

    /// <summary>Stops the start-up load timers, with events and a reason.</summary>
    public static Action<bool, string> StopLoadingWatches { get; set; } = static (_, _) => { };

    /// <summary>The player profile's social id and picture address when the session is active and ready; else null.</summary>
    public static Func<string?> ProfileFacebookId { get; set; } = static () => null;

    public static Func<string?> ProfilePicture { get; set; } = static () => null;

    /// <summary>Writes the profile's social data ("" and "" forget it).</summary>
    public static Action<string, string> UpdateProfileFacebookData { get; set; } = static (_, _) => { };

    /// <summary>Sets up the player's social picture after a social sign-in (user id, social id).</summary>
    public static Action<string, string> OnLoginToFacebookSetupProfile { get; set; } = static (_, _) => { };

    /// <summary>Tells the attribution and analytics services that a social account was linked.</summary>
    public static Action<KRV_Backend.AuthProvider> OnSocialAccountLinked { get; set; } = static _ => { };

    public static Action<KRV_Backend.AuthProvider> OnAccountLinked { get; set; } = static _ => { };

    /// <summary>Puts every hook back to its default (tests).</summary>
    public static void Reset()
    {
        RootExists = static () => true;
        IsInternetReachable = static () => true;
        SessionABTest = static () => null;
        AnalyticsSessionId = static () => null;
        ShowBusyOverlay = static hasConnection => Log.Info("Busy overlay (connection " + hasConnection + ")", CATEGORY);
        HideBusyOverlay = static () => { };
        ShowConfirmation = static request => Log.Info("Dialog: " + request, CATEGORY);
        ShowReloadDialog = static _ => Log.Info("Reload dialog", CATEGORY);
        ShowUpdateRequired = static mode => Log.Info("Update required dialog, mode " + mode, CATEGORY);
        TryReloadGame = static queue => { Log.Info("Reload requested", CATEGORY); return false; };
        StopLoadingWatches = static (_, _) => { };
        ProfileFacebookId = static () => null;
        ProfilePicture = static () => null;
        UpdateProfileFacebookData = static (_, _) => { };
        OnLoginToFacebookSetupProfile = static (_, _) => { };
        OnSocialAccountLinked = static _ => { };
        OnAccountLinked = static _ => { };
    }
}

/// <summary>A confirmation dialog by text ids (0 = none), in the order cancel label, confirm label, text, title.</summary>
public sealed record ConfirmationRequest(int CancelLabel, int ConfirmLabel, int Text, int Title, Action? OnConfirm = null, Action? OnCancel = null)
{
    /// <summary>Literal texts for dialogs whose words are not in the string tables (sign-in errors, device facts).</summary>
    public string? TitleText { get; init; }
    public string? BodyText { get; init; }
    public string? ConfirmText { get; init; }
}
