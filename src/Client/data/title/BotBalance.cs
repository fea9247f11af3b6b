/*
 * Holds the bot tuning as plain fields without any logic; the nested classes only give the array
 * entries their shape. Lists, arrays and the team name start empty instead of null, so an instance
 * nobody has filled can be looped over without null checks. The personality chances are tied to
 * the enum by position alone.
 */
namespace Pitwall.Client.Data.Title;

/// <summary>The title document "BotsBalance": names, looks, countries and activity of bot members and bot teams.</summary>
public class BotBalance
{
    public int XPBaseValue;
    public List<string> Names = [];
    public StartingDefendTokenChance[] StartingDefendTokenChances = [];
    /// <summary>By <see cref="BotPersonalities"/>.</summary>
    public float[] PersonalitiesChances = [];
    public PersonalityContributionBalance[] SpeedContributionBalance = [];
    public PersonalityContributionBalance[] QualifyingContributionBalance = [];
    public PersonalityContributionBalance[] PitstopContributionBalance = [];
    /// <summary>Looks of made-up bot teams.</summary>
    public DefaultTeamProperties[] DefaultTeams = [];
    public BotTeamData[] BotTeams = [];

    /// <summary>
    /// Each number is a position in PersonalitiesChances: Active reads entry 2. Renumbering a
    /// member would hand it another's chance.
    /// </summary>
    public enum BotPersonalities
    {
        Inactive = 0,
        SlightlyActive = 1,
        Active = 2,
    }

    public class StartingDefendTokenChance
    {
        public int StartingDefendTokens;
        public float Chance;
    }

    public class PersonalityContributionBalance
    {
        public int Min;
        public int Max;
    }

    public class DefaultTeamProperties
    {
        public int Colour;
        public int BadgeIcon;
        public int BadgeBackground;
        public string TeamName = "";
    }

    public class BotTeamData
    {
        public Nationality.Country Country = Nationality.Country.None;
        public float Chance;
        public int[] AvailableTeams = [];
        public string[] AvailableBotNames = [];
    }
}
