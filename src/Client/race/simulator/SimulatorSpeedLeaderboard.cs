using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

using PlayerSpeedData = SimulatorHUDScreen.PlayerSpeedData;

/// <summary>
/// Six rows of the event's ranking around the player, each with its prize marker, a separator at the edge of the
/// next better bracket, the player's speed counting up after a gain while passing the rows above, and the rank-up
/// notice with the places gained. It works on the roll screen's own speed list, sorting it in place.
/// </summary>
public class SimulatorSpeedLeaderboard : Component
{
    public const int ROWS = 6;
    public const float GAIN_SECONDS = 1f;

    public SimulatorHUDScreen? m_SimulatorScreen;
    public SimulatorSpeedLeaderboardEntry?[] m_Entries = new SimulatorSpeedLeaderboardEntry?[ROWS];
    public GameObject? m_SeparatorObject;
    public string m_PlayerID = "";
    public List<PlayerSpeedData> m_LapData = new();
    public int m_Index1, m_Index2 = 1, m_Index3 = 2, m_Index4 = 3, m_Index5 = 4, m_Index6 = 5;
    public int m_PlayerIndex;
    public int m_PreviousPosition = -1;
    private Routine? m_Gain;

    private static SimulatorData? Simulator => Game.instance?.SimulatorData;

    private static BalanceDataDocument? Balance => Game.instance?.TitleData.BalanceData;

    /// <summary>Sorts by speed, highest first.</summary>
    public static void Sort(List<PlayerSpeedData> list) => list.Sort((a, b) => b.Speed.CompareTo(a.Speed));

    public void SetupOnScreenEntry(List<PlayerSpeedData> speeds, string? playerId = null)
    {
        Sort(speeds);
        m_LapData = speeds;
        m_PlayerID = playerId ?? m_SimulatorScreen?.m_PlayerId ?? Game.instance?.UserData.profile?.ID ?? "";
        SetupRelativeToPlayer();
        CheckRankUp();
    }

    private int PlayerListIndex()
    {
        int i = m_LapData.FindIndex(e => e.Player == m_PlayerID);
        return i < 0 ? m_LapData.Count - 1 : i;
    }

    /// <summary>The first list index the six rows show for the player at p, and the player's row.</summary>
    public static (int First, int PlayerRow) Window(int p, int n)
    {
        int first = p <= 2 ? 0 : p == n - 1 ? p - 5 : p == n - 2 ? p - 4 : p - 3;
        // A group of fewer than six shows everyone from the top; rows past the end stay empty.
        first = Math.Clamp(first, 0, Math.Max(0, n - ROWS));
        return (first, p - first);
    }

    public int[] ShownIndices => [m_Index1, m_Index2, m_Index3, m_Index4, m_Index5, m_Index6];

    public void SetupRelativeToPlayer()
    {
        int n = m_LapData.Count;
        int p = PlayerListIndex();
        MoveSeparator(p);
        (int first, int playerRow) = Window(p, n);
        m_Index1 = first;
        m_Index2 = first + 1;
        m_Index3 = first + 2;
        m_Index4 = first + 3;
        m_Index5 = first + 4;
        m_Index6 = first + 5;
        BalanceDataDocument? balance = Balance;
        for (int r = 0; r < ROWS; r++)
        {
            SimulatorSpeedLeaderboardEntry? row = r < m_Entries.Length ? m_Entries[r] : null;
            if (row == null)
                continue;
            int i = first + r;
            if (i < 0 || i >= n)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            FillRow(row, i, m_LapData[i], balance?.GetSimulatorBracket(i) ?? -1, r == playerRow);
        }
        m_PlayerIndex = playerRow;
    }

    private static void FillRow(SimulatorSpeedLeaderboardEntry row, int position, PlayerSpeedData entry, int bracket, bool isPlayer)
    {
        SimulatorData? simulator = Simulator;
        if (Game.instance?.SeasonsData.GetTeamMemberFromWholeSeason(entry.Player) is { } member)
            row.Setup(position, member.DisplayName, entry.Speed, member.NationalityId, bracket, isPlayer, member);
        else if (simulator?.GetFakeMember(entry.Player) is { } bot)
            row.Setup(position, bot.DisplayName, entry.Speed, bot.Nationality, bracket, false, null);
        else
            // The player's own row stays marked even before the season's members are known.
            row.Setup(position, entry.Player, entry.Speed, simulator?.CurrentSimulatorGroup?.GetMemberNationality(entry.Player)
                ?? SimulatorData.SimulatorGroup.GetSeededBotNationality(entry.Player), bracket, isPlayer, null);
    }

