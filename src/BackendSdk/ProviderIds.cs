namespace Pitwall.BackendSdk;

/// <summary>Provider ids a user's sign-in methods carry.</summary>
public static class ProviderIds
{
    public const string DEVICE = "firebase";
    public const string FACEBOOK = "facebook.com";
    public const string GOOGLE = "google.com";
    public const string APPLE = "apple.com";

    /// <summary>True for the three social providers the stand-in serves.</summary>
    public static bool IsSocial(string? providerId) => providerId is FACEBOOK or GOOGLE or APPLE;
}
