namespace Pitwall.Engine.UI;

/// <summary>An on/off control: its <see cref="Graphic"/> (with what it holds) shows when on; in a group only one is on at a time.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool m_IsOn;
    private ToggleGroup? m_Group;

    /// <summary>Shown (faded in) while on: the check mark or the switch's knob colour.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Seconds the graphic takes to fade between on and off.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => m_Group;
        set
        {
            m_Group?.Unregister(this);
            m_Group = value;
            if (value != null && IsActiveAndEnabled)
            {
                value.Register(this);
                if (m_IsOn)
                    value.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => m_IsOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without telling listeners (screens restoring a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    protected virtual void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value)
            return;
        m_IsOn = value;
        if (m_Group != null && m_Group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (!m_IsOn && !m_Group.AllowSwitchOff && !m_Group.AnyTogglesOn())
            {
                // The group's last toggle on stays on: nothing changed, so nobody is told.
                m_IsOn = true;
                return;
            }
            if (m_IsOn)
                m_Group.NotifyToggleOn(this, sendCallback);
        }
        PlayEffect(instant: false);
        if (sendCallback)
            OnValueChanged.Invoke(m_IsOn);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null)
        {
            m_Group.Register(this);
            if (m_IsOn)
                m_Group.NotifyToggleOn(this, sendCallback: false);
        }
        PlayEffect(instant: true);
    }

    protected internal override void OnDisable()
    {
        m_Group?.Unregister(this);
        base.OnDisable();
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic == null)
            return;
        // What the on graphic holds (a switch's knob on its fill) shows and hides with it.
        Color tint = m_IsOn ? Color.White : Color.White.WithAlpha(0);
        foreach (Graphic g in Graphic.GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            g.CrossFadeColor(tint, instant ? 0 : FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    public virtual void OnPointerClick(PointerEventData e) => InternalToggle();

    /// <summary>Flips the toggle as a tap would (nothing when not interactable).</summary>
    protected void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !IsOn;
    }
}
