using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

// The energy multiplier steps, the hint to the highest step, and auto roll.
public partial class PracticeHUDScreen
{
    public const string ENERGY_MULTIPLIERS = "EnergyMultipliers";
    public const string ENERGY_MULTIPLIERS_MIN_ENERGY = "EnergyMultipliersMinEnergy";
    public const string MAX_MULTIPLIER_TIME_PREF = "MaxMultiplerTime";
    public const string ALL_WINS_ANIMATION = "allwinsanimationtext";
    public const int ALL_WINS_TEXT = 8000310;
    public const int AUTO_ACTIVE_TEXT = 8000314;
    public const double MAX_MULTIPLIER_HINT_HOURS = 12.0;
    public const int STEP_NEEDS_ENERGY_TEXT = 9057301;

    public int[] m_EnergyCost = [1];
    public int[] m_EnergyCostMinEnergyAmount = [0];
    public int m_EnergyIndex = -1;
    public ThemeLabel? m_MultiplierLabel;
    public GameObject?[] m_MultiplierDots = [];
    public GameObject?[] m_MultiplierDotBackgrounds = [];
    public ThemeLabel? m_AllWinsMultiplierText;
    public Animator? m_AllWinsMultiplierAnimator;
    public GameObject? m_MaxMultiplierObject;
    public GameObject? m_AutoActiveState;
    public DateTime m_LastCheckedTime = DateTime.MinValue;
    public ThemeLabel? m_RollCostLabel;

    private int StepCount => Math.Min(m_EnergyCost.Length, m_EnergyCostMinEnergyAmount.Length);

    private int SelectedStep => Math.Clamp(m_EnergyIndex, 0, Math.Max(0, StepCount - 1));

    /// <summary>The energy the selected step costs; it is also the roll's multiplier.</summary>
    public int CurrentEnergyCost => StepCount == 0 ? 1 : m_EnergyCost[SelectedStep];

    private static int CurrentEnergy => Session?.UserData.gameData?.Energy ?? 0;

    private void ReadMultipliers()
    {
        Dictionary<string, int[]>? arrays = Session?.TitleData.BalanceData?.BalanceDataArray;
        if (arrays != null && arrays.TryGetValue(ENERGY_MULTIPLIERS, out int[]? cost) && cost.Length > 0)
            m_EnergyCost = cost;
        else
            Debug.LogWarning("[PracticeHUDScreen] The balance has no " + ENERGY_MULTIPLIERS + ": rolls cost one energy");
        if (arrays != null && arrays.TryGetValue(ENERGY_MULTIPLIERS_MIN_ENERGY, out int[]? min) && min.Length > 0)
            m_EnergyCostMinEnergyAmount = min;
        else
            Debug.LogWarning("[PracticeHUDScreen] The balance has no " + ENERGY_MULTIPLIERS_MIN_ENERGY + ": every step is offered");
        if (m_EnergyCostMinEnergyAmount.Length < m_EnergyCost.Length)
            m_EnergyCostMinEnergyAmount = [.. m_EnergyCostMinEnergyAmount, .. new int[m_EnergyCost.Length - m_EnergyCostMinEnergyAmount.Length]];
        BuildMultiplierDots();
    }

    public bool HasEnoughEnergyToRoll() => CurrentEnergy >= CurrentEnergyCost;

    /// <summary>
    /// Before a roll: a step whose energy floor or cost the energy no longer reaches goes down to one it does, as
    /// the backend rolls a step only for a player holding its floor.
    /// </summary>
    private void LowerStepToEnergy()
    {
        int energy = CurrentEnergy;
        int step = SelectedStep;
        while (step >= 1 && (energy < m_EnergyCostMinEnergyAmount[step] || energy < m_EnergyCost[step]))
            step--;
        if (step == SelectedStep)
            return;
        m_EnergyIndex = step;
        UpdateMutliplierText(energy);
    }

