namespace Pitwall.Engine.UI;

/// <summary>Fades a subtree and switches its interaction and hit-testing, combining with the groups above unless told not to.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float m_Alpha = 1;

    public float Alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0, 1); }

    public bool Interactable { get; set; } = true;

    /// <summary>When false nothing under this group is hit by the pointer; taps pass through to what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Takes no alpha, interaction or blocking from groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>True when the groups over a node let it be interacted with.</summary>
    public static bool AllowsInteraction(GameObject o)
    {
        for (GameObject? p = o; p != null; p = p.Parent)
        {
            CanvasGroup? g = p.GetComponent<RectTransform>()?.m_CanvasGroup;
            if (g == null || !g.IsActiveAndEnabled)
                continue;
            if (!g.Interactable)
                return false;
            if (g.IgnoreParentGroups)
                return true;
        }
        return true;
    }
}
