using Pitwall.BackendSdk;

namespace Pitwall.Client.Backend.Presence;

/// <summary>The value written to the player's status node; the server fills in its own time for the placeholder.</summary>
public class PresenceDataApplier
{
    public int State;
    public object? LastChanged;

    public PresenceDataApplier()
    {
    }

    public PresenceDataApplier(PresenceState state)
    {
        State = (int)state;
        LastChanged = ServerValue.Timestamp;
    }
}
