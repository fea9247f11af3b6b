using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>A button that opens the gift pop-up, with the number of gifts waiting to be collected.</summary>
public class UIGiftsButtonWidget : Component
{
    public ActionButton? m_GiftsButton;
    public GameObject? m_CollectableGiftsObject;
    public Label? m_CollectableGiftsLabel;

    protected override void Awake() =>
        m_GiftsButton?.SetListener(static () => UIManager.instance?.dialogBoxManager?.GetDialog<GiftPopup>()?.Show());

    protected override void OnEnable()
    {
        if (Game.IsActiveAndReady)
            Refresh();
    }

    public void Refresh()
    {
        int gifts = Pitwall.Client.ClientContext.Current?.Frame.GiftsToCollect ?? 0;
        m_CollectableGiftsObject?.SetActive(gifts > 0);
        if (gifts > 0)
            GameUtility.SetOptionalTextIntValue(m_CollectableGiftsLabel, gifts);
    }
}
