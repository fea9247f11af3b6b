using System.Text;

namespace Pitwall.Client.UI.Text;

public static partial class Localisation
{
    private const string NOT_TRANSLATED_START = "<color=red><b>Not Translated: ";
    private const string MARKER_END = "</b></color>";
    private const string MISSING_VALUE_START = "<color=red><b>{";
    private const string MISSING_VALUE_END = "}</b></color>";

    /// <summary>
    /// Composes a variant into the builder: the text with each insert point's special-string value put in at
    /// its position, the red "Not Translated" marker when nothing came out, then the one-shot text values reset.
    /// </summary>
    public static void GetSpecialStringsData(int id, ParsedLocText variant, StringBuilder result, bool cleanup)
    {
        string text = variant.Text ?? string.Empty;
        List<SpecialStringLocation> inserts = variant.SpecialStrings;
        int next = 0;
        for (int p = 0; p < text.Length; p++)
        {
            while (next < inserts.Count && inserts[next].Index == p)
                InsertValue(inserts[next++].SpString, result);
            // An index below p can only come from a table built by hand; skip it rather than stall.
            while (next < inserts.Count && inserts[next].Index < p)
                next++;
            result.Append(text[p]);
        }
        if (text.Length > 0)
        {
            while (next < inserts.Count && inserts[next].Index == text.Length)
                InsertValue(inserts[next++].SpString, result);
        }

        if (result.Length == 0)
            result.Append(NOT_TRANSLATED_START).Append(id).Append(MARKER_END);
        StringVariableParser.ResetStringValues();
    }

    private static void InsertValue(string name, StringBuilder result)
    {
        int before = result.Length;
        try
        {
            LocalisationUtility.GetData(name, result);
        }
        catch (LocalisationUtility.MissingSpecialStringException ex)
        {
            // A text naming a special string the database lacks is a data fault; the screen still gets
            // its text, with the marker where the value should be.
            Pitwall.Engine.Log.Error(ex.Message, LOG_CATEGORY);
        }
        if (result.Length == before)
            result.Append(MISSING_VALUE_START).Append(name).Append(MISSING_VALUE_END);
    }
}
