namespace Pitwall.Client.Services.Links;

/// <summary>What a short link is made of: the long link, its domain, the apps that open it and its social preview.</summary>
public sealed record ShortLinkRequest(string LongLink, string DomainUriPrefix, string AndroidPackageName, string IosBundleId, string IosAppStoreId,
    string PreviewTitle, string PreviewDescription, string PreviewImageUrl, bool Unguessable = true);

/// <summary>The service's answer: the short link with its warnings, a failure's error, or cancelled.</summary>
public sealed record ShortLinkResult(string? ShortLink, IReadOnlyList<string> Warnings, string? Error, bool Cancelled);

/// <summary>The hosted short-link service: makes short links, and hands the app the long link of each one it was opened with.</summary>
public interface IShortLinkService
{
    /// <summary>Makes a short link; the answer comes on a worker thread.</summary>
    void CreateShortLink(ShortLinkRequest request, Action<ShortLinkResult> onAnswer);

    /// <summary>Raised with a received link's long link, on the main thread.</summary>
    event Action<string>? LinkReceived;

    /// <summary>A link the app was opened with (short or long); its long link is raised once it is known.</summary>
    void Receive(string link);
}
