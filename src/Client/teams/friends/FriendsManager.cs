/*
 * Sends the friends requests and puts the returned record into the player's game data, where the
 * list reads it. Add and delete start one cloud call each; the social import runs through
 * initialisation, login, a graph query and then a cloud call. Callers' actions wait in two shared
 * fields until a reply or failure empties them, so a new request that brings an action overwrites
 * one still waiting. Adding and importing share the same reply and failure handlers.
 */
using System.Text.Json;
using Pitwall.Engine;

namespace Pitwall.Client.Teams.Friends;

/// <summary>
/// The session's friends calls: reading the list, adding a friend from a link, removing one, importing the social
/// network's friends, and making the add-friend link. It keeps no list of its own: every reply replaces the player's
/// friends record.
/// </summary>
public class FriendsManager
{
    public const string ADD_TO_FRIENDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.FRIENDS_ADD_TO_FRIENDS_LIST;
    public const string DELETE_FRIEND = Pitwall.BackendSdk.Vocabulary.FunctionNames.FRIENDS_DELETE_FRIEND;
    public const string ADD_FACEBOOK_FRIENDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.FRIENDS_ADD_FRIENDS_FROM_FACEBOOK;
    public const string GET_FRIENDS_LIST = Pitwall.BackendSdk.Vocabulary.FunctionNames.FRIENDS_FORCE_UPDATE_FRIENDS_LIST;
    /// <summary>Only a player below this XP level can be someone's referral.</summary>
    public const int REFERRAL_MAX_LEVEL = 10;
    private const string CATEGORY = "Friends";

    /// <summary>
    /// Waiting action of an add or a delete; both use this one slot.
    /// </summary>
    private Action? m_OnCompletionAction;
    /// <summary>
    /// Waiting action of the social import, held across all its asynchronous steps.
    /// </summary>
    private Action<bool>? m_OnGetFBFriends;
    /// <summary>
    /// Set only when the import's cloud call is answered, so an import that stops earlier can be
    /// tried again in the same session.
    /// </summary>
    private bool m_HasCheckedFBFriendsThisSession;

    public bool hasCheckedFBFriendsThisSession => m_HasCheckedFBFriendsThisSession;

    private static UserData? Player => Game.instance?.UserData;

    private static ClientContext Context => ClientContext.Require();

    public void GetFriendsList() => CloudFunctions.ExecuteCloudFunctionURL(GET_FRIENDS_LIST, null, OnFriendsList, CloudFunctions.OnErrorCallback);

    private static void OnFriendsList(CloudFunctions.ExecutedFunctionResult reply)
    {
        try
        {
            if (CloudFunctions.TryDeserializeCloudFunctionResult(reply, out FriendData? data) && data != null)
                Replace(data);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            // The record held before stays in place when the reply cannot be read.
            Log.Warning("The friends list reply could not be read: " + ex.Message, CATEGORY);
        }
    }

    /// <summary>
    /// Without loaded game data there is nowhere to keep the record, and it is dropped.
    /// </summary>
    private static void Replace(FriendData data)
    {
        if (Player?.gameData is { } game)
            game.FriendData = data;
    }

    /// <summary>Adds a friend; from a link it is a referral, which counts only while the player is new.</summary>
    public void AddPlayerToFriendsList(string friendId, bool referral, Action? onComplete = null)
    {
        Context.Dialogs.ShowBusyOverlay(true);
        if (onComplete != null)
            m_OnCompletionAction = onComplete;
        // Missing game data gives level 0, which passes the limit. With a referral link, level 9
        // is sent as a referral and level 10 as a plain friend.
        int level = Player?.gameData?.XPLevel ?? 0;
        var request = new FriendInvitationRequest
        {
            NewFriends = [new NewFriend { UserID = friendId, Referee = referral && level < REFERRAL_MAX_LEVEL }],
            FacebookFriend = false,
        };
        CloudFunctions.ExecuteCloudFunctionURL(ADD_TO_FRIENDS, request, OnAddFriendToListComplete, OnAddFailed);
    }

