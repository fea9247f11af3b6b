using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>A button that opens the gift pop-up, with the number of gifts waiting to be collected.</summary>
public class UIGiftsButtonWidget : Component
{
    public ActionButton? m_GiftsButton;
    public GameObject? m_CollectableGiftsObject;
    public Label? m_CollectableGiftsLabel;
    private GiftManager? m_Subscribed;

    protected override void Awake() =>
        m_GiftsButton?.SetListener(static () => UIManager.instance?.dialogBoxManager?.GetDialog<GiftPopup>()?.Show());

    // The count follows the gift manager while the button shows; a hidden button does not listen.
    protected override void OnEnable()
    {
        Subscribe(ClientContext.Current?.Frame.Gifts);
        if (Game.IsActiveAndReady)
            Refresh();
    }

    protected override void OnDisable() => Subscribe(null);

    protected override void OnDestroy() => Subscribe(null);

    private void Subscribe(GiftManager? manager)
    {
        if (m_Subscribed == manager)
            return;
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated -= Refresh;
        m_Subscribed = manager;
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated += Refresh;
    }

    public void Refresh()
    {
        int gifts = (m_Subscribed ?? ClientContext.Current?.Frame.Gifts)?.collectableGiftsCount ?? 0;
        m_CollectableGiftsObject?.SetActive(gifts > 0);
        if (gifts > 0)
            GameUtility.SetOptionalTextIntValue(m_CollectableGiftsLabel, gifts);
    }
}
