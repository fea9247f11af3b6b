/*
 * Drives the tutorial's backend calls as a new player and checks what they store: scripted dice
 * rolls, licence claims, saved progress, the reset and the skip. Eight rolls complete a licence
 * race, the claim pays for it and moves on to the next, and a reset starts the races over without
 * making them pay again. NewPlayerAsync gives each test the same starting record, and
 * RollRaceAsync brings a race to the step it needs. Refusals are checked by their status, and
 * several tests also compare the whole game data to show that nothing was written.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class TutorialTests
{
    /// <summary>
    /// The request for one scripted roll at multiplier 1, outside any season or live race. It is
    /// never changed, so the tests can share it.
    /// </summary>
    private static readonly object s_Roll = new { SeasonID = "", TeamID = "", Race = 0, Lap = 0, Multiplier = 1, Defends = 0, LiveRace = false };

    /// <summary>
    /// Sets known amounts over whatever the roller helper made: 200 energy, no tokens, a fresh
    /// tutorial of version 1 and licence -1, the value before the first licence, which is 0.
    /// </summary>
    private static async Task<DiceGameTests.Roller> NewPlayerAsync(TestBackend backend)
    {
        var p = await DiceGameTests.RollerAsync(backend);
        await p.SetAsync(Players.GAME_DATA, ("Energy", 200), ("Tokens", 0), ("TutorialData", TutorialProgress.Fresh(1)));
        await p.SetAsync(Players.PROFILE_DATA, ("License", -1));
        return p;
    }

    /// <summary>
    /// Tests call this again after each request, because an object fetched earlier keeps the old
    /// values.
    /// </summary>
    private static JsonObject Tutorial(DiceGameTests.Roller p) => p.GameData["TutorialData"]!.AsObject();

    private static int License(DiceGameTests.Roller p) =>
        JsonNode.Parse(p.Backend.Read(Players.Document(p.Uid, Players.PROFILE_DATA))!)!["License"]!.GetValue<int>();

    /// <summary>
    /// Sends the rolls one after another, as each moves the race on by one step: three rolls leave
    /// it at step 3, eight complete the first race.
    /// </summary>
    private static async Task RollRaceAsync(DiceGameTests.Roller p, int rolls)
    {
        for (int i = 0; i < rolls; i++)
            await p.CallAsync("dicegame-rolldicetutorial", s_Roll);
    }

    [Fact]
    public async Task A_licence_race_pays_once_after_its_scripted_rolls_and_moves_the_player_to_the_next()
    {
        // A development backend is needed because the test resets a tutorial of the current
        // version, which is refused elsewhere.
        await using var backend = await TestBackend.StartAsync(development: true);
        var p = await NewPlayerAsync(backend);

        // Rolls remain: nothing to claim yet.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("tutorial-claimlicenseracerewards", new { LicenseType = 0 }));
        await RollRaceAsync(p, 8);
        // Taken after the rolls, so that the differences below are the claim's pay alone and not
        // what the rolls cost or gave.
        int tokens = p.GameData["Tokens"]!.GetValue<int>();
        int energy = p.GameData["Energy"]!.GetValue<int>();

        var reply = await p.CallAsync("tutorial-claimlicenseracerewards", new { LicenseType = 0 });
        Assert.Equal(0, reply["LicenseType"]!.GetValue<int>());
        // The seeded B licence pays 10 hard currency and 20 energy; the reply carries the new totals.
        Assert.Equal(tokens + 10, reply["RewardsResponse"]!["HC"]!.GetValue<int>());
        Assert.Equal(energy + 20, p.GameData["Energy"]!.GetValue<int>());
        Assert.Equal(0, License(p));
        // The licence shows in the player's entry of his team as well.
        var team = JsonNode.Parse(backend.Read(TeamWorld.TeamPath(p.Team, TeamWorld.TEAM_DATA))!)!;
        Assert.Equal(0, team["Members"]!.AsArray().Single(m => m!["UserID"]!.GetValue<string>() == p.Uid)!["License"]!.GetValue<int>());
        JsonObject tutorial = Tutorial(p);
        // The claim moves on to race 1 and clears both the step and the speed, so the next race
        // starts with no rolls counted.
        Assert.Equal((1, 0, 0), (tutorial["CurrentTutorialRace"]!.GetValue<int>(), tutorial["CurrentTutorialRaceStep"]!.GetValue<int>(), tutorial["CurrentTutorialRaceSpeed"]!.GetValue<int>()));

        // Not twice, and not the next race before its rolls.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("tutorial-claimlicenseracerewards", new { LicenseType = 0 }));
        // The two refusals differ: licence 0 is no longer the current race and is an invalid
        // argument, while licence 1 is current but has no rolls yet, which is a denied permission.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("tutorial-claimlicenseracerewards", new { LicenseType = 1 }));

        // A reset starts the races over but does not pay a licence again.
        await p.CallAsync("tutorial-ResetTutorial", new { });
        // The reset takes the licence back to -1, so the refusal after the new rolls cannot rest
        // on the licence the profile shows.
        Assert.Equal(-1, License(p));
        await RollRaceAsync(p, 8);
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("tutorial-claimlicenseracerewards", new { LicenseType = 0 }));
        // The balance still shows a single payment of 10 after two completed races.
        Assert.Equal(tokens + 10, p.GameData["Tokens"]!.GetValue<int>());
    }

    /// <summary>
    /// Covers both sides of the range. -1 is also the value of a player without a licence, and 3 is
    /// the licence the skip gives, yet neither can be claimed.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public async Task A_claim_for_a_licence_the_tutorial_does_not_have_is_refused_and_writes_nothing(int licence)
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        // With the rolls done, the refusal can only be about the licence asked for.
        await RollRaceAsync(p, 8);
        string before = p.GameData.ToJsonString();
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("tutorial-claimlicenseracerewards", new { LicenseType = licence }));
        Assert.Equal(before, p.GameData.ToJsonString());
    }

    [Fact]
    public async Task Saving_progress_completes_the_main_tutorial_only_from_its_own_branch_and_keeps_the_races_the_backends()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        // Three rolls give the race a step of its own, which the save below tries to overwrite
        // with race 2, step 0.
        await RollRaceAsync(p, 3);

        // The world-cup branch raises the client's flag too; it does not finish the main tutorial. An unknown branch is dropped.
        await p.CallAsync("tutorial-updatetutorialstate", new
        {
            TutorialData = new { Version = 1, CheckpointID = 1101, CompletedBranchIDs = new[] { 1, 7 }, CurrentTutorialRace = 2, CurrentTutorialRaceStep = 0 },
            CompletedMainTutorialBranch = true,
        });
        JsonObject tutorial = Tutorial(p);
        Assert.Equal(1101, tutorial["CheckpointID"]!.GetValue<int>());
        // Of the branches 1 and 7 sent, only 1 is known and kept.
        Assert.Equal([1], TutorialProgress.Ints(tutorial["CompletedBranchIDs"]));
        // The flag was sent as true, but branch 0, the main one, was not among the completed
        // branches, so no completion time is set.
        Assert.Equal(0L, tutorial["TutorialCompletedTimestamp"]!.GetValue<long>());
        // The race and its rolls are moved by the rolls and the claims, not by a save.
        Assert.Equal((0, 3), (tutorial["CurrentTutorialRace"]!.GetValue<int>(), tutorial["CurrentTutorialRaceStep"]!.GetValue<int>()));

        // Now branch 0 comes with the flag, and the main tutorial is completed.
        await p.CallAsync("tutorial-updatetutorialstate", new { TutorialData = new { CheckpointID = -2128569732, CompletedBranchIDs = new[] { 1, 0 } }, CompletedMainTutorialBranch = true });
        tutorial = Tutorial(p);
        Assert.Contains(0, TutorialProgress.Ints(tutorial["CompletedBranchIDs"]));
        Assert.InRange(tutorial["TutorialCompletedTimestamp"]!.GetValue<long>(), 1, long.MaxValue);

        // A later save cannot take a completed branch back.
        await p.CallAsync("tutorial-updatetutorialstate", new { TutorialData = new { CheckpointID = 5, CompletedBranchIDs = Array.Empty<int>() }, CompletedMainTutorialBranch = false });
        tutorial = Tutorial(p);
        // The empty list sent last removes nothing, and the branches keep the order in which they
        // were added.
        Assert.Equal([1, 0], TutorialProgress.Ints(tutorial["CompletedBranchIDs"]));
        // The checkpoint 5 from the last save is not taken either; the one stored at completion
        // stays.
        Assert.Equal(-2128569732, tutorial["CheckpointID"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_save_without_its_record_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        string before = p.GameData.ToJsonString();
        // The flag alone, without TutorialData, is an invalid argument and must leave the game
        // data as it was.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("tutorial-updatetutorialstate", new { CompletedMainTutorialBranch = true }));
        Assert.Equal(before, p.GameData.ToJsonString());
    }

    [Fact]
    public async Task The_reset_leaves_the_balance_version_and_the_skip_finishes_once_granting_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        // Version -4 is older than the balance's, so the reset is allowed although this is not a
        // development backend.
        await p.SetAsync(Players.GAME_DATA, ("TutorialData", TutorialProgress.Fresh(-4)));
        // Two rolls give the reset some progress to clear.
        await RollRaceAsync(p, 2);

        await p.CallAsync("tutorial-ResetTutorial", new { });
        JsonObject tutorial = Tutorial(p);
        // The expected version is read from the title's balance document, so the test follows the
        // balance if its version is raised.
        int version = JsonNode.Parse(backend.Read(WorldBalance.TitlePath("TutorialBalance"))!)!["TutorialVersion"]!.GetValue<int>();
        Assert.Equal(version, tutorial["Version"]!.GetValue<int>());
        Assert.Equal((-1, 0, 0), (tutorial["CheckpointID"]!.GetValue<int>(), tutorial["CurrentTutorialRace"]!.GetValue<int>(), tutorial["CurrentTutorialRaceStep"]!.GetValue<int>()));

        // Kept as JSON text, to be compared after both skips.
        string tokens = p.GameData["Tokens"]!.ToJsonString(), energy = p.GameData["Energy"]!.ToJsonString();
        await p.CallAsync("Debug-SkipTutorial", new { });
        tutorial = Tutorial(p);
        long finished = tutorial["TutorialCompletedTimestamp"]!.GetValue<long>();
        Assert.Contains(0, TutorialProgress.Ints(tutorial["CompletedBranchIDs"]));
        Assert.True(finished > 0);
        // The skip sets licence 3, beyond those a claim can give.
        Assert.Equal(3, License(p));

        string after = p.GameData.ToJsonString();
        await p.CallAsync("Debug-SkipTutorial", new { });
        // A second skip leaves the record identical, including the completion time, which a
        // repeated completion would have moved.
        Assert.Equal(after, p.GameData.ToJsonString());
        Assert.Equal((tokens, energy), (p.GameData["Tokens"]!.ToJsonString(), p.GameData["Energy"]!.ToJsonString()));
    }

    [Fact]
    public async Task A_reset_replays_the_scripted_rolls_without_paying_them_again()
    {
        await using var backend = await TestBackend.StartAsync(development: true);
        var p = await NewPlayerAsync(backend);
        await RollRaceAsync(p, 8);
        // What the first, paid play left. A record without XP counts as zero, here and in the last
        // check.
        JsonObject paid = p.GameData;
        (int energy, int xp) = (paid["Energy"]!.GetValue<int>(), paid["XP"]?.GetValue<int>() ?? 0);

        // Three replays, so that a small payment per replay would add up and show.
        for (int cycle = 0; cycle < 3; cycle++)
        {
            await p.CallAsync("tutorial-ResetTutorial", new { });
            for (int roll = 0; roll < 8; roll++)
            {
                // Multiplier 10 instead of the 1 used for the paid rolls, so a replay that took or
                // paid anything by the multiplier would stand out.
                JsonNode reply = await p.CallAsync("dicegame-rolldicetutorial", new { SeasonID = "", TeamID = "", Race = 0, Lap = 0, Multiplier = 10, Defends = 0, LiveRace = false });
                // Only some of the scripted rolls bring an overtake. Its result is sent in as
                // well, because that call could pay on its own.
                if (reply["OvertakeData"] is JsonObject overtake)
                {
                    // The overtake plays, but is worth nothing on a replay.
                    Assert.Equal((0, 0), (overtake["XPSuccess"]!.GetValue<int>(), overtake["XPFail"]!.GetValue<int>()));
                    await p.CallAsync("dicegame-doovertakeresult", new { OvertakeData = overtake, Index = 1, SeasonID = "", Race = 0, Lap = 0 });
                }
            }
        }

        // The script still moves the race, so the replay can be played to its end.
        Assert.Equal(8, Tutorial(p)["CurrentTutorialRaceStep"]!.GetValue<int>());
        // Energy is neither spent nor gained over the 24 replayed rolls, and XP is unchanged.
        Assert.Equal((energy, xp), (p.GameData["Energy"]!.GetValue<int>(), p.GameData["XP"]?.GetValue<int>() ?? 0));
    }

    [Fact]
    public async Task Outside_a_developers_backend_only_a_tutorial_of_an_older_version_is_reset()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        await RollRaceAsync(p, 3);
        string before = p.GameData.ToJsonString();
        // Catches the exception itself instead of using RefusedAsync, because the message is
        // checked along with the status.
        BackendException refused = await Assert.ThrowsAsync<BackendException>(() => p.CallAsync("tutorial-ResetTutorial", new { }));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, refused.Status);
        Assert.Contains("developer", refused.Message);
        Assert.Equal(before, p.GameData.ToJsonString());

        // The game's own reset, of a tutorial saved by an older version, still goes through.
        await p.SetAsync(Players.GAME_DATA, ("TutorialData", TutorialProgress.Fresh(0)));
        await p.CallAsync("tutorial-ResetTutorial", new { });
        // The reset brings the tutorial from version 0 to the current version 1. That closes the
        // way for another: the same call is refused straight after.
        Assert.Equal(1, Tutorial(p)["Version"]!.GetValue<int>());
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("tutorial-ResetTutorial", new { }));
    }
}
