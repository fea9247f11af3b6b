namespace Pitwall.Client.Application;

/// <summary>The countries in which data-protection consent applies; also the record shape of the country lookup reply.</summary>
public class GDPRCountries
{
    public CountryData[]? m_Countries;

    public class CountryData
    {
        public string? region;
        public string? code;
    }

    public class CountryOuter
    {
        public CountryData? country;
    }

    /// <summary>True when some entry's code equals the ISO code exactly.</summary>
    public bool HasCountry(string code)
    {
        if (m_Countries == null)
            return false;
        foreach (CountryData c in m_Countries)
            if (c != null && string.Equals(c.code, code, StringComparison.Ordinal))
                return true;
        return false;
    }
}
