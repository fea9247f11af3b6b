using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>Mirrors its object (and reverses a row layout) while the language reads right to left.</summary>
public class UIRtlOverride : Component
{
    private bool m_ReverseScale = true;
    private HorizontalLayoutGroup? m_HorizontalLayout;
    private float m_OriginalScale = 1;
    private bool m_OriginalLayoutReversed;
    private Localisation.TextDirection m_CachedDirection = Localisation.TextDirection.Right;
    private bool m_Subscribed;

    /// <summary>Mirror the object by a negative horizontal scale.</summary>
    public bool ReverseScale { get => m_ReverseScale; init => m_ReverseScale = value; }

    /// <summary>A row whose arrangement is reversed as well.</summary>
    public HorizontalLayoutGroup? HorizontalLayout { get => m_HorizontalLayout; init => m_HorizontalLayout = value; }

    public Localisation.TextDirection cachedDirection => m_CachedDirection;

    protected override void Awake()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect != null)
            m_OriginalScale = rect.LocalScale.X;
        if (m_HorizontalLayout != null)
            m_OriginalLayoutReversed = m_HorizontalLayout.ReverseArrangement;
        CheckDirection();
        Localisation.OnLanguageChange += CheckDirection;
        m_Subscribed = true;
    }

    public void CheckDirection()
    {
        Localisation.TextDirection direction = Localisation.currentLanguageDirection;
        if (direction == m_CachedDirection)
            return;
        m_CachedDirection = direction;
        ApplyDirection();
    }

    public void ApplyDirection()
    {
        bool left = m_CachedDirection == Localisation.TextDirection.Left;
        if (m_HorizontalLayout != null && !m_HorizontalLayout.IsDestroyed)
            m_HorizontalLayout.ReverseArrangement = m_OriginalLayoutReversed ^ left;
        if (!m_ReverseScale || GameObject == null)
            return;
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect != null)
            rect.LocalScale = new Vector2(left ? -m_OriginalScale : m_OriginalScale, rect.LocalScale.Y);
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        Localisation.OnLanguageChange -= CheckDirection;
        m_Subscribed = false;
    }
}
