using System.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// Every shipped language has its own words for every text: the build fills a gap with English, so a missing or
/// copied text would reach the player silently.
/// </summary>
public sealed class TranslationCoverageTests
{
    private static readonly string[] s_Languages =
    [
        "French", "Italian", "German", "Spanish", "Brasilian", "Russian", "Japanese", "Korean", "Polish", "Czech", "Romanian", "Arabic",
    ];

    // Texts every language may write as English does: names, and words games use as they stand.
    private static readonly HashSet<string> s_SameEverywhere = new(StringComparer.Ordinal)
    {
        "OK", "Google", "Facebook", "Apple", "?", "MVP", "VS", "Vs", "vs", "{String} vs {String2}", "XP", "+{Number} XP",
        "AUTO", "STOP", "Premium", "Pit stop", "Logo", "Online", "online", "Chat",
    };

    // Words that really are the same in one language.
    private static readonly Dictionary<string, string[]> s_SameInLanguage = new(StringComparer.Ordinal)
    {
        ["French"] = ["Admin", "Club", "Invitations", "National", "Notifications", "Place", "Points", "+{Number} points", "Pts", "{Number} pts", "Super Licence", "Tags", "Version"],
        ["German"] = ["Jan", "Feb", "Apr", "Jun", "Jul", "Aug", "Sep", "Nov", "Team", "Level", "Level {Number}", "Tokens", "Transfers", "National", "International", "Tags", "Version", "Details", "Pass", "Qualifying", "Simulator", "SIMULATOR"],
        ["Italian"] = ["No", "Account", "Privacy", "Club", "Pass"],
        ["Spanish"] = ["No", "Admin", "Club", "Final", "Pts", "{Number} pts"],
        ["Brasilian"] = ["Admin", "Final", "Global", "Pts", "{Number} pts", "Tags"],
        ["Polish"] = ["W"],
        ["Romanian"] = ["Admin", "Club", "Simulator", "SIMULATOR"],
    };

    // Each language names itself in its own words, the same in every table.
    private static readonly int[] s_LanguageNames = [8000262, 8000263, 8000268, 8000264, 8000265, 8000267, 8000266, 8000836, 8000835, 8000872, 8000896, 8000897, 8000898];

    [Fact]
    public void Every_language_has_its_own_words_for_every_text()
    {
        string? root = StringTableCompilerTests.FindRepositoryRoot();
        Assert.NotNull(root);
        string sources = Path.Combine(root, "assets-src", "strings");
        Dictionary<int, string> english = Read(Path.Combine(sources, "English.txt"), "English");
        string[] tables = Directory.GetFiles(sources, "*.txt").Select(Path.GetFileNameWithoutExtension).Where(n => n != "English").Order().ToArray()!;
        Assert.Equal(s_Languages.Order(), tables);

        var faults = new List<string>();
        foreach (string language in s_Languages)
            faults.AddRange(Faults(english, language, Read(Path.Combine(sources, language + ".txt"), language)));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_missing_or_copied_text_is_a_fault_and_a_word_that_is_the_same_is_not()
    {
        Dictionary<int, string> english = Parse("1 Race over\n2 OK\n3 Close\n4 Team\n5\n8000262 English\n", "English");

        Assert.Equal(
            ["French has no words for 3 \"Close\"", "French writes 4 in English: \"Team\"", "French has no words for 5 \"\""],
            Faults(english, "French", Parse("1 Course terminée\n2 OK\n4 Team\n8000262 English\n", "French")));
        Assert.Equal(["German has no words for 1 \"Race over\""],
            Faults(english, "German", Parse("1  \n2 OK\n3 Schließen\n4 Team\n5 Leer\n8000262 English\n", "German")));
    }

    private static List<string> Faults(Dictionary<int, string> english, string language, Dictionary<int, string> texts)
    {
        HashSet<string> same = [.. s_SameEverywhere, .. s_SameInLanguage.GetValueOrDefault(language, [])];
        var faults = new List<string>();
        foreach ((int id, string text) in english)
        {
            if (!texts.TryGetValue(id, out string? own) || own.Trim().Length == 0)
                faults.Add($"{language} has no words for {id} \"{text}\"");
            else if (own == text && !same.Contains(text) && !s_LanguageNames.Contains(id))
                faults.Add($"{language} writes {id} in English: \"{text}\"");
        }
        return faults;
    }

    private static Dictionary<int, string> Read(string path, string language) => Parse(File.ReadAllText(path, Encoding.UTF8), language);

    // A text as its source line wrote it: every variant with its words and where each value goes.
    private static Dictionary<int, string> Parse(string source, string language) =>
        StringTableCompiler.ParseSource(source, language).ToDictionary(e => e.Id, e => string.Join(" | ", e.Variants.Select(Source)));

    private static string Source(StringTableCompiler.Variant variant)
    {
        var text = new StringBuilder(variant.Text);
        // From the last insert back, so earlier places stay where they were; two at one place keep their order.
        foreach ((StringTableCompiler.Insert insert, _) in variant.Inserts.Select((i, n) => (i, n)).OrderByDescending(p => p.i.Index).ThenByDescending(p => p.n))
            text.Insert(insert.Index, "{" + insert.Name + "}");
        return text.ToString();
    }
}
