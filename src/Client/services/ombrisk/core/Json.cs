/*
 * Converts between object graphs and JSON text. Write picks a form by runtime type and calls
 * itself for map values and list items, all onto one StringBuilder. Deserialize runs a Reader that
 * moves a single position forward through the text, with ReadValue choosing the method for the
 * next value by its first character. A read failure is thrown as a JsonReadException from whatever
 * depth it occurs at, and Deserialize turns it into a null result and a problem text. Numbers are
 * written and read with the invariant culture, so the text does not depend on the machine's
 * settings.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>
/// The library's small JSON writer and reader. The writer adds no white space; the reader gives maps (in text
/// order), lists, texts, numbers, flags and null, and says what it could not read instead of guessing a value.
/// </summary>
public static class Json
{
    /// <summary>Deeper nesting than this is refused rather than risking the stack on a hostile file.</summary>
    public const int MAX_DEPTH = 256;

    public static string Serialize(object? value)
    {
        var builder = new StringBuilder(64);
        Write(builder, value);
        return builder.ToString();
    }

    /// <summary>Writes <paramref name="value"/> onto <paramref name="builder"/>.</summary>
    public static void Write(StringBuilder builder, object? value)
    {
        // Strings and maps are enumerable too, so they are matched ahead of IEnumerable; otherwise
        // they would be written as arrays.
        switch (value)
        {
            case null:
                builder.Append("null");
                break;
            case string text:
                WriteString(builder, text);
                break;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                break;
            case char c:
                WriteString(builder, c.ToString());
                break;
            case float single:
                WriteFloat(builder, single);
                break;
            case double d:
                WriteDouble(builder, d);
                break;
            // A decimal can hold 28 digits but a double only about 15 to 17, so a long decimal is
            // rounded here.
            case decimal m:
                WriteDouble(builder, (double)m);
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                builder.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            // This is the non-generic interface, which Dictionary implements. A type that offers
            // only the generic one is written as an array instead.
            case IDictionary map:
                WriteMap(builder, map);
                break;
            case IEnumerable list:
                builder.Append('[');
                bool first = true;
                foreach (object? item in list)
                {
                    if (!first) builder.Append(',');
                    first = false;
                    Write(builder, item);
                }
                builder.Append(']');
                break;
            default:
                // Other types become quoted text. An enum value lands here too, since a boxed enum
                // does not match the integer types, and so it is written by name.
                WriteString(builder, value.ToString() ?? "");
                break;
        }
    }

    private static void WriteMap(StringBuilder builder, IDictionary map)
    {
        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in map)
        {
            if (!first) builder.Append(',');
            first = false;
            // Keys of any type are written through ToString, so two different keys with the same
            // text would give two members of the same name.
            WriteString(builder, entry.Key.ToString() ?? "");
            builder.Append(':');
            Write(builder, entry.Value);
        }
        builder.Append('}');
    }

    // A value JSON cannot hold (NaN, infinities) is written as null, so the text stays readable.
    private static void WriteFloat(StringBuilder builder, float value)
    {
        // Floats have their own method because widening to double first would expose extra digits:
        // 0.1f is written as 0.1, not 0.10000000149011612.
        if (float.IsFinite(value)) builder.Append(value.ToString("R", CultureInfo.InvariantCulture));
        else builder.Append("null");
    }

    private static void WriteDouble(StringBuilder builder, double value)
    {
        // The round-trip form drops an empty fraction: 2.0 is written as 2, which ReadWord gives
        // back as an int.
        if (double.IsFinite(value)) builder.Append(value.ToString("R", CultureInfo.InvariantCulture));
        else builder.Append("null");
    }

    /// <summary>Writes a text in double quotes with the library's escapes.</summary>
    public static void WriteString(StringBuilder builder, string text)
    {
        builder.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126)
                        builder.Append(c);
                    else
                        builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        builder.Append('"');
    }

    /// <summary>The value of <paramref name="text"/>; null for null or empty input and for anything it could not read.</summary>
    public static object? Deserialize(string? text) => Deserialize(text, out _);

    /// <summary>
    /// The value of <paramref name="text"/>, with <paramref name="problem"/> saying what could not be read (and
    /// where) when the result is null for that reason; a bad number or a malformed object fails the whole read.
    /// </summary>
    public static object? Deserialize(string? text, out string? problem)
    {
        problem = null;
        // Empty input and the word null both give null with no problem, so a caller must look at
        // the problem, not the result, to detect a failure.
        if (string.IsNullOrEmpty(text))
            return null;
        var reader = new Reader(text);
        try
        {
            object? value = reader.ReadValue(0);
            reader.SkipWhiteSpace();
            // Without this check, text such as "1 2" would be accepted as 1 and the rest silently
            // ignored.
            if (!reader.AtEnd)
                throw reader.Fail("text after the end of the value");
            return value;
        }
        catch (JsonReadException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private sealed class JsonReadException(string message) : Exception(message);

    /// <summary>
    /// The position changes as values are read, so work must go on with one instance; a copy would
    /// advance on its own and leave the first behind.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<char> m_Text;
        /// <summary>
        /// Index of the next unread character; it equals the text length at the end.
        /// </summary>
        private int m_Position;

        public Reader(string text)
        {
            m_Text = text.AsSpan();
            m_Position = 0;
        }

        public readonly bool AtEnd => m_Position >= m_Text.Length;

        public readonly JsonReadException Fail(string what) => new(what + " at position " + m_Position.ToString(CultureInfo.InvariantCulture));

        public void SkipWhiteSpace()
        {
            while (m_Position < m_Text.Length && char.IsWhiteSpace(m_Text[m_Position])) m_Position++;
        }

        public object? ReadValue(int depth)
        {
            // The outermost value has depth 0, so 257 brackets inside one another are still read
            // and the 258th fails. The check comes before any further recursion.
            if (depth > MAX_DEPTH) throw Fail("nesting deeper than " + MAX_DEPTH.ToString(CultureInfo.InvariantCulture));
            SkipWhiteSpace();
            if (AtEnd) throw Fail("unexpected end of text");
            char c = m_Text[m_Position];
            switch (c)
            {
                case '{': return ReadObject(depth);
                case '[': return ReadArray(depth);
                case '"': return ReadString();
                default: return ReadWord();
            }
        }

        private Dictionary<string, object?> ReadObject(int depth)
        {
            var map = new Dictionary<string, object?>();
            m_Position++;
            SkipWhiteSpace();
            // The closing brace is accepted without a member only here. After a comma a name must
            // follow, so {"a":1,} fails.
            if (!AtEnd && m_Text[m_Position] == '}')
            {
                m_Position++;
                return map;
            }
            while (true)
            {
                SkipWhiteSpace();
                if (AtEnd || m_Text[m_Position] != '"') throw Fail("expected a member name");
                string name = ReadString();
                SkipWhiteSpace();
                if (AtEnd || m_Text[m_Position] != ':') throw Fail("expected ':' after member \"" + name + "\"");
                m_Position++;
                // A repeated name overwrites the earlier value: {"a":1,"a":2} gives 2.
                map[name] = ReadValue(depth + 1);
                SkipWhiteSpace();
                if (AtEnd) throw Fail("unterminated object");
                char c = m_Text[m_Position++];
                if (c == '}') return map;
                if (c != ',') throw Fail("expected ',' or '}' in an object");
            }
        }

        private List<object?> ReadArray(int depth)
        {
            var list = new List<object?>();
            m_Position++;
            SkipWhiteSpace();
            // An empty array is settled here, because in the loop a ']' in place of a value is an
            // error; that is also why [1,] fails.
            if (!AtEnd && m_Text[m_Position] == ']')
            {
                m_Position++;
                return list;
            }
            while (true)
            {
                list.Add(ReadValue(depth + 1));
                SkipWhiteSpace();
                if (AtEnd) throw Fail("unterminated array");
                char c = m_Text[m_Position++];
                if (c == ']') return list;
                if (c != ',') throw Fail("expected ',' or ']' in an array");
            }
        }

        private string ReadString()
        {
            // The callers have checked that the position is on the opening quote, which is skipped
            // here.
            m_Position++;
            var builder = new StringBuilder();
            while (true)
            {
                if (AtEnd) throw Fail("unterminated text");
                char c = m_Text[m_Position++];
                if (c == '"') return builder.ToString();
                if (c != '\\')
                {
                    // Raw control characters, such as a line break inside the quotes, are taken as
                    // they are.
                    builder.Append(c);
                    continue;
                }
                if (AtEnd) throw Fail("unterminated escape");
                char e = m_Text[m_Position++];
                switch (e)
                {
                    case '"': builder.Append('"'); break;
                    case '\\': builder.Append('\\'); break;
                    case '/': builder.Append('/'); break;
                    case 'b': builder.Append('\b'); break;
                    case 'f': builder.Append('\f'); break;
                    case 'n': builder.Append('\n'); break;
                    case 'r': builder.Append('\r'); break;
                    case 't': builder.Append('\t'); break;
                    case 'u':
                        // The length test comes first because slicing past the end would throw a
                        // different exception, which Deserialize does not catch. Each escape adds
                        // one 16-bit unit, so a surrogate pair written as two escapes joins up
                        // again in the builder.
                        if (m_Position + 4 > m_Text.Length
                            || !int.TryParse(m_Text.Slice(m_Position, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                            throw Fail("bad \\u escape");
                        builder.Append((char)code);
                        m_Position += 4;
                        break;
                    default:
                        throw Fail("unknown escape \\" + e);
                }
            }
        }

        private object? ReadWord()
        {
            int start = m_Position;
            while (m_Position < m_Text.Length && !IsDelimiter(m_Text[m_Position])) m_Position++;
            ReadOnlySpan<char> word = m_Text[start..m_Position];
            // The word is empty when the value starts with a delimiter, such as a stray comma.
            // ReadValue has ruled out the end of the text, so the character can be read for the
            // message.
            if (word.Length == 0) throw Fail("unexpected '" + m_Text[m_Position] + "'");
            if (word.SequenceEqual("true")) return true;
            if (word.SequenceEqual("false")) return false;
            if (word.SequenceEqual("null")) return null;
            const NumberStyles NUMBER = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
            // The smallest fitting type wins: 5 is an int, 3000000000 a long, and a whole number
            // too big for a long falls through to double. 1e3 has no point but fails both integer
            // parses, so it becomes the double 1000. Callers must expect all three types.
            if (word.IndexOf('.') < 0)
            {
                if (int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return i;
                if (long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return l;
            }
            // The first-character test keeps out names such as NaN that double.TryParse would
            // accept, and the finite test rejects -Infinity and overflowing numbers such as 1e999.
            if (IsNumberStart(word[0]) && double.TryParse(word, NUMBER, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
                return d;
            // Going back to the start makes the error give the position where the word begins, not
            // where it ends.
            m_Position = start;
            throw Fail("unreadable value '" + word.ToString() + "'");
        }

        private static bool IsNumberStart(char c) => c == '-' || (c >= '0' && c <= '9');

        /// <summary>
        /// Quotes and opening brackets end a word too, so true"x" is read as true and the quote is
        /// then reported by the caller.
        /// </summary>
        private static bool IsDelimiter(char c) => c is ',' or ']' or '}' or ':' or '"' or '{' or '[' || char.IsWhiteSpace(c);
    }
}
