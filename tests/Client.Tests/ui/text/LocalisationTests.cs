/*
 * Exercises the static Localisation class against string tables held in memory: lookups by id,
 * inserted values, number and lap formats, the choice and switch of language, and damaged or
 * missing data. A test registers tables in its TextState under a column name such as "English",
 * then calls Localisation.Start, which loads the table of the chosen language. Localisation and
 * StringVariableParser keep static state, so tables and preferences go in before Start, and parser
 * values and lookups follow it. The test that starts more than once calls ResetForTests between
 * the starts.
 */
using System.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the
/// language, the loaded table and the parser values are static and would mix if two of these tests
/// ran at once.
/// </summary>
[Collection(TextStateCollection.NAME)]
public sealed class LocalisationTests : IDisposable
{
    /// <summary>
    /// The marker carries the id, so this constant fits id 5 only.
    /// </summary>
    private const string MARKER_OF_5 = "<color=red><b>Not Translated: 5</b></color>";

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// starts with its own state and Dispose ends it.
    /// </summary>
    private readonly TextState m_State = new();

    public void Dispose() => m_State.Dispose();

    private enum Weekday
    {
        /// <summary>
        /// Monday has an id and Tuesday has none, so the pair covers both the lookup through the
        /// attribute and the fallback text made from the member's name.
        /// </summary>
        [LocalisationID(7000010)]
        Monday,
        Tuesday,
    }

    private void StartWith(params ParsedLocalisationEntry[] entries)
    {
        // Start does the loading, so the entries have to be registered first.
        m_State.SetTable("English", entries);
        Localisation.Start();
    }

    [Fact]
    public void Localise_forms_on_known_unknown_and_zero_ids()
    {
        // Id 7000010 is the one on Weekday.Monday, so the enum lookups below resolve through this
        // same table.
        StartWith(TextState.Entry(7000001, "Hello"), TextState.Entry(7000010, "Monday"));

        Assert.Equal("Hello", Localisation.Localise(7000001));
        Assert.Equal("", Localisation.Localise(8000999));

        // The builder forms append. An unknown id and id 0 both leave "x" as it is, and the known
        // id then adds its text behind it to give "xHello".
        var builder = new StringBuilder("x");
        Localisation.Localise(builder, 8000999);
        Localisation.Localise(builder, 0);
        Assert.Equal("x", builder.ToString());
        Localisation.Localise(ref builder, new LocId(7000001));
        Assert.Equal("xHello", builder.ToString());

        Assert.Equal("Monday", Localisation.Localise(Weekday.Monday));
        Assert.Equal("Tuesday enum not localised", Localisation.Localise(Weekday.Tuesday));
        // Emptied so that the next comparison sees the enum text alone and not "xHello" before it.
        builder.Clear();
        Localisation.Localise(builder, Weekday.Tuesday);
        Assert.Equal("Tuesday enum not localised", builder.ToString());
        Assert.Equal(7000010, (int)Localisation.GetEnumLocalisationID(Weekday.Monday));
        Assert.True(m_State.Log.Contains("Tuesday enum not localised"));
        Assert.True(Localisation.HasID(7000001));
        Assert.False(Localisation.HasID(8000999));
    }

    [Fact]
    public void An_empty_text_shows_the_not_translated_marker_unless_the_builder_had_text()
    {
        // An insert does not make an empty text count as present: entry 6 has one at index 0 and
        // still yields the marker with its own id.
        StartWith(TextState.Entry(5, ""), TextState.Entry(6, "", (0, "PlayerDriver")));

        Assert.Equal(MARKER_OF_5, Localisation.Localise(5));
        Assert.Equal("<color=red><b>Not Translated: 6</b></color>", Localisation.Localise(6));
        // The builder already holds text here, so the empty entry adds nothing, not even the
        // marker.
        var builder = new StringBuilder("kept");
        Localisation.Localise(builder, 5);
        Assert.Equal("kept", builder.ToString());
    }

