namespace Pitwall.Client.Economy.Tweets;

/// <summary>No tweet could be chosen for a source.</summary>
public sealed class TweetException : Exception
{
    public TweetException()
    {
    }

    public TweetException(string message) : base(message)
    {
    }

    public TweetException(string message, Exception inner) : base(message, inner)
    {
    }
}
