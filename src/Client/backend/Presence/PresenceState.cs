/*
 * Gives the client's presence values the numbers of the backend vocabulary.
 */
namespace Pitwall.Client.Backend.Presence;

public enum PresenceState
{
    Offline = (int)Pitwall.BackendSdk.Vocabulary.PresenceState.Offline,
    Online = (int)Pitwall.BackendSdk.Vocabulary.PresenceState.Online,
}
