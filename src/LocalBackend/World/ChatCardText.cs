using System.Buffers;
using System.Text.Json;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A race's two chat cards put into a team chat's stored text as it stands: the new cards are written in and the
/// oldest dropped off the front, the rest of the text (the players' messages, the older cards) copied as it lies.
/// Reading the whole chat into nodes to write it back cost a world of player teams more than the race's scoring.
/// The text comes out as the tree of nodes would write it; null for a chat of any other shape, which then takes
/// the tree.
/// </summary>
internal static class ChatCardText
{
    private readonly struct Span(int start, int end)
    {
        public readonly int Start = start, End = end;
    }

    // Where a top-level array of the chat lies: its brackets and each element.
    private sealed class ArrayAt
    {
        public int Open = -1, Close;
        public readonly List<Span> Elements = new();

        public void Clear()
        {
            Open = -1;
            Close = 0;
            Elements.Clear();
        }
    }

    [ThreadStatic] private static ArrayAt? s_Events, s_Scheduled;
    [ThreadStatic] private static ArrayBufferWriter<byte>? s_Output;
    [ThreadStatic] private static Utf8JsonWriter? s_Writer;

    /// <summary>
    /// The chat with the race's result card added to its events and, when <paramref name="mvp"/> is given, the MVP
    /// card to the scheduled cards of <paramref name="season"/>.
    /// </summary>
    public static byte[]? AfterRace(ReadOnlySpan<byte> text, long now, string raceSubject, string? mvp, int raceId, int season)
    {
        // The lists and buffers serve every chat the thread edits; only the new text is a new array.
        var events = s_Events ??= new ArrayAt();
        var scheduled = s_Scheduled ??= new ArrayAt();
        events.Clear();
        scheduled.Clear();
        Span iteration = default;
        int iterationValue = 0;
        bool hasDocId = false, hasIteration = false;
        var reader = new Utf8JsonReader(text);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            ArrayAt? array = reader.ValueTextEquals("TeamNotifications"u8) ? events
                : reader.ValueTextEquals("ScheduledTeamNotifications"u8) ? scheduled : null;
            bool isIteration = array == null && reader.ValueTextEquals("ScheduledNotificationsSeasonIteration"u8);
            hasDocId |= array == null && !isIteration && reader.ValueTextEquals("DocID"u8);
            reader.Read();
            if (array != null)
            {
                if (array.Open >= 0 || reader.TokenType != JsonTokenType.StartArray) return null;
                array.Open = (int)reader.TokenStartIndex;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    int start = (int)reader.TokenStartIndex;
                    reader.Skip();
                    array.Elements.Add(new Span(start, (int)reader.BytesConsumed));
                }
                array.Close = (int)reader.TokenStartIndex;
            }
            else if (isIteration)
            {
                if (hasIteration || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out iterationValue)) return null;
                hasIteration = true;
                iteration = new Span((int)reader.TokenStartIndex, (int)reader.BytesConsumed);
            }
            else reader.Skip();
        }
        if (!hasDocId || !hasIteration || events.Open < 0 || scheduled.Open < 0) return null;

        var output = s_Output ??= new ArrayBufferWriter<byte>(4096);
        output.ResetWrittenCount();
        var writer = s_Writer ??= new Utf8JsonWriter(output);
        int from = 0;
        // The places changed, in the order they lie in the text.
        var places = new List<(int At, int Kind)> { (events.Open, 0) };
        if (mvp != null)
        {
            places.Add((scheduled.Open, 1));
            places.Add((iteration.Start, 2));
        }
        places.Sort((x, y) => x.At.CompareTo(y.At));
        foreach (var (at, kind) in places)
        {
            output.Write(text[from..at]);
            if (kind == 0)
            {
                WriteArray(output, writer, text, events, TeamWorld.MAX_TEAM_EVENTS, keepOld: true, w =>
                {
                    w.WriteStartObject();
                    w.WriteNumber("Notification"u8, ChatEvents.RACE_HAS_ENDED);
                    w.WriteNumber("Timestamp"u8, now);
                    w.WriteString("Subject"u8, raceSubject);
                    w.WriteEndObject();
                });
                from = events.Close + 1;
            }
            else if (kind == 1)
            {
                // The scheduled cards belong to one season: the first card of a new season starts the list again.
                WriteArray(output, writer, text, scheduled, ChatEvents.MAX_SCHEDULED, keepOld: iterationValue == season, w =>
                {
                    w.WriteStartObject();
                    w.WriteNumber("Notification"u8, ChatEvents.MVP_ANNOUNCEMENT);
                    w.WriteNumber("Timestamp"u8, now);
                    w.WriteString("Subject"u8, mvp!);
                    w.WriteNumber("ExpiryTimestamp"u8, -1);
                    w.WriteNumber("RaceID"u8, raceId);
                    w.WriteStartArray("ClaimedUsers"u8);
                    w.WriteEndArray();
                    w.WriteEndObject();
                });
                from = scheduled.Close + 1;
            }
            else
            {
                writer.Reset(output);
                writer.WriteNumberValue(season);
                writer.Flush();
                from = iteration.End;
            }
        }
        output.Write(text[from..]);
        return output.WrittenSpan.ToArray();
    }

    // The array with the new element after the old ones (none when not kept), the oldest dropped down to max.
    private static void WriteArray(ArrayBufferWriter<byte> output, Utf8JsonWriter writer, ReadOnlySpan<byte> text, ArrayAt array, int max, bool keepOld,
        Action<Utf8JsonWriter> write)
    {
        output.Write("["u8);
        if (keepOld)
        {
            for (int i = Math.Max(0, array.Elements.Count + 1 - max); i < array.Elements.Count; i++)
            {
                output.Write(text[array.Elements[i].Start..array.Elements[i].End]);
                output.Write(","u8);
            }
        }
        writer.Reset(output);
        write(writer);
        writer.Flush();
        output.Write("]"u8);
    }
}
