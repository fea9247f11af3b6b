using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>
/// What every event class shares: typed fields with a bit each once set, setters that refuse what a required field
/// cannot hold, a check that only warns (an invalid event still goes), and the JSON of the set fields in order.
/// </summary>
public abstract class HarbinthEvent
{
    protected readonly AnalyticsServices m_Services;
    protected uint wasSet;

    protected HarbinthEvent(AnalyticsServices services) => m_Services = services ?? throw new ArgumentNullException(nameof(services));

    /// <summary>The service's name of this event type.</summary>
    public abstract string EventName { get; }

    protected HarbinthLogger Logger => m_Services.Harbinth.Logger;

    /// <summary>Validates (warnings only), then runs <paramref name="callback"/>; false, as the event fills itself no further.</summary>
    public abstract bool Fill(Action callback);

    /// <summary>The set fields as JSON members, in declaration order, without braces.</summary>
    public abstract string Serialize();

    public void Queue() => Fill(() => m_Services.Harbinth.Queue(EventName, "{" + Serialize() + "}"));

    public bool MaybeQueue(uint percentage)
    {
        if (!m_Services.Harbinth.ShouldQueue(percentage))
            return false;
        Queue();
        return true;
    }

    public void TransmitWithResponse(Harbinth.TransmitResponseCallback? callback) =>
        Fill(() => m_Services.Harbinth.TransmitWithResponse(EventName, "{" + Serialize() + "}", callback));

    protected bool IsSet(uint bit) => (wasSet & bit) != 0;

    protected void SetRequired(ref string field, string? value, string name, uint bit)
    {
        if (value == null)
        {
            Logger.Error("Field '" + name + "' is required, it cannot be set as null. 'null' values are omitted from transmission");
            return;
        }
        if (value.Length == 0)
        {
            Logger.Error("Field '" + name + "' is required, it cannot be set as empty string. Empty string values are omitted from transmission");
            return;
        }
        Store(ref field, value, name, bit);
    }

    protected void SetOptional(ref string field, string? value, string name, uint bit)
    {
        if (string.IsNullOrEmpty(value))
            return;
        Store(ref field, value, name, bit);
    }

    protected void Store<T>(ref T field, T value, string name, uint bit)
    {
        if (IsSet(bit))
            Logger.Warning("Field '" + name + "' was already set, overwriting");
        field = value;
        wasSet |= bit;
    }

    protected void CheckRequired(uint bit, string name)
    {
        if (!IsSet(bit))
            Logger.Warning("Field '" + name + "' is required but wasn't set");
    }

    protected void CheckLength(uint bit, string value, int max, string name)
    {
        if (IsSet(bit) && value.Length > max)
            Logger.Warning("Field '" + name + "' is too big, maximum size is " + max);
    }

    /// <summary>Appends one member when its bit is set.</summary>
    protected void Member(StringBuilder builder, uint bit, string key, object? value)
    {
        if (!IsSet(bit))
            return;
        if (builder.Length > 0)
            builder.Append(',');
        builder.Append('"').Append(key).Append("\":");
        Json.Write(builder, value);
    }
}
