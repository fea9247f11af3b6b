using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A notification badge with a count or "!"; hidden at zero and until the main tutorial is done.</summary>
public class UICountBadge : Component
{
    public const string ALERT_TEXT = "!";
    public const string CHAT_SCREEN = "ChatScreen";

    public GameObject? m_BadgeObj;
    public Label? m_TextBackground;
    public Label? m_TextForeground;
    /// <summary>A badge drawn with a single label.</summary>
    public Label? m_Label;
    private int m_Count = -1;
    private string? m_Text;

    public int count => m_Count;

    public bool isShown => BadgeObject.ActiveSelf;

    public string shownText => (m_TextForeground ?? m_Label)?.Text ?? "";

    private GameObject BadgeObject => m_BadgeObj ?? GameObject;

    protected override void Awake() => Show(false);

    /// <summary>Shows a count; 0 hides the badge, and so does a main tutorial still running.</summary>
    public void Setup(int value)
    {
        if (value == 0 || !WidgetSession.MainTutorialFinished())
        {
            Hide();
            return;
        }
        WriteCount(value);
    }

    /// <summary>Shows "!" for an alert; the bottom bar's badge stays hidden while the chat screen is on show.</summary>
    public void Setup(bool alert, bool bottomBar)
    {
        if (!alert || !WidgetSession.MainTutorialFinished() || (bottomBar && WidgetSession.CurrentScreenName() == CHAT_SCREEN))
        {
            Hide();
            return;
        }
        SetText(ALERT_TEXT);
    }

    /// <summary>Shows a count with no tutorial gate; 0 or less hides the badge. Written only when it changes.</summary>
    public void SetCount(int value)
    {
        if (value <= 0)
        {
            Hide();
            return;
        }
        WriteCount(value);
    }

    /// <summary>Shows a mark instead of a number.</summary>
    public void SetText(string text)
    {
        if (!ReferenceEquals(m_Text, text))
        {
            m_Text = text;
            m_Count = -1;
            foreach (Label? label in Labels())
                if (label != null)
                    label.Text = text;
        }
        Show(true);
    }

    public void Hide() => Show(false);

    private void WriteCount(int value)
    {
        if (m_Count != value || m_Text != null)
        {
            m_Count = value;
            m_Text = null;
            foreach (Label? label in Labels())
                GameUtility.SetOptionalTextIntValue(label, value);
        }
        Show(true);
    }

    private Label?[] Labels() => [m_TextBackground, m_TextForeground ?? m_Label];

    private void Show(bool shown)
    {
        if (BadgeObject.ActiveSelf != shown)
            BadgeObject.SetActive(shown);
    }
}
