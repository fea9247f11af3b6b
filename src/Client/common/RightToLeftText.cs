using System.Text;

namespace Pitwall.Client.Common;

/// <summary>
/// Prepares a text, in logical order, for a label laid out right to left. The engine's labels join Arabic letters
/// and order mixed runs themselves (line by line, so wrapping stays right); what they need from us is the paragraph
/// direction and the run ends: each line starts with a right-to-left mark, and each "~" run marker becomes one, so a
/// sign, a number and an icon tag keep their own order and the marker itself is never drawn.
/// </summary>
public static class RightToLeftText
{
    public const char RUN_MARKER = '~';

    private const char RIGHT_TO_LEFT_MARK = (char)Pitwall.Engine.Text.Bidi.RIGHT_TO_LEFT_MARK;

    /// <summary>Appends the prepared form of a text.</summary>
    public static void Append(StringBuilder output, ReadOnlySpan<char> text)
    {
        output.Append(RIGHT_TO_LEFT_MARK);
        AppendRuns(output, text);
    }

    /// <summary>Appends the prepared form of a builder's text, without making a string of it.</summary>
    public static void Append(StringBuilder output, StringBuilder text)
    {
        output.Append(RIGHT_TO_LEFT_MARK);
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
            AppendRuns(output, chunk.Span);
    }

    public static string Shape(string text)
    {
        var output = new StringBuilder(text.Length + 4);
        Append(output, text.AsSpan());
        return output.ToString();
    }

    private static void AppendRuns(StringBuilder output, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c == RUN_MARKER)
            {
                output.Append(RIGHT_TO_LEFT_MARK);
                continue;
            }
            output.Append(c);
            if (c == '\n')
                output.Append(RIGHT_TO_LEFT_MARK);
        }
    }
}
