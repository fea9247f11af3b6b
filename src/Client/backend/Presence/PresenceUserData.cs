namespace Pitwall.Client.Backend.Presence;

/// <summary>One member's entry of a team presence document.</summary>
public class PresenceUserData
{
    public PresenceState State;
    public long LastChanged;
}
