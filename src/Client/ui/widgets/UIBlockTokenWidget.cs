using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The defend tokens: one mark per token up to the shown slots, the rest hidden, the count beside them; nothing at all without a token.</summary>
public class UIBlockTokenWidget : Component
{
    public Image[] m_Tokens = [];
    public Label? m_CountLabel;
    // The slots the tokens stand in, and the box holding the count: the count stands in the slot after the last shown.
    public RectTransform[] m_Slots = [];
    public RectTransform? m_CountBox;
    public Color m_OnColour = Color.White;
    public Color m_OffColour = Color.White.WithAlpha(0.2f);
    private int m_Shown = -1;

    public int shownTokens => m_Shown;

    /// <summary>Where defend particles land: the first token, or the widget itself without tokens.</summary>
    public RectTransform FirstDefendTokenTransform => tokenTransform;

    /// <summary>Shows the first n tokens and hides the rest.</summary>
    public void UpdateDefendTokens(int count) => Setup(count);

    public RectTransform tokenTransform => m_Tokens.Length > 0 ? m_Tokens[0].RectTransform : GameObject.GetComponent<RectTransform>()!;

    public void Setup(int tokens)
    {
        tokens = Math.Max(0, tokens);
        if (tokens == m_Shown)
            return;
        m_Shown = tokens;
        for (int i = 0; i < m_Tokens.Length; i++)
        {
            m_Tokens[i].Color = m_OnColour;
            GameUtility.SetActive(m_Tokens[i].GameObject, i < tokens);
        }
        GameUtility.SetOptionalTextIntValue(m_CountLabel, tokens);
        // The count reads beside its tokens; with none shown a lone "0" would say nothing of what it counts.
        GameUtility.SetActive(m_CountLabel?.GameObject, tokens > 0);
        PlaceCount();
    }

    // Placed every frame as well: a mirrored layout puts the count back where it was first laid out.
    protected override void LateUpdate() => PlaceCount();

    private void PlaceCount()
    {
        if (m_CountBox == null || m_Slots.Length == 0)
            return;
        RectTransform last = m_Slots[Math.Clamp(m_Shown, 1, m_Slots.Length) - 1];
        Vector2 step = m_Slots.Length > 1 ? m_Slots[1].AnchoredPosition - m_Slots[0].AnchoredPosition : new Vector2(last.Size.X, 0);
        Vector2 position = last.AnchoredPosition + step;
        if (m_CountBox.AnchorMin != last.AnchorMin || m_CountBox.AnchorMax != last.AnchorMax || m_CountBox.Pivot != last.Pivot || m_CountBox.AnchoredPosition != position)
        {
            m_CountBox.AnchorMin = last.AnchorMin;
            m_CountBox.AnchorMax = last.AnchorMax;
            m_CountBox.Pivot = last.Pivot;
            m_CountBox.AnchoredPosition = position;
        }
    }
}
