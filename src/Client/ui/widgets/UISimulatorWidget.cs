/*
 * Chooses which face of the simulator event card to show and keeps its countdown current. Setup
 * reads the session, tries a claimable event, then a running one, then falls back to disabled; it
 * wires the buttons and switches on the objects of the chosen state. Update runs Tick, which
 * redraws the countdown and, once the running event ends, either calls Setup again or hides the
 * card. Tick works from the times and last drawn seconds that Setup stores, so no countdown is
 * written until Setup has run.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The simulator event card: disabled, running (position and time left), ready to claim, or results.</summary>
public class UISimulatorWidget : UIWidgetBase
{
    public const string FEATURE_ENABLED_TOGGLE = "Simulator";
    public const string SEASON_SCREEN = "SeasonScreen";

    /// <summary>
    /// The numbers index m_States, so that array has to be filled in this order.
    /// </summary>
    public enum SimulatorWidgetStates
    {
        Disabled = 0,
        Active = 1,
        ReadyToClaim = 2,
        Results = 3,
    }

    public class SimulatorState
    {
        public GameObject?[] Objects = [];
    }

    public SimulatorState[] m_States = [];
    public bool m_WidgetAlwaysOn;
    public ActionButton? m_SimulatorButton;
    public ActionButton? m_CollectButton;
    public Label? m_TimerLabel;
    public Label? m_PositionLabel;
    public Label? m_NextEventLabel;
    public UIRewardEntry?[] m_Rewards = [];
    public GameObject? m_DisabledTimerObject;
    private SimulatorWidgetStates m_CurrentState;
    private SimulatorData.SimulatorEvent? m_PendingToClaimEvent;
    private Action? m_ClaimRewardsCallback;
    private DateTime? m_NextEventTime;
    private DateTime? m_CurrentEventEndTime;
    /// <summary>
    /// Seconds part last written to the label. A countdown is held at zero or above, so -1 matches
    /// none and forces the next write.
    /// </summary>
    private int m_NextEventLastSeconds = -1;
    private int m_CurrentEventEndLastSeconds = -1;

    public SimulatorWidgetStates State => m_CurrentState;

    /// <summary>
    /// Returns true only when the state is not Disabled and the main tutorial is finished. With
    /// m_WidgetAlwaysOn the object is active even when the result is false.
    /// </summary>
    public bool Setup(bool showCollect, Action? claimCallback)
    {
        // Old listeners go first, since Setup runs again when an event ends and one press would
        // otherwise act several times. The button stays dead unless the Active branch enables it.
        if (m_SimulatorButton != null)
        {
            m_SimulatorButton.Interactable = false;
            m_SimulatorButton.RemoveAllListeners();
        }
        m_CollectButton?.RemoveAllListeners();
        bool on = WidgetSession.Current?.SimulatorFeatureEnabled == true;
        SimulatorData? data = WidgetSession.Current?.SimulatorData;
        m_PendingToClaimEvent = data?.PendingForClaim();
        m_ClaimRewardsCallback = claimCallback;
        bool tutorialDone = WidgetSession.MainTutorialFinished();

        // A claimable event wins over a running one, but only when the caller asks for it; with
        // showCollect false the running event is shown instead.
        if (showCollect && m_PendingToClaimEvent != null && on && data != null)
        {
            WritePosition(data.GetPlayerPosition(m_PendingToClaimEvent));
            RewardData[]? rewards = data.GetSimulatorRewards(m_PendingToClaimEvent)?.Rewards;
            if (rewards is { Length: > 0 })
            {
                m_CurrentState = SimulatorWidgetStates.ReadyToClaim;
                // Without a current group the level counts as 1, which leaves XP amounts
                // unchanged.
                int level = data.CurrentSimulatorGroup?.AveragePlayerLevel ?? 1;
                for (int i = 0; i < m_Rewards.Length; i++)
                {
                    if (m_Rewards[i] is not { } entry)
                        continue;
                    // With four slots and two rewards, slots 0 and 1 are filled and 2 and 3
                    // hidden; rewards beyond the last slot are not drawn.
                    if (i < rewards.Length)
                        entry.Setup(ScaledReward(rewards[i], level), UIRewardEntry.RewardState.None, 0);
                    else
                        GameUtility.SetActive(entry.GameObject, false);
                }
            }
            else
                m_CurrentState = SimulatorWidgetStates.Results;
            SimulatorData.SimulatorEvent pending = m_PendingToClaimEvent;
            m_CollectButton?.AddListener(() => WidgetSession.Current?.OpenStandingsResults(pending, m_ClaimRewardsCallback));
        }
        else if (on && data?.CurrentSimulatorEvent is { } running)
        {
            m_CurrentState = SimulatorWidgetStates.Active;
            WritePosition(data.GetPlayerPosition(running));
            m_CurrentEventEndTime = ServerTime.GetCorrectedLocalTimeOffset(running.EndTimestamp);
            // Forces a write even if the new event's seconds part equals the one last drawn.
            m_CurrentEventEndLastSeconds = -1;
            RefreshTimer();
            if (m_SimulatorButton != null)
            {
                m_SimulatorButton.AddListener(() => data.GoToSimulator());
                m_SimulatorButton.Interactable = tutorialDone;
            }
        }
        else
        {
            m_CurrentState = SimulatorWidgetStates.Disabled;
            if (on && m_WidgetAlwaysOn)
            {
                GameUtility.SetActive(m_TimerLabel, true);
                m_NextEventTime = data?.GetNextSimulatorEventStartTime();
                m_NextEventLastSeconds = -1;
                RefreshNextEvent();
            }
            else
                GameUtility.SetActive(m_DisabledTimerObject, false);
        }

        // The other states go off before the current one goes on, so an object listed under both
        // ends up active.
        for (int i = 0; i < m_States.Length; i++)
            if (i != (int)m_CurrentState)
                GameUtility.SetActive(m_States[i].Objects, false);
        if ((int)m_CurrentState < m_States.Length)
            GameUtility.SetActive(m_States[(int)m_CurrentState].Objects, true);

        bool shown = m_CurrentState != SimulatorWidgetStates.Disabled && tutorialDone;
        GameUtility.SetActive(GameObject, shown || m_WidgetAlwaysOn);
        return shown;
    }

    /// <summary>An XP prize grows with the group's average level (100 XP at level 7 is 700).</summary>
    public static RewardData ScaledReward(RewardData reward, int averageLevel) =>
        reward.Type == RewardType.XP ? new RewardData { Type = reward.Type, Amount = reward.Amount * averageLevel } : reward;

    protected override void Update() => Tick();

    private void Tick()
    {
        if (m_CurrentState == SimulatorWidgetStates.Active && m_CurrentEventEndTime is DateTime end)
        {
            RefreshTimer();
            if (WidgetSession.LocalNow() < end)
                return;
            // Cleared before Setup so one ending is handled once; Setup stores a new time if it
            // finds a running event. On the hiding path the state stays Active without an end
            // time, and Tick then does nothing.
            m_CurrentEventEndTime = null;
            m_CurrentEventEndLastSeconds = -1;
            if (WidgetSession.CurrentScreenName() == SEASON_SCREEN || m_WidgetAlwaysOn)
                Setup(true, null);
            else
                GameUtility.SetActive(GameObject, false);
        }
        else if (m_CurrentState == SimulatorWidgetStates.Disabled && m_WidgetAlwaysOn)
            RefreshNextEvent();
    }

    private void RefreshTimer() => RefreshCountdown(m_CurrentEventEndTime, ref m_CurrentEventEndLastSeconds, m_TimerLabel);

    private void RefreshNextEvent() => RefreshCountdown(m_NextEventTime, ref m_NextEventLastSeconds, m_NextEventLabel);

    /// <summary>Rewrites a countdown only when the seconds part of the time left changes.</summary>
    private static void RefreshCountdown(DateTime? until, ref int lastSeconds, Label? label)
    {
        if (until is not DateTime end)
            return;
        TimeSpan left = end - WidgetSession.LocalNow();
        // A moment already past reads as zero, which also keeps the seconds part from going
        // negative and meeting the -1 marker.
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        // Only the 0 to 59 part is compared: 1:05.9 and 1:05.2 both give 5 and skip the write,
        // 1:04.9 gives 4 and redraws.
        if (left.Seconds == lastSeconds)
            return;
        lastSeconds = left.Seconds;
        GameUtility.SetOptionalTextTimeSpan(label, left);
    }

    private void WritePosition(int position) => GameUtility.SetOptionalText(m_PositionLabel, Localisation.Localise(LocId.Ordinal(position)));
}
