using System.Globalization;
using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Shared;

public partial class SharedData
{
    /// <summary>
    /// Document "News" with the signed-in player's own selection of its items: the ones he may see now, urgent
    /// first, newest first, with XP rewards scaled to his level.
    /// </summary>
    public class NewsData : NewsDocument
    {
        public const string LAST_NEWS_READ_TIMESTAMP = "LastNewsReadTimestamp";

        /// <summary>Reward kinds that a scaled item multiplies by the player's XP level.</summary>
        private static readonly RewardType[] s_ScaledKinds = { RewardType.XP, RewardType.XP_S, RewardType.XP_M, RewardType.XP_L };

        /// <summary>Default pictures the announcements dialog has downloaded, by subject.</summary>
        [JsonIgnore]
        public Dictionary<NewsItem.Subject, object> CachedDefaultSprites = new();

        /// <summary>The items that pass every condition but time, as copies (the document's own items are never changed).</summary>
        [JsonIgnore]
        private List<NewsItem>? m_Candidates;

        [JsonIgnore]
        private string m_CandidatesKey = "";

        [JsonIgnore]
        private List<NewsItem>? m_PlayerSpecificNewsItems;

        [JsonIgnore]
        private DateTime m_SelectionValidUntil;

        public class ClaimNewsRewardRequest
        {
            public string UniqueID = "";
            public string SeasonID = "";
            public string TeamID = "";
            public int RaceID;
            public int LapID;
        }

        public class ClaimNewsRewardResponse
        {
            public ApplyRewardResponse? RewardResponse;
            public string[] ClaimedNewsRewards = Array.Empty<string>();
        }

        /// <summary>What the selection depends on besides the clock; a change rebuilds it.</summary>
        public readonly record struct Viewer(int Level, int XPLevel, int Country, SeasonsData.Tier? ClubTier, bool PremiumPass, bool HasTeam, string ClientVersion, DateTime SeasonDay);

        /// <summary>The player as the session's data objects describe him now.</summary>
        public static Viewer CurrentViewer()
        {
            long setup = ClientContext.Require().TeamSession.Shared?.Season?.SeasonSetupTimestamp ?? 0;
            DateTime seasonDay = DateTimeOffset.FromUnixTimeMilliseconds(setup).UtcDateTime.Date;
            TeamsData.TeamData? club = ClientContext.Require().TeamSession.Teams?.PlayerTeamData;
            return new Viewer(ClientContext.Require().Player.Level, ClientContext.Require().Player.XPLevel, App.instance?.DetectedCountry ?? -1, club?.Tier,
                ClientContext.Require().Player.HasPremiumSeasonPass, !string.IsNullOrEmpty(ClientContext.Require().Player.ProfileTeamId), VersionUtilities.GetClientVersion(),
                DateTime.SpecifyKind(seasonDay, DateTimeKind.Unspecified));
        }

        /// <summary>
        /// The player's selection. It follows the clock (an item shows once its start has passed and goes when it
        /// ends) and the player (level, team, pass), rather than being fixed at its first use.
        /// </summary>
        [JsonIgnore]
        public List<NewsItem> GetUserSpecificNewsItems => Select(CurrentViewer(), ServerTime.LocalNow());

        /// <summary>The selection for a viewer at a device time.</summary>
        public List<NewsItem> Select(Viewer viewer, DateTime now)
        {
            string key = viewer.ToString();
            if (m_Candidates == null || key != m_CandidatesKey)
            {
                m_Candidates = BuildCandidates(viewer);
                m_CandidatesKey = key;
                m_PlayerSpecificNewsItems = null;
            }
            if (m_PlayerSpecificNewsItems == null || now >= m_SelectionValidUntil)
                m_PlayerSpecificNewsItems = InTime(m_Candidates, now, out m_SelectionValidUntil);
            return m_PlayerSpecificNewsItems;
        }

        private List<NewsItem> BuildCandidates(Viewer viewer)
        {
            var candidates = new List<NewsItem>();
            foreach (NewsItem item in NewsItems ?? new List<NewsItem>())
            {
                if (item?.ItemStatus == NewsItem.Status.Published)
                    candidates.Add(Copy(item, viewer));
            }
            foreach (AutoScheduledNewsItem item in AutoScheduledNewsItems ?? new List<AutoScheduledNewsItem>())
            {
                if (item?.ItemStatus != NewsItem.Status.Published)
                    continue;
                var copy = (AutoScheduledNewsItem)Copy(item, viewer);
                copy.ProcessOffset(viewer.SeasonDay);
                candidates.Add(copy);
            }
            candidates.RemoveAll(item => !Passes(item.Data!, viewer));
            List<NewsItem> urgent = candidates.Where(i => i.Data!.IsUrgent).OrderByDescending(i => i.Data!.Timestamp).ToList();
            urgent.AddRange(candidates.Where(i => !i.Data!.IsUrgent).OrderByDescending(i => i.Data!.Timestamp));
            return urgent;
        }

