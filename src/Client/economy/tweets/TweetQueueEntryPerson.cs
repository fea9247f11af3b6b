/*
 * A queue entry that carries the person who sent the tweet and hands them out through the base
 * class's person property.
 */
namespace Pitwall.Client.Economy.Tweets;

/// <summary>A tweet written by a person.</summary>
public class TweetQueueEntryPerson : TweetQueueEntry
{
    /// <summary>
    /// Set once by the constructor here, yet public and writable; the person property reads it
    /// afresh on each call.
    /// </summary>
    public IPerson mPerson;

    public TweetQueueEntryPerson(TweetsDatabase.TweetData tweet, string text, IPerson sender, Action? onClose = null) : base(tweet, text, onClose) =>
        mPerson = sender;

    public override IPerson? person => mPerson;
}
