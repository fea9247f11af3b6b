/*
 * Repeats the SDK's provider values member by member, so a cast between the two enums keeps its
 * meaning; Count sizes arrays indexed by provider.
 */
namespace Pitwall.Client.Backend.KRV_Backend;

public enum AuthProvider
{
    None = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.None,
    Device = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.Device,
    Facebook = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.Facebook,
    Google = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.Google,
    Apple = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.Apple,
    Count = (int)Pitwall.BackendSdk.Vocabulary.AuthProvider.Count,
}
