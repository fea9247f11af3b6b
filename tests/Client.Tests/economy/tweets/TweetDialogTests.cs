/*
 * Checks how queued tweets pass from the manager to their dialog, and when the close actions run.
 * Tests build a small tweet table, hand it to a manager with fixed press and fan tables, and send
 * tweets on a client already at the hub. The manager finds the dialog through a function, so a
 * test can also give it none. Closing the dialog pulls the next queued tweet, and the actions
 * waiting for the end run once the queue is empty.
 */
using Pitwall.Engine;
using Pitwall.Client.Tests.UI;
using Pitwall.Tests;

namespace Pitwall.Client.Tests.Economy.Tweets;

/// <summary>The queued tweets: shown one after another in their dialog, with what waits for each and for the end.</summary>
[Collection(ClientWindowCollection.NAME)]
public sealed class TweetDialogTests
{
    private const SourceEnum.Source JOINED = SourceEnum.Source.PlayerJoinedTeam;

    /// <summary>
    /// The logo colour is read back from the dialog as the bytes 0x11, 0x22 and 0x33, so a change
    /// here must be made in the press tweet test too.
    /// </summary>
    private static readonly PressDatabase s_Press = new() { Press = [new Press { Name = "Grid Report", TweetHandle = "@GridReport", LogoColour = "#112233" }] };

    /// <summary>
    /// With a single fan in the table the random choice of sender has one outcome, and tests can
    /// name Emma Carter outright.
    /// </summary>
    private static readonly FanDatabase s_Fans = new()
    {
        Fans = [new Fan { m_FirstName = "Emma", m_LastName = "Carter", m_TweetHandle = "@emma", m_Nationality = Nationality.Country.England }],
    };

    private static TweetsDatabase Tweets(params (string who, int id)[] joined)
    {
        var db = new TweetsDatabase { tweets = new TweetsDatabase.TweetDataBySource[(int)SourceEnum.Source.Count] };
        // The table is indexed by the source's number, so each slot gets an entry even when it has
        // no tweets. A source such as PostRace then comes out as empty instead of a null slot.
        for (int i = 0; i < db.tweets.Length; i++)
            db.tweets[i] = new TweetsDatabase.TweetDataBySource { source = (SourceEnum.Source)i };
        foreach ((string who, int id) in joined)
            db.tweets[(int)JOINED].tweets.Add(new TweetsDatabase.TweetData { whoText = who, localisationID = id });
        return db;
    }

    /// <summary>
    /// The localiser makes words with two hashtags: id 7 gives "words 7 #tag7 #more", which shows
    /// whether the split is at the first. The evaluator refuses each condition, which doesn't
    /// matter here because these tweets have none.
    /// </summary>
    private static TweetManager Manager(ClientHarness h, TweetsDatabase tweets, Func<TweetDialog?>? dialog = null) =>
        new(tweets, s_Press, s_Fans, _ => false, id => "words " + id + " #tag" + id + " #more", dialog ?? (() => h.Dialogs.GetDialog<TweetDialog>()));

    private static ClientHarness AtHub()
    {
        var h = new ClientHarness();
        h.BootToHub();
        // Waits for the screen fade to end, so that tests start with the hub fully shown.
        h.RunUntil(() => !h.UI.isScreenFadeActive);
        return h;
    }

