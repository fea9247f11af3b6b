/*
 * Checks how plain text sources become binary string tables. ParseSource turns lines into entries,
 * Merge fills a language's gaps from English, Write produces the bytes and StringTableFormat.Read
 * turns them back into entries that the tests can inspect; CompileAll does the work for a set of
 * languages at once. The last two tests leave the inline samples and read the repository's own
 * sources, which FindRepositoryRoot locates, to compare translations with English and the built
 * tables with a fresh compile.
 */
using System.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// No test here starts Localisation or sets parser values, so the class does not join the
/// collection that the other text tests share.
/// </summary>
public sealed class StringTableCompilerTests
{
    [Fact]
    public void Source_lines_become_texts_with_insert_points()
    {
        // Comment and blank lines yield no entry, doubled braces become single ones, and a
        // backslash followed by n becomes a line break.
        const string source = "# comment\n\n7000001 Hello {PlayerName}, {{team}} {TeamName}\\n{Number}\n7000002   spaced   \n";
        Dictionary<int, ParsedLocalisationEntry> table = StringTableFormat.Read(
            StringTableCompiler.Write(StringTableCompiler.ParseSource(source, "English")));

        ParsedLocText hello = table[7000001].Text.Single();
        Assert.Equal("Hello , {team} \n", hello.Text);
        // Indexes refer to the text with the placeholders taken out: "Hello " is 6 characters
        // long, "Hello , {team} " is 15, and the line break makes 16, the end of the text.
        Assert.Equal([(6, "PlayerName"), (15, "TeamName"), (16, "Number")], hello.SpecialStrings.Select(s => (s.Index, s.SpString)));
        Assert.Equal("spaced", table[7000002].Text.Single().Text);
    }

    [Fact]
    public void Tagged_lines_of_one_id_are_gender_variants()
    {
        // Lines may share an id when each has a gender tag. The first tag also names the value
        // whose gender decides, and the entry keeps that one target for all its variants.
        const string source = "7000003 [M:PlayerName] He won\n7000003 [F] She won\n";
        ParsedLocalisationEntry entry = StringTableFormat.Read(
            StringTableCompiler.Write(StringTableCompiler.ParseSource(source, "English")))[7000003];

        Assert.Equal("PlayerName", entry.GenderTarget);
        Assert.Equal([("M", "He won"), ("F", "She won")], entry.Text.Select(t => (t.Gender, t.Text)));
    }

    [Theory]
    [InlineData("hello\n", "(1)")]
    [InlineData("0 zero\n", "(1)")]
    [InlineData("7000001 a\n7000001 b\n", "(2)")]
    [InlineData("7000001 open {Name\n", "(1)")]
    [InlineData("7000001 close }\n", "(1)")]
    [InlineData("7000001 empty {}\n", "(1)")]
    [InlineData("7000001x glued\n", "(1)")]
    public void Faulty_lines_name_their_file_and_line(string source, string line)
    {
        FormatException ex = Assert.Throws<FormatException>(() => StringTableCompiler.ParseSource(source, "English"));
        Assert.StartsWith("English" + line, ex.Message);
    }

    [Fact]
    public void A_language_gets_every_English_id_and_the_English_text_where_it_has_none()
    {
        // Id 5 has no English text but still counts as an English id, so French may supply "Cinq"
        // for it. Ids 1 and 4 are absent from the French source and come from English.
        List<StringTableCompiler.Entry> english = StringTableCompiler.ParseSource(
            "1 One\n2 Two\n4 [M:PlayerName] He won\n4 [F] She won\n5\n", "English");
        List<StringTableCompiler.Entry> french = StringTableCompiler.ParseSource("2 Deux\n5 Cinq\n", "French");

        Dictionary<int, ParsedLocalisationEntry> table = StringTableFormat.Read(
            StringTableCompiler.Write(StringTableCompiler.Merge(english, french, "French")));

        Assert.Equal([1, 2, 4, 5], table.Keys.Order());
        Assert.Equal("One", table[1].Text.Single().Text);
        Assert.Equal("Deux", table[2].Text.Single().Text);
        Assert.Equal("PlayerName", table[4].GenderTarget);
        // An entry taken over from English brings its gender variants and their target along, not
        // just a single text.
        Assert.Equal([("M", "He won"), ("F", "She won")], table[4].Text.Select(t => (t.Gender, t.Text)));
        Assert.Equal("Cinq", table[5].Text.Single().Text);
        // The reverse is an error: id 3 exists only in the French source, and Merge refuses an id
        // that English does not have.
        Assert.Throws<FormatException>(() => StringTableCompiler.Merge(english, StringTableCompiler.ParseSource("3 Trois\n", "French"), "French"));
    }

