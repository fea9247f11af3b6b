/*
 * Turns a condition written as text into statements once, then works out its truth on each
 * evaluation. The constructor strips blanks, cuts the text at the connectors and each clause at
 * its comparison operator, and turns variable operands into CriteriaData chains.
 * EvaluateExpression asks each statement for its result, writes True or False over that clause in
 * a copy of the working expression, and hands the remaining text to ExpressionEvaluator. Clause
 * texts must therefore match the working expression character for character. A CriteriaException
 * during parsing is kept as parseError and surfaces only on evaluation.
 */
using System.Globalization;
using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// A parsed condition such as RacesToEndOfSeason&lt;=2&amp;&amp;RacesFromStartOfSeason&gt;3: comparisons of variable chains
/// with constants, joined by "&amp;&amp;" and "||".
/// </summary>
public sealed class LogicExpressionData
{
    /// <summary>
    /// Values from 0 up are indexes into logicalOperatorsStrings: FindOperator casts the matching
    /// index straight to this type, so the two must change together.
    /// </summary>
    public enum LogicalOperators
    {
        /// <summary>
        /// Set for a clause in which FindOperator finds no operator; GetResult then ends in its
        /// default case, false.
        /// </summary>
        None = -1,
        GreaterOrEqual = 0,
        Greater = 1,
        Equal = 2,
        NotEqual = 3,
        SmallerOrEqual = 4,
        Smaller = 5,
    }

    /// <summary>One comparison of a condition.</summary>
    public sealed class LogicStatement
    {
        /// <summary>The comparison's text as it stands in the working expression, where its result replaces it.</summary>
        public string expressionString = string.Empty;
        public LogicalOperators logicOperator = LogicalOperators.Equal;
        /// <summary>
        /// An empty array means the operand is a constant, one chain supplies the value itself, and
        /// two or more are terms of an arithmetic text.
        /// </summary>
        public CriteriaData[] firstParameter = [];
        public CriteriaData[] secondParameter = [];

        /// <summary>The left and right operand as written (no parentheses or quotes, operators padded).</summary>
        public string?[] objectsData = new string?[2];

        /// <summary>
        /// The first chain found, left side before right, sets the type in which a constant on the
        /// other side is read. Two constants have no chain to ask, so that comparison throws.
        /// </summary>
        public CriteriaValueType GetDataType()
        {
            if (firstParameter.Length > 0)
                return firstParameter[0].GetDataType();
            if (secondParameter.Length > 0)
                return secondParameter[0].GetDataType();
            throw new CriteriaException("No criteria data for logic expression: " + expressionString);
        }

        public bool GetResult()
        {
            CriteriaValueType type = GetDataType();
            object? left = OperandValue(firstParameter, objectsData[0], type);
            object? right = OperandValue(secondParameter, objectsData[1], type);
            switch (logicOperator)
            {
                case LogicalOperators.GreaterOrEqual:
                case LogicalOperators.Greater:
                case LogicalOperators.SmallerOrEqual:
                case LogicalOperators.Smaller:
                {
                    // A null, text or boolean on the left has no order here, so the comparison is
                    // false rather than an error.
                    if (left is not (int or float or double))
                        return false;
                    // CompareTo on a boxed number throws for an argument of another type, so the
                    // right value first takes the left one's type.
                    int order = ((IComparable)left).CompareTo(ConvertTo(right, left.GetType()));
                    return logicOperator switch
                    {
                        LogicalOperators.GreaterOrEqual => order >= 0,
                        LogicalOperators.Greater => order > 0,
                        LogicalOperators.SmallerOrEqual => order <= 0,
                        _ => order < 0,
                    };
                }
                case LogicalOperators.Equal:
                    // Equals on boxed numbers also needs equal types: an int 2 does not equal a
                    // float 2. Reading constants in the chain's type is what lets them match.
                    return left != null && left.Equals(right);
                case LogicalOperators.NotEqual:
                    // A null left differs from anything but null. Since the Equal case needs a
                    // non-null left, two nulls give false for both operators.
                    return left != null ? !left.Equals(right) : right != null;
                default:
                    return false;
            }
        }

