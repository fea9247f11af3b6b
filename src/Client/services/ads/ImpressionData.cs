namespace Pitwall.Client.Services.Ads;

/// <summary>What the network said an impression earned; the library always reports revenue in "USD".</summary>
public sealed class ImpressionData(double? revenueAmount, string revenueCurrency, string adUnit, string placement, string precision)
{
    public double? RevenueAmount { get; } = revenueAmount;
    public string RevenueCurrency { get; } = revenueCurrency;
    public string AdUnit { get; } = adUnit;
    public string Placement { get; } = placement;
    public string Precision { get; } = precision;
}
