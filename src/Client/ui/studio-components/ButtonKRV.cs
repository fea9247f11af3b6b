/*
 * Keeps a button's look in step with its Interactable flag. Awake records the labels' own colours
 * and applies the current state; later, OnEnable and IsInteractable go through
 * UpdateInteractabilityChanges, which restyles when the flag differs from the one last applied.
 * Nothing here checks per frame, so a change shows once one of those calls is made.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A button that recolours listed labels and swaps object sets as it becomes interactable or not.</summary>
public class ButtonKRV : Button
{
    public Label?[] colorTextWithInteractability = [];
    public GameObject?[] imagesWhenDisabled = [];
    public GameObject?[] imagesWhenInteractable = [];
    public Color nonInteractableTextColor = Color.White;
    private Color[] mDefaultTextColors = [];
    private bool mInteractability;

    protected override void Awake()
    {
        base.Awake();
        if (colorTextWithInteractability.Length > 0)
        {
            // Colours are stored by label index, so the label array must keep its length and order
            // after Awake.
            mDefaultTextColors = new Color[colorTextWithInteractability.Length];
            for (int i = 0; i < colorTextWithInteractability.Length; i++)
                if (colorTextWithInteractability[i] is { } label)
                    mDefaultTextColors[i] = label.Color;
        }
        mInteractability = Interactable;
        SetInteractabilityState(mInteractability);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateInteractabilityChanges();
    }

    /// <summary>The look follows the flag as soon as the button's state is next asked for.</summary>
    public override bool IsInteractable()
    {
        UpdateInteractabilityChanges();
        return base.IsInteractable();
    }

    public void UpdateInteractabilityChanges()
    {
        // The flag last applied is remembered, so repeated calls cost one comparison while nothing
        // changes.
        if (Interactable == mInteractability)
            return;
        mInteractability = Interactable;
        SetInteractabilityState(mInteractability);
    }

    public void SetInteractabilityState(bool interactable)
    {
        GameUtility.SetActive(imagesWhenDisabled, !interactable);
        GameUtility.SetActive(imagesWhenInteractable, interactable);
        // Without colours recorded in Awake there is nothing to restore, so the labels stay
        // untouched.
        if (mDefaultTextColors.Length == 0)
            return;
        for (int i = 0; i < colorTextWithInteractability.Length; i++)
            if (colorTextWithInteractability[i] is { } label)
                label.Color = interactable ? mDefaultTextColors[i] : nonInteractableTextColor;
    }
}
