namespace Pitwall.LocalBackend.World;

/// <summary>
/// The overtake an overtake result offers (keys in the client's order). The client reads the lanes, the speed and
/// the XP and sends the record back with its choice; the backend keeps what it offered (see <see cref="DiceOffersDoc"/>).
/// </summary>
public sealed class OvertakeData
{
    public string Target = "";
    public string TargetTeamID = "";
    public string FixtureID = "";

    /// <summary>Left, middle, right; true = defended, so choosing it fails.</summary>
    public List<bool> Lanes = new() { false, false, false };

    public int Speed;
    public int XPSuccess;
    public int XPFail;
    public int XPSuccessTR;
    public int XPFailTR;
    public int MaxDefends;
    public bool PlayersLap;
    public int Multiplier;
}
