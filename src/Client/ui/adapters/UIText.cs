namespace Pitwall.Client.UI;

/// <summary>
/// Where the UI framework gets its texts from until the string tables are wired: the host points
/// <see cref="Localise"/> at the localisation service.
/// </summary>
public static class UIText
{
    public static Func<int, string> Localise { get; set; } = DefaultLocalise;

    public static string Get(int id) => id == 0 ? "" : Localise(id);

    public static void Reset() => Localise = DefaultLocalise;

    // An unknown id shows its digits, as the localiser does for a missing table entry.
    private static string DefaultLocalise(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
