
/*
 * Holds the records that four of the player's documents become, with the smaller records and enums
 * they use. RECORD_TYPES maps each document id to its record type, and OnUserDataResponse casts
 * what was read to these types, putting a default record in place of an absent cosmetics,
 * statistics or store document. Those three therefore need a public parameterless constructor,
 * which also sets DocID. A live snapshot later replaces the statistics record whole, and
 * ParseUserRewards does the same with the unlocks, so a reference kept from before goes stale.
 */
namespace Pitwall.Client.Data.Player;

public partial class UserData
{
    /// <summary>The "ProfileData" document: the player's public profile, also what other players read.</summary>
    public class PlayerProfileData : BaseData
    {
        public string ID = "";
        public string TeamID = "";
        public string DisplayName = "";

        /// <summary>Bare address of the social picture; never carries a credential.</summary>
        public string ProfilePic = "";

        /// <summary>
        /// StoreXP writes the same level here and to XPLevel in the game data; code that changes
        /// one must change the other.
        /// </summary>
        public int Level;
        public int NationalityId;
        public PresenceUserData? Presence;
        public int[] Cosmetics = [];
        public LicenseType License = LicenseType.None;
        public string FacebookID = "";
        public bool HasSentSocialLoginEvent;
        public bool UseFBProfilePic;
        public bool ReceivedSocialLoginReward;
        /// <summary>
        /// HasValidSocialProvider accepts Facebook, Google and Apple here, so the default None
        /// counts as no linked provider.
        /// </summary>
        public AuthProvider FirstLinkedProvider = AuthProvider.None;
        public string[] FirebaseMessagingTokens = [];
        public string Language = "";
        public long LastGiftNotificationTimestamp;
        public int OverrideABTest;
        public bool HasTeamNational;
    }

    /// <summary>The "PlayerCosmeticUnlocks" document: the player icons unlocked.</summary>
    public class PlayerCosmeticUnlocksData : BaseData
    {
        public List<int> Icons = new();

        public PlayerCosmeticUnlocksData()
        {
            DocID = UNLOCKED_COSMETICS;
        }
    }

    /// <summary>The "PlayerStats" document; replaced by every live snapshot.</summary>
    public class PlayerStatsData : BaseData
    {
        public StatsData.Stats GlobalStats = new();
        public Dictionary<string, StatsData.PlayerSeasonStats> SeasonStats = new();
        public Dictionary<string, StatsData.PlayerTeamHistoryEntry> TeamHistory = new();
        public int AccoladesGold;
        public int AccoladesSilver;
        public int AccoladesBronze;

        public PlayerStatsData()
        {
            DocID = STATS_DATA;
        }

        /// <summary>
        /// Seasons and teams appear in the dictionaries' enumeration order, unsorted; an empty
        /// dictionary leaves just its heading.
        /// </summary>
        public override string ToString()
        {
            var text = new System.Text.StringBuilder();
            text.Append("Global Stats\n");
            AppendStats(text, "-- ", GlobalStats);
            text.Append("Season Stats: \n");
            foreach (var (season, stats) in SeasonStats)
            {
                text.Append("-- Season ").Append(season).Append('\n');
                AppendStats(text, "---- ", stats);
            }
            text.Append("Team History: \n");
            foreach (var (team, stats) in TeamHistory)
            {
                text.Append("-- Team ").Append(team).Append('\n');
                AppendStats(text, "---- ", stats);
            }
            return text.ToString();
        }

        /// <summary>
        /// Writes three lines under the caller's indent: 12 matches with "---- " gives "---- Races:
        /// 12". A null entry adds nothing, so its season or team heading stands alone.
        /// </summary>
        private static void AppendStats(System.Text.StringBuilder text, string indent, StatsData.Stats? stats)
        {
            if (stats == null)
                return;
            text.Append(indent).Append("Races: ").Append(stats.Matches).Append('\n');
            text.Append(indent).Append("Points: ").Append(stats.Points).Append('\n');
            text.Append(indent).Append("Wins: ").Append(stats.Wins).Append('\n');
        }
    }

    /// <summary>The "PlayerStoreData" document.</summary>
    public class PlayerStoreData : BaseData
    {
        public bool RealMoneyPurchase;
        public double RealMoneySpent;
        public long FreeHCTimestamp;
        /// <summary>
        /// Null and empty both mean that no bundle was bought.
        /// </summary>
        public PurchasedSimulatorBundle[]? SimulatorBundleHistory;
        public Dictionary<string, long> SaleBundleTimestamps = new();
        public bool StarterPackPurchased;
        public int AdsWatched;
        public AdsData Ads = new();

        public PlayerStoreData()
        {
            DocID = STORE_DATA;
        }

        /// <summary>True when the bundle was bought in the current season for the simulator event that runs now.</summary>
        public bool BundleAlreadyPurchased(string bundleId) =>
            BundleAlreadyPurchased(bundleId, UserData.CurrentSeasonIteration(), UserData.RunningSimulatorEventId());

        /// <summary>The same test with the season and the running event given; no event (null) matches nothing.</summary>
        public bool BundleAlreadyPurchased(string bundleId, int seasonIteration, int? runningEventId)
        {
            // The null test on the event must come before the loop, which reads its Value and
            // would throw. The one-argument overload passes season 0 when the session knows none.
            if (SimulatorBundleHistory == null || SimulatorBundleHistory.Length == 0 || runningEventId == null)
                return false;
            foreach (PurchasedSimulatorBundle entry in SimulatorBundleHistory)
            {
                // All three parts must agree. A bundle bought in season 4 for simulator 7 matches
                // season 4 with event 7, but not season 5 with event 7, nor season 4 with event 8.
                if (entry != null && entry.Bundle == bundleId && entry.Season == seasonIteration && entry.Simulator == runningEventId.Value)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Today's advert counters.</summary>
    public class AdsData
    {
        public int Day;
        public int AdsWatchedToday;
        public long RefreshTimestamp;
    }

    /// <summary>One simulator bundle bought.</summary>
    public class PurchasedSimulatorBundle : BaseData
    {
        public string Bundle = "";
        public int Season;
        public int Simulator;
    }

    /// <summary>
    /// Numbers come from the backend vocabulary, so a cast between the two enums keeps the meaning.
    /// A member without its own arm in GetTempLicenseText gets an empty text, as Complete does.
    /// </summary>
    public enum LicenseType
    {
        None = (int)Pitwall.BackendSdk.Vocabulary.LicenseType.None,
        BLicense = (int)Pitwall.BackendSdk.Vocabulary.LicenseType.BLicense,
        ALicense = (int)Pitwall.BackendSdk.Vocabulary.LicenseType.ALicense,
        SuperLicense = (int)Pitwall.BackendSdk.Vocabulary.LicenseType.SuperLicense,
        Complete = (int)Pitwall.BackendSdk.Vocabulary.LicenseType.Complete,
    }

    /// <summary>
    /// GetCurrencyValue reads the first three from the game data and answers 0 for the rest. Count
    /// equals the number of currencies before it, so a new one takes 4 and moves Count to 5.
    /// </summary>
    public enum CurrencyType
    {
        HardCurrency = 0,
        Energy = 1,
        XP = 2,
        Simulator = 3,
        Count = 4,
    }
}
