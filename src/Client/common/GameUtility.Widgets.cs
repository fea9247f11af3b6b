using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    /// <summary>Shows or hides by the panel's own alpha switch.</summary>
    public static void SetActive(UICanvasAlphaAsActive? panel, bool active)
    {
        if (panel != null && !panel.IsDestroyed)
            panel!.SetActive(active);
    }

    public static void SetActive(UICanvasAlphaAsActive?[]? panels, bool active)
    {
        if (panels == null)
            return;
        foreach (UICanvasAlphaAsActive? panel in panels)
            SetActive(panel, active);
    }

    /// <summary>True when the animator has a parameter of that name and type.</summary>
    public static bool HasParameterOfType(Animator? animator, string name, AnimatorParameterType type) =>
        animator != null && !animator.IsDestroyed && animator!.HasParameter(name, type);

    /// <summary>True when the animator has a state of that name.</summary>
    public static bool HasStateWithName(Animator? animator, string name) => animator != null && !animator.IsDestroyed && animator!.HasState(name);

    public static bool HasStateWithName(Animator? animator, int nameHash) => animator != null && !animator.IsDestroyed && animator!.HasState(nameHash);
}
