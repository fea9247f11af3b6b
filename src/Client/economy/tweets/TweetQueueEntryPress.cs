/*
 * A queue entry that carries the press outlet behind the tweet and hands it out through the base
 * class's press property.
 */
namespace Pitwall.Client.Economy.Tweets;

/// <summary>A tweet written by a press outlet.</summary>
public class TweetQueueEntryPress : TweetQueueEntry
{
    /// <summary>
    /// The person property stays null on this kind of entry, so a caller can tell the sender's kind
    /// from which is set.
    /// </summary>
    public Press mPress;

    public TweetQueueEntryPress(TweetsDatabase.TweetData tweet, string text, Press sender, Action? onClose = null) : base(tweet, text, onClose) =>
        mPress = sender;

    public override Press? press => mPress;
}