    /// <summary>The highest step the energy reaches: the hint points there, never to a step the player cannot roll.</summary>
    public int HighestReachableStep(int energy)
    {
        int step = 0;
        for (int i = 0; i < StepCount; i++)
            if (energy >= m_EnergyCostMinEnergyAmount[i] && energy >= m_EnergyCost[i])
                step = i;
        return step;
    }

    /// <summary>
    /// Chooses the step on entry: the highest the energy reaches the first time, then the kept step, lowered
    /// while the energy no longer covers it.
    /// </summary>
    public void SetInitialMutliplier()
    {
        int energy = CurrentEnergy;
        if (Session?.tutorialManager.MainTutorialFinished != true)
        {
            m_EnergyIndex = 0;
        }
        else if (m_EnergyIndex == -1)
        {
            int step = -1;
            for (int i = 0; i < StepCount && energy >= m_EnergyCostMinEnergyAmount[i]; i++)
                step = i;
            // Energy below even the first minimum still rolls at the lowest step, never at no step at all.
            m_EnergyIndex = Math.Max(step, 0);
        }
        else if (energy == 0)
        {
            m_EnergyIndex = 0;
        }
        else
        {
            m_EnergyIndex = SelectedStep;
            while (m_EnergyIndex >= 1 && (energy < m_EnergyCostMinEnergyAmount[m_EnergyIndex] || energy < m_EnergyCost[m_EnergyIndex]))
                m_EnergyIndex--;
        }
        UpdateMutliplierText(energy);
    }

    public void OnMultiplierButton()
    {
        int energy = CurrentEnergy;
        int next = SelectedStep + 1;
        if (next >= StepCount || energy < m_EnergyCostMinEnergyAmount[next] || energy < m_EnergyCost[next])
        {
            // A tap that cannot go up from the lowest step says what the next step needs rather than do nothing.
            if (SelectedStep == 0 && next < StepCount)
                UIToast.Current?.Show(SeasonRules.Text(STEP_NEEDS_ENERGY_TEXT, m_EnergyCost[next], Math.Max(m_EnergyCostMinEnergyAmount[next], m_EnergyCost[next])));
            next = 0;
        }
        m_EnergyIndex = next;
        UpdateMutliplierText(energy);
        if (m_Auto == AutoRollState.Off && m_RollButton != null)
            m_RollButton.Interactable = m_State == State.None;
    }

    public void UpdateMutliplierText(int energy)
    {
        if (m_MultiplierLabel != null)
            m_MultiplierLabel.Text = "x" + CurrentEnergyCost.ToString(CultureInfo.InvariantCulture) + UIConstants.ENERGY_ICON;
        for (int i = 0; i < m_MultiplierDots.Length; i++)
            m_MultiplierDots[i]?.SetActive(i == SelectedStep);
        UpdateAvailableMutlipler(energy);
        ShowAllWinsText();
        RefreshRollCost();
    }

    /// <summary>Shows the dot backgrounds of the steps the energy reaches, and of the selected one.</summary>
    public void UpdateAvailableMutlipler(int energy)
    {
        int reached = 0;
        for (int i = 0; i < m_MultiplierDotBackgrounds.Length && i < m_EnergyCostMinEnergyAmount.Length; i++)
            if (energy >= m_EnergyCostMinEnergyAmount[i])
                reached = i;
        for (int i = 0; i < m_MultiplierDotBackgrounds.Length; i++)
            m_MultiplierDotBackgrounds[i]?.SetActive(i <= reached || i <= SelectedStep);
    }

    public void ShowAllWinsText()
    {
        if (m_AllWinsMultiplierText == null)
            return;
        StringVariableParser.intValue1 = CurrentEnergyCost;
        m_AllWinsMultiplierText.Text = UIText.Get(ALL_WINS_TEXT);
        StringVariableParser.intValue1 = 0;
        if (m_AllWinsMultiplierAnimator is { } animator && animator.GetCurrentStateInfo(0).NormalizedTime > 1)
            animator.Play(ALL_WINS_ANIMATION, 0, 0);
    }

