/*
 * Turns pointer events into tap and repeat actions. OnPointerDown starts a hold and sets the first
 * due time, Update fires OnDoAction whenever that time is reached, and OnPointerUp fires it only
 * if no repeat did. Leaving the button, disabling it or losing interactability ends the hold
 * through m_Pressed.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A press-and-hold button: a tap fires on release, holding fires after a first delay and then repeatedly (unscaled time).</summary>
public class UIRepeatButton : Selectable
{
    public event Action? OnDoAction;
    /// <summary>
    /// With 0.5 and 0.15, a hold fires at about 0.5, 0.65 and 0.8 seconds, each on the first frame
    /// after it is due.
    /// </summary>
    public float m_FirstPressTime = 0.5f;
    public float m_RepeatTime = 0.15f;
    public bool m_AllowRepeating = true;
    public bool m_AllowTapping = true;
    /// <summary>
    /// Tells OnPointerUp that the hold has already acted, so that the release does not fire once
    /// more. With repeating off it stays false, and even a long hold fires once on release.
    /// </summary>
    private bool m_HasDoneFirstPress;
    private bool m_Pressed;
    private double m_NextActionTime;
    public event Action? OnPressed;
    public event Action? OnReleased;
    public event Action? OnExited;

    public bool pressed => m_Pressed;

    public void SetAllowRepeatState(bool allow) => m_AllowRepeating = allow;

    public void SetAllowTapState(bool allow) => m_AllowTapping = allow;

    public void SetPressedState(bool pressed)
    {
        m_Pressed = pressed;
        if (Image is { } image && TransitionMode == Transition.SpriteSwap)
            image.OverrideSprite = pressed ? SpriteStates.PressedSprite : SpriteStates.SelectedSprite;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable())
            return;
        m_HasDoneFirstPress = false;
        m_NextActionTime = GameObject.Loop.Time.UnscaledTime + m_FirstPressTime;
        SetPressedState(true);
        FadeTo(Colors.Pressed);
        OnPressed?.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!IsInteractable() || !m_Pressed)
            return;
        // A drag that began on this button (a list being scrolled) is no tap.
        if (e.Dragging && e.PointerDrag == GameObject)
        {
            // Ends the press without raising OnDoAction or OnReleased.
            SetPressedState(false);
            FadeTo(Colors.Normal);
            return;
        }
        SetPressedState(false);
        FadeTo(Colors.Normal);
        if (!m_HasDoneFirstPress && IsInteractable() && m_AllowTapping)
            OnDoAction?.Invoke();
        OnReleased?.Invoke();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        if (!IsInteractable())
            return;
        // Clearing the press means a later release is ignored, and coming back does not resume the
        // hold.
        SetPressedState(false);
        FadeTo(Colors.Normal);
        OnExited?.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        if (!m_AllowRepeating || !m_Pressed || GameObject.Loop.Time.UnscaledTime < m_NextActionTime)
            return;
        m_HasDoneFirstPress = true;
        if (!IsInteractable())
        {
            SetPressedState(false);
            return;
        }
        // Counted from now, not from the missed due time, so a slow frame causes no burst of
        // catch-up actions.
        m_NextActionTime = GameObject.Loop.Time.UnscaledTime + m_RepeatTime;
        OnDoAction?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Otherwise a button disabled while held would go on repeating once enabled again.
        SetPressedState(false);
    }

    private void FadeTo(Color colour) => TargetGraphic?.CrossFadeColor(colour, Colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
}
