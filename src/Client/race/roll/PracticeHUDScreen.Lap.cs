using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

// The lap's standings, its speed bar and the updates that move it, and the header's lap and timer.
public partial class PracticeHUDScreen
{
    public const int OUT_OF_ENERGY_TEXT = 9026024;
    public const int YOUR_SPEED_TEXT = 9026025;

    public PractiveHUDSpeedBar? m_SpeedBar;
    public ThemeLabel? m_ContributionLabel;

    private int m_ShownContribution = -1;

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
                // The player's own roll: the bar has moved already, but the car's overlay learns the speed only now.
                m_PlayerSpeedContribution = own;
                RefreshAssistersWidget();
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
        // The lap's document can bring a roll's speed before its cards have turned: the figure waits for the grant.
        if (m_State is State.Rolling or State.WaitingForCardAnimation or State.WaitingForServerResults)
            return;
        int contribution = GetPlayerLapSpeedContribution();
        if (contribution == m_ShownContribution || m_ContributionLabel == null)
            return;
        m_ShownContribution = contribution;
        m_ContributionLabel.Text = UIText.Get(YOUR_SPEED_TEXT) + " " + contribution.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void SetupHeaderLap() =>
        m_Header?.SetupLapData(m_RaceData, m_Mode, m_CurrentLap, m_RaceStartTime, m_LiveRaceLockTime, m_IsTutorial);

    private void SetupHeaderTeams()
    {
        if (m_Header == null)
            return;
        m_Header.SetupPlayerData(OwnTeam, OwnLapEntry());
        TeamsData.TeamPresence? presence = m_IsTutorial ? null : Session?.SeasonsData.GetRivalTeamPresenceData(m_RivalID, false);
        m_Header.SetupRivalData(m_RivalTeam, RivalLapEntry(), presence);
    }

    protected void ResetCardTriggers()
    {
        if (m_CardAnimator == null)
            return;
        m_CardAnimator.ResetTrigger(RESET_TRIGGER);
        m_CardAnimator.ResetTrigger(MATCH3_TRIGGER);
        m_CardAnimator.ResetTrigger(MATCH2_TRIGGER);
        m_CardAnimator.ResetTrigger(NO_MATCH_TRIGGER);
    }

    protected void RebindCards()
    {
        if (m_CardAnimator == null)
            return;
        m_CardAnimator.Rebind();
        m_CardAnimator.Update(0);
    }
}
