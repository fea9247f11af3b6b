
/*
 * Opens the privacy, terms and advert pages and runs account deletion through confirmation
 * dialogs. Setup shows either the delete or the cancel button, depending on whether a deletion
 * time is set. Scheduling and cancelling both pass Setup on as their callback, so the buttons can
 * swap once the player data has changed.
 */
namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>
/// The player's data: the privacy and terms pages, advert preferences, and deleting the account (scheduled with a
/// grace period where the balance allows it, else at once) or cancelling a scheduled deletion.
/// </summary>
public class UIPersonalDataPanel : UIOptionsBasePanel
{
    public const string SCHEDULE_DELETION_FEATURE_TOGGLE = "ScheduleDeletion";
    public const int SCHEDULED_DELETION_DAYS = 7;

    public const int SCHEDULE_CANCEL_LABEL = 8001004;
    public const int SCHEDULE_CONFIRM_LABEL = 8001003;
    public const int SCHEDULE_TEXT = 8000997;
    public const int SCHEDULE_TITLE = 8000996;
    public const int CLEAR_CANCEL_LABEL = 8000018;
    public const int CLEAR_CONFIRM_LABEL = 8000292;
    public const int CLEAR_TEXT = 8000539;
    public const int CLEAR_TITLE = 8000255;
    public const int CANCEL_DELETION_CANCEL_LABEL = 7000058;
    public const int CANCEL_DELETION_CONFIRM_LABEL = 8001002;
    public const int CANCEL_DELETION_TEXT = 8000995;
    public const int CANCEL_DELETION_TITLE = 8000994;
    public const string PRIVACY_PAGE_WARNING = "Failed to get data privacy page URL: {0}";

    public ActionButton? m_DeleteAccount;
    public ActionButton? m_CancelDeleteAccount;
    public ActionButton? m_PrivacyPolicy;
    public ActionButton? m_TermsOfService;
    public ActionButton? m_AdsPreferences;

    public void Wire()
    {
        m_DeleteAccount?.SetListener(OnDeleteAccount);
        m_CancelDeleteAccount?.SetListener(OnCancelDeleteAccount);
        m_PrivacyPolicy?.SetListener(() => OpenUrl(ClientContext.Require().ShellSettings.PrivacyPolicyUrl));
        m_TermsOfService?.SetListener(() => OpenUrl(ClientContext.Require().ShellSettings.TermsOfServiceUrl));
        m_AdsPreferences?.SetListener(OnAdsPreferences);
    }

    private static UserData? Player => Game.instance?.UserData;

    public override void Setup()
    {
        // A missing player or missing game data reads as 0, which means nothing is scheduled, so
        // the delete button shows.
        bool scheduled = (Player?.gameData?.AccountDeletionTime ?? 0) > 0;
        m_DeleteAccount?.SetShown(!scheduled);
        m_CancelDeleteAccount?.SetShown(scheduled);
    }

    /// <summary>
    /// Read from the shell on each use and not cached, so a changed toggle takes effect at the next
    /// press.
    /// </summary>
    private static bool ScheduleDeletion => ClientContext.Require().Shell.IsFeatureToggleOn(SCHEDULE_DELETION_FEATURE_TOGGLE);

    public void OnDeleteAccount()
    {
        IClientDialogs dialogs = ClientContext.Require().Dialogs;
        if (ScheduleDeletion)
        {
            // The number of days goes into the parser's shared static value, so it must be set
            // before the dialog is asked for; anything else that writes intValue1 replaces it.
            StringVariableParser.intValue1 = SCHEDULED_DELETION_DAYS;
            // The ids go in the order cancel, confirm, text, title. They are all plain integers,
            // so a swapped pair would still compile and only show up as wrong wording.
            dialogs.ShowConfirmation(new ConfirmationRequest(SCHEDULE_CANCEL_LABEL, SCHEDULE_CONFIRM_LABEL, SCHEDULE_TEXT, SCHEDULE_TITLE, OnConfirmDelete, static () => { }));
        }
        else
        {
            dialogs.ShowConfirmation(new ConfirmationRequest(CLEAR_CANCEL_LABEL, CLEAR_CONFIRM_LABEL, CLEAR_TEXT, CLEAR_TITLE, OnConfirmDelete, static () => { }));
        }
    }

    public void OnConfirmDelete()
    {
        // The player is looked up at the moment of confirming, not when the dialog opened, and
        // nothing happens if there is none by then.
        if (Player is not { } player)
            return;
        // The balance is read again: it may have changed while the dialog was open.
        if (ScheduleDeletion)
            player.ScheduleAccountDeletion(Setup);
        else
            player.ClearUserData();
    }

    public void OnCancelDeleteAccount()
    {
        if (Player is not { } player)
            return;
        // The remaining days are worked out from the player's data for the dialog text, again
        // through the shared value and before the dialog is shown.
        StringVariableParser.intValue1 = player.GetDaysRemainingUntilAccountDeletion();
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(CANCEL_DELETION_CANCEL_LABEL, CANCEL_DELETION_CONFIRM_LABEL, CANCEL_DELETION_TEXT, CANCEL_DELETION_TITLE,
            () => player.CancelAccountDeletion(Setup), static () => { }));
    }

    public void OnAdsPreferences()
    {
        // The page address is requested first and opened when it arrives. On failure only a
        // warning with the reason is logged, and the player sees no message from here.
        App.instance?.analytics.RequestDataPrivacyUrl(OpenUrl, reason => Pitwall.Engine.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, PRIVACY_PAGE_WARNING, reason), "Options"));
    }

    private static void OpenUrl(string url) => ClientContext.Require().Shell.OpenUrl(url);
}