    [Fact]
    public void Tweets_sent_together_show_one_by_one_and_the_close_actions_wait_for_their_turn()
    {
        using ClientHarness h = AtHub();
        TweetManager manager = Manager(h, Tweets(("Fan", 1), ("Fan", 2), ("Fan", 3)));
        TweetDialog dialog = h.Dialogs.GetDialog<TweetDialog>()!;
        var events = new List<string>();
        manager.SetPostTweetQueueAction(() => events.Add("queue empty"));

        manager.SendTweets(JOINED, 3, null, () => events.Add("last closed"), false);

        Assert.True(dialog.IsActive());
        // The tweet on show has already left the queue, so three sent leave two waiting.
        Assert.Equal(2, manager.mQueue.Count);
        var shown = new List<int> { dialog.entry!.tweet.localisationID };
        Assert.Equal("Emma Carter", dialog.m_SenderName!.Text);
        Assert.True(dialog.m_FanPortraitObject!.ActiveSelf);
        Assert.False(dialog.m_PressLogoObject!.ActiveSelf);

        // Closed by its button, then by the back key: each close brings the next queued tweet.
        dialog.m_CloseButtons[0].Click();
        h.Frame();
        Assert.True(dialog.IsActive());
        shown.Add(dialog.entry!.tweet.localisationID);
        Assert.Empty(events);
        // Lets the dialog's opening time pass, with a small margin, before the back key is
        // pressed.
        h.RunFor(Theme.DialogInTime + 0.05f);
        h.Driver.PressBack();
        // No frame is run after the back key: the last tweet replaces the closed one within the
        // same call.
        Assert.True(dialog.IsActive());
        shown.Add(dialog.entry!.tweet.localisationID);
        Assert.False(manager.HasQueuedTweets());
        Assert.Empty(events);

        dialog.m_CloseButtons[0].Click();
        Assert.False(dialog.IsActive());
        // The queue's own action runs before the close action of the batch, and both run only on
        // the third close.
        Assert.Equal(new[] { "queue empty", "last closed" }, events);
        // Sorted, because the tweets are picked at random; what counts is that each of the three
        // was shown once.
        Assert.Equal(new[] { 1, 2, 3 }, shown.Order());

        // The waiting action ran once and was cleared.
        manager.SendTweet(JOINED, null, null, false);
        dialog.m_CloseButtons[0].Click();
        // Still two: this tweet was sent without a close action, and the queue action is not run a
        // second time.
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void A_press_tweet_shows_its_outlet_and_the_words_split_at_the_first_hashtag()
    {
        using ClientHarness h = AtHub();
        TweetManager manager = Manager(h, Tweets(("RandomMediaOutlet", 7)));
        TweetDialog dialog = h.Dialogs.GetDialog<TweetDialog>()!;

        manager.SendMediaTweet(JOINED, null);

        Assert.True(dialog.IsActive());
        Assert.Equal("Grid Report", dialog.m_SenderName!.Text);
        Assert.Equal("@GridReport", dialog.m_SenderHandle!.Text);
        Assert.True(dialog.m_PressLogoObject!.ActiveSelf);
        Assert.False(dialog.m_FanPortraitObject!.ActiveSelf);
        Assert.False(dialog.m_DriverPortraitObject!.ActiveSelf);
        Assert.Equal(new Color(0x11, 0x22, 0x33), dialog.m_PressLogo!.Color);
        Assert.Equal("words 7 ", dialog.m_TweetText!.Text);
        Assert.Equal("#tag7 #more", dialog.m_HashtagText!.Text);
        // The outlet is put in this static only while the words are made. Left set, it would leak
        // into texts made later.
        Assert.Null(StringVariableParser.mediaOutlet);
    }

    [Theory]
    [InlineData("no tag here", "no tag here", "")]
    [InlineData("go #team #win", "go ", "#team #win")]
    [InlineData("#", "", "#")]
    public void The_words_split_at_the_first_hash(string text, string words, string hashtag)
    {
        // The hash belongs to the second part, and the space before it stays with the first. A
        // lone "#" therefore gives empty words and "#" as the hashtag.
        Assert.Equal((words, hashtag), TweetDialog.Split(text));
    }

    [Fact]
    public void Without_the_dialog_or_a_tweet_nothing_shows_and_no_tweets_still_close_at_once()
    {
        using ClientHarness h = AtHub();
        int closed = 0;
        TweetManager noDialog = Manager(h, Tweets(("Fan", 1)), () => null);
        // With no dialog the tweet is dropped rather than queued, and its close action does not
        // run.
        noDialog.SendTweet(JOINED, null, () => closed++, false);
        Assert.False(noDialog.HasQueuedTweets());
        Assert.Equal(0, closed);

        TweetManager manager = Manager(h, Tweets(("Fan", 1)));
        // Asking for zero tweets is different: there is nothing to wait for, so the close action
        // runs at once and the count becomes 1.
        manager.SendTweets(JOINED, 0, null, () => closed++, false);
        Assert.Equal(1, closed);
        Assert.False(h.Dialogs.GetDialog<TweetDialog>()!.IsActive());

        using (LogAssert.Expect("Could not find a tweet for source: PostRace"))
            manager.SendTweet(SourceEnum.Source.PostRace, null, () => closed++, false);
        Assert.False(h.Dialogs.GetDialog<TweetDialog>()!.IsActive());
        // A source without tweets logs its error and, unlike a count of zero, doesn't run the
        // close action.
        Assert.Equal(1, closed);
    }

    [ClientWindowFact]
    public void In_a_window_a_fan_tweet_shows_its_sender_words_and_hashtag()
    {
        DialogLookTests.ShotAtHub("tweet", h =>
        {
            h.Frames(10);
            TweetManager manager = Manager(h, Tweets(("Fan", 1)));
            manager.SendTweet(JOINED, null, null, false);
            // Goes half a second past the opening time, so the picture is taken of a dialog that
            // has finished opening.
            h.RunFor(Theme.DialogInTime + 0.5f);
            Assert.True(h.Dialogs.GetDialog<TweetDialog>()!.IsActive());
        });
    }
}
