/*
 * Pins the numbers behind Nationality's enums and checks its two conversions from a country code:
 * GetCountryFromCountryCode turns an enum value into a nationality, and ResolveCountryCode turns
 * two-letter text into a number. Numbers are asserted as literals, so renumbering a sampled member
 * fails here even when the code still compiles. The tests need no backend and share no state; they
 * use only Nationality's constructor, enums and static methods.
 */
namespace Pitwall.Client.Tests.Data;

public class NationalityTests
{
    /// <summary>
    /// The rows sample both ends and points between. Afghanistan is 0 and Zimbabwe 217, Count sits
    /// one past the last nationality at 218, and None lies below the range at -1.
    /// </summary>
    [Theory]
    [InlineData(Nationality.Country.Afghanistan, 0)]
    [InlineData(Nationality.Country.americansamoa, 4)]
    [InlineData(Nationality.Country.Burkina, 31)]
    [InlineData(Nationality.Country.BurkinaFaso, 32)]
    [InlineData(Nationality.Country.England, 62)]
    [InlineData(Nationality.Country.France, 70)]
    [InlineData(Nationality.Country.India, 90)]
    [InlineData(Nationality.Country.UK, 203)]
    [InlineData(Nationality.Country.USA, 207)]
    [InlineData(Nationality.Country.Zimbabwe, 217)]
    [InlineData(Nationality.Country.Count, 218)]
    [InlineData(Nationality.Country.None, -1)]
    public void Country_numbers_are_the_stored_ones(Nationality.Country country, int number) => Assert.Equal(number, (int)country);

    /// <summary>
    /// The members are not in alphabetical order: GB, US, FR and RU come before AF, which is 8. The
    /// numbers also differ from those of Country (India is 108 here and 90 there), so a cast
    /// between the two enums names another country.
    /// </summary>
    [Theory]
    [InlineData(Nationality.CountryCode.GB, 0)]
    [InlineData(Nationality.CountryCode.US, 1)]
    [InlineData(Nationality.CountryCode.FR, 3)]
    [InlineData(Nationality.CountryCode.RU, 7)]
    [InlineData(Nationality.CountryCode.AF, 8)]
    [InlineData(Nationality.CountryCode.IN, 108)]
    [InlineData(Nationality.CountryCode.ZW, 248)]
    [InlineData(Nationality.CountryCode.Count, 249)]
    public void Country_code_numbers_are_the_stored_ones(Nationality.CountryCode code, int number) => Assert.Equal(number, (int)code);

    [Fact]
    public void Continents_and_regions_keep_their_numbers()
    {
        Assert.Equal(3, (int)Nationality.Continent.NorthAmerica);
        Assert.Equal(6, (int)Nationality.Continent.Count);
        Assert.Equal(2, (int)Nationality.Region.India);
        // Comparing all three fields as a tuple shows that the constructor puts each argument into
        // its own field.
        var record = new Nationality(Nationality.Country.France, Nationality.Continent.Europe, Nationality.CountryCode.FR);
        Assert.Equal((Nationality.Country.France, Nationality.Continent.Europe, Nationality.CountryCode.FR), (record.country, record.continent, record.countryCode));
    }

    [Theory]
    [InlineData(Nationality.CountryCode.FR, Nationality.Country.France)]   // English region name
    [InlineData(Nationality.CountryCode.US, Nationality.Country.USA)]      // "UnitedStates" is no member; the three-letter code is
    [InlineData(Nationality.CountryCode.GB, Nationality.Country.UK)]       // neither name nor code: the fallback
    [InlineData(Nationality.CountryCode.None, Nationality.Country.UK)]
    [InlineData(Nationality.CountryCode.Count, Nationality.Country.UK)]
    [InlineData((Nationality.CountryCode)500, Nationality.Country.UK)]
    [InlineData(Nationality.CountryCode.AQ, Nationality.Country.UK)]       // a region without a nationality
    [InlineData(Nationality.CountryCode.AS, Nationality.Country.americansamoa)]
    [InlineData(Nationality.CountryCode.BF, Nationality.Country.BurkinaFaso)]
    [InlineData(Nationality.CountryCode.BA, Nationality.Country.BosniaandHerzegovina)]
    [InlineData(Nationality.CountryCode.KR, Nationality.Country.SouthKorea)]
    [InlineData(Nationality.CountryCode.IN, Nationality.Country.India)]
    [InlineData(Nationality.CountryCode.AE, Nationality.Country.UnitedArabEmirates)]
    public void Country_from_country_code(Nationality.CountryCode code, Nationality.Country expected) =>
        Assert.Equal(expected, Nationality.GetCountryFromCountryCode(code));

    [Fact]
    public void Every_nationality_with_a_region_of_its_own_is_reached_from_some_code()
    {
        var reached = new HashSet<Nationality.Country>();
        // The codes run from GB, which is 0, up to but not including Count, which is 249, so the
        // loop asks for numbers 0 to 248.
        for (var code = Nationality.CountryCode.GB; code < Nationality.CountryCode.Count; code++)
            reached.Add(Nationality.GetCountryFromCountryCode(code));
        // The home nations share GB, Kosovo has no code, and Burkina is the second name of Burkina Faso.
        var without = new[] { Nationality.Country.England, Nationality.Country.Scotland, Nationality.Country.Wales,
            Nationality.Country.NorthernIreland, Nationality.Country.Kosovo, Nationality.Country.Burkina };
        // None and Count are markers rather than nationalities, so the range test removes them.
        // Any country left over is listed by the failing assertion, which names the missing
        // mapping.
        var unreached = Enum.GetValues<Nationality.Country>()
            .Where(c => c > Nationality.Country.None && c < Nationality.Country.Count && !reached.Contains(c) && !without.Contains(c));
        Assert.Empty(unreached);
    }

    /// <summary>
    /// Matching is exact and case-sensitive: "fr" gives null although "FR" gives 3. "12" must give
    /// null too, although Enum.TryParse alone would accept numeric text as a value. Null and empty
    /// text return null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("FR", 3)]
    [InlineData("GB", 0)]
    [InlineData("ZW", 248)]
    [InlineData("fr", null)]
    [InlineData("XX", null)]
    [InlineData("12", null)]
    [InlineData("FRA", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Two_letter_codes_resolve_to_country_code_numbers(string? code, int? expected) =>
        Assert.Equal(expected, Nationality.ResolveCountryCode(code));
}
