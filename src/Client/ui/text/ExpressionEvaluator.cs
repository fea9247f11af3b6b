/*
 * Computes the value of a small logic or arithmetic text in two passes: Tokenise turns the
 * characters into a token list, then a recursive-descent Parser computes the result while it
 * reads, without building a tree. EvaluateBoolean and EvaluateArithmetic share that path through
 * Evaluate and differ in the result type they accept. Values travel as boxed bool, long or double,
 * and each operator checks its operands. Precedence comes from the call chain, from ParseOr down
 * through ParseAnd, ParseSum, ParseProduct and ParseUnary to ParsePrimary. Syntax errors, type
 * mismatches, whole-number overflow and division by zero surface as CriteriaException.
 */
using System.Globalization;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// Evaluates the working text of a condition: "True"/"False", "AND", "OR" (AND binds tighter), parentheses,
/// integer and decimal numbers with "+", "-", "*", "/". Anything else is an error; nothing is compiled or run.
/// </summary>
internal static class ExpressionEvaluator
{
    private enum TokenKind
    {
        Number,
        True,
        False,
        And,
        Or,
        Plus,
        Minus,
        Times,
        Divide,
        Open,
        Close,
        End,
    }

    /// <summary>
    /// Value holds a boxed long or double for a Number and is null for every other kind.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, object? Value, int Position);

    public static bool EvaluateBoolean(string text)
    {
        // A lone number parses without error, so the type has to be checked here: "1" is rejected,
        // not read as true.
        object value = Evaluate(text);
        return value is bool b ? b : throw new CriteriaException("Condition \"" + text + "\" is not true or false");
    }

    /// <summary>The value of an arithmetic text: a long when every step stayed whole, else a double.</summary>
    public static object EvaluateArithmetic(string text)
    {
        object value = Evaluate(text);
        return value is long or double ? value : throw new CriteriaException("\"" + text + "\" is not a number");
    }

    /// <summary>
    /// Uses a new Parser per call because its position and depth are mutable. Expecting End
    /// afterwards rejects leftovers: in "True False" the parse stops after True and the second word
    /// raises the error.
    /// </summary>
    private static object Evaluate(string text)
    {
        var parser = new Parser(Tokenise(text), text);
        object value = parser.ParseOr();
        parser.Expect(TokenKind.End);
        return value;
    }