    [Fact]
    public void A_language_without_a_source_is_English_and_an_empty_English_text_stays_empty()
    {
        const string english = "1 One {Number}\n2\n";
        // A null source means the language has none. Its table is then the same as the English
        // one, byte for byte.
        Dictionary<string, byte[]> tables = StringTableCompiler.CompileAll(english,
            new Dictionary<string, string?> { ["English"] = english, ["Japanese"] = null, ["German"] = "1 Eins {Number}\n" });

        Assert.True(tables["Japanese"].AsSpan().SequenceEqual(tables["English"]));
        Dictionary<int, ParsedLocalisationEntry> german = StringTableFormat.Read(tables["German"]);
        Assert.Equal("Eins ", german[1].Text.Single().Text);
        // German has no line for id 2, so the empty English text is carried over as it is, without
        // a marker.
        Assert.Equal("", german[2].Text.Single().Text);
        Assert.False(german.ContainsKey(3));
    }

    /// <summary>Languages that translate every English text; the build fills gaps with English, so only this catches one.</summary>
    private static readonly string[] s_CompleteLanguages =
        ["French", "German", "Spanish", "Italian", "Brasilian", "Russian", "Polish", "Czech", "Romanian", "Japanese", "Korean", "Arabic"];

    [Fact]
    public void Translations_cover_every_English_id_and_keep_its_inserts()
    {
        string? root = FindRepositoryRoot();
        Assert.NotNull(root);
        string sources = Path.Combine(root, "assets-src", "strings");
        // Keeps only the names of the inserted values for each English id, which is all that the
        // translations are compared with.
        Dictionary<int, string> english = StringTableCompiler.ParseSource(
            File.ReadAllText(Path.Combine(sources, "English.txt"), Encoding.UTF8), "English").ToDictionary(e => e.Id, InsertNames);

        foreach (string path in Directory.GetFiles(sources, "*.txt"))
        {
            string language = Path.GetFileNameWithoutExtension(path);
            List<StringTableCompiler.Entry> entries = StringTableCompiler.ParseSource(File.ReadAllText(path, Encoding.UTF8), language);
            foreach (StringTableCompiler.Entry entry in entries)
            {
                // Has to come first, because the next line reads the dictionary by this id and
                // would throw without naming the language.
                Assert.True(english.ContainsKey(entry.Id), $"{language}: {entry.Id} has no English text");
                // InsertNames sorts the names within a variant and drops repeated results, so word
                // order is free. Two gender variants with the same inserts give one group such as
                // "Number,PlayerName", while variants that differ give two groups and no longer
                // match.
                Assert.True(english[entry.Id] == InsertNames(entry), $"{language}: {entry.Id} inserts {InsertNames(entry)}, English {english[entry.Id]}");
            }
            // Languages outside the list may have gaps; their entries still have to pass the
            // checks above.
            if (s_CompleteLanguages.Contains(language))
            {
                int[] missing = english.Keys.Except(entries.Select(e => e.Id)).ToArray();
                Assert.True(missing.Length == 0, $"{language} lacks {string.Join(", ", missing)}");
            }
        }
    }

    // Every variant of a text must insert the same values, in any order.
    private static string InsertNames(StringTableCompiler.Entry entry) =>
        string.Join(" ", entry.Variants.Select(v => string.Join(",", v.Inserts.Select(i => i.Name).Order(StringComparer.Ordinal))).Distinct());

    [Fact]
    public void The_built_tables_match_the_repository_sources()
    {
        string? root = FindRepositoryRoot();
        Assert.NotNull(root);
        string sources = Path.Combine(root, "assets-src", "strings");
        string english = File.ReadAllText(Path.Combine(sources, "English.txt"), Encoding.UTF8);
        foreach (string language in new[] { "English", "French", "Russian", "Arabic", "Italian", "German", "Japanese" })
        {
            string path = Path.Combine(sources, language + ".txt");
            // A language without a source file is passed on as null and so is expected to have the
            // English table.
            string? text = File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
            byte[] expected = StringTableCompiler.CompileAll(english, new Dictionary<string, string?> { [language] = text })[language];
            byte[] built = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Databases", "LanguagesBoot", language + ".bytes"));
            // The whole content is compared, so a difference in the order or layout of entries
            // fails just as a changed text does.
            Assert.True(expected.AsSpan().SequenceEqual(built), language + " table is stale or built differently");
        }
    }

    internal static string? FindRepositoryRoot()
    {
        // Climbs from the folder of the test binaries towards the drive root until a folder holds
        // assets-src/strings. Parent is null above the root, which ends the loop, and the callers
        // assert that the result is not null.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "assets-src", "strings")))
                return dir.FullName;
        }
        return null;
    }
}
