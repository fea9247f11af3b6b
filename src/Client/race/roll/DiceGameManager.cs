using Pitwall.Engine;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// The client side of the lap roll: which race and lap the player rolls on, the roll request with the lap's
/// standings, the backend's reply handed to the roll screen, and the lane chosen in an overtake.
/// </summary>
public partial class DiceGameManager
{
    public const string ROLL_DICE = "dicegame-rolldice";
    public const string ROLL_TUTORIAL_DICE = "dicegame-rolldicetutorial";
    public const string OVERTAKE_RESULT = "dicegame-doovertakeresult";
    private const string CATEGORY = "DiceGame";

    public int RaceGlobalId;
    public int Lap;
    public string? TeamInFirst;
    public string? TeamAhead;
    public string? TeamBehind;
    private Action<ApplyRewardResponse>? m_OnOvertakeResponseAction;
    public PracticeHUDScreen? m_practiceHUDScreen;

    private readonly Action<CloudFunctions.ExecutedFunctionResult> m_OnRollDice;
    private readonly Action<CloudFunctions.ExecutedFunctionError> m_OnRollError;
    private readonly Action<CloudFunctions.ExecutedFunctionResult> m_OnOvertake;

    public DiceGameManager()
    {
        m_OnRollDice = OnRollDiceCallback;
        m_OnRollError = OnRollDiceError;
        m_OnOvertake = OnOvertakeResult;
    }

    /// <summary>The last request sent, for the tests and the developer console.</summary>
    public DiceGameRequest? lastRequest { get; private set; }

    public void Setup(PracticeHUDScreen screen) => m_practiceHUDScreen = screen;

    /// <summary>
    /// Sends a roll for the current race and lap; the reply goes to the roll screen. The race comes from
    /// <see cref="RaceGlobalId"/>, else the race the screen was shown with (the tutorial sets no id). False when
    /// no race can be found: nothing was sent.
    /// </summary>
    public bool RollDice(int multiplier, List<PracticeHUDScreen.LapData>? laps, int defends, SeasonsData.RaceData? shownRace = null)
    {
        Game? game = Game.instance;
        SeasonsData.RaceData? race = game?.SeasonsData.GetRaceFromGlobalID(RaceGlobalId);
        if (race == null || (shownRace != null && shownRace.GlobalID != RaceGlobalId))
            race = shownRace ?? race;
        if (game == null || race == null)
        {
            Log.Warning("No race to roll on (race global id " + RaceGlobalId + ").", CATEGORY);
            return false;
        }
        var request = BuildRequest(game, race, multiplier, laps, defends);
        TeamInFirst = request.TeamInFirst;
        TeamAhead = request.TeamAhead;
        TeamBehind = request.TeamBehind;
        lastRequest = request;
        TutorialManager tutorial = game.tutorialManager;
        string function = tutorial.m_Initialised && tutorial.MainTutorialFinished ? ROLL_DICE : ROLL_TUTORIAL_DICE;
        CloudFunctions.ExecuteCloudFunctionURL(function, request, m_OnRollDice, m_OnRollError);
        return true;
    }

    /// <summary>The request for a roll on a race: the player's team for the race and where it stands in the lap.</summary>
    public DiceGameRequest BuildRequest(Game game, SeasonsData.RaceData race, int multiplier, List<PracticeHUDScreen.LapData>? laps, int defends)
    {
        string teamId = PlayerTeamId(game, race);
        var request = new DiceGameRequest
        {
            SeasonID = race.SeasonID,
            TeamID = teamId,
            Race = race.ID,
            Lap = Lap,
            Multiplier = multiplier,
            Defends = defends,
            LiveRace = race.RaceIsLive,
            RivalTeam = race.GetRival(teamId),
        };
        SetStandings(request, laps);
        return request;
    }

    /// <summary>The leader when it is not the player's team, the team ahead when it is not also the leader, the team behind.</summary>
    public static void SetStandings(DiceGameRequest request, IReadOnlyList<PracticeHUDScreen.LapData>? laps)
    {
        if (laps == null || laps.Count == 0)
            return;
        int i = -1;
        for (int k = 0; k < laps.Count; k++)
        {
            if (laps[k].Team == request.TeamID)
            {
                i = k;
                break;
            }
        }
        if (i != 0)
        {
            request.TeamInFirst = laps[0].Team;
            if (i >= 2)
                request.TeamAhead = laps[i - 1].Team;
        }
        if (i != laps.Count - 1 && i + 1 < laps.Count)
            request.TeamBehind = laps[i + 1].Team;
    }

    /// <summary>The national team for a world-cup race, else the club team; "" without one.</summary>
    public static string PlayerTeamId(Game game, SeasonsData.RaceData race) =>
        (race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? game.TeamsData.NationalTeamData?.ID : game.TeamsData.PlayerTeamData?.ID) ?? "";

    private void OnRollDiceCallback(CloudFunctions.ExecutedFunctionResult result)
    {
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out DiceGameResponse? reply) && reply != null)
            m_practiceHUDScreen?.OnRollResult(reply);
        else
            m_practiceHUDScreen?.OnServerTimedOut();
    }

    // The shared handler tells the player; the screen gets its cycle back instead of waiting for a reply that will not come.
    private void OnRollDiceError(CloudFunctions.ExecutedFunctionError error)
    {
        CloudFunctions.OnErrorCallback(error);
        m_practiceHUDScreen?.OnServerTimedOut();
    }

    /// <summary>
    /// Sends the lane chosen in an overtake; the reward reply goes to the callback. The race is the dice game's, else
    /// the one the roll screen shows (the licence races set no id). False when there is no race: nothing was sent.
    /// </summary>
    public bool SelectOvertakeResult(int index, string? defenderId, OvertakeData data, Action<ApplyRewardResponse> onResponse)
    {
        m_OnOvertakeResponseAction = onResponse;
        Game? game = Game.instance;
        SeasonsData.RaceData? race = game?.SeasonsData.GetRaceFromGlobalID(RaceGlobalId) ?? m_practiceHUDScreen?.m_RaceData;
        if (game == null || race == null)
        {
            Log.Warning("No race for the overtake (race global id " + RaceGlobalId + ").", CATEGORY);
            return false;
        }
        var request = new OvertakeRequest
        {
            OvertakeData = data,
            Index = index,
            SeasonID = race.SeasonID,
            TeamID = game.UserData.gameData?.GetTeamID(race) ?? "",
            DefenderID = defenderId,
            Race = race.ID,
            Lap = Lap,
            LiveRace = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp) < ServerTime.LocalNow(),
        };
        CloudFunctions.ExecuteCloudFunctionURL(OVERTAKE_RESULT, request, m_OnOvertake, CloudFunctions.OnErrorCallback);
        return true;
    }

    private void OnOvertakeResult(CloudFunctions.ExecutedFunctionResult result)
    {
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out ApplyRewardResponse? reply) && reply != null)
            m_OnOvertakeResponseAction?.Invoke(reply);
    }
}
