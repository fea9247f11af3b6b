/*
 * Drives the race details screen from the moment it is opened until it is left. Open stores the
 * race and the display options, then changes to the screen; OnEnter reads them, resolves both
 * teams, draws the rows through SetupLaps and subscribes to the season's update events. While the
 * screen is up, OnUpdate runs the countdown and the two event handlers react only to the race on
 * show. OnExit ends the subscription. SetRaceData must come before OnEnter, which otherwise leaves
 * the screen unfilled and unsubscribed.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// One race of the player's team lap by lap: the header with its start and countdown, both teams, ten lap rows
/// and the overtake totals. It follows the race live: a lap update of its race redraws the rows.
/// </summary>
public partial class RaceDetailsScreen : UIScreen
{
    public enum LapsScrollTarget
    {
        PlayerLap = 0,
        SpecificLap = 1,
    }

    public const int RACE_NAME_TEXT = 8000899;
    public const int LAPS_NOT_DRAWN_TEXT = 9002133;

    public GameObject? m_IntroAnimation;
    public Label? m_IntroRaceNameLabel;
    public Label? m_IntroRaceIndexLabel;
    public Label?[] m_RaceTimeLabel = [];
    public Label?[] m_RaceTimespan = [];
    public RaceDetailsLapEntry?[] m_Laps = [];
    public ScrollRect? m_ScrollView;
    public UITeamDetails? m_PlayerTeamDetails;
    public UITeamDetails? m_RivalTeamDetails;
    public Label? m_PlayerOvertakesLabel;
    public Label? m_RivalOvertakesLabel;
    public ActionButton? m_ChampionshipStandingsButton;
    public ActionButton? m_EventInfoButton;
    /// <summary>Says when the laps' drivers are named, for a race whose laps are written only at its unlock.</summary>
    public Label? m_LapsNotDrawnLabel;

    /// <summary>
    /// Replaced by a newer instance in OnRaceUpdated, so read it afresh instead of holding on to a
    /// copy across updates.
    /// </summary>
    public SeasonsData.RaceData? m_RaceData;
    /// <summary>
    /// A one-time request: OnEnter shows the animation if it is set and clears it at once, so the
    /// next entry goes without.
    /// </summary>
    public bool ShowIntroAnimation;
    /// <summary>
    /// Empty when the race has no known rival; OnEnter then skips the lookups of the rival's
    /// records.
    /// </summary>
    private string m_RivalID = "";
    /// <summary>
    /// The four team records are looked up in OnEnter only, and SetupLaps passes the same
    /// references to the rows on each redraw. The rival's pair may be null.
    /// </summary>
    private TeamsData.TeamData? m_PlayerTeam;
    private TeamsData.TeamPresence? m_PlayerTeamPresence;
    private TeamsData.TeamData? m_RivalTeam;
    private TeamsData.TeamPresence? m_RivalTeamPresence;
    private DateTime m_RaceDateTime;
    /// <summary>
    /// Seconds part, 0 to 59, of the countdown last written. The value -1 matches no real second
    /// and so forces a write.
    /// </summary>
    private int m_LastSecondRace = -1;
    private LapsScrollTarget m_ScrollTarget;
    private int m_ScrollTargetLapIndex;
    /// <summary>
    /// Index of the lap picked by SetupLaps, or -1 while there is nothing to pick from.
    /// </summary>
    private int m_TargetLap;
    private int m_PlayerOvertakes;
    private int m_RivalOvertakes;
    /// <summary>
    /// The very object subscribed to, kept so that OnExit detaches from it even if Game.instance
    /// has since changed or gone.
    /// </summary>
    private SeasonsData? m_Listening;

    public RaceDetailsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public int targetLap => m_TargetLap;

    public int playerOvertakes => m_PlayerOvertakes;

    public int rivalOvertakes => m_RivalOvertakes;

    public LapsScrollTarget scrollTarget => m_ScrollTarget;

    public int scrollTargetLapIndex => m_ScrollTargetLapIndex;

    /// <summary>Opens the details of a race: from a card with its intro, or scrolled to the player's lap.</summary>
    public static void Open(SeasonsData.RaceData race, bool intro, bool scrollToPlayerLap)
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        // The screen arrives through a callback, so its state is set there and before
        // ChangeScreen, since OnEnter depends on it. An argument of false sets nothing and leaves
        // the earlier option as it is.
        ui.GetScreen<RaceDetailsScreen>(screen =>
        {
            screen.SetRaceData(race);
            if (intro)
                screen.ShowIntroAnimation = true;
            if (scrollToPlayerLap)
                screen.SetLapScrollTarget(LapsScrollTarget.PlayerLap, 0);
            ui.ChangeScreen(nameof(RaceDetailsScreen), true);
        });
    }

    public void SetRaceData(SeasonsData.RaceData race) => m_RaceData = race;

    /// <summary>
    /// The lap counts only for SpecificLap; with PlayerLap the row comes from the target that
    /// SetupLaps works out.
    /// </summary>
    public void SetLapScrollTarget(LapsScrollTarget target, int lap)
    {
        m_ScrollTarget = target;
        m_ScrollTargetLapIndex = lap;
    }

    public override void OnStart()
    {
        base.OnStart();
        GameUtility.SetActive(m_IntroAnimation, false);
        m_ChampionshipStandingsButton?.SetListener(SeasonEntryPoints.OpenLeague);
        m_EventInfoButton?.SetListener(OnEventInfoButton);
    }

    /// <summary>The competitions information of the race's kind: the season's, the player's cup's or the world cup's.</summary>
    public void OnEventInfoButton()
    {
        CupsInfoDialogBox? info = UIManager.instance?.dialogBoxManager?.GetDialog<CupsInfoDialogBox>();
        if (m_RaceData == null || info == null)
            return;
        switch (m_RaceData.RaceEvent)
        {
            case SeasonsData.RaceEvent.ChampionshipRace:
                info.ShowSeason();
                break;
            case SeasonsData.RaceEvent.CupRace:
                // The dialog needs a cup type even when the player has no cup or there is no game;
                // SuperCup is then used.
                info.ShowCup((int)(Game.instance?.SeasonsData.PlayerCup?.CupType ?? CupsBalanceData.CupType.SuperCup));
                break;
            default:
                info.ShowCup((int)CupsBalanceData.CupType.WorldCup);
                break;
        }
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Handled ahead of the null checks, so the request is used up even when there is no race
        // to draw.
        GameUtility.SetActive(m_IntroAnimation, ShowIntroAnimation);
        ShowIntroAnimation = false;
        SeasonsData.RaceData? race = m_RaceData;
        Game? game = Game.instance;
        if (race == null || game == null)
            return;
        // Kept in a field because OnUpdate counts down to it.
        m_RaceDateTime = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
        foreach (Label? l in m_RaceTimeLabel)
            if (l != null)
                l.Text = SeasonRules.Clock(m_RaceDateTime);
        if (m_IntroRaceNameLabel != null)
            m_IntroRaceNameLabel.Text = SeasonRules.Text(RACE_NAME_TEXT, race.ID + 1);
        if (m_IntroRaceIndexLabel != null)
        {
            // Race IDs count from zero, so ID 4 of an event with 14 races reads "5/14". An unknown
            // event gives a count of 0.
            int count = game.SeasonsData.GetRaceEvent(race.RaceEvent)?.RacesCount ?? 0;
            m_IntroRaceIndexLabel.Text = (race.ID + 1).ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);
        }
        m_PlayerTeam = game.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        m_PlayerTeamPresence = game.TeamsData.GetPlayerTeamPresence((int)race.RaceEvent);
        m_PlayerTeamDetails?.Setup(m_PlayerTeam);
        m_RivalID = race.GetRival(game.UserData.gameData?.GetTeamID(race)) ?? "";
        // The rival's records may not have arrived yet: the rows then show the rival by its laps alone.
        m_RivalTeam = m_RivalID.Length > 0 && game.SeasonsData.RivalsTeamData.TryGetValue(m_RivalID, out TeamsData.TeamData? rival) ? rival : null;
        m_RivalTeamPresence = m_RivalID.Length > 0 && game.SeasonsData.RivalsTeamPresenceData.TryGetValue(m_RivalID, out TeamsData.TeamPresence? presence) ? presence : null;
        if (m_RivalTeam != null)
            m_RivalTeamDetails?.Setup(m_RivalTeam);
        else
            m_RivalTeamDetails?.Setup("-", null);
        // Must follow the team lookups above, whose results it hands to the rows. Only this call
        // asks for a jump.
        SetupLaps(true);
        ShowLapsNotDrawn(race);
        m_Listening = game.SeasonsData;
        // Each subscription here is matched by a removal in OnExit; a new event needs a line in
        // both places, or its handler would pile up with repeated visits.
        m_Listening.OnLapUpdated += OnLapUpdated;
        m_Listening.OnRaceUpdated += OnRaceUpdated;
        // Without this reset, a new race whose countdown happens to have the same seconds part as
        // the last text drawn would keep the old text for up to a second.
        m_LastSecondRace = -1;
        UIManager.instance?.navigation?.RefreshBlockTokens();
    }

    // Before its unlock a race has its rival but no laps yet: the rows show no drivers, and this says when they come.
    private void ShowLapsNotDrawn(SeasonsData.RaceData race)
    {
        // Either a fixture or the fully set up flag ends the wait. The label is switched both
        // ways, so a later call also hides it.
        bool waiting = race.Fixture == null && !race.IsFullySetup;
        GameUtility.SetActive(m_LapsNotDrawnLabel?.GameObject, waiting);
        if (waiting && m_LapsNotDrawnLabel != null)
        {
            DateTime unlock = ServerTime.GetCorrectedLocalTimeOffset(race.UnlockTimestamp);
            m_LapsNotDrawnLabel.Text = SeasonRules.Text(LAPS_NOT_DRAWN_TEXT, 0, 0,
                UIRaceDetails.DayText(unlock, ServerTime.LocalNow()) + " " + SeasonRules.Clock(unlock));
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        if (m_Listening != null)
        {
            m_Listening.OnLapUpdated -= OnLapUpdated;
            m_Listening.OnRaceUpdated -= OnRaceUpdated;
            m_Listening = null;
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        DateTime now = ServerTime.LocalNow();
        // Nothing is written from the start time on. Before a race has been set the field holds
        // the earliest possible date, so this returns then too.
        if (now >= m_RaceDateTime)
            return;
        TimeSpan left = m_RaceDateTime - now;
        // Compares the seconds part and not the total: 1:05:30 left gives 30. The labels are thus
        // rewritten when the second changes and not on each frame.
        if (left.Seconds == m_LastSecondRace)
            return;
        m_LastSecondRace = left.Seconds;
        string text = SeasonRules.TimeLeft(left);
        foreach (Label? l in m_RaceTimespan)
            if (l != null)
                l.Text = text;
    }

    /// <summary>Draws every lap row, counts the overtakes and picks the lap to show.</summary>
    public void SetupLaps(bool jump)
    {
        SeasonsData.RaceData? race = m_RaceData;
        Game? game = Game.instance;
        if (race == null || game == null)
            return;
        string ownId = game.UserData.gameData?.GetTeamID(race) ?? "";
        string rivalId = race.GetRival(ownId) ?? "";
        string user = SeasonEntryPoints.UserId;
        SeasonsData.FixtureRaceData? fixture = race.Fixture;
        // Totals are counted anew from zero on each call, so repeated live updates do not add up.
        m_PlayerOvertakes = 0;
        m_RivalOvertakes = 0;
        int playersLap = -1;
        int closest = -1;
        int closestGap = int.MaxValue;
        for (int i = 0; i < SeasonsData.LAPS_PER_RACE && i < m_Laps.Length; i++)
        {
            // Without a fixture, or past the end of its laps, the lap is null. Both speeds then
            // become 0, which counts as a tie, and the row is still set up.
            SeasonsData.LapData? lap = fixture?.Laps != null && i < fixture.Laps.Length ? fixture.Laps[i] : null;
            SeasonsData.LapDataTeamEntry? own = lap?.GetLapTeamData(ownId);
            SeasonsData.LapDataTeamEntry? rival = rivalId.Length > 0 ? lap?.GetLapTeamData(rivalId) : null;
            int a = own?.SpeedValue ?? 0;
            int v = rival?.SpeedValue ?? 0;
            // A lap is worth BallsOf(i) overtakes, and the faster side takes all of them. If that
            // is 3, speeds of 120 against 100 add 3 to the player's side and nothing to the
            // rival's; equal speeds add to neither.
            int b = RaceDetailsLapEntry.BallsOf(i);
            if (a > v)
                m_PlayerOvertakes += b;
            else if (a < v)
                m_RivalOvertakes += b;
            // The length check keeps an empty user ID from matching an empty owner.
            bool mine = own != null && user.Length > 0 && (own.Owner1 == user || own.Owner2 == user);
            m_Laps[i]?.Setup(i, race, fixture, m_PlayerTeam, m_RivalTeam, m_PlayerTeamPresence, m_RivalTeamPresence, mine, false, true);
            if (mine)
                playersLap = i;
            else if (a < v && v - a < closestGap)
            {
                // Finds the lap where the player's team trails by least, leaving out laps the
                // player drives. The strict comparison keeps the earlier lap on a tie: gaps of 30,
                // 12 and 12 on laps 0 to 2 choose lap 1.
                closestGap = v - a;
                closest = i;
            }
        }
        // The player's own lap comes first, then the narrowest deficit.
        m_TargetLap = playersLap >= 0 ? playersLap : closest;
        int laps = fixture?.Laps?.Length ?? 0;
        if (m_TargetLap < 0 && laps > 0)
        {
            // Reached when the player drives no lap and the team trails on none. A lap is drawn at
            // random and its row set up a second time with other flags, replacing what the loop
            // gave it.
            m_TargetLap = RandomUtility.GetRandom(0, laps);
            if (m_TargetLap < m_Laps.Length)
                m_Laps[m_TargetLap]?.Setup(m_TargetLap, race, fixture, m_PlayerTeam, m_RivalTeam, m_PlayerTeamPresence, m_RivalTeamPresence, false, true, false);
        }
        // Live updates pass false, so a redraw does not move the list while the user is reading
        // it. A target of -1 becomes the top row.
        if (jump)
            JumpToLap(m_ScrollTarget switch
            {
                LapsScrollTarget.PlayerLap => Math.Max(0, m_TargetLap),
                LapsScrollTarget.SpecificLap => m_ScrollTargetLapIndex,
                _ => 0,
            });
        if (m_PlayerOvertakesLabel != null)
            m_PlayerOvertakesLabel.Text = m_PlayerOvertakes.ToString(CultureInfo.InvariantCulture);
        if (m_RivalOvertakesLabel != null)
            m_RivalOvertakesLabel.Text = m_RivalOvertakes.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Scrolls so that a lap's row stands at the top of the view.</summary>
    public void JumpToLap(int lap)
    {
        if (m_ScrollView?.Content == null || m_Laps.Length == 0)
            return;
        // An index out of range is brought to the first or last row.
        int row = Math.Clamp(lap, 0, m_Laps.Length - 1);
        // One step is a row's height plus the list's spacing, so row 3 lies three such steps down.
        // This holds only while rows have that fixed height.
        float y = row * (RaceDetailsLapEntry.HEIGHT + Theme.Space2);
        m_ScrollView.Content.AnchoredPosition = new System.Numerics.Vector2(0, -y);
    }

    /// <summary>
    /// The reported lap and speed are not applied one by one: a matching race ID leads to a full
    /// redraw from m_RaceData, which also renews the totals and the target lap.
    /// </summary>
    private void OnLapUpdated(string team, int raceGlobalId, int lap, int speed, int change, int defends)
    {
        if (m_RaceData != null && raceGlobalId == m_RaceData.GlobalID)
            SetupLaps(false);
    }

    private void OnRaceUpdated(int raceGlobalId)
    {
        // Takes the race anew by its global ID and keeps the present one if the lookup finds
        // nothing. Later lap updates then draw from the new instance, and the waiting notice is
        // judged by it straight away.
        if (m_RaceData != null && raceGlobalId == m_RaceData.GlobalID && Game.instance?.SeasonsData.GetRaceFromGlobalID(raceGlobalId) is { } fresh)
        {
            m_RaceData = fresh;
            ShowLapsNotDrawn(fresh);
        }
    }
}