        private static object? OperandValue(CriteriaData[] chains, string? written, CriteriaValueType type)
        {
            if (chains.Length == 1)
                return chains[0].GetData(null);
            if (chains.Length >= 2)
                return Arithmetic(chains, written ?? string.Empty);
            // A second operand that was never written is null here and stays null.
            return ConvertStringToObject(written, type);
        }

        // Each chain's value replaces the first occurrence of its name, then the text is worked out.
        private static object Arithmetic(CriteriaData[] chains, string written)
        {
            // With the written text "A + B" and chain values 3 and 4, the text becomes "3 + B",
            // then "3 + 4", and the result is the int 7.
            string text = written;
            foreach (CriteriaData chain in chains)
            {
                int at = text.IndexOf(chain.criteriaString, StringComparison.Ordinal);
                if (at < 0)
                    throw new CriteriaException("\"" + chain.criteriaString + "\" not found in \"" + written + "\"");
                text = text.Remove(at, chain.criteriaString.Length).Insert(at, chain.ToString());
            }
            object value = ExpressionEvaluator.EvaluateArithmetic(text);
            string result = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
            // Whole results become int before float is tried, so 7 gives an int and 2.5 a float;
            // on the left side this also decides the type of an ordering comparison.
            if (int.TryParse(result, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole))
                return whole;
            if (float.TryParse(result, NumberStyles.Float, CultureInfo.InvariantCulture, out float real))
                return real;
            return text;
        }

        private static object ConvertTo(object? value, Type type)
        {
            try
            {
                return Convert.ChangeType(value, type, CultureInfo.InvariantCulture)
                    ?? throw new CriteriaException("No value to compare with");
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
            {
                // Convert.ChangeType cannot turn null into a number either, so a missing right
                // value also ends here.
                throw new CriteriaException("Cannot compare " + type.Name + " with \"" + value + "\"", ex);
            }
        }
    }

    /// <summary>
    /// An operator must stand before any shorter one that begins it, both for FindOperator and for
    /// Split. With "&gt;" ahead of "&gt;=", "A&gt;=3" would be cut into "A" and "=3".
    /// </summary>
    public static readonly string[] logicalOperatorsStrings = [">=", ">", "==", "!=", "<=", "<"];
    public static readonly string[] mathOperatorsStrings = ["+", "-", "*", "/"];
    public static readonly string[] logicalConnectorStrings = ["&&", "||"];

    public string originalExpression = string.Empty;

    /// <summary>The working form: no blanks, " AND " and " OR " for the connectors, arithmetic operators padded.</summary>
    public string expression = string.Empty;

    /// <summary>
    /// Kept in written order, which EvaluateExpression relies on. After a failed parse it holds
    /// only the statements before the bad clause.
    /// </summary>
    public LogicStatement[] logicStatements = [];

    /// <summary>Why the parse failed, or null; an expression that failed to parse evaluates to an error.</summary>
    public string? parseError;

    public LogicExpressionData(string text) => ParseExpression(text);

