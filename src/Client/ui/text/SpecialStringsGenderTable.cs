namespace Pitwall.Client.UI.Text;


/// <summary>The grammatical gender of words per language, and the choice of a text's gender variant.</summary>
public sealed class SpecialStringsGenderTable
{
    public static string path = "Data/LocalisationDontMove/Special Gender Cases";

    public sealed class Data
    {
        public string languageGender = string.Empty;
        public string specialString = "{example}";
        public string key = string.Empty;
    }

    public sealed class GenderVariation
    {
        public string target = string.Empty;
        public string gender = string.Empty;
        public string text = string.Empty;
    }

    public Dictionary<string, Data> table = new(StringComparer.Ordinal);

    /// <summary>Rebuilds the table from the CSV resource for the current language.</summary>
    public bool LoadGenderTableDatabase() => LoadGenderTableDatabase(Localisation.GetCurrentLanguageColumnName());

    /// <summary>
    /// Rebuilds the table from the CSV resource, reading the given language column. A missing file, or a header
    /// without that column, "Special String" or "Key", fails the load with an error: false, and the table is empty.
    /// </summary>
    public bool LoadGenderTableDatabase(string languageColumn)
    {
        var loaded = new Dictionary<string, Data>(StringComparer.Ordinal);
        table = loaded;
        try
        {
            LocalisationReader.LoadGenderTable(path, loaded, languageColumn);
            return true;
        }
        catch (FormatException ex)
        {
            Pitwall.Engine.Log.Error("Gender table " + path + " not loaded: " + ex.Message, "Localisation");
            return false;
        }
    }

    /// <summary>The gender of a key in the current language; "Error" when the key is missing.</summary>
    public string GetGender(string key) => table.TryGetValue(key, out Data? data) ? data.languageGender : "Error";

    /// <summary>The variant to show: the only one, the first whose gender matches the target, else the first.</summary>
    public ParsedLocText GetGenderText(ParsedLocalisationEntry entry, object? genderTarget)
    {
        if (entry.Text.Count == 1)
            return entry.Text[0];
        foreach (ParsedLocText variant in entry.Text)
        {
            if (CheckPersonGender(entry.GenderTarget, variant.Gender, genderTarget))
                return variant;
        }
        return entry.Text[0];
    }

    public bool CheckPersonGender(string genderTarget, string variantGender, object? targetObject)
    {
        bool male = variantGender == "M";
        string personGender = targetObject != null ? GetWordGender(targetObject, genderTarget) : GetWordGender(genderTarget);
        if (personGender.Length > 0)
            return personGender == variantGender || personGender == (male ? "Male" : "Female");
        Pitwall.Engine.Log.Warning("Gender Issue: Could not find " + genderTarget + " case reference", "Localisation");
        return false;
    }

    /// <summary>The gender of a word: not known for any word in this game.</summary>
    public string GetWordGender(string word) => string.Empty;

    /// <summary>The gender of an entity named by a gender target: not known for any entity in this game.</summary>
    public string GetWordGender(object entity, string genderTarget) => string.Empty;
}
