using System.Runtime.CompilerServices;

namespace Pitwall.Client.UI.Text;

public static partial class Localisation
{
    // Every whole text handed out (one variant, no value inserted) is remembered by the string itself, not by its
    // words: a label or button still showing that very string can then be written again in a new language, however
    // it was built. A text that only reads the same (a name, a composed line) is never taken for it.
    private static readonly ConditionalWeakTable<string, StrongBox<int>> s_WholeTexts = new();

    private static string Remember(ParsedLocalisationEntry entry, string text, object? genderTarget)
    {
        if (genderTarget == null && text.Length > 0 && entry.Text.Count == 1 && entry.Text[0].SpecialStrings.Count == 0)
            s_WholeTexts.AddOrUpdate(text, new StrongBox<int>(entry.Id));
        return text;
    }

    /// <summary>The id whose whole text is this very string (handed out by this class), or none.</summary>
    public static LocId WholeTextId(string? text) =>
        text != null && s_WholeTexts.TryGetValue(text, out StrongBox<int>? id) ? new LocId(id.Value) : LocId.None;
}