    private static List<Token> Tokenise(string text)
    {
        var tokens = new List<Token>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            int start = i;
            // A dot starts a number when a digit follows, so ".5" is accepted and a lone "." ends
            // in the symbol error below.
            if (char.IsAsciiDigit(c) || (c == '.' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                // Takes digits and dots greedily and leaves validation to ReadNumber, so "1.2.3"
                // fails as one bad number. Exponents are not read: "1e5" becomes 1 followed by the
                // unknown word "e5".
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] == '.'))
                    i++;
                tokens.Add(new Token(TokenKind.Number, ReadNumber(text[start..i], text), start));
                continue;
            }
            if (char.IsAsciiLetter(c))
            {
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || text[i] == '_'))
                    i++;
                string word = text[start..i];
                // Words match regardless of case, and digits or underscores belong to the word, so
                // "and" works but "AND1" is unknown.
                TokenKind kind = word.ToUpperInvariant() switch
                {
                    "TRUE" => TokenKind.True,
                    "FALSE" => TokenKind.False,
                    "AND" => TokenKind.And,
                    "OR" => TokenKind.Or,
                    _ => throw new CriteriaException("Unknown word \"" + word + "\" in \"" + text + "\""),
                };
                tokens.Add(new Token(kind, null, start));
                continue;
            }
            TokenKind symbol = c switch
            {
                '+' => TokenKind.Plus,
                '-' => TokenKind.Minus,
                '*' => TokenKind.Times,
                '/' => TokenKind.Divide,
                '(' => TokenKind.Open,
                ')' => TokenKind.Close,
                _ => throw new CriteriaException("Unexpected \"" + c + "\" at " + i + " in \"" + text + "\""),
            };
            tokens.Add(new Token(symbol, null, start));
            i++;
        }
        // The closing End token lets the parser peek without a bounds check, since no parse step
        // moves past it before the final Expect.
        tokens.Add(new Token(TokenKind.End, null, text.Length));
        return tokens;
    }

    private static object ReadNumber(string digits, string text)
    {
        // Digits without a dot stay a long for exact arithmetic. Those beyond the long range fall
        // through to double: 9223372036854775808 is read as a double.
        if (!digits.Contains('.') && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long whole))
            return whole;
        if (double.TryParse(digits, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double real))
            return real;
        throw new CriteriaException("Bad number \"" + digits + "\" in \"" + text + "\"");
    }

    private sealed class Parser
    {
        // Deep enough for any authored condition, shallow enough that the stack is never at risk.
        private const int MAX_DEPTH = 64;

        private readonly List<Token> m_Tokens;
        private readonly string m_Text;
        private int m_Next;
        private int m_Depth;

        public Parser(List<Token> tokens, string text)
        {
            m_Tokens = tokens;
            m_Text = text;
        }

        private Token Peek => m_Tokens[m_Next];

        public void Expect(TokenKind kind)
        {
            if (Peek.Kind != kind)
                throw Error("expected " + kind + " but found " + Peek.Kind);
            m_Next++;
        }

        /// <summary>
        /// Handles the loosest operator, taking whole AND groups as operands: "True OR False AND
        /// False" is True OR (False), so True. With no OR present the operand passes through
        /// unchecked, which is how a plain sum gets out as a number.
        /// </summary>
        public object ParseOr()
        {
            object left = ParseAnd();
            while (Peek.Kind == TokenKind.Or)
            {
                m_Next++;
                object right = ParseAnd();
                // The non-short-circuit operator checks both sides, so "True OR 3" is an error
                // although the left side already decides it; ParseAnd does the same.
                left = AsBool(left) | AsBool(right);
            }
            return left;
        }

        private object ParseAnd()
        {
            object left = ParseSum();
            while (Peek.Kind == TokenKind.And)
            {
                m_Next++;
                object right = ParseSum();
                left = AsBool(left) & AsBool(right);
            }
            return left;
        }

        private object ParseSum() => ParseArithmetic(ParseProduct, TokenKind.Plus, TokenKind.Minus);

        private object ParseProduct() => ParseArithmetic(ParseUnary, TokenKind.Times, TokenKind.Divide);

        // One level of left-associative arithmetic: operands of the next level joined by either of its operators.
        private object ParseArithmetic(Func<object> operand, TokenKind first, TokenKind second)
        {
            // Folding in a loop makes equal operators group from the left, so 10 - 4 - 3 is (10 -
            // 4) - 3 = 3. It also keeps long flat chains from adding recursion.
            object left = operand();
            while (Peek.Kind == first || Peek.Kind == second)
            {
                TokenKind op = m_Tokens[m_Next++].Kind;
                object right = operand();
                left = Arithmetic(op, left, right);
            }
            return left;
        }

        /// <summary>
        /// Signs bind tighter than the binary operators and may repeat: "2 * -3" is -6 and "--5" is
        /// 5. Unary plus still demands a number, so "+True" fails.
        /// </summary>
        private object ParseUnary()
        {
            if (Peek.Kind is TokenKind.Minus or TokenKind.Plus)
            {
                bool negate = m_Tokens[m_Next++].Kind == TokenKind.Minus;
                Enter();
                object value = ParseUnary();
                m_Depth--;
                if (!negate)
                    return AsNumber(value);
                // The smallest long has no positive counterpart and its negation would wrap to
                // itself. It can arise from a computed value such as -(-9223372036854775807 - 1).
                if (value is long l)
                    return l == long.MinValue ? throw Error("number too large") : -l;
                // The cast unboxes and needs an actual double, which holds here because longs have
                // returned above and AsNumber rejects bools.
                return -(double)AsNumber(value);
            }
            return ParsePrimary();
        }

        private object ParsePrimary()
        {
            Token token = m_Tokens[m_Next];
            switch (token.Kind)
            {
                case TokenKind.Number:
                    m_Next++;
                    return token.Value!;
                case TokenKind.True:
                    m_Next++;
                    return true;
                case TokenKind.False:
                    m_Next++;
                    return false;
                case TokenKind.Open:
                {
                    m_Next++;
                    // Parentheses restart at the loosest level. Enter is paired with a decrement
                    // after the inner parse, so the depth counts current nesting and side-by-side
                    // groups do not add up.
                    Enter();
                    object inner = ParseOr();
                    m_Depth--;
                    Expect(TokenKind.Close);
                    return inner;
                }
                default:
                    throw Error("unexpected " + token.Kind);
            }
        }

        /// <summary>
        /// Signs and parentheses share this count; the 64th open level passes and the 65th throws.
        /// </summary>
        private void Enter()
        {
            if (++m_Depth > MAX_DEPTH)
                throw Error("nested too deeply");
        }

        private object Arithmetic(TokenKind op, object left, object right)
        {
            object a = AsNumber(left);
            object b = AsNumber(right);
            try
            {
                // Whole operands stay whole except in division, which goes through double: 7 / 2
                // is 3.5, and 6 / 2 is the double 3. The checked operators turn overflow into an
                // error instead of a wrapped result.
                if (op != TokenKind.Divide && a is long x && b is long y)
                {
                    return op switch
                    {
                        TokenKind.Plus => checked(x + y),
                        TokenKind.Minus => checked(x - y),
                        _ => checked(x * y),
                    };
                }
            }
            catch (OverflowException)
            {
                throw Error("number too large");
            }
            // Reached for any division and when at least one operand is a double. Longs beyond
            // 2^53 may lose precision here.
            double p = Convert.ToDouble(a, CultureInfo.InvariantCulture);
            double q = Convert.ToDouble(b, CultureInfo.InvariantCulture);
            // Without this test double division would yield infinity or NaN instead of failing.
            if (op == TokenKind.Divide && q == 0)
                throw Error("division by zero");
            return op switch
            {
                TokenKind.Plus => p + q,
                TokenKind.Minus => p - q,
                TokenKind.Times => p * q,
                _ => p / q,
            };
        }

        private object AsNumber(object value) =>
            value is long or double ? value : throw Error("a number was expected, not " + value);

        private bool AsBool(object value) => value is bool b ? b : throw Error("true or false was expected, not " + value);

        private CriteriaException Error(string what) => new("Cannot evaluate \"" + m_Text + "\": " + what);
    }
}
