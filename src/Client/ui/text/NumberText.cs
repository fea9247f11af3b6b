using System.Text;

namespace Pitwall.Client.Text;

/// <summary>Whole numbers grouped in threes with the current language's separator.</summary>
public static class NumberText
{
    public static void AppendGrouped(StringBuilder builder, long value) => AppendGrouped(builder, value, Localisation.NUMBER_GROUP_SEPARATOR);

    public static void AppendGrouped(StringBuilder builder, long value, char separator)
    {
        // Via the unsigned magnitude so long.MinValue has digits too.
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        if (value < 0)
            builder.Append('-');
        Span<char> digits = stackalloc char[20];
        int count = 0;
        do
        {
            digits[count++] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        } while (magnitude != 0);
        for (int i = count - 1; i >= 0; i--)
        {
            builder.Append(digits[i]);
            if (i > 0 && i % 3 == 0)
                builder.Append(separator);
        }
    }
}
