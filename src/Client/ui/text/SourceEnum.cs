/*
 * Numbers the tweet topics from 0 to 20 without gaps.
 */
namespace Pitwall.Client.UI.Text;

/// <summary>What a generated tweet is about.</summary>
public static partial class SourceEnum
{
    public enum Source
    {
        DriverHired = 0,
        DriverRenewed = 1,
        EndSeason = 2,
        PlayerTeamPromoted = 3,
        PlayerTeamRelegated = 4,
        NewSeason = 5,
        NewLivery = 6,
        NewTeamName = 7,
        NewTeamColours = 8,
        ChampionshipDecider = 9,
        DriverBoostActive = 10,
        PlayerJoinedTeam = 11,
        PitstopStandings = 12,
        QualifyingStandings = 13,
        PreEvent = 14,
        PreQualifying = 15,
        PreRace = 16,
        PostQualifying = 17,
        PostRace = 18,
        RandomFanTweet = 19,
        PreSessionTweet = 20,
        /// <summary>
        /// Equals the number of topics only while their values run on from 0, so a new topic takes
        /// 21 and moves this up by one.
        /// </summary>
        Count = 21,
    }
}
