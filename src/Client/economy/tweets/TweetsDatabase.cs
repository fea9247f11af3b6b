using System.Text.Json.Serialization;

namespace Pitwall.Client.Economy.Tweets;

/// <summary>
/// The tweet templates by source: each names its sender, a condition on the game's state and the text id of its
/// words. Element i of <see cref="tweets"/> holds source i.
/// </summary>
public class TweetsDatabase
{
    public TweetDataBySource[] tweets = System.Array.Empty<TweetDataBySource>();

    /// <summary>The candidates of the last choice, kept to spare a list per tweet.</summary>
    [JsonIgnore]
    public readonly List<(TweetData tweet, int index)> mTweetCache = new();

    public class TweetDataBySource
    {
        public SourceEnum.Source source = SourceEnum.Source.Count;
        public List<TweetData> tweets = new();
    }

    public class TweetData
    {
        /// <summary>The sender as a variable chain ("Fan", "RandomMediaOutlet", ...); its first variable names who writes.</summary>
        [JsonPropertyName("who")]
        public string whoText = "";
        public string criteriaExpression = "";
        public int localisationID;

        private CriteriaData? m_Who;

        [JsonIgnore]
        public CriteriaData who => m_Who ??= CriteriaData.GetCriteriaData(whoText);
    }

    public int GetNumberOfTweetsForSource(SourceEnum.Source source) => Source(source)?.tweets.Count ?? 0;

    /// <summary>
    /// A tweet of the source whose condition holds, drawn uniformly with the range function (upper bound excluded).
    /// Throws when the source has no candidate.
    /// </summary>
    public TweetData GetTweetIgnoreCache(SourceEnum.Source source, System.Func<string, bool> evaluate, System.Func<int, int, int> range)
    {
        mTweetCache.Clear();
        if (Source(source) is { } bySource)
        {
            for (int i = 0; i < bySource.tweets.Count; i++)
            {
                if (IsCandidate(bySource.tweets[i], evaluate))
                    mTweetCache.Add((bySource.tweets[i], i));
            }
        }
        if (mTweetCache.Count == 0)
            throw new TweetException("Could not find a tweet for source: " + source);
        return mTweetCache[range(0, mTweetCache.Count)].tweet;
    }

    /// <summary>A tweet of the source not yet seen whose condition holds, marked seen; starts the source over when allowed.</summary>
    public TweetData GetTweet(SourceEnum.Source source, TweetManager manager, bool allowReset, System.Func<string, bool> evaluate)
    {
        mTweetCache.Clear();
        if (Source(source) is { } bySource)
        {
            for (int i = 0; i < bySource.tweets.Count; i++)
            {
                if (!manager.HasPlayerSeenTweet(source, i) && IsCandidate(bySource.tweets[i], evaluate))
                    mTweetCache.Add((bySource.tweets[i], i));
            }
        }
        if (mTweetCache.Count == 0)
        {
            if (!allowReset)
                throw new TweetException("Could not find a tweet for source: " + source);
            manager.ResetSeenTweets(source);
            return GetTweet(source, manager, false, evaluate);
        }
        (TweetData tweet, int index) = mTweetCache[EngineRandom.Range(0, mTweetCache.Count)];
        manager.MarkTweetAsSeen(source, index, GetNumberOfTweetsForSource(source));
        return tweet;
    }

    // A condition of fewer than two characters is no condition.
    private static bool IsCandidate(TweetData tweet, System.Func<string, bool> evaluate) =>
        string.IsNullOrEmpty(tweet.criteriaExpression) || tweet.criteriaExpression.Length < 2 || evaluate(tweet.criteriaExpression);

    private TweetDataBySource? Source(SourceEnum.Source source)
    {
        int i = (int)source;
        return i >= 0 && i < tweets.Length ? tweets[i] : null;
    }
}
