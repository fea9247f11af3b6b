/*
 * Walks two JSON trees together, depth first, and returns the path and values of the first
 * mismatch, or null when everything written was read back. Extra keys on the read side pass, but
 * arrays must agree in length and order.
 */
using System.Text.Json.Nodes;

namespace Pitwall.Contract.Tests;

/// <summary>Where a written JSON value and the reader's record, written again, disagree; the reader may hold more.</summary>
public static class JsonSubset
{
    /// <summary>
    /// With path "x", written {"a":[1,2]} against read {"a":[1,3]} gives "x/a/1 (2 written, 3
    /// read)".
    /// </summary>
    public static string? FirstDifference(JsonNode? written, JsonNode? read, string path)
    {
        switch (written)
        {
            case null:
                return read == null ? null : path + " (null written, " + read.ToJsonString() + " read)";
            case JsonObject o:
                if (read is not JsonObject r) return path + " (an object written, " + Describe(read) + " read)";
                foreach (var (key, value) in o)
                {
                    // Checked apart from the value, because indexing a missing key yields null and
                    // would pass for a written null.
                    if (!r.ContainsKey(key)) return path + "/" + key + " (written, not read)";
                    if (FirstDifference(value, r[key], path + "/" + key) is { } d) return d;
                }
                return null;
            case JsonArray a:
                if (read is not JsonArray ra || ra.Count != a.Count) return path + " (an array of " + a.Count + " written, " + Describe(read) + " read)";
                for (int i = 0; i < a.Count; i++)
                    if (FirstDifference(a[i], ra[i], path + "/" + i) is { } d) return d;
                return null;
            // Scalars compare by JSON text, so the number 1 differs from the string "1".
            default:
                return read is JsonValue && written.ToJsonString() == read.ToJsonString()
                    ? null
                    : path + " (" + written.ToJsonString() + " written, " + Describe(read) + " read)";
        }
    }

    private static string Describe(JsonNode? node) => node?.ToJsonString() ?? "null";
}
