/*
 * Serves the calls that create a player's documents and let the player change their own profile
 * afterwards. Register binds each function name to a private handler, and each handler takes the
 * player from context.RequireUid, never from the request, and works through context.Transaction.
 * The handlers that edit the profile first call RequireDocument, so GenerateUserCloudData has to
 * have created the documents before them. Checks run ahead of the writes and refuse by throwing
 * FunctionException. A changed display name is also copied into the player's teams by
 * RenameInOwnTeams, because team documents hold their own copy of it.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"profile-" functions: a new player's documents and the changes a player makes to their own profile.</summary>
public sealed class ProfileFunctions : IFunctionGroup
{
    public const int MAX_LANGUAGE_LENGTH = 32;
    /// <summary>
    /// Upper bound of the whole list, the icon in slot 0 included.
    /// </summary>
    public const int MAX_COSMETICS = 8;

    /// <summary>
    /// A number left out of the request stays -1 rather than 0, so the checks in
    /// GenerateUserCloudData can tell a missing choice from id 0.
    /// </summary>
    public sealed class GenerateUserDataRequest
    {
        public string DisplayName = "";
        public int Nationality = -1;
        public int ProfilePic = -1;
        public string? FacebookID;
        public bool UseFBProfilePic;
        public string? FBProfilePicURL;
    }

    /// <summary>
    /// A part is null when the player's documents hold none under that key.
    /// </summary>
    public sealed class GeneratedUserDataResponse
    {
        public JsonObject? Profile;
        public JsonObject? Data;
        public JsonObject? SubscribedData;
        public JsonObject? MiniGameData;
        public JsonObject? StatsData;
        public JsonObject? CosmeticsData;
        public JsonObject? StoreData;
    }

    public sealed class LinkFacebookDataRequest
    {
        public string? FacebookID;
        public string? FacebookIcon;
        public string? TeamID;
    }

    public sealed class FacebookDataRequestResult
    {
        public string FacebookID = "";
        public string FacebookIcon = "";
        public bool UseFacebookIcon;
        public JsonNode? FriendData;
    }

    public sealed class UpdateProfileRequest
    {
        public string NewName = "";
        public string? TeamID;
        public int[]? Cosmetics;
        public bool UseFBProfilePic;
        public string? FBProfilePicURL;
    }

    public sealed class UpdateNameRequest
    {
        public string NewName = "";
        public string? TeamID;
        public string? NationalTeamID;
    }

    public sealed class UpdateLanguageRequest
    {
        public string Language = "";
        public string? TeamID;
        public string? NationalTeamID;
    }

    /// <summary>
    /// A request without Provider keeps -1, which matches no case in SetSocialLoginEventFlag and is
    /// refused there.
    /// </summary>
    public sealed class SetSocialAccountLinkRequest
    {
        public int Provider = -1;
    }

    public sealed class EmptyRequest;

    /// <summary>
    /// Success starts as true and no handler here changes it: a failure leaves as a
    /// FunctionException instead of as a reply with false.
    /// </summary>
    public sealed class SuccessReply
    {
        public bool Success = true;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<GenerateUserDataRequest, GeneratedUserDataResponse>(FunctionNames.PROFILE_GENERATE_USER_CLOUD_DATA, GenerateUserCloudData);
        registry.Add<LinkFacebookDataRequest, FacebookDataRequestResult>(FunctionNames.PROFILE_LINK_FACEBOOK_DATA, LinkFacebookData);
        registry.Add<EmptyRequest, SuccessReply>(FunctionNames.PROFILE_MARK_TEAM_ACCEPTANCE_SEEN, MarkTeamAcceptanceSeen);
        registry.Add<EmptyRequest, SuccessReply>(FunctionNames.PROFILE_MARK_TEAM_WARNING_SEEN, MarkTeamWarningSeen);
        registry.Add<UpdateProfileRequest, SuccessReply>(FunctionNames.PROFILE_UPDATE_PROFILE_DATA, UpdateProfileData);
        registry.Add<UpdateNameRequest, SuccessReply>(FunctionNames.PROFILE_UPDATE_DISPLAY_NAME, UpdateDisplayName);
        registry.Add<UpdateLanguageRequest, SuccessReply>(FunctionNames.PROFILE_UPDATE_LANGUAGE, UpdateLanguage);
        registry.Add<SetSocialAccountLinkRequest, bool>(FunctionNames.PROFILE_SET_SOCIAL_LOGIN_EVENT_FLAG, SetSocialLoginEventFlag);
        // The deletion job is not a callable function, but it is registered with this group
        // because its work belongs to Players too.
        registry.AddJob(Players.DELETION_JOB, Players.RunDeletionJob);
    }

    // A second call for a player who has documents changes nothing and answers with what exists.
    private static GeneratedUserDataResponse GenerateUserCloudData(FunctionContext context, GenerateUserDataRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        Dictionary<string, JsonObject> docs;
        if (Players.Exists(tx, uid))
        {
            // The request's fields are neither checked nor used on this path, so a repeated call
            // succeeds even if its name or picture would be refused for a new player.
            docs = Players.Read(tx, uid);
        }
        else
        {
            // Documents are created only for an account that still exists; otherwise a late call
            // could bring back data for a player whose account is gone.
            if (!Auth.AccountStore.Exists(tx, uid))
                throw FunctionException.NotFound("The account no longer exists.");
            // The request is checked in full before Players.Create runs, so a refused one has
            // created nothing. Keep new checks above that call.
            string name = Players.CheckDisplayName(request.DisplayName);
            Players.CheckNationality(request.Nationality);
            Players.CheckIcon(request.ProfilePic);
            string socialId = request.FacebookID ?? "";
            // An empty id means a player without a social account and skips the link check; any
            // other id must match the one linked to the account.
            if (socialId.Length > 0 && !IsLinked(tx, uid, socialId))
                throw FunctionException.PermissionDenied("FacebookID is not the social account linked to this player.");
            string picture = request.FBProfilePicURL ?? "";
            // The address is checked even when UseFBProfilePic is false, because it is handed to
            // the new player either way.
            if (!Players.IsAllowedPictureAddress(picture, socialId))
                throw FunctionException.InvalidArgument("FBProfilePicURL is not this account's picture address.");
            // The picture is switched on only if there is one: UseFBProfilePic true with no
            // address gives false.
            var player = new Players.NewPlayer(name, request.Nationality, request.ProfilePic, socialId,
                request.UseFBProfilePic && picture.Length > 0, picture);
            docs = Players.Create(tx, uid, player);
            // Runs only in the branch that has just created the documents, so turning the option
            // on does not touch existing players through this call.
            if (context.Services.Options.NewPlayersFinishTutorial)
                TutorialProgress.FinishForNewPlayer(tx, uid, docs);
        }
        return new GeneratedUserDataResponse
        {
            Profile = docs.GetValueOrDefault(Players.PROFILE_DATA),
            Data = docs.GetValueOrDefault(Players.GAME_DATA),
            SubscribedData = docs.GetValueOrDefault(Players.SUBSCRIBED_DATA),
            MiniGameData = docs.GetValueOrDefault(Players.MINIGAMES_DATA),
            StatsData = docs.GetValueOrDefault(Players.STATS_DATA),
            CosmeticsData = docs.GetValueOrDefault(Players.UNLOCKED_COSMETICS),
            StoreData = docs.GetValueOrDefault(Players.STORE_DATA),
        };
    }

    // Social account names are kept in lower case by the sign-in stand-in.
    private static bool IsLinked(Storage.DocumentTransaction tx, string uid, string socialId) =>
        string.Equals(Players.LinkedSocialId(tx, uid, ProviderIds.FACEBOOK), socialId, StringComparison.OrdinalIgnoreCase);

    // Null leaves a part as it is; empty texts forget it. Only the account's own linked social id and its own
    // picture address are taken.
    private static FacebookDataRequestResult LinkFacebookData(FunctionContext context, LinkFacebookDataRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        JsonObject profile = RequireDocument(context, Players.PROFILE_DATA);
        string heldId = Text(profile["FacebookID"]);
        // From here on, id is the value the profile will hold after the call, whether it was sent
        // now or kept from before.
        string id = request.FacebookID ?? heldId;
        if (id.Length > Players.MAX_SOCIAL_ID_LENGTH)
            throw FunctionException.InvalidArgument("FacebookID is too long.");
        // Only an id sent in this request is compared with the linked account. An id kept from the
        // profile, or an empty one that clears it, passes without the comparison.
        if (request.FacebookID is { Length: > 0 } && !IsLinked(tx, uid, request.FacebookID))
            throw FunctionException.PermissionDenied("FacebookID is not the social account linked to this player.");
        // A kept picture is still checked against the resulting id. With FacebookID "" and
        // FacebookIcon null, for example, the stored address is tested against the empty id, and a
        // refusal stops the whole call before anything is written.
        string icon = request.FacebookIcon ?? Text(profile["ProfilePic"]);
        if (!Players.IsAllowedPictureAddress(icon, id))
            throw FunctionException.InvalidArgument("FacebookIcon is not the linked account's picture address.");
        // The flag follows from the address alone: any address turns the picture on, an empty one
        // turns it off.
        bool useIcon = icon.Length > 0;
        tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?>
        {
            ["FacebookID"] = id, ["ProfilePic"] = icon, ["UseFBProfilePic"] = useIcon,
        });
        // A JsonNode can have only one parent, so the reply gets a detached copy and not the node
        // inside the game data. It is null when the document or the field is missing.
        JsonNode? friends = tx.Get(Players.Document(uid, Players.GAME_DATA))?["FriendData"]?.DeepClone();
        return new FacebookDataRequestResult { FacebookID = id, FacebookIcon = icon, UseFacebookIcon = useIcon, FriendData = friends };
    }

    private static SuccessReply MarkTeamAcceptanceSeen(FunctionContext context, EmptyRequest request)
    {
        string uid = context.RequireUid;
        // Goes through UpdateIfExists and not RequireDocument, so this handler raises no NotFound
        // of its own for a player without the document. Repeating the call writes the same null
        // again.
        context.Transaction.UpdateIfExists(Players.Document(uid, Players.SUBSCRIBED_DATA), new Dictionary<string, object?> { ["AcceptedToTeamData"] = null });
        return new SuccessReply();
    }

    // The leader's warning popup was read: it is not shown again after a reload.
    private static SuccessReply MarkTeamWarningSeen(FunctionContext context, EmptyRequest request)
    {
        string uid = context.RequireUid;
        context.Transaction.UpdateIfExists(Players.Document(uid, Players.SUBSCRIBED_DATA), new Dictionary<string, object?> { ["WarningFromTeamData"] = null });
        return new SuccessReply();
    }

    // The appearance screen's change: name, chosen cosmetics (slot 0 the icon, a default or unlocked one) and
    // whether the social picture shows; the picture address itself only ever comes from linking.
    private static SuccessReply UpdateProfileData(FunctionContext context, UpdateProfileRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        JsonObject profile = RequireDocument(context, Players.PROFILE_DATA);
        string name = Players.CheckDisplayName(request.NewName, nameof(UpdateProfileRequest.NewName));
        // A missing list becomes an empty one and is refused just below, which also guarantees
        // that cosmetics[0] exists when the icon is checked.
        int[] cosmetics = request.Cosmetics ?? [];
        if (cosmetics.Length == 0 || cosmetics.Length > MAX_COSMETICS || cosmetics.Any(c => c < 0))
            throw FunctionException.InvalidArgument("Cosmetics must hold 1 to " + MAX_COSMETICS + " cosmetic ids.");
        // A missing document, or "Icons" that is not an array, gives an empty set, which leaves
        // the decision to MayUseIcon's own rule. A null entry becomes -1, which can never match
        // because negative ids were refused above.
        var unlocked = (tx.Get(Players.Document(uid, Players.UNLOCKED_COSMETICS))?["Icons"] as JsonArray)?.Select(n => n?.GetValue<int>() ?? -1).ToHashSet() ?? new HashSet<int>();
        if (!Players.MayUseIcon(cosmetics[0], unlocked))
            throw FunctionException.PermissionDenied("The icon " + cosmetics[0] + " is not unlocked.");
        // Depends on the stored address, not on one in the request: asking for the picture while
        // "ProfilePic" is empty saves false.
        bool usePicture = request.UseFBProfilePic && Text(profile["ProfilePic"]).Length > 0;
        tx.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?>
        {
            ["DisplayName"] = name, ["Cosmetics"] = cosmetics, ["UseFBProfilePic"] = usePicture,
        });
        // Uses the checked name that was just written to the profile, so the profile and the team
        // entries agree.
        RenameInOwnTeams(context, name);
        return new SuccessReply();
    }

    private static SuccessReply UpdateDisplayName(FunctionContext context, UpdateNameRequest request)
    {
        string uid = context.RequireUid;
        // Called only for its exception: the document itself is not needed, but the player must
        // have one before the update.
        RequireDocument(context, Players.PROFILE_DATA);
        string name = Players.CheckDisplayName(request.NewName, nameof(UpdateNameRequest.NewName));
        context.Transaction.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["DisplayName"] = name });
        RenameInOwnTeams(context, name);
        return new SuccessReply();
    }

    private static SuccessReply UpdateLanguage(FunctionContext context, UpdateLanguageRequest request)
    {
        string uid = context.RequireUid;
        RequireDocument(context, Players.PROFILE_DATA);
        string language = request.Language ?? "";
        // Takes 1 to 32 letters of any script and nothing else: "English" passes, while "pt-BR"
        // fails on its hyphen and a name of two words on its space.
        if (language.Length == 0 || language.Length > MAX_LANGUAGE_LENGTH || !language.All(char.IsLetter))
            throw FunctionException.InvalidArgument("Language must be a language name such as \"English\".");
        context.Transaction.Update(Players.Document(uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["Language"] = language });
        return new SuccessReply();
    }

    // Marks the social sign-in event as sent and notes the first social provider, which must really be linked. The
    // reply is the flag itself, a bare JSON boolean, as the client reads it.
    private static bool SetSocialLoginEventFlag(FunctionContext context, SetSocialAccountLinkRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        JsonObject profile = RequireDocument(context, Players.PROFILE_DATA);
        // The numbers are the client's provider codes, and the chosen code is also what gets
        // stored as "FirstLinkedProvider". Any other number, 0 included, becomes null and is
        // refused.
        string? providerId = request.Provider switch
        {
            1 => ProviderIds.FACEBOOK,
            2 => ProviderIds.GOOGLE,
            3 => ProviderIds.APPLE,
            _ => null,
        };
        if (providerId == null)
            throw FunctionException.InvalidArgument("Provider must be a social provider (1 to 3).");
        if (Players.LinkedSocialId(tx, uid, providerId) == null)
            throw FunctionException.PermissionDenied("That provider is not linked to this player.");
        var fields = new Dictionary<string, object?> { ["HasSentSocialLoginEvent"] = true };
        // A missing field, or one that is not a number, counts as -1, meaning no provider noted
        // yet.
        int first = profile["FirstLinkedProvider"] is JsonValue v && v.TryGetValue(out int f) ? f : -1;
        // The first provider is written once and then kept: with 2 stored, a later call with 1
        // sets the event flag again but leaves the 2.
        if (first <= 0)
            fields["FirstLinkedProvider"] = request.Provider;
        tx.Update(Players.Document(uid, Players.PROFILE_DATA), fields);
        return true;
    }

    // The player's own member entry in the teams the game data names (never the teams a request names).
    private static void RenameInOwnTeams(FunctionContext context, string name)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        JsonObject? game = tx.Get(Players.Document(uid, Players.GAME_DATA));
        // Text turns a missing document or field into "", so a player with no club or no national
        // team skips that round.
        foreach (string teamId in new[] { Text(game?["TeamID"]), Text(game?["TeamIDNational"]) })
        {
            if (teamId.Length == 0)
                continue;
            string path = DocumentPaths.TeamDocument(teamId, DocumentIds.Team.TEAM_DATA);
            // A team whose document or member list is missing is passed over without an error, so
            // it cannot block the player's rename.
            if (tx.Get(path) is not { } team || team["Members"] is not JsonArray members)
                continue;
            bool changed = false;
            foreach (JsonNode? member in members)
            {
                // Matches on the user id, not on the old name, since two members may share a name.
                if (member is JsonObject m && Text(m["UserID"]) == uid)
                {
                    m["DisplayName"] = name;
                    changed = true;
                }
            }
            // Teams without an entry for this player are not written. The list still belongs to
            // the document it was read from, and a JsonNode cannot be given a second parent, so a
            // copy is passed on.
            if (changed)
                tx.Update(path, new Dictionary<string, object?> { ["Members"] = members.DeepClone() });
        }
    }

    /// <summary>
    /// Returns the caller's own document or throws NotFound, so the handlers can use the result
    /// without a null test.
    /// </summary>
    private static JsonObject RequireDocument(FunctionContext context, string id) =>
        context.Transaction.Get(Players.Document(context.RequireUid, id))
        ?? throw FunctionException.NotFound("The player has no " + id + " yet.");

    /// <summary>
    /// Anything but a JSON string, such as a missing field, null, a number or an object, reads as
    /// "", so callers need only test the length.
    /// </summary>
    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";
}
