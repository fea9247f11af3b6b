using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

using TutorialRace = TutorialRacesScriptableObject.TutorialRace;

/// <summary>The licence races: one-lap races against made-up teams, built from the tutorial balance.</summary>
public partial class TutorialManager
{
    // Made-up races carry global ids no real race has, so the dice game never mistakes one for the other.
    public const int LICENSE_RACE_GLOBAL_ID_BASE = -1000;

    private TutorialRace? m_CurrentLicenseRace;
    private readonly List<SeasonsData.RaceData> m_LicenseRaces = new();
    private readonly Dictionary<string, TeamsData.TeamData> m_LicenseRaceTeams = new(StringComparer.Ordinal);

    private TutorialRace[] Races => (m_TutorialData ?? Game.instance?.TitleData.TutorialData)?.TutorialRaces ?? [];

    private UserData.TutorialUserData? Progress => m_UserTutorialData ?? Game.instance?.UserData.gameData?.TutorialData;

    /// <summary>Rebuilds the made-up races and teams; the season data asks after its set-up while the main tutorial runs.</summary>
    public void SetupLicenseRaces()
    {
        Game? game = Game.instance;
        m_LicenseRaceTeams.Clear();
        m_LicenseRaces.Clear();
        if (game == null)
            return;
        BuildLicenseRaces(Races, game.TeamsData.PlayerTeamData, game.UserData.gameData?.TeamID ?? "", game.UserData.profile?.ID ?? "",
            Progress?.CurrentTutorialRace ?? 0, Progress?.CurrentTutorialRaceSpeed ?? 0, m_LicenseRaces, m_LicenseRaceTeams);
        m_CurrentLicenseRace = GetTutorialRace(Progress?.CurrentTutorialRace ?? 0);
    }

    /// <summary>
    /// The made-up race of every balance race, in order, and the teams they race: the player's own and one per
    /// distinct rival. A race without a rival is left out (the balance must give every race one).
    /// </summary>
    public static void BuildLicenseRaces(IReadOnlyList<TutorialRace> races, TeamsData.TeamData? ownTeam, string teamId, string playerId, int current, int currentSpeed,
        List<SeasonsData.RaceData> into, Dictionary<string, TeamsData.TeamData> teams)
    {
        if (ownTeam != null && !string.IsNullOrEmpty(ownTeam.ID))
            teams[ownTeam.ID] = ownTeam;
        for (int i = 0; i < races.Count; i++)
        {
            if (races[i].FakeTeams.Length == 0)
            {
                Log.Error("The licence race " + i + " has no rival team.", CATEGORY);
                continue;
            }
            int speed = i == current && currentSpeed > 0 ? currentSpeed : races[i].PlayerInitialSpeed;
            into.Add(BuildRace(i, races[i], teamId, playerId, speed, teams));
        }
    }

    private static SeasonsData.RaceData BuildRace(int index, TutorialRace balance, string teamId, string playerId, int speed, Dictionary<string, TeamsData.TeamData> teams)
    {
        TutorialRacesScriptableObject.FakeTeamData rival = balance.FakeTeams[0];
        var own = new SeasonsData.LapDataTeamEntry { TeamId = teamId, Owner1 = playerId, SpeedValue = speed };
        own.PlayerSpeedEntries[playerId] = speed;
        var other = new SeasonsData.LapDataTeamEntry
        {
            TeamId = rival.TeamId, SpeedValue = rival.Speed, Owner1 = rival.PlayerName, Owner2 = string.IsNullOrEmpty(rival.Assister1Name) ? "" : rival.Assister1Name,
        };
        // A rival met again keeps the team built the first time; only that first race splits its speed per member.
        if (!teams.ContainsKey(rival.TeamId))
        {
            TeamsData.TeamData team = BuildTeam(rival);
            teams[rival.TeamId] = team;
            foreach ((string member, int share) in SplitSpeed(rival.Speed, team.Members.Select(m => m.UserID).ToList()))
                other.PlayerSpeedEntries[member] = share;
        }
        var fixture = new SeasonsData.FixtureRaceData
        {
            TeamA = new SeasonsData.FixtureRaceTeamEntry { TeamId = teamId },
            TeamB = new SeasonsData.FixtureRaceTeamEntry { TeamId = rival.TeamId },
        };
        fixture.Laps[0] = new SeasonsData.LapData { LapNumber = 0, TeamA = own, TeamB = other };
        fixture.Initialized = true;
        return new SeasonsData.RaceData
        {
            ID = index,
            GlobalID = LICENSE_RACE_GLOBAL_ID_BASE - index,
            License = (UserData.LicenseType)index,
            Fixture = fixture,
            Rivals = [new SeasonsData.RivalPair { TeamA = teamId, TeamB = rival.TeamId }],
            Setup = true,
        };
    }

