namespace Pitwall.Client.Application.Shell;

/// <summary>The invite links' settings: the short-link domains, the page long links are built under, and the app's store ids.</summary>
public sealed record LinkSettings
{
    public string PrefixProdUrl { get; init; } = "https://go.pitwall.game";

    public string PrefixDevUrl { get; init; } = "https://go-dev.pitwall.game";

    /// <summary>The web page long links are built under; ends in "/".</summary>
    public string BaseUrl { get; init; } = "https://www.pitwall.game/invite/";

    public string PreviewImageUrl { get; init; } = "https://www.pitwall.game/images/invite.png";

    public string AndroidPackageName { get; init; } = "com.pitwall.game";

    public string IosBundleId { get; init; } = "com.pitwall.game";

    public string IosAppStoreId { get; init; } = "1000000000";
}
