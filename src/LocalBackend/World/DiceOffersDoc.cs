namespace Pitwall.LocalBackend.World;

/// <summary>
/// What the player's last roll offered and has not been taken up yet ("DiceOffers/{uid}", server only, so the
/// defended lanes stay hidden): the overtake with the race and lap it was rolled on, and the gift choices. The
/// functions that take an offer up check the choice against this and clear it.
/// </summary>
public sealed class DiceOffersDoc
{
    public const string COLLECTION = "DiceOffers";

    public static string PathOf(string uid) => COLLECTION + "/" + uid;

    public OvertakeData? Overtake;
    public string OvertakeUserId = "";
    public string SeasonID = "";
    public string TeamID = "";
    public int Race;
    public int Lap;
    public long OvertakeTimestamp;

    /// <summary>The simulator event an overtake was rolled in; -1 for an overtake rolled on a lap.</summary>
    public int SimulatorID = -1;
    public int EventID = -1;

    public List<GiftOption>? GiftOptions;
    public long GiftTimestamp;
}
