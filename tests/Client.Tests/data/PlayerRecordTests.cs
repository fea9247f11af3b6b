/*
 * Checks the player document records without a backend. JSON text goes through Read, which uses
 * the SDK's serializer options, and the tests then assert wire names, enum numbers and the
 * defaults of absent fields. Other tests build records in code to exercise team, tutorial and
 * bundle look-ups, the statistics text, and the way RewardData merges rewards into a list.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

/// <summary>The player document records read from contract-shaped documents, their look-ups and the reward merging.</summary>
public sealed class PlayerRecordTests
{
    /// <summary>
    /// Uses the same options that PlayerDataTestBase uses to serialise requests. The null-forgiving
    /// mark holds because the callers pass JSON objects, never the literal null.
    /// </summary>
    private static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, BackendJson.Options)!;

    [Fact]
    public void Documents_keep_their_wire_names_and_fields_a_document_lacks_keep_their_defaults()
    {
        // Besides ordinary fields, this document carries an explicit null, a map with a numeric
        // text key and a field the record does not have, which must be skipped without an error.
        var subscribed = Read<UserData.PlayerAlwaysSubscribedData>("""
            {"DocID":"SubscribedData","GiftsLastChangeTimestamp":9,"Gifts":[{"Claimed":false,"ExpiraryTimestamp":1700000000000,"SenderName":"Bo","Rewards":[{"Type":1,"Amount":5}]}],
             "WarningFromTeamData":null,"RemovedFromTeamData":{"Timestamp":4,"ReasonIndex":1},"AcceptedToTeamData":{"Timestamp":3,"TeamId":"T1"},
             "SeasonPassRewardLevelLock":{"3":7},"SessionID":12,"Defends":2,"Unknown":true}
            """);
        // A millisecond timestamp of this size does not fit in an int, whose maximum is
        // 2,147,483,647, so the field has to be 64 bits wide.
        Assert.Equal(1_700_000_000_000, subscribed.Gifts[0].ExpiraryTimestamp);
        Assert.Equal(RewardType.HC, subscribed.Gifts[0].Rewards[0].Type);
        Assert.Null(subscribed.WarningFromTeamData);
        Assert.Equal(1, subscribed.RemovedFromTeamData!.ReasonIndex);
        Assert.Equal("T1", subscribed.AcceptedToTeamData!.TeamId);
        Assert.Equal(7, subscribed.SeasonPassRewardLevelLock["3"]);

        // TutorialData is present but holds only Version, so its CheckpointID must keep the
        // initial -1. Defaults therefore have to survive inside nested objects as well as at the
        // top level.
        var game = Read<UserData.PlayerGameData>("""{"DocID":"GameData","XPLevel":4,"NextDiceResult":5,"TutorialData":{"Version":2}}""");
        Assert.Equal(4, game.XPLevel);
        // Enums travel as numbers: 5 on the wire is read as Match3_Overtake, so renumbering
        // ResultType would change the meaning of stored documents.
        Assert.Equal(DiceBalance.ResultType.Match3_Overtake, game.NextDiceResult);
        Assert.Equal(-1, game.TutorialData.CheckpointID);
        Assert.False(game.TutorialData.HasStartedTutorial);
        Assert.Empty(game.ClaimedRaces);
        Assert.Equal("", game.TeamID);
        Assert.NotNull(game.TeamTransfers.Teams);

        var profile = Read<UserData.PlayerProfileData>("""{"ID":"u1","License":2,"FirstLinkedProvider":1,"Presence":{"State":1,"LastChanged":5}}""");
        Assert.Equal(UserData.LicenseType.SuperLicense, profile.License);
        Assert.Equal(AuthProvider.Facebook, profile.FirstLinkedProvider);
        Assert.Equal(5, profile.Presence!.LastChanged);

        // DocID is filled in by construction alone, so a record knows its document name before
        // anything has been read.
        Assert.Equal("PlayerStats", new UserData.PlayerStatsData().DocID);
        Assert.Equal("PlayerCosmeticUnlocks", new UserData.PlayerCosmeticUnlocksData().DocID);
        Assert.Equal("PlayerStoreData", new UserData.PlayerStoreData().DocID);
        Assert.Null(new UserData.MinigamesData().DailyJackpotMinigame);
    }

    [Theory]
    [InlineData(false, "N", false, "C")]
    [InlineData(true, "N", false, "N")]
    [InlineData(true, "", false, "")]
    public void The_team_id_for_a_mode_and_national_access(bool national, string nationalId, bool hasNational, string expected)
    {
        // The second row asks for the national team while HasTeamNational is false and still gets
        // "N": GetTeamID ignores the flag. Access needs both the flag and a non-empty id, so
        // setting the flag opens it for "N" but not for "".
        var game = new UserData.PlayerGameData { TeamID = "C", TeamIDNational = nationalId, HasTeamNational = hasNational };
        Assert.Equal(expected, game.GetTeamID(national));
        Assert.False(game.HasNationalTeamAccess());
        game.HasTeamNational = true;
        Assert.Equal(nationalId.Length > 0, game.HasNationalTeamAccess());
    }

    [Theory]
    [InlineData(SeasonsData.RaceEvent.ChampionshipRace, "C")]
    [InlineData(SeasonsData.RaceEvent.CupRace, "C")]
    [InlineData(SeasonsData.RaceEvent.WorldCupRace, "")]
    public void A_world_cup_race_names_the_national_team_even_when_there_is_none(SeasonsData.RaceEvent kind, string expected)
    {
        var game = new UserData.PlayerGameData { TeamID = "C", TeamIDNational = "" };
        Assert.Equal(expected, game.GetTeamID(new SeasonsData.RaceData { RaceEvent = kind }));
    }

    [Fact]
    public void Checkpoint_zero_counts_as_a_started_tutorial()
    {
        // The unset value is -1, so the line between not started and started lies below 0; a test
        // for values above 0 would miss the first checkpoint.
        Assert.True(new UserData.TutorialUserData { CheckpointID = 0 }.HasStartedTutorial);
    }

    /// <summary>
    /// Each row after the first changes one part of the purchase (B1, season 5, simulator 2), which
    /// shows that all three must match.
    /// </summary>
    [Theory]
    [InlineData("B1", 5, 2, true)]
    [InlineData("B1", 4, 2, false)]
    [InlineData("B1", 5, 3, false)]
    [InlineData("B2", 5, 2, false)]
    public void A_simulator_bundle_counts_as_bought_for_this_season_and_the_running_event(string bundle, int season, int eventId, bool bought)
    {
        var store = new UserData.PlayerStoreData { SimulatorBundleHistory = [new UserData.PurchasedSimulatorBundle { Bundle = "B1", Season = 5, Simulator = 2 }] };
        Assert.Equal(bought, store.BundleAlreadyPurchased(bundle, season, eventId));
        // With no running event the answer is false, even though bundle and season match the
        // purchase.
        Assert.False(store.BundleAlreadyPurchased("B1", 5, null));
        Assert.False(new UserData.PlayerStoreData().BundleAlreadyPurchased("B1", 5, 2));
    }

    [Fact]
    public void Rewards_merge_by_kind_once_and_never_share_the_callers_objects()
    {
        var balanceReward = new RewardData(RewardType.XP, 10);
        // Two HC entries are there on purpose: the added 5 goes into the first match only, giving
        // 1 + 5 = 6, and the second stays 2.
        var list = new List<RewardData> { new(RewardType.HC, 1), new(RewardType.HC, 2) };
        RewardData.AddReward(ref list, new RewardData(RewardType.HC, 5));
        Assert.Equal(new[] { 6, 2 }, list.Select(r => r.Amount));

        // The list has no XP entry yet, so the first reward is appended as a copy and the second
        // merges into that copy: 10 + 4 = 14. Appending the caller's own object would let the
        // merge change balanceReward, which must stay 10.
        RewardData.AddRewards(ref list, new[] { balanceReward, new RewardData(RewardType.XP, 4) });
        Assert.Equal(3, list.Count);
        Assert.Equal(14, list[2].Amount);
        Assert.Equal(10, balanceReward.Amount);
        Assert.NotSame(balanceReward, list[2]);
    }

    [Fact]
    public void The_statistics_text_lists_global_season_and_team_lines()
    {
        var stats = new UserData.PlayerStatsData { GlobalStats = { Matches = 3, Points = 40, Wins = 1 } };
        stats.SeasonStats["S1"] = new StatsData.PlayerSeasonStats { Matches = 2 };
        stats.TeamHistory["T1"] = new StatsData.PlayerTeamHistoryEntry { Wins = 1 };
        // Blank lines are dropped, so the spacing between sections is not fixed by this test.
        // Splitting on \n alone leaves any \r at the end of a line, where it would fail the
        // comparison.
        string[] lines = stats.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[]
        {
            "Global Stats", "-- Races: 3", "-- Points: 40", "-- Wins: 1", "Season Stats: ", "-- Season S1", "---- Races: 2", "---- Points: 0", "---- Wins: 0",
            "Team History: ", "-- Team T1", "---- Races: 0", "---- Points: 0", "---- Wins: 1",
        }, lines);
    }
}
