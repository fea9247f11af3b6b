/*
 * Proves that backend and client records agree on their JSON by a round trip. PAIRS feeds two
 * theories, one for each direction, and each hands RoundTrip the writer, the reader and the
 * members that only the writer has. RoundTrip fills a writer, serializes it, removes the one-side
 * members, reads the rest strictly as the reader's type, then serializes that again and compares
 * the two JSON trees. A record takes part only through its row in PAIRS, so a new request, reply
 * or document needs one there.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.World;

namespace Pitwall.Contract.Tests;

/// <summary>
/// The backend's records and the client's, written by one side and read by the other with unknown members refused,
/// both ways. A member renamed, dropped or retyped on one side fails its row.
/// </summary>
public sealed class WireRecordTests
{
    /// <summary>
    /// Every document and function record both sides hold: (backend record, client record, members only the backend
    /// writes, members only the client holds). The one-side lists name only what the contract itself keeps on one side.
    /// </summary>
    public static readonly TheoryData<Type, Type, string, string> PAIRS = new()
    {
        // Team documents.
        { typeof(TeamDocument), typeof(TeamsData.TeamData), "MinPlayerLevelIdxArray", "" },
        { typeof(Pitwall.LocalBackend.World.TeamMemberEntry), typeof(TeamsData.TeamMember), "", "" },
        { typeof(JoinRequestEntry), typeof(TeamsData.JoinTeamInvite), "", "" },
        { typeof(LiveryEntry), typeof(TeamsData.EquippedLiveryData), "", "" },
        { typeof(TeamSeasonPassEntry), typeof(TeamSeasonPassData), "", "" },

        // Seasons, cups and races.
        { typeof(GroupingDoc), typeof(SeasonsData.SeasonData), "CupType,Rounds", "" },
        { typeof(GroupingDoc), typeof(SeasonsData.CupData), "Tier", "" },
        { typeof(RaceDoc), typeof(SeasonsData.RaceData), "Riders", "" },
        { typeof(RaceDoc), typeof(SeasonsData.RaceData), "Riders", "" }, // who rode decides who is paid: the backend's alone
        { typeof(FixtureDoc), typeof(SeasonsData.FixtureRaceData), "", "" },
        { typeof(LapDoc), typeof(SeasonsData.LapData), "", "" },

        // Simulator documents.
        { typeof(SimulatorGroup), typeof(SimulatorData.SimulatorGroup), "", "" },
        { typeof(SimulatorEvent), typeof(SimulatorData.SimulatorEvent), "", "" },

        // Function requests and replies.
        { typeof(AuthFunctions.CustomTokenRequest), typeof(FirebaseAuthentication.CustomTokenRequest), "", "" },
        { typeof(AuthFunctions.CustomTokenResponse), typeof(FirebaseAuthentication.CustomTokenResponse), "", "" },
        { typeof(AuthFunctions.SetSessionRequest), typeof(Game.SetSessionRequest), "", "" },
        { typeof(AuthFunctions.AccountDeletionUpdatedResponse), typeof(UserData.AccountDeletionUpdatedResponse), "", "" },
        { typeof(TimeFunctions.GetTimeResponse), typeof(ServerTime.GetTimeResponse), "", "" },
        { typeof(ProfileFunctions.GenerateUserDataRequest), typeof(UserData.GenerateUserDataRequest), "", "" },
        { typeof(ProfileFunctions.GeneratedUserDataResponse), typeof(UserData.GeneratedUserDataResponse), "", "" },
        { typeof(ProfileFunctions.LinkFacebookDataRequest), typeof(UserData.LinkFacebookDataRequest), "", "" },
        { typeof(ProfileFunctions.FacebookDataRequestResult), typeof(UserData.FacebookDataRequestResult), "", "" },
        { typeof(ProfileFunctions.UpdateProfileRequest), typeof(UserData.UpdateProfileRequest), "", "" },
        { typeof(ProfileFunctions.UpdateNameRequest), typeof(SetDisplayNameDialogBox.UpdateNameRequest), "", "" },
        { typeof(ProfileFunctions.UpdateLanguageRequest), typeof(UserData.UpdateLanguageRequest), "", "" },
        { typeof(ProfileFunctions.SetSocialAccountLinkRequest), typeof(UserData.SetSocialAccountLinkRequest), "", "" },
        { typeof(TeamFunctions.JoinTeamRequest), typeof(TeamsData.JoinTeamRequest), "", "" },
        { typeof(TeamFunctions.UpdateTeamSettingsRequest), typeof(TeamsData.UpdateTeamSettingsRequest), "", "" },
        { typeof(TeamFunctions.TeamMemberActionRequest), typeof(TeamsData.TeamMemberActionRequest), "", "" },
        { typeof(TeamFunctions.RejectTeamInviteRequest), typeof(TeamsData.RejectTeamInviteRequest), "", "" },
        { typeof(TeamFunctions.CheckTeamCupRequest), typeof(SeasonsData.CheckTeamCupRequest), "", "" },
        { typeof(TeamFunctions.JoinTeamResponse), typeof(TeamsData.JoinTeamResponse), "", "" },
        { typeof(TeamFunctions.TeamAdminActionResponse), typeof(TeamsData.TeamAdminActionResponse), "", "" },
        { typeof(TeamAdminFunctions.TeamMemberKickRequest), typeof(TeamsData.TeamMemberKickRequest), "", "" },
        { typeof(TeamAdminFunctions.UpdateTeamCosmeticsRequest), typeof(TeamsData.UpdateTeamCosmeticsRequest), "", "" },
        { typeof(NewsFunctions.ClaimNewsRewardRequest), typeof(SharedData.NewsData.ClaimNewsRewardRequest), "", "" },
        { typeof(NewsFunctions.ClaimNewsRewardResponse), typeof(SharedData.NewsData.ClaimNewsRewardResponse), "", "" },
        { typeof(DiceGameFunctions.OvertakeRequest), typeof(DiceGameManager.OvertakeRequest), "", "" },
        { typeof(Pitwall.LocalBackend.World.OvertakeData), typeof(DiceGameManager.OvertakeData), "", "" },
        { typeof(RaceFunctions.GenericRaceRequest), typeof(SeasonsData.GenericRaceRequest), "", "" },
        { typeof(SimulatorFunctions.GetPlayerSimulatorGroupResponse), typeof(SimulatorData.GetPlayerSimulatorGroupResponse), "", "" },
        { typeof(SimulatorFunctions.ClaimimulatorRewardRequest), typeof(SimulatorData.ClaimimulatorRewardRequest), "", "" },
        { typeof(SimulatorFunctions.ClaimSimulatorRewardsResponse), typeof(SimulatorData.ClaimSimulatorRewardsResponse), "", "" },
        { typeof(SimulatorFunctions.SimulatorDiceRequest), typeof(SimulatorHUDScreen.SimulatorDiceRequest), "", "" },
        { typeof(SimulatorFunctions.SimulatorDiceResponse), typeof(SimulatorHUDScreen.SimulatorDiceResponse), "", "OvertakeUserId" }, // the lap roll's spelling, unused here
        { typeof(SimulatorFunctions.OvertakeRequest), typeof(SimulatorHUDScreen.OvertakeRequest), "", "" },
        { typeof(StoreFunctions.PurchaseStoreItemRequest), typeof(StoreManager.PurchaseStoreItemRequest), "", "" },
        { typeof(StoreFunctions.PurchaseStoreItemResponse), typeof(StoreManager.PurchaseStoreItemResponse), "", "" },
        { typeof(StoreFunctions.ClaimFreeHCRewardResponse), typeof(StoreScreen.ClaimFreeHCRewardResponse), "", "" },
        { typeof(StoreFunctions.AdExtraEnergyResponse), typeof(StoreScreen.AdExtraEnergyResponse), "", "" },
        { typeof(StoreFunctions.ApplyDailyRewardResponse), typeof(DailyRewardsDialogBox.ApplyDailyRewardResponse), "", "" },
        { typeof(DailyJackpotFunctions.ActionRequest), typeof(DailyJackpotScreen.ActionRequest), "", "" },
        { typeof(DailyJackpotFunctions.ActionResponse), typeof(DailyJackpotScreen.ActionResponse), "", "" },
        { typeof(DailyJackpotFunctions.StartDailyJackpotResponse), typeof(DailyJackpotScreen.StartDailyJackpotResponse), "", "" },
        { typeof(DailyJackpotGame), typeof(UserData.DailyJackpotGameData), "", "" },
        { typeof(CardMiniGameFunctions.CardMiniGameRequest), typeof(CardGameScreen.CardMiniGameRequest), "", "" },
        { typeof(CardMiniGameFunctions.StartGameResponse), typeof(CardGameScreen.StartGameResponse), "", "" },
        { typeof(CardMiniGameFunctions.UpdateGameStateRequest), typeof(CardGameScreen.UpdateGameStateRequest), "", "" },
        { typeof(CardMiniGameFunctions.VerifyGameResultRequest), typeof(CardGameScreen.VerifyGameResultRequest), "", "" },
        { typeof(CardMiniGameFunctions.VerifyGameResponse), typeof(CardGameScreen.VerifyGameResponse), "", "" },
        { typeof(CardMiniGameState), typeof(UserData.PitstopGameData), "", "" },
        { typeof(RaceFunctions.ClaimRaceRewardsRequest), typeof(SeasonScreen.ClaimRaceRewardsRequest), "", "" },
        { typeof(RaceFunctions.ClaimRaceRewardsResponse), typeof(SeasonScreen.ClaimRaceRewardsResponse), "ClaimedLiveRaceEnergy,PurchasedLiveRaceBundles", "" }, // the hub keeps only the claimed races
        { typeof(RaceFunctions.ClaimRaceRewardsRequest), typeof(CollectRaceEventDialogBox.ClaimRaceRewardsRequest), "", "" },
        { typeof(RaceFunctions.ClaimRaceRewardsResponse), typeof(CollectRaceEventDialogBox.ClaimRaceRewardsResponse), "", "" },
        { typeof(RaceFunctions.PurchasedLiveRaceBundleRequest), typeof(BundleDialogBox.PurchasedLiveRaceBundleRequest), "", "" },
        { typeof(RaceFunctions.PurchasedLiveRaceBundleRequest), typeof(LiveRaceStartedDialogBox.PurchasedLiveRaceBundleRequest), "", "" },
        { typeof(RaceFunctions.ClaimRaceRewardsResponse), typeof(BundleDialogBox.ClaimRaceRewardsResponse), "", "" },
        { typeof(SeasonFunctions.ClaimSeasonRewardsRequest), typeof(CollectSeasonRewardsDialogBox.ClaimSeasonRewardsRequest), "", "" },
        { typeof(SeasonFunctions.ClaimSeasonRewardsResponse), typeof(CollectSeasonRewardsDialogBox.ClaimSeasonRewardsResponse), "", "" },
        { typeof(SeasonFunctions.ClaimLastSeasonRewardsRequest), typeof(CollectMissingSeasonRewardsDialogBox.ClaimLastSeasonRewardsRequest), "", "" },
        { typeof(SeasonFunctions.ClaimLastSeasonRewardsResponse), typeof(CollectMissingSeasonRewardsDialogBox.ClaimLastSeasonRewardsResponse), "", "" },
        { typeof(TutorialFunctions.UpdateTutorialStateRequest), typeof(TutorialManager.UpdateTutorialStateRequest), "", "" },
        { typeof(TutorialFunctions.ClaimTutorialRaceRewardsRequest), typeof(TutorialRaceWidget.ClaimTutorialRaceRewardsRequest), "", "" },
        { typeof(TutorialFunctions.ClaimTutorialRaceRewardsResponse), typeof(TutorialRaceWidget.ClaimTutorialRaceRewardsResponse), "", "" },
        { typeof(ChatFunctions.SendMessageRequest), typeof(ChatScreen.SendMessageRequest), "", "" },
        { typeof(ChatFunctions.ClaimNotificationRewardRequest), typeof(UIChatNotificationVIP.ClaimNotificationRewardRequest), "", "" },
        // Push messages.
        { typeof(NotificationFunctions.SendNotificationRequest), typeof(SendNotificationRequest), "", "" },
        { typeof(PushMessages.Document), typeof(PushMessagesData), "", "" },
        { typeof(PushMessages.Entry), typeof(PushMessagesData.Entry), "", "" },
        { typeof(CupFunctions.CupRequest), typeof(UICupCompetitionEntry.ClaimCupRewardsRequest), "", "" },
        { typeof(CupFunctions.CupRewardsResponse), typeof(UICupCompetitionEntry.ClaimCupRewardsResponse), "", "" },
        { typeof(CupFunctions.CupRequest), typeof(CupResultInfoDialogBox.ObserveCupFinishedRequest), "", "" },
        { typeof(CupFunctions.CupRewardsResponse), typeof(CupResultInfoDialogBox.ObserveCupFinishedResponse), "", "" },
        { typeof(WorldCupFunctions.ObserveWorldCupStartedRequest), typeof(WorldCupStartedDialogBox.ObserveWorldCupStartedRequest), "", "" },
        { typeof(SeasonPassFunctions.ClaimRewardRequest), typeof(SeasonPassPlayerLevel.ClaimRewardRequest), "", "" },
        { typeof(SeasonPassFunctions.ClaimRewardResponse), typeof(SeasonPassPlayerLevel.ClaimRewardResponse), "", "" },

        // Gifts.
        { typeof(GiftDoc), typeof(GiftManager.GiftData), "", "" },
        { typeof(GiftOption), typeof(GiftManager.GiftOption), "", "" },
        { typeof(GiftFunctions.SendGiftRequest), typeof(GiftManager.SendGiftRequest), "", "" },
        { typeof(GiftFunctions.ClaimGiftRequest), typeof(GiftManager.ClaimGiftRequest), "", "" },
        { typeof(GiftFunctions.ClaimGiftResponse), typeof(UIClaimGiftEntry.ClaimGiftResponse), "", "" },
        { typeof(GiftFunctions.SendReferralRewardRequest), typeof(GiftManager.SendReferralRewardRequest), "", "" },
    };

    /// <summary>
    /// Copies the backend's own options, so names and converters match what it uses, and changes
    /// one setting on the copy while BackendJson.Options stays as it was. By default
    /// System.Text.Json skips a property the target type lacks; with Disallow it throws a
    /// JsonException, which is how a renamed or dropped member comes to light. Both directions read
    /// with these options, the client's records included.
    /// </summary>
    private static readonly JsonSerializerOptions s_Strict = new(BackendJson.Options) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };


    /// <summary>
    /// Here the backend is the writer, so backendOnly names what must be taken out before the
    /// client reads. For TeamDocument that is MinPlayerLevelIdxArray: left in, it would be unknown
    /// to TeamsData.TeamData and the strict read would throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(PAIRS))]
    public void What_the_backend_writes_the_client_reads(Type backend, Type client, string backendOnly, string clientOnly)
    {
        // Both theories draw on the same four-column rows, so each must accept all four values. A
        // member that only the client holds is absent from the backend's JSON, so there is nothing
        // to remove for it here; the discard marks the parameter as deliberately unused.
        _ = clientOnly;
        RoundTrip(backend, client, backendOnly);
    }

    /// <summary>
    /// The same rows with the roles swapped. This direction is needed because a strict read only
    /// refuses what the writer has in excess: a member added to the client alone is found when the
    /// client writes. OvertakeUserId of SimulatorHUDScreen.SimulatorDiceResponse is such a member,
    /// and passes only because its row lists it as clientOnly.
    /// </summary>
    [Theory]
    [MemberData(nameof(PAIRS))]
    public void What_the_client_writes_the_backend_reads(Type backend, Type client, string backendOnly, string clientOnly)
    {
        // The backend-only names must not be handed on here. The client's JSON does not contain
        // them, so removing them would find nothing and fail the check in RoundTrip; CupType and
        // Rounds in the row for SeasonsData.SeasonData are an example.
        _ = backendOnly;
        RoundTrip(client, backend, clientOnly);
    }

    /// <summary>Fills a writer's record, reads its JSON as the reader's record with unknown members refused, and compares.</summary>
    private static void RoundTrip(Type writer, Type reader, string writerOnly)
    {
        // Fill is given both types, not just the writer's, and returns an instance of the writer's
        // type, which the next step serializes as such. The filler is created anew for each call,
        // so a row does not share an instance with another row or with the opposite direction.
        object filled = new RecordFiller().Fill(writer, reader);
        // A node tree is used instead of text because members are removed from it by name below.
        // AsObject throws when the record serializes as an array or a plain value, so both types
        // of a pair must be JSON objects. The writer's type is passed explicitly, since the
        // variable is declared only as object.
        JsonObject written = JsonSerializer.SerializeToNode(filled, writer, RecordFiller.WRITER)!.AsObject();
        // RemoveEmptyEntries lets a row without one-side members skip the loop; otherwise the
        // split would give one empty name and the removal would fail. Names are not trimmed, so
        // the list must be written without spaces: "CupType,Rounds" gives CupType and Rounds, but
        // a space after the comma would become part of the second name.
        foreach (string name in writerOnly.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Remove both takes the member out and reports whether it was there. A listed name
            // must therefore be present in the JSON, spelled as on the wire, which keeps outdated
            // entries from lingering in PAIRS.
            Assert.True(written.Remove(name), writer.Name + " no longer writes " + name + ": take it off the one-side list");
            // A listed member must also be missing from the reader. Once both sides hold it,
            // leaving it on the list would take it out of the JSON and so out of the comparison,
            // and a mismatch in it would go unseen.
            Assert.DoesNotContain(RecordFiller.WireMembers(reader), m => m.Name == name);
        }
        object? read;
        try
        {
            // Reading goes through text, as it would between two programs, so the reader sees only
            // what JSON carries. A JsonException arises from an unknown member, at nested levels
            // too, and also from a value of the wrong kind, such as a string where the reader
            // expects a number.
            read = JsonSerializer.Deserialize(written.ToJsonString(), reader, s_Strict);
        }
        catch (JsonException e)
        {
            // Catching the exception adds both type names to the message, since the serializer's
            // own text need not name the writer. The return after it is required: the compiler
            // does not treat Assert.Fail as the end of the method, and read would count as
            // unassigned below.
            Assert.Fail(reader.FullName + " cannot read what " + writer.FullName + " writes: " + e.Message);
            return;
        }
        // A read that succeeds does not yet prove that the values arrived intact. Writing the
        // result again with the writer's options brings both sides into the same form, so a value
        // that was lost or altered on the way into the reader's type can be found by comparing
        // trees.
        JsonNode back = JsonSerializer.SerializeToNode(read, reader, RecordFiller.WRITER)!;
        // The written tree comes first, as the side whose content has to survive; back is what the
        // reader kept of it. The search starts at the root with an empty path, and null means that
        // no difference was found.
        string? difference = JsonSubset.FirstDifference(written, back, "");
        // The text returned by FirstDifference ends the failure message, so a failing row points
        // to the place in the JSON as well as to the two types.
        Assert.True(difference == null, reader.FullName + " reads " + writer.FullName + " wrongly at " + difference);
    }
}
