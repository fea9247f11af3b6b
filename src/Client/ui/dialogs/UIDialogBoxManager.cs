using Pitwall.Engine;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// Holds every pre-placed dialog of the "DialogBoxes" scene, keeps the list of open dialogs for the back key,
/// tells whether any is open (a just-closed one still counts for a few frames) and closes them all at once.
/// </summary>
public partial class UIDialogBoxManager : Component
{
    /// <summary>Frames after a close during which a dialog still counts as open for the back key.</summary>
    public const int CLOSE_FRAME_WINDOW = 5;

    public UIDialogBox[] m_DialogBoxes = [];
    public GameObject? m_HideUISafetyBacking;
    public GameObject? m_DialogTopBar;
    private int m_ClosedFrame = int.MinValue / 2;
    private bool m_IsForceHiding;
    private readonly List<UIDialogBox> m_OpenedDialogsStack = new();
    private TalkingToServerDialogBox? m_TalkingToServerDialogBox;
    private bool m_Subscribed;

    public int closedFrame
    {
        get => m_ClosedFrame;
        set => m_ClosedFrame = value;
    }

    public bool isForceHiding => m_IsForceHiding;

    public IReadOnlyList<UIDialogBox> openedDialogs => m_OpenedDialogsStack;

    public GameObject? TopBar => m_DialogTopBar;

    public bool TopBarActive => m_DialogTopBar != null && m_DialogTopBar.ActiveInHierarchy;

    public TalkingToServerDialogBox? TalkingToServerDialogBox => m_TalkingToServerDialogBox ??= GetDialog<TalkingToServerDialogBox>();

    protected override void Awake()
    {
        if (m_DialogBoxes.Length == 0)
            m_DialogBoxes = GameObject.GetComponentsInChildren<UIDialogBox>(includeInactive: true).ToArray();
        foreach (UIDialogBox dialog in m_DialogBoxes)
            if (IsBuilt(dialog))
                dialog.OnCreate();
        if (!m_Subscribed)
        {
            m_Subscribed = true;
            UIDialogBox.OnDialogBoxOpened += OnOpened;
            UIDialogBox.OnDialogBoxClosed += OnClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        m_Subscribed = false;
        UIDialogBox.OnDialogBoxOpened -= OnOpened;
        UIDialogBox.OnDialogBoxClosed -= OnClosed;
    }

    /// <summary>The first dialog, in array order, of the class or a class derived from it.</summary>
    public T? GetDialog<T>() where T : UIDialogBox => Built(FindDialog<T>());

    public UIDialogBox? GetDialog(string name) => Built(FindDialog(name));

    // Asking whether a dialog is open never builds it: one never built was never shown.
    public bool IsDialogOpen<T>() where T : UIDialogBox => FindDialog<T>() is T d && d.IsActive();

    public bool IsDialogOpen(string name) => FindDialog(name) is UIDialogBox d && d.IsActive();

    private T? FindDialog<T>() where T : UIDialogBox
    {
        foreach (UIDialogBox d in m_DialogBoxes)
            if (d is T t)
                return t;
        return null;
    }

    private UIDialogBox? FindDialog(string name)
    {
        foreach (UIDialogBox d in m_DialogBoxes)
            if (d.GameObject.Name == name)
                return d;
        return null;
    }

    /// <summary>A dialog is active; with the close time, also when one closed less than five frames ago.</summary>
    public bool AreAnyDialogsOpen(bool useCloseTime)
    {
        if (useCloseTime && GameObject.Loop.Time.FrameCount - m_ClosedFrame < CLOSE_FRAME_WINDOW)
            return true;
        foreach (UIDialogBox d in m_DialogBoxes)
            if (d.IsActive())
                return true;
        return false;
    }

    /// <summary>The back key while a dialog is open: the newest one closes when it may; a just-closed dialog swallows the key.</summary>
    public void OnDialogBack()
    {
        if (!AreAnyDialogsOpen(true) || m_OpenedDialogsStack.Count == 0)
            return;
        UIDialogBox newest = m_OpenedDialogsStack[^1];
        if (newest.CanBeClosedWithBackButton)
            newest.OnCloseButton();
    }

    public void CloseAll()
    {
        m_IsForceHiding = true;
        try
        {
            foreach (UIDialogBox d in m_DialogBoxes)
                if (d.IsActive())
                    d.Hide();
        }
        finally
        {
            m_IsForceHiding = false;
        }
    }

    public void ToggleDialogTopBar(bool active)
    {
        if (m_DialogTopBar == null)
            return;
        m_DialogTopBar.SetActive(active);
        // Shown over a dialog, the bar shows the player's picture, counters and defend tokens as they are now.
        if (active)
            m_DialogTopBar.GetComponentInChildren<UITopBar>()?.SetupForDialogs();
    }

    public void ShowSafetyBacking(bool show) => m_HideUISafetyBacking?.SetActive(show);

    private void OnOpened(UIDialogBox dialog)
    {
        if (IsMine(dialog))
            m_OpenedDialogsStack.Add(dialog);
    }

    private void OnClosed(UIDialogBox dialog)
    {
        if (IsMine(dialog))
            m_OpenedDialogsStack.Remove(dialog);
    }

    private bool IsMine(UIDialogBox dialog) => Array.IndexOf(m_DialogBoxes, dialog) >= 0;
}
