/*
 * Builds the rows of the debug menu and fills them from console commands. Create assembles a row's
 * views and connects its inputs once; Setup then points the row at a command, and may do so again
 * with another, because the menu pools its rows. The inputs read m_Data when they fire instead of
 * capturing a command, which is what lets one row serve many. The menu adds up rowHeight to size
 * its scroll window.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application.DevTools;

/// <summary>One row of the debug menu: a label on its backing colour, with a button or a toggle as its entry says.</summary>
public class UIDebugMenuItem : Component
{
    public const float HEADER_HEIGHT = 150;
    public const float ITEM_HEIGHT = 100;

    /// <summary>The height the row takes in the menu.</summary>
    public float rowHeight => m_LayoutElement?.PreferredHeight ?? ITEM_HEIGHT;
    private const float TOGGLE_SIZE = 72;

    public ActionButton? m_Button;
    public ToggleKRV? m_Toggle;
    public ThemeLabel? m_Text;
    public LayoutElement? m_LayoutElement;
    public Image? m_Backing;
    public ConsoleCommands.CommandData? m_Data;

    /// <summary>Builds a row under a parent; it starts hidden until set up.</summary>
    public static UIDebugMenuItem Create(GameObject? parent, int index)
    {
        var row = new RectTransform("DebugMenuItem" + index, parent);
        var item = new UIDebugMenuItem
        {
            m_Backing = row.With(new Image { CornerRadius = Theme.RowRadius, RaycastTarget = false }),
            m_LayoutElement = row.With(new LayoutElement { PreferredHeight = ITEM_HEIGHT }),
        };
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset((int)Theme.Space2),
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        RectTransform label = row.Add(Views.Label("Text", "", Theme.CaptionSize, Theme.Background, bold: true, align: TextAnchor.MiddleLeft));
        // The layout group forces no expansion and the button's flexible width is 0, so the label
        // takes the spare width and pushes the inputs to the right edge.
        label.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        item.m_Text = label.GameObject.GetComponent<ThemeLabel>();

        var toggleRt = new RectTransform("Toggle") { Size = new Vector2(TOGGLE_SIZE, TOGGLE_SIZE) };
        toggleRt.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.ButtonRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        toggleRt.With(new LayoutElement { PreferredWidth = TOGGLE_SIZE, PreferredHeight = TOGGLE_SIZE });
        // 72 - 24 leaves a mark of 48, centred, with 12 clear on each side of the box.
        var check = new RectTransform("Check") { Anchors = AnchorPreset.Center, Size = new Vector2(TOGGLE_SIZE - 24, TOGGLE_SIZE - 24) };
        check.With(new Image { Color = Theme.Positive, CornerRadius = 8, RaycastTarget = false });
        toggleRt.Add(check);
        // The check mark is the toggle's on set, so it shows the state the evaluator gave only once refreshed.
        item.m_Toggle = toggleRt.With(new ToggleKRV { onContainers = [check.GameObject] });
        row.Add(toggleRt);

        item.m_Button = ActionButton.Create(row.GameObject, "ButtonLogic", "Run");
        RectTransform button = row.Add(Views.Button("Button", Theme.Primary, item.m_Button, height: Theme.MinTapTarget));
        LayoutElement buttonLayout = button.GameObject.GetComponent<LayoutElement>()!;
        buttonLayout.FlexibleWidth = 0;
        buttonLayout.PreferredWidth = 200;

        row.GameObject.AddComponent(item);
        item.Wire();
        // The menu counts active rows when it sums heights, so a row made ahead for the pool must
        // begin inactive. Setup does not activate it.
        row.GameObject.SetActive(false);
        return item;
    }

    // The row's inputs go to whichever entry it shows now.
    private void Wire()
    {
        // Attached once per row. Before the first Setup m_Data is null and both inputs do nothing.
        m_Button?.SetListener(() => m_Data?.ButtonCallback?.Invoke());
        m_Toggle?.OnValueChanged.AddListener(on => m_Data?.ToggleCallback?.Invoke(on));
    }

    public void Setup(ConsoleCommands.CommandData data)
    {
        m_Data = data;
        if (m_LayoutElement != null)
        {
            float height = data.ItemType == ConsoleCommands.DebugMenuItemType.Header ? HEADER_HEIGHT : ITEM_HEIGHT;
            // Both heights are rewritten because a reused row may last have been a header: 150 has
            // to go back to 100.
            m_LayoutElement.MinHeight = height;
            m_LayoutElement.PreferredHeight = height;
        }
        if (m_Backing != null)
            m_Backing.Color = data.BackingColor;
        if (m_Text != null)
            m_Text.Text = data.ItemText;
        // The button follows the callback and not the item type, so a header or a toggle that has
        // a ButtonCallback shows it too.
        m_Button?.SetShown(data.ButtonCallback != null);
        bool isToggle = data.ItemType == ConsoleCommands.DebugMenuItemType.Toggle;
        m_Toggle?.GameObject.SetActive(isToggle);
        if (isToggle && m_Toggle != null && data.ToggleEvaluator != null)
        {
            // Setting the value with notification would run ToggleCallback, and merely opening the
            // menu would then carry out the command.
            m_Toggle.SetIsOnWithoutNotify(data.ToggleEvaluator());
            m_Toggle.Refresh();
        }
    }
}