    /// <summary>Points to the highest step on the first entry and then at most once every 12 hours on this device.</summary>
    public void ShowMaxMultiplierIfEnoughTimeHasPassed()
    {
        Preferences prefs = GameObject.Loop.Preferences;
        if (m_LastCheckedTime == DateTime.MinValue)
        {
            // A value that does not read as ticks counts as never shown.
            long ticks = long.TryParse(prefs.GetString(MAX_MULTIPLIER_TIME_PREF, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long read)
                && read >= DateTime.MinValue.Ticks && read <= DateTime.MaxValue.Ticks ? read : 0;
            m_LastCheckedTime = new DateTime(ticks, DateTimeKind.Utc);
        }
        IDeviceClock clock = ClientContext.Require().DeviceClock;
        DateTime local = clock.LocalNow;
        var now = new DateTime((local - clock.ZoneOffset(local)).Ticks, DateTimeKind.Utc);
        int highest = HighestReachableStep(CurrentEnergy);
        if ((now - m_LastCheckedTime).TotalHours >= MAX_MULTIPLIER_HINT_HOURS && highest > 0)
        {
            if (m_MaxMultiplierLabel != null)
                m_MaxMultiplierLabel.Text = "x" + m_EnergyCost[highest].ToString(CultureInfo.InvariantCulture) + "!";
            m_MaxMultiplierObject?.SetActive(true);
            m_LastCheckedTime = now;
            prefs.SetString(MAX_MULTIPLIER_TIME_PREF, now.Ticks.ToString(CultureInfo.InvariantCulture));
            prefs.Save();
        }
        else
        {
            m_MaxMultiplierObject?.SetActive(false);
        }
    }

    private void OnEnergyChanged(int energy)
    {
        UpdateAvailableMutlipler(energy);
        RefreshRollCost();
    }

    public void OnAutoButton()
    {
        if (m_Auto != AutoRollState.Off)
            StopAuto();
        else
            StartAuto(0);
    }

    /// <summary>Switches auto roll on; from an idle screen the first roll comes after the delay, else after the running roll.</summary>
    public void StartAuto(float delay)
    {
        m_Auto = AutoRollState.On;
        m_AutoActiveState?.SetActive(true);
        if (m_RollButton != null)
            m_RollButton.Label = UIText.Get(AUTO_ACTIVE_TEXT);
        if (IsIdleState(m_State))
            AutoRoll(delay);
    }

    /// <summary>Schedules the next automatic roll, or stops and offers energy when the next one cannot be paid.</summary>
    public void AutoRoll(float delay)
    {
        LowerStepToEnergy();
        if (!HasEnoughEnergyToRoll())
        {
            StopAuto();
            if (m_RaceData?.RaceIsLive == true && Session?.tutorialManager.MainTutorialFinished == true)
                ShowOnePlusOneOffer();
            else
                GotoStore();
            return;
        }
        m_Auto = AutoRollState.Waiting;
        m_NextAutoRollTime = (float)GameObject.Loop.Time.TimeSinceStart + delay;
    }

    public void StopAuto()
    {
        m_Auto = AutoRollState.Off;
        m_AutoActiveState?.SetActive(false);
        bool idle = IsIdleState(m_State);
        SetButtons(idle, m_RollButton);
        SetButtons(idle, SideButtons);
        if (m_EnergyAdButton != null)
            m_EnergyAdButton.Interactable = idle && m_AdsAvailable;
        if (m_RollButton != null)
            m_RollButton.Label = UIText.Get(m_Assisting ? ASSIST_TEXT : ROLL_TEXT);
    }

    // A live lap without energy offers the one-plus-one bundle first; declining it goes on to the store.
    private void ShowOnePlusOneOffer()
    {
        if (UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>() is { } offer)
            offer.Show(UIStoreBundles.BundleType.OnePlusOneBundle, null, GotoStore);
        else
            GotoStore();
    }

    private void RefreshRollCost()
    {
        if (m_RollCostLabel != null)
            m_RollCostLabel.Text = "⚡ " + CurrentEnergyCost.ToString(CultureInfo.InvariantCulture);
    }
}
