/*
 * Checks how a tweet is chosen and turned into a queue entry, without a dialog. A test builds a
 * table for one source, makes a manager over the fixed press and fan tables, and asks for a tweet
 * with a seeded generator. The manager filters by condition, picks a tweet and a sender, and
 * localises the words while the sender is held in a static. The last tests cover the tracking of
 * seen tweets and the tables shipped with the game.
 */
using Pitwall.Client.Tests.Text;
using Pitwall.Engine;
using Pitwall.Tests;

namespace Pitwall.Client.Tests.Economy.Tweets;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests read and change statics, the
/// text parser's variables and the shared random source, so they must not overlap with others that
/// do.
/// </summary>
[Collection(TextStateCollection.NAME)]
public sealed class TweetManagerTests : IDisposable
{
    private const SourceEnum.Source JOINED = SourceEnum.Source.PlayerJoinedTeam;
    /// <summary>
    /// Created before each test and disposed after it, because xUnit makes an instance for each.
    /// </summary>
    private readonly TextState m_State = new();

    public void Dispose() => m_State.Dispose();

    private static TweetsDatabase.TweetData Tweet(string who, int text, string condition = "") =>
        new() { whoText = who, localisationID = text, criteriaExpression = condition };

    private static TweetsDatabase Tweets(params TweetsDatabase.TweetData[] joined)
    {
        var db = new TweetsDatabase { tweets = new TweetsDatabase.TweetDataBySource[(int)SourceEnum.Source.Count] };
        // Fills each slot, since the table is indexed by the source's number; only JOINED then
        // receives tweets.
        for (int i = 0; i < db.tweets.Length; i++)
            db.tweets[i] = new TweetsDatabase.TweetDataBySource { source = (SourceEnum.Source)i };
        db.tweets[(int)JOINED].tweets.AddRange(joined);
        return db;
    }

    /// <summary>
    /// Several outlets and fans, so that the same sender for the same seed means something. With
    /// one of each, that check could not fail.
    /// </summary>
    private static readonly PressDatabase s_Press = new()
    {
        Press = [new Press { Name = "Grid Report", TweetHandle = "@GridReport" }, new Press { Name = "Apex Weekly", TweetHandle = "@ApexWeekly" }],
    };

    private static readonly FanDatabase s_Fans = new()
    {
        Fans =
        [
            new Fan { m_FirstName = "Yuki", m_LastName = "Tanaka", m_TweetHandle = "@yuki", m_Nationality = Nationality.Country.Japan },
            new Fan { m_FirstName = "Emma", m_LastName = "Carter", m_TweetHandle = "@emma", m_Nationality = Nationality.Country.England },
            new Fan { m_FirstName = "Omar", m_LastName = "Haddad", m_TweetHandle = "@omar", m_Nationality = Nationality.Country.Egypt },
        ],
    };

    /// <summary>
    /// The localiser reads the sender static at the moment the words are made. "text 8 by Emma
    /// Carter" thus shows that the sender was set before localising, while a press tweet gives just
    /// "text 7". Without an evaluator given, each condition is refused.
    /// </summary>
    private static TweetManager Manager(TweetsDatabase tweets, Func<string, bool>? evaluate = null) =>
        new(tweets, s_Press, s_Fans, evaluate ?? (_ => false), id => "text " + id + (StringVariableParser.tweetSender is IPerson p ? " by " + p.name : ""));

    /// <summary>
    /// The limit is on length: "", "x" and "!" have fewer than two characters and count as no
    /// condition, so the evaluator's refusal can't exclude them. "RacesToEndOfSeason&lt;=2" is
    /// evaluated, refused, and leaves no candidate.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("x", true)]
    [InlineData("!", true)]
    [InlineData("RacesToEndOfSeason<=2", false)]
    public void A_condition_shorter_than_two_characters_is_no_condition(string condition, bool candidate)
    {
        // The evaluator says no to everything: only a tweet without a real condition can be chosen.
        using IDisposable? none = candidate ? null : LogAssert.Expect("Could not find a tweet for source: PlayerJoinedTeam");
        TweetQueueEntry? tweet = Manager(Tweets(Tweet("Fan", 1, condition))).GetTweet(JOINED, true, new RandomGenerator(1));
        Assert.Equal(candidate, tweet != null);
    }

    [Fact]
    public void Only_tweets_whose_condition_holds_are_chosen()
    {
        TweetManager manager = Manager(Tweets(Tweet("Fan", 1, "no"), Tweet("Fan", 2, "yes")), c => c == "yes");
        // One pick could land on tweet 2 by luck. Twenty seeds make it very unlikely that a
        // manager ignoring the condition would pass.
        for (int seed = 0; seed < 20; seed++)
            Assert.Equal(2, manager.GetTweet(JOINED, true, new RandomGenerator(seed))!.tweet.localisationID);
    }

