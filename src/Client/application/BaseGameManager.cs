namespace Pitwall.Client.Application;

/// <summary>Base of the session managers that <see cref="Game"/> starts and updates once a frame.</summary>
public abstract class BaseGameManager
{
    protected bool m_IsReady;
    protected bool m_IsLoaded = true;

    public virtual void OnStart() => m_IsReady = true;

    public virtual void InterruptStart()
    {
    }

    public virtual bool AreOnStartDependenciesReady() => true;

    public virtual void OnUpdate()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual bool isReady => m_IsReady;

    public virtual bool isLoaded => m_IsLoaded;
}
