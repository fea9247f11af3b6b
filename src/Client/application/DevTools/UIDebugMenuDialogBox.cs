using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application.DevTools;

/// <summary>The debug menu: the signed-in user id, then a row for every command of the current game state.</summary>
public class UIDebugMenuDialogBox : UIDialogBox
{
    public const string USER_LABEL_PREFIX = "User ID: ";
    /// <summary>Above the dialogs and the covers, below nothing but the developer overlay's own button.</summary>
    public const int MENU_LAYER = Theme.CoverLayer + 2;

    public ThemeLabel? m_UserLabel;
    public UIGridList? m_OptionsList;
    /// <summary>Rows made ahead: a state's commands fit without building rows while the menu opens.</summary>
    public const int ROW_POOL_SIZE = 8;
    private RectTransform? m_Content;
    private RectTransform? m_RowsView;
    private LayoutElement? m_RowsLayout;
    private ScrollRect? m_RowsScroll;

    /// <summary>The tallest the list of rows grows before it scrolls.</summary>
    public const float ROWS_MAX_HEIGHT = 1280;

    public UIDebugMenuDialogBox() => m_CanBeClosedWithBackButton = true;

    public override void BuildView(GameObject root)
    {
        m_Content = new RectTransform("MenuContent", root);
        m_Content.With(AppViews.Column(Theme.Space2));
        m_Content.With(new LayoutElement());
        m_Content.Add(Views.Label("Title", "Debug menu", Theme.HeadingSize, Theme.Text, bold: true));
        m_UserLabel = m_Content.Add(Views.Label("UserLabel", USER_LABEL_PREFIX, Theme.CaptionSize, Theme.TextSecondary)).GameObject.GetComponent<ThemeLabel>();
        // The rows scroll inside a window of at most ROWS_MAX_HEIGHT, so the title and the close button stay on
        // screen however many commands there are.
        m_RowsView = m_Content.Add(new RectTransform("Rows"));
        m_RowsLayout = m_RowsView.With(new LayoutElement { PreferredHeight = ROWS_MAX_HEIGHT, FlexibleHeight = 0 });
        m_RowsView.With(new RectMask());
        m_RowsView.With(new Image { Color = Color.Clear, RaycastTarget = true });
        RectTransform options = m_RowsView.Add(new RectTransform("OptionsList") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) });
        options.With(AppViews.Column(Theme.Space1));
        options.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        m_OptionsList = options.With(new UIGridList
        {
            m_ItemPrefab = () => UIDebugMenuItem.Create(null, 0).GameObject,
            m_ItemName = "DebugMenuItem",
            m_UsePrefabPool = true,
            m_PrefabPoolSize = ROW_POOL_SIZE,
        });
        m_OptionsList.OnStart();
        m_RowsScroll = m_RowsView.With(new ScrollRect { Content = options, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Clamped });
        ActionButton close = ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v));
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
        if (m_OptionsList == null)
            return;
        m_OptionsList.HideListItems();
        GameState.State? state = Game.instance?.stateManager.currentState?.type;
        foreach (ConsoleCommands.CommandData command in ConsoleCommands.Commands)
        {
            if (command.GameState == state)
                m_OptionsList.GetOrCreateNextItem<UIDebugMenuItem>()?.Setup(command);
        }
        float height = 0;
        foreach (UIDebugMenuItem row in ShownRows)
            height += row.rowHeight + Theme.Space1;
        if (m_RowsLayout != null)
            m_RowsLayout.PreferredHeight = Math.Min(ROWS_MAX_HEIGHT, Math.Max(0, height - Theme.Space1));
        if (m_RowsScroll != null)
            m_RowsScroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>The rows shown now, in order.</summary>
    public IEnumerable<UIDebugMenuItem> ShownRows =>
        (m_OptionsList?.GetGameObjectList() ?? []).Where(r => r is { IsDestroyed: false, ActiveSelf: true }).Select(r => r!.GetComponent<UIDebugMenuItem>()!);
}
