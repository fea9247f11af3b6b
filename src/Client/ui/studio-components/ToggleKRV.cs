/*
 * Gives a toggle its look and an optional hold-to-stay-on behaviour. OnToggle does the restyling:
 * it runs on each enable, through Refresh and as a listener of OnValueChanged. The disabled set is
 * handled apart from it, by comparing Interactable with the last seen flag in Update. The pointer
 * overrides choose between the base behaviour and setting IsOn straight from press and release.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A toggle that tints listed labels and images, swaps on, off and disabled sets, and can stay on only while held.</summary>
public class ToggleKRV : Toggle
{
    public Label?[] text = [];
    public Image?[] images = [];
    public GameObject?[] offContainers = [];
    public GameObject?[] onContainers = [];
    public GameObject?[] disabledContainers = [];
    public Color selectedColor = Color.FromFloats(0.99f, 0.75f, 0.06f, 1f);
    public Color deselectedColor = Color.FromFloats(1f, 1f, 1f, 0.82f);
    public bool onlyTrueWhileHeld;
    private bool mInteractable;

    protected override void Awake()
    {
        base.Awake();
        mInteractable = Interactable;
        // Applied here without a comparison, because Update reacts to later changes and would miss
        // a toggle that starts out disabled.
        GameUtility.SetActive(disabledContainers, !mInteractable);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removed first, so the look listens once however often the toggle is enabled.
        OnValueChanged.RemoveListener(OnToggle);
        OnValueChanged.AddListener(OnToggle);
        // Called directly, since enabling need not change the value and the listener alone could
        // leave an outdated look.
        OnToggle(IsOn);
    }

    public void OnToggle(bool on)
    {
        GameUtility.SetActive(offContainers, !on);
        GameUtility.SetActive(onContainers, on);
        Color colour = on ? selectedColor : deselectedColor;
        foreach (Label? label in text)
            if (label != null)
                label.Color = colour;
        foreach (Image? image in images)
            if (image != null)
                image.Color = colour;
    }

    /// <summary>Re-applies the look of the current state.</summary>
    public void Refresh() => OnToggle(IsOn);

    public void CheckForHoldTouch(PointerEventData e, bool pressed) => IsOn = pressed;

    protected override void Update()
    {
        base.Update();
        // The flag is polled each frame, so code that sets Interactable needs no further call.
        if (Interactable == mInteractable)
            return;
        mInteractable = Interactable;
        GameUtility.SetActive(disabledContainers, !mInteractable);
    }

    public override void OnPointerClick(PointerEventData e)
    {
        // While held mode is on, the click is dropped so that press and release alone decide the
        // state.
        if (!onlyTrueWhileHeld)
            base.OnPointerClick(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (onlyTrueWhileHeld)
            CheckForHoldTouch(e, pressed: true);
        else
            base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (onlyTrueWhileHeld)
            CheckForHoldTouch(e, pressed: false);
        else
            base.OnPointerUp(e);
    }
}
