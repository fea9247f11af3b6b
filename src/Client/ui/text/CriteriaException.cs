namespace Pitwall.Client.UI.Text;

/// <summary>A text variable or condition could not be computed: not implemented, missing game data, or bad data.</summary>
public sealed class CriteriaException : Exception
{
    public CriteriaException()
    {
    }

    public CriteriaException(string message) : base(message)
    {
    }

    public CriteriaException(string message, Exception inner) : base(message, inner)
    {
    }
}
