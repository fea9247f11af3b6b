/*
 * Draws one lap of a race as a row and lets the player choose it for an assist. Setup picks the
 * row's mode, finds both teams' entries for the lap and fills each side through Drivers and
 * Assisters, then sets the bars and the overtakes. The mode decides in ShowMode which buttons are
 * visible. Rows keep a single selection through OnAssistOnLap: the row that is pressed announces
 * its lap, and other enabled rows in assist mode fall back to unselected. That event's subscribers
 * are held per client, not in a plain static field.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// One lap of the race details: the two teams' lap speeds as opposed bars, the drivers who own the lap on each
/// side with their assisters, and the overtakes the lap's winner scores. Its buttons open the roll screen on it.
/// </summary>
public class RaceDetailsLapEntry : Component
{
    /// <summary>
    /// PlayersLap is set by Setup alone. A press moves a row from Unselected to Assisting, and
    /// another row's announcement moves it back.
    /// </summary>
    public enum Mode
    {
        Unselected = 0,
        PlayersLap = 1,
        Assisting = 2,
    }

    /// <summary>
    /// One contribution to the lap by someone who is not an owner of it.
    /// </summary>
    public class AssistData
    {
        public string Owner = "";
        public int Speed;
    }

    public delegate void AssistOnLap(int lap);

    public const int LAP_TEXT = 8000304;
    public const string USER_NOT_FOUND = "User Not Found";
    public const int USER_NOT_FOUND_TEXT = 9029029;
    /// <summary>A lap whose owners are not drawn yet.</summary>
    public const string NO_DRIVER_YET = "-";
    /// <summary>
    /// Smallest share a bar is drawn with, so a team with little or no speed still has a visible
    /// bar.
    /// </summary>
    public const float MIN_BAR = 0.05f;
    public const float HEIGHT = 200;

    /// <summary>
    /// Reads and writes the current client's delegate. Adding a handler through this property reads
    /// the delegate, combines it and stores the result back.
    /// </summary>
    private static AssistOnLap? s_OnAssistOnLap
    {
        get => S.OnAssistOnLap;
        set => S.OnAssistOnLap = value;
    }

    /// <summary>
    /// Looked up at each use and not cached, because the current client can differ from one call to
    /// the next.
    /// </summary>
    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public AssistOnLap? OnAssistOnLap;
    }

    public static event AssistOnLap? OnAssistOnLap
    {
        add => s_OnAssistOnLap += value;
        remove => s_OnAssistOnLap -= value;
    }

    public Label?[] m_LapLabel = [];
    public Slider? m_Slider;
    public Slider? m_RivalSlider;
    public Label? m_PlayerNameLabel;
    public Label? m_PlayerSpeedLabel;
    public UIProfilePicture? m_PlayerProfilePic;
    public GameObject? m_PlayerAssistingObject;
    public UIProfilePicture? m_PlayerAssistingProfilePic;
    public Label? m_PlayerAssistingLabel;
    public Image?[] m_PlayerColor = [];
    public Label? m_PlayerAssistersLabel;
    public GameObject? m_PlayerOvertakesContainer;
    public Label? m_PlayerOvertakesLabel;
    public Label? m_RivalNameLabel;
    public Label? m_RivalSpeedLabel;
    public UIProfilePicture? m_RivalProfilePic;
    public GameObject? m_RivalAssistingObject;
    public UIProfilePicture? m_RivalAssistingProfilePic;
    public Label? m_RivalAssistingLabel;
    public Image?[] m_RivalColor = [];
    public Label? m_RivalAssistersLabel;
    public GameObject? m_RivalOvertakesContainer;
    public Label? m_RivalOvertakesLabel;
    public GameObject?[] m_PlayersLapObject = [];
    public ActionButton? m_AttackButton;
    public ActionButton? m_AttackInfoButton;
    public GameObject? m_AssistObject;
    public ActionButton? m_AssistButton;
    public ActionButton? m_AssistInfoButton;
    public ActionButton? m_UnselectedButton;

    private Mode m_Mode;
    private int m_LapNumber;
    private SeasonsData.RaceData? m_RaceData;
    /// <summary>
    /// Assisters of both sides in one list, own team first. Setup empties it once, before the first
    /// side is read.
    /// </summary>
    private readonly List<AssistData> m_LapAssistance = new();

    public Mode mode => m_Mode;

    public int lapNumber => m_LapNumber;

    public IReadOnlyList<AssistData> lapAssistance => m_LapAssistance;

    protected override void Awake()
    {
        // Listeners go on the buttons that are assigned by now. Attack and assist share a handler,
        // which tells them apart by the mode.
        m_AttackButton?.SetListener(OnOpenLapButton);
        m_AssistButton?.SetListener(OnOpenLapButton);
        m_UnselectedButton?.SetListener(OnUnselectedButton);
        m_AttackInfoButton?.SetListener(OnInfoButton);
        m_AssistInfoButton?.SetListener(OnInfoButton);
    }

    /// <summary>
    /// Subscribed only while enabled. The removal in OnDisable matters because the event outlives
    /// the row and would otherwise keep calling it.
    /// </summary>
    protected override void OnEnable() => OnAssistOnLap += OnAssistWithLap;

    protected override void OnDisable() => OnAssistOnLap -= OnAssistWithLap;

    /// <summary>Draws the row of one lap; the player is always the main driver of his own lap.</summary>
    public void Setup(int _lap, SeasonsData.RaceData race, SeasonsData.FixtureRaceData? fixture, TeamsData.TeamData? _player_team, TeamsData.TeamData? _rival_team,
        TeamsData.TeamPresence? _player_team_presence, TeamsData.TeamPresence? _rival_team_presence, bool players_lap, bool _force_assist, bool _force_clear)
    {
        // The player's own lap comes first, whatever the flags say. Otherwise a row that was
        // assisting stays so when it is drawn again, unless _force_clear is set; _force_assist
        // wins over _force_clear. An assisting row with both flags set therefore remains
        // assisting.
        if (players_lap)
            m_Mode = Mode.PlayersLap;
        else if ((m_Mode == Mode.Assisting && !_force_clear) || _force_assist)
            m_Mode = Mode.Assisting;
        else
            m_Mode = Mode.Unselected;
        m_LapNumber = _lap;
        m_RaceData = race;
        ShowMode();
        // Laps count from 0 in the data and from 1 on screen, so lap 0 reads as 1.
        string lapText = SeasonRules.Text(LAP_TEXT, _lap + 1);
        foreach (Label? l in m_LapLabel)
            if (l != null)
                l.Text = lapText;

        // Stays null when the fixture has no laps or fewer than this one. Both entries are then
        // null too, both speeds count as 0 and the names show the placeholder.
        SeasonsData.LapData? lap = fixture?.Laps != null && _lap < fixture.Laps.Length ? fixture.Laps[_lap] : null;
        // A rival whose record has not arrived is still known by its id in the fixture.
        string ownId = _player_team?.ID ?? Game.instance?.UserData.gameData?.GetTeamID(race) ?? "";
        string rivalId = _rival_team?.ID ?? race.GetRival(ownId) ?? "";
        SeasonsData.LapDataTeamEntry? own = lap?.GetLapTeamData(ownId);
        // Without a rival id no entry is looked up, and the rival's side is drawn as empty.
        SeasonsData.LapDataTeamEntry? rival = string.IsNullOrEmpty(rivalId) ? null : lap?.GetLapTeamData(rivalId);
        string user = SeasonEntryPoints.UserId;

        m_LapAssistance.Clear();
        // A race whose laps are not written yet (they are at its unlock) has no drivers to name.
        bool laps = lap != null;
        // Presence is passed separately from the team record, as the online mark is read from it
        // and not from the member.
        Drivers(own, _player_team, _player_team_presence, user, laps, m_PlayerNameLabel, m_PlayerProfilePic, m_PlayerAssistingObject, m_PlayerAssistingLabel, m_PlayerAssistingProfilePic);
        int a = own?.SpeedValue ?? 0;
        GameUtility.SetOptionalTextIntValue(m_PlayerSpeedLabel, a, UIConstants.SPEED_ICON);
        // The second argument is the colour for a team that supplies none; the two sides use
        // different ones to stay distinguishable.
        LapRows.Colour(m_PlayerColor, CalendarRaceEntry.TrimColour(_player_team, Theme.Accent));
        Assisters(own, m_PlayerAssistersLabel);

        Drivers(rival, _rival_team, _rival_team_presence, user, laps, m_RivalNameLabel, m_RivalProfilePic, m_RivalAssistingObject, m_RivalAssistingLabel, m_RivalAssistingProfilePic);
        int v = rival?.SpeedValue ?? 0;
        GameUtility.SetOptionalTextIntValueIconAtTheEnd(m_RivalSpeedLabel, v, UIConstants.RIVAL_SPEED_ICON);
        LapRows.Colour(m_RivalColor, CalendarRaceEntry.TrimColour(_rival_team, Theme.Accent2));
        Assisters(rival, m_RivalAssistersLabel);

        (float ownBar, float rivalBar) = Bars(a, v);
        // Runs after both sides are read, since each bar depends on both speeds.
        LapRows.SetBar(m_Slider, ownBar);
        LapRows.SetBar(m_RivalSlider, rivalBar);

        int b = BallsOf(_lap);
        // Only the faster side shows its overtakes. At equal speeds, including 0 against 0, both
        // containers are hidden, though both labels are still written.
        GameUtility.SetActive(m_RivalOvertakesContainer, v > a);
        GameUtility.SetActive(m_PlayerOvertakesContainer, a > v);
        if (m_RivalOvertakesLabel != null)
            m_RivalOvertakesLabel.Text = b.ToString(CultureInfo.InvariantCulture);
        if (m_PlayerOvertakesLabel != null)
            m_PlayerOvertakesLabel.Text = b.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The two bars: each team's share of the lap's speed, never below a sliver; half each with no speed.</summary>
    public static (float Own, float Rival) Bars(int own, int rival)
    {
        // Avoids dividing by zero on a lap nobody has driven.
        if (own + rival <= 0)
            return (0.5f, 0.5f);
        float total = own + rival;
        // Speeds of 30 and 10 give 0.75 and 0.25. With 99 and 1 the shares are 0.99 and 0.01, and
        // the second is raised to 0.05, so the two can add up to slightly more than 1.
        return (MathF.Max(own / total, MIN_BAR), MathF.Max(rival / total, MIN_BAR));
    }

    /// <summary>Overtakes scored by the winner of a lap, from the balance; 0 past the table.</summary>
    public static int BallsOf(int lap)
    {
        int[]? balls = Game.instance?.TitleData?.BalanceData?.BalanceDataArray?.GetValueOrDefault("BallsAmountPerMatchplay");
        // The table is indexed by the zero-based lap. A missing table or a lap outside it gives 0.
        return balls != null && lap >= 0 && lap < balls.Length ? balls[lap] : 0;
    }

    /// <summary>
    /// Fills one side's main and second driver. The second is shown only beside a known main
    /// driver, and the pictures are left untouched when there is nobody to put in them.
    /// </summary>
    private static void Drivers(SeasonsData.LapDataTeamEntry? entry, TeamsData.TeamData? team, TeamsData.TeamPresence? presence, string user, bool laps,
        Label? name, UIProfilePicture? picture, GameObject? second, Label? secondName, UIProfilePicture? secondPicture)
    {
        TeamsData.TeamMember? main = entry == null ? null : LapRows.Member(team, entry.Owner1);
        // The same id in both owner fields means a single driver, so no second one is shown.
        TeamsData.TeamMember? other = entry == null || entry.Owner2 == entry.Owner1 ? null : LapRows.Member(team, entry.Owner2);
        // Puts the player first when he is the second owner. With owners A and B and B playing, B
        // becomes the main driver and A the second. An empty user id must not match an empty
        // Owner2, hence the extra check.
        if (entry != null && entry.Owner2 == user && !string.IsNullOrEmpty(user))
            (main, other) = (other, main);
        // Two reasons for having no name: the lap is written but its owner is not among the team's
        // members, or the laps do not exist yet.
        if (name != null)
            name.Text = main?.DisplayName ?? (laps ? UIText.Get(USER_NOT_FOUND_TEXT) : NO_DRIVER_YET);
        GameUtility.SetActive(picture?.GameObject, main != null);
        if (main != null && picture != null)
        {
            picture.SetProfilePicture(main);
            picture.SetOnlineStatus(presence, main.UserID);
        }
        GameUtility.SetActive(second, main != null && other != null);
        if (secondName != null)
            secondName.Text = other?.DisplayName ?? "";
        if (main != null && other != null && secondPicture != null)
        {
            secondPicture.SetProfilePicture(other);
            secondPicture.SetOnlineStatus(presence, other.UserID);
        }
    }

    /// <summary>
    /// Adds this side's assisters to the shared list and sets the side's counter. The count is kept
    /// locally because the list may already hold the other side's entries.
    /// </summary>
    private void Assisters(SeasonsData.LapDataTeamEntry? entry, Label? label)
    {
        int count = 0;
        if (entry?.PlayerSpeedEntries != null)
        {
            foreach ((string owner, int speed) in entry.PlayerSpeedEntries)
            {
                // The owners' own speeds are in the same table and are not assistance.
                if (owner == entry.Owner1 || owner == entry.Owner2)
                    continue;
                m_LapAssistance.Add(new AssistData { Owner = owner, Speed = speed });
                count++;
            }
        }
        if (label == null)
            return;
        // Appears from two assisters on and shows one less than the count: three assisters read as
        // +2, and a single one leaves the label hidden.
        label.GameObject.SetActive(count > 1);
        label.Text = "+" + (count - 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must be called after each change of m_Mode, as the mode alone does not alter what is
    /// visible.
    /// </summary>
    private void ShowMode()
    {
        GameUtility.SetActive(m_AssistObject, m_Mode == Mode.Assisting);
        GameUtility.SetActive(m_PlayersLapObject, m_Mode == Mode.PlayersLap);
        m_AttackButton?.SetShown(m_Mode == Mode.PlayersLap);
        m_AttackInfoButton?.SetShown(m_Mode == Mode.PlayersLap);
        m_AssistButton?.SetShown(m_Mode == Mode.Assisting);
        m_AssistInfoButton?.SetShown(m_Mode == Mode.Assisting);
        m_UnselectedButton?.SetShown(m_Mode == Mode.Unselected);
    }

    /// <summary>The attack or assist button: the roll screen on this lap; the details come back to this lap.</summary>
    public void OnOpenLapButton()
    {
        // The last argument is true for the player's own lap and false for an assist. A row that
        // was not set up yet has no race and does nothing.
        if (m_RaceData != null)
            LapRows.OpenLap(m_RaceData, m_LapNumber, m_Mode == Mode.PlayersLap);
    }

    /// <summary>How each driver of the lap has done on it so far.</summary>
    public void OnInfoButton()
    {
        if (m_RaceData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<LapPerformanceDialogBox>()?.ShowLaps(m_RaceData.GlobalID, m_LapNumber);
    }

    public void OnUnselectedButton()
    {
        // A press on a row that is already chosen, or on the player's own lap, is ignored.
        if (m_Mode != Mode.Unselected)
            return;
        m_Mode = Mode.Assisting;
        ShowMode();
        // Raised after this row has switched. It receives its own event as well, and the lap
        // comparison in OnAssistWithLap keeps it selected.
        s_OnAssistOnLap?.Invoke(m_LapNumber);
    }

    public void OnAssistWithLap(int lap)
    {
        // With lap 3 assisting and lap 5 announced, row 3 is deselected; row 5 sees its own number
        // and stays. Rows in another mode have nothing to give up.
        if (m_Mode == Mode.Assisting && lap != m_LapNumber)
        {
            m_Mode = Mode.Unselected;
            ShowMode();
        }
    }
}
