using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>Marks a control that a step's highlight frames.</summary>
public class TutorialMaskTarget : Component
{
    public int TutorialId;
    public RectTransform? TargetTransform;

    /// <summary>The framed rectangle: the target's, else the object's own.</summary>
    public RectTransform? Target => TargetTransform ?? GameObject?.GetComponent<RectTransform>();
}
