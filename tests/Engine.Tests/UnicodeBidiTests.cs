/*
 * Checks the bidirectional text code against Unicode conformance cases, hand-written
 * mixed-direction strings and its own character tables. A text goes through three calls in a fixed
 * order: Resolve takes code points and gives the paragraph level, LineLevels fills one level per
 * code point, and Reorder turns those levels into the visual order. RunConformance does this for a
 * whole file, and two facts call it, one with the bundled cases and one with a path from the
 * environment.
 */
using System.Globalization;
using Pitwall.Engine.Text;

namespace Pitwall.Engine.Tests;

public sealed class UnicodeBidiTests
{
    /// <summary>Runs every case of a file in the Unicode conformance format; returns the failures (at most a few, described).</summary>
    internal static (int Passed, int Failed, List<string> Failures) RunConformance(string path)
    {
        // One instance serves the whole file, so the run also shows that nothing from one case
        // leaks into the next.
        var bidi = new UnicodeBidi();
        int passed = 0, failed = 0;
        var failures = new List<string>();
        foreach (string raw in File.ReadLines(path))
        {
            if (raw.Length == 0 || raw[0] == '#')
                continue;
            string[] f = raw.Split(';');
            int[] cps = f[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
            int direction = int.Parse(f[1], CultureInfo.InvariantCulture);
            int expectedPara = int.Parse(f[2], CultureInfo.InvariantCulture);
            string[] expectedLevels = f[3].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int[] expectedOrder = f[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

            // The file writes 2 for a direction to be found from the text, where Resolve takes -1;
            // 0 and 1 pass through unchanged.
            int para = bidi.Resolve(cps, direction == 2 ? -1 : direction);
            var levels = new byte[cps.Length];
            bidi.LineLevels(0, cps.Length, para, levels);
            // The REMOVED mark is looked up in the raw levels, while the level numbers come from
            // LineLevels.
            byte[] raw2 = bidi.RawLevels.ToArray();
            bool ok = para == expectedPara;
            for (int i = 0; ok && i < cps.Length; i++)
            {
                bool removed = raw2[i] == UnicodeBidi.REMOVED;
                // An expected "x" means the character is removed, so its level is not compared;
                // for any other entry the character must be present and its level equal.
                ok = expectedLevels[i] == "x" ? removed : !removed && levels[i].ToString(CultureInfo.InvariantCulture) == expectedLevels[i];
            }
            if (ok)
            {
                var order = new int[cps.Length];
                UnicodeBidi.Reorder(levels, order);
                // Reorder places all the indexes, but the file's expected order leaves out removed
                // characters, so they are filtered out before comparing.
                int[] visible = order.Where(i => raw2[i] != UnicodeBidi.REMOVED).ToArray();
                ok = visible.SequenceEqual(expectedOrder);
            }
            if (ok)
            {
                passed++;
            }
            else
            {
                failed++;
                // Only the first five failing lines are kept for the message; the failed count
                // still covers them all.
                if (failures.Count < 5)
                    failures.Add(raw);
            }
        }
        return (passed, failed, failures);
    }

    [Fact]
    public void Conformance_cases_resolve_levels_and_visual_order_as_the_standard_gives()
    {
        (int passed, int failed, List<string> failures) = RunConformance(Path.Combine(AppContext.BaseDirectory, "Data", "BidiCharacterTest.txt"));
        Assert.True(failed == 0, $"{failed} of {passed + failed} cases failed, e.g.\n" + string.Join("\n", failures));
        // Without this, an empty or cut-down data file would pass with zero failures.
        Assert.True(passed > 3000);
    }

    [Fact]
    public void Whole_conformance_file_when_a_path_is_given()
    {
        // PITWALL_BIDI_TEST=/usr/share/unicode/BidiCharacterTest.txt runs the whole Unicode file.
        string? path = Environment.GetEnvironmentVariable("PITWALL_BIDI_TEST");
        if (string.IsNullOrEmpty(path))
            return;
        (int passed, int failed, List<string> failures) = RunConformance(path);
        Console.WriteLine($"bidi conformance: {passed} passed, {failed} failed");
        Assert.True(failed == 0, $"{failed} of {passed + failed} cases failed, e.g.\n" + string.Join("\n", failures));
    }

    [Theory]
    // Arabic inside English: the Arabic run reads right to left, the sentence left to right.
    [InlineData("ab \u0627\u0628 cd", -1, 0, "0 1 2 4 3 5 6 7")]
    // Digits inside Arabic keep their own order.
    [InlineData("\u0627 12 \u0628", -1, 1, "5 4 2 3 1 0")]
    // Paired brackets around Latin inside an Arabic sentence stay a pair.
    [InlineData("\u0627 (ab) \u0628", -1, 1, "7 6 5 3 4 2 1 0")]
    public void Mixed_direction_samples_come_out_in_reading_order(string text, int direction, int expectedPara, string expectedOrder)
    {
        // Runes give whole code points, so a character stored as a surrogate pair takes one index,
        // not two.
        int[] cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var bidi = new UnicodeBidi();
        int para = bidi.Resolve(cps, direction);
        var levels = new byte[cps.Length];
        bidi.LineLevels(0, cps.Length, para, levels);
        var order = new int[cps.Length];
        UnicodeBidi.Reorder(levels, order);
        Assert.Equal(expectedPara, para);
        // Each entry is the logical index shown at that visual position: in the first sample the
        // Arabic letters at 3 and 4 come out as 4 3.
        Assert.Equal(expectedOrder, string.Join(' ', order));
    }

    [Fact]
    public void The_basic_plane_table_agrees_with_the_ranges_and_the_mirror_list()
    {
        for (int cp = 0; cp <= 0xFFFF; cp++)
        {
            Assert.Equal(UnicodeData.SearchBidiType(cp), UnicodeData.BidiTypeOf(cp));
            Assert.Equal(UnicodeData.Mirror(cp) != cp, UnicodeData.HasMirror(cp));
        }
        // The loop ends at U+FFFF, so these two look above it: one right-to-left character, and
        // one value past the last code point, U+10FFFF, which must still give L.
        Assert.Equal(BidiType.R, UnicodeData.BidiTypeOf(0x10800));
        Assert.Equal(BidiType.L, UnicodeData.BidiTypeOf(0x110000));
    }
}
