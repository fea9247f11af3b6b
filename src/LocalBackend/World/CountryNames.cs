/*
 * Turns a nationality number into a display name by using the number as an index into one fixed
 * table. The lookup checks the range first, so it answers with a name for every int and never
 * throws: 0 gives "Afghanistan", while -1 gives "Country -1". That fallback is formatted with the
 * invariant culture, so its text does not change with the machine's regional settings. The table
 * is filled once and only read afterwards, so calls need no set-up or order.
 */
using System.Globalization;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The English names of the countries a player may choose, by nationality number, as a national team is called: at
/// most 16 characters, the longest team name the screens lay out, so a few take their short form.
/// </summary>
public static class CountryNames
{
    /// <summary>
    /// The position is the nationality number, counted from 0: "Albania" is 2 and "Antigua" is 8.
    /// Inserting, removing or sorting entries would silently give every later number another
    /// country's name. The order is not strictly alphabetical ("DR Congo" stands before "Costa
    /// Rica", "United Kingdom" before "Ukraine"), so it must not be tidied. A name can be reworded
    /// in place without moving the others.
    /// </summary>
    private static readonly string[] s_Names =
    [
        "Afghanistan", "Aland Islands", "Albania", "Algeria", "American Samoa", "Andorra", "Angola", "Anguilla",
        "Antigua", "Argentina", "Armenia", "Aruba", "Australia", "Austria", "Azerbaijan", "Bahamas", "Bahrain",
        "Bangladesh", "Barbados", "Belarus", "Belgium", "Belize", "Benin", "Bermuda", "Bhutan", "Bolivia", "Bosnia",
        "Botswana", "Brazil", "Brunei", "Bulgaria", "Burkina", "Burkina Faso", "Burma", "Burundi", "Cambodia",
        "Cameroon", "Canada", "Cape Verde", "Cayman Islands", "Central Africa", "Chad", "Chile", "China", "Colombia",
        "Comoros", "Congo", "DR Congo", "Costa Rica", "Croatia", "Cuba", "Curacao", "Cyprus", "Czech Republic",
        "Denmark", "Djibouti", "Dominica", "Dominican Rep.", "East Timor", "Ecuador", "Egypt", "El Salvador",
        "England", "Eq. Guinea", "Eritrea", "Estonia", "Ethiopia", "Faroe Islands", "Fiji", "Finland", "France",
        "French Guiana", "Gabon", "Gambia", "Georgia", "Germany", "Ghana", "Greece", "Greenland", "Grenada", "Guam",
        "Guatemala", "Guinea", "Guinea-Bissau", "Guyana", "Haiti", "Honduras", "Hong Kong", "Hungary", "Iceland",
        "India", "Indonesia", "Iran", "Iraq", "Ireland", "Israel", "Italy", "Ivory Coast", "Jamaica", "Japan",
        "Jordan", "Kazakhstan", "Kenya", "Kiribati", "Kosovo", "Kuwait", "Kyrgyzstan", "Laos", "Latvia", "Lebanon",
        "Lesotho", "Liberia", "Libya", "Liechtenstein", "Lithuania", "Luxembourg", "Macedonia", "Madagascar", "Malawi",
        "Malaysia", "Maldives", "Mali", "Malta", "Marshall Islands", "Mauritania", "Mauritius", "Mexico", "Micronesia",
        "Moldova", "Monaco", "Mongolia", "Montenegro", "Montserrat", "Morocco", "Mozambique", "Namibia", "Nauru",
        "Nepal", "Netherlands", "New Caledonia", "New Zealand", "Nicaragua", "Niger", "Nigeria", "Northern Ireland",
        "Mariana Islands", "North Korea", "Norway", "Oman", "Pakistan", "Palau", "Palestine", "Panama",
        "Papua New Guinea", "Paraguay", "Peru", "Philippines", "Poland", "Portugal", "Puerto Rico", "Qatar", "Romania",
        "Russia", "Rwanda", "St Kitts & Nevis", "Saint Lucia", "St Vincent", "Samoa", "San Marino", "Sao Tome",
        "Saudi Arabia", "Scotland", "Senegal", "Serbia", "Seychelles", "Sierra Leone", "Singapore", "Slovakia",
        "Slovenia", "Solomon Islands", "Somalia", "South Africa", "South Korea", "South Sudan", "Spain", "Sri Lanka",
        "Sudan", "Suriname", "Swaziland", "Sweden", "Switzerland", "Syria", "Tajikistan", "Tanzania", "Thailand",
        "Togo", "Tonga", "Trinidad", "Tunisia", "Turkey", "Turkmenistan", "Tuvalu", "Uganda", "United Kingdom",
        "Ukraine", "UAE", "Uruguay", "United States", "Uzbekistan", "Vanuatu", "Vatican City", "Venezuela", "Vietnam",
        "Wales", "Wallis & Futuna", "Yemen", "Zambia", "Zimbabwe"
    ];

    /// <summary>The country's name; a number no country has is named by its number.</summary>
    public static string Of(int nationality) =>
        nationality >= 0 && nationality < s_Names.Length ? s_Names[nationality] : "Country " + nationality.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Taken from the table's length, so it follows when a name is appended. The numbers with a
    /// name run from 0 to Count - 1; Count itself is already outside and gets the numbered
    /// fallback.
    /// </summary>
    public static int Count => s_Names.Length;
}
