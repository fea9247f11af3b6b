using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Tweets;

/// <summary>A generated tweet: the template, its words in the current language and what runs when it is closed.</summary>
public class TweetQueueEntry
{
    public TweetsDatabase.TweetData mTweet;
    public Action? mOnCloseAction;
    public string mTweetString;

    public TweetQueueEntry(TweetsDatabase.TweetData tweet, string text, Action? onClose = null)
    {
        mTweet = tweet;
        mTweetString = text;
        mOnCloseAction = onClose;
    }

    public TweetsDatabase.TweetData tweet => mTweet;
    public Action? onCloseAction => mOnCloseAction;
    public string localisedString => mTweetString;
    public virtual IPerson? person => null;
    public virtual Press? press => null;

    public void SetLocalisedText(Label? label)
    {
        if (label != null)
            label.Text = mTweetString;
    }

    public void Destroy() => mOnCloseAction = null;
}
