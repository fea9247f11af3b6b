namespace Pitwall.Client.Data.Title;

/// <summary>
/// When races, cup races, cup generation and simulator events happen, per region (field "TimingsBalance" of the
/// balance document). Carried for the backend; the client takes its few timings from the named balance values.
/// </summary>
public class TimingsBalance
{
    /// <summary>Hours × 100 + minutes; after the season's daily tick.</summary>
    public int CupGenerationTime = 2215;
    /// <summary>By <see cref="Nationality.Region"/>.</summary>
    public RegionTimingData[]? RegionTimings;
    public int SecondsBetweenLaps = 120;
    public int DaysBetweenSimEvents = 7;
    public int SimChallengesPerSeason = 2;
    public int SimUTCStartTime = 9;
    public int DevCupGenerationTime = 1000;
    public RegionTimingData[]? DevRegionTimings;

    public class RegionTimingData
    {
        public int[] RaceTimeSlots = [];
        public int[] CupRaceTimeSlots = [];
    }
}

/// <summary>Editor asset holding one timings record; the client does not read it.</summary>
public class TimingsBalanceScriptableObject : BalanceDataScriptableObject
{
    public TimingsBalance m_TimingsBalance = new();
}
