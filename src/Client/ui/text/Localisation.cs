using System.Globalization;
using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// The client's text service: the current language, its string table, ids turned into texts, the language's
/// number and lap-time formats and its reading direction. Main thread only.
/// </summary>
public static partial class Localisation
{
    /// <summary>Reading direction: <see cref="Right"/> reads left to right, <see cref="Left"/> right to left.</summary>
    public enum TextDirection
    {
        Right = 0,
        Left = 1,
    }

    public enum LapTimeFormatting
    {
        English = 0,
        Spanish = 1,
        Other = 2,
    }

    public const string LANGUAGE_PREF_KEY = "Language";
    public const string BOOT_TABLE_PATH = "Databases/LanguagesBoot/";

    public const string LAP_TIME_FORMAT_ENGLISH_SHORT = "0.000";
    public const string LAP_TIME_FORMAT_ENGLISH_LONG = "0:00.000";
    public const string LAP_TIME_FORMAT_SPANISH_SHORT = "0,000";
    public const string LAP_TIME_FORMAT_SPANISH_LONG = "0:00:000";
    public const string LAP_TIME_FORMAT_OTHER_SHORT = "0,000";
    public const string LAP_TIME_FORMAT_OTHER_LONG = "0:00,000";

    private const string NOT_LOCALISED_SUFFIX = " enum not localised";
    private const string LOG_CATEGORY = "Localisation";

    /// <summary>The languages a player can pick, in the order a selection list shows them.</summary>
    public static readonly IReadOnlyList<DeviceLanguage> SupportedLanguages =
    [
        DeviceLanguage.English, DeviceLanguage.French, DeviceLanguage.Italian, DeviceLanguage.German,
        DeviceLanguage.Spanish, DeviceLanguage.Portuguese, DeviceLanguage.Russian, DeviceLanguage.Japanese,
        DeviceLanguage.Korean, DeviceLanguage.Polish, DeviceLanguage.Czech, DeviceLanguage.Romanian,
        DeviceLanguage.Arabic,
    ];

    private readonly record struct LanguageInfo(string FileName, int Index, int NameId, string Locale);

    private static readonly LanguageInfo s_DefaultLanguage = new("English", 0, 8000262, "en-gb");

    private static readonly Dictionary<DeviceLanguage, LanguageInfo> s_Languages = new()
    {
        [DeviceLanguage.English] = new("English", 0, 8000262, "en-gb"),
        [DeviceLanguage.French] = new("French", 1, 8000263, "fr"),
        [DeviceLanguage.Italian] = new("Italian", 2, 8000268, "it"),
        [DeviceLanguage.German] = new("German", 3, 8000264, "de"),
        [DeviceLanguage.Spanish] = new("Spanish", 4, 8000265, "es"),
        [DeviceLanguage.Portuguese] = new("Brasilian", 5, 8000267, "pt-br"),
        [DeviceLanguage.Russian] = new("Russian", 6, 8000266, "ru"),
        [DeviceLanguage.Japanese] = new("Japanese", 7, 8000836, "ja"),
        [DeviceLanguage.Korean] = new("Korean", 8, 8000835, "ko"),
        [DeviceLanguage.Polish] = new("Polish", 9, 8000872, "pl"),
        [DeviceLanguage.Czech] = new("Czech", 10, 8000896, "cs_CZ"),
        [DeviceLanguage.Romanian] = new("Romanian", 11, 8000897, "ro"),
        [DeviceLanguage.Arabic] = new("Arabic", 12, 8000898, "ar"),
        [DeviceLanguage.Catalan] = new("Spanish", 4, 8000265, "es"),
        [DeviceLanguage.Turkish] = new("English", 0, 8000262, "tr"),
        [DeviceLanguage.ChineseSimplified] = new("English", 0, 8000262, "zh-cn"),
    };

    // A pure cache of what the enum names map to; shared by every client.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Enum, int> s_EnumIds = new();

    private static DeviceLanguage m_CurrentLanguage
    {
        get => S.CurrentLanguage;
        set => S.CurrentLanguage = value;
    }

    private static bool m_UseCommaDecimalSeperator
    {
        get => S.UseCommaDecimalSeperator;
        set => S.UseCommaDecimalSeperator = value;
    }

    private static LapTimeFormatting m_LapTimeFormatting
    {
        get => S.LapTimeFormatting;
        set => S.LapTimeFormatting = value;
    }

    private static NumberFormatInfo mNumberFormatter
    {
        get => S.NumberFormatter;
        set => S.NumberFormatter = value;
    }

