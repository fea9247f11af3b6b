/*
 * Fills the roll screen's header in separate steps. SetupLapData writes the lap number and picks
 * one of three timer texts: the tutorial's, the live lock countdown or the race's start time.
 * OnUpdate then moves the live countdown on, using the lock time stored by SetupLapData.
 * SetupPlayerData and SetupRivalData both go through SetupSide, each with its own labels and
 * pictures, and the rival's online status is then set again from the given presence.
 */
using System.Globalization;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// The roll screen's header: the lap number, the race start or the lap's lock countdown, and the lap's two owners
/// with their teams. A lap owner who is no longer a member of the team shows as an unknown player.
/// </summary>
public class PracticeHUDHeader : Component
{
    public const int LAP_TEXT = 8000304;
    public const int RACE_START_TAG = 8000322;
    public const int LAP_LOCK_TAG = 8000323;
    public const int TUTORIAL_TIMER_TEXT = 8000792;
    public const int UNKNOWN_PLAYER_TEXT = 8000682;

    public ThemeLabel? m_Lap;
    public ThemeLabel? m_TimerTagLabel;
    public ThemeLabel? m_TimerLabel;
    public ThemeLabel? m_PlayerNameLabel;
    public ThemeLabel? m_PlayerTeamLabel;
    public UIProfilePicture? m_PlayerProfilePic;
    public UITeamBadge? m_PlayerTeamBadge;
    public UIFlag? m_PlayerTeamFlag;
    public ThemeLabel? m_RivalNameLabel;
    public ThemeLabel? m_RivalTeamLabel;
    public UIProfilePicture? m_RivalProfilePic;
    public UITeamBadge? m_RivalTeamBadge;
    public UIFlag? m_RivalTeamFlag;
    public DateTime m_RaceStartTime;
    public DateTime m_LiveRaceLockTime;
    /// <summary>
    /// The seconds last written by OnUpdate. The countdown's seconds run from 0 to 59, so -1
    /// matches none of them and forces the next update to write.
    /// </summary>
    public int m_LiveRaceLastSeconds = -1;
    public TeamsData.TeamPresence? m_RivalTeamPresence;

    public void SetupLapData(SeasonsData.RaceData? race, PracticeHUDScreen.Mode mode, int lap, DateTime raceStart, DateTime lockTime, bool isTutorial)
    {
        m_RaceStartTime = raceStart;
        m_LiveRaceLastSeconds = -1;
        if (m_Lap != null)
        {
            // The text lookup reads its number from this shared static value, which is cleared
            // afterwards so that it doesn't leak into other texts. Laps count from zero, so 0 is
            // shown as 1.
            StringVariableParser.intValue1 = lap + 1;
            m_Lap.Text = UIText.Get(LAP_TEXT);
            StringVariableParser.intValue1 = 0;
        }
        // Checked before the mode, so a tutorial shows its fixed text even on a live race.
        if (isTutorial)
        {
            if (m_TimerLabel != null)
                m_TimerLabel.Text = UIText.Get(TUTORIAL_TIMER_TEXT);
            return;
        }
        if (mode == PracticeHUDScreen.Mode.LiveRace)
        {
            // Has to be stored before Left is called, which counts down to this field.
            m_LiveRaceLockTime = lockTime;
            GameUtility.SetOptionalTextTimeSpan(m_TimerLabel, Left(ServerTime.LocalNow()));
            if (m_TimerTagLabel != null)
                m_TimerTagLabel.Text = UIText.Get(LAP_LOCK_TAG);
            return;
        }
        // Before or after a live race the timer shows a clock time in 24-hour form, such as 18:05,
        // and no countdown.
        if (m_TimerLabel != null)
            m_TimerLabel.Text = raceStart.ToString("HH':'mm", CultureInfo.InvariantCulture);
        if (m_TimerTagLabel != null)
            m_TimerTagLabel.Text = UIText.Get(RACE_START_TAG);
    }

    /// <summary>The live countdown: rewritten only when its seconds change.</summary>
    public void OnUpdate(DateTime now)
    {
        TimeSpan left = Left(now);
        // Seconds is the 0 to 59 part, not the total: 1 minute 5 seconds left gives 5. Calls
        // within the same second return before formatting any text.
        int seconds = left.Seconds;
        if (seconds == m_LiveRaceLastSeconds)
            return;
        m_LiveRaceLastSeconds = seconds;
        GameUtility.SetOptionalTextTimeSpan(m_TimerLabel, left);
    }

    /// <summary>
    /// Never negative: 30 seconds before the lock it gives 30 seconds, and from the lock time on it
    /// stays at zero.
    /// </summary>
    private TimeSpan Left(DateTime now) => m_LiveRaceLockTime > now ? m_LiveRaceLockTime - now : TimeSpan.Zero;

    public void SetupPlayerData(TeamsData.TeamData? team, SeasonsData.LapDataTeamEntry? lap) =>
        SetupSide(team, lap, m_PlayerNameLabel, m_PlayerTeamLabel, m_PlayerProfilePic, m_PlayerTeamBadge, m_PlayerTeamFlag);

    public void SetupRivalData(TeamsData.TeamData? team, SeasonsData.LapDataTeamEntry? lap, TeamsData.TeamPresence? presence)
    {
        m_RivalTeamPresence = presence;
        SetupSide(team, lap, m_RivalNameLabel, m_RivalTeamLabel, m_RivalProfilePic, m_RivalTeamBadge, m_RivalTeamFlag);
        // Comes after SetupSide, which sets a status from the team id; this one uses the presence
        // passed in and the lap's owner, even if that owner has left the team.
        if (m_RivalProfilePic != null && team != null && lap != null)
            m_RivalProfilePic.SetOnlineStatus(presence, lap.Owner1);
    }

    private static void SetupSide(TeamsData.TeamData? team, SeasonsData.LapDataTeamEntry? lap, ThemeLabel? name, ThemeLabel? teamName,
        UIProfilePicture? picture, UITeamBadge? badge, UIFlag? flag)
    {
        // The owner may have left the team since the lap was given out: the side still shows, as an unknown player.
        TeamsData.TeamMember? member = team != null && lap != null ? team.GetTeamMember(lap.Owner1) : null;
        // With both team and lap known, a missing member gives the unknown-player text; with
        // either one missing there is no owner to name, and the label is emptied.
        if (name != null)
            name.Text = member?.DisplayName ?? (lap != null && team != null ? UIText.Get(UNKNOWN_PLAYER_TEXT) : "");
        if (teamName != null)
            teamName.Text = team?.TeamName ?? "";
        if (picture != null)
        {
            picture.SetProfilePicture(member);
            picture.SetOnlineStatus(team?.ID, member?.UserID);
        }
        // The badge and flag need a team to draw from, so without one they are left untouched,
        // while the texts and picture above have already been reset.
        if (team == null)
            return;
        badge?.Setup(team);
        flag?.SetNationality(team.NationalityId);
    }
}