        /// <summary>A copy whose data and rewards are its own, with XP rewards scaled when the item asks for it.</summary>
        private static NewsItem Copy(NewsItem item, Viewer viewer)
        {
            NewsItem copy = item is AutoScheduledNewsItem auto
                ? new AutoScheduledNewsItem { StartOffset = auto.StartOffset, EndOffset = auto.EndOffset }
                : new NewsItem();
            copy.UniqueID = item.UniqueID;
            copy.ItemStatus = item.ItemStatus;
            copy.ItemSubject = item.ItemSubject;
            copy.Content = item.Content;
            copy.ShowTimestamp = item.ShowTimestamp;
            copy.Data = item.Data == null ? new NewsItemData() : new NewsItemData(item.Data);
            if (copy.Data.Rewards != null)
            {
                bool scale = copy.Data.ScaledReward && copy.Data.Rewards.Count > 0;
                copy.Data.Rewards = copy.Data.Rewards.Select(r => r == null ? null! : new RewardData(r.Type,
                    scale && s_ScaledKinds.Contains(r.Type) ? r.Amount * viewer.XPLevel : r.Amount)).ToList();
            }
            return copy;
        }

        /// <summary>Every condition of the item that does not depend on the clock.</summary>
        public static bool Passes(NewsItemData data, Viewer viewer)
        {
            if ((int)data.Country != -1 && viewer.Country != -1 && (int)data.Country != viewer.Country)
                return false;
            if (data.MaxPlayerLevel != 0 && data.MaxPlayerLevel < viewer.Level)
                return false;
            if (data.MinPlayerLevel != 0 && viewer.Level < data.MinPlayerLevel)
                return false;
            // A tier condition speaks of the club team; a player without one is in no tier and does not see the item.
            if (data.MaxTeamChampionshipTierLevel != SeasonsData.Tier.None && !(viewer.ClubTier is { } below && below < data.MaxTeamChampionshipTierLevel))
                return false;
            if (data.MinTeamChampionshipTierLevel != SeasonsData.Tier.None && !(viewer.ClubTier is { } above && data.MinTeamChampionshipTierLevel < above))
                return false;
            if (!string.IsNullOrEmpty(data.RequiredVersion) && !VersionAtLeast(viewer.ClientVersion, data.RequiredVersion))
                return false;
            if (data.RequiresSeasonPass && !viewer.PremiumPass)
                return false;
            if (data.RequiresTeam && !viewer.HasTeam)
                return false;
            return true;
        }

        /// <summary>The candidates whose time window holds now, and the next device time at which that can change.</summary>
        private static List<NewsItem> InTime(List<NewsItem> candidates, DateTime now, out DateTime validUntil)
        {
            validUntil = DateTime.MaxValue;
            var visible = new List<NewsItem>();
            foreach (NewsItem item in candidates)
            {
                NewsItemData data = item.Data!;
                DateTime? start = data.Timestamp != 0 ? ServerTime.GetCorrectedLocalTimeOffset(data.Timestamp) : null;
                DateTime? end = data.EndTimestamp != 0 ? ServerTime.GetCorrectedLocalTimeOffset(data.EndTimestamp) : null;
                if (start is { } s && s >= now && s < validUntil)
                    validUntil = s.AddSeconds(1);
                if (end is { } e && e > now && e < validUntil)
                    validUntil = e;
                if ((start == null || now > start) && (end == null || now < end))
                    visible.Add(item);
            }
            return visible;
        }

        /// <summary>
        /// True when the version is at least the required one, both read as two to four dot-separated numbers (a
        /// missing part ranks below any present part). A required text that is no version shows nothing.
        /// </summary>
        public static bool VersionAtLeast(string version, string required)
        {
            if (!TryParseVersion(required, out int[] need) || !TryParseVersion(version, out int[] have))
                return false;
            for (int i = 0; i < 4; i++)
            {
                int a = i < have.Length ? have[i] : -1;
                int b = i < need.Length ? need[i] : -1;
                if (a != b)
                    return a > b;
            }
            return true;
        }

        private static bool TryParseVersion(string text, out int[] parts)
        {
            string[] numbers = (text ?? "").Split('.');
            parts = new int[numbers.Length];
            if (numbers.Length is < 2 or > 4)
                return false;
            for (int i = 0; i < numbers.Length; i++)
            {
                if (!int.TryParse(numbers[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
                    return false;
            }
            return true;
        }

        /// <summary>Unread items since the time the announcements dialog kept.</summary>
        public int GetUnreadNewsItemsCount() => GetUnreadNewsItemsCount(GameUtility.GetLongValueFromStringPlayerPrefs(LAST_NEWS_READ_TIMESTAMP));

        public int GetUnreadNewsItemsCount(long lastReadTime) => CountUnread(lastReadTime, urgentOnly: false);

        public int GetUnreadUrgentNewsItemsCount(long lastReadTime) => CountUnread(lastReadTime, urgentOnly: true);

        private int CountUnread(long lastReadTime, bool urgentOnly)
        {
            if (NewsItems == null)
                return 0;
            DateTime now = ServerTime.LocalNow();
            int count = 0;
            foreach (NewsItem item in GetUserSpecificNewsItems)
            {
                NewsItemData data = item.Data!;
                if (lastReadTime < data.Timestamp && ServerTime.GetCorrectedLocalTimeOffset(data.Timestamp) < now && (!urgentOnly || data.IsUrgent))
                    count++;
            }
            return count;
        }

        public bool HasValidUserNewsItems() => NewsItems != null && GetUserSpecificNewsItems.Count > 0;
    }
}
