using System.Text.Json;

namespace Pitwall.Client.Data.Title;

/// <summary>The title document "TutorialBalance": the scripted licence races and the tutorial's branches.</summary>
public class TutorialRacesScriptableObject
{
    /// <summary>Compared with the tutorial version stored for the player.</summary>
    public int TutorialVersion;
    public RewardData? TutorialGift;
    /// <summary>By licence: B, A, super.</summary>
    public TutorialRace[] TutorialRaces = [];
    /// <summary>Branch 0 is the main tutorial, branch 1 the world-cup tutorial.</summary>
    public TutorialBranch[] TutorialBranches = [];
    /// <summary>Stand-by teams used when a player has no place in a team.</summary>
    public FakeTeamBaseData[] BackupFakeTeams = [];

    /// <summary>The licence race of that index, the last one past the end; null (with a logged error) when there is none.</summary>
    public TutorialRace? GetRace(int index)
    {
        if (TutorialRaces == null || TutorialRaces.Length == 0 || index < 0)
        {
            Debug.LogError("The tutorial balance has no licence race " + index + ".");
            return null;
        }
        return TutorialRaces[Math.Min(index, TutorialRaces.Length - 1)];
    }

    /// <summary>The scripted step of a race; null past its last step or for a race that does not exist.</summary>
    public TutorialRaceStep? GetRaceEvent(int race, int index)
    {
        if (TutorialRaces == null || race < 0 || race >= TutorialRaces.Length || TutorialRaces[race] == null)
            return null;
        return TutorialRaces[race].GetRaceEvent(index);
    }

    public class TutorialRace
    {
        public int TrackID;
        public int PlayerInitialSpeed;
        public int PlayerLapObjective;
        /// <summary>The scripted roll results in order.</summary>
        public TutorialRaceStep[] RaceEvents = [];
        /// <summary>The first is the rival.</summary>
        public FakeTeamData[] FakeTeams = [];
        public List<RewardData> Rewards = [];

        /// <summary>The step of that index; null at or past the end.</summary>
        public TutorialRaceStep? GetRaceEvent(int index) =>
            RaceEvents == null || index < 0 || index >= RaceEvents.Length ? null : RaceEvents[index];
    }

    public class TutorialRaceStep
    {
        public DiceBalance.ResultType SpinResult;
        public string ExtraData = "";
    }

    public class FakeTeamBaseData
    {
        public string TeamId = "";
        public string TeamName = "";
        /// <summary>By team cosmetics index: badge background, badge logo, colours, (unused), livery.</summary>
        public int[] Cosmetics = new int[5];
        public int LiveryId;
    }

    public class FakeTeamData : FakeTeamBaseData
    {
        public string PlayerName = "";
        public int Speed;
        /// <summary>By player cosmetics index: icon first.</summary>
        public int[] PlayerCosmetics = [];
        public string Assister1Name = "";
        public int[] Assister1Cosmetics = [];
        public string Assister2Name = "";
        public int[] Assister2Cosmetics = [];
    }

    /// <summary>
    /// One tutorial branch. Its steps are the tutorial's own records; they stay as the document wrote them until the
    /// tutorial reads them in its shape.
    /// </summary>
    public class TutorialBranch
    {
        public JsonElement[] TutorialSteps = [];
        public bool PreventMarkAsComplete;
    }
}
