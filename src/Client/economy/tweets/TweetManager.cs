using System.Text.Json;

namespace Pitwall.Client.Economy.Tweets;

using C = CriteriaEnum.Criteria;

/// <summary>
/// Makes tweets from the game's state: a template of a source whose condition holds, with a sender and its words
/// in the current language. Owned by the session; never updated per frame.
/// </summary>
public class TweetManager
{
    private const string CATEGORY = "Tweets";

    public readonly Queue<TweetQueueEntry> mQueue = new();
    public readonly Dictionary<SourceEnum.Source, List<int>> mSeenTweets = new();
    public Action? mPostQueueAction;

    private readonly Func<string, bool> m_Evaluate;
    private readonly Func<int, string> m_Localise;
    private readonly Func<TweetDialog?> m_Dialog;

    /// <param name="evaluate">Decides a tweet's condition (the game's condition language when not given).</param>
    /// <param name="localise">The words of a text id (the current language's when not given).</param>
    /// <param name="dialog">The dialog queued tweets are shown in (the dialog manager's when not given).</param>
    public TweetManager(TweetsDatabase tweets, PressDatabase press, FanDatabase fans, Func<string, bool>? evaluate = null, Func<int, string>? localise = null,
        Func<TweetDialog?>? dialog = null)
    {
        tweetsDatabase = tweets ?? throw new ArgumentNullException(nameof(tweets));
        pressDatabase = press ?? throw new ArgumentNullException(nameof(press));
        fanDatabase = fans ?? throw new ArgumentNullException(nameof(fans));
        m_Evaluate = evaluate ?? (expression => new CriteriaManager().Evaluate(expression));
        m_Localise = localise ?? UIText.Get;
        m_Dialog = dialog ?? (static () => UIManager.instance?.dialogBoxManager?.GetDialog<TweetDialog>());
    }

    /// <summary>The tables of the client's reference data; a table that is missing or unreadable is empty.</summary>
    public static TweetManager FromDatabases(ReferenceDatabases? databases) => new(
        Parse<TweetsDatabase>(databases?.tweetsDatabase, ReferenceDatabases.TWEETS_PATH),
        Parse<PressDatabase>(databases?.pressDatabase, ReferenceDatabases.PRESS_PATH),
        Parse<FanDatabase>(databases?.fanDatabase, ReferenceDatabases.FAN_PATH));

    public TweetsDatabase tweetsDatabase { get; }
    public PressDatabase pressDatabase { get; }
    public FanDatabase fanDatabase { get; }

    /// <summary>A new tweet of the source drawn from the shared random source, not shown; none when it cannot be made.</summary>
    public TweetQueueEntry? GetTweet(SourceEnum.Source source, bool bestTweet) => GetTweet(source, bestTweet, EngineRandom.Range);

    /// <summary>
    /// A new tweet of the source drawn from the given generator: a caller that seeds its own generator gets the
    /// same tweet and sender every time, and the shared random source is left alone.
    /// </summary>
    public TweetQueueEntry? GetTweet(SourceEnum.Source source, bool bestTweet, RandomGenerator random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return GetTweet(source, bestTweet, random.Next);
    }

    private TweetQueueEntry? GetTweet(SourceEnum.Source source, bool bestTweet, Func<int, int, int> range)
    {
        TweetsDatabase.TweetData tweet;
        try
        {
            tweet = tweetsDatabase.GetTweetIgnoreCache(source, m_Evaluate, range);
        }
        catch (TweetException ex)
        {
            // A source without a fitting template leaves the card as it is rather than taking the frame down.
            Pitwall.Engine.Log.Error(ex.Message, CATEGORY);
            return null;
        }
        C who = tweet.who.criteria.Count > 0 ? tweet.who.criteria[0] : C.String;
        switch (who)
        {
            case C.MediaPerson or C.MediaOutlet or C.RandomMediaOutlet:
            {
                Press? press = pressDatabase.GetRandomPressOutlet(range);
                if (press == null)
                    return null;
                StringVariableParser.mediaOutlet = press;
                try
                {
                    return new TweetQueueEntryPress(tweet, LocaliseTweet(tweet, null), press);
                }
                finally
                {
                    StringVariableParser.mediaOutlet = null;
                }
            }
            case C.PlayerDriver1 or C.PlayerDriver2 or C.PlayerDriver:
                return null;
            default:
            {
                IPerson? person = who == C.Fan ? fanDatabase.GetRandomFan(range) : PersonOf(who);
                return person == null ? null : new TweetQueueEntryPerson(tweet, LocaliseTweet(tweet, person), person);
            }
        }
    }

    /// <summary>The tweet's words with the sender set as the text variable for the time of the localisation.</summary>
    public string LocaliseTweet(TweetsDatabase.TweetData tweet, IPerson? sender)
    {
        ArgumentNullException.ThrowIfNull(tweet);
        StringVariableParser.tweetSender = sender;
        try
        {
            return m_Localise(tweet.localisationID);
        }
        finally
        {
            StringVariableParser.tweetSender = null;
        }
    }

    public bool HasPlayerSeenTweet(SourceEnum.Source source, int index) => mSeenTweets.TryGetValue(source, out List<int>? seen) && seen.Contains(index);

    /// <summary>Marks a tweet seen; once every tweet of the source is seen, the source starts over.</summary>
    public void MarkTweetAsSeen(SourceEnum.Source source, int index, int tweetsOfSource)
    {
        if (!mSeenTweets.TryGetValue(source, out List<int>? seen))
            mSeenTweets[source] = seen = new List<int>();
        seen.Add(index);
        if (seen.Count >= tweetsOfSource)
            seen.Clear();
    }

