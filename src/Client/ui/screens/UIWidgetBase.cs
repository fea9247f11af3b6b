using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>Base of a widget that its screen drives through entry, exit, update and unload.</summary>
public abstract class UIWidgetBase : Component
{
    public virtual void OnStart()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnUnload()
    {
    }
}