    /// <summary>Text to a typed value in the invariant culture; null stays null.</summary>
    public static object? ConvertStringToObject(string? text, CriteriaValueType type)
    {
        if (text == null)
            return null;
        try
        {
            // Enumeration constants are written as their number, not as a member name.
            return type switch
            {
                CriteriaValueType.Integer or CriteriaValueType.Enumeration => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture),
                CriteriaValueType.Float => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture),
                CriteriaValueType.Bool => bool.Parse(text),
                CriteriaValueType.Text => text,
                _ => throw new CriteriaException("A constant cannot be a " + type + ": \"" + text + "\""),
            };
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new CriteriaException("Cannot read \"" + text + "\" as " + type, ex);
        }
    }

    /// <summary>Every statement's result in place of its text, then the whole as true or false.</summary>
    public bool EvaluateExpression()
    {
        if (parseError != null)
            throw new CriteriaException("Condition \"" + originalExpression + "\" could not be parsed: " + parseError);
        string text = expression;
        foreach (LogicStatement statement in logicStatements)
        {
            // Going left to right makes the first occurrence the right one. In "A>10 AND A>1" the
            // first clause is already True or False when "A>1" is sought, so it cannot match
            // inside "A>10".
            int at = text.IndexOf(statement.expressionString, StringComparison.Ordinal);
            if (at < 0)
                throw new CriteriaException("\"" + statement.expressionString + "\" no longer stands in \"" + text + "\"");
            // Only one occurrence is replaced, because a repeated clause has a statement of its
            // own. "(A>1 OR B>2) AND C>3" may end as "(False OR True) AND True", its grouping
            // intact.
            text = text.Remove(at, statement.expressionString.Length).Insert(at, statement.GetResult() ? "True" : "False");
        }
        return ExpressionEvaluator.EvaluateBoolean(text);
    }

    private void ParseExpression(string text)
    {
        originalExpression = text;
        string working = CriteriaData.RemoveBlanks(text);
        var statements = new List<LogicStatement>();
        try
        {
            // The statements lose the connectors and the grouping; both survive only in the
            // working expression.
            foreach (string clause in working.Split(logicalConnectorStrings, StringSplitOptions.None))
                statements.Add(ParseStatement(clause));
            // Padding here and in ParseStatement must be the same, or a clause with arithmetic
            // would not be found again. The expression stays empty if any clause failed.
            expression = PadArithmetic(working.Replace("&&", " AND ", StringComparison.Ordinal).Replace("||", " OR ", StringComparison.Ordinal));
        }
        catch (CriteriaException ex)
        {
            parseError = ex.Message;
        }
        logicStatements = statements.ToArray();
    }

    private static LogicStatement ParseStatement(string clause)
    {
        var statement = new LogicStatement { logicOperator = FindOperator(clause) };
        string[] operands = clause.Split(logicalOperatorsStrings, StringSplitOptions.None);
        // A chained comparison such as "1<A<5" gives three operands and is refused; it has to be
        // written as two clauses joined by "&&".
        if (operands.Length > 2)
            throw new CriteriaException("\"" + clause + "\" compares more than two operands");
        statement.expressionString = PadArithmetic(clause);
        bool singleChains = true;
        for (int i = 0; i < operands.Length; i++)
        {
            string operand = RemoveParentheses(operands[i]);
            // This also catches a dangling connector: "A>1&&" leaves an empty last clause, whose
            // single operand is empty.
            if (operand.Length == 0)
                throw new CriteriaException("\"" + clause + "\" has an empty operand");
            CriteriaData[] chains = IsCriteriaString(operand) ? ParseCriteria(operand) : [];
            if (i == 0)
                statement.firstParameter = chains;
            else
                statement.secondParameter = chains;
            // Parentheses around a plain comparison go; around arithmetic they must stay to match the expression.
            singleChains &= chains.Length <= 1;
            if (singleChains)
                statement.expressionString = RemoveParentheses(statement.expressionString);
            // Quotes go because a quoted constant is compared by its bare content: Team=="Red"
            // keeps Red as the right operand.
            statement.objectsData[i] = PadArithmetic(operand).Replace("\"", "", StringComparison.Ordinal).Replace("'", "", StringComparison.Ordinal);
        }
        return statement;
    }

    // The first operator whose match still leaves a character after it; ">=" is tried before ">".
    private static LogicalOperators FindOperator(string clause)
    {
        for (int i = 0; i < clause.Length; i++)
        {
            for (int k = 0; k < logicalOperatorsStrings.Length; k++)
            {
                string op = logicalOperatorsStrings[k];
                if (i + op.Length < clause.Length && string.CompareOrdinal(clause, i, op, 0, op.Length) == 0)
                    return (LogicalOperators)k;
            }
        }
        return LogicalOperators.None;
    }

    /// <summary>A variable operand is anything but a number, a boolean or a quoted text.</summary>
    internal static bool IsCriteriaString(string operand)
    {
        if (decimal.TryParse(operand, NumberStyles.Number, CultureInfo.InvariantCulture, out _))
            return false;
        if (bool.TryParse(operand, out _))
            return false;
        // Quoted text gives no chain, so OperandValue reads it as a constant.
        if (operand.StartsWith('"') && operand.EndsWith('"'))
            return false;
        return !(operand.StartsWith('\'') && operand.EndsWith('\''));
    }

    // Each variable operand between arithmetic operators becomes a chain; numbers stay out.
    private static CriteriaData[] ParseCriteria(string operand)
    {
        string compact = RemoveParentheses(CriteriaData.RemoveBlanks(operand));
        // Quoted contents are hidden first so that an operator character inside them does not end
        // a term.
        string masked = MaskQuoted(compact, out List<string> quoted);
        var chains = new List<CriteriaData>();
        int start = 0;
        for (int i = 0; i < masked.Length; i++)
        {
            // "A+B*2" is cut into A, B and 2, of which A and B become chains. An operator in the
            // last position does not cut, as no term follows it.
            if (i + 1 < masked.Length && mathOperatorsStrings.Contains(masked[i].ToString()))
            {
                AddChain(masked[start..i], quoted, chains);
                start = i + 1;
            }
        }
        AddChain(masked[start..], quoted, chains);
        return chains.ToArray();
    }

    private static void AddChain(string masked, List<string> quoted, List<CriteriaData> chains)
    {
        // Placeholders are numbered over the whole operand, so each slice is restored from the
        // full list; numbers it does not contain simply find no match.
        string clause = UnmaskQuoted(masked, quoted);
        // A leading operator leaves an empty slice, which is dropped along with constants.
        if (clause.Length > 0 && IsCriteriaString(clause))
            chains.Add(CriteriaData.GetCriteriaData(clause));
    }

    private static string PadArithmetic(string text)
    {
        string masked = MaskQuoted(text, out List<string> quoted);
        var builder = new StringBuilder(masked.Length + 8);
        foreach (char c in masked)
        {
            if (c is '+' or '-' or '*' or '/')
                builder.Append(' ').Append(c).Append(' ');
            else
                builder.Append(c);
        }
        return UnmaskQuoted(builder.ToString(), quoted);
    }

    // Double-quoted contents become SpecialString1, SpecialString2, ... so operators inside stay untouched.
    private static string MaskQuoted(string text, out List<string> quoted)
    {
        quoted = new List<string>();
        var builder = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('"', i);
            int close = open < 0 ? -1 : text.IndexOf('"', open + 1);
            // Without a closing quote there is nothing to mask, so the rest is copied as it
            // stands.
            if (close < 0)
            {
                builder.Append(text, i, text.Length - i);
                break;
            }
            builder.Append(text, i, open + 1 - i);
            string inside = text[(open + 1)..close];
            // An empty pair of quotes stays as it is and uses no number, keeping placeholder n in
            // step with quoted[n - 1].
            if (inside.Length > 0)
            {
                quoted.Add(inside);
                builder.Append("SpecialString").Append(quoted.Count.ToString(CultureInfo.InvariantCulture));
            }
            builder.Append('"');
            i = close + 1;
        }
        return builder.ToString();
    }

    private static string UnmaskQuoted(string text, List<string> quoted)
    {
        // Highest number first, so SpecialString1 does not eat the start of SpecialString12.
        for (int n = quoted.Count; n >= 1; n--)
            text = text.Replace("\"SpecialString" + n.ToString(CultureInfo.InvariantCulture) + "\"", "\"" + quoted[n - 1] + "\"", StringComparison.Ordinal);
        return text;
    }

    private static string RemoveParentheses(string text) =>
        text.Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal);
}