    public void ResetSeenTweets(SourceEnum.Source source) => mSeenTweets.Remove(source);

    /// <summary>A tweet of the source not shown before in this session (the source starts over once all are seen).</summary>
    public TweetsDatabase.TweetData GetUnseenTweet(SourceEnum.Source source) => tweetsDatabase.GetTweet(source, this, true, m_Evaluate);

    public bool HasQueuedTweets() => mQueue.Count > 0;

    /// <summary>Shows a tweet of the source from a person; the given sender writes it when the source accepts them.</summary>
    public void SendTweet(SourceEnum.Source source, IPerson? sender, Action? onClose, bool bestTweet) => SendTweet(source, sender, null, onClose, bestTweet);

    /// <summary>
    /// Shows a tweet of the source not seen before: a press tweet from the given outlet (a random one without it), a
    /// person's from the given sender when the source accepts them, else from the person the source names. A tweet
    /// whose sender cannot be found is not shown.
    /// </summary>
    public void SendTweet(SourceEnum.Source source, IPerson? sender, Press? press, Action? onClose, bool bestTweet)
    {
        TweetsDatabase.TweetData tweet;
        try
        {
            tweet = GetUnseenTweet(source);
        }
        catch (TweetException ex)
        {
            Pitwall.Engine.Log.Error(ex.Message, CATEGORY);
            return;
        }
        C who = tweet.who.criteria.Count > 0 ? tweet.who.criteria[0] : C.String;
        TweetQueueEntry entry;
        if (who is C.MediaPerson or C.MediaOutlet or C.RandomMediaOutlet)
        {
            Press? outlet = press ?? pressDatabase.GetRandomPressOutlet(EngineRandom.Range);
            if (outlet == null)
                return;
            StringVariableParser.mediaOutlet = outlet;
            try
            {
                entry = new TweetQueueEntryPress(tweet, LocaliseTweet(tweet, null), outlet, onClose);
            }
            finally
            {
                StringVariableParser.mediaOutlet = null;
            }
        }
        else
        {
            IPerson? person = sender != null && CriteriaEnum.IsPersonValidSender(sender, who) ? sender
                : who == C.Fan ? fanDatabase.GetRandomFan(EngineRandom.Range) : PersonOf(who);
            if (person == null)
                return;
            entry = new TweetQueueEntryPerson(tweet, LocaliseTweet(tweet, person), person, onClose);
        }
        Send(entry);
    }

    /// <summary>Shows a press tweet of the source from a random outlet.</summary>
    public void SendMediaTweet(SourceEnum.Source source, Action? onClose) => SendTweet(source, null, null, onClose, false);

    /// <summary>Shows a press tweet of the source from the given outlet.</summary>
    public void SendMediaTweet(SourceEnum.Source source, Press? press, Action? onClose) => SendTweet(source, null, press, onClose, false);

    /// <summary>Shows count tweets of the source one after another; the close action waits for the last of them.</summary>
    public void SendTweets(SourceEnum.Source source, int count, IPerson? sender, Action? onClose, bool bestTweet)
    {
        if (count <= 0)
        {
            onClose?.Invoke();
            return;
        }
        for (int i = 0; i < count; i++)
            SendTweet(source, sender, i == count - 1 ? onClose : null, bestTweet);
    }

    /// <summary>Shows the next queued tweet; false when none waits.</summary>
    public bool ShowNextTweetInQueue()
    {
        if (mQueue.Count == 0)
            return false;
        TweetQueueEntry next = mQueue.Dequeue();
        TweetDialog? dialog = m_Dialog();
        if (dialog == null)
            return false;
        dialog.Show(next, this);
        return true;
    }

    // Queued behind the open dialog, or shown at once; nothing without the dialog.
    private void Send(TweetQueueEntry entry)
    {
        TweetDialog? dialog = m_Dialog();
        if (dialog == null)
            return;
        if (dialog.IsActive())
            mQueue.Enqueue(entry);
        else
            dialog.Show(entry, this);
    }

    public void SetPostTweetQueueAction(Action? action) => mPostQueueAction = action;

    public void ClearPostTweetQueueAction() => mPostQueueAction = null;

    /// <summary>Runs the action waiting for the queue to empty, once.</summary>
    public void TriggerPostTweetQueueAction()
    {
        Action? action = mPostQueueAction;
        mPostQueueAction = null;
        action?.Invoke();
    }

    /// <summary>Drops the waiting action and the close actions of every queued tweet.</summary>
    public void Destroy()
    {
        mPostQueueAction = null;
        foreach (TweetQueueEntry entry in mQueue)
            entry.Destroy();
        mQueue.Clear();
    }

    private static IPerson? PersonOf(C criterion)
    {
        try
        {
            return CriteriaEnum.GetData(criterion, null, null) as IPerson;
        }
        catch (CriteriaException ex)
        {
            Pitwall.Engine.Log.Error("No sender for " + criterion + ": " + ex.Message, CATEGORY);
            return null;
        }
    }

    private static T Parse<T>(string? text, string path) where T : new()
    {
        if (string.IsNullOrEmpty(text))
            return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(text, Pitwall.BackendSdk.BackendJson.Options) ?? new T();
        }
        catch (JsonException ex)
        {
            Pitwall.Engine.Log.Error($"{path} is not valid: {ex.Message}", CATEGORY);
            return new T();
        }
    }
}
