namespace Pitwall.BackendSdk;

/// <summary>The signed-in user as the identity service describes it.</summary>
public sealed class BackendUser
{
    /// <summary>Creates a user record.</summary>
    public BackendUser(string userId, IReadOnlyList<string> providerIds, string? displayName)
    {
        UserId = userId;
        ProviderIds = providerIds;
        DisplayName = displayName;
    }

    /// <summary>The user id, which is the player id.</summary>
    public string UserId { get; }

    /// <summary>Provider ids of the user's sign-in methods ("firebase", "facebook.com", ...).</summary>
    public IReadOnlyList<string> ProviderIds { get; }

    /// <summary>A display name the provider suggested, if any.</summary>
    public string? DisplayName { get; }
}
