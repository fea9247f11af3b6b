using System.Globalization;
using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

// The lap's standings, speed bar, header and energy step as the roll cycle needs them; the widgets of the lap
// (multiplier steps, the two-sided speed bar, the header's assisters) take these places when they come.
public partial class PracticeHUDScreen
{
    public const string ENERGY_MULTIPLIERS = "EnergyMultipliers";
    public const string ENERGY_MULTIPLIERS_MIN_ENERGY = "EnergyMultipliersMinEnergy";
    public const int LAP_TEXT = 9026020;
    public const int LAP_LOCKS_TEXT = 9026021;
    public const int RACE_STARTS_TEXT = 9026022;
    public const int YOUR_TEAM_TEXT = 9026023;
    public const int OUT_OF_ENERGY_TEXT = 9026024;
    public const int YOUR_SPEED_TEXT = 9026025;

    public int[] m_EnergyCost = [1];
    public int[] m_EnergyMinEnergy = [0];
    public int m_EnergyIndex;
    public ThemeLabel? m_LapLabel;
    public ThemeLabel? m_TimerLabel;
    public ThemeLabel? m_PlayerTeamName;
    public ThemeLabel? m_RivalTeamName;
    public PractiveHUDSpeedBar? m_SpeedBar;
    public ThemeLabel? m_ContributionLabel;
    public ThemeLabel? m_RollCostLabel;

    private int m_ShownTimerSecond = -1;
    private int m_ShownContribution = -1;

    /// <summary>The energy the selected step costs; it is also the roll's multiplier.</summary>
    public int CurrentEnergyCost => m_EnergyCost.Length == 0 ? 1 : m_EnergyCost[Math.Clamp(m_EnergyIndex, 0, m_EnergyCost.Length - 1)];

    private void ReadMultipliers()
    {
        Dictionary<string, int[]>? arrays = Session?.TitleData.BalanceData?.BalanceDataArray;
        if (arrays != null && arrays.TryGetValue(ENERGY_MULTIPLIERS, out int[]? cost) && cost.Length > 0)
            m_EnergyCost = cost;
        if (arrays != null && arrays.TryGetValue(ENERGY_MULTIPLIERS_MIN_ENERGY, out int[]? min) && min.Length > 0)
            m_EnergyMinEnergy = min;
    }

    /// <summary>The first step; the multiplier widget chooses among the steps the player's energy allows.</summary>
    public void SetInitialMutliplier()
    {
        m_EnergyIndex = 0;
        RefreshRollCost();
    }

    public bool HasEnoughEnergyToRoll() => (Session?.UserData.gameData?.Energy ?? 0) >= CurrentEnergyCost;

    public void OnMultiplierButton()
    {
    }

    public void OnAutoButton()
    {
        if (m_Auto != AutoRollState.Off)
            StopAuto();
        else
            StartAuto(0);
    }

    /// <summary>Switches auto roll on; the first roll comes after the delay when the screen is idle.</summary>
    public void StartAuto(float delay)
    {
        if (m_State is State.None)
            AutoRoll(delay);
        else
            m_Auto = AutoRollState.On;
    }

    public void AutoRoll(float delay)
    {
        m_Auto = AutoRollState.Waiting;
        m_NextAutoRollTime = (float)GameObject.Loop.Time.TimeSinceStart + delay;
    }

    public void StopAuto()
    {
        bool wasOn = m_Auto != AutoRollState.Off;
        m_Auto = AutoRollState.Off;
        if (wasOn && IsIdleState(m_State))
            SetButtons(true, m_RollButton, m_BackButton, m_OpenGiftsButton, m_ChatButton);
    }

    // A live lap without energy offers the one-plus-one bundle first; declining it goes on to the store.
    private void ShowOnePlusOneOffer()
    {
        if (UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>() is { } offer)
            offer.Show(UIStoreBundles.BundleType.OnePlusOneBundle, null, GotoStore);
        else
            GotoStore();
    }

    /// <summary>Out of energy: the store's energy section.</summary>
    public void GotoStore() => StoreScreen.OpenSection(StoreScreen.StoreSection.Energy);

    private void RefreshRollCost()
    {
        if (m_RollCostLabel != null)
            m_RollCostLabel.Text = "⚡ " + CurrentEnergyCost.ToString(CultureInfo.InvariantCulture);
    }

