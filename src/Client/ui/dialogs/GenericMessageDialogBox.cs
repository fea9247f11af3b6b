
/*
 * Stores one text, localised or plain, and opens the dialog; the base class wires its close
 * buttons to hide it.
 */
namespace Pitwall.Client.UI.Dialogs;

/// <summary>A one-text dialog closed through its close buttons.</summary>
public class GenericMessageDialogBox : UIDialogBox
{
    public string m_Text = "";

    public override void BuildView(Pitwall.Engine.GameObject root)
    {
        // Added before OnCreate runs, because that attaches the close listeners.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton"));
    }

    public void Show(LocId textId)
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