    /// <summary>
    /// Each row holds a stored text, its inserts as (index, special string name) and the result. An
    /// index counts characters of the stored text, not of the text as it grows: in "ab" with
    /// inserts at 0 and 2, index 2 still means after "b" although "Ann" already stands in front.
    /// Two inserts at index 1 keep their list order, so "a", "Ann", "Bob", "b" follow each other.
    /// An index equal to the length appends; 3 lies past the end of "ab" and its value is dropped.
    /// A name with no value shows in red and bold between braces.
    /// </summary>
    public static TheoryData<string, (int, string)[], string> Compositions() => new()
    {
        { "Hello , nice day", [(6, "String")], "Hello Ann, nice day" },
        { "ab", [(1, "String"), (1, "String2")], "aAnnBobb" },
        { "ab", [(2, "String")], "abAnn" },
        { "ab", [(3, "String")], "ab" },
        { "ab", [(0, "String"), (2, "String2")], "AnnabBob" },
        { "Team: ", [(6, "TeamName")], "Team: Red Arrows" },
        { "x", [(1, "PlayerDriver")], "x<color=red><b>{PlayerDriver}</b></color>" },
        { "x", [(0, "NoSuchSpecialString")], "<color=red><b>{NoSuchSpecialString}</b></color>x" },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void Values_go_in_at_their_insert_points(string text, (int, string)[] inserts, string expected)
    {
        // The row with NoSuchSpecialString logs this message while its text is composed, so the
        // expectation has to stand before Localise runs.
        using var expectedLog = LogAssert.Expect("[Localisation] No data found for special string");
        StartWith(TextState.Entry(7000001, text, inserts));
        // "String" reads stringValue1 and "String2" reads stringValue2, which is how "ab" becomes
        // "aAnnBobb".
        StringVariableParser.stringValue1 = "Ann";
        StringVariableParser.stringValue2 = "Bob";

        Assert.Equal(expected, Localisation.Localise(7000001));
    }

    [Fact]
    public void A_missing_special_string_is_logged_not_thrown()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] No data found for special string");
        StartWith(TextState.Entry(7000001, "x", (0, "NoSuchSpecialString")));

        // The returned text is of no interest here; an exception would fail the test at this call,
        // and the log must then name the entry that was not found.
        Localisation.Localise(7000001);

