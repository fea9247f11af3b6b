/*
 * Checks the tutorial manager's rules without playing through the game: the tests pass in balance
 * and progress objects and read back its answers. The static SplitSpeed and BuildLicenseRaces are
 * tested on small hand-made rivals and races. The other tests create a manager, give it the seeded
 * balance and a progress record through ValidateVersion, and only then ask for the due step or the
 * gates. One of them also swaps the static cloud function service for a recorder, so that the save
 * request can be inspected.
 */
using System.Text.Json;

namespace Pitwall.Client.Tests.Tutorial;

using TutorialRace = TutorialRacesScriptableObject.TutorialRace;

/// <summary>The manager's rules on a balance and a progress record given: the licence races it builds and the gates it answers.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for every test case, so each case gets its own harness,
    /// disposed when the case ends.
    /// </summary>
    private readonly ClientHarness m_Harness = new(boot: false);

    public void Dispose() => m_Harness.Dispose();

    /// <summary>
    /// Gives a rival of three members by default: the driver and two assisters. Only null looks
    /// fall back to the defaults; an empty array is passed on as it is, which is how a test makes
    /// an assister who does not count as a member.
    /// </summary>
    private static TutorialRacesScriptableObject.FakeTeamData Rival(string id, int speed, string assister1 = "A1", int[]? looks1 = null, string assister2 = "A2", int[]? looks2 = null) => new()
    {
        TeamId = id, TeamName = id + " Racing", PlayerName = id + " Driver", Speed = speed, PlayerCosmetics = [1], Cosmetics = [1, 2, 3], LiveryId = 9,
        Assister1Name = assister1, Assister1Cosmetics = looks1 ?? [2], Assister2Name = assister2, Assister2Cosmetics = looks2 ?? [3],
    };

    /// <summary>
    /// Only the number of rolls matters here, so the steps are left blank. Called with no rivals,
    /// it gives an empty FakeTeams array, the case of a race that cannot be built.
    /// </summary>
    private static TutorialRace Race(int initial, int rolls, params TutorialRacesScriptableObject.FakeTeamData[] rivals) => new()
    {
        PlayerInitialSpeed = initial,
        RaceEvents = Enumerable.Range(0, rolls).Select(_ => new TutorialRacesScriptableObject.TutorialRaceStep()).ToArray(),
        FakeTeams = rivals,
    };

    /// <summary>
    /// Each share is half the one before, rounded down, and the last member takes what is left. For
    /// 7 over three members: 7 / 2 = 3, then 3 / 2 = 1, then 7 - 3 - 1 = 3, so the last share can
    /// be larger than the one before it. A single member takes everything.
    /// </summary>
    [Theory]
    [InlineData(100, 3, new[] { 50, 25, 25 })]
    [InlineData(7, 3, new[] { 3, 1, 3 })]
    [InlineData(9, 1, new[] { 9 })]
    [InlineData(5, 2, new[] { 2, 3 })]
    public void A_rivals_speed_is_halved_down_its_members_and_the_last_takes_the_rest(int speed, int members, int[] shares)
    {
        var names = Enumerable.Range(0, members).Select(i => "m" + i).ToList();
        Assert.Equal(shares, TutorialManager.SplitSpeed(speed, names).Select(s => s.Speed));
        // Rounding must not lose any speed: the shares add up to the rival's full speed.
        Assert.Equal(speed, TutorialManager.SplitSpeed(speed, names).Sum(s => s.Speed));
    }

    [Fact]
    public void The_races_are_built_once_per_rival_with_the_players_stored_speed_in_the_current_race_only()
    {
        var own = new TeamsData.TeamData { ID = "OWN", TeamName = "Own" };
        TutorialRace[] races =
        [
            Race(40, 8, Rival("R1", 7)),
            // The same rival again, and a rival whose second assister has no looks (so is no member).
            Race(60, 8, Rival("R1", 30)),
            Race(80, 9, Rival("R3", 100, looks2: [])),
        ];
        var built = new List<SeasonsData.RaceData>();
        var teams = new Dictionary<string, TeamsData.TeamData>();
        // Race 1 is the current one, with a stored speed of 95 that differs from its balance speed
        // of 60, so the two cannot be mistaken for each other. The method fills the list and the
        // dictionary passed in.
        TutorialManager.BuildLicenseRaces(races, own, "OWN", "me", current: 1, currentSpeed: 95, built, teams);

        Assert.Equal(3, built.Count);
        // Three races give three teams: the player's own is registered too, and R1 appears once
        // although two races use it.
        Assert.Equal(["OWN", "R1", "R3"], teams.Keys.Order());
        Assert.Equal([UserData.LicenseType.BLicense, UserData.LicenseType.ALicense, UserData.LicenseType.SuperLicense], built.Select(r => r.License));
        Assert.Equal(3, built.Select(r => r.GlobalID).Distinct().Count());
        SeasonsData.LapData Lap(int i) => built[i].Fixture!.Laps[0]!;
        // The stored speed belongs to the current race; the others start at their balance speed.
        Assert.Equal([40, 95, 80], built.Select((_, i) => Lap(i).TeamA.SpeedValue));
        Assert.Equal(95, Lap(1).TeamA.PlayerSpeedEntries["me"]);
        // The rival's speed split once, when its team is first built: 3, 1 and 3 of 7.
        Assert.Equal([3, 1, 3], Lap(0).TeamB.PlayerSpeedEntries.Values);
        // R1's second race asks for speed 30, but its team already exists, so no entries are added
        // for that lap.
        Assert.Empty(Lap(1).TeamB.PlayerSpeedEntries);
        // The assister without looks is dropped before the split, so R3's 100 is shared by two
        // members as 50 and 50.
        Assert.Equal(2, teams["R3"].Members.Count);
        Assert.Equal([50, 50], Lap(2).TeamB.PlayerSpeedEntries.Values);
        // The team's cosmetics are the rival's three, then a 0, then its livery id 9; the order is
        // part of the check.
        Assert.Equal([1, 2, 3, 0, 9], teams["R1"].TeamCosmetics);
        Assert.Equal("R1 Driver", Lap(0).TeamB.Owner1);
        Assert.Equal("A1", Lap(0).TeamB.Owner2);
    }

    [Fact]
    public void A_race_without_a_rival_is_left_out_rather_than_breaking_the_others()
    {
        var built = new List<SeasonsData.RaceData>();
        // The skipped race must also be logged. The player's own team is null here, which the
        // method has to accept.
        using (Pitwall.Tests.LogAssert.Expect("has no rival team"))
            TutorialManager.BuildLicenseRaces([Race(40, 8), Race(60, 8, Rival("R2", 10))], null, "OWN", "me", 0, 0, built, new());
        // The licence follows the race's place in the balance, not in the built list: the second
        // race keeps the A licence although it is the only one built.
        Assert.Equal([UserData.LicenseType.ALicense], built.Select(r => r.License));
    }

    /// <summary>
    /// Reads the seeded balance from the test output folder, so the step ids and roll counts
    /// expected below depend on that file. The default version equals the one Progress sets;
    /// another value makes a mismatch.
    /// </summary>
    private static TutorialRacesScriptableObject Balance(int version = 3)
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Seed", "TitleData", "Docs", "TutorialBalance.json"));
        TutorialRacesScriptableObject balance = JsonSerializer.Deserialize<TutorialRacesScriptableObject>(json, Pitwall.BackendSdk.BackendJson.Options)!;
        balance.TutorialVersion = version;
        return balance;
    }

    /// <summary>
    /// Numbers after the third are completed branch ids: Progress(5, 3, 0, 0) has branch 0
    /// complete, while Progress(1101, 0, 0) has none.
    /// </summary>
    private static UserData.TutorialUserData Progress(int checkpoint = -1, int race = 0, int rolls = 0, params int[] completed) => new()
    {
        Version = 3, CheckpointID = checkpoint, CurrentTutorialRace = race, CurrentTutorialRaceStep = rolls, CompletedBranchIDs = completed.ToList(),
    };

    [Fact]
    public void A_player_who_finished_the_main_tutorial_gets_every_gate_open_and_no_overlay_whatever_the_version()
    {
        var manager = new TutorialManager();
        // Version 99 against the player's 3 would not match, but the completed branch 0 decides
        // first, so validation passes and no reset is needed.
        manager.ValidateVersion(Balance(version: 99), Progress(5, 3, 0, 0));
        Assert.True(manager.VersionValidated);
        Assert.True(manager.MainTutorialFinished && manager.NoActiveTutorial && manager.CanOpenStore() && manager.CanAutoClaimEnergy);
        Assert.False(manager.HasTutorialRaceToShow || manager.BlockRolls || manager.ShowTutorialEnergyNotification);
        Assert.Null(manager.m_TutorialHolder);
        Assert.Null(manager.CurrentTutorialRaceStep);
    }

    /// <summary>
    /// Keeps each call's name and data and invokes neither callback, so whatever a test sees
    /// afterwards was set by the manager itself and not by a reply.
    /// </summary>
    private sealed class RecordingFunctions : ICloudFunctionsService
    {
        public List<(string Function, object? Data)> Calls { get; } = new();

        public void OnStart()
        {
        }

        public void OnRestart()
        {
        }

        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData) => Calls.Add((function, data));

        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
        {
            value = default;
            return false;
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Completing_either_branch_saves_with_the_main_branch_flag_and_only_the_main_one_finishes_the_tutorial(int branch, bool finished)
    {
        // The service is static and shared, so the real one is kept and put back in the finally
        // block even when an assertion fails.
        ICloudFunctionsService real = CloudFunctions.service;
        var recorder = new RecordingFunctions();
        CloudFunctions.service = recorder;
        try
        {
            var manager = new TutorialManager();
            manager.ValidateVersion(Balance(), Progress(1101, 0, 0));
            manager.SetBranchComplete(branch);
            (string function, object? data) = Assert.Single(recorder.Calls);
            Assert.Contains(TutorialManager.UPDATE_TUTORIAL_STATE, function);
            var request = Assert.IsType<TutorialManager.UpdateTutorialStateRequest>(data);
            // The flag is expected for branch 1 as well, so it does not tell which branch was
            // completed; the list of completed branches does.
            Assert.True(request.CompletedMainTutorialBranch);
            Assert.Contains(branch, request.TutorialData!.CompletedBranchIDs);
            Assert.Equal(finished, manager.MainTutorialFinished);
        }
        finally
        {
            CloudFunctions.service = real;
        }
    }

    [Theory]
    [InlineData(-1, 0, 0, 1101)]
    [InlineData(1101, 0, 3, 1102)]
    [InlineData(1109, 1, 0, 1201)]
    // Past every licence race after the super licence's claim: the show-race checkpoint is skipped at start-up.
    [InlineData(1300928908, 3, 0, -2128569732)]
    public void A_new_session_resumes_after_the_last_saved_checkpoint(int checkpoint, int race, int rolls, int due)
    {
        var manager = new TutorialManager();
        UserData.TutorialUserData progress = Progress(checkpoint, race, rolls);
        manager.ValidateVersion(Balance(), progress);
        Assert.True(manager.VersionValidated);
        Assert.True(manager.Initialised);
        Assert.False(manager.MainTutorialFinished);
        Assert.Equal(due, manager.NextTutorialId);
        // A checkpoint of -1 means none was saved, so there is no step to have passed and the
        // first one, 1101, is due.
        Assert.True(manager.IsPastMainStep(checkpoint) || checkpoint == -1);
    }

    [Fact]
    public void The_gates_follow_the_main_steps_and_rolls_are_held_exactly_when_the_scripted_rolls_are_made()
    {
        var manager = new TutorialManager();
        UserData.TutorialUserData progress = Progress(1101, 0, 7);
        manager.ValidateVersion(Balance(), progress);
        Assert.True(manager.HasTutorialRaceToShow);
        Assert.False(manager.CanOpenStore());
        Assert.False(manager.CanAutoClaimEnergy);
        Assert.False(manager.NoActiveTutorial);
        Assert.False(manager.BlockRolls);
        Assert.NotNull(manager.CurrentTutorialRaceStep);
        Assert.True(manager.CanEnterRace(0));
        Assert.False(manager.CanCollectRaceReward(0));
        // The manager reads this same progress object, so the change shows without validating
        // again. With 7 rolls made one scripted roll is left; at 8 none is, and entering gives way
        // to collecting.
        progress.CurrentTutorialRaceStep = 8;
        Assert.True(manager.BlockRolls);
        Assert.Null(manager.CurrentTutorialRaceStep);
        Assert.False(manager.CanEnterRace(0));
        Assert.True(manager.CanCollectRaceReward(0));
        // Rolling out a race does not finish it: CurrentTutorialRace is still 0 while the reward
        // is uncollected.
        Assert.False(manager.HasFinishedRace(0));

        // Steps further down the branch are not passed; those before the due one are.
        Assert.True(manager.IsPastMainStep(1101));
        Assert.False(manager.IsPastMainStep(1102));
        Assert.False(manager.HasShownMainStep(TutorialManager.OUT_OF_ENERGY));
        Assert.False(manager.HasShownMainStep(424242));
    }
}
