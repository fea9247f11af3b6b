namespace Pitwall.Client.Services.Ombrisk;

/// <summary>Something the service sent back for a user, kept across runs and published to whoever listens for its type.</summary>
public abstract class ServerContent
{
    private readonly HarbinthLogger? m_Logger;
    private readonly object? m_Content;

    protected ServerContent(string type, object? content, HarbinthLogger? logger)
    {
        Type = type;
        m_Content = content;
        m_Logger = logger;
    }

    public string Type { get; }

    public bool Active { get; private set; } = true;

    public object? Content
    {
        get
        {
            if (!Active)
                m_Logger?.Error("Server content " + Type + " is deactivated");
            return m_Content;
        }
    }

    public abstract bool IsSameContent(ServerContent other);

    public abstract Dictionary<string, object?> ToDictionary();

    /// <summary>Publishes this content under its type on <paramref name="dispatcher"/>.</summary>
    public void Dispatch(Core.EventDispatcher dispatcher)
    {
        dispatcher.Publish(Type, this);
        m_Logger?.Info("Sent Harbinth server content update of type " + Type);
    }

    public void Deactivate() => Active = false;
}
