/*
 * Checks the shipped string tables and databases through the same Localisation calls the client
 * uses, with a TextState that reads real assets. Use restarts Localisation in a given language,
 * and the tests then look up ids that reflection finds on LocId, on constants and on enum members,
 * so a newly named id is covered without a change here. Further tests compare translations with
 * English, check the fallback to English, and compose texts and evaluate conditions from the
 * shipped databases. Localisation holds one language at a time, so texts to be compared across
 * languages must be copied out before the next call of Use.
 */
using System.Reflection;

namespace Pitwall.Client.Tests.Text;

/// <summary>The string tables and databases that ship beside the client, loaded through the real asset path.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class ShippedTextTests : IDisposable
{
    private const string MARKER = "Not Translated";

    private readonly TextState m_State = new(realAssets: true);

    public void Dispose() => m_State.Dispose();

    /// <summary>
    /// Finds the ids by reflection over the public static fields of LocId. None is left out because
    /// it stands for no text.
    /// </summary>
    private static IEnumerable<(string Name, LocId Id)> NamedIds() =>
        typeof(LocId).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(LocId) && f.Name != nameof(LocId.None))
            .Select(f => (f.Name, (LocId)f.GetValue(null)!));

    /// <summary>
    /// Start reads the system language, so the delegate is set first. The reset lets a single test
    /// call this several times and load a different table each time.
    /// </summary>
    private void Use(DeviceLanguage language)
    {
        m_State.Text.SystemLanguage = () => language;
        Localisation.ResetForTests();
        Localisation.Start();
    }

    [Fact]
    public void Every_named_id_has_an_English_text()
    {
        Use(DeviceLanguage.English);

        foreach ((string name, LocId id) in NamedIds())
        {
            string text = Localisation.Localise(id);
            // The two ways to fail look different: an unknown id gives an empty string, and an
            // entry with empty text gives the marker.
            Assert.False(text.Length == 0 || text.Contains(MARKER, StringComparison.Ordinal), name + " (" + id + ") has no English text");
        }
        foreach (DeviceLanguage language in Localisation.SupportedLanguages)
            Assert.NotEmpty(Localisation.Localise(Localisation.GetLanguageLocalisation(language)));
        for (int n = 1; n <= 100; n++)
            Assert.NotEmpty(Localisation.Localise(LocId.Ordinal(n)));
        // 21 shows that the suffix follows the last digit, where a simple rule for all numbers
        // above three would give "21th".
        Assert.Equal("21st", Localisation.Localise(LocId.Ordinal(21)));
    }

    /// <summary>Text ids the client names as constants (LOC_..., ..._TEXT, ..._TITLE, ..._LABEL) or on enumeration members.</summary>
    private static IEnumerable<(string Name, int Id)> IdsInCode()
    {
        foreach (Type type in typeof(Localisation).Assembly.GetTypes())
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                // Only compile-time int constants with seven digits count, and GetRawConstantValue
                // reads them without running the type's static constructor. The exclusion of
                // "_BASE" applies to the "LOC_" names alone, since && binds tighter than ||.
                if (field.IsLiteral && field.FieldType == typeof(int) && field.GetRawConstantValue() is int id && id is >= 1_000_000 and <= 9_999_999
                    && (field.Name.StartsWith("LOC_", StringComparison.Ordinal) && !field.Name.EndsWith("_BASE", StringComparison.Ordinal)
                        || field.Name.EndsWith("_TEXT", StringComparison.Ordinal) || field.Name.EndsWith("_TITLE", StringComparison.Ordinal)
                        || field.Name.EndsWith("_LABEL", StringComparison.Ordinal)))
                    yield return (type.Name + "." + field.Name, id);
                // An enum member is a literal too, but its field type is the enum and not int, so
                // the check above passes it by and its id is taken from the attribute.
                if (type.IsEnum && field.IsLiteral && field.GetCustomAttribute<LocalisationIDAttribute>() is { } attribute)
                    yield return (type.Name + "." + field.Name, attribute.ID);
            }
        }
    }

    [Fact]
    public void Every_text_id_the_code_names_has_an_English_text()
    {
        Use(DeviceLanguage.English);
        (string Name, int Id)[] ids = IdsInCode().ToArray();
        // Guards the scan itself. If it found nothing, the loop below would pass without checking
        // a single id.
        Assert.Contains(ids, i => i.Id == 8000703);

        foreach ((string name, int id) in ids)
            Assert.True(Localisation.HasID(id), name + " (" + id + ") has no English text");
        // These ids are computed as 3000020 to 3000031, so a scan for named constants does not
        // list them one by one.
        for (int month = 0; month < 12; month++)
            Assert.True(Localisation.HasID(3000020 + month), "short month " + month + " has no English text");
    }

    // Words a language writes as English does.
    private static bool SameAsEnglish(string name, DeviceLanguage language) =>
        name is "Ok" or "ConfirmOk" or "MessageOk"
        || (name is "No" or "QuitConfirmStay" && language is DeviceLanguage.Spanish or DeviceLanguage.Italian)
        || (name == "NavTeam" && language == DeviceLanguage.German);

    [Theory]
    [InlineData(DeviceLanguage.French)]
    [InlineData(DeviceLanguage.Russian)]
    [InlineData(DeviceLanguage.Arabic)]
    [InlineData(DeviceLanguage.German)]
    [InlineData(DeviceLanguage.Spanish)]
    [InlineData(DeviceLanguage.Italian)]
    [InlineData(DeviceLanguage.Portuguese)]
    [InlineData(DeviceLanguage.Polish)]
    [InlineData(DeviceLanguage.Czech)]
    [InlineData(DeviceLanguage.Romanian)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.Korean)]
    public void Boot_dialog_and_hub_texts_are_translated(DeviceLanguage language)
    {
        Use(DeviceLanguage.English);
        // ToDictionary runs the lookups here and now. A lazy query would be evaluated after the
        // switch and compare the language with itself.
        Dictionary<string, string> english = NamedIds().ToDictionary(n => n.Name, n => Localisation.Localise(n.Id));
        Use(language);

        // Ordinals are not needed for the boot, dialog and hub texts, and Arabic has none yet.
        foreach ((string name, LocId id) in NamedIds().Where(n => n.Name != nameof(LocId.OrdinalFallback)))
        {
            string text = Localisation.Localise(id);
            Assert.False(text.Contains(MARKER, StringComparison.Ordinal), name + " is not translated into " + language);
            // The table build fills a missing translation with the English text, which carries no
            // marker, so only a comparison with English reveals the gap.
            if (!SameAsEnglish(name, language))
                Assert.True(english[name] != text, name + " is English in " + language);
        }
        Assert.Equal(language == DeviceLanguage.Arabic, Localisation.IsRightToLeft);
    }

    [Fact]
    public void A_text_a_language_lacks_is_the_English_one()
    {
        Use(DeviceLanguage.Japanese);
        Assert.Equal("読み込み中…", Localisation.Localise(LocId.LoadingTitle));
        // No Japanese or Arabic text exists for this id, and both languages show the English one.
        Assert.Equal("English", Localisation.Localise(8000262));

        Use(DeviceLanguage.Arabic);
        Assert.Equal("English", Localisation.Localise(8000262));
        Assert.Equal("الإشعارات متوقفة", Localisation.Localise(8000270));
        Assert.Equal("الأول", Localisation.Localise(LocId.Ordinal(1)));
        // The fallback covers ids that English has; an id in neither table stays unknown.
        Assert.False(Localisation.HasID(8099999));

        Use(DeviceLanguage.German);
        Assert.Equal("Wird geladen…", Localisation.Localise(LocId.LoadingTitle));
        Assert.Equal("21.", Localisation.Localise(LocId.Ordinal(21)));
    }

    [Fact]
    public void Texts_with_values_compose_from_the_shipped_databases()
    {
        Use(DeviceLanguage.French);
        m_State.Variables.DisplayName = "Ana";
        // The duration text takes both numbers, hours from intValue1 and minutes from intValue2,
        // which gives "3 h 45 min".
        StringVariableParser.intValue1 = 3;
        StringVariableParser.intValue2 = 45;

        Assert.Equal("Bon retour, Ana !", Localisation.Localise(LocId.HubWelcomeBack));
        Assert.Equal("3 h 45 min", Localisation.Localise(LocId.DurationHoursMinutes));
        // Also requires that nothing at warning level or above was logged on the way, from the
        // start of the language to the last composed text.
        Assert.DoesNotContain(m_State.Log.Lines, l => l.Level >= Pitwall.Engine.LogLevel.Warning);
    }

    [Fact]
    public void Shipped_conditions_parse_and_evaluate()
    {
        CriteriaExpressionDatabase? database = CriteriaExpressionDatabase.Load(CriteriaExpressionDatabase.RESOURCE_PATH);
        Assert.NotNull(database);
        // Needed before Assert.All, which passes on an empty collection.
        Assert.NotEmpty(database.data);
        Assert.All(database.data, d => Assert.Null(d.logicExpressionData!.parseError));

        // The comparisons bind tighter than &&, so both must hold for the whole to be true. The
        // second expression adds the two values before it compares the sum with 5.
        Assert.False(new CriteriaManager().Evaluate("RacesToEndOfSeason<=2&&RacesFromStartOfSeason>3"));
        Assert.True(new CriteriaManager().Evaluate("RacesFromStartOfSeason+RacesToEndOfSeason>5"));
        // The ?. turns a database that did not load into null, so this one assertion covers both a
        // missing database and a missing entry.
        Assert.NotNull(SpecialStringsDatabase.Load(SpecialStringsDatabase.RESOURCE_PATH)?.GetEntry("PlayerName"));
    }
}