    public static TeamsData.TeamData BuildTeam(TutorialRacesScriptableObject.FakeTeamData rival)
    {
        int[] cosmetics = new int[5];
        Array.Copy(rival.Cosmetics ?? [], cosmetics, Math.Min(5, rival.Cosmetics?.Length ?? 0));
        cosmetics[4] = rival.LiveryId;
        var team = new TeamsData.TeamData
        {
            ID = rival.TeamId, TeamName = rival.TeamName, TeamNameUpper = rival.TeamName.ToUpperInvariant(), TeamCosmetics = cosmetics,
            TeamLiveryHistory = [new TeamsData.EquippedLiveryData { LiveryId = rival.LiveryId, ValidTimestamp = 0 }],
            // A made-up rival has no country: it shows the neutral flag, not the first country of the list.
            NationalityId = -1,
        };
        team.Members.Add(new TeamsData.TeamMember { UserID = rival.PlayerName, DisplayName = rival.PlayerName, Cosmetics = rival.PlayerCosmetics ?? [], Bot = true });
        foreach ((string name, int[]? looks) in new[] { (rival.Assister1Name, rival.Assister1Cosmetics), (rival.Assister2Name, rival.Assister2Cosmetics) })
            if (!string.IsNullOrEmpty(name) && looks is { Length: > 0 })
                team.Members.Add(new TeamsData.TeamMember { UserID = name, DisplayName = name, Cosmetics = looks, Bot = true });
        return team;
    }

    /// <summary>Each member but the last takes half of what the one before took (the first half of the total); the last the rest.</summary>
    public static List<(string Member, int Speed)> SplitSpeed(int total, IReadOnlyList<string> members)
    {
        var shares = new List<(string, int)>();
        int previous = total, given = 0;
        for (int i = 0; i < members.Count; i++)
        {
            int share;
            if (i == members.Count - 1)
            {
                share = total - given;
            }
            else
            {
                share = previous / 2;
                previous = share;
            }
            given += share;
            shares.Add((members[i], share));
        }
        return shares;
    }

    public TutorialRace? GetTutorialRace(int i)
    {
        TutorialRace[] races = Races;
        return races.Length == 0 ? null : races[Math.Clamp(i, 0, races.Length - 1)];
    }

    public SeasonsData.RaceData? GetTutorialRaceData(int i) =>
        m_LicenseRaces.Count == 0 ? null : m_LicenseRaces[Math.Clamp(i, 0, m_LicenseRaces.Count - 1)];

    public TutorialRace? CurrentRace => m_CurrentLicenseRace ?? GetTutorialRace(Progress?.CurrentTutorialRace ?? 0);

    public SeasonsData.RaceData? CurrentRaceData => GetTutorialRaceData(Progress?.CurrentTutorialRace ?? 0);

    /// <summary>A licence race's team by id: the player's own or a made-up rival; null for an id the races do not have.</summary>
    public TeamsData.TeamData? GetTeamData(string teamId) => m_LicenseRaceTeams.GetValueOrDefault(teamId);

    /// <summary>The made-up rival of the current licence race.</summary>
    public TeamsData.TeamData? CurrentRivalTeam => CurrentRace?.FakeTeams.FirstOrDefault() is { } rival ? GetTeamData(rival.TeamId) : null;

    private int EventCount(int licence) => GetTutorialRace(licence)?.RaceEvents.Length ?? 0;

    public bool CanEnterRace(int licence) => Progress is { } p && licence == p.CurrentTutorialRace && p.CurrentTutorialRaceStep < EventCount(licence);

    public bool HasFinishedRace(int licence) => Progress is { } p && licence < p.CurrentTutorialRace;

    public bool CanCollectRaceReward(int licence) => Progress is { } p && licence == p.CurrentTutorialRace && p.CurrentTutorialRaceStep == EventCount(licence);

    /// <summary>After a claim: the next licence race becomes current and the due step is tried.</summary>
    public void FinishLicenseRace()
    {
        if (Progress is not { } p)
            return;
        p.CurrentTutorialRaceStep = 0;
        p.CurrentTutorialRace += 1;
        p.CurrentTutorialRaceSpeed = 0;
        // The last roll's cards belong to the race just finished, not to the next one's first roll.
        m_VisualRollStep = -1;
        m_CurrentLicenseRace = GetTutorialRace(p.CurrentTutorialRace);
        SetupLicenseRaces();
        TryShowMainTutorial();
        UIManager.instance?.currentScreen?.SetupRaceDetails();
    }
}
