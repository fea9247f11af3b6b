using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

/// <summary>The news document's three fields; the local JSON copy of the shared "News" document.</summary>
public class NewsDocument : DataDocument
{
    public List<NewsItem> NewsItems = [];
    public List<AutoScheduledNewsItem> AutoScheduledNewsItems = [];
    /// <summary>One default picture address per <see cref="NewsItem.Subject"/>, by the subject's number.</summary>
    public string[] DefaultImageURLs = [];
}

/// <summary>One announcement: what it shows, to whom, when and with which rewards.</summary>
public class NewsItem
{
    public string UniqueID = "";
    public Status ItemStatus = Status.Unpublished;
    public Subject ItemSubject = Subject.Default;
    public NewsItemData? Data;
    public List<NewsItemText>? Content;
    public bool ShowTimestamp = true;

    /// <summary>The downloaded picture, kept for the session; never part of the document.</summary>
    [JsonIgnore]
    public object? CachedImage;

    public enum Status
    {
        Unpublished = 0,
        Published = 1,
    }

    public enum Subject
    {
        Default = 0,
        ServerIssues = 1,
        News = 2,
        Community = 3,
        BalanceChanges = 4,
        ReleaseNotes = 5,
        Simulator = 6,
        CupFinal = 7,
        EndOfSeason = 8,
        Count = 9,
    }

    public const int ENGLISH_LANGUAGE = 10;

    /// <summary>The text of the language, else the English one; null when neither is there.</summary>
    public NewsItemText? GetContent(int language)
    {
        NewsItemText? english = null;
        foreach (NewsItemText text in Content ?? [])
        {
            if (text == null)
                continue;
            if (text.Language == language)
                return text;
            if (text.Language == ENGLISH_LANGUAGE)
                english ??= text;
        }
        return english;
    }
}

/// <summary>An item's conditions, pictures and rewards.</summary>
public class NewsItemData : IEquatable<NewsItemData>
{
    public string ImageURL = "";
    public string BiggerImageURL = "";
    public List<RewardData>? Rewards;
    /// <summary>Show from this time (ms since 1970 UTC); 0 = no start.</summary>
    public long Timestamp;
    /// <summary>Lowest app version that shows the item; empty = any.</summary>
    public string RequiredVersion = "";
    public string ScreenToNavigate = "";
    public int MinPlayerLevel;
    public int MaxPlayerLevel;
    public SeasonsData.Tier MinTeamChampionshipTierLevel = SeasonsData.Tier.None;
    public SeasonsData.Tier MaxTeamChampionshipTierLevel = SeasonsData.Tier.None;
    public bool RequiresSeasonPass;
    public bool RequiresTeam;
    public ExpiryType EndType = ExpiryType.None;
    /// <summary>Hide from this time; 0 = no end.</summary>
    public long EndTimestamp;
    public Nationality.CountryCode Country = Nationality.CountryCode.None;
    public int TitleID = -1;
    public int BodyID = -1;
    public bool IsUrgent;
    /// <summary>XP rewards are multiplied by the player's XP level.</summary>
    public bool ScaledReward;
    /// <summary>Title and body come from the client's texts TitleID and BodyID instead of the item's content.</summary>
    public bool UseInGameLoc;

    public enum ExpiryType
    {
        None = 0,
        EndTimestamp = 1,
    }

    public NewsItemData()
    {
    }

    /// <summary>A copy with a new rewards list holding the same reward records (an absent list stays absent).</summary>
    public NewsItemData(NewsItemData other)
    {
        ImageURL = other.ImageURL;
        BiggerImageURL = other.BiggerImageURL;
        Rewards = other.Rewards == null ? null : new List<RewardData>(other.Rewards);
        Timestamp = other.Timestamp;
        RequiredVersion = other.RequiredVersion;
        ScreenToNavigate = other.ScreenToNavigate;
        MinPlayerLevel = other.MinPlayerLevel;
        MaxPlayerLevel = other.MaxPlayerLevel;
        MinTeamChampionshipTierLevel = other.MinTeamChampionshipTierLevel;
        MaxTeamChampionshipTierLevel = other.MaxTeamChampionshipTierLevel;
        RequiresSeasonPass = other.RequiresSeasonPass;
        RequiresTeam = other.RequiresTeam;
        EndType = other.EndType;
        EndTimestamp = other.EndTimestamp;
        Country = other.Country;
        TitleID = other.TitleID;
        BodyID = other.BodyID;
        IsUrgent = other.IsUrgent;
        ScaledReward = other.ScaledReward;
        UseInGameLoc = other.UseInGameLoc;
    }

    public bool Equals(NewsItemData? other)
    {
        if (other is null)
            return false;
        if (ReferenceEquals(this, other))
            return true;
        return ImageURL == other.ImageURL && BiggerImageURL == other.BiggerImageURL && SameRewards(Rewards, other.Rewards)
            && Timestamp == other.Timestamp && RequiredVersion == other.RequiredVersion && ScreenToNavigate == other.ScreenToNavigate
            && MinPlayerLevel == other.MinPlayerLevel && MaxPlayerLevel == other.MaxPlayerLevel
            && MinTeamChampionshipTierLevel == other.MinTeamChampionshipTierLevel && MaxTeamChampionshipTierLevel == other.MaxTeamChampionshipTierLevel
            && RequiresSeasonPass == other.RequiresSeasonPass && RequiresTeam == other.RequiresTeam
            && EndType == other.EndType && EndTimestamp == other.EndTimestamp && Country == other.Country
            && TitleID == other.TitleID && BodyID == other.BodyID && IsUrgent == other.IsUrgent
            && ScaledReward == other.ScaledReward && UseInGameLoc == other.UseInGameLoc;
    }

    public override bool Equals(object? obj) => Equals(obj as NewsItemData);

    public override int GetHashCode() => HashCode.Combine(ImageURL, Timestamp, EndTimestamp, TitleID, BodyID, Country, Rewards?.Count ?? -1);

    // Same length and the same type and amount at every position; an absent list equals only an absent list.
    private static bool SameRewards(List<RewardData>? a, List<RewardData>? b)
    {
        if (a == null || b == null)
            return a == null && b == null;
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            RewardData? x = a[i], y = b[i];
            if (x == null || y == null)
            {
                if (x != y)
                    return false;
                continue;
            }
            if (x.Type != y.Type || x.Amount != y.Amount)
                return false;
        }
        return true;
    }
}

/// <summary>An item's title and body in one language.</summary>
public class NewsItemText
{
    /// <summary>The device language number; English is 10.</summary>
    public int Language;
    public string Title = "";
    public string Body = "";

    public NewsItemText()
    {
    }

    public NewsItemText(int language)
    {
        Language = language;
    }
}

/// <summary>An item whose dates follow the current season: offsets from the season's set-up day.</summary>
public class AutoScheduledNewsItem : NewsItem
{
    public long StartOffset;
    public long EndOffset;

    /// <summary>
    /// Dates the item from the season time (a calendar time without zone, taken as device-local time): start at the
    /// season time + StartOffset, and the end at + EndOffset when the item ends at a time.
    /// </summary>
    public void ProcessOffset(DateTime seasonTime)
    {
        Data ??= new NewsItemData();
        long seasonMs = new DateTimeOffset(DateTime.SpecifyKind(seasonTime, DateTimeKind.Local)).ToUnixTimeMilliseconds();
        Data.Timestamp = seasonMs + StartOffset;
        if (Data.EndType == NewsItemData.ExpiryType.EndTimestamp)
            Data.EndTimestamp = seasonMs + EndOffset;
    }
}
