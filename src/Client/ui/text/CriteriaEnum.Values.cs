/*
 * Turns a text variable into its value or its written text, and tells which kind of value it
 * stands for. GetData is the main switch: its cases read the shared fields of
 * StringVariableParser, which must be filled beforehand, or ask the session's variable source for
 * teams, races and names. Private helpers do the look-ups and throw a CriteriaException naming the
 * variable when something needed is absent. GetDataType is separate and works from the variable's
 * number alone, so it needs neither a session nor a builder.
 */
using System.Globalization;
using System.Text;

namespace Pitwall.Client.UI.Text;

using C = CriteriaEnum.Criteria;

public static partial class CriteriaEnum
{
    /// <summary>
    /// Both ends of a range are included, so (3, 12) covers 3 and 12 and (1, 1) is a single number.
    /// The numbers are those of the Criteria enum, so renumbering a member changes its kind unless
    /// these tables follow.
    /// </summary>
    private static readonly (int From, int To)[] s_IntegerRanges =
    [
        (1, 1), (3, 12), (15, 15), (17, 17), (23, 24), (27, 27), (29, 29), (33, 39), (41, 42), (44, 44), (66, 66),
        (84, 85), (87, 91), (93, 93), (105, 105), (116, 119), (121, 128), (130, 132), (134, 134), (136, 140),
        (164, 177), (179, 182), (184, 185), (187, 187), (192, 192), (197, 197), (199, 200), (203, 209), (211, 211),
        (213, 213), (218, 219), (226, 226), (229, 230), (234, 237), (267, 268), (278, 278), (280, 281),
    ];

    /// <summary>
    /// The gap matters: 20 lies between the first two ranges and therefore counts as Text.
    /// </summary>
    private static readonly (int From, int To)[] s_PersonRanges = [(18, 19), (21, 22), (349, 354)];

    /// <summary>The kind of value a variable yields.</summary>
    public static CriteriaValueType GetDataType(Criteria criteria)
    {
        int n = (int)criteria;
        // Numbers outside 0 to 387 are refused, which matters because a chain can hold any number
        // written as digits. A number inside the range gets a kind even if GetData has no case for
        // it.
        if (n < 0 || n > 387)
            throw new CriteriaException("Criteria type is not implemented: " + criteria);
        // The groups do not overlap, so the order of these tests makes no difference now; a number
        // added to two of them would take the earlier kind.
        if (InRanges(n, s_IntegerRanges))
            return CriteriaValueType.Integer;
        if (n is 2 or 13)
            return CriteriaValueType.Float;
        if (n is 16 or 26 or 30 or 31 or 32 or 40 or 43)
            return CriteriaValueType.Enumeration;
        if (InRanges(n, s_PersonRanges))
            return CriteriaValueType.Person;
        if (n == 28)
            return CriteriaValueType.Bool;
        // What no group claims is Text, so a new text variable needs no entry here, while one of
        // another kind does.
        return CriteriaValueType.Text;
    }

