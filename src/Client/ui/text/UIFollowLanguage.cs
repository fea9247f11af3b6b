using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// On a language change, writes again every label and button under its object that still shows a whole text of
/// the old language: a screen or dialog built once keeps its fixed texts in step with the language, open or not,
/// while the texts it composes from values are its own to refresh.
/// </summary>
public sealed class UIFollowLanguage : Component
{
    private bool m_Subscribed;
    private int m_PassesLeft;

    protected override void Awake()
    {
        Localisation.OnLanguageChange += OnLanguageChange;
        m_Subscribed = true;
    }

    // At once, and again after the next frames: a dialog opening in the frame of the change writes its texts late.
    private void OnLanguageChange()
    {
        Relabel();
        m_PassesLeft = 2;
    }

    protected override void LateUpdate()
    {
        if (m_PassesLeft == 0)
            return;
        m_PassesLeft--;
        Relabel();
    }

    /// <summary>Rewrites the whole texts under the object in the current language (hidden ones too, for when they show).</summary>
    public void Relabel()
    {
        if (GameObject == null)
            return;
        foreach (Label label in GameObject.GetComponentsInChildren<Label>(includeInactive: true))
        {
            LocId id = Localisation.WholeTextId(label.Text);
            if (id.v != 0 && !label.IsDestroyed && Localisation.HasID(id))
                GameUtility.ApplyTextToField(label, Localisation.Localise(id));
        }
        foreach (ActionButton button in GameObject.GetComponentsInChildren<ActionButton>(includeInactive: true))
        {
            LocId id = Localisation.WholeTextId(button.Label);
            if (id.v != 0 && Localisation.HasID(id))
                button.Label = Localisation.Localise(id);
        }
    }

    protected override void OnDestroy()
    {
        if (!m_Subscribed)
            return;
        Localisation.OnLanguageChange -= OnLanguageChange;
        m_Subscribed = false;
    }
}
