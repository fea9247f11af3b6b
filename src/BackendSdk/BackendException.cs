namespace Pitwall.BackendSdk;

/// <summary>A failure reported by the backend or the transport: a status, a message and the stack text to show.</summary>
public sealed class BackendException : Exception
{
    /// <summary>Creates a failure; <paramref name="errorStack"/> falls back to this exception's own stack.</summary>
    public BackendException(string status, string message, string? errorStack = null, Exception? inner = null)
        : base(message, inner)
    {
        Status = status;
        m_ErrorStack = errorStack;
    }

    private readonly string? m_ErrorStack;

    /// <summary>One of <see cref="ErrorStatus"/>, or the identity service's error code.</summary>
    public string Status { get; }

    /// <summary>The stack the backend sent, else the local one.</summary>
    public string ErrorStack => m_ErrorStack ?? StackTrace ?? Environment.StackTrace;
}
