#nullable enable
// Built into the client and, as the same file, into the build's string-table task (see Client.csproj),
// so the tables the build writes and the reader the game runs cannot drift apart.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;

namespace Pitwall.Client.UI.Text
{
    /// <summary>
    /// Turns the readable string sources (one file per language, "id text" per line) into binary string tables.
    /// Every language's table holds every English id; an id a language lacks gets the English text, so a player
    /// never meets the "Not Translated" marker for a text the game has.
    /// </summary>
    public static class StringTableCompiler
    {
        public sealed class Insert
        {
            public int Index;
            public string Name = "";
        }

        public sealed class Variant
        {
            public string Gender = "";
            public string Text = "";
            public List<Insert> Inserts = new List<Insert>();
        }

        public sealed class Entry
        {
            public int Id;
            public string GenderTarget = "";
            public List<Variant> Variants = new List<Variant>();
        }

        /// <summary>Parses one language's source. Throws <see cref="FormatException"/> naming the file and line of a fault.</summary>
        public static List<Entry> ParseSource(string text, string fileName)
        {
            var entries = new List<Entry>();
            var byId = new Dictionary<int, Entry>();
            string[] lines = text.Replace("\r\n", "\n").Split('\n');
            for (int n = 0; n < lines.Length; n++)
            {
                string line = lines[n];
                string trimmed = line.Trim();
                if (trimmed.Length == 0 || trimmed[0] == '#')
                    continue;
                string where = fileName + "(" + (n + 1).ToString(CultureInfo.InvariantCulture) + ")";
                int i = 0;
                while (i < trimmed.Length && trimmed[i] >= '0' && trimmed[i] <= '9')
                    i++;
                int id;
                if (i == 0 || !int.TryParse(trimmed.Substring(0, i), NumberStyles.None, CultureInfo.InvariantCulture, out id) || id == 0)
                    throw new FormatException(where + ": a line must start with a text id other than 0");
                if (i < trimmed.Length && trimmed[i] != ' ' && trimmed[i] != '\t')
                    throw new FormatException(where + ": the id must be followed by a blank");
                string rest = trimmed.Substring(i).TrimStart(' ', '\t');

                string gender = "";
                string target = "";
                bool tagged = false;
                if (rest.StartsWith("[", StringComparison.Ordinal))
                {
                    int close = rest.IndexOf(']');
                    if (close < 0)
                        throw new FormatException(where + ": a variant tag \"[\" needs its \"]\"");
                    string tag = rest.Substring(1, close - 1);
                    int colon = tag.IndexOf(':');
                    gender = colon < 0 ? tag : tag.Substring(0, colon);
                    target = colon < 0 ? "" : tag.Substring(colon + 1);
                    tagged = true;
                    rest = rest.Substring(close + 1).TrimStart(' ', '\t');
                }

                Variant variant = ParseText(rest, where);
                variant.Gender = gender;
                Entry? existing;
                Entry entry;
                if (byId.TryGetValue(id, out existing))
                {
                    entry = existing;
                    if (!tagged || entry.Variants[0].Gender.Length == 0)
                        throw new FormatException(where + ": text id " + id.ToString(CultureInfo.InvariantCulture) + " is already defined");
                }
                else
                {
                    entry = new Entry { Id = id };
                    byId.Add(id, entry);
                    entries.Add(entry);
                }
                if (target.Length > 0)
                    entry.GenderTarget = target;
                entry.Variants.Add(variant);
            }
            return entries;
        }

        /// <summary>
        /// The table of one language: the English ids in English order, each with the language's text or, when it
        /// has none, the English one. A language source naming an id that English lacks is a fault.
        /// </summary>
        public static List<Entry> Merge(List<Entry> english, List<Entry>? language, string languageName)
        {
            if (language == null)
                language = new List<Entry>();
            var byId = new Dictionary<int, Entry>();
            foreach (Entry entry in language)
                byId[entry.Id] = entry;
            var englishIds = new HashSet<int>();
            foreach (Entry entry in english)
                englishIds.Add(entry.Id);
            foreach (Entry entry in language)
            {
                if (!englishIds.Contains(entry.Id))
                    throw new FormatException(languageName + ": text id " + entry.Id.ToString(CultureInfo.InvariantCulture) + " has no English text");
            }
            var merged = new List<Entry>(english.Count);
            foreach (Entry entry in english)
            {
                Entry? own;
                if (byId.TryGetValue(entry.Id, out own))
                    merged.Add(own);
                else
                    merged.Add(entry);
            }
            return merged;
        }

