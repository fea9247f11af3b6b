using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>Values of special strings, and the person a gender target names.</summary>
public static partial class LocalisationUtility
{
    /// <summary>A text names a special string that the database lacks.</summary>
    public sealed class MissingSpecialStringException : Exception
    {
        public MissingSpecialStringException(string message) : base(message)
        {
        }

        public MissingSpecialStringException()
        {
        }

        public MissingSpecialStringException(string message, Exception inner) : base(message, inner)
        {
        }
    }

    /// <summary>
    /// Appends the value of a special string. A name the database lacks throws; a value that fails to
    /// compute is logged and whatever it appended before the fault stays.
    /// </summary>
    public static void GetData(string name, StringBuilder builder)
    {
        SpecialStringsDatabase.Data entry = GetEntry(name);
        try
        {
            entry.data.GetData(builder);
        }
        catch (Exception ex)
        {
            // Whatever a variable throws (missing data, a fault in a data source) must not take the text down.
            Pitwall.Engine.Log.Warning("Could not parse: " + name + "\n" + ex.Message, "Localisation");
        }
    }

    /// <summary>The person a gender target names: none in this game, which has no gendered people.</summary>
    public static object? GetObject(string genderTarget) => null;

    private static SpecialStringsDatabase.Data GetEntry(string name)
    {
        SpecialStringsDatabase? database = TextServices.Current.SpecialStrings();
        SpecialStringsDatabase.Data? entry = database?.GetEntry(name);
        return entry ?? throw new MissingSpecialStringException(string.Format(
            System.Globalization.CultureInfo.InvariantCulture, "No data found for special string: {0}", name));
    }
}
