/*
 * Turns a race's stored laps into rows and leads on to qualifying, pitstops, the reward claim or
 * the hub. Show does the main work: it finds both team ids, takes each lap's driver and speed from
 * TopContributor, fills the rows made by BuildView and then switches screen. The rows must be
 * built first, since an empty m_Entries leaves nothing to fill. OnEnter refreshes the header and
 * checks whether the pitstop results can be opened.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// Lap by lap of the player's fixture: the team's top contributor with his speed and whether the team beat the
/// rival. Its buttons lead to the qualifying page; skip ends the flow at the reward claim or the hub.
/// </summary>
public class RaceResultsLapsScreen : UIScreen
{
    public const int TITLE_TEXT = 9029004;
    public const int NEXT_TEXT = 9029006;
    public const int SKIP_TEXT = 9029007;
    public const int QUALIFYING_TEXT = 9029005;
    /// <summary>
    /// HasScreen looks this up in the client's screen names, here and for QualifyingResultsScreen,
    /// so it must match the name listed there or the pitstop buttons stay hidden.
    /// </summary>
    public const string PITSTOP_RESULTS_SCREEN = "PitstopResultsScreen";

    public ActionButton? m_NextScreenButton;
    public ActionButton? m_SkipButton;
    public ActionButton? m_QualyButton;
    public ActionButton? m_PitstopButton;
    public UILapRaceResultEntry?[] m_Entries = [];
    public SeasonsData.RaceData? m_RaceData;
    private QualifyingResultsScreen? m_QualificationResultsScreen;
    private Label? m_RaceLabel;

    public RaceResultsLapsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarBack = true };
    }

    public override void OnStart()
    {
        base.OnStart();
        m_NextScreenButton?.SetListener(OpenQualifying);
        m_QualyButton?.SetListener(OpenQualifying);
        m_PitstopButton?.SetListener(() => ResultPages.OpenPitstops(m_RaceData, true));
        m_SkipButton?.SetListener(OnSkip);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        m_PitstopButton?.SetShown(ResultPages.HasScreen(PITSTOP_RESULTS_SCREEN));
        SetupRaceDetails();
    }

    public override void SetupRaceDetails()
    {
        if (m_RaceData != null)
            m_RaceDetailsDetails?.SetupRace(m_RaceData);
        if (m_RaceLabel != null)
            m_RaceLabel.Text = ResultPages.RaceName(m_RaceData);
    }

    public void Show(SeasonsData.RaceData race)
    {
        m_RaceData = race;
        Game? game = Game.instance;
        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        // The id comes from the user's game data for this race, else from the player's team for
        // this event, else it is empty. An empty rival id skips the comparison below.
        string own = game?.UserData.gameData?.GetTeamID(race) ?? team?.ID ?? "";
        string rival = race.GetRival(own) ?? "";
        // Rows show only laps the race holds: a race whose fixture is not loaded shows none rather than empty rows.
        SeasonsData.LapData?[] laps = race.Fixture?.Laps ?? [];
        // Each row is switched on or off, so none lingers from a race shown earlier. With three
        // laps of which the second is null, rows 0 and 2 show, numbered 1 and 3. Laps beyond the
        // last row are not shown.
        for (int i = 0; i < m_Entries.Length; i++)
        {
            bool shown = i < laps.Length && laps[i] != null;
            m_Entries[i]?.GameObject.SetActive(shown);
            if (!shown)
                continue;
            SeasonsData.LapDataTeamEntry? mine = laps[i]!.GetLapTeamData(own);
            SeasonsData.LapDataTeamEntry? theirs = rival.Length > 0 ? laps[i]!.GetLapTeamData(rival) : null;
            // Only a strictly higher speed beats the rival: 210 against 200 does, 200 against 200
            // does not. A missing entry for either team also gives false.
            bool beat = theirs != null && mine != null && theirs.SpeedValue < mine.SpeedValue;
            (string driver, int speed) = TopContributor(mine);
            // A driver id that matches no member gives null here; the row is still set up with the
            // lap number and speed.
            TeamsData.TeamMember? member = team?.Members?.Find(m => m != null && m.UserID == driver);
            m_Entries[i]?.Setup(i + 1, member, speed, beat);
        }
        UIManager.instance?.ChangeScreen(nameof(RaceResultsLapsScreen), true);
    }

    /// <summary>
    /// The lap's top contributor: the driver who rolled the most (the first on ties); with no rolls the bot whose
    /// actions add up highest; with neither the lap's first owner at no speed.
    /// </summary>
    public static (string Driver, int Speed) TopContributor(SeasonsData.LapDataTeamEntry? entry)
    {
        if (entry == null)
            return ("", 0);
        string best = "";
        int bestSpeed = 0;
        // Only a strictly higher speed replaces the best, so 40, 55, 55 keeps the second player.
        // Zero never wins, and one positive speed is enough to leave the bots out, however high
        // their sums.
        foreach ((string player, int speed) in entry.PlayerSpeedEntries ?? new())
        {
            if (speed > bestSpeed)
            {
                best = player;
                bestSpeed = speed;
            }
        }
        if (bestSpeed > 0)
            return (best, bestSpeed);
        // Reached only with bestSpeed still 0. A bot with actions of 20 and 15 counts as 35; one
        // without actions counts as 0 and is passed over.
        foreach (SeasonsData.BotTimestampEntry bot in entry.BotsSpeedEntries ?? new())
        {
            int sum = bot.BotActions?.Sum(a => a.Value) ?? 0;
            if (sum > bestSpeed)
            {
                best = bot.ID;
                bestSpeed = sum;
            }
        }
        return bestSpeed > 0 ? (best, bestSpeed) : (entry.Owner1, 0);
    }

    private void OpenQualifying()
    {
        SeasonsData.RaceData? race = m_RaceData;
        if (race == null)
            return;
        if (m_QualificationResultsScreen != null)
        {
            // True keeps the laps button shown on the qualifying page, which gives the player a
            // way back here.
            m_QualificationResultsScreen.Show(race, true);
            return;
        }
        UIManager.instance?.GetScreen<QualifyingResultsScreen>(screen =>
        {
            m_QualificationResultsScreen = screen;
            screen.Show(race, true);
        });
    }

    private void OnSkip()
    {
        // Only a finished race goes through the reward claim; a missing or unfinished one goes
        // straight to the hub.
        if (m_RaceData is { Finished: true } race)
            LeagueScreen.ClaimRewardsThenHub(race);
        else
            LeagueScreen.ToHub();
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = ResultPages.Page(root, UIText.Get(TITLE_TEXT), out m_RaceLabel);
        GameObject logic = new("ButtonLogic", root);
        SeasonScreen.Scroll(page, "Laps", out RectTransform rows);
        // The row count caps the laps Show can display. Rows are not hidden here because Show sets
        // the visibility of each.
        m_Entries = new UILapRaceResultEntry?[SeasonsData.LAPS_PER_RACE];
        for (int i = 0; i < m_Entries.Length; i++)
            m_Entries[i] = UILapRaceResultEntry.Create(rows.Add(new RectTransform("Lap" + i)));
        m_QualyButton = ActionButton.Create(logic, "QualyButton", UIText.Get(QUALIFYING_TEXT));
        m_NextScreenButton = ActionButton.Create(logic, "NextButton", UIText.Get(NEXT_TEXT));
        m_SkipButton = ActionButton.Create(logic, "SkipButton", UIText.Get(SKIP_TEXT));
        m_PitstopButton = ActionButton.Create(logic, "PitstopButton", UIText.Get(ResultPages.PITSTOP_TEXT));
        ResultPages.Buttons(page, ("Skip", Theme.Secondary, m_SkipButton), ("Pitstops", Theme.Secondary, m_PitstopButton), ("Next", Theme.Primary, m_NextScreenButton));
    }
}
