using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The defend tokens: one mark per token up to the shown slots, the rest hidden, the count beside them; nothing at all without a token.</summary>
public class UIBlockTokenWidget : Component
{
    public Image[] m_Tokens = [];
    public Label? m_CountLabel;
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
    }
}