        Assert.True(m_State.Log.Contains("No data found for special string: NoSuchSpecialString"));
    }

    [Fact]
    public void One_shot_text_values_reset_after_a_composed_text_only()
    {
        StartWith(TextState.Entry(7000001, "Hi ", (3, "PlayerName")));
        StringVariableParser.stringValue1 = "Guest";
        StringVariableParser.stringValue2 = "Other";

        // An unknown id composes nothing, so the values set for the next text survive it.
        Localisation.Localise(8000999);
        Assert.Equal("Guest", StringVariableParser.stringValue1);

        // Composing a text resets both values, although this one inserts only the player's name
        // and never shows "Other".
        Assert.Equal("Hi Guest", Localisation.Localise(7000001));
        Assert.Equal("", StringVariableParser.stringValue1);
        Assert.Equal("", StringVariableParser.stringValue2);
        // PlayerName takes stringValue1 while that holds text. It is empty by now, so the name
        // comes from the surrounding test state instead, which gives "Sam".
        Assert.Equal("Hi Sam", Localisation.Localise(7000001));
    }

    [Fact]
    public void Number_values_group_by_the_language_and_use_an_ordinal_once()
    {
        // The French table is registered before the start so that it is there for the switch
        // further down.
        m_State.SetTable("French", TextState.Entry(7000001, "!", (0, "Number")));
        StartWith(TextState.Entry(7000001, "!", (0, "Number")));
        StringVariableParser.intValue1 = 1_000_000;
        Assert.Equal("1,000,000!", Localisation.Localise(7000001));

        // The ordinal string wins over intValue1 for one composed text and is then cleared.
        // intValue1 itself is kept, so the call after that shows 1,000,000 again.
        StringVariableParser.ordinalNumberString = "3rd";
        Assert.Equal("3rd!", Localisation.Localise(7000001));
        Assert.Equal("1,000,000!", Localisation.Localise(7000001));

        // The same kind of text now groups its digits the French way, with a space in place of the
        // comma and the minus sign kept in front.
        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);
        StringVariableParser.intValue1 = -1_234_567;
        Assert.Equal("-1 234 567!", Localisation.Localise(7000001));
    }

    /// <summary>
    /// The lap formats are not derived from the decimal separator. Italian and Arabic have a
    /// decimal comma but a point in both lap formats, and Spanish has a comma in the short form and
    /// a colon before the last three digits of the long one.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, ".", ",", "0.000", "0:00.000", false)]
    [InlineData(DeviceLanguage.Italian, ",", " ", "0.000", "0:00.000", true)]
    [InlineData(DeviceLanguage.French, ",", " ", "0,000", "0:00,000", true)]
    [InlineData(DeviceLanguage.Spanish, ",", " ", "0,000", "0:00:000", true)]
    [InlineData(DeviceLanguage.Arabic, ",", " ", "0.000", "0:00.000", true)]
    public void Number_and_lap_formats_follow_the_language(DeviceLanguage language, string decimalSeparator, string groupSeparator,
        string lapShort, string lapLong, bool comma)
    {
        // Start asks this delegate for the language, so it must be set before the call. The test
        // registers no entries because the formats depend on the language alone.
        m_State.Text.SystemLanguage = () => language;
        Localisation.Start();

        Assert.Equal(decimalSeparator, Localisation.numberFormatter.NumberDecimalSeparator);
        Assert.Equal(decimalSeparator, Localisation.numberFormatter.PercentDecimalSeparator);
        Assert.Equal(groupSeparator, Localisation.numberFormatter.NumberGroupSeparator);
        Assert.Equal(groupSeparator[0], Localisation.NUMBER_GROUP_SEPARATOR);
        Assert.Equal(lapShort, Localisation.GetLapTimeFormatting(true));
        Assert.Equal(lapLong, Localisation.GetLapTimeFormatting(false));
        Assert.Equal(comma, Localisation.useCommaDecimalSeperator);
        // Formats a real number with the separators checked above: 1234.5 has to come out as
        // "1,234.5" in English.
        Assert.Equal(1234.5.ToString("N1", Localisation.numberFormatter), "1" + groupSeparator + "234" + decimalSeparator + "5");
    }

    [Fact]
    public void Start_takes_the_system_language_when_supported_and_the_preference_over_it()
    {
        // Catalan is not accepted as a system language, so Start settles on English.
        m_State.Text.SystemLanguage = () => DeviceLanguage.Catalan;
        Localisation.Start();
        Assert.Equal(DeviceLanguage.English, Localisation.currentLanguage);

        // Clears the first start so that the next one chooses its language afresh. The system
        // language is still Catalan, so what differs now is the stored preference.
        Localisation.ResetForTests();
        TextServices.Current.SetPrefString(Localisation.LANGUAGE_PREF_KEY, "Catalan");
        // Catalan has no column of its own: it reads the table registered as "Spanish" and reports
        // the locale "es".
        m_State.SetTable("Spanish", TextState.Entry(7000001, "Hola"));
        Localisation.Start();
        Assert.Equal(DeviceLanguage.Catalan, Localisation.currentLanguage);
        Assert.Equal("Hola", Localisation.Localise(7000001));
        Assert.Equal("es", Localisation.GetLanguageLocale(Localisation.currentLanguage));

        Localisation.ResetForTests();
        // The preference is matched by language name. A number in its place is not accepted, and
        // as the system language is still Catalan the result is English again.
        TextServices.Current.SetPrefString(Localisation.LANGUAGE_PREF_KEY, "34");
        Localisation.Start();
        Assert.Equal(DeviceLanguage.English, Localisation.currentLanguage);
    }

    [Fact]
    public void Language_table_lookups()
    {
        Assert.Equal(13, Localisation.SupportedLanguages.Count);
        Assert.Equal(DeviceLanguage.Arabic, Localisation.SupportedLanguages[^1]);
        Assert.Equal("Brasilian", Localisation.GetLanguageColumnName(DeviceLanguage.Portuguese));
        Assert.Equal(5, Localisation.GetLanguageIndex(DeviceLanguage.Portuguese));
        Assert.Equal(8000898, (int)Localisation.GetLanguageLocalisation(DeviceLanguage.Arabic));
        Assert.Equal("cs_CZ", Localisation.GetLanguageLocale(DeviceLanguage.Czech));
        // Dutch is not a supported language, so its column and locale are the English ones, while
        // Turkish still reports a locale of its own.
        Assert.Equal("English", Localisation.GetLanguageColumnName(DeviceLanguage.Dutch));
        Assert.Equal("en-gb", Localisation.GetLanguageLocale(DeviceLanguage.Dutch));
        Assert.Equal("tr", Localisation.GetLanguageLocale(DeviceLanguage.Turkish));
        Assert.Equal(10, (int)DeviceLanguage.English);
    }

    [Fact]
    public void Switching_language_stores_it_and_raises_the_event_when_the_keyed_table_arrives()
    {
        // Collects the load callbacks instead of answering them, so the test decides when the
        // keyed table arrives. A switch has two stages: the table registered with SetTable is read
        // at once, and the keyed one replaces it once its callback runs.
        var pending = new List<(string Key, Action<byte[]?> Done)>();
        m_State.Text.LoadKeyedAsset = (key, done) => pending.Add((key, done));
        m_State.SetTable("French", TextState.Entry(7000001, "Bonjour"));
        StartWith(TextState.Entry(7000001, "Hello"));
        // Start has already asked for a keyed table; dropping that request leaves only the French
        // one for the Single call below.
        pending.Clear();
        int raised = 0;
        Localisation.OnLanguageChange += () => raised++;

        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);
        Assert.Equal("French", TextServices.Current.GetPrefString(Localisation.LANGUAGE_PREF_KEY, ""));
        Assert.Equal("Bonjour", Localisation.Localise(7000001));
        // The first French text is in use already, but the event waits for the keyed table, so
        // listeners are not told twice about one switch.
        Assert.Equal(0, raised);

        pending.Single().Done(StringTableFormat.Write([TextState.Entry(7000001, "Salut")]));
        Assert.Equal(1, raised);
        Assert.Equal("Salut", Localisation.Localise(7000001));

        // Choosing the language that is already loaded raises the event again but asks for no new
        // table, so the list of requests does not grow.
        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);
        Assert.Equal(2, raised);
        Assert.Single(pending);
    }

    [Fact]
    public void A_keyed_table_of_a_superseded_load_is_dropped()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] String table");
        var pending = new List<Action<byte[]?>>();
        m_State.Text.LoadKeyedAsset = (_, done) => pending.Add(done);
        m_State.SetTable("French", TextState.Entry(7000001, "Bonjour"));
        m_State.SetTable("Russian", TextState.Entry(7000001, "Привет"));
        StartWith(TextState.Entry(7000001, "Hello"));
        int raised = 0;
        Localisation.OnLanguageChange += () => raised++;

        // Start queued request 0, this switch queues request 1 and the Russian one below queues
        // request 2, which is why the callbacks are called by index.
        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);
        Localisation.SetCurrentLanguage(DeviceLanguage.Russian, true);
        // The French table arrives after Russian was chosen. It must neither replace the Russian
        // text nor raise the event.
        pending[1](StringTableFormat.Write([TextState.Entry(7000001, "Salut")]));

        Assert.Equal("Привет", Localisation.Localise(7000001));
        Assert.Equal(0, raised);
        // Null stands for a keyed table that could not be had. The switch still completes and
        // raises the event, and the Russian text read in the first stage stays.
        pending[2](null);
        Assert.Equal(1, raised);
        Assert.Equal("Привет", Localisation.Localise(7000001));
    }

    [Fact]
    public void A_malformed_table_keeps_the_entries_read_before_the_fault_and_a_stub_keeps_the_previous_table()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] String table");
        StartWith(TextState.Entry(7000001, "Hello"), TextState.Entry(7000002, "World"));

        // Too short to hold its count: the previous table stays.
        Assert.False(Localisation.ParseTable([1, 2], "test"));
        Assert.Equal("World", Localisation.Localise(7000002));

        // Both entries have the same id. Reading stops at the second, so the first one, "Broken",
        // is kept.
        byte[] bad = StringTableFormat.Write([TextState.Entry(7000001, "Broken"), TextState.Entry(7000001, "Twice")]);
        Assert.False(Localisation.ParseTable(bad, "test"));
        Assert.Equal("Broken", Localisation.Localise(7000001));
        // Unlike the two-byte stub, this table was far enough along to replace the old one, so an
        // id that only the old table held is gone.
        Assert.False(Localisation.HasID(7000002));
        Assert.True(m_State.Log.Contains("Duplicate text id 7000001"));
    }

    [Fact]
    public void A_missing_gender_table_ends_the_load_before_the_string_table()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] Gender table");
        // The gender table is loaded ahead of the string table, so without it even the registered
        // English entry is never read.
        m_State.Resources.Remove(SpecialStringsGenderTable.path);
        StartWith(TextState.Entry(7000001, "Hello"));

        Assert.False(Localisation.HasID(7000001));
        Assert.True(m_State.Log.Contains("Gender table Data/LocalisationDontMove/Special Gender Cases not loaded: missing"));
    }

    [Fact]
    public void Arabic_and_the_forced_direction_read_right_to_left()
    {
        StartWith(TextState.Entry(7000001, "Hello"));
        int raised = 0;
        Localisation.OnLanguageChange += () => raised++;
        Assert.False(Localisation.IsRightToLeft);

        Localisation.ToggleForceTextDirection();
        Assert.Equal(Localisation.TextDirection.Left, Localisation.currentLanguageDirection);
        Assert.True(Localisation.forcedTextDirection);
        Localisation.ToggleForceTextDirection();
        // Each toggle raises OnLanguageChange while the language stays English, so a listener
        // cannot take the event as proof of a new language.
        Assert.Equal(2, raised);

        Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, true);
        Assert.True(Localisation.IsRightToLeft);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] Language change listener failed");
        StartWith(TextState.Entry(7000001, "Hello"));
        bool reached = false;
        // The failing listener is subscribed first. Invoking the delegate as a whole would end at
        // its exception and never reach the second, so each listener has to be called on its own.
        Localisation.OnLanguageChange += () => throw new InvalidOperationException("broken label");
        Localisation.OnLanguageChange += () => reached = true;

        Localisation.ToggleForceTextDirection();

        Assert.True(reached);
        Assert.True(m_State.Log.Contains("broken label"));
    }
}