        /// <summary>Writes a binary string table.</summary>
        public static byte[] Write(List<Entry> entries)
        {
            using (var stream = new MemoryStream())
            {
                using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), true))
                {
                    writer.Write(entries.Count);
                    foreach (Entry entry in entries)
                    {
                        writer.Write(entry.Id);
                        writer.Write(entry.GenderTarget);
                        writer.Write(entry.Variants.Count);
                        foreach (Variant variant in entry.Variants)
                        {
                            writer.Write(variant.Gender);
                            writer.Write(variant.Text);
                            writer.Write(variant.Inserts.Count);
                            foreach (Insert insert in variant.Inserts)
                            {
                                writer.Write(insert.Index);
                                writer.Write(insert.Name);
                            }
                        }
                    }
                }
                return stream.ToArray();
            }
        }

        /// <summary>Compiles every language: English from its source, the others merged over it.</summary>
        public static Dictionary<string, byte[]> CompileAll(string englishSource, IDictionary<string, string?> languageSources)
        {
            List<Entry> english = ParseSource(englishSource, "English");
            var tables = new Dictionary<string, byte[]>();
            foreach (KeyValuePair<string, string?> pair in languageSources)
            {
                List<Entry> table = pair.Key == "English"
                    ? english
                    : Merge(english, pair.Value == null ? null : ParseSource(pair.Value, pair.Key), pair.Key);
                tables[pair.Key] = Write(table);
            }
            return tables;
        }

        // "{Name}" becomes an insert point at the position it stands in the remaining text.
        private static Variant ParseText(string source, string where)
        {
            var variant = new Variant();
            var text = new StringBuilder(source.Length);
            for (int i = 0; i < source.Length; i++)
            {
                char c = source[i];
                if (c == '\\' && i + 1 < source.Length)
                {
                    char next = source[++i];
                    if (next == 'n')
                        text.Append('\n');
                    else if (next == 't')
                        text.Append('\t');
                    else
                        text.Append(next);
                }
                else if (c == '{' && i + 1 < source.Length && source[i + 1] == '{')
                {
                    text.Append('{');
                    i++;
                }
                else if (c == '}' && i + 1 < source.Length && source[i + 1] == '}')
                {
                    text.Append('}');
                    i++;
                }
                else if (c == '{')
                {
                    int close = source.IndexOf('}', i + 1);
                    if (close < 0)
                        throw new FormatException(where + ": \"{\" without its \"}\" (write {{ for a brace)");
                    string name = source.Substring(i + 1, close - i - 1).Trim();
                    if (name.Length == 0)
                        throw new FormatException(where + ": an empty {} insert");
                    variant.Inserts.Add(new Insert { Index = text.Length, Name = name });
                    i = close;
                }
                else if (c == '}')
                {
                    throw new FormatException(where + ": \"}\" without its \"{\" (write }} for a brace)");
                }
                else
                {
                    text.Append(c);
                }
            }
            variant.Text = text.ToString();
            return variant;
        }
    }

#if !PITWALL_CLIENT
    /// <summary>The build step: reads assets-src/strings/*.txt and writes one binary table per language.</summary>
    public sealed class BuildStringTables : Microsoft.Build.Utilities.Task
    {
        [Microsoft.Build.Framework.Required]
        public string SourceDirectory { get; set; } = "";

        [Microsoft.Build.Framework.Required]
        public string OutputDirectory { get; set; } = "";

        [Microsoft.Build.Framework.Required]
        public string[] Languages { get; set; } = new string[0];

        public override bool Execute()
        {
            try
            {
                string englishPath = Path.Combine(SourceDirectory, "English.txt");
                var sources = new Dictionary<string, string?>();
                foreach (string language in Languages)
                {
                    string path = Path.Combine(SourceDirectory, language + ".txt");
                    sources[language] = File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
                }
                // English is normally in the list already; read it again only when it is not.
                string? english;
                if (!sources.TryGetValue("English", out english) || english == null)
                    english = File.ReadAllText(englishPath, Encoding.UTF8);
                Dictionary<string, byte[]> tables = StringTableCompiler.CompileAll(english, sources);
                Directory.CreateDirectory(OutputDirectory);
                foreach (KeyValuePair<string, byte[]> table in tables)
                {
                    string output = Path.Combine(OutputDirectory, table.Key + ".bytes");
                    // Rewrite only on change, so the copy to the output folders stays incremental.
                    if (!File.Exists(output) || !AreEqual(File.ReadAllBytes(output), table.Value))
                        File.WriteAllBytes(output, table.Value);
                }
                Log.LogMessage(Microsoft.Build.Framework.MessageImportance.Low, "String tables: " + tables.Count.ToString(CultureInfo.InvariantCulture));
                return true;
            }
            catch (Exception ex) when (ex is FormatException || ex is IOException || ex is UnauthorizedAccessException)
            {
                Log.LogError("String tables: " + ex.Message);
                return false;
            }
        }

        private static bool AreEqual(byte[] a, byte[] b)
        {
            if (a.Length != b.Length)
                return false;
            for (int i = 0; i < a.Length; i++)
            {
                if (a[i] != b[i])
                    return false;
            }
            return true;
        }
    }
#endif
}
