/*
 * Keeps a player-versus-rival speed display in step with incoming speeds. SetupOnScreenEntry must
 * run first, since it stores the team ids that UpdateMinimap matches against and places figures
 * and shares without motion. UpdateMinimap then records a target and starts the animations, and
 * Update drives Advance each frame to move them, write labels and sliders, and compare the two
 * sides. Targets live in m_Speed and the whole numbers on show in m_CurrentSpeed, so the bar heads
 * for the final split while the lead follows the rolling figures.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// The lap's duel as two figures and two shares of one bar. The player's gain rolls up over a second, the rival's
/// shows at once; the lead is judged on the shown figures while a share moves, and reported through the callbacks.
/// </summary>
public class PractiveHUDSpeedBar : Component
{
    public enum SpeedState
    {
        Equal = 0,
        PlayerFaster = 1,
        RivalFaster = 2,
    }

    public const int PLAYER_INDEX = 0;
    public const int RIVAL_INDEX = 1;
    public const float PLAYER_DURATION = 1f;
    public const float RIVAL_DURATION = 0.3f;
    /// <summary>
    /// Floor for either share, so a side that is far behind, or at zero, still shows a sliver of
    /// bar.
    /// </summary>
    public const float MIN_SHARE = 0.05f;

    public ThemeLabel? m_PlayerSpeedLabel;
    public ThemeLabel? m_RivalSpeedLabel;
    public Slider? m_Slider;
    public Slider? m_RivalSlider;
    public Action<string, int>? m_PlayerOvertakesRivalCallback;
    public Action<string, int>? m_RivalOvertakesPlayerCallback;
    public Action? m_SpeedTieCallback;
    public readonly AnimatedFloat m_PlayerSpeedLerp = new();
    public readonly AnimatedFloat m_RivalSpeedLerp = new();
    public readonly AnimatedFloat m_SliderLerp = new();
    public readonly AnimatedFloat m_RivalSliderLerp = new();
    public string m_PlayerTeam = "";
    public string m_RivalTeam = "";
    /// <summary>
    /// Target speeds, indexed by PLAYER_INDEX and RIVAL_INDEX; they jump to the new value at once,
    /// ahead of the animation.
    /// </summary>
    public readonly int[] m_Speed = new int[2];
    /// <summary>
    /// Figures on show, truncated to whole numbers; they trail m_Speed while a count is running.
    /// </summary>
    public readonly int[] m_CurrentSpeed = new int[2];
    public float m_SliderMax;
    public SpeedState m_State = SpeedState.Equal;
    /// <summary>
    /// Runs once when the player's count-up ends, then is dropped; each accepted UpdateMinimap call
    /// replaces it, even with null.
    /// </summary>
    public Action? m_PlayerCallback;

    public bool PlayerSpeedAnimating => m_PlayerSpeedLerp.state == AnimatedFloat.State.Animating;

    public SpeedState State => m_State;

    public void SetupOnScreenEntry(string playerTeam, string? rivalTeam, IReadOnlyList<PracticeHUDScreen.LapData> laps,
        Action<string, int>? playerOvertakes, Action<string, int>? rivalOvertakes, Action? tie)
    {
        m_PlayerTeam = playerTeam;
        // A missing rival becomes an empty id, which UpdateMinimap refuses to match.
        m_RivalTeam = rivalTeam ?? "";
        m_PlayerOvertakesRivalCallback = playerOvertakes;
        m_RivalOvertakesPlayerCallback = rivalOvertakes;
        m_SpeedTieCallback = tie;
        m_PlayerCallback = null;
        // If a team has several laps in the list, the last one wins.
        foreach (PracticeHUDScreen.LapData lap in laps)
        {
            if (lap.Team == m_PlayerTeam)
                m_Speed[PLAYER_INDEX] = lap.Speed;
            else if (lap.Team == m_RivalTeam)
                m_Speed[RIVAL_INDEX] = lap.Speed;
        }
        // Needs m_Speed filled in, because labels and shares are computed from it.
        SetupSpeedComparison();
        // Assigned directly rather than through CheckLead, so the lead held on entry raises no
        // callback.
        m_State = GetSpeedState(m_Speed[PLAYER_INDEX], m_Speed[RIVAL_INDEX]);
        m_CurrentSpeed[PLAYER_INDEX] = m_Speed[PLAYER_INDEX];
        m_CurrentSpeed[RIVAL_INDEX] = m_Speed[RIVAL_INDEX];
        m_PlayerSpeedLerp.SetValue(m_Speed[PLAYER_INDEX], m_Speed[PLAYER_INDEX], AnimatedFloat.Animation.DontAnimate, 0, 0, EaseCurve.Linear);
        m_RivalSpeedLerp.SetValue(m_Speed[RIVAL_INDEX], m_Speed[RIVAL_INDEX], AnimatedFloat.Animation.DontAnimate, 0, 0, EaseCurve.Linear);
    }

    public void SetupSpeedComparison()
    {
        WritePlayerLabel(m_Speed[PLAYER_INDEX]);
        WriteRivalLabel(m_Speed[RIVAL_INDEX]);
        foreach (Slider? s in new[] { m_Slider, m_RivalSlider })
        {
            if (s == null)
                continue;
            // Shares are fractions of the combined speed, so the sliders run from 0 to 1 whatever
            // the speeds are.
            s.MinValue = 0;
            s.MaxValue = 1;
        }
        m_SliderMax = m_Speed[PLAYER_INDEX] + m_Speed[RIVAL_INDEX];
        (float player, float rival) = Shares();
        GameUtility.SetSliderAmountIfDifferent(m_Slider, player);
        GameUtility.SetSliderAmountIfDifferent(m_RivalSlider, rival);
        m_SliderLerp.SetValue(player, player, AnimatedFloat.Animation.DontAnimate, 0, 0, EaseCurve.Linear);
        m_RivalSliderLerp.SetValue(rival, rival, AnimatedFloat.Animation.DontAnimate, 0, 0, EaseCurve.Linear);
    }

    /// <summary>
    /// Strict comparisons on both sides leave Equal for exact ties only.
    /// </summary>
    public static SpeedState GetSpeedState(int playerSpeed, int rivalSpeed) =>
        playerSpeed > rivalSpeed ? SpeedState.PlayerFaster : playerSpeed < rivalSpeed ? SpeedState.RivalFaster : SpeedState.Equal;

    /// <summary>Moves one side to a new speed (or by a delta); a team of neither side is ignored.</summary>
    public void UpdateMinimap(string teamId, int speed, bool isDelta, Action? callback)
    {
        int side;
        // The player is tested first, so if both sides carry the same id the update goes to the
        // player.
        if (teamId == m_PlayerTeam)
            side = PLAYER_INDEX;
        else if (!string.IsNullOrEmpty(m_RivalTeam) && teamId == m_RivalTeam)
            side = RIVAL_INDEX;
        else
            return;
        m_PlayerCallback = callback;
        // A delta adds to the target, not to the figure on show: with a target of 100 and 60
        // showing, +50 gives 150, so gains arriving mid-roll are not lost.
        if (isDelta)
            speed += m_Speed[side];
        m_Speed[side] = speed;
        float duration = side == PLAYER_INDEX ? PLAYER_DURATION : RIVAL_DURATION;
        AnimatedFloat speedLerp = side == PLAYER_INDEX ? m_PlayerSpeedLerp : m_RivalSpeedLerp;
        m_CurrentSpeed[side] = (int)speedLerp.value;
        // Starts from the value on show, so an update in the middle of a roll changes course
        // without a jump.
        speedLerp.SetValue(speedLerp.value, speed, AnimatedFloat.Animation.Animate, 0, duration, EaseCurve.Linear);
        m_SliderMax = m_Speed[PLAYER_INDEX] + m_Speed[RIVAL_INDEX];
        (float player, float rival) = Shares();
        // Both shares need new targets although one speed changed, because the sum changed too:
        // 300 against 100 is 0.75 and 0.25, and a player at 500 makes it about 0.83 and 0.17.
        AnimatedFloat changed = side == PLAYER_INDEX ? m_SliderLerp : m_RivalSliderLerp;
        AnimatedFloat other = side == PLAYER_INDEX ? m_RivalSliderLerp : m_SliderLerp;
        float changedTarget = side == PLAYER_INDEX ? player : rival;
        float otherTarget = side == PLAYER_INDEX ? rival : player;
        // A rival share already in motion is only given a new target. The player's share restarts
        // with the full duration, matching the count that was just restarted beside it.
        if (side == RIVAL_INDEX && changed.state == AnimatedFloat.State.Animating)
            changed.SetValue(changedTarget, AnimatedFloat.Animation.Animate);
        else
            changed.SetValue(changed.value, changedTarget, AnimatedFloat.Animation.Animate, 0, duration, EaseCurve.Linear);
        if (other.state == AnimatedFloat.State.Animating)
            other.SetValue(otherTarget, AnimatedFloat.Animation.Animate);
        else
            other.SetValue(other.value, otherTarget, AnimatedFloat.Animation.Animate, 0, duration, EaseCurve.Linear);
    }

    protected override void Update() => Advance(GameObject.Loop.Time.DeltaTime);

    /// <summary>One frame of the bar's animations.</summary>
    public void Advance(float dt)
    {
        // Both figures advance before the shares, so CheckLead compares this frame's numbers
        // rather than the last frame's.
        if (m_PlayerSpeedLerp.state == AnimatedFloat.State.Animating)
        {
            m_PlayerSpeedLerp.Advance(dt);
            int shown = (int)m_PlayerSpeedLerp.value;
            // The label is rewritten only when the whole number changes, which spares a string on
            // frames that move by a fraction.
            if (shown != m_CurrentSpeed[PLAYER_INDEX])
            {
                m_CurrentSpeed[PLAYER_INDEX] = shown;
                WritePlayerLabel(shown);
            }
            // The state is read again after advancing, so this holds only on the frame where the
            // count finishes.
            if (m_PlayerSpeedLerp.state != AnimatedFloat.State.Animating && m_PlayerCallback is { } done)
            {
                // Cleared before the call, so a callback that starts another update can register a
                // new one without it being wiped afterwards.
                m_PlayerCallback = null;
                done();
            }
        }
        if (m_RivalSpeedLerp.state == AnimatedFloat.State.Animating)
        {
            m_RivalSpeedLerp.Advance(dt);
            int shown = (int)m_RivalSpeedLerp.value;
            if (shown != m_CurrentSpeed[RIVAL_INDEX])
            {
                m_CurrentSpeed[RIVAL_INDEX] = shown;
                WriteRivalLabel(shown);
            }
        }
        if (m_SliderLerp.state == AnimatedFloat.State.Animating)
        {
            m_SliderLerp.Advance(dt);
            GameUtility.SetSliderAmountIfDifferent(m_Slider, m_SliderLerp.value);
            CheckLead();
        }
        if (m_RivalSliderLerp.state == AnimatedFloat.State.Animating)
        {
            m_RivalSliderLerp.Advance(dt);
            GameUtility.SetSliderAmountIfDifferent(m_RivalSlider, m_RivalSliderLerp.value);
            // When both shares move, this second check in the frame stays silent unless the state
            // has changed since the first.
            CheckLead();
        }
    }

    // Judged on the figures the player sees, so the picture never overtakes before the numbers do.
    private void CheckLead()
    {
        SpeedState state = GetSpeedState(m_CurrentSpeed[PLAYER_INDEX], m_CurrentSpeed[RIVAL_INDEX]);
        // Reports changes only. With the rival at 120 and the player rolling from 100 to 150,
        // showing 120 reports a tie and 121 an overtake; a frame that jumps from 119 to 121 skips
        // the tie.
        if (state == m_State)
            return;
        m_State = state;
        switch (state)
        {
            case SpeedState.Equal:
                m_SpeedTieCallback?.Invoke();
                break;
            case SpeedState.RivalFaster:
                // Both overtake callbacks receive the rival's team id, whichever side took the
                // lead.
                m_RivalOvertakesPlayerCallback?.Invoke(m_RivalTeam, 0);
                break;
            default:
                m_PlayerOvertakesRivalCallback?.Invoke(m_RivalTeam, 0);
                break;
        }
    }

    private (float Player, float Rival) Shares()
    {
        // Held as a float so the divisions below keep their fractions.
        float sum = m_Speed[PLAYER_INDEX] + m_Speed[RIVAL_INDEX];
        // Zero against zero would divide to NaN, so the bar is split evenly.
        if (sum == 0)
            return (0.5f, 0.5f);
        // The floor is applied to each side separately, so the shares can total more than 1: 990
        // against 10 gives 0.99 and 0.05.
        return (MathF.Max(m_Speed[PLAYER_INDEX] / sum, MIN_SHARE), MathF.Max(m_Speed[RIVAL_INDEX] / sum, MIN_SHARE));
    }

    // Written on every step of a count-up: one string a step, formatted in place.
    private void WritePlayerLabel(int speed)
    {
        // The invariant culture fixes the grouping on every device, so 12345 reads 12,345 after
        // the icon.
        if (m_PlayerSpeedLabel != null)
            m_PlayerSpeedLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{UIConstants.SPEED_ICON}{speed:N0}");
    }

    /// <summary>
    /// Mirrors the player's label, with the icon after the number.
    /// </summary>
    private void WriteRivalLabel(int speed)
    {
        if (m_RivalSpeedLabel != null)
            m_RivalSpeedLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{speed:N0}{UIConstants.RIVAL_SPEED_ICON}");
    }
}
