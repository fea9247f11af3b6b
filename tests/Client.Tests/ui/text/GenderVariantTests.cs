/*
 * Covers how Localisation chooses among the gender variants of a text, and how the gender table is
 * read from CSV for the current language. Each test hands its tables to TextState first and only
 * then starts Localisation or sets a language, because that is when they are loaded. The log is
 * checked too, since an unresolved gender still shows a text.
 */
namespace Pitwall.Client.Tests.Text;

[Collection(TextStateCollection.NAME)]
public sealed class GenderVariantTests : IDisposable
{
    private readonly TextState m_State = new();

    public void Dispose() => m_State.Dispose();

    [Fact]
    public void Several_variants_show_the_first_and_warn_once_per_variant()
    {
        var entry = new ParsedLocalisationEntry
        {
            Id = 7000001,
            GenderTarget = "PlayerName",
            Text = [TextState.Variant("M", "He won"), TextState.Variant("F", "She won"), TextState.Variant("", "They won")],
        };
        m_State.SetTable("English", entry);
        Localisation.Start();

        // A plain object matches none of the variants, so the first is shown. All three are tried,
        // the one with an empty gender included, hence three warnings.
        Assert.Equal("He won", Localisation.Localise(7000001, genderTarget: new object()));
        Assert.Equal(3, m_State.Log.Lines.Count(l => l.Message == "Gender Issue: Could not find PlayerName case reference"));
    }

    [Fact]
    public void A_single_variant_is_shown_without_a_gender_check()
    {
        m_State.SetTable("English", TextState.Entry(7000001, "Won"));
        Localisation.Start();

        Assert.Equal("Won", Localisation.Localise(7000001));
        Assert.DoesNotContain(m_State.Log.Lines, l => l.Message.StartsWith("Gender Issue", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gender_table_reads_the_language_column_and_keeps_the_first_row_of_a_key()
    {
        // Of the four data rows two survive: the second Team row repeats a key and the third has
        // none. Team gives F from the French column, and the quoted field keeps its comma.
        m_State.SetGenderCsv("Key,Special String,English,French\nTeam,{TeamName},N,F\nTeam,{TeamName},X,X\n,{Blank},M,M\nCar,\"{Car, red}\",N,F\n");
        Localisation.SetCurrentLanguage(DeviceLanguage.French, true);

        SpecialStringsGenderTable table = Localisation.genderTable;
        Assert.Equal("F", table.GetGender("Team"));
        Assert.Equal("{Car, red}", table.table["Car"].specialString);
        Assert.Equal("Error", table.GetGender("Nope"));
        Assert.Equal(2, table.table.Count);
    }

    [Fact]
    public void A_gender_table_without_the_language_column_fails_the_load_before_the_texts()
    {
        using var expectedLog = LogAssert.Expect("[Localisation] Gender table");
        m_State.SetGenderCsv("Key,Special String,English\nTeam,{TeamName},N\n");
        // This text table is good, so the missing id at the end shows that the load stopped before
        // reading it.
        m_State.SetTable("Russian", TextState.Entry(7000001, "Привет"));
        Localisation.SetCurrentLanguage(DeviceLanguage.Russian, true);

        Assert.Empty(Localisation.genderTable.table);
        Assert.True(m_State.Log.Contains("no column \"Russian\""));
        Assert.False(Localisation.HasID(7000001));
    }
}
