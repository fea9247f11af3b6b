using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The two spend bands attribution hears of once per player: a player whose real-money spending is still under five
/// (in the store's currency units), and one who has reached five. A real-money purchase's reply says which band's
/// event is owed; the client's report of it is recorded so it is never owed again.
/// </summary>
public static class SpendBands
{
    /// <summary>The spending, in currency units, from which a player is in the upper band.</summary>
    public const double THRESHOLD = 5.0;

    /// <summary>Where the sent bands are kept: the player's own, never shown to others, removed with the account.</summary>
    public const string DOCUMENT = "AttributionData";

    public enum Band
    {
        LessThanFive,
        FiveOrMore,
    }

    /// <summary>The analytics part of a purchase reply: which spend-band event the client owes now.</summary>
    public sealed class PurchaseAnalytics
    {
        public bool SendIAP5OrMoreEvent;
        public bool SendIAP5OrLessEvent;
    }

    public static string DocumentPath(string uid) => Players.Document(uid, DOCUMENT);

    public static double Spent(JsonObject store) =>
        store["RealMoneySpent"] is JsonValue v && v.TryGetValue(out double spent) && double.IsFinite(spent) ? Math.Max(0, spent) : 0;

    public static Band BandOf(JsonObject store) => Spent(store) >= THRESHOLD ? Band.FiveOrMore : Band.LessThanFive;

    private static string Field(Band band) => band == Band.FiveOrMore ? "SentIAP5OrMore" : "SentIAP5OrLess";

    /// <summary>After a real-money purchase: the band the player is in now, when its event was not sent yet.</summary>
    public static PurchaseAnalytics AfterPurchase(DocumentTransaction tx, string uid, JsonObject store)
    {
        Band band = BandOf(store);
        bool owed = !TeamWorld.Flag(tx.Get(DocumentPath(uid)), Field(band));
        return new PurchaseAnalytics
        {
            SendIAP5OrMoreEvent = owed && band == Band.FiveOrMore,
            SendIAP5OrLessEvent = owed && band == Band.LessThanFive,
        };
    }

    /// <summary>
    /// Records that the band's event went out and answers with the store record. Only a player whose real-money
    /// purchases reached that band may record it; a repeat changes nothing.
    /// </summary>
    public static JsonObject MarkSent(DocumentTransaction tx, string uid, Band band)
    {
        JsonObject store = StoreRules.StoreData(tx, uid);
        if (!TeamWorld.Flag(store, "RealMoneyPurchase"))
            throw FunctionException.PermissionDenied("The player has made no real-money purchase.");
        if (band == Band.FiveOrMore && BandOf(store) != Band.FiveOrMore)
            throw FunctionException.PermissionDenied("The player's real-money spending has not reached five.");
        string path = DocumentPath(uid);
        JsonObject sent = tx.Get(path) ?? new JsonObject { ["DocID"] = DOCUMENT };
        if (!TeamWorld.Flag(sent, Field(band)))
        {
            sent[Field(band)] = true;
            tx.Set(path, sent);
        }
        return store;
    }
}