    private static bool m_ForcedLanguageDirection
    {
        get => S.ForcedLanguageDirection;
        set => S.ForcedLanguageDirection = value;
    }

    private static SpecialStringsGenderTable m_GenderTable
    {
        get => S.GenderTable;
        set => S.GenderTable = value;
    }

    private static Dictionary<int, ParsedLocalisationEntry>? m_ParsedEntries
    {
        get => S.ParsedEntries;
        set => S.ParsedEntries = value;
    }

    private static int s_LoadGeneration
    {
        get => S.LoadGeneration;
        set => S.LoadGeneration = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public DeviceLanguage CurrentLanguage = DeviceLanguage.English;
        public bool UseCommaDecimalSeperator;
        public LapTimeFormatting LapTimeFormatting = LapTimeFormatting.English;
        public NumberFormatInfo NumberFormatter = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        public bool ForcedLanguageDirection;
        public SpecialStringsGenderTable GenderTable = new();
        public Dictionary<int, ParsedLocalisationEntry>? ParsedEntries;
        public int LoadGeneration;
        public Action? OnLanguageChange;
        public char NumberGroupSeparator = ',';
        public readonly List<string> TargetFontNames = new();
        public readonly List<int> FontIndexTargets = new();
    }

    // Each LoadData bumps this; a keyed table that arrives after a newer load started is dropped,
    // or a slow old language could overwrite the new one.

    /// <summary>Raised when the texts of a new language are in use, and when the direction is forced.</summary>
    public static event Action? OnLanguageChange
    {
        add => S.OnLanguageChange += value;
        remove => S.OnLanguageChange -= value;
    }

    /// <summary>The character between groups of three digits in plain numbers.</summary>
    public static char NUMBER_GROUP_SEPARATOR
    {
        get => S.NumberGroupSeparator;
        private set => S.NumberGroupSeparator = value;
    }

    public static DeviceLanguage currentLanguage => m_CurrentLanguage;

    public static TextDirection currentLanguageDirection =>
        m_ForcedLanguageDirection || m_CurrentLanguage == DeviceLanguage.Arabic ? TextDirection.Left : TextDirection.Right;

    /// <summary>True when the current language reads right to left (or the direction is forced).</summary>
    public static bool IsRightToLeft => currentLanguageDirection == TextDirection.Left;

    public static bool forcedTextDirection => m_ForcedLanguageDirection;

    public static LapTimeFormatting currentLapFormatting => m_LapTimeFormatting;

    /// <summary>Decimal, percent-decimal and group separators of the current language.</summary>
    public static NumberFormatInfo numberFormatter => mNumberFormatter;

    public static bool useCommaDecimalSeperator => m_UseCommaDecimalSeperator;

    public static SpecialStringsGenderTable genderTable => m_GenderTable;

    /// <summary>Starts the service: language from the system and the preference, number formats, the string table.</summary>
    public static void Start()
    {
        DeviceLanguage system = TextServices.Current.SystemLanguage();
        if (IsValidLanguage(system))
            m_CurrentLanguage = system;
        if (TextServices.Current.HasPrefKey(LANGUAGE_PREF_KEY)
            && TryParseLanguageName(TextServices.Current.GetPrefString(LANGUAGE_PREF_KEY, ""), out DeviceLanguage preferred))
            m_CurrentLanguage = preferred;
        UpdateNumberFormats();
        SetupFallbackFonts();
        LoadData();
    }

    public static bool IsValidLanguage(DeviceLanguage language) => SupportedLanguages.Contains(language);

    public static void SetCurrentLanguage(DeviceLanguage language, bool load)
    {
        TextServices.Current.SetPrefString(LANGUAGE_PREF_KEY, language.ToString());
        DeviceLanguage previous = m_CurrentLanguage;
        m_CurrentLanguage = language;
        if (load && language != previous)
        {
            UpdateNumberFormats();
            LoadData();
        }
        else
        {
            RaiseLanguageChange();
        }
    }

    public static void ToggleForceTextDirection()
    {
        m_ForcedLanguageDirection = !m_ForcedLanguageDirection;
        RaiseLanguageChange();
    }

