namespace Pitwall.Engine.UI;

/// <summary>Base of every UI component: it finds (or adds) its node's rect transform and registers with it while enabled.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? m_RectTransform;

    public RectTransform RectTransform => m_RectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent(new RectTransform());

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        RectTransform.Register(this);
        UISystem.Ensure(GameObject.Loop);
    }

    protected internal override void OnDisable() => RectTransform.Unregister(this);

    /// <summary>Marks the node's measured size stale (text, sprite or padding changed).</summary>
    protected void SetLayoutDirty()
    {
        if (GameObject != null && IsActiveAndEnabled)
            RectTransform.InvalidateMeasure();
    }
}

/// <summary>What a component reports for layout: -1 means "no opinion" for min and preferred, 0 or less for flexible.</summary>
public interface ILayoutSource
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float GetMinHeight(float width);
    float GetPreferredHeight(float width);
    float FlexibleHeight { get; }
}

/// <summary>Overrides the sizes a node reports to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour
{
    private float m_MinWidth = -1, m_MinHeight = -1, m_PreferredWidth = -1, m_PreferredHeight = -1, m_FlexibleWidth = -1, m_FlexibleHeight = -1;
    private bool m_IgnoreLayout;

    public float MinWidth { get => m_MinWidth; set { m_MinWidth = value; SetLayoutDirty(); } }
    public float MinHeight { get => m_MinHeight; set { m_MinHeight = value; SetLayoutDirty(); } }
    public float PreferredWidth { get => m_PreferredWidth; set { m_PreferredWidth = value; SetLayoutDirty(); } }
    public float PreferredHeight { get => m_PreferredHeight; set { m_PreferredHeight = value; SetLayoutDirty(); } }
    public float FlexibleWidth { get => m_FlexibleWidth; set { m_FlexibleWidth = value; SetLayoutDirty(); } }
    public float FlexibleHeight { get => m_FlexibleHeight; set { m_FlexibleHeight = value; SetLayoutDirty(); } }

    /// <summary>Shorthand: flexible in both directions.</summary>
    public float Flex { set { m_FlexibleWidth = value; m_FlexibleHeight = value; SetLayoutDirty(); } }

    /// <summary>Left out of the parent's layout group: the node keeps its own anchors.</summary>
    public bool IgnoreLayout
    {
        get => m_IgnoreLayout;
        set
        {
            if (m_IgnoreLayout == value)
                return;
            m_IgnoreLayout = value;
            if (GameObject != null)
            {
                RectTransform.m_Driven = false;
                RectTransform.Parent?.InvalidateMeasure();
                RectTransform.InvalidateArrange();
            }
        }
    }
}
