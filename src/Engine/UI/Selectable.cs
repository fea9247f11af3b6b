using Pitwall.Engine.Tweening;

namespace Pitwall.Engine.UI;

/// <summary>Colours of a selectable's states, multiplied over its target graphic's colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1, float FadeDuration = 0.1f)
{
    public static readonly ColorBlock Default = new(Color.White, new Color(245, 245, 245), new Color(200, 200, 200), new Color(245, 245, 245), new Color(200, 200, 200, 128));
}

/// <summary>Sprites of a selectable's states for sprite swapping.</summary>
public record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);

/// <summary>
/// Base of the interactive controls: an interactable flag (and the canvas groups above), pointer state, and a visual
/// transition (colour tint or sprite swap) on its target graphic.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool m_Interactable = true;
    private Graphic? m_TargetGraphic;
    private SelectionState m_State = (SelectionState)(-1);
    private Tween? m_ScaleTween;

    public Transition TransitionMode { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteStates { get; set; }

    /// <summary>Scale of the node while pressed (1: none). The look asks 0.96 over 60 ms for buttons.</summary>
    public float PressedScale { get; set; } = 1;

    /// <summary>The curve of the press scale; the game plugs in its own.</summary>
    public Func<float, float> PressEase { get; set; } = Ease.Linear;

    /// <summary>The graphic that shows the state; the node's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => m_TargetGraphic ?? (GameObject != null ? RectTransform.m_Graphic : null);
        set { m_TargetGraphic = value; m_State = (SelectionState)(-1); }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image => TargetGraphic as Image;

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            if (!value)
            {
                IsPointerDown = false;
                HasSelection = false;
            }
            RefreshState(instant: false);
        }
    }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState => ComputeState();

    /// <summary>Whether the control reacts now: its own flag and the canvas groups above it.</summary>
    public virtual bool IsInteractable() => m_Interactable && GameObject != null && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        m_State = (SelectionState)(-1);
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        m_ScaleTween?.Kill();
        base.OnDisable();
    }

    protected internal override void Update() => RefreshState(instant: false);

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
            return SelectionState.Disabled;
        if (IsPointerDown)
            return SelectionState.Pressed;
        if (HasSelection)
            return SelectionState.Selected;
        if (IsPointerInside)
            return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Applies the state's look when it changed.</summary>
    protected void RefreshState(bool instant)
    {
        if (GameObject == null)
            return;
        SelectionState s = ComputeState();
        if (s == m_State)
            return;
        SelectionState old = m_State;
        m_State = s;
        DoStateTransition(s, instant);
        if (PressedScale != 1 && (s == SelectionState.Pressed || old == SelectionState.Pressed))
        {
            m_ScaleTween?.Kill();
            float to = s == SelectionState.Pressed ? PressedScale : 1;
            if (instant)
                RectTransform.Scale = to;
            else
                m_ScaleTween = RectTransform.TweenScale(to, 0.06f).SetEase(PressEase).SetUpdate(true);
        }
    }

    /// <summary>Shows a state; override for looks of your own (labels recoloured, objects swapped).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        Graphic? g = TargetGraphic;
        switch (TransitionMode)
        {
            case Transition.ColorTint:
            {
                if (g == null)
                    return;
                ColorBlock cb = Colors;
                Color c = state switch
                {
                    SelectionState.Highlighted => cb.Highlighted,
                    SelectionState.Pressed => cb.Pressed,
                    SelectionState.Selected => cb.Selected,
                    SelectionState.Disabled => cb.Disabled,
                    _ => cb.Normal,
                };
                if (cb.ColorMultiplier != 1)
                    c = Color.FromFloats(c.Rf * cb.ColorMultiplier, c.Gf * cb.ColorMultiplier, c.Bf * cb.ColorMultiplier, c.Af);
                g.CrossFadeColor(c, instant ? 0 : cb.FadeDuration, ignoreTimeScale: true, useAlpha: true);
                break;
            }
            case Transition.SpriteSwap:
            {
                if (g is not Image img)
                    return;
                SpriteState ss = SpriteStates;
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.HighlightedSprite,
                    SelectionState.Pressed => ss.PressedSprite,
                    SelectionState.Selected => ss.SelectedSprite,
                    SelectionState.Disabled => ss.DisabledSprite,
                    _ => null,
                };
                break;
            }
        }
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPointerDown = false;
        RefreshState(false);
    }

    public virtual void OnSelect()
    {
        HasSelection = false;
        RefreshState(false);
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        RefreshState(false);
    }

    /// <summary>Makes this the selected object.</summary>
    public void Select() => UISystem.Find(GameObject.Loop)?.Events.SetSelected(GameObject);
}
