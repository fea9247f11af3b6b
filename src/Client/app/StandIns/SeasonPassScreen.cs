/// <summary>Stand-in for the season-pass screen: the reply record of a season-pass purchase.</summary>
public class SeasonPassScreen
{
    public class PurchaseSeasonPassResponse
    {
        public PlayerSeasonPassData? SeasonPass;
        public EnergyManager.EnergyDataResponse? EnergyResponse;
    }
}