    /// <summary>(Re)loads the gender table and the current language's string table: the boot copy now, the keyed one later.</summary>
    public static void LoadData()
    {
        string fileName = GetLanguageColumnName(m_CurrentLanguage);
        // The gender table ships with the game: without it the load stops here, before the string table.
        if (!m_GenderTable.LoadGenderTableDatabase(fileName))
            return;

        byte[]? boot = TextServices.Current.LoadResourceBytes(BOOT_TABLE_PATH + fileName);
        if (boot != null)
            ParseTable(boot, BOOT_TABLE_PATH + fileName);

        int generation = ++s_LoadGeneration;
        TextServices.Current.LoadKeyedAsset(fileName, bytes => OnCompleted(generation, fileName, bytes));
        UpdateEmojiSprites();
    }

    private static void OnCompleted(int generation, string key, byte[]? bytes)
    {
        if (generation != s_LoadGeneration)
            return;
        if (bytes != null)
            ParseTable(bytes, key);
        RaiseLanguageChange();
    }

    /// <summary>
    /// Replaces the table with a parsed one. A table that breaks off part-way replaces it with the entries read
    /// before the fault; a file too short to hold its count leaves the previous table. Either is logged as an error.
    /// The load goes on after a fault (the keyed table still comes, and the labels still hear of it), so a bad boot
    /// copy is not left standing for the real table, and no label keeps the previous language's words.
    /// </summary>
    internal static bool ParseTable(byte[] data, string source)
    {
        try
        {
            m_ParsedEntries = StringTableFormat.Read(data);
            return true;
        }
        catch (StringTableFaultException ex)
        {
            m_ParsedEntries = ex.EntriesBeforeFault;
            Pitwall.Engine.Log.Error("String table " + source + " broke off after " + ex.EntriesBeforeFault.Count + " entries: " + ex.Message, LOG_CATEGORY);
            return false;
        }
        catch (FormatException ex)
        {
            Pitwall.Engine.Log.Error("String table " + source + " not loaded: " + ex.Message, LOG_CATEGORY);
            return false;
        }
    }

    public static bool HasID(LocId id) => m_ParsedEntries != null && m_ParsedEntries.ContainsKey(id.v);

    /// <summary>The composed text of an id; the empty text when the table lacks it.</summary>
    public static string Localise(LocId id, object? genderTarget = null)
    {
        if (!TryGetEntry(id, out ParsedLocalisationEntry? entry))
            return string.Empty;
        return ComposeToString(entry, genderTarget);
    }

    private static string ComposeToString(ParsedLocalisationEntry entry, object? genderTarget)
    {
        using GameUtility.StringBuilderWrapper wrapper = GameUtility.GlobalStringBuilderPool.GetBuilderSafe();
        ComposeEntry(entry, wrapper.stringBuilder, genderTarget);
        return Remember(entry, wrapper.stringBuilder.ToString(), genderTarget);
    }

    /// <summary>Appends the composed text of an id; nothing for 0 or an id the table lacks.</summary>
    public static void Localise(StringBuilder builder, LocId id, object? genderTarget = null)
    {
        if (id.v == 0 || !TryGetEntry(id, out ParsedLocalisationEntry? entry))
            return;
        ComposeEntry(entry, builder, genderTarget);
    }

    /// <summary>As <see cref="Localise(StringBuilder, LocId, object?)"/>, for callers that hold the builder by reference.</summary>
    public static void Localise(ref StringBuilder builder, LocId id, object? genderTarget = null) => Localise(builder, id, genderTarget);

    /// <summary>The text of an enumeration value's id, or its name followed by " enum not localised".</summary>
    public static string Localise(Enum value, object? genderTarget = null)
    {
        int id = GetEnumLocalisationID(value);
        return id == 0 ? value + NOT_LOCALISED_SUFFIX : Localise(new LocId(id), genderTarget);
    }

    /// <summary>Appends the text of an enumeration value's id, or its name followed by " enum not localised".</summary>
    public static void Localise(StringBuilder builder, Enum value, object? genderTarget = null)
    {
        int id = GetEnumLocalisationID(value);
        if (id == 0)
            builder.Append(value).Append(NOT_LOCALISED_SUFFIX);
        else
            Localise(builder, new LocId(id), genderTarget);
    }

    public static void Localise(ref StringBuilder builder, Enum value, object? genderTarget = null) => Localise(builder, value, genderTarget);

    /// <summary>The id a value's <see cref="LocalisationIDAttribute"/> gives; 0 after a warning when it has none.</summary>
    public static LocId GetEnumLocalisationID(Enum value)
    {
        if (!s_EnumIds.TryGetValue(value, out int id))
        {
            string? name = Enum.GetName(value.GetType(), value);
            System.Reflection.FieldInfo? field = name == null ? null : value.GetType().GetField(name);
            id = field?.GetCustomAttributes(typeof(LocalisationIDAttribute), false) is [LocalisationIDAttribute attribute, ..]
                ? attribute.ID
                : 0;
            s_EnumIds[value] = id;
        }
        if (id == 0)
            Pitwall.Engine.Log.Warning(value + NOT_LOCALISED_SUFFIX, LOG_CATEGORY);
        return id;
    }

