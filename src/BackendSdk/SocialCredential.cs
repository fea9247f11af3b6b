namespace Pitwall.BackendSdk;

/// <summary>The stand-in social credential: the account name the player typed becomes that provider's user id.</summary>
public sealed class SocialCredential
{
    private SocialCredential(string providerId, string accountName)
    {
        ProviderId = providerId;
        AccountName = accountName;
    }

    /// <summary>"facebook.com", "google.com" or "apple.com".</summary>
    public string ProviderId { get; }

    /// <summary>The typed account name (trimmed, lower case).</summary>
    public string AccountName { get; }

    /// <summary>Makes a credential; throws for an unknown provider or an empty name.</summary>
    public static SocialCredential Create(string providerId, string accountName)
    {
        if (!ProviderIds.IsSocial(providerId)) throw new ArgumentException("Unknown social provider: " + providerId, nameof(providerId));
        string name = (accountName ?? "").Trim().ToLowerInvariant();
        if (name.Length == 0 || name.Length > 64) throw new ArgumentException("The account name must have 1 to 64 characters.", nameof(accountName));
        return new SocialCredential(providerId, name);
    }

    internal string PostBody => "id_token=" + Uri.EscapeDataString(AccountName) + "&providerId=" + Uri.EscapeDataString(ProviderId);
}
