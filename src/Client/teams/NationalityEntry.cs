using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>One cell of the nationality list: a flag with its selection ring.</summary>
public class NationalityEntry : Component
{
    public const float WIDTH = 120;
    public const float HEIGHT = 90;

    public Image? m_Flag;
    public CanvasGroup? m_CanvasGroup;
    /// <summary>Shows or hides the cell by its alpha, so a row keeps its spacing when it ends short of flags.</summary>
    public UICanvasAlphaAsActive? m_Shown;
    private int m_Position = -1;
    private Toggle? m_Toggle;
    private Action<int>? m_Callback;

    public int position => m_Position;
    public Toggle? toggle => m_Toggle;

    public static NationalityEntry Create(RectTransform node)
    {
        node.Size = new Vector2(WIDTH, HEIGHT);
        var cell = node.With(new NationalityEntry());
        cell.m_CanvasGroup = node.With(new CanvasGroup());
        cell.m_Shown = node.With(new UICanvasAlphaAsActive());
        var ring = new RectTransform("Selected") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(-6) };
        Image ringImage = ring.With(new Image { Color = Color.Clear, CornerRadius = 12, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
        node.Add(ring);
        var flag = new RectTransform("Flag") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        cell.m_Flag = flag.With(new Image { Color = Color.White, CornerRadius = 8, RaycastTarget = true });
        node.Add(flag);
        var toggle = node.With(new ToggleKRV { Graphic = ringImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale });
        toggle.SetIsOnWithoutNotify(false);
        return cell;
    }

    /// <summary>Shows a flag (none makes the cell transparent), chosen or not, and takes the callback.</summary>
    public void Setup(int position, Sprite? flag, int selectedPosition, Action<int>? callback)
    {
        GameUtility.SetActive(m_Shown, flag != null);
        if (flag == null)
            return;
        if (m_Flag != null)
            m_Flag.Sprite = flag;
        if (m_Toggle == null)
        {
            m_Toggle = GameObject.GetComponent<Toggle>();
            m_Toggle?.OnValueChanged.AddListener(ApplyToggleState);
        }
        m_Position = position;
        m_Toggle?.SetIsOnWithoutNotify(position == selectedPosition);
        m_Callback = callback;
        ApplyToggleState(m_Toggle?.IsOn == true);
    }

    public void Deactivate() => m_Callback = null;

    // Every flag may be chosen; the chosen one cannot be switched off.
    private void ApplyToggleState(bool on)
    {
        if (m_Toggle == null)
            return;
        m_Toggle.Interactable = !on || m_Callback == null;
        if (on && m_Callback != null)
            m_Callback(m_Position);
    }
}