    private SeasonsData.LapData? CurrentLap => m_FixtureRaceData?.Laps is { } laps && m_CurrentLap < laps.Length ? laps[m_CurrentLap] : null;

    private SeasonsData.LapDataTeamEntry? OwnLapEntry() => CurrentLap is { } lap && !string.IsNullOrEmpty(m_TeamId) ? lap.GetLapTeamData(m_TeamId) : null;

    private SeasonsData.LapDataTeamEntry? RivalLapEntry() =>
        CurrentLap is { } lap && !string.IsNullOrEmpty(m_RivalID) ? lap.GetLapTeamData(m_RivalID) : null;

    /// <summary>
    /// The lap's standings at entry, best first (<c>TeamA</c> first on a tie); later updates change speeds in
    /// place, so the order sent with each roll is the order at entry.
    /// </summary>
    public void PopulateLapData()
    {
        m_Laps.Clear();
        SeasonsData.FixtureRaceData? fixture = m_FixtureRaceData;
        if (fixture == null)
            return;
        fixture.CalculateRaceSpeedStats();
        if (CurrentLap is not { } lap)
            return;
        m_Laps.Add(new LapData { Team = lap.TeamA.TeamId, Owner = lap.TeamA.Owner1, Speed = lap.TeamA.SpeedValue, AllLapsSpeed = fixture.TeamA.TotalSpeedForRace });
        m_Laps.Add(new LapData { Team = lap.TeamB.TeamId, Owner = lap.TeamB.Owner1, Speed = lap.TeamB.SpeedValue, AllLapsSpeed = fixture.TeamB.TotalSpeedForRace });
        // A stable sort: with equal speeds TeamA stays first.
        List<LapData> sorted = m_Laps.OrderByDescending(l => l.Speed).ToList();
        m_Laps.Clear();
        m_Laps.AddRange(sorted);
    }

    private void SetupSpeedBar() =>
        m_SpeedBar?.SetupOnScreenEntry(m_TeamId, m_RivalID, m_Laps, OnPlayerOvertakes, OnRivalOvertakes, OnSpeedTied);

    /// <summary>The player's own speed on the current lap (0 when there is none yet).</summary>
    public int GetPlayerLapSpeedContribution() => OwnLapEntry()?.GetSpeedFromPlayer(m_PlayerId) ?? 0;

    public void OnPlayerOvertakes(string teamId, int position)
    {
        AudioManager.instance?.Play(AudioManager.Sound.CarOvertake);
        E.PlayerOvertakes?.Invoke(teamId);
    }

    public void OnRivalOvertakes(string teamId, int position)
    {
        AudioManager.instance?.Play(AudioManager.Sound.CarOvertake);
        E.RivalOvertakes?.Invoke(teamId);
    }

    public void OnSpeedTied() => E.Tied?.Invoke();

    private LapData? StandingOf(string teamId) => m_Laps.Find(l => l.Team == teamId);

    private void OnLapUpdated(string teamId, int raceGlobalId, int lap, int speed, int delta, int defends)
    {
        try
        {
            HandleLapUpdate(teamId, raceGlobalId, lap, speed, delta);
        }
        catch (Exception e)
        {
            // One bad update must not take the screen down: it is dropped and the next one is taken.
            Debug.LogWarning("[PracticeHUDScreen] A lap update could not be shown: " + e.Message);
        }
    }

    private void HandleLapUpdate(string teamId, int raceGlobalId, int lap, int speed, int delta)
    {
        if (m_RaceData == null || raceGlobalId != m_RaceData.GlobalID)
            return;
        LapData? standing = StandingOf(teamId);
        if (lap != m_CurrentLap)
        {
            if (standing != null)
                standing.AllLapsSpeed += delta;
            return;
        }
        if (teamId == m_TeamId)
        {
            if (delta == 0)
                return;
            int own = GetPlayerLapSpeedContribution();
            if (own == m_PlayerSpeedContribution)
            {
                // Someone else's speed (a team-mate or a bot): the player's own roll has animated itself already.
                m_DoingSpeedAnimation = true;
                MoveBar(m_TeamId, delta, true);
                RefreshAssistersWidget();
                RaiseUpdatedSpeed();
            }
            else
            {
                m_PlayerSpeedContribution = own;
            }
        }
        else if (!string.IsNullOrEmpty(m_RivalID) && teamId == m_RivalID)
        {
            MoveBar(m_RivalID, speed, false);
            if (standing != null)
            {
                standing.Speed = speed;
                standing.AllLapsSpeed += delta;
            }
            RefreshAssistersWidget();
            RefreshRivalAssistersWidget();
            RefreshBallThrows();
            RaiseUpdatedSpeed();
            RefreshContribution();
            return;
        }
        if (standing != null)
        {
            standing.Speed = speed;
            standing.AllLapsSpeed += delta;
        }
        RefreshContribution();
    }

