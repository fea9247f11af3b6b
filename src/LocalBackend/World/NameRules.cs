using System.Globalization;
using System.Text.Json;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The name rules the client checks, checked again here because a client's word is not proof: 3 to 16 characters
/// after trimming, no control or format characters, and no word of the game's profanity list inside.
/// </summary>
public static class NameRules
{
    public const int MIN_LENGTH = 3;
    public const int MAX_LENGTH = 16;
    public const string PROFANITY_FILE = "Rules/ProfanityList.json";

    public enum Result
    {
        Okay = 0,
        Profane = 1,
        IncorrectLength = 2,
        BadCharacters = 3,
    }

    private static readonly Lazy<string[]> s_Words = new(LoadWords);

    /// <summary>The list beside the assembly; none when it is missing (the length and character rules still hold).</summary>
    private static string[] LoadWords()
    {
        string path = Path.Combine(AppContext.BaseDirectory, PROFANITY_FILE);
        if (!File.Exists(path))
            return System.Array.Empty<string>();
        try
        {
            string?[]? words = JsonSerializer.Deserialize<string?[]>(File.ReadAllText(path));
            return words?.Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w!).ToArray() ?? System.Array.Empty<string>();
        }
        catch (JsonException)
        {
            return System.Array.Empty<string>();
        }
    }

    /// <summary>The name as stored: trimmed of surrounding white space.</summary>
    public static string Clean(string? name) => (name ?? "").Trim();

    public static Result Check(string? name)
    {
        string clean = Clean(name);
        int length = new StringInfo(clean).LengthInTextElements;
        if (length < MIN_LENGTH || length > MAX_LENGTH)
            return Result.IncorrectLength;
        foreach (char c in clean)
        {
            UnicodeCategory category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return Result.BadCharacters;
        }
        foreach (string word in s_Words.Value)
        {
            if (clean.Contains(word, StringComparison.OrdinalIgnoreCase))
                return Result.Profane;
        }
        return Result.Okay;
    }
}
