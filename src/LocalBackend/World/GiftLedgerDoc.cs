namespace Pitwall.LocalBackend.World;

/// <summary>
/// What the backend remembers of a player's gifts beyond the list itself ("GiftLedgers/{uid}", server only): when
/// the last bot gift came and how many referral gifts the player has been given, so neither depends on what the
/// player has cleared from the list or on what the client says.
/// </summary>
public sealed class GiftLedgerDoc
{
    public const string COLLECTION = "GiftLedgers";

    public static string PathOf(string uid) => COLLECTION + "/" + uid;

    public long LastBotGiftTimestamp;
    public int BotGifts;
    public int ReferralGiftsReceived;
}
