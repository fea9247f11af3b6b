namespace Presence;

public enum PresenceState
{
    Offline = 0,
    Online = 1,
}
