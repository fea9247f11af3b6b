
/*
 * Follows text conditions from string to verdict: LogicExpressionData splits an expression into
 * statements, CriteriaData reads the variable chains inside them, ExpressionEvaluator does
 * arithmetic, and CriteriaManager.Evaluate answers true or false. Expected values rest on the
 * season that TextState provides. Through the manager, a condition that cannot be read or
 * evaluated gives false and logs a reason, whereas GetDataType and EvaluateArithmetic, called
 * directly, throw a CriteriaException.
 */
namespace Pitwall.Client.Tests.Text;

using C = CriteriaEnum.Criteria;

/// <summary>
/// The managers below are never handed m_State, so they reach the season through shared state.
/// xUnit runs the classes of one collection in turn, which keeps another class from replacing that
/// state in the middle of a test.
/// </summary>
[Collection(TextStateCollection.NAME)]
public sealed class CriteriaTests : IDisposable
{
    // The fake season: 12 championship races, the current one at corrected index 7, so 7 run and 5 to go.
    private readonly TextState m_State = new();

    /// <summary>
    /// xUnit builds a new instance for each row of a theory, so the season is set up and torn down
    /// around every case.
    /// </summary>
    public void Dispose() => m_State.Dispose();

    /// <summary>
    /// Precedence example: 5==5||5==1&amp;&amp;7==0 is true OR (false AND false), so true, while
    /// grouping from the left would give false. Arithmetic follows the same idea: 7-5*7 is -28 and
    /// below 0, while (7-5)*7 would be 14. In the row with *2, the single chain keeps its value 7,
    /// so 7&gt;13 is false although 14&gt;13 would hold.
    /// </summary>
    [Theory]
    // Comparisons.
    [InlineData("RacesToEndOfSeason==5", true)]
    [InlineData("RacesToEndOfSeason!=5", false)]
    [InlineData("RacesToEndOfSeason>=5", true)]
    [InlineData("RacesToEndOfSeason>5", false)]
    [InlineData("RacesToEndOfSeason<=4", false)]
    [InlineData("RacesToEndOfSeason<6", true)]
    [InlineData("RacesToEndOfSeason >= \"5\"", true)]
    [InlineData("RacesToEndOfSeason==5.0", false)]
    // The worked example, with blanks, and joined.
    [InlineData("RacesToEndOfSeason <= 2 && RacesFromStartOfSeason > 3", false)]
    [InlineData("RacesToEndOfSeason<=2||RacesFromStartOfSeason>3", true)]
    [InlineData("(RacesToEndOfSeason<=2)||(RacesFromStartOfSeason>3)", true)]
    // AND binds tighter than OR.
    [InlineData("RacesToEndOfSeason==5||RacesToEndOfSeason==1&&RacesFromStartOfSeason==0", true)]
    [InlineData("RacesToEndOfSeason==1&&RacesFromStartOfSeason==7||RacesToEndOfSeason==5", true)]
    [InlineData("RacesToEndOfSeason==1||RacesToEndOfSeason==5&&RacesFromStartOfSeason==0", false)]
    // Arithmetic over several chains; a single chain next to a number is just the chain.
    [InlineData("RacesFromStartOfSeason+RacesToEndOfSeason>11", true)]
    [InlineData("RacesFromStartOfSeason+RacesToEndOfSeason==12", true)]
    [InlineData("RacesFromStartOfSeason-RacesToEndOfSeason*RacesFromStartOfSeason<0", true)]
    [InlineData("RacesFromStartOfSeason/RacesFromStartOfSeason==1", true)]
    [InlineData("RacesToEndOfSeason/RacesFromStartOfSeason<1", true)]
    [InlineData("RacesFromStartOfSeason*2>13", false)]
    // Chains: the last variable gives the value.
    [InlineData("RacesToEndOfSeason_RacesFromStartOfSeason==7", true)]
    [InlineData("29_29==5", true)]
    [InlineData("29==5", false)]
    // No operator, operator at the end, single equals, negative constant, bad parses: all false.
    [InlineData("RacesToEndOfSeason", false)]
    [InlineData("RacesToEndOfSeason>", false)]
    [InlineData("RacesToEndOfSeason=5", false)]
    [InlineData("RacesToEndOfSeason>-1", false)]
    [InlineData("RacesToEndOfSeason>1>0", false)]
    [InlineData("RacesToEndOfSeason>1&&", false)]
    [InlineData(">5", false)]
    [InlineData("1>0", false)]
    [InlineData("", false)]
    [InlineData("((((", false)]
    [InlineData("RacesToEndOfSeason>abc", false)]
    [InlineData("TeamName==\"Red Arrows\"", false)]
    [InlineData("Builder==1", false)]
    public void Conditions_evaluate_to(string expression, bool expected)
    {
        using var expectedLog = LogAssert.Expect("[Criteria]");
        // The expression is put in the database first, because Evaluate also returns false for one
        // it cannot find, and a false row would then prove nothing about the condition itself.
        var manager = new CriteriaManager(CriteriaExpressionDatabase.FromExpressions([expression]));

        Assert.Equal(expected, manager.Evaluate(expression));
    }