    /// <summary>The separator marks the edge of the next better bracket among the rows.</summary>
    public static int SeparatorChildIndex(int p, BalanceDataDocument? balance)
    {
        List<SimulatorRewardsBalanceData>? brackets = balance?.SimulatorRewards;
        if (brackets == null || brackets.Count == 0)
            return 0;
        if (p <= brackets[0].PositionEnd)
            return 3;
        int above = balance!.GetNextSimulatorBracket(balance.GetSimulatorBracket(p));
        if (above < 0 || above >= brackets.Count)
            return 0;
        int d = p - brackets[above].PositionEnd;
        int k = d > 2 ? 0 : d == 2 ? 1 : d + 1;
        return Math.Clamp(k, 0, ROWS);
    }

    private void MoveSeparator(int p)
    {
        if (m_SeparatorObject == null)
            return;
        int k = SeparatorChildIndex(p, Balance);
        m_SeparatorObject.SetActive(Balance?.SimulatorRewards.Count > 0);
        m_SeparatorObject.SetSiblingIndex(k);
    }

    public void CheckRankUp()
    {
        int a = PlayerListIndex();
        if (m_PreviousPosition != -1 && m_PreviousPosition - a > 0)
            m_SimulatorScreen?.PlayRankUpAnimation(m_PreviousPosition - a);
        m_PreviousPosition = a;
    }

    /// <summary>Sets one entry's speed without a count; the rows follow only where the change shows among them.</summary>
    public void InstantUpdate(string player, int newSpeed)
    {
        int i = m_LapData.FindIndex(e => e.Player == player);
        if (i < 0 || m_LapData[i].Speed == newSpeed)
            return;
        bool shown = i >= m_Index1 && (i <= m_Index6 || (m_Index6 < m_LapData.Count && newSpeed >= m_LapData[m_Index6].Speed));
        m_LapData[i].Speed = newSpeed;
        if (shown)
        {
            Sort(m_LapData);
            SetupRelativeToPlayer();
        }
        CheckRankUp();
    }

    /// <summary>The player's row counts up by the gain over a second; passing the speed above lays the rows out again.</summary>
    public void UpdateStandingsCoroutine(string player, int gain, Action? callback)
    {
        if (m_Gain != null)
            StopRoutine(m_Gain);
        m_Gain = StartRoutine(Gain(player, gain, callback));
    }

    public bool isCounting => m_Gain != null;

    private IEnumerator Gain(string player, int gain, Action? callback)
    {
        int i = m_LapData.FindIndex(e => e.Player == player);
        if (i < 0)
        {
            m_Gain = null;
            callback?.Invoke();
            yield break;
        }
        PlayerSpeedData entry = m_LapData[i];
        int speed = entry.Speed;
        int? target = i > 0 ? m_LapData[i - 1].Speed : null;
        SimulatorSpeedLeaderboardEntry? row = RowOf(i);
        var value = new AnimatedFloat();
        value.SetValue(speed - gain, speed, AnimatedFloat.Animation.Animate, 0, GAIN_SECONDS, EaseCurve.InOutCubic);
        int last = speed;
        while (value.state == AnimatedFloat.State.Animating)
        {
            yield return null;
            value.Update();
            int v = (int)value.value;
            if (v == last)
                continue;
            last = v;
            entry.Speed = v;
            if (target == null || v <= target)
            {
                row?.UpdateSpeed(v);
                continue;
            }
            Sort(m_LapData);
            SetupRelativeToPlayer();
            i = m_LapData.IndexOf(entry);
            row = RowOf(i);
            target = i > 0 ? m_LapData[i - 1].Speed : null;
        }
        if (entry.Speed != speed)
        {
            entry.Speed = speed;
            row?.UpdateSpeed(speed);
        }
        m_Gain = null;
        CheckRankUp();
        callback?.Invoke();
    }

    private SimulatorSpeedLeaderboardEntry? RowOf(int listIndex)
    {
        int r = listIndex - m_Index1;
        return r >= 0 && r < m_Entries.Length ? m_Entries[r] : null;
    }

    /// <summary>Where speed particles fly: the player's row's speed.</summary>
    public RectTransform? GetPlayerLeaderboardTransform()
    {
        SimulatorSpeedLeaderboardEntry? row = m_PlayerIndex >= 0 && m_PlayerIndex < m_Entries.Length ? m_Entries[m_PlayerIndex] : null;
        return row?.m_PerformanceLabel?.GameObject.GetComponent<RectTransform>();
    }
}
