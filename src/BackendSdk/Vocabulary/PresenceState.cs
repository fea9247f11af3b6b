namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>A presence node's "State".</summary>
public enum PresenceState
{
    Offline = 0,
    Online = 1,
}
