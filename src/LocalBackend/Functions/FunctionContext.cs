using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Functions;

/// <summary>What a handler gets: the caller, the envelope, the call's transaction and the backend's services.</summary>
public sealed class FunctionContext
{
    private readonly DocumentTransaction? m_Transaction;

    internal FunctionContext(string name, string? uid, FunctionEnvelope envelope, DocumentTransaction tx, BackendServices services)
        : this(name, uid, envelope, tx, tx.NowMs, services)
    {
    }

    /// <param name="tx">Null for a function registered as touching no stored data.</param>
    internal FunctionContext(string name, string? uid, FunctionEnvelope envelope, DocumentTransaction? tx, long nowMs, BackendServices services)
    {
        Name = name;
        Uid = uid;
        Envelope = envelope;
        m_Transaction = tx;
        NowMs = nowMs;
        Services = services;
    }

    /// <summary>The function's name without version prefix.</summary>
    public string Name { get; }

    /// <summary>The signed-in caller; null only for functions open before sign-in.</summary>
    public string? Uid { get; }

    /// <summary>The caller, for handlers that require sign-in.</summary>
    public string RequireUid => Uid ?? throw new FunctionException(Pitwall.BackendSdk.ErrorStatus.UNAUTHENTICATED, "Sign in first.");

    public FunctionEnvelope Envelope { get; }

    /// <summary>The call's one transaction; committed when the handler returns.</summary>
    public DocumentTransaction Transaction =>
        m_Transaction ?? throw new InvalidOperationException("The function " + Name + " is registered as touching no stored data, so it has no transaction.");

    public BackendServices Services { get; }

    /// <summary>Server time when the call began.</summary>
    public long NowMs { get; }
}
