/*
 * Creates the player's documents, links a social account, sends profile, name and language
 * changes, clears the account's data and schedules or withdraws its deletion. Methods send a cloud
 * function call, and where the reply matters here a handler writes it into the held records. An
 * accepted deletion request leaves its time in the game data, which Update then checks from frame
 * to frame. Clearing and an expired deletion both raise m_ClearingUserData, which stops that check
 * and makes the live listener ignore snapshots.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Data.Player;

public partial class UserData
{
    public const string SEND_SOCIAL_LOGIN_REWARD = Pitwall.BackendSdk.Vocabulary.FunctionNames.GIFT_SEND_SOCIAL_LOGIN_REWARD;
    public const string UPDATE_DISPLAY_NAME = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_UPDATE_DISPLAY_NAME;
    public const string CLEAR_DATA = Pitwall.BackendSdk.Vocabulary.FunctionNames.AUTH_CLEAR_DATA;
    public const string REQUEST_ACCOUNT_DELETION = Pitwall.BackendSdk.Vocabulary.FunctionNames.AUTH_REQUEST_ACCOUNT_DELETION;
    public const string CANCEL_ACCOUNT_DELETION = Pitwall.BackendSdk.Vocabulary.FunctionNames.AUTH_CANCEL_ACCOUNT_DELETION;
    public const int DELETION_REQUESTED_TEXT = 8000999;
    public const int DELETION_REQUESTED_TITLE = 8000998;
    public const int DELETION_CONFIRM_LABEL = 7000058;
    public const int DELETION_WITHDRAW_LABEL = 8001002;
    public const int DELETION_WITHDRAWN_TEXT = 8001001;
    public const int DELETION_WITHDRAWN_TITLE = 8001000;
    public const int DELETED_TEXT = 10000792;
    public const int DELETED_TITLE = 10000791;
    public const int DELETED_QUIT_LABEL = 7000017;
    /// <summary>
    /// Counted in frames, so the time between checks depends on the frame rate: one second at 60
    /// frames per second, two at 30.
    /// </summary>
    private const int DELETION_CHECK_FRAMES = 60;

    public class GenerateUserDataRequest
    {
        public string DisplayName = "";
        public int Nationality;

        /// <summary>Id of the chosen player icon (not an address).</summary>
        public int ProfilePic;

        public string FacebookID = "";
        public bool UseFBProfilePic;
        public string FBProfilePicURL = "";
    }

    /// <summary>
    /// A document the backend leaves out stays null, and OnUserDataGenerated picks the replacement
    /// for it.
    /// </summary>
    public class GeneratedUserDataResponse
    {
        public PlayerProfileData? Profile;
        public PlayerGameData? Data;
        public PlayerAlwaysSubscribedData? SubscribedData;
        public MinigamesData? MiniGameData;
        public PlayerStatsData? StatsData;
        public PlayerCosmeticUnlocksData? CosmeticsData;
        public PlayerStoreData? StoreData;
    }

    /// <summary>A null field leaves that part unchanged; two empty texts unlink.</summary>
    public class LinkFacebookDataRequest
    {
        public string? FacebookID;
        public string? FacebookIcon;
        public string TeamID = "";
    }

    /// <summary>
    /// A null text or friend list means no change, whereas UseFacebookIcon has no such state and is
    /// taken from every reply that can be read.
    /// </summary>
    public class FacebookDataRequestResult
    {
        public string? FacebookID;
        public string? FacebookIcon;
        public bool UseFacebookIcon;
        public FriendData? FriendData;
    }

    public class UpdateProfileRequest
    {
        public string NewName = "";
        public string TeamID = "";
        public int[] Cosmetics = [];
        public bool UseFBProfilePic;
        public string FBProfilePicURL = "";
    }

    public class UpdateLanguageRequest
    {
        public string Language = "";
        public string TeamID = "";
        public string NationalTeamID = "";
    }

    public class SetSocialAccountLinkRequest
    {
        public AuthProvider Provider = AuthProvider.None;
    }

    public class AccountDeletionUpdatedResponse
    {
        public bool Success;
        public long DeletionTime;
    }

    /// <summary>Asks the backend to create a new player's documents; the reply makes the data ready.</summary>
    public void GenerateUserData(string name = "", int nationality = 0, int profileIcon = 0, string socialId = "", string socialIconAddress = "", bool useSocialIcon = false)
    {
        // Null texts are sent as empty ones, so the backend receives a text in each of these
        // fields.
        var request = new GenerateUserDataRequest
        {
            DisplayName = name ?? "",
            Nationality = nationality,
            ProfilePic = profileIcon,
            FacebookID = socialId ?? "",
            UseFBProfilePic = useSocialIcon,
            FBProfilePicURL = socialIconAddress ?? "",
        };
        CloudFunctions.ExecuteCloudFunctionURL(GENERATE_USER_CLOUD_DATA, request, OnUserDataGenerated, CloudFunctions.OnErrorCallback);
    }

    public void OnUserDataGenerated(CloudFunctions.ExecutedFunctionResult reply)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (CloudFunctions.TryDeserializeCloudFunctionResult(reply, out GeneratedUserDataResponse? generated) && generated != null)
        {
            // The profile, game data and subscribed data fall back to what is already held, which
            // may be null. The four documents after them fall back to new empty records, so they
            // are not null once a reply has been read.
            m_ProfileData = generated.Profile ?? m_ProfileData;
            m_GameData = generated.Data ?? m_GameData;
            m_SubscribedData = generated.SubscribedData ?? m_SubscribedData;
            m_MinigamesData = generated.MiniGameData ?? new MinigamesData();
            m_PlayerStatsData = generated.StatsData ?? new PlayerStatsData();
            m_PlayerCosmeticUnlocksData = generated.CosmeticsData ?? new PlayerCosmeticUnlocksData();
            m_PlayerStoreData = generated.StoreData ?? new PlayerStoreData();
        }
        // Raised before OnReady, so that whatever OnReady sets off already finds the data marked
        // as ready.
        m_IsReady = true;
        OnReady();
    }

    /// <summary>Links (or with two empty texts unlinks) the social account and its picture address.</summary>
    public void UpdateProfileFacebookData(string? newId = "", string? newIcon = "")
    {
        PlayerProfileData? profile = m_ProfileData;
        if (profile == null)
            return;
        // The comparison is exact and tells null from empty: a held empty id and a null newId
        // count as different, though the null is later sent as no change.
        bool idsDiffer = !string.Equals(profile.FacebookID, newId, StringComparison.Ordinal);
        bool iconsDiffer = !string.Equals(profile.ProfilePic, newIcon, StringComparison.Ordinal);
        if (!idsDiffer && !iconsDiffer)
            return;
        // An account linked to one social account is not switched to another here.
        if (!string.IsNullOrEmpty(profile.FacebookID) && !string.IsNullOrEmpty(newId) && profile.FacebookID != newId)
            newId = null;
        // A picture address is kept only if it contains the account's id, the new one and the held
        // one where present. With no id held and newId "123", an address containing "123" stays
        // and one with just "999" is dropped to null. An empty address skips the test, so that
        // unlinking gets through.
        if (!string.IsNullOrEmpty(newIcon))
        {
            bool noId = string.IsNullOrEmpty(newId) && string.IsNullOrEmpty(profile.FacebookID);
            bool notTheNewIds = !string.IsNullOrEmpty(newId) && !newIcon.Contains(newId, StringComparison.Ordinal);
            bool notTheHeldIds = !string.IsNullOrEmpty(profile.FacebookID) && !newIcon.Contains(profile.FacebookID, StringComparison.Ordinal);
            if (noId || notTheNewIds || notTheHeldIds)
                newIcon = null;
        }
        // Only what differs is sent. With "123" and a picture held, two empty texts send two empty
        // texts, which unlinks; if the id matches and the picture is new, FacebookID goes out as
        // null.
        var request = new LinkFacebookDataRequest
        {
            FacebookID = idsDiffer ? newId : null,
            FacebookIcon = iconsDiffer ? newIcon : null,
            TeamID = profile.TeamID ?? "",
        };
        // The checks above can turn both values to null, for example when "55" is held and "77"
        // arrives with a picture address containing just "77". Nothing is sent then, and the held
        // profile stays untouched.
        if (request.FacebookID == null && request.FacebookIcon == null)
            return;
        // The profile shows the link at once; the reply then writes the backend's own values over it.
        if (newIcon != null)
            profile.ProfilePic = newIcon;
        if (newId != null)
            profile.FacebookID = newId;
        profile.UseFBProfilePic = !string.IsNullOrEmpty(newIcon);
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_FACEBOOK_DATA, request, OnUpdateFacebookData, CloudFunctions.OnErrorCallback);
    }

    public void OnUpdateFacebookData(CloudFunctions.ExecutedFunctionResult reply)
    {
        FacebookDataRequestResult? result;
        // Reading can fail by returning false or by throwing, and both paths log and return. Past
        // this block the result is therefore not null.
        try
        {
            if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out result) || result == null)
            {
                Pitwall.Engine.Log.Warning("The social link reply could not be read; the profile keeps its social data.", CATEGORY);
                return;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
        {
            Pitwall.Engine.Log.Warning("The social link reply is malformed (" + e.Message + "); the profile keeps its social data.", CATEGORY);
            return;
        }
        if (m_ProfileData != null)
        {
            // Tested against null, not for emptiness: an empty text is written and so clears the
            // held value.
            if (result.FacebookIcon != null)
                m_ProfileData.ProfilePic = result.FacebookIcon;
            if (result.FacebookID != null)
                m_ProfileData.FacebookID = result.FacebookID;
            m_ProfileData.UseFBProfilePic = result.UseFacebookIcon;
        }
        // The friend data belongs to the game data, not the profile, and is replaced as a whole.
        if (result.FriendData != null && m_GameData != null)
            m_GameData.FriendData = result.FriendData;
        m_Display.RefreshProfilePicture();
    }

    /// <summary>Asks for the one-off social-link reward, which arrives as a gift; nothing once it was granted.</summary>
    public void SendSocialAccountLinkReward()
    {
        // Without a profile there is no telling whether the reward was granted, so nothing is
        // asked for.
        if (m_ProfileData == null || m_ProfileData.ReceivedSocialLoginReward)
            return;
        CloudFunctions.ExecuteCloudFunctionURL(SEND_SOCIAL_LOGIN_REWARD, null, null, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Sends the appearance screen's profile change; the caller handles the reply.</summary>
    public void UpdateProfileData(UpdateProfileRequest request, Action<CloudFunctions.ExecutedFunctionResult>? onCompletion) =>
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_PROFILE_DATA, request, onCompletion, CloudFunctions.OnErrorCallback);

    /// <summary>Sends a new display name (the backend checks it as the client's name validation does); the caller handles the reply.</summary>
    public void UpdateDisplayName(string newName, Action<CloudFunctions.ExecutedFunctionResult>? onCompletion)
    {
        // The club team's id is taken from the profile and the national team's from the game data;
        // where a record is missing, an empty text is sent.
        var request = new Dictionary<string, object?>
        {
            ["NewName"] = newName ?? "",
            ["TeamID"] = m_ProfileData?.TeamID ?? "",
            ["NationalTeamID"] = m_GameData?.TeamIDNational ?? "",
        };
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_DISPLAY_NAME, request, onCompletion, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Reports the device language by name ("English").</summary>
    public void UpdateLanguage(string systemLanguage)
    {
        var request = new UpdateLanguageRequest
        {
            Language = systemLanguage ?? "",
            TeamID = m_ProfileData?.TeamID ?? "",
            NationalTeamID = m_GameData?.TeamIDNational ?? "",
        };
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_LANGUAGE_DATA, request, null, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Clears the account's data on the backend and every local preference; the next start signs out.</summary>
    public void ClearUserData()
    {
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        // Raised before the call goes out, so that snapshots arriving while the backend clears the
        // documents set off no reactions. Both reply handlers lower it again.
        m_ClearingUserData = true;
        CloudFunctions.ExecuteCloudFunction(CLEAR_DATA, null, OnUserDataCleared, OnClearUserDataFailed, versioned: false);
        Preferences? prefs = GameLoop.Current?.Preferences;
        // The order matters: DeleteAll would also wipe the logged-out mark, so the mark is set
        // afterwards and then saved. This happens without waiting for the reply, and the mark goes
        // into ShellPrefs as well.
        prefs?.DeleteAll();
        prefs?.SetInt(BootAppState.LOGGED_OUT, 1);
        ShellPrefs.SetInt(BootAppState.LOGGED_OUT, 1);
        prefs?.Save();
        ShellPrefs.Save();
    }

    public void OnUserDataCleared(CloudFunctions.ExecutedFunctionResult reply)
    {
        m_ClearingUserData = false;
        CloudFunctions.TryReloadGame();
    }

    // The preferences are gone either way, so the run cannot go on as it was: live changes count again and the
    // player is offered the reload (the next start signs out; the backend data is still there to sign in to).
    private void OnClearUserDataFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_ClearingUserData = false;
        ClientContext.Require().Dialogs.HideBusyOverlay();
        CloudFunctions.OnErrorCallbackReloadGame(error);
    }

    /// <summary>
    /// The callback does not run when the reply arrives but when the player confirms the dialog
    /// that follows it. If the call fails or the backend refuses, it is not run.
    /// </summary>
    public void ScheduleAccountDeletion(Action? callback = null)
    {
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunction(REQUEST_ACCOUNT_DELETION, null, reply => OnAccountDeletionStateChanged(reply, true, callback), OnDeletionCallFailed, versioned: false);
    }

    public void CancelAccountDeletion(Action? callback = null)
    {
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunction(CANCEL_ACCOUNT_DELETION, null, reply => OnAccountDeletionStateChanged(reply, false, callback), OnDeletionCallFailed, versioned: false);
    }

    /// <summary>
    /// Takes down the busy overlay that both deletion calls put up; without this a failed call
    /// would leave it on the screen.
    /// </summary>
    private static void OnDeletionCallFailed(CloudFunctions.ExecutedFunctionError error)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        CloudFunctions.OnErrorCallback(error);
    }

    public void OnAccountDeletionStateChanged(CloudFunctions.ExecutedFunctionResult reply, bool deleting, Action? callback)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        // An unreadable reply and a refusal end alike: the overlay is gone, the held deletion time
        // is unchanged and no dialog appears.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out AccountDeletionUpdatedResponse? response) || response == null || !response.Success)
            return;
        // Written for requests and withdrawals alike, so the backend's value decides: above 0
        // Update starts checking it, at 0 or less it stops.
        if (m_GameData != null)
            m_GameData.AccountDeletionTime = response.DeletionTime;
        if (deleting)
        {
            // Set before the dialog is requested, so the day count is in place when its text is
            // shown.
            StringVariableParser.intValue1 = ACCOUNT_DELETION_DAYS;
            // The cancel button withdraws the deletion and passes the same callback on. The
            // callback thus runs after a confirmation here or, once the withdrawal has succeeded,
            // after the confirmation of the second dialog.
            ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(DELETION_WITHDRAW_LABEL, DELETION_CONFIRM_LABEL, DELETION_REQUESTED_TEXT, DELETION_REQUESTED_TITLE,
                OnConfirm: callback, OnCancel: () => CancelAccountDeletion(callback)));
        }
        else
        {
            // The first argument is the cancel label; 0 goes with having no OnCancel, as there is
            // nothing left to undo.
            ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, DELETION_CONFIRM_LABEL, DELETION_WITHDRAWN_TEXT, DELETION_WITHDRAWN_TITLE, OnConfirm: callback));
        }
    }

    /// <summary>Whole days from now to the deletion, cut towards zero (negative once past); 0 with none pending.</summary>
    public int GetDaysRemainingUntilAccountDeletion()
    {
        if (m_GameData == null || m_GameData.AccountDeletionTime <= 0)
            return 0;
        // Both times are local ones, so the time zone drops out of the difference. 2.9 days left
        // gives 2 and 23 hours gives 0, the same answer as with no deletion pending; a day and a
        // half past gives -1.
        TimeSpan left = ServerTime.GetCorrectedLocalTimeOffset(m_GameData.AccountDeletionTime) - ServerTime.LocalNow();
        return (int)left.TotalDays;
    }

    /// <summary>Once a frame: every 60th frame, checks whether the requested deletion time has passed.</summary>
    public void Update()
    {
        // The cheap tests come first, so in most frames no clock is read. A time of 0 or less
        // means no deletion is pending and must not count as long past.
        if (m_ClearingUserData || m_GameData == null || m_GameData.AccountDeletionTime <= 0 || Time.FrameCount % DELETION_CHECK_FRAMES != 0)
            return;
        // At exactly the deletion time the answer is still to wait; the dialog comes at a later
        // check.
        if (ServerTime.LocalNow() <= ServerTime.GetCorrectedLocalTimeOffset(m_GameData.AccountDeletionTime))
            return;
        // Keeps the dialog from being shown again 60 frames later, and makes the listener ignore
        // live snapshots from here on. Nothing in this method lowers it, as the dialog's one
        // action is to quit.
        m_ClearingUserData = true;
        StringVariableParser.intValue1 = ACCOUNT_DELETION_DAYS;
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, DELETED_QUIT_LABEL, DELETED_TEXT, DELETED_TITLE, OnConfirm: () => m_Session.QuitApplication()));
    }
}
