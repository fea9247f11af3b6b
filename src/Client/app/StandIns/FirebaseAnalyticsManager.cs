/// <summary>Stand-in for the backend analytics: the game-load event is logged and raised for listeners.</summary>
public static class FirebaseAnalyticsManager
{
    /// <summary>Raised with every game-load event (the developer console and tests listen).</summary>
    public static event Action<IReadOnlyDictionary<string, TimeSpan>, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>>, string?>? GameLoadEventSent
    {
        add => E.GameLoadEventSent += value;
        remove => E.GameLoadEventSent -= value;
    }

    private static EventState E => Pitwall.Client.ClientContext.Statics<EventState>();

    /// <summary>The handlers of this client: two clients in one process never hear each other.</summary>
    private sealed class EventState
    {
        public Action<IReadOnlyDictionary<string, TimeSpan>, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>>, string?>? GameLoadEventSent;
    }

    public static void SendGameLoadEvent(IReadOnlyDictionary<string, TimeSpan> stopwatches,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>> stepTimers, string? errorMessage)
    {
        var parts = stopwatches.Select(p => $"{p.Key}={p.Value.TotalSeconds:0.000}s");
        Pitwall.Engine.Log.Info($"game_load{(errorMessage != null ? " (error: " + errorMessage + ")" : "")}: {string.Join(", ", parts)}");
        E.GameLoadEventSent?.Invoke(stopwatches, stepTimers, errorMessage);
    }

    public static void SendLoadingScreenEvent(float seconds) => Pitwall.Engine.Log.Info($"loading_screen: {seconds:0.00}s");

    public static void SendInitiatePurchaseEvent(StoreBalanceData item) => Pitwall.Engine.Log.Info("initiate_purchase: " + item.ItemID);

    public static void SendCompletePurchaseEvent(StoreBalanceData item) => Pitwall.Engine.Log.Info("complete_purchase: " + item.ItemID);

    public static void PurchaseSeasonPassEvent(bool premium) => Pitwall.Engine.Log.Info("purchase_season_pass: " + (premium ? "premium" : "regular"));

    public static void SendViewStoreScreenEvent(StoreScreen.StoreSection section) => Pitwall.Engine.Log.Info("view_store: " + section);
}