    private void RaiseUpdatedSpeed()
    {
        if (E.UpdatedSpeed is { } updated)
            updated(OwnLapEntry()?.SpeedValue ?? 0, RivalLapEntry()?.SpeedValue ?? 0);
    }

    // The bar animates a side; without a bar the wait it stands for ends at once.
    private void MoveBar(string teamId, int speed, bool isDelta)
    {
        if (m_SpeedBar != null)
            m_SpeedBar.UpdateMinimap(teamId, speed, isDelta, OnSpeedAnimationFinished);
        else
            OnSpeedAnimationFinished();
    }

    private void RefreshContribution()
    {
        int contribution = GetPlayerLapSpeedContribution();
        if (contribution == m_ShownContribution || m_ContributionLabel == null)
            return;
        m_ShownContribution = contribution;
        m_ContributionLabel.Text = UIText.Get(YOUR_SPEED_TEXT) + " " + contribution.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void SetupHeaderLap()
    {
        if (m_LapLabel != null)
        {
            StringVariableParser.intValue1 = m_CurrentLap + 1;
            StringVariableParser.intValue2 = SeasonsData.LAPS_PER_RACE;
            m_LapLabel.Text = UIText.Get(LAP_TEXT);
            StringVariableParser.intValue1 = 0;
            StringVariableParser.intValue2 = 0;
        }
        m_ShownTimerSecond = -1;
    }

    private void SetupHeaderTeams()
    {
        Game? game = Session;
        SeasonsData.RaceData? race = m_RaceData;
        TeamsData.TeamData? own = race?.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? game?.TeamsData.NationalTeamData : game?.TeamsData.PlayerTeamData;
        if (m_PlayerTeamName != null)
            m_PlayerTeamName.Text = own?.TeamName ?? UIText.Get(YOUR_TEAM_TEXT);
        if (m_RivalTeamName != null)
            m_RivalTeamName.Text = m_RivalTeam?.TeamName ?? "";
    }

    // Rewritten only when the seconds change: the lock time in a live lap, the race start in practice.
    private void UpdateHeaderTimer(DateTime until, DateTime now)
    {
        if (m_TimerLabel == null)
            return;
        TimeSpan left = until - now;
        int seconds = left <= TimeSpan.Zero ? 0 : (int)Math.Min(int.MaxValue, left.TotalSeconds);
        if (seconds == m_ShownTimerSecond)
            return;
        m_ShownTimerSecond = seconds;
        if (seconds == 0)
        {
            m_TimerLabel.Text = "";
            return;
        }
        string span = seconds >= 3600
            ? (seconds / 3600).ToString(CultureInfo.InvariantCulture) + ":" + (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture)
            : (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        StringVariableParser.stringValue1 = span;
        m_TimerLabel.Text = UIText.Get(m_Mode == Mode.LiveRace ? LAP_LOCKS_TEXT : RACE_STARTS_TEXT);
        StringVariableParser.stringValue1 = string.Empty;
    }

    private void ResetCardTriggers()
    {
        if (m_CardAnimator == null)
            return;
        m_CardAnimator.ResetTrigger(RESET_TRIGGER);
        m_CardAnimator.ResetTrigger(MATCH3_TRIGGER);
        m_CardAnimator.ResetTrigger(MATCH2_TRIGGER);
        m_CardAnimator.ResetTrigger(NO_MATCH_TRIGGER);
    }

    private void RebindCards()
    {
        if (m_CardAnimator == null)
            return;
        m_CardAnimator.Rebind();
        m_CardAnimator.Update(0);
    }
}
