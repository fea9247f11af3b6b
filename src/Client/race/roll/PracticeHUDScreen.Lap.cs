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
    public ThemeLabel? m_PlayerSpeedLabel;
    public ThemeLabel? m_RivalSpeedLabel;
    public ThemeLabel? m_ContributionLabel;
    public Image? m_PlayerSpeedFill;
    public ThemeLabel? m_RollCostLabel;

    private int m_ShownTimerSecond = -1;
    private int m_ShownPlayerSpeed = -1;
    private int m_ShownRivalSpeed = -1;
    private int m_ShownContribution = -1;
    private float m_SpeedAnimTime = -1;
    private float m_SpeedAnimFrom;
    private float m_SpeedAnimTo;
    private Action? m_SpeedAnimDone;
    private int m_RivalSpeed;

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

    /// <summary>The lap's two teams, best first; the player's team goes first on a tie.</summary>
    private void BuildLapStandings()
    {
        m_RivalSpeed = RivalLapEntry()?.SpeedValue ?? 0;
        m_Laps.Clear();
        var own = new LapData(m_TeamId, m_Speed);
        if (string.IsNullOrEmpty(m_RivalID))
        {
            m_Laps.Add(own);
        }
        else
        {
            var rival = new LapData(m_RivalID, m_RivalSpeed);
            if (m_RivalSpeed > m_Speed)
            {
                m_Laps.Add(rival);
                m_Laps.Add(own);
            }
            else
            {
                m_Laps.Add(own);
                m_Laps.Add(rival);
            }
        }
        m_SpeedAnimTime = -1;
        m_Leader = 2;
        ShowSpeeds(m_Speed);
    }

    private void OnLapUpdated(string teamId, int raceGlobalId, int lap, int speed, int delta, int defends)
    {
        if (m_RaceData == null || raceGlobalId != m_RaceData.GlobalID || lap != m_CurrentLap)
            return;
        if (teamId == m_TeamId)
        {
            // The lap's figure is the truth (team-mates and bots add to it too); a running count ends on it.
            m_Speed = speed;
            if (m_SpeedAnimTime >= 0)
                m_SpeedAnimTo = speed;
        }
        else if (teamId == m_RivalID)
        {
            m_RivalSpeed = speed;
        }
        else
        {
            return;
        }
        foreach (LapData l in m_Laps)
            l.Speed = l.Team == m_TeamId ? m_Speed : m_RivalSpeed;
        m_Laps.Sort(static (a, b) => b.Speed.CompareTo(a.Speed));
        if (m_SpeedAnimTime < 0)
            ShowSpeeds(m_Speed);
    }

    /// <summary>Moves the player's figure by a delta, counting up; the callback runs at the end.</summary>
    public void UpdateMinimap(string teamId, int delta, Action? onFinished)
    {
        m_SpeedAnimFrom = m_ShownPlayerSpeed < 0 ? m_Speed - delta : m_ShownPlayerSpeed;
        m_SpeedAnimTo = m_Speed;
        m_SpeedAnimTime = 0;
        m_SpeedAnimDone = onFinished;
    }

    private void UpdateSpeedAnimation(float dt)
    {
        if (m_SpeedAnimTime < 0)
            return;
        m_SpeedAnimTime += dt;
        float t = Math.Clamp(m_SpeedAnimTime / Theme.CounterTime, 0, 1);
        float eased = 1 - (1 - t) * (1 - t);
        ShowSpeeds((int)MathF.Round(m_SpeedAnimFrom + (m_SpeedAnimTo - m_SpeedAnimFrom) * eased));
        if (t < 1)
            return;
        m_SpeedAnimTime = -1;
        Action? done = m_SpeedAnimDone;
        m_SpeedAnimDone = null;
        done?.Invoke();
        ShowSpeeds(m_Speed);
    }

    private void ShowSpeeds(int playerSpeed)
    {
        if (playerSpeed != m_ShownPlayerSpeed && m_PlayerSpeedLabel != null)
            m_PlayerSpeedLabel.Text = playerSpeed.ToString("N0", CultureInfo.InvariantCulture);
        if (m_RivalSpeed != m_ShownRivalSpeed && m_RivalSpeedLabel != null)
            m_RivalSpeedLabel.Text = m_RivalSpeed.ToString("N0", CultureInfo.InvariantCulture);
        int contribution = OwnLapEntry()?.GetSpeedFromPlayer(m_PlayerId) ?? 0;
        if (m_SpeedAnimTime >= 0)
            contribution = Math.Max(contribution, m_PlayerSpeedContribution);
        if (contribution != m_ShownContribution && m_ContributionLabel != null)
            m_ContributionLabel.Text = UIText.Get(YOUR_SPEED_TEXT) + " " + contribution.ToString("N0", CultureInfo.InvariantCulture);
        if ((playerSpeed != m_ShownPlayerSpeed || m_RivalSpeed != m_ShownRivalSpeed) && m_PlayerSpeedFill != null)
        {
            int total = playerSpeed + m_RivalSpeed;
            m_PlayerSpeedFill.FillAmount = total <= 0 ? 0.5f : (float)playerSpeed / total;
        }
        m_ShownPlayerSpeed = playerSpeed;
        m_ShownRivalSpeed = m_RivalSpeed;
        UpdateLeader(playerSpeed);
        m_ShownContribution = contribution;
    }

    // -1 rival ahead, 0 level, 1 player ahead; the race picture follows the changes.
    private int m_Leader = 2;

    private void UpdateLeader(int playerSpeed)
    {
        int leader = Math.Sign(playerSpeed - m_RivalSpeed);
        if (leader == m_Leader)
            return;
        bool first = m_Leader == 2;
        m_Leader = leader;
        if (first || string.IsNullOrEmpty(m_RivalID))
            return;
        if (leader > 0)
            E.PlayerOvertakes?.Invoke(m_RivalID);
        else if (leader < 0)
            E.RivalOvertakes?.Invoke(m_RivalID);
        else
            E.Tied?.Invoke();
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
