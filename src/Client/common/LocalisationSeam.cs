using System.Text;

namespace Pitwall.Client.Common;

/// <summary>
/// What the formatting helpers ask of the localisation service, until they call it directly:
/// text ids resolved into a builder, the two numeric text variables, and the language's number conventions.
/// </summary>
public static class LocalisationSeam
{
    /// <summary>Appends the localised text of an id; appends nothing for 0 or a missing id.</summary>
    public static Action<StringBuilder, int> Localise { get; set; } = (_, _) => { };

    /// <summary>Sets the first numeric text variable read by the next localised text.</summary>
    public static Action<int> SetIntValue1 { get; set; } = _ => { };

    /// <summary>Sets the second numeric text variable read by the next localised text.</summary>
    public static Action<int> SetIntValue2 { get; set; } = _ => { };

    /// <summary>The thousands separator of plain numbers in the current language.</summary>
    public static Func<char> NumberGroupSeparator { get; set; } = () => ',';

    /// <summary>The lap-time pattern of the current language (short or long form).</summary>
    public static Func<bool, string> GetLapTimeFormatting { get; set; } = shortForm => shortForm ? "0.000" : "0:00.000";

    /// <summary>The text id an enumeration member carries; 0 (after a warning) when it carries none.</summary>
    public static Func<Enum, int> GetEnumLocalisationID { get; set; } = DefaultEnumId;

    private static int DefaultEnumId(Enum value)
    {
        global::Debug.LogWarning(value + " enum not localised");
        return 0;
    }
}
