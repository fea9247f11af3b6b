namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>A sign-in provider ("FirstLinkedProvider", the social login flag's "Provider").</summary>
public enum AuthProvider
{
    None = -1,
    Device = 0,
    Facebook = 1,
    Google = 2,
    Apple = 3,
    Count = 4,
}
