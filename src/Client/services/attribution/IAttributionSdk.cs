namespace Pitwall.Client.Services.Attribution;

/// <summary>The attribution service's operations, by role; the wrapper needs only these.</summary>
public interface IAttributionSdk
{
    void SetCustomerUserId(string id);
    void SetIsDebug(bool debug);
    void InitSDK(string devKey, string appId, object? conversionHost);
    void StartSDK();
    void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters);
    void StartAdRevenue();
    void LogAdRevenue(string monetisationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra);
    /// <summary>The service's own log, where conversion callbacks end.</summary>
    void Log(string text);
}
