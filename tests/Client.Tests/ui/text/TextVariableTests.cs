/*
 * Checks what each text variable yields through CriteriaEnum.GetData, which either appends to a
 * builder or, for some variables, returns a raw value. Values come from static slots on
 * StringVariableParser or from the fake game state in TextState, which resets the slots before and
 * after each test. The last tests cover failures, first from GetData directly and then through
 * Localisation, where the exception becomes a log line and a mark in the text.
 */
using System.Text;

namespace Pitwall.Client.Tests.Text;

using C = CriteriaEnum.Criteria;

[Collection(TextStateCollection.NAME)]
public sealed class TextVariableTests : IDisposable
{
    private readonly TextState m_State = new();

    public void Dispose() => m_State.Dispose();

    private static string Append(C variable)
    {
        var builder = new StringBuilder();
        // A variable that writes to the builder returns null, so text is never delivered twice.
        Assert.Null(CriteriaEnum.GetData(variable, null, builder));
        return builder.ToString();
    }

    [Fact]
    public void One_shot_values()
    {
        // Several variables share a slot: Days and Percentage both read intValue1, while Inches
        // and Money both read intValue2. Reading does not empty a slot, so the order of the checks
        // below is free.
        StringVariableParser.intValue1 = 12345;
        StringVariableParser.intValue2 = -7;
        StringVariableParser.intValue3 = 3;
        StringVariableParser.floatValue1 = 2.5f;
        StringVariableParser.stringValue1 = "one";
        StringVariableParser.stringValue2 = "two";

        Assert.Equal("12,345", Append(C.Days));
        Assert.Equal("12,345%", Append(C.Percentage));
        Assert.Equal("-7", Append(C.Inches));
        Assert.Equal("3", Append(C.Number3));
        Assert.Equal("2.5", Append(C.FloatNumber));
        Assert.Equal("2.50", Append(C.Number2Decimals));
        Assert.Equal("one", Append(C.String));
        Assert.Equal("two", Append(C.String2));
        Assert.Equal("<sprite name=\"TMPMoneyIcon\">-7", Append(C.Money));
        // Zero counts as positive for the signed form and gets a plus.
        StringVariableParser.intValue2 = 0;
        Assert.Equal("<sprite name=\"TMPMoneyIcon\">+0", Append(C.MoneyWithSign));
    }

    [Fact]
    public void Game_state_values()
    {
        Assert.Equal("Red Arrows", Append(C.TeamName));
        Assert.Equal("@Red Arrows", Append(C.TeamTwitter));
        Assert.Equal("Sam", Append(C.PlayerName));
        Assert.Equal("Alpha", Append(C.TC1Name));
        Assert.Equal("Charlie", Append(C.TC3Name));
        // The fake season has five teams, so TC8 and TC9 lie past its end and both give the last
        // one, Echo.
        Assert.Equal("Echo", Append(C.TC9Name));
        Assert.Equal("@Echo", Append(C.TC8TwitterName));
        Assert.Equal("@Alpha", Append(C.Number1DCTeamTwitter));
        Assert.Equal("Paddock Weekly", Append(C.RandomMediaOutlet));
        // The range passed in is the team count, 5, so the pick is index 3, Delta.
        m_State.Text.RandomRange = max => max - 2;
        Assert.Equal("@Delta", Append(C.RandomTeamTwitterName));
        // Called without a builder, these return the value itself. The races left are 12 - 7 = 5.
        Assert.Equal(7, CriteriaEnum.GetData(C.RacesFromStartOfSeason, null, null));
        Assert.Equal(5, CriteriaEnum.GetData(C.RacesToEndOfSeason, null, null));
        Assert.Equal("a fan", CriteriaEnum.GetData(C.Fan, null, null));
        Assert.Equal("", Append(C.GridPlace1Name));
    }

    [Fact]
    public void Random_picks_replay_from_the_games_seed()
    {
        EngineRandom.InitState(41);
        // Two draws from a range of a million make an accidental match very unlikely.
        int[] first = [TextServices.Current.RandomRange(1_000_000), TextServices.Current.RandomRange(1_000_000)];
        EngineRandom.InitState(41);
        int[] again = [TextServices.Current.RandomRange(1_000_000), TextServices.Current.RandomRange(1_000_000)];
        Assert.Equal(first, again);
    }

    [Fact]
    public void Failures_name_the_variable_and_leave_the_at_sign()
    {
        Assert.Equal("Criteria value is not implemented: Builder",
            Assert.Throws<CriteriaException>(() => CriteriaEnum.GetData(C.Builder, null, new StringBuilder())).Message);
        // A number outside the enum must fail with the same exception type as a named but
        // unimplemented variable.
        Assert.Throws<CriteriaException>(() => CriteriaEnum.GetData((C)500, null, new StringBuilder()));
        Assert.Throws<CriteriaException>(() => CriteriaEnum.GetData(C.GridPlace1Team, null, new StringBuilder()));
        // The team name exists here; the missing builder is what makes this fail.
        Assert.Throws<CriteriaException>(() => CriteriaEnum.GetData(C.TeamName, null, null));

        m_State.Variables.TeamName = null;
        var builder = new StringBuilder();
        Assert.Throws<CriteriaException>(() => CriteriaEnum.GetData(C.PlayerTeamTwitter, null, builder));
        // The at sign is appended before the name is looked up, so it remains in the builder after
        // the exception.
        Assert.Equal("@", builder.ToString());
    }

    [Fact]
    public void A_failing_special_string_is_logged_and_marked_in_the_text()
    {
        m_State.Variables.TeamName = null;
        m_State.SetTable("English", TextState.Entry(7000001, "Go ", (3, "TeamName")), TextState.Entry(7000002, " fans", (0, "TeamTwitter")));
        Localisation.Start();

        // The insert sits at 3, the end of "Go ", and its failure leaves the variable's name in
        // red there. In the second text the at sign was already written, so it stands alone
        // without a mark.
        Assert.Equal("Go <color=red><b>{TeamName}</b></color>", Localisation.Localise(7000001));
        Assert.Equal("@ fans", Localisation.Localise(7000002));
        Assert.True(m_State.Log.Contains("Could not parse: TeamName\nMissing player team"));
    }
}