    /// <summary>
    /// Empties both slots without running them, so a caller gets no callback when the cloud call
    /// fails.
    /// </summary>
    private void OnAddFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_OnCompletionAction = null;
        m_OnGetFBFriends = null;
        CloudFunctions.OnErrorCallback(error);
        Context.Dialogs.HideBusyOverlay();
    }

    public void OnAddFriendToListComplete(CloudFunctions.ExecutedFunctionResult reply)
    {
        try
        {
            if (CloudFunctions.TryDeserializeCloudFunctionResult(reply, out FriendInvitationResponse? response) && response != null)
            {
                // The record is replaced before the actions run, so a list they redraw reads the
                // new friends. A reply without a record keeps the old one, and the actions still
                // run.
                if (response.FriendData != null)
                    Replace(response.FriendData);
                m_OnCompletionAction?.Invoke();
                m_OnGetFBFriends?.Invoke(true);
            }
        }
        catch (Exception ex)
        {
            // A handler's failure must not leave the overlay up or the slots full.
            Log.Exception(ex, "Handling the friends reply failed", CATEGORY);
        }
        finally
        {
            // Runs on success, on an unreadable reply and on a throwing action alike, so no old
            // action is left to answer a later request.
            m_OnCompletionAction = null;
            m_OnGetFBFriends = null;
            Context.Dialogs.HideBusyOverlay();
        }
    }

    public void OnDeleteFriend(string friendId, Action? onComplete = null)
    {
        if (onComplete != null)
            m_OnCompletionAction = onComplete;
        var request = new DeleteFriendRequest { IDsToDelete = [friendId] };
        CloudFunctions.ExecuteCloudFunctionURL(DELETE_FRIEND, request, OnDeleted, error =>
        {
            m_OnCompletionAction = null;
            CloudFunctions.OnErrorCallback(error);
        });
    }

    private void OnDeleted(CloudFunctions.ExecutedFunctionResult reply)
    {
        try
        {
            if (CloudFunctions.TryDeserializeCloudFunctionResult(reply, out FriendData? data))
            {
                // A reply that reads as null keeps the old record but still counts as completed,
                // so the action below runs.
                if (data != null)
                    Replace(data);
                m_OnCompletionAction?.Invoke();
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Handling the removed friend failed", CATEGORY);
        }
        finally
        {
            m_OnCompletionAction = null;
        }
    }

    /// <summary>
    /// A friends button: without a linked social account the upsell; otherwise, once a session, the social import,
    /// then a refresh of the current screen or the add-friends dialog.
    /// </summary>
    public void CheckFacebookUpsell(bool refreshCurrentScreenOnSuccess)
    {
        // A missing player or profile gives null here and leads to the upsell as well.
        if (string.IsNullOrEmpty(Player?.profile?.FacebookID))
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<FacebookUpsellDialogBox>()?.Show();
            return;
        }
        // After an answered import this call ends here, with neither a refresh nor a dialog.
        if (m_HasCheckedFBFriendsThisSession)
            return;
        // The success flag is ignored, so a refused login, which ends in Complete(false), also
        // leads to the refresh or the dialog.
        GetFacebookFriends(_ =>
        {
            if (refreshCurrentScreenOnSuccess)
                UIManager.instance?.RefreshCurrentScreen();
            else
                UIManager.instance?.dialogBoxManager?.GetDialog<AddFriendsDialogBox>()?.Show();
        });
    }

    /// <summary>Makes an add-friend link to the player and shares it.</summary>
    public void SendReferralFriendRequest()
    {
        var link = new DynamicLinkInterfaces.AddFriendLink { p_id = Player?.profile?.ID ?? "" };
        App.instance?.dynamicLinkManager.CreateLink(DynamicLinkManager.LinkMessageType.AddFriend, link, KRVShareUtility.ShareFriendInvitationLink);
        App.instance?.analytics.firebase?.SendGenerateFriendLinkEvent();
    }

    public void GetFacebookFriends(Action<bool> onComplete)
    {
        // Stored before the first step because each later one may finish in another callback. The
        // slot is emptied by Complete, OnAddFriendToListComplete or OnAddFailed.
        m_OnGetFBFriends = onComplete;
        ISocialNetwork social = Context.SocialNetwork;
        if (!social.IsInitialized)
        {
            social.Init(initialised =>
            {
                if (!initialised)
                {
                    Complete(false);
                    return;
                }
                // Reached only when this call did the initialising; a network that is already
                // initialised goes straight to ContinueImport.
                social.ActivateApp();
                ContinueImport(social);
            });
            return;
        }
        ContinueImport(social);
    }

    private void ContinueImport(ISocialNetwork social)
    {
        if (social.IsLoggedIn)
        {
            RequestFriends(social);
            return;
        }
        social.LogInWithReadPermissions(FirebaseAuthentication.FACEBOOK_PERMISSIONS, loggedIn =>
        {
            // Both the callback's result and the network's own state must say logged in before
            // friends are requested.
            if (loggedIn && social.IsLoggedIn)
                RequestFriends(social);
            else
                Complete(false);
        });
    }

    private void RequestFriends(ISocialNetwork social) =>
        social.GraphGet(StandInSocialNetwork.FRIENDS_PATH, raw =>
        {
            List<string>? ids = FriendIds(raw);
            // Null means an unreadable reply and ends the import. An empty list is a valid answer
            // and is still sent, which lets the session flag be set.
            if (ids == null)
            {
                Complete(false);
                return;
            }
            AddFacebookFriends(ids);
        });

    /// <summary>The ids of a graph friends reply in order; null without a "data" list.</summary>
    public static List<string>? FriendIds(string? raw)
    {
        if (string.IsNullOrEmpty(raw))
            return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(raw);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Array)
                return null;
            var ids = new List<string>();
            foreach (JsonElement friend in data.EnumerateArray())
            {
                // Entries without an id are skipped, and a numeric id is kept as its raw text:
                // {"data":[{"id":"12"},{"id":34},{"name":"x"}]} gives "12" and "34".
                if (friend.ValueKind == JsonValueKind.Object && friend.TryGetProperty("id", out JsonElement id))
                    ids.Add(id.ValueKind == JsonValueKind.String ? id.GetString() ?? "" : id.GetRawText());
            }
            return ids;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void AddFacebookFriends(IReadOnlyList<string> facebookIds)
    {
        Context.Dialogs.ShowBusyOverlay(true);
        var request = new GetGameDataIDFromFacebookRequest { FacebookIDs = facebookIds.ToArray() };
        CloudFunctions.ExecuteCloudFunctionURL(ADD_FACEBOOK_FRIENDS, request, reply =>
        {
            // Set before the reply is handled, so the waiting actions already see the import as
            // checked, and it stays set even if the reply cannot be read.
            m_HasCheckedFBFriendsThisSession = true;
            OnAddFriendToListComplete(reply);
        }, OnAddFailed);
    }

    private void Complete(bool success)
    {
        // The slot is emptied before the action is called, so an action that starts another import
        // does not have its own callback wiped.
        Action<bool>? done = m_OnGetFBFriends;
        m_OnGetFBFriends = null;
        done?.Invoke(success);
    }
}
