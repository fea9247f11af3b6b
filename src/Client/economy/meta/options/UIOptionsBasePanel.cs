using Pitwall.Engine;

namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>One panel of the options screen; it fills itself from the current settings each time the screen opens.</summary>
public class UIOptionsBasePanel : Component
{
    public virtual void Setup()
    {
    }
}