    /// <summary>
    /// The value of a variable. A variable either appends text to the builder and yields null, or yields a
    /// value without touching it; one that appends fails without a builder (as in conditions).
    /// </summary>
    public static object? GetData(Criteria criteria, object? target, StringBuilder? builder)
    {
        switch (criteria)
        {
            case C.String:
                Need(builder, criteria).Append(StringVariableParser.stringValue1);
                return null;
            // These names share intValue1, as does Percentage, so one filling of the field serves
            // them all and they cannot show different numbers.
            case C.Number or C.Days or C.Minutes or C.Feet or C.OrdinalNumber or C.Number1:
                AppendNumber(Need(builder, criteria), StringVariableParser.intValue1);
                return null;
            case C.FloatNumber:
                Need(builder, criteria).Append(StringVariableParser.floatValue1.ToString("G", Localisation.numberFormatter));
                return null;
            case C.Percentage:
                AppendNumber(Need(builder, criteria), StringVariableParser.intValue1);
                // The builder cannot be null here, because Need has already thrown in that case. A
                // value of 45 comes out as 45 followed by the percent sign.
                builder!.Append('%');
                return null;
            case C.Money:
                // Money reads intValue2, the field that Number2 and Inches also use, so a text
                // cannot show a separate amount and second number from one filling.
                TextServices.Current.AppendCurrency(Need(builder, criteria), StringVariableParser.intValue2);
                return null;
            case C.Number2 or C.Inches:
                AppendNumber(Need(builder, criteria), StringVariableParser.intValue2);
                return null;
            case C.Number3:
                AppendNumber(Need(builder, criteria), StringVariableParser.intValue3);
                return null;
            case C.Number2Decimals:
                // Two decimals are always written, so 2.5 gets a trailing zero; FloatNumber shows
                // the same field without padding.
                Need(builder, criteria).Append(StringVariableParser.floatValue1.ToString("0.00", Localisation.numberFormatter));
                return null;
            case C.String2:
                Need(builder, criteria).Append(StringVariableParser.stringValue2);
                return null;
            case C.MoneyWithSign:
                TextServices.Current.AppendCurrencyWithSign(Need(builder, criteria), StringVariableParser.intValue2);
                return null;
            case C.RandomMediaOutlet:
            {
                StringBuilder b = Need(builder, criteria);
                // The outlet is looked up before anything is appended, so a failure leaves the
                // builder as it was.
                b.Append(Source(criteria).GetRandomPressOutletName() ?? throw Missing(criteria, "press outlet"));
                return null;
            }
            case C.RacesFromStartOfSeason:
                return RacesFromStart(criteria);
            case C.RacesToEndOfSeason:
            {
                int count = Source(criteria).ChampionshipRaceCount ?? throw Missing(criteria, "season");
                // With 10 races in the season and a corrected index of 3, the result is 7. It is
                // returned as a number, so it works in conditions without a builder.
                return count - RacesFromStart(criteria);
            }
            case C.TeamName:
            {
                StringBuilder b = Need(builder, criteria);
                Pitwall.Engine.Text.RichText.AppendEscaped(b, Source(criteria).PlayerTeamName ?? throw Missing(criteria, "player team"));
                return null;
            }
            // A non-empty stringValue1 takes precedence over the profile's name. The String
            // variable reads the same field, so text left there for it would appear as the
            // player's name.
            case C.PlayerName:
            {
                StringBuilder b = Need(builder, criteria);
                // Names are the players' own text: shown as typed, never read as tags.
                if (StringVariableParser.stringValue1.Length > 0)
                    Pitwall.Engine.Text.RichText.AppendEscaped(b, StringVariableParser.stringValue1);
                else
                    Pitwall.Engine.Text.RichText.AppendEscaped(b, Source(criteria).PlayerDisplayName ?? throw Missing(criteria, "player profile"));
                return null;
            }
            case C.TeamTwitter or C.PlayerTeamTwitter or C.PlayerTeamTwitterName:
            {
                // The "@" goes in before the look-up, so a failed look-up leaves it in the text.
                StringBuilder b = Need(builder, criteria).Append('@');
                Pitwall.Engine.Text.RichText.AppendEscaped(b, Source(criteria).PlayerTeamName ?? throw Missing(criteria, "player team"));
                return null;
            }
            case C.Fan:
                return Source(criteria).GetRandomFan() ?? throw Missing(criteria, "fan");
            // Positions count from zero, so the number in the name is one higher: TC7Name reads
            // position 6.
            case C.TC1Name:
                return AppendTeamAt(criteria, builder, 0, false);
            case C.TC2Name:
                return AppendTeamAt(criteria, builder, 1, false);
            case C.TC3Name:
                return AppendTeamAt(criteria, builder, 2, false);
            case C.TC7Name:
                return AppendTeamAt(criteria, builder, 6, false);
            case C.TC9Name:
                return AppendTeamAt(criteria, builder, 8, false);
            case C.DC16Team:
                return AppendTeamAt(criteria, builder, 15, false);
            case C.TC7TwitterName:
                return AppendTeamAt(criteria, builder, 6, true);
            case C.TC8TwitterName:
                return AppendTeamAt(criteria, builder, 7, true);
            case C.Number1DCTeamTwitter:
                // The leader's team: "Number1" is position 0, not the 16th place DC16Team reads.
                return AppendTeamAt(criteria, builder, 0, true);
            case C.RandomSessionTeamName or C.RandomSessionDriverTeam:
                Pitwall.Engine.Text.RichText.AppendEscaped(Need(builder, criteria), GetRandomTeam(criteria));
                return null;
            case C.RandomTeamTwitterName:
            {
                StringBuilder b = Need(builder, criteria).Append('@');
                Pitwall.Engine.Text.RichText.AppendEscaped(b, GetRandomTeam(criteria));
                return null;
            }
            // No builder is asked for, so these pass without one and add nothing to a text. In a
            // chain evaluated without a builder, the null ends the chain.
            case C.PlayerTeamPosition or C.PlayerDriver1 or C.PlayerDriver2 or C.DriverFirstName or C.DriverName or C.FavouriteDriver
                or C.PlayerDriver or C.DC2Name or C.GridPlace1Name or C.GridPlace2Name or C.GridPlace3Name or C.Number2GridPlaceLastName
                or C.Number2GridPlaceTwitterName or C.GridPlace1LastName or C.RandomPlayerDriverName or C.DC16Name
                or C.RandomSessionDriverName or C.PlayerDriver1Name or C.TC7Driver:
                // This game has no drivers or grid places: these name nothing.
                return null;
            // Unlike the driver variables above, these fail: GetSessionPlace yields null, which
            // AppendSessionPlaceTeam turns into an exception.
            case C.GridPlace1Team:
                return AppendSessionPlaceTeam(criteria, 0);
            case C.GridPlace2Team:
                return AppendSessionPlaceTeam(criteria, 1);
            case C.GridPlace3Team:
                return AppendSessionPlaceTeam(criteria, 2);
            case C.Place19Team:
                return AppendSessionPlaceTeam(criteria, 18);
            case C.Place9Team:
                return AppendSessionPlaceTeam(criteria, 8);
            case C.Place17Name:
                return AppendSessionPlaceTeam(criteria, 16);
            default:
                // A variable without a case fails loudly instead of leaving a silent gap in the
                // text.
                throw new CriteriaException("Criteria value is not implemented: " + criteria);
        }
    }

