/*
 * Decides whether a JSON body sent to the analytics endpoints has an accepted shape, for event
 * packages, metrics reports and telemetry envelopes. Each public check first turns the body into a
 * node tree through Parse, then walks it from the outside in and returns at the first fault, so a
 * sender with several faults learns of one at a time. The package check looks up members in the
 * tables of names and kinds at the top and hands each value to CheckMember, which the metrics and
 * tag checks use as well. The tables are only read after start-up and nothing is kept between
 * calls, so no order of calls is needed.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Analytics;

/// <summary>
/// What the event service takes: a package of the client's shape (global parameters, then events grouped by type,
/// each type's members of the kinds the client writes) and a metrics body of the counters' shape. Each check names
/// the field it refused, so a sender learns what to mend.
/// </summary>
public static class PackageShape
{
    /// <summary>The most events one package holds, as the client groups them.</summary>
    public const int MAX_EVENTS = 20;

    /// <summary>The longest text of any member the Parts leave unbounded.</summary>
    public const int MAX_TEXT = 256;

    /// <summary>
    /// Decides which test CheckMember runs on a value. Whole needs an integer that fits a long,
    /// while Number takes any JSON number, fractions included.
    /// </summary>
    private enum Kind
    {
        Text,
        Flag,
        Whole,
        Number,
    }

    /// <summary>
    /// MaxLength is read for Text only and is inclusive: a member with 10 takes ten UTF-16 units
    /// and refuses eleven.
    /// </summary>
    private readonly record struct Member(Kind Kind, int MaxLength = MAX_TEXT);

    /// <summary>
    /// Static fields are set in the order they are written, so these four must stay above the
    /// tables that copy them. A table built earlier would copy the default Member, which is Text
    /// with a MaxLength of 0, and refuse every non-empty value.
    /// </summary>
    private static readonly Member s_Text = new(Kind.Text);
    private static readonly Member s_Flag = new(Kind.Flag);
    private static readonly Member s_Whole = new(Kind.Whole);
    private static readonly Member s_Number = new(Kind.Number);

    /// <summary>
    /// One table instance serves both funnel event types, so a member added here is accepted in
    /// both. It must stay above s_Events, which would otherwise hold null for the two types and
    /// have them checked as unlisted ones.
    /// </summary>
    private static readonly Dictionary<string, Member> s_Funnel = new(StringComparer.Ordinal)
    {
        ["request_id"] = s_Text, ["mediator"] = s_Text, ["step"] = s_Text, ["network"] = s_Text, ["ad_unit_id"] = s_Text,
        ["failure_reason"] = s_Text, ["placement_name"] = s_Text, ["type"] = s_Text, ["tech_version"] = s_Text,
    };

    /// <summary>
    /// Maps an event type to the members it may carry. Listing a member allows it but doesn't
    /// require it. A type missing here isn't refused for that: it gets the looser flat-record
    /// check, so adding a type here makes its check stricter.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, Member>> s_Events = new(StringComparer.Ordinal)
    {
        ["init"] = new(StringComparer.Ordinal)
        {
            ["ab_test_name"] = s_Text, ["country"] = new(Kind.Text, 10), ["game_version"] = s_Text, ["login_type"] = new(Kind.Text, 50),
            ["platform"] = s_Text, ["variant"] = s_Text,
        },
        ["client_init"] = new(StringComparer.Ordinal)
        {
            ["advertising_tracking_enabled"] = s_Flag, ["bundle_id"] = s_Text, ["client_game_version"] = s_Text, ["client_module_version"] = s_Text,
            ["device_architecture"] = s_Text, ["device_display_height"] = s_Number, ["device_display_width"] = s_Number, ["device_id"] = s_Text,
            ["device_language"] = s_Text, ["device_name"] = s_Text, ["device_nr_cores"] = s_Whole, ["device_ram"] = s_Whole, ["device_type"] = s_Text,
            ["game_version"] = s_Text, ["os_version"] = s_Text, ["timezone"] = s_Text, ["vendor_id"] = s_Text,
        },
        ["client_init_extended"] = new(StringComparer.Ordinal) { ["notification_id"] = s_Text, ["notifications_enabled"] = s_Flag },
        ["external_id_update"] = new(StringComparer.Ordinal) { ["id"] = s_Text, ["type"] = new(Kind.Text, 50) },
        ["session"] = new(StringComparer.Ordinal) { ["session_length"] = s_Whole },
        ["video_ad_funnel"] = s_Funnel,
        ["interstitial_banner_funnel"] = s_Funnel,
    };

    /// <summary>
    /// The timestamp is left out because it is required and has a test of its own. The members
    /// listed here may be absent.
    /// </summary>
    private static readonly Dictionary<string, Member> s_Globals = new(StringComparer.Ordinal)
    {
        ["version"] = s_Text, ["user_id"] = new(Kind.Text, 128), ["session_id"] = new(Kind.Text, 64),
    };

    /// <summary>Null when <paramref name="body"/> is a package of the client's shape; else why not.</summary>
    public static string? CheckPackage(string body)
    {
        // Parse gives null for malformed text and for the literal null, so both end here along
        // with arrays and bare values.
        if (Parse(body) is not JsonObject root)
            return "A package is one JSON object.";
        foreach (string name in root.Select(p => p.Key))
            if (name is not ("global_parameters" or "events"))
                return "A package has only \"global_parameters\" and \"events\"; \"" + Shown(name) + "\" is not one of them.";
        // A missing member reads as null and fails the pattern, so this one test covers both
        // absent and wrongly typed.
        if (root["global_parameters"] is not JsonObject globals)
            return "\"global_parameters\" must be an object.";
        if (!IsTime(globals["timestamp"]))
            return "\"global_parameters.timestamp\" must be a whole number of milliseconds, 0 or more.";
        foreach ((string name, JsonNode? value) in globals)
        {
            // Already checked above and not in the table, so without this skip the look-up would
            // refuse every package.
            if (name == "timestamp")
                continue;
            if (!s_Globals.TryGetValue(name, out Member member))
                return "\"global_parameters\" has no member \"" + Shown(name) + "\".";
            // A user or session id not known yet is written as null.
            if (value is not null && CheckMember("global_parameters." + name, value, member) is { } wrong)
                return wrong;
        }
        if (root["events"] is not JsonObject events || events.Count == 0)
            return "\"events\" must be an object with at least one event type.";
        // Counts across all types, not per type: 12 events of one type and 8 of another pass, and
        // a ninth of the second makes 21 and is refused.
        int count = 0;
        foreach ((string type, JsonNode? list) in events)
        {
            // The game's own types have their members' kinds; the library's other events are flat records of scalars.
            Dictionary<string, Member>? members = s_Events.GetValueOrDefault(type);
            // After this test the type is either a table key or a short name, which is why the
            // later messages can echo it without Shown.
            if (members == null && !IsName(type))
                return "\"" + Shown(type) + "\" is not an event type name (1 to 64 of a-z, 0-9 and _).";
            if (list is not JsonArray array || array.Count == 0)
                return "\"events." + type + "\" must be a non-empty array.";
            foreach (JsonNode? item in array)
            {
                if (++count > MAX_EVENTS)
                    return "A package holds at most " + MAX_EVENTS + " events.";
                if (item is not JsonObject e)
                    return "Each event of \"" + type + "\" must be an object.";
                // Both times are required in every event, listed type or not. A missing one reads
                // as null, which IsTime refuses.
                if (!IsTime(e["timestamp"]) || !IsTime(e["event_age"]))
                    return "Each event of \"" + type + "\" starts with \"timestamp\" and \"event_age\", whole milliseconds of 0 or more.";
                foreach ((string name, JsonNode? value) in e)
                {
                    if (name is "timestamp" or "event_age")
                        continue;
                    if (members == null)
                    {
                        // The refused name isn't echoed here. The next message can echo it whole
                        // because it has passed the length bound by then.
                        if (!IsName(name))
                            return "\"" + type + "\" has a member name that is not 1 to 64 of a-z, 0-9 and _.";
                        if (!IsScalar(value))
                            return "\"" + type + "." + name + "\" must be text of at most " + MAX_TEXT + " characters, a number or true or false.";
                        continue;
                    }
                    if (!members.TryGetValue(name, out Member member))
                        return "\"" + type + "\" has no member \"" + Shown(name) + "\".";
                    // A null value is refused here, unlike in the global parameters, since
                    // CheckMember is called without a null test before it.
                    if (CheckMember(type + "." + name, value, member) is { } wrong)
                        return wrong;
                }
            }
        }
        return null;
    }

    /// <summary>Null when <paramref name="body"/> is one metrics report of the counters' shape; else why not.</summary>
    public static string? CheckMetrics(string body)
    {
        if (Parse(body) is not JsonObject root)
            return "A metrics report is one JSON object.";
        foreach (string name in root.Select(p => p.Key))
            if (name is not ("global" or "events"))
                return "A metrics report has only \"global\" and \"events\"; \"" + Shown(name) + "\" is not one of them.";
        if (root["global"] is not JsonObject global)
            return "\"global\" must be an object.";
        // No member is required, so an empty object passes. A member that is present with null is
        // refused, extraTags included.
        foreach ((string name, JsonNode? value) in global)
        {
            if (name is "appId" or "appVersion" or "environment" or "platform")
            {
                if (CheckMember("global." + name, value, s_Text) is { } wrong)
                    return wrong;
            }
            else if (name == "extraTags")
            {
                if (CheckTags("global.extraTags", value) is { } wrong)
                    return wrong;
            }
            else
            {
                return "\"global\" has no member \"" + Shown(name) + "\".";
            }
        }
        // MAX_EVENTS also serves as the bound for metrics, instances, tags and telemetry
        // properties, so changing it moves all of those limits.
        if (root["events"] is not JsonArray metrics || metrics.Count is 0 or > MAX_EVENTS)
            return "\"events\" must be an array of 1 to " + MAX_EVENTS + " metrics.";
        foreach (JsonNode? node in metrics)
        {
            if (node is not JsonObject metric)
                return "Each metric must be an object.";
            // The indexer gives null for a missing name and CheckMember refuses null, which makes
            // the name required.
            if (CheckMember("events.name", metric["name"], s_Text) is { } wrongName)
                return wrongName;
            if (metric["type"] is not JsonValue t || !t.TryGetValue(out string? type) || type is not ("counter" or "sample"))
                return "\"events.type\" must be \"counter\" or \"sample\".";
            // The bound holds for each metric by itself, so a full report may carry 20 metrics of
            // 20 instances, 400 in all.
            if (metric["instances"] is not JsonArray instances || instances.Count is 0 or > MAX_EVENTS)
                return "\"events.instances\" must be an array of 1 to " + MAX_EVENTS + " instances.";
            foreach (JsonNode? i in instances)
            {
                // The text CheckMember returns is dropped, because one message covers a
                // non-object, a missing value and a value that isn't whole.
                if (i is not JsonObject instance || CheckMember("events.instances.value", instance["value"], s_Whole) is not null)
                    return "Each instance must be an object with a whole \"value\".";
                // Absent or null tags are accepted; anything else must pass CheckTags.
                if (instance["tags"] is { } tags && CheckTags("events.instances.tags", tags) is { } wrongTags)
                    return wrongTags;
                if (instance.Any(p => p.Key is not ("value" or "tags")))
                    return "An instance has only \"value\" and \"tags\".";
            }
            if (metric.Any(p => p.Key is not ("name" or "type" or "instances")))
                return "A metric has only \"name\", \"type\" and \"instances\".";
        }
        return null;
    }

    /// <summary>The envelope's instrumentation key, or why the body is not one client-log envelope.</summary>
    public static (string? Key, string? Refusal) CheckTelemetry(string body)
    {
        const string PREFIX = "Microsoft.ApplicationInsights.";
        if (Parse(body) is not JsonObject root)
            return (null, "An envelope is one JSON object.");
        if (root.Any(p => p.Key is not ("name" or "time" or "iKey" or "data")))
            return (null, "An envelope has only \"name\", \"time\", \"iKey\" and \"data\".");
        // Must come before the name test, which builds the expected name from this key. With the
        // key abc, the name has to be the prefix followed by abc.Message.
        if (root["iKey"] is not JsonValue k || !k.TryGetValue(out string? key) || key.Length is 0 or > 64)
            return (null, "\"iKey\" must be the instrumentation key.");
        if (root["name"] is not JsonValue n || !n.TryGetValue(out string? name) || name != PREFIX + key + ".Message")
            return (null, "\"name\" must be \"" + PREFIX + "\" + the key + \".Message\".");
        if (root["time"] is not JsonValue t || !t.TryGetValue(out string? time)
            || !DateTime.TryParse(time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _))
            return (null, "\"time\" must be a round-trip date and time.");
        // A count of two with both named members present rules out a third, so no separate test
        // for unknown names is needed.
        if (root["data"] is not JsonObject data || data.Count != 2 || (string?)(data["baseType"] as JsonValue) != "MessageData"
            || data["baseData"] is not JsonObject baseData)
            return (null, "\"data\" must be {\"baseType\": \"MessageData\", \"baseData\": {...}}.");
        if (baseData.Any(p => p.Key is not ("message" or "properties" or "severityLevel")))
            return (null, "\"data.baseData\" has only \"message\", \"properties\" and \"severityLevel\".");
        // Only the type is tested here; the length of the message isn't bounded by this check.
        if (baseData["message"] is not JsonValue m || !m.TryGetValue(out string? _))
            return (null, "\"data.baseData.message\" must be text.");
        if (baseData["severityLevel"] is not JsonValue l || !l.TryGetValue(out string? level)
            || level is not ("Verbose" or "Information" or "Warning" or "Error" or "Critical"))
            return (null, "\"data.baseData.severityLevel\" must be a severity level's name.");
        // Properties may be absent or null. IsScalar refuses null values and texts over MAX_TEXT,
        // and as it runs first, the kind test after it never meets a null node.
        if (baseData["properties"] is { } properties
            && (properties is not JsonObject props || props.Count > MAX_EVENTS || props.Any(p => !IsScalar(p.Value) || p.Value!.GetValueKind() != JsonValueKind.String)))
            return (null, "\"data.baseData.properties\" must be an object of texts.");
        return (key, null);
    }

    /// <summary>
    /// An empty array passes but null doesn't, so a caller for whom tags are optional must test for
    /// null first.
    /// </summary>
    private static string? CheckTags(string field, JsonNode? value)
    {
        if (value is not JsonArray tags || tags.Count > MAX_EVENTS)
            return "\"" + field + "\" must be an array of at most " + MAX_EVENTS + " tags.";
        foreach (JsonNode? tag in tags)
        {
            // Two members, with both expected names holding text, leave no room for an unknown
            // one.
            if (tag is not JsonObject o || o.Count != 2 || CheckMember(field + ".tagName", o["tagName"], s_Text) is not null
                || CheckMember(field + ".tagVal", o["tagVal"], s_Text) is not null)
                return "Each of \"" + field + "\" is {\"tagVal\": text, \"tagName\": text}.";
        }
        return null;
    }

    /// <summary>
    /// Returns null when the value fits, else a message naming the field. A null value fails for
    /// every kind, so callers that allow null must skip the call.
    /// </summary>
    private static string? CheckMember(string field, JsonNode? value, Member member)
    {
        switch (member.Kind)
        {
            case Kind.Text:
                if (value is not JsonValue v || !v.TryGetValue(out string? text))
                    return "\"" + field + "\" must be text.";
                return text.Length > member.MaxLength ? "\"" + field + "\" is longer than " + member.MaxLength + " characters." : null;
            case Kind.Flag:
                return value is JsonValue f && f.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? null : "\"" + field + "\" must be true or false.";
            case Kind.Whole:
                // The long conversion is what refuses fractions such as 1.5 and integers beyond
                // the range of a long.
                return value is JsonValue w && w.GetValueKind() == JsonValueKind.Number && w.TryGetValue(out long _) ? null : "\"" + field + "\" must be a whole number.";
            // Number lands here, and so would any kind added to the enum without a case of its
            // own.
            default:
                return value is JsonValue n && n.GetValueKind() == JsonValueKind.Number ? null : "\"" + field + "\" must be a number.";
        }
    }

    private static bool IsName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_');

    /// <summary>
    /// Null, objects and arrays give false, which keeps the records of unlisted event types flat.
    /// </summary>
    private static bool IsScalar(JsonNode? node) => node is JsonValue v && v.GetValueKind() switch
    {
        JsonValueKind.String => v.GetValue<string>().Length <= MAX_TEXT,
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => true,
        _ => false,
    };

    /// <summary>
    /// Zero passes; a missing node, -1, 1.5 and the text "5" all fail.
    /// </summary>
    private static bool IsTime(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long ms) && ms >= 0;

    private static JsonNode? Parse(string body)
    {
        try
        {
            // The deepest accepted body is a metrics report with instance tags, seven levels from
            // the root object to a tag object, so a depth of 8 leaves one spare. Refusing
            // duplicate names here turns them into a JsonException that is caught below; otherwise
            // they would surface as an ArgumentException when the object is first read, outside
            // this try.
            return JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 8, AllowDuplicateProperties = false });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A refused name is echoed cut short, so an answer never grows with what was sent.
    private static string Shown(string name) => name.Length > 40 ? name[..40] + "…" : name;
}
