using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A championship race's result put into a team's "TeamStats" text as it stands: the season's and the all-time
/// counts changed where they lie and the result added to the season's results, the rest copied as it is. Every team
/// of every championship gets one after every race, and reading each record into nodes to write it back cost more
/// than the change. The text comes out as the tree of nodes would write it; null for a record of any other shape (a
/// season's first race, which makes the season's line), which then takes the tree.
/// </summary>
internal static class TeamStatsText
{
    private static readonly byte[][] s_Counts = ["Matches"u8.ToArray(), "Wins"u8.ToArray(), "Points"u8.ToArray(), "ScoredPoints"u8.ToArray()];

    // The counts of one record (the season's or the all-time one): where each number lies and its value.
    private sealed class Record
    {
        public readonly int[] Start = new int[4], End = new int[4], Value = new int[4];
        public bool EventWins;
        public int ResultsClose = -1;
        public bool ResultsEmpty = true;

        public void Clear()
        {
            Array.Fill(Start, -1);
            EventWins = false;
            ResultsClose = -1;
            ResultsEmpty = true;
        }

        public bool Complete(bool withResults) => Array.IndexOf(Start, -1) < 0 && EventWins && (!withResults || ResultsClose >= 0);
    }

    [ThreadStatic] private static Record? s_Season, s_Global;
    [ThreadStatic] private static ArrayBufferWriter<byte>? s_Output;

    /// <summary>The record with the race's counts added, in the season named by <paramref name="iteration"/> and all time.</summary>
    public static byte[]? AfterRace(ReadOnlySpan<byte> text, int iteration, int result, int points, int scored)
    {
        var season = s_Season ??= new Record();
        var global = s_Global ??= new Record();
        season.Clear();
        global.Clear();
        Span<byte> key = stackalloc byte[16];
        if (!iteration.TryFormat(key, out int keyLength, provider: CultureInfo.InvariantCulture)) return null;
        ReadOnlySpan<byte> seasonKey = key[..keyLength];
        bool hasDocId = false, hasGlobal = false, hasSeasons = false, hasSeason = false, hasHallOfFame = false;
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isGlobal = reader.ValueTextEquals("GlobalStats"u8), isSeasons = !isGlobal && reader.ValueTextEquals("SeasonStats"u8);
            bool isHallOfFame = !isGlobal && !isSeasons && reader.ValueTextEquals("PlayerHallOfFame"u8);
            hasDocId |= !isGlobal && !isSeasons && !isHallOfFame && reader.ValueTextEquals("DocID"u8);
            reader.Read();
            if (isGlobal)
            {
                if (hasGlobal || !ReadRecord(ref reader, global, withResults: false)) return null;
                hasGlobal = true;
            }
            else if (isSeasons)
            {
                if (hasSeasons || reader.TokenType != JsonTokenType.StartObject) return null;
                hasSeasons = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool isSeason = reader.ValueTextEquals(seasonKey);
                    reader.Read();
                    if (!isSeason) reader.Skip();
                    else if (hasSeason || !ReadRecord(ref reader, season, withResults: true)) return null;
                    else hasSeason = true;
                }
            }
            else
            {
                if (isHallOfFame && (hasHallOfFame || reader.TokenType != JsonTokenType.StartObject)) return null;
                hasHallOfFame |= isHallOfFame;
                reader.Skip();
            }
        }
        if (!hasDocId || !hasGlobal || !hasSeason || !hasHallOfFame) return null;

        // The nine changes, in the order they lie in the text: the eight counts, then the result added to the list.
        Span<int> amounts = [1, result == LapResults.WIN ? 1 : 0, points, scored];
        Span<(int At, int Record, int Count)> places = stackalloc (int, int, int)[9];
        for (int i = 0; i < 4; i++)
        {
            places[i] = (season.Start[i], 0, i);
            places[4 + i] = (global.Start[i], 1, i);
        }
        places[8] = (season.ResultsClose, 0, -1);
        places.Sort((x, y) => x.At.CompareTo(y.At));
        var output = s_Output ??= new ArrayBufferWriter<byte>(1024);
        output.ResetWrittenCount();
        Span<byte> digits = stackalloc byte[16];
        int from = 0;
        foreach (var (at, which, count) in places)
        {
            output.Write(text[from..at]);
            int value;
            if (count < 0)
            {
                if (!season.ResultsEmpty) output.Write(","u8);
                value = result;
                from = at;
            }
            else
            {
                Record record = which == 0 ? season : global;
                value = unchecked(record.Value[count] + amounts[count]);
                from = record.End[count];
            }
            value.TryFormat(digits, out int length, provider: CultureInfo.InvariantCulture);
            output.Write(digits[..length]);
        }
        output.Write(text[from..]);
        return output.WrittenSpan.ToArray();
    }

    // One record's counts, its event wins and (for a season) where its list of results ends; false when a field is
    // twice, of another kind, or a count is not a whole number.
    private static bool ReadRecord(ref Utf8JsonReader reader, Record record, bool withResults)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            int count = -1;
            for (int i = 0; i < s_Counts.Length && count < 0; i++)
                if (reader.ValueTextEquals(s_Counts[i])) count = i;
            bool isEventWins = count < 0 && reader.ValueTextEquals("EventWins"u8);
            bool isResults = count < 0 && !isEventWins && withResults && reader.ValueTextEquals("MatchResult"u8);
            reader.Read();
            if (count >= 0)
            {
                if (record.Start[count] >= 0 || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out record.Value[count])) return false;
                record.Start[count] = (int)reader.TokenStartIndex;
                record.End[count] = (int)reader.BytesConsumed;
            }
            else if (isEventWins)
            {
                if (record.EventWins || reader.TokenType != JsonTokenType.StartObject) return false;
                record.EventWins = true;
                reader.Skip();
            }
            else if (isResults)
            {
                if (record.ResultsClose >= 0 || reader.TokenType != JsonTokenType.StartArray) return false;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    record.ResultsEmpty = false;
                    reader.Skip();
                }
                record.ResultsClose = (int)reader.TokenStartIndex;
            }
            else reader.Skip();
        }
        return record.Complete(withResults);
    }
}
