using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

/// <summary>Mirrors its object (and reverses a row layout) while the language reads right to left.</summary>
public class UIRtlOverride : Component
{
    private bool m_ReverseScale = true;
    private HorizontalLayoutGroup? m_HorizontalLayout;
    private float m_OriginalScale = 1;
    private bool m_OriginalLayoutReversed;
    private Localisation.TextDirection m_CachedDirection = Localisation.TextDirection.Right;
    private bool m_Subscribed;
    private readonly Dictionary<Label, TextAnchor> m_LabelAnchors = new();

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

    // The row's children exist once it is built: their texts take the reading side from then on.
    protected override void Start() => MirrorLabels();

    public void ApplyDirection()
    {
        bool left = m_CachedDirection == Localisation.TextDirection.Left;
        if (m_HorizontalLayout != null && !m_HorizontalLayout.IsDestroyed)
            m_HorizontalLayout.ReverseArrangement = m_OriginalLayoutReversed ^ left;
        MirrorLabels();
        if (!m_ReverseScale || GameObject == null)
            return;
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect != null)
            rect.LocalScale = new Vector2(left ? -m_OriginalScale : m_OriginalScale, rect.LocalScale.Y);
    }

    /// <summary>
    /// A reversed row also turns its texts' sides: a label that kept to the row's start keeps to it when the start
    /// is on the right, so a row's name and figure stay at its two ends instead of meeting in the middle.
    /// </summary>
    private void MirrorLabels()
    {
        if (m_HorizontalLayout == null || m_ReverseScale || GameObject == null)
            return;
        bool rightToLeft = m_CachedDirection == Localisation.TextDirection.Left;
        foreach (GameObject child in GameObject.Children)
        {
            if (child.GetComponent<Label>() is not { } label)
                continue;
            if (!m_LabelAnchors.TryGetValue(label, out TextAnchor original))
                m_LabelAnchors[label] = original = label.Alignment;
            label.Alignment = rightToLeft ? Mirrored(original) : original;
        }
    }

    public static TextAnchor Mirrored(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.UpperRight => TextAnchor.UpperLeft,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.MiddleRight => TextAnchor.MiddleLeft,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.LowerRight => TextAnchor.LowerLeft,
        _ => anchor,
    };

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        Localisation.OnLanguageChange -= CheckDirection;
        m_Subscribed = false;
    }
}