    /// <summary>The name of the team at a championship position of the current season (the last one past the end).</summary>
    public static string GetTeamInChampionshipPosition(int position) => TeamAt(Source(C.TC1Name), position, C.TC1Name);

    /// <summary>The name of a uniformly random team of the current season.</summary>
    public static string GetRandomTeam() => GetRandomTeam(C.RandomSessionTeamName);

    /// <summary>The team at a session place: there are no session places in this game.</summary>
    public static object? GetSessionPlace(int position) => null;

    /// <summary>Whether a person may send a tweet for a variable: never, in this game.</summary>
    public static bool IsPersonValidSender(object? person, Criteria criteria) => false;

    private static string GetRandomTeam(Criteria criteria)
    {
        ITextVariableSource source = Source(criteria);
        // The list is read once and must hold a team, so the count and the index below refer to
        // the same non-empty list. The drawn number is used directly as an index and has to lie
        // from 0 to Count - 1.
        IReadOnlyList<string> teams = source.SeasonTeamIds is { Count: > 0 } list ? list : throw Missing(criteria, "season teams");
        string id = teams[TextServices.Current.RandomRange(teams.Count)];
        return source.GetRivalTeamName(id) ?? throw Missing(criteria, "team " + id);
    }

    private static object? AppendTeamAt(Criteria criteria, StringBuilder? builder, int position, bool twitter)
    {
        StringBuilder b = Need(builder, criteria);
        // The sign is written before the team is looked up, so a failed look-up leaves it in the
        // builder.
        if (twitter)
            b.Append('@');
        Pitwall.Engine.Text.RichText.AppendEscaped(b, TeamAt(Source(criteria), position, criteria));
        return null;
    }

    private static string TeamAt(ITextVariableSource source, int position, Criteria criteria)
    {
        IReadOnlyList<string> teams = source.SeasonTeamIds is { Count: > 0 } list ? list : throw Missing(criteria, "season teams");
        // In a season of 10 teams, position 15 becomes 9, the last team. The lower end is not
        // clamped, so callers must pass zero or more.
        string id = teams[Math.Min(position, teams.Count - 1)];
        return source.GetRivalTeamName(id) ?? throw Missing(criteria, "team " + id);
    }

    private static object? AppendSessionPlaceTeam(Criteria criteria, int position) =>
        GetSessionPlace(position) ?? throw Missing(criteria, "session place " + (position + 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The index is that of the race held in StringVariableParser.raceData, so that field has to be
    /// set before either race variable is read.
    /// </summary>
    private static int RacesFromStart(Criteria criteria) =>
        Source(criteria).GetCorrectedChampionshipRaceIndex(StringVariableParser.raceData) ?? throw Missing(criteria, "current race");

    private static void AppendNumber(StringBuilder builder, int value)
    {
        // A pending ordinal text replaces the number once and is then cleared. With "3rd" waiting,
        // the first number variable writes "3rd" and the next writes its own digits, so the order
        // of variables in a text matters.
        if (!string.IsNullOrEmpty(StringVariableParser.ordinalNumberString))
        {
            builder.Append(StringVariableParser.ordinalNumberString);
            StringVariableParser.ordinalNumberString = string.Empty;
            return;
        }
        GameUtility.Append(builder, value, 1);
    }

    /// <summary>
    /// Called before the look-ups in the team and name cases, so a missing builder is reported
    /// ahead of missing session data.
    /// </summary>
    private static StringBuilder Need(StringBuilder? builder, Criteria criteria) =>
        builder ?? throw new CriteriaException("Criteria value needs a text to write into: " + criteria);

    private static ITextVariableSource Source(Criteria criteria) =>
        TextServices.Variables ?? throw Missing(criteria, "session");

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after "?? throw"
    /// inside an expression.
    /// </summary>
    private static CriteriaException Missing(Criteria criteria, string what) =>
        new("Missing " + what + " for criteria value: " + criteria);

    private static bool InRanges(int n, (int From, int To)[] ranges)
    {
        foreach ((int from, int to) in ranges)
        {
            if (n >= from && n <= to)
                return true;
        }
        return false;
    }
}
