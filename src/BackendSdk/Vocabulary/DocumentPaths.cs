using System.Globalization;

namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>
/// The collection names and the paths built from them, as the client reads and the backend writes them. Numbers in
/// paths (races, laps, events) are plain decimals.
/// </summary>
public static class DocumentPaths
{
    public const string USERS = "Users";
    public const string PLAYER_DATA = "PlayerData";
    public const string TEAMS = "Teams";
    public const string TEAM_DATA_COLLECTION = "TeamDataCollection";
    public const string SHARED = "Shared";
    public const string TITLE_DATA = "TitleData";
    public const string TITLE_DOCS = "Docs";
    public const string SEASONS = "Seasons";
    public const string RACE_COLLECTION = "RaceCollection";
    public const string FIXTURES_COLLECTION = "FixturesDataCollection";

    /// <summary>The fixture collection as the one-shot reads name it; listeners use <see cref="FIXTURES_COLLECTION"/>.</summary>
    public const string FIXTURES_READ_COLLECTION = "TeamsRaceDataCollection";
    public const string LAPS_COLLECTION = "LapsCollection";
    public const string SIMULATOR_GROUP_COLLECTION = "SimulatorGroupCollection";
    public const string SIMULATOR_EVENTS = "Events";
    public const string STATUS = "Status";

    /// <summary>The version document, outside any client version's title documents.</summary>
    public const string VERSION_DATA = TITLE_DATA + "/VersionData";

    public static string PlayerCollection(string userId) => USERS + "/" + userId + "/" + PLAYER_DATA;

    public static string PlayerDocument(string userId, string documentId) => PlayerCollection(userId) + "/" + documentId;

    public static string TeamCollection(string teamId) => TEAMS + "/" + teamId + "/" + TEAM_DATA_COLLECTION;

    public static string TeamDocument(string teamId, string documentId) => TeamCollection(teamId) + "/" + documentId;

    public static string SharedDocument(string documentId) => SHARED + "/" + documentId;

    public static string TitleCollection(string clientVersion) => TITLE_DATA + "/" + clientVersion + "/" + TITLE_DOCS;

    public static string TitleDocument(string clientVersion, string documentId) => TitleCollection(clientVersion) + "/" + documentId;

    /// <summary>A title document outside the versioned ones (what the title listener follows).</summary>
    public static string UnversionedTitleDocument(string key) => TITLE_DATA + "/" + key;

    /// <summary>A season, cup or world-cup document.</summary>
    public static string Grouping(string groupingId) => SEASONS + "/" + groupingId;

    public static string Race(string groupingId, int raceId) => Grouping(groupingId) + "/" + RACE_COLLECTION + "/" + Decimal(raceId);

    public static string Fixture(string seasonId, int raceId, string fixtureId) => Race(seasonId, raceId) + "/" + FIXTURES_COLLECTION + "/" + fixtureId;

    public static string Lap(string seasonId, int raceId, string fixtureId, int lap) => Fixture(seasonId, raceId, fixtureId) + "/" + LAPS_COLLECTION + "/" + Decimal(lap);

    /// <summary>A fixture as the one-shot read names it (under <see cref="FIXTURES_READ_COLLECTION"/>).</summary>
    public static string FixtureRead(string seasonId, int raceId, string teamId) => Race(seasonId, raceId) + "/" + FIXTURES_READ_COLLECTION + "/" + teamId;

    public static string LapRead(string seasonId, int raceId, string teamId, int lap) => FixtureRead(seasonId, raceId, teamId) + "/" + LAPS_COLLECTION + "/" + Decimal(lap);

    /// <summary>A fixture's id: the pairing's two team ids in pairing order.</summary>
    public static string FixtureId(string teamA, string teamB) => teamA + "_" + teamB;

    public static string SimulatorGroupCollection(string seasonId) => Grouping(seasonId) + "/" + SIMULATOR_GROUP_COLLECTION;

    public static string SimulatorGroup(string seasonId, string groupDocumentId) => SimulatorGroupCollection(seasonId) + "/" + groupDocumentId;

    public static string SimulatorEvent(string seasonId, string groupDocumentId, int eventId) => SimulatorGroup(seasonId, groupDocumentId) + "/" + SIMULATOR_EVENTS + "/" + Decimal(eventId);

    /// <summary>A player's realtime presence node.</summary>
    public static string Status(string userId) => STATUS + "/" + userId;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
