using System.Text;

namespace Pitwall.Client.Common;

/// <summary>
/// Right-to-left preparation of a text in logical order. The engine's labels join Arabic letters and order mixed runs
/// themselves, line by line, from a paragraph direction the label is given; what the text itself still needs is
/// its run ends: each "~" marker becomes a right-to-left mark, so a sign, a number and an icon tag keep their own
/// order and the marker is never drawn.
/// </summary>
public static class RightToLeftText
{
    public const char RUN_MARKER = '~';

    private const char RIGHT_TO_LEFT_MARK = (char)Pitwall.Engine.Text.Bidi.RIGHT_TO_LEFT_MARK;

    public static bool HasRunMarkers(ReadOnlySpan<char> text) => text.Contains(RUN_MARKER);

    public static bool HasRunMarkers(StringBuilder text)
    {
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
        {
            if (chunk.Span.Contains(RUN_MARKER))
                return true;
        }
        return false;
    }

    /// <summary>Appends the text with its run markers turned into run ends.</summary>
    public static void Append(StringBuilder output, ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            output.Append(c == RUN_MARKER ? RIGHT_TO_LEFT_MARK : c);
    }

    /// <summary>As the span form, without making a string of the builder.</summary>
    public static void Append(StringBuilder output, StringBuilder text)
    {
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
            Append(output, chunk.Span);
    }

    public static string Shape(string text)
    {
        if (!HasRunMarkers(text))
            return text;
        var output = new StringBuilder(text.Length);
        Append(output, text.AsSpan());
        return output.ToString();
    }
}
