namespace Pitwall.Client.Services.Attribution;

/// <summary>The analytics part of a purchase reply: which spend-band event the backend says is owed now.</summary>
public class PurchaseAnalytics
{
    public bool SendIAP5OrMoreEvent;
    public bool SendIAP5OrLessEvent;
}
