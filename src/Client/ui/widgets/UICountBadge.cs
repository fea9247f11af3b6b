using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>A small round badge with a count or a mark; hidden at zero.</summary>
public class UICountBadge : Component
{
    public Label? m_Label;
    private int m_Count = -1;
    private string? m_Text;

    public int count => m_Count;

    public bool isShown => GameObject.ActiveSelf;

    public string shownText => m_Label?.Text ?? "";

    /// <summary>Shows a count; 0 or less hides the badge. Written only when it changes.</summary>
    public void SetCount(int value)
    {
        if (value <= 0)
        {
            Hide();
            return;
        }
        if (m_Count != value || m_Text != null)
        {
            m_Count = value;
            m_Text = null;
            GameUtility.SetOptionalTextIntValue(m_Label, value);
        }
        Show(true);
    }

    /// <summary>Shows a mark instead of a number ("!").</summary>
    public void SetText(string text)
    {
        if (!ReferenceEquals(m_Text, text))
        {
            m_Text = text;
            m_Count = -1;
            if (m_Label != null)
                m_Label.Text = text;
        }
        Show(true);
    }

    public void Hide() => Show(false);

    private void Show(bool shown)
    {
        if (GameObject.ActiveSelf != shown)
            GameObject.SetActive(shown);
    }
}
