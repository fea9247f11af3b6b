using Pitwall.Engine;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// Dialogs built on first use: every dialog's object is placed, hidden, with the scene, but its tree and drawn card
/// are made the first time a caller fetches it. Most dialogs of a session are never opened, so the start and the
/// hub carry only the few that are.
/// </summary>
public partial class UIDialogBoxManager
{
    private Action<UIDialogBox>? m_BuildDialog;
    private HashSet<UIDialogBox>? m_Unbuilt;

    /// <summary>How many dialogs are still waiting for their first use.</summary>
    public int UnbuiltCount => m_Unbuilt?.Count ?? 0;

    /// <summary>Marks the placed dialogs as not yet built; <paramref name="build"/> makes one's tree and card.</summary>
    public void BuildOnFirstUse(IEnumerable<UIDialogBox> dialogs, Action<UIDialogBox> build)
    {
        m_BuildDialog = build;
        m_Unbuilt = new HashSet<UIDialogBox>(dialogs, ReferenceEqualityComparer.Instance);
    }

    public bool IsBuilt(UIDialogBox dialog) => m_Unbuilt == null || !m_Unbuilt.Contains(dialog);

    private T? Built<T>(T? dialog) where T : UIDialogBox
    {
        if (dialog == null || m_Unbuilt == null || !m_Unbuilt.Remove(dialog))
            return dialog;
        try
        {
            m_BuildDialog?.Invoke(dialog);
            dialog.OnCreate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building the dialog '{dialog.GameObject.Name}' threw", "UI");
        }
        return dialog;
    }
}
