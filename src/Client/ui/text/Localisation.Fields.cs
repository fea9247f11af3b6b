using System.Globalization;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

public static partial class Localisation
{
    /// <summary>
    /// Writes the text of an id on a label: the composed text, or the id's digits when the table lacks it.
    /// Nothing for a missing label or the id 0.
    /// </summary>
    public static void Localise(LocId id, Label? field, object? genderTarget = null)
    {
        if (IsMissing(field) || id.v == 0)
            return;
        ApplyTextToField(field!, TextOf(id, genderTarget));
    }

    /// <summary>Writes the same text as the single-label form on every present label of the array.</summary>
    public static void Localise(LocId id, Label?[]? fields, object? genderTarget = null)
    {
        if (fields == null || id.v == 0)
            return;
        string text = TextOf(id, genderTarget);
        foreach (Label? field in fields)
        {
            if (!IsMissing(field))
                field!.Text = text;
        }
    }

    /// <summary>Writes the text of an enumeration value's id, or its name followed by " enum not localised".</summary>
    public static void Localise(Enum value, Label? field, object? genderTarget = null)
    {
        if (IsMissing(field))
            return;
        int id = GetEnumLocalisationID(value);
        if (id == 0)
            ApplyTextToField(field!, value + NOT_LOCALISED_SUFFIX);
        else
            Localise(new LocId(id), field, genderTarget);
    }

    private static bool IsMissing(Label? field) => field == null || field.IsDestroyed;

    private static string TextOf(LocId id, object? genderTarget)
    {
        if (!TryGetEntry(id, out ParsedLocalisationEntry? entry))
            return id.v.ToString(CultureInfo.InvariantCulture);
        return ComposeToString(entry, genderTarget);
    }

    // The toolkit's label joins Arabic letters and orders right-to-left runs itself, from the text in reading
    // order; the shared door only adds the paragraph direction of right-to-left layouts.
    private static void ApplyTextToField(Label field, string text) => GameUtility.ApplyTextToField(field, text);
}