    [Fact]
    public void The_same_seed_gives_the_same_tweet_and_sender_and_leaves_the_shared_source_alone()
    {
        TweetManager manager = Manager(Tweets(Tweet("Fan", 1), Tweet("Fan", 2), Tweet("RandomMediaOutlet", 3), Tweet("Fan", 4)));
        // Notes which number the shared source gives next after seed 99, then rewinds it. If a
        // pick drew from the shared source, the number read at the end would no longer be that
        // one.
        EngineRandom.InitState(99);
        int expected = EngineRandom.Range(0, 1000);
        EngineRandom.InitState(99);

        // Each pick gets a fresh generator with the same seed; sharing one generator would advance
        // it and allow two different results.
        var shown = Enumerable.Range(0, 2).Select(_ => manager.GetTweet(JOINED, true, new RandomGenerator(1234))!).ToList();

        Assert.Equal(shown[0].tweet, shown[1].tweet);
        Assert.Equal(shown[0].person?.name, shown[1].person?.name);
        Assert.Equal(shown[0].press, shown[1].press);
        Assert.Equal(expected, EngineRandom.Range(0, 1000));
        // Guards against a pick that ignores its generator, which would pass the checks above by
        // returning the same tweet each time.
        var seen = Enumerable.Range(0, 40).Select(s => manager.GetTweet(JOINED, true, new RandomGenerator(s))!.tweet.localisationID).Distinct().Count();
        Assert.True(seen > 1, "different seeds pick different tweets");
    }

    [Fact]
    public void A_press_tweet_has_an_outlet_and_a_fan_tweet_a_fan_named_into_the_words()
    {
        TweetManager press = Manager(Tweets(Tweet("RandomMediaOutlet", 7)));
        TweetQueueEntry? p = press.GetTweet(JOINED, true, new RandomGenerator(5));
        Assert.IsType<TweetQueueEntryPress>(p);
        Assert.Contains(p!.press, s_Press.Press);
        Assert.Equal("text 7", p.localisedString);
        // The static must be cleared once the words are made, or a later text would name this
        // outlet.
        Assert.Null(StringVariableParser.mediaOutlet);

        TweetQueueEntry? f = Manager(Tweets(Tweet("Fan", 8))).GetTweet(JOINED, true, new RandomGenerator(5));
        IPerson fan = Assert.IsType<Fan>(f!.person);
        // Compares with the name of the fan in the entry, so the sender in the words and the one
        // shown can't differ.
        Assert.Equal("text 8 by " + fan.name, f.localisedString);
        Assert.Null(StringVariableParser.tweetSender);
    }

    [Theory]
    [InlineData("PlayerDriver")]
    [InlineData("PlayerDriver1")]
    public void A_tweet_of_the_players_driver_has_no_sender_and_is_not_made(string who)
    {
        // The table does hold a matching tweet, so this is not the case of an empty source: the
        // entry fails for want of a sender, and no log message is expected.
        Assert.Null(Manager(Tweets(Tweet(who, 1))).GetTweet(JOINED, true, new RandomGenerator(1)));
    }

    [Fact]
    public void A_source_without_a_tweet_gives_none_and_says_so()
    {
        using var expected = LogAssert.Expect("Could not find a tweet for source: PostRace");
        Assert.Null(Manager(Tweets(Tweet("Fan", 1))).GetTweet(SourceEnum.Source.PostRace, true, new RandomGenerator(1)));
    }

    [Theory]
    [InlineData(Nationality.Country.Japan, "Tanaka Yuki")]
    [InlineData(Nationality.Country.SouthKorea, "Tanaka Yuki")]
    [InlineData(Nationality.Country.England, "Yuki Tanaka")]
    public void A_fan_of_a_family_name_first_country_is_named_so(Nationality.Country country, string name)
    {
        // The name follows the nationality alone: the same first and last name come out in
        // family-name order for Japan and South Korea, and in given-name order for England.
        Assert.Equal(name, new Fan { m_FirstName = "Yuki", m_LastName = "Tanaka", m_Nationality = country }.name);
    }

    [Fact]
    public void With_seen_tracking_every_tweet_shows_once_before_the_source_starts_over()
    {
        TweetManager manager = Manager(Tweets(Tweet("Fan", 1), Tweet("Fan", 2), Tweet("Fan", 3)));
        var round = Enumerable.Range(0, 3).Select(_ => manager.GetUnseenTweet(JOINED).localisationID).ToList();
        // Three draws from three tweets must be three different ones; sorting removes the random
        // order.
        Assert.Equal(new[] { 1, 2, 3 }, round.Order());
        // The third draw uses up the source, and its seen list is emptied at that point rather
        // than on the next call. A missing list counts as empty too.
        Assert.False(manager.mSeenTweets.TryGetValue(JOINED, out List<int>? seen) && seen.Count > 0);
        // A fourth draw works because the source has started over, and any of the three may come.
        Assert.Contains(manager.GetUnseenTweet(JOINED).localisationID, new[] { 1, 2, 3 });
    }

    [Fact]
    public void The_shipped_tables_give_every_source_the_chat_asks_for_a_tweet()
    {
        // Reads the real shipped tables, so a change to that data can fail this test with no
        // change in code.
        var databases = new ReferenceDatabases(ReferenceDatabases.ReadShippedAssetText);
        databases.LoadDatabases();
        TweetManager manager = TweetManager.FromDatabases(databases);
        Assert.NotEmpty(manager.fanDatabase.Fans);
        Assert.NotEmpty(manager.pressDatabase.Press);
        foreach (SourceEnum.Source source in new[] { JOINED, SourceEnum.Source.NewTeamName, SourceEnum.Source.NewTeamColours, SourceEnum.Source.NewLivery, SourceEnum.Source.RandomFanTweet })
        {
            Assert.True(manager.tweetsDatabase.GetNumberOfTweetsForSource(source) > 0, source.ToString());
            // Lookups use the source's number as the index, so the loaded table must keep each
            // entry in the slot of its own source.
            Assert.Equal(source, manager.tweetsDatabase.tweets[(int)source].source);
        }
    }
}
