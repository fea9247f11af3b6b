
/*
 * Tests the static helpers and the session life cycle of Game without booting the app. The
 * constructor resets the statics and gives a fresh loop a client context whose fake shell supplies
 * session data, so Game.CreateGame works directly. Each session replaces the one in Game.instance,
 * which several tests use to compare an old session with its successor.
 */
namespace Pitwall.Client.Tests.AppTests;

public sealed class GameTests : IDisposable
{
    // The session belongs to a client: each test has its own loop and context.
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();

    public GameTests()
    {
        // Statics are cleared before the context is made and again in Dispose before the driver
        // goes, so no session or event handler passes from one test to the next.
        ClientHarness.ResetStatics();
        ClientHost.CreateContext(m_Driver.Loop).Shell = new FakeShell { SessionDataFactory = static () => new FakeSession() };
    }

    public void Dispose()
    {
        ClientHarness.ResetStatics();
        m_Driver.Dispose();
    }

    /// <summary>
    /// In "abd" only 'a' (97) is odd, since 'b' is 98 and 'd' is 100; one is an odd count, hence B.
    /// Override 1 turns that same id into A and 2 turns "abc" into B, while 0 and -3 give the
    /// parity result.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, Game.ABTestEnum.A)]   // 'a' and 'c' are odd: an even count
    [InlineData("abd", 0, Game.ABTestEnum.B)]
    [InlineData("abd", 1, Game.ABTestEnum.A)]
    [InlineData("abc", 2, Game.ABTestEnum.B)]
    [InlineData("abd", -3, Game.ABTestEnum.B)]
    [InlineData("", 0, Game.ABTestEnum.A)]
    public void The_ab_group_is_the_parity_of_odd_code_units_unless_overridden(string profileId, int overrideGroup, Game.ABTestEnum expected) =>
        Assert.Equal((int)expected, Game.ComputeABTest(profileId, overrideGroup));

    /// <summary>
    /// In the emoji row 15 letters precede a pair at indices 15 and 16. A cut at 16 would keep half
    /// of the pair, so the name stops at 15.
    /// </summary>
    [Theory]
    [InlineData("Speedy", "Speedy")]
    [InlineData("", null)]
    [InlineData("Ab", null)]                                     // too short: the player chooses
    [InlineData("TwentyCharacterName1", "TwentyCharacterN")]     // too long: cut to 16
    [InlineData("ABCDEFGHIJKLMNO\U0001F600xyz", "ABCDEFGHIJKLMNO")] // never inside a surrogate pair
    [InlineData("<b>Max</b>", null)]                             // tags: the backend refuses it, the player chooses
    public void A_sign_in_name_is_kept_cut_to_length_or_left_to_the_appearance_screen(string name, string? expected)
    {
        // The name check reports the absent word list; declaring that message here keeps it from
        // counting as an unexpected log entry.
        using var expectedLog = LogAssert.Expect("[Game] the profanity list Databases/ProfanityList.json is missing; nam");
        Assert.Equal(expected, Game.NewUserName(name));
    }

    [Fact]
    public void The_local_user_id_is_generated_once_and_reused_by_the_next_session()
    {
        Game.CreateGame(false);
        string id = Game.instance!.UserID;
        Assert.Matches("^[a-z0-9]{16}$", id);
        // The id is written to the preferences under USER_ID_KEY, which is how the second session
        // comes to the same value.
        Assert.Equal(id, ShellPrefs.GetString(Game.USER_ID_KEY));
        Game.CreateGame(false);
        Assert.Equal(id, Game.instance!.UserID);
    }

    [Fact]
    public void Session_ids_drawn_at_the_same_millisecond_differ_and_leave_the_shared_generator_alone()
    {
        // The seed is set twice: once to learn the next draw, once to rewind. If DrawSessionId
        // took even one number from the shared generator, the final comparison would be off.
        EngineRandom.InitState(42);
        int expectedNext = EngineRandom.Range(0, 1_000_000);
        EngineRandom.InitState(42);
        var ids = new HashSet<int>();
        for (int i = 0; i < 200; i++)
            ids.Add(Game.DrawSessionId());
        // Ids are random, so a few collisions are tolerated: at least 196 of the 200 must differ.
        Assert.True(ids.Count > 195);
        Assert.DoesNotContain(int.MaxValue, ids);
        Assert.Equal(expectedNext, EngineRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void The_team_mode_event_fires_on_a_change_and_on_every_toggle_only()
    {
        Game.CreateGame(false);
        Game game = Game.instance!;
        int changes = 0;
        void Count() => changes++;
        Game.OnGameModeChanged += Count;
        // A new session starts in Club, so setting Club changes nothing. The step to National and
        // the two toggles give the three events, and the double toggle ends on National again.
        game.SetTeamMode(Game.TeamMode.Club);
        Assert.Equal(0, changes);
        game.SetTeamMode(Game.TeamMode.National);
        game.ToggleTeamMode();
        game.ToggleTeamMode();
        Game.OnGameModeChanged -= Count;
        Assert.Equal(3, changes);
        Assert.Equal(Game.TeamMode.National, game.CurrentTeamMode);
    }

    [Fact]
    public void A_lightweight_session_leaves_the_tutorial_out_and_a_new_session_destroys_the_old_managers()
    {
        Game.CreateGame(true);
        Game light = Game.instance!;
        Assert.DoesNotContain(light.tutorialManager, light.managers);
        Assert.Contains(light.simulationManager, light.managers);
        Assert.True(Game.IsActiveAndReady);
        int created = 0;
        void Count() => created++;
        // Subscribed only after the lightweight session exists, so the single count belongs to the
        // second CreateGame.
        Game.OnGameCreated += Count;
        Game.CreateGame(false);
        Game.OnGameCreated -= Count;
        Assert.Equal(1, created);
        Assert.False(light.IsCurrent);
        Assert.Contains(Game.instance!.tutorialManager, Game.instance.managers);
    }
}
