using System.Collections;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A horizontal layout that lays out for a second after each enable, then switches itself off.</summary>
public class HorizontalLayoutKRV : HorizontalLayoutGroup
{
    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(Delay());
    }

    public IEnumerator Delay() => LayoutDelay.Run(this);
}
