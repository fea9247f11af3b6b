namespace Pitwall.Client.Application.Shell;

/// <summary>Where the sign-in service's social-account news goes: the player's profile, the picture cache, analytics and attribution.</summary>
public interface ISocialProfileLinks
{
    /// <summary>The profile's social id while the session is active and ready; else null.</summary>
    string? ProfileFacebookId { get; }

    /// <summary>The profile's picture address while the session is active and ready; else null.</summary>
    string? ProfilePicture { get; }

    /// <summary>Writes the profile's social data ("" and "" forget it).</summary>
    void UpdateProfileFacebookData(string socialId, string pictureUrl);

    /// <summary>Sets up the player's social picture after a social sign-in.</summary>
    void OnLoginToFacebookSetupProfile(string userId, string socialId);

    /// <summary>Tells the attribution service that a social account was linked.</summary>
    void OnSocialAccountLinked(AuthProvider provider);

    /// <summary>Tells the analytics event service that an account was linked.</summary>
    void OnAccountLinked(AuthProvider provider);
}
