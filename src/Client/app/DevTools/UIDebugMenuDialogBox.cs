using Pitwall.Client.Backend;
using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>The debug menu: the signed-in user id, then a row for every command of the current game state.</summary>
public class UIDebugMenuDialogBox : UIDialogBox
{
    public const string USER_LABEL_PREFIX = "User ID: ";
    /// <summary>Above the dialogs and the covers, below nothing but the developer overlay's own button.</summary>
    public const int MENU_LAYER = Theme.CoverLayer + 2;

    public ThemeLabel? m_UserLabel;
    public RectTransform? m_OptionsList;
    public readonly List<UIDebugMenuItem> m_Rows = new();
    private RectTransform? m_Content;

    public UIDebugMenuDialogBox() => m_CanBeClosedWithBackButton = true;

    public override void BuildView(GameObject root)
    {
        m_Content = new RectTransform("MenuContent", root);
        m_Content.With(Pitwall.Client.Shell.AppViews.Column(Theme.Space2));
        m_Content.With(new LayoutElement());
        m_Content.Add(Views.Label("Title", "Debug menu", Theme.HeadingSize, Theme.Text, bold: true));
        m_UserLabel = m_Content.Add(Views.Label("UserLabel", USER_LABEL_PREFIX, Theme.CaptionSize, Theme.TextSecondary)).GameObject.GetComponent<ThemeLabel>();
        m_OptionsList = m_Content.Add(new RectTransform("OptionsList"));
        m_OptionsList.With(Pitwall.Client.Shell.AppViews.Column(Theme.Space1));
        ActionButton close = ActionButton.Create(root, "CloseButton", "Close");
        m_CloseButtons.Add(close);
        m_Content.Add(Views.Gap(Theme.Space1));
        m_Content.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, close)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        MoveIntoCard();
    }

    // The dialog layer draws a plain card for this dialog; the menu's rows go inside it, so they fade and scale
    // with the card like every other dialog.
    private void MoveIntoCard()
    {
        if (m_Content == null || GameObject.Parent?.Find("Looks") is not { } looks)
            return;
        DialogVisual? visual = looks.GetComponentsInChildren<DialogVisual>(includeInactive: true).FirstOrDefault(v => v.Dialog == this);
        if (visual?.GameObject.Find("Content/Card") is GameObject card)
            m_Content.GameObject.SetParent(card);
        // The menu switches the device's state, and the covers that state brings (the no-connection overlay) must
        // never sit over the switch that ends them.
        visual?.GameObject.AddComponent(new Canvas { SortOrder = MENU_LAYER });
    }

    public override void Show()
    {
        if (m_UserLabel != null)
            m_UserLabel.Text = USER_LABEL_PREFIX + ClientBackend.authentication.userID;
        Refresh();
        base.Show();
    }

    /// <summary>Hides every row, then fills one row per command listed for the current game state.</summary>
    public void Refresh()
    {
        foreach (UIDebugMenuItem row in m_Rows)
            row.GameObject.SetActive(false);
        GameState.State? state = Game.instance?.stateManager.currentState?.type;
        int i = 0;
        foreach (ConsoleCommands.CommandData command in ConsoleCommands.Commands)
        {
            if (command.GameState != state)
                continue;
            if (i == m_Rows.Count)
                m_Rows.Add(UIDebugMenuItem.Create(m_OptionsList!.GameObject, i));
            UIDebugMenuItem item = m_Rows[i];
            item.Setup(command);
            item.GameObject.SetActive(true);
            i++;
        }
    }

    /// <summary>The rows shown now, in order.</summary>
    public IEnumerable<UIDebugMenuItem> ShownRows => m_Rows.Where(r => r.GameObject.ActiveSelf);
}
