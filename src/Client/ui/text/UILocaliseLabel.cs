using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

/// <summary>Shows the text of a fixed id on the label of its object, and follows language changes.</summary>
public class UILocaliseLabel : UIWidgetBase
{
    private Label? m_Text;
    private LocId m_ID;
    private bool m_Refresh;
    private bool m_Subscribed;

    /// <summary>The text id (0: none); set it before the component is added.</summary>
    public LocId ID { get => m_ID; init => m_ID = value; }

    public LocId id => m_ID;

    /// <summary>The label's current text; empty without a label.</summary>
    public string text => m_Text?.Text ?? "";

    public bool isSet => m_ID.v != 0;

    protected override void Awake()
    {
        m_Text = GetComponent<Label>();
        Localisation.OnLanguageChange += RefreshText;
        m_Subscribed = true;
    }

    protected override void OnEnable() => m_Refresh = true;

    protected override void LateUpdate()
    {
        if (!m_Refresh)
            return;
        RefreshText();
        m_Refresh = false;
    }

    /// <summary>Writes the text again when the label is showing; an inactive one catches up when it is next enabled.</summary>
    public void RefreshText()
    {
        if (GameObject != null && GameObject.ActiveInHierarchy && m_ID.v != 0)
            SetTextFromID(m_ID);
    }

    /// <summary>Takes a new id and writes its text; an id the table lacks leaves the label as it was.</summary>
    public void SetTextFromID(LocId newId)
    {
        m_ID = newId;
        m_Text ??= GetComponent<Label>();
        if (m_Text == null || m_Text.IsDestroyed || !Localisation.HasID(newId))
            return;
        Localisation.Localise(newId, m_Text);
        m_Text.ForceMeshUpdate();
    }

    public void ImmidiateRefresh() => RefreshText();

    /// <summary>Refreshes at the next late update.</summary>
    public void ForceRefresh() => m_Refresh = true;

    public void ClearLocId() => m_ID = LocId.None;

    public override void OnUnload()
    {
        base.OnUnload();
        Unsubscribe();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!m_Subscribed)
            return;
        Localisation.OnLanguageChange -= RefreshText;
        m_Subscribed = false;
    }
}