    public static string GetCurrentLanguageColumnName(bool unused = false) => GetLanguageColumnName(m_CurrentLanguage);

    public static string GetLanguageColumnName(DeviceLanguage language) => Info(language).FileName;

    public static int GetLanguageIndex(DeviceLanguage language) => Info(language).Index;

    public static LocId GetLanguageLocalisation(DeviceLanguage language) => Info(language).NameId;

    public static string GetLanguageLocale(DeviceLanguage language) => Info(language).Locale;

    public static string GetLapTimeFormatting(bool shortFormat) => m_LapTimeFormatting switch
    {
        LapTimeFormatting.English => shortFormat ? LAP_TIME_FORMAT_ENGLISH_SHORT : LAP_TIME_FORMAT_ENGLISH_LONG,
        LapTimeFormatting.Spanish => shortFormat ? LAP_TIME_FORMAT_SPANISH_SHORT : LAP_TIME_FORMAT_SPANISH_LONG,
        LapTimeFormatting.Other => shortFormat ? LAP_TIME_FORMAT_OTHER_SHORT : LAP_TIME_FORMAT_OTHER_LONG,
        _ => string.Empty,
    };

    private static LanguageInfo Info(DeviceLanguage language) =>
        s_Languages.TryGetValue(language, out LanguageInfo info) ? info : s_DefaultLanguage;

    private static bool TryParseLanguageName(string text, out DeviceLanguage language)
    {
        // Only names: a stored "34" must not pass as a language.
        language = DeviceLanguage.English;
        if (text.Length == 0 || !char.IsLetter(text[0]))
            return false;
        return Enum.TryParse(text, ignoreCase: false, out language) && Enum.IsDefined(language);
    }

    // The separators are the game's own rule, not the machine's or .NET's culture data: English writes
    // 1,234.5 and every other language 1 234,5. Globalisation runs invariant, so named cultures would
    // give invariant data anyway.
    private static void UpdateNumberFormats()
    {
        m_LapTimeFormatting = m_CurrentLanguage == SupportedLanguages[4] ? LapTimeFormatting.Spanish
            : m_CurrentLanguage == SupportedLanguages[1] ? LapTimeFormatting.Other
            : LapTimeFormatting.English;

        var format = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        bool english = m_CurrentLanguage == SupportedLanguages[0];
        format.NumberDecimalSeparator = english ? "." : ",";
        format.PercentDecimalSeparator = english ? "." : ",";
        format.NumberGroupSeparator = english ? "," : " ";
        format.PercentGroupSeparator = format.NumberGroupSeparator;
        mNumberFormatter = format;
        NUMBER_GROUP_SEPARATOR = english ? ',' : ' ';
        m_UseCommaDecimalSeperator = !english;
    }

    private static bool TryGetEntry(LocId id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ParsedLocalisationEntry? entry)
    {
        entry = null;
        return m_ParsedEntries != null && m_ParsedEntries.TryGetValue(id.v, out entry);
    }

    private static void ComposeEntry(ParsedLocalisationEntry entry, StringBuilder builder, object? genderTarget)
    {
        ParsedLocText variant = m_GenderTable.GetGenderText(entry, genderTarget);
        GetSpecialStringsData(entry.Id, variant, builder, false);
    }

    private static void RaiseLanguageChange()
    {
        Action? handlers = S.OnLanguageChange;
        if (handlers == null)
            return;
        // One broken listener must not keep the others on the old language.
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Pitwall.Engine.Log.Exception(ex, "Language change listener failed", LOG_CATEGORY);
            }
        }
    }

    // The fallback fonts and emoji sets belong to the UI toolkit and are added there.
    static partial void SetupFallbackFonts();

    static partial void UpdateEmojiSprites();

    /// <summary>Back to the state before Start (tests).</summary>
    internal static void ResetForTests()
    {
        m_CurrentLanguage = DeviceLanguage.English;
        m_ForcedLanguageDirection = false;
        m_ParsedEntries = null;
        m_GenderTable = new SpecialStringsGenderTable();
        S.OnLanguageChange = null;
        s_LoadGeneration++;
        UpdateNumberFormats();
    }
}
