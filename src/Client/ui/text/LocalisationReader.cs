using System.Globalization;
using CsvHelper;

namespace Pitwall.Client.UI.Text;

/// <summary>Reads the localisation CSV resources.</summary>
public static class LocalisationReader
{
    /// <summary>
    /// Fills the map from the gender-cases CSV: header row, then per row the language column as the gender,
    /// "Special String" and "Key"; the first row of a key wins. Throws <see cref="FormatException"/> when the
    /// resource is missing or lacks a column.
    /// </summary>
    public static void LoadGenderTable(string path, Dictionary<string, SpecialStringsGenderTable.Data> table, string languageColumn)
    {
        string csv = TextServices.LoadResourceText(path) ?? throw new FormatException("missing");
        try
        {
            var options = CsvReaderOptions.Default with { HasHeader = true, FormatProvider = CultureInfo.InvariantCulture };
            using CsvReader reader = CsvReader.FromText(csv, options);
            IReadOnlyList<string> header = reader.Headers;
            foreach (string column in new[] { languageColumn, "Special String", "Key" })
            {
                if (!header.Contains(column, StringComparer.Ordinal))
                    throw new FormatException("no column \"" + column + "\"");
            }
            while (reader.Read())
            {
                var row = new SpecialStringsGenderTable.Data
                {
                    languageGender = reader.GetStringOrNull(languageColumn) ?? string.Empty,
                    specialString = reader.GetStringOrNull("Special String") ?? string.Empty,
                    key = reader.GetStringOrNull("Key") ?? string.Empty,
                };
                if (row.key.Length > 0)
                    table.TryAdd(row.key, row);
            }
        }
        catch (Exception ex) when (ex is CsvFormatException or IndexOutOfRangeException or KeyNotFoundException)
        {
            throw new FormatException(ex.Message, ex);
        }
    }
}
