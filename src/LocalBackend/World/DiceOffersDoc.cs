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
    /// <summary>A licence race's overtake: whether its script makes it succeed (none outside the tutorial).</summary>
    public bool? ScriptedSuccess;

    /// <summary>The overtake taken up last and the reply it got: the same choice sent again gets that reply again.</summary>
    public OvertakeData? TakenOvertake;
    public System.Text.Json.Nodes.JsonObject? TakenReply;

    /// <summary>The simulator event an overtake was rolled in; -1 for an overtake rolled on a lap.</summary>
    public int SimulatorID = -1;
    public int EventID = -1;

    public List<GiftOption>? GiftOptions;
    public long GiftTimestamp;
}
