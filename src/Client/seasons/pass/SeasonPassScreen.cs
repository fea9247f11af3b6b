/*
 * Shows the season pass as a player's and a team's track, and counts the rewards waiting to be
 * claimed. RefreshScreen compares the medals with each entry's MedalsRequired, sets up the level
 * widgets and leaves the reached level, the next level and the medals in fields that the
 * next-level box and the track bars read. The bars depend on laid-out widget positions, so
 * RefreshScreen and the toggles only raise flags, and OnUpdate moves the bars later. OnEnter
 * refreshes before it applies the toggles and scrolls; OnExit drops the team listener. The static
 * counters read the game's data directly and need no open screen.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

using RewardState = SeasonPassReward.SeasonPassRewardState;

/// <summary>
/// The season's pass: the player's track of levels reached by the season's medals, each with a free and a premium
/// reward to claim, the endless level after the last, and the team's track with its medal board.
/// </summary>
public partial class SeasonPassScreen : UIScreen
{
    public class PurchaseSeasonPassResponse
    {
        public PlayerSeasonPassData? SeasonPass;
        public EnergyManager.EnergyDataResponse? EnergyResponse;
    }

    public const int HEADER_TEXT = 8000121;
    public const string OVERRIDE_WITH_A = "OverrideSeasonPassABTestWithA";
    public const string OVERRIDE_WITH_B = "OverrideSeasonPassABTestWithB";

    public Label? m_HeaderLabel;
    public Label? m_NewSeasonTimer;
    public Toggle? m_PlayerToggle;
    public GameObject? m_PlayerContainer;
    public RectTransform? m_PlayerLevelsContainer;
    public ScrollRect? m_PlayerTrackScroll;
    public Slider? m_PlayerProgressBar;
    public GameObject? m_PremiumMarker;
    public GameObject?[] m_PurchaseButtonContainers = [];
    public ActionButton? m_PurchaseButton;
    public ActionButton? m_BreakdownButton;
    public Toggle? m_TeamToggle;
    public GameObject? m_TeamContainer;
    public RectTransform? m_TeamLevelsContainer;
    public Slider? m_TeamProgressBar;
    public SeasonPassTeamLeaderboard? m_TeamLeaderboard;
    public Label? m_NextLevelLabel;
    public Label? m_NextLevelProgressLabel;
    public Slider? m_NextLevelProgressBar;
    public readonly List<SeasonPassPlayerLevel> m_PlayerLevels = new();
    public readonly List<SeasonPassTeamLevel> m_TeamLevels = new();

    private bool m_ViewingPlayerTrack = true;
    /// <summary>
    /// Index into the pass's entries, 0 when no level is reached. Entry 0 is the starting entry and
    /// has no widget, so the widget of level index n is m_PlayerLevels[n - 1].
    /// </summary>
    private int m_PlayerLevelIndex;
    /// <summary>
    /// The lowest entry not reached, or the last entry once all are. Before the first refresh it is
    /// int.MaxValue, so readers clamp it before they index with it.
    /// </summary>
    private int m_NextPlayerLevelIndex = int.MaxValue;
    /// <summary>
    /// Medals as shown, which can be fewer than recorded: RefreshScreen takes off the blocks
    /// already claimed on the endless level, and leaves 0 when the record is of another season.
    /// </summary>
    private int m_PlayerMedals;
    private int m_TeamLevelIndex;
    private int m_NextTeamLevelIndex = int.MaxValue;
    private int m_TeamMedals;
    private int m_LastSecond = -1;
    /// <summary>
    /// A request to move the bar. It stays raised while the track's container is inactive, because
    /// the widgets have to be laid out before their positions mean anything.
    /// </summary>
    private bool m_MustUpdatePlayerSlider;
    private bool m_MustUpdateTeamSlider;
    private bool m_WaitFrame;
    /// <summary>
    /// The very object subscribed to in OnEnter, kept so that OnExit unsubscribes from the same one
    /// even if the game's instance has changed in between.
    /// </summary>
    private TeamsData? m_ListeningTeams;

    public SeasonPassScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public int playerLevelIndex => m_PlayerLevelIndex;
    public int nextPlayerLevelIndex => m_NextPlayerLevelIndex;
    public int playerMedals => m_PlayerMedals;
    public int teamLevelIndex => m_TeamLevelIndex;
    public int teamMedals => m_TeamMedals;
    public bool viewingPlayerTrack => m_ViewingPlayerTrack;

    // --- What the pass and the player's records say ---

    public static SharedData.GeneratedSeasonPassPlayerData? PlayerEntry(int index) =>
        Game.instance?.SharedData.SeasonPass?.Player is { } player && index >= 0 && index < player.Length ? player[index] : null;

    /// <summary>The player's medals of this season; none when the medal count is of another season.</summary>
    public static int PlayerMedals(Game? game, out bool hasMedals)
    {
        UserData.PlayerAlwaysSubscribedData? subscribed = game?.UserData.subscribedData;
        // The flag is needed beside the count: a level that requires 0 medals would otherwise pass
        // as reached on a record from another season.
        hasMedals = subscribed != null && subscribed.TrophiesSeason == game!.SeasonsData.CurrentSeasonIteration;
        return hasMedals ? subscribed!.Trophies : 0;
    }

    /// <summary>
    /// At least 1, also without a game or its data; LockedLevel falls back on this when the pass
    /// holds no lock for the level.
    /// </summary>
    public static int CurrentXPLevel(Game? game) => Math.Max(1, game?.UserData.gameData?.XPLevel ?? 1);

    /// <summary>The XP level a level's XP rewards are multiplied by: the one the pass locked for it, else the player's own.</summary>
    public static int LockedLevel(Game? game, int level) =>
        game?.UserData.subscribedData?.SeasonPassRewardLevelLock is { } locks && locks.TryGetValue(level.ToString(System.Globalization.CultureInfo.InvariantCulture), out int locked)
            ? locked
            : CurrentXPLevel(game);

    public override void OnStart()
    {
        base.OnStart();
        m_PlayerToggle?.OnValueChanged.AddListener(OnPlayerToggle);
        m_TeamToggle?.OnValueChanged.AddListener(OnTeamToggle);
        m_PurchaseButton?.SetListener(OnPurchaseButton);
        if (m_PlayerProgressBar != null)
            m_PlayerProgressBar.Value = 0;
        EnsureLevelWidgets();
    }

    /// <summary>
    /// One widget per level past the starting entry; widget j shows level j + 1. A later pass with more levels gets
    /// more widgets, so no level is cut off; spare widgets are hidden.
    /// </summary>
    private void EnsureLevelWidgets()
    {
        Game? game = Game.instance;
        // The starting entry is left out: 31 entries need 30 widgets, and an absent or empty pass
        // needs none.
        int players = Math.Max(0, (game?.SharedData.SeasonPass?.Player?.Length ?? 0) - 1);
        int teams = Math.Max(0, (game?.SharedData.SeasonPass?.Team?.Length ?? 0) - 1);
        if (m_PlayerLevelsContainer != null)
        {
            // Widgets are only appended, so the position in the list keeps matching the level, and
            // calling this again with the same pass adds nothing.
            while (m_PlayerLevels.Count < players)
            {
                SeasonPassPlayerLevel level = PlayerLevelWidget(m_PlayerLevelsContainer, m_PlayerLevels.Count);
                level.Bind(this);
                m_PlayerLevels.Add(level);
            }
        }
        if (m_TeamLevelsContainer != null)
        {
            while (m_TeamLevels.Count < teams)
                m_TeamLevels.Add(TeamLevelWidget(m_TeamLevelsContainer, m_TeamLevels.Count));
        }
        for (int i = 0; i < m_PlayerLevels.Count; i++)
            m_PlayerLevels[i].GameObject.SetActive(i < players);
        for (int i = 0; i < m_TeamLevels.Count; i++)
            m_TeamLevels[i].GameObject.SetActive(i < teams);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // The refresh comes first because the toggle handlers redraw the next-level box from the
        // indexes and medals it computes. The handlers are then called by hand, so containers and
        // flags match the toggles even if no value changes.
        RefreshScreen();
        OnPlayerToggle(m_PlayerToggle?.IsOn ?? true);
        OnTeamToggle(m_TeamToggle?.IsOn ?? false);
        m_TeamLeaderboard?.Setup();
        m_ListeningTeams = Game.instance?.TeamsData;
        if (m_ListeningTeams != null)
            m_ListeningTeams.OnTeamDataUpdated += TeamDataUpdated;
        // Scrolling reads the widgets' places, so the layout has to run before the snap below.
        UISystem.Find(GameObject.Loop)?.LayoutAll();
        // The track opens at the highest level reached (the first when none is).
        if (m_PlayerLevelIndex > 0 && m_PlayerLevelIndex - 1 < m_PlayerLevels.Count && m_PlayerTrackScroll != null)
            GameUtility.SnapScrollViewTo(m_PlayerLevels[m_PlayerLevelIndex - 1], m_PlayerTrackScroll, GameUtility.AnchorType.Y, 0f);
        else if (m_PlayerTrackScroll != null)
            m_PlayerTrackScroll.VerticalNormalizedPosition = 1;
    }

    public override void OnExit()
    {
        if (m_ListeningTeams != null)
            m_ListeningTeams.OnTeamDataUpdated -= TeamDataUpdated;
        m_ListeningTeams = null;
        base.OnExit();
    }

    public void RefreshScreen()
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        EnsureLevelWidgets();
        CompetitionViews.Set(m_HeaderLabel, SeasonRules.Text(HEADER_TEXT, game.SeasonsData.CurrentSeasonIteration));
        SharedData.GeneratedSeasonPassPlayerData[] player = game.SharedData.SeasonPass?.Player ?? [];
        SharedData.GeneratedSeasonPassTeamData[] team = game.SharedData.SeasonPass?.Team ?? [];
        int medals = PlayerMedals(game, out bool hasMedals);

        // Both indexes are rebuilt from scratch. With requirements 0, 100, 200, 300 and 250
        // medals, the reached index ends at 2 and the next at 3; with 300 medals both end at 3,
        // since the next index starts at the last entry and nothing lowers it.
        m_PlayerLevelIndex = 0;
        m_PlayerMedals = 0;
        m_NextPlayerLevelIndex = player.Length - 1;
        for (int k = 0; k + 1 <= m_PlayerLevels.Count && k + 1 < player.Length; k++)
        {
            m_PlayerLevels[k].Setup(k + 1, true);
            if (hasMedals && medals >= player[k + 1].MedalsRequired)
                m_PlayerLevelIndex = Math.Max(m_PlayerLevelIndex, k + 1);
            else
                m_NextPlayerLevelIndex = Math.Min(m_NextPlayerLevelIndex, k + 1);
        }

        PlayerSeasonPassData? pass = game.UserData.gameData?.SeasonPass;
        GameUtility.SetActive(m_PremiumMarker, false);
        // Reaching entry 1 guarantees that the loop above set the reached index to at least 1, so
        // the lookup at index - 1 stays in range.
        if (hasMedals && player.Length > 1 && medals >= player[1].MedalsRequired && m_PlayerLevels.Count > 0)
        {
            m_PlayerLevels[m_PlayerLevelIndex - 1].SetAsLastUnlockedLevel();
            bool premium = pass != null && pass.SeasonIteration == game.SeasonsData.CurrentSeasonIteration && pass.Premium;
            GameUtility.SetActive(m_PremiumMarker, !premium);
            // Just before the tenth level after the highest one reached.
            if (m_PremiumMarker != null && !premium)
            {
                // A widget index, not a level: with level 3 reached it is 12, the widget of level
                // 13. Near the end of the track it stops at the last widget.
                int before = Math.Min(m_PlayerLevelIndex + 9, m_PlayerLevels.Count - 1);
                m_PremiumMarker.SetSiblingIndex(m_PlayerLevels[before].GameObject.SiblingIndex);
            }
        }

        // The team's track follows the same scheme, with the medals of the team's own pass.
        // Without a valid team pass no level counts as reached and the medals stay 0.
        TeamSeasonPassData? teamPass = game.TeamsData.PlayerTeamData?.SeasonPass;
        bool teamValid = teamPass != null && teamPass.IsValid();
        m_TeamLevelIndex = 0;
        m_TeamMedals = 0;
        m_NextTeamLevelIndex = team.Length - 1;
        for (int k = 0; k + 1 <= m_TeamLevels.Count && k + 1 < team.Length; k++)
        {
            m_TeamLevels[k].Setup(k + 1);
            if (teamValid && teamPass!.Medals >= team[k + 1].MedalsRequired)
                m_TeamLevelIndex = Math.Max(m_TeamLevelIndex, k + 1);
            else
                m_NextTeamLevelIndex = Math.Min(m_NextTeamLevelIndex, k + 1);
        }
        if (hasMedals)
            m_PlayerMedals = medals;
        if (teamValid)
            m_TeamMedals = teamPass!.Medals;
        // The bars are not moved here: the widgets just set up may not be laid out yet, so
        // OnUpdate does it for whichever track is active.
        m_MustUpdatePlayerSlider = m_MustUpdateTeamSlider = true;
        m_WaitFrame = false;

        // The endless level: each claim of it takes one block of its medals off the count shown.
        if (player.Length > 1 && m_PlayerLevels.Count >= player.Length - 1)
        {
            // The last entry is the repeatable one, and its widget sits at Length - 2 because
            // widgets start at entry 1. This has to run after the loop, whose Setup call for the
            // same widget would otherwise overwrite the state set here.
            SharedData.GeneratedSeasonPassPlayerData last = player[^1];
            if (last.MedalsRequired < m_PlayerMedals)
            {
                // Say the last entry requires 1000 medals with blocks of 100, and the player has
                // 1250. After two claims 1050 are left, so another can be collected; after the
                // third 950 are left and the level is upcoming again.
                m_PlayerMedals -= last.MedalsToUnlock * (pass?.ClaimedInfinitePack ?? 0);
                m_PlayerLevels[player.Length - 2].SetupLastLevel(player.Length - 1, m_PlayerMedals >= last.MedalsRequired ? RewardState.AvailableToCollect : RewardState.Upcoming);
            }
        }
        // Called after the deduction above, so that the box counts towards the next endless block
        // and not from the full total.
        RefreshProgressBar();
        RefreshHeader();
    }

    public void OnPlayerToggle(bool isOn)
    {
        // The one place that changes which track is in view; the next-level box and the purchase
        // buttons both follow this field, so it is set before they are refreshed.
        m_ViewingPlayerTrack = isOn;
        GameUtility.SetActive(m_PlayerContainer, isOn);
        m_MustUpdatePlayerSlider = isOn;
        m_WaitFrame = true;
        RefreshProgressBar();
        RefreshHeader();
    }

    public void OnTeamToggle(bool isOn)
    {
        GameUtility.SetActive(m_TeamContainer, isOn);
        // Reads the view field that OnPlayerToggle sets, so this handler alone doesn't change
        // whether the purchase buttons show.
        RefreshHeader();
        m_MustUpdateTeamSlider = isOn;
        m_WaitFrame = true;
    }

    public void TeamDataUpdated(TeamsData.TeamData team)
    {
        m_TeamLeaderboard?.Setup();
        // The board is redrawn on every update, since contributions can shift, but the whole
        // screen only when the team's total differs from the one shown.
        if (team.SeasonPass != null && team.SeasonPass.Medals != m_TeamMedals)
            RefreshScreen();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        Game? game = Game.instance;
        if (game != null && m_NewSeasonTimer != null)
        {
            TimeSpan left = game.SeasonsData.NextSeasonSetupTimestamp - ServerTime.LocalNow();
            // The text is rebuilt when the seconds part changes, not on every frame.
            if (left.Seconds != m_LastSecond)
            {
                m_LastSecond = left.Seconds;
                m_NewSeasonTimer.Text = SeasonRules.TimeLeft(left);
            }
        }
        // A track counts only while its container is active, so a request for a hidden track
        // neither runs nor uses up the waiting frame.
        bool player = m_MustUpdatePlayerSlider && m_PlayerContainer?.ActiveInHierarchy == true;
        bool team = m_MustUpdateTeamSlider && m_TeamContainer?.ActiveInHierarchy == true;
        if (!player && !team)
            return;
        // A frame passes after a toggle so that the layout has settled before the bars read it.
        if (m_WaitFrame)
        {
            m_WaitFrame = false;
            return;
        }
        if (player)
            m_MustUpdatePlayerSlider = false;
        if (team)
            m_MustUpdateTeamSlider = false;
        RefreshProgressSliders();
    }

    /// <summary>Each track's bar reaches from its top to the highest level reached, and on towards the next by the medals between them.</summary>
    public void RefreshProgressSliders()
    {
        Game? game = Game.instance;
        SharedData.GeneratedSeasonPassData? shared = game?.SharedData.SeasonPass;
        if (shared == null)
            return;
        // The requirements keep the starting entry while the widget list does not, so SetBar
        // indexes the first by level and the second by level - 1.
        SetBar(m_PlayerProgressBar, m_PlayerLevels.Cast<Component>().ToList(), shared.Player?.Select(p => p.MedalsRequired).ToArray() ?? [], m_PlayerLevelIndex, m_NextPlayerLevelIndex, m_PlayerMedals);
        SetBar(m_TeamProgressBar, m_TeamLevels.Cast<Component>().ToList(), shared.Team?.Select(t => t.MedalsRequired).ToArray() ?? [], m_TeamLevelIndex, m_NextTeamLevelIndex, m_TeamMedals);
    }

    private static void SetBar(Slider? bar, List<Component> widgets, int[] required, int reached, int next, int medals)
    {
        if (bar == null || widgets.Count == 0 || required.Length < 2)
            return;
        // A track without height has not been laid out; returning here also avoids a division by
        // zero in Position.
        Rect track = bar.RectTransform.Rect;
        if (track.Height <= 0)
            return;
        // Gives a level's widget centre as a fraction of the track's height, 0 for the start and 1
        // for a level beyond the widgets. A centre 150 below the top of a 600 high track gives
        // 0.25.
        float Position(int level)
        {
            if (level <= 0 || level - 1 >= widgets.Count)
                return level <= 0 ? 0 : 1;
            Rect r = widgets[level - 1].GetComponent<RectTransform>()!.Rect;
            return Math.Abs(r.Y + r.Height / 2 - track.Y) / track.Height;
        }
        float a = reached > 0 ? Position(reached) : 0;
        float b = Position(Math.Min(next, required.Length - 1));
        // Medals are measured from the reached level's requirement, or from 0 when none is
        // reached.
        int from = reached > 0 && reached < required.Length ? required[reached] : 0;
        int to = next >= 0 && next < required.Length ? required[next] : from;
        // With 200 medals for the reached level, 300 for the next and 250 held, the share is 0.5,
        // so levels at 0.2 and 0.3 put the bar at 0.25. On the last level both requirements are
        // the same, and the bar rests at that level's centre.
        float f = to == from ? 0 : Math.Clamp((medals - from) / (float)(to - from), 0, 1);
        float value = Math.Clamp(a + (b - a) * f, bar.MinValue, bar.MaxValue);
        // Changes under a thousandth of the bar's range are ignored, so layout rounding does not
        // set the value again.
        if (Math.Abs(value - bar.Value) > (bar.MaxValue - bar.MinValue) / 1000f)
            bar.Value = value;
    }

    /// <summary>The next-level box of the track in view: its level and the medals towards it.</summary>
    public void RefreshProgressBar()
    {
        Game? game = Game.instance;
        SharedData.GeneratedSeasonPassData? shared = game?.SharedData.SeasonPass;
        int level, toUnlock, required, medals;
        if (m_ViewingPlayerTrack)
        {
            // The clamp covers the int.MaxValue held before the first refresh; with no entries the
            // box keeps what it showed.
            SharedData.GeneratedSeasonPassPlayerData? n = shared?.Player is { Length: > 0 } p ? p[Math.Clamp(m_NextPlayerLevelIndex, 0, p.Length - 1)] : null;
            if (n == null)
                return;
            (level, toUnlock, required, medals) = (n.Level, n.MedalsToUnlock, n.MedalsRequired, m_PlayerMedals);
        }
        else
        {
            SharedData.GeneratedSeasonPassTeamData? n = shared?.Team is { Length: > 0 } t ? t[Math.Clamp(m_NextTeamLevelIndex, 0, t.Length - 1)] : null;
            if (n == null)
                return;
            (level, toUnlock, required, medals) = (n.Level, n.MedalsToUnlock, n.MedalsRequired, m_TeamMedals);
        }
        // Medals short of the level before the next show as none towards it, never as a negative count.
        int progress = Math.Max(0, medals - required + toUnlock);
        // MedalsRequired is a running total and MedalsToUnlock the share of this one level: at 240
        // medals, a level that requires 300 and unlocks with 100 gives 240 - 300 + 100, shown as
        // 40/100.
        CompetitionViews.Set(m_NextLevelLabel, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (m_NextLevelProgressBar != null)
        {
            // A maximum of at least 1 keeps the bar's range from being empty when a level needs no
            // medals of its own.
            m_NextLevelProgressBar.MaxValue = Math.Max(1, toUnlock);
            m_NextLevelProgressBar.Value = Math.Clamp(progress, 0, Math.Max(1, toUnlock));
        }
        // The label takes the unclamped count, so on the endless level it can read 150/100 while
        // the bar is simply full.
        CompetitionViews.Set(m_NextLevelProgressLabel, progress.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + toUnlock.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void RefreshHeader()
    {
        PlayerSeasonPassData? pass = Game.instance?.UserData.gameData?.SeasonPass;
        bool premium = pass != null && pass.IsValid() && pass.Premium;
        // Buying concerns the player's pass, so the buttons are hidden while the team's track is
        // in view.
        CompetitionViews.SetAll(m_PurchaseButtonContainers, !premium && m_ViewingPlayerTrack);
    }

    /// <summary>One of the two purchase dialogs, by the player's test group and the two overrides.</summary>
    public void OnPurchaseButton()
    {
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (UsesFirstDialog(Game.instance))
            dialogs?.GetDialog<SeasonPassDialog>()?.Show(OnSeasonPassPurchased);
        else
            dialogs?.GetDialog<SeasonPassDialog2>()?.Show(OnSeasonPassPurchased);
    }

    /// <summary>The first dialog when the A override is on, or for group A while the B override is off.</summary>
    public static bool UsesFirstDialog(Game? game)
    {
        BalanceDataDocument? balance = game?.TitleData.BalanceData;
        bool a = balance?.IsFeatureToggleOn(OVERRIDE_WITH_A) == true;
        bool b = balance?.IsFeatureToggleOn(OVERRIDE_WITH_B) == true;
        // With both overrides on, A wins. With neither, group 0 gets the first dialog and other
        // groups the second, as does a call without a game.
        return a || (game?.ABTest == 0 && !b);
    }

    /// <summary>
    /// A full refresh, because premium affects the marker and the purchase buttons as well as the
    /// rewards.
    /// </summary>
    public void OnSeasonPassPurchased() => RefreshScreen();

    /// <summary>Rewards the player can claim now on this season's pass (the hub's and the bottom bar's badge).</summary>
    public static int GetRewardsPendingToClaim()
    {
        Game? game = Game.instance;
        if (game == null || !game.tutorialManager.MainTutorialFinished)
            return 0;
        PlayerSeasonPassData? pass = game.UserData.gameData?.SeasonPass;
        UserData.PlayerAlwaysSubscribedData? subscribed = game.UserData.subscribedData;
        SharedData.GeneratedSeasonPassPlayerData[]? levels = game.SharedData.SeasonPass?.Player;
        if (pass == null || game.SeasonsData.PlayerSeason == null || subscribed == null || levels == null || levels.Length == 0
            || subscribed.TrophiesSeason != game.SeasonsData.CurrentSeasonIteration)
            return 0;
        // Pending leaves out the last entry, which can be claimed repeatedly and so has no place
        // in the lists of claimed levels; it is counted separately below.
        int count = Pending(levels, subscribed.Trophies, pass, pass.IsValid());
        SharedData.GeneratedSeasonPassPlayerData last = levels[^1];
        // The same sum as in RefreshScreen, so the badge and the widget agree. It adds one at
        // most, even when the medals cover several blocks.
        if (subscribed.Trophies > last.MedalsRequired && subscribed.Trophies - last.MedalsToUnlock * pass.ClaimedInfinitePack >= last.MedalsRequired)
            count++;
        return count;
    }

    /// <summary>Unclaimed rewards of last season's pass (the hub opens the last-season claim when there are any).</summary>
    public static int GetRewardsPendingToClaimLastSeason()
    {
        Game? game = Game.instance;
        if (game == null || !game.tutorialManager.MainTutorialFinished)
            return 0;
        PlayerSeasonPassData? pass = game.UserData.gameData?.SeasonPass;
        SeasonsData.SeasonData? last = game.SeasonsData.PlayerLastSeason;
        UserData.PlayerAlwaysSubscribedData? subscribed = game.UserData.subscribedData;
        SharedData.GeneratedSeasonPassPlayerData[]? levels = game.SharedData.LastSeasonPass?.Player;
        if (pass == null || last == null || subscribed == null || levels == null || pass.SeasonIteration != last.SeasonIteration || subscribed.TrophiesSeason != last.SeasonIteration)
            return 0;
        // The pass and the medals were both matched to last season above, so validity is passed as
        // true. The endless level adds nothing to this count.
        return Pending(levels, subscribed.Trophies, pass, valid: true);
    }

    // Every level but the endless one (the starting entry included), free and premium apart.
    private static int Pending(SharedData.GeneratedSeasonPassPlayerData[] levels, int medals, PlayerSeasonPassData pass, bool valid)
    {
        // A premium pass with both rewards of a reached level unclaimed adds 2 for it; without
        // premium that level adds 1.
        int count = 0;
        for (int i = 0; i < levels.Length - 1; i++)
        {
            SharedData.GeneratedSeasonPassPlayerData l = levels[i];
            if (!valid || medals < l.MedalsRequired)
                continue;
            // The claimed lists hold level numbers, not entry indexes, and a missing list means
            // nothing has been claimed.
            if (l.FreeRewards is { Length: > 0 } && Array.IndexOf(pass.ClaimedFreeRewards ?? [], l.Level) < 0)
                count++;
            if (pass.Premium && l.PremiumRewards is { Length: > 0 } && Array.IndexOf(pass.ClaimedPremiumRewards ?? [], l.Level) < 0)
                count++;
        }
        return count;
    }
}