    /// <summary>
    /// A false verdict alone cannot tell a broken condition from one that is merely untrue, so each
    /// row also names a piece of the reason that must be logged.
    /// </summary>
    [Theory]
    [InlineData("RacesToEndOfSeason>", "empty operand")]
    [InlineData("RacesToEndOfSeason>1>0", "more than two operands")]
    [InlineData("RacesToEndOfSeason>-1", "Cannot read")]
    [InlineData("1>0", "No criteria data for logic expression: 1>0")]
    [InlineData("RacesToEndOfSeason=5", "needs a text")]
    [InlineData("Builder==1", "Criteria value is not implemented: Builder")]
    [InlineData("NotInTheDatabase", "No data found for dynamic expression: NotInTheDatabase")]
    public void Failing_conditions_log_why(string expression, string reason)
    {
        using var expectedLog = LogAssert.Expect("[Criteria]");
        // NotInTheDatabase is absent from this list, which is what brings about its reason. The
        // other six are present, so they get past the lookup and fail on their own content.
        var manager = new CriteriaManager(CriteriaExpressionDatabase.FromExpressions(["RacesToEndOfSeason>", "RacesToEndOfSeason>1>0",
            "RacesToEndOfSeason>-1", "1>0", "RacesToEndOfSeason=5", "Builder==1"]));

        Assert.False(manager.Evaluate(expression));
        Assert.True(m_State.Log.Contains(reason), string.Join("\n", m_State.Log.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void Without_a_session_a_condition_is_false()
    {
        using var expectedLog = LogAssert.Expect("[Criteria] Condition");
        m_State.Context.TextVariables = null;
        var data = new LogicExpressionData("RacesToEndOfSeason<=2");

        // This overload takes data that is already parsed, so no database is involved and the
        // missing session is what makes the condition false.
        Assert.False(new CriteriaManager().Evaluate(data));
        Assert.True(m_State.Log.Contains("Missing session"));
    }

    [Fact]
    public void The_worked_example_parses_into_two_statements()
    {
        var data = new LogicExpressionData("RacesToEndOfSeason <= 2 && RacesFromStartOfSeason > 3");

        Assert.Null(data.parseError);
        // The stored expression loses the blanks around its operators and has && written as AND.
        Assert.Equal("RacesToEndOfSeason<=2 AND RacesFromStartOfSeason>3", data.expression);
        Assert.Equal(2, data.logicStatements.Length);
        LogicExpressionData.LogicStatement first = data.logicStatements[0];
        Assert.Equal("RacesToEndOfSeason<=2", first.expressionString);
        Assert.Equal(LogicExpressionData.LogicalOperators.SmallerOrEqual, first.logicOperator);
        Assert.Equal([C.RacesToEndOfSeason], first.firstParameter.Single().criteria);
        // The right side is a plain number, so it yields no chains. Its text is kept in
        // objectsData, where index 1 is the right operand.
        Assert.Empty(first.secondParameter);
        Assert.Equal("2", first.objectsData[1]);
        Assert.Equal(LogicExpressionData.LogicalOperators.Greater, data.logicStatements[1].logicOperator);
    }

    [Fact]
    public void Arithmetic_operands_keep_their_parentheses_and_pad_operators_outside_quotes()
    {
        // Three chains on the left make it an arithmetic operand, so its operators get blanks
        // around them and its parentheses stay. The + in "a+b" is inside quotes and must stay
        // unpadded; expressionString keeps those quotes, while objectsData holds the bare a+b.
        var data = new LogicExpressionData("(RacesFromStartOfSeason+TeamName+RacesToEndOfSeason)>5&&String==\"a+b\"");

        Assert.Equal("(RacesFromStartOfSeason + TeamName + RacesToEndOfSeason)>5", data.logicStatements[0].expressionString);
        Assert.Equal([C.TeamName], data.logicStatements[0].firstParameter[1].criteria);
        Assert.Equal(3, data.logicStatements[0].firstParameter.Length);
        Assert.Equal("String==\"a+b\"", data.logicStatements[1].expressionString);
        Assert.Equal("a+b", data.logicStatements[1].objectsData[1]);
        Assert.EndsWith(" AND String==\"a+b\"", data.expression);
    }

    /// <summary>
    /// An underscore separates the links of a chain, and each link is read by name or by number, so
    /// 86_321 gives TeamName and then PlayerName. Blanks inside a name are ignored but case counts.
    /// An unknown link becomes String and keeps its place in the chain, with no exception thrown.
    /// </summary>
    [Theory]
    [InlineData("TeamName", new[] { C.TeamName })]
    [InlineData("Team Name", new[] { C.TeamName })]
    [InlineData("TC1Name_String", new[] { C.TC1Name, C.String })]
    [InlineData("86_321", new[] { C.TeamName, C.PlayerName })]
    [InlineData("teamname", new[] { C.String })]
    [InlineData("Unknown_TeamName", new[] { C.String, C.TeamName })]
    public void Chains_parse_by_name_and_number(string text, C[] expected)
    {
        CriteriaData chain = CriteriaData.GetCriteriaData(text);

        Assert.Equal(expected, chain.criteria);
        Assert.Equal(text, chain.criteriaString);
    }

    [Theory]
    [InlineData(C.Number, CriteriaValueType.Integer)]
    [InlineData(C.RacesToEndOfSeason, CriteriaValueType.Integer)]
    [InlineData(C.FloatNumber, CriteriaValueType.Float)]
    [InlineData(C.Enum, CriteriaValueType.Enumeration)]
    [InlineData(C.Fan, CriteriaValueType.Person)]
    [InlineData(C.TCAlive, CriteriaValueType.Bool)]
    [InlineData(C.TeamName, CriteriaValueType.Text)]
    [InlineData(C.Place17Name, CriteriaValueType.Text)]
    public void Value_types(C variable, CriteriaValueType expected) => Assert.Equal(expected, CriteriaEnum.GetDataType(variable));

    [Fact]
    public void A_variable_beyond_the_list_has_no_type()
    {
        // Count is a valid enum value without a value type, so the lookup has to throw and name
        // it; a default type would hide the mistake.
        CriteriaException ex = Assert.Throws<CriteriaException>(() => CriteriaEnum.GetDataType(C.Count));
        Assert.Equal("Criteria type is not implemented: Count", ex.Message);
    }

    [Fact]
    public void Deep_nesting_is_an_error_not_a_crash()
    {
        using var expectedLog = LogAssert.Expect("[Criteria]");
        // A stack overflow cannot be caught in .NET and would end the whole test run, so nesting
        // this deep has to come back as an ordinary false. The inner condition is true (5>1), so
        // the false result shows that the expression was refused, not evaluated.
        string deep = new string('(', 5000) + "RacesToEndOfSeason>1" + new string(')', 5000);

        Assert.False(new CriteriaManager(CriteriaExpressionDatabase.FromExpressions([deep])).Evaluate(deep));
    }

    /// <summary>
    /// 9223372036854775807 is the largest 64-bit signed integer, so adding 1 leaves the range. In
    /// the second row the product is -9223372036854775808, which still fits; it is the outer
    /// negation that overflows. Both must be reported, since silent wrap-around would give a wrong
    /// verdict.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807+1")]
    [InlineData("-(-4611686018427387904*2)")]
    public void Whole_numbers_out_of_range_are_an_evaluation_error(string text)
    {
        CriteriaException ex = Assert.Throws<CriteriaException>(() => ExpressionEvaluator.EvaluateArithmetic(text));
        Assert.Contains("number too large", ex.Message);
    }
}
