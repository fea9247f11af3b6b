using Pitwall.Client.UI;

/// <summary>A one-text dialog closed through its close buttons.</summary>
public class GenericMessageDialogBox : UIDialogBox
{
    public string m_Text = "";

    public void Show(int textId)
    {
        m_Text = UIText.Get(textId);
        base.Show();
    }

    public void Show(string text)
    {
        m_Text = text ?? "";
        base.Show();
    }
}
