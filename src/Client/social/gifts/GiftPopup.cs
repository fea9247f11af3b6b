/*
 * Shows the received gifts in a fixed pool of rows that is built once and refilled from the gift
 * manager's list. BuildLook creates the rows hidden, and it needs the first close button to exist
 * already. Show subscribes to gift updates and fills the rows, Refresh runs again on each update
 * while subscribed, and Hide unsubscribes. Between updates, Update lets the rows recheck their
 * claim states and ages.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Gifts;

/// <summary>The received gifts, newest first, each claimable in place; opened from the roll screen and the gifts button.</summary>
public class GiftPopup : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9071020;
    public const int EMPTY_TEXT = 9071021;

    /// <summary>Rows of the popup; older gifts beyond them are not listed.</summary>
    public const int ROWS = 20;

    private const float LIST_HEIGHT = 1080;

    public UIClaimGiftEntry[] m_GiftEntries = [];
    public ScrollRect? m_ScrollView;
    public ThemeLabel? m_EmptyLabel;
    /// <summary>
    /// Starts at -1, which no clock minute (0 to 59) equals, so the first row refresh also rewrites
    /// the ages.
    /// </summary>
    private int m_LastMinutes = -1;
    private GiftManager? m_Subscribed;

    public override void BuildView(GameObject root) => MetaDialogViews.CloseButton(this, root);

    public override void Show()
    {
        Subscribe(Game.instance?.giftManager);
        if (m_ScrollView != null)
            m_ScrollView.VerticalNormalizedPosition = 1;
        // Updates raised while the popup was unsubscribed were missed, so the rows are refilled
        // here.
        Refresh();
        base.Show();
    }

    public override void Hide()
    {
        // Read before closing, because a claim in the simulator calls Hide even when this popup is
        // not open; the queue and badge are then left alone.
        bool wasOpen = IsActive();
        Subscribe(null);
        base.Hide();
        if (!wasOpen)
            return;
        Game.instance?.popupNotificationQueue.OnCloseNotification(PopupNotificationQueue.NotificationType.InGameMessages);
        UIManager.instance?.currentScreen?.playerDetails?.RefreshGiftNotificationBadge();
    }

    private void Subscribe(GiftManager? manager)
    {
        // Dropping the old subscription first keeps a repeated Show from registering Refresh
        // twice.
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated -= Refresh;
        m_Subscribed = manager;
        if (m_Subscribed != null)
            m_Subscribed.OnGiftsUpdated += Refresh;
    }

    public void Refresh()
    {
        List<GiftManager.GiftData> gifts = Game.instance?.giftManager.gifts ?? new List<GiftManager.GiftData>();
        for (int i = 0; i < m_GiftEntries.Length; i++)
        {
            bool shown = i < gifts.Count;
            if (shown)
                m_GiftEntries[i].Setup(gifts[i]);
            m_GiftEntries[i].GameObject.SetActive(shown);
        }
        m_EmptyLabel?.GameObject.SetActive(gifts.Count == 0);
        int rows = Math.Min(gifts.Count, m_GiftEntries.Length);
        // Three gifts need 3 * 168 plus two gaps; twenty need over 3360, which FitList cuts to
        // 1080 and the rest scrolls. Max keeps an empty list from counting -1 gaps.
        GiftViews.FitList(m_ScrollView, rows * UIClaimGiftEntry.HEIGHT + Math.Max(0, rows - 1) * Theme.Space2, LIST_HEIGHT);
    }

    protected override void Update() => UIClaimGiftEntry.RefreshRows(m_GiftEntries, GameObject.Loop?.Time.FrameCount ?? 0, ref m_LastMinutes);

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        card.Size = new System.Numerics.Vector2(Theme.DialogWidth + 80, 200);
        MetaDialogViews.Title(card, UIText.Get(TITLE_TEXT));
        m_EmptyLabel = MetaDialogViews.Body(card, UIText.Get(EMPTY_TEXT));
        RectTransform list = GiftViews.List(card, LIST_HEIGHT, out ScrollRect scroll);
        m_ScrollView = scroll;
        m_GiftEntries = new UIClaimGiftEntry[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            m_GiftEntries[i] = UIClaimGiftEntry.Create(list, i);
            m_GiftEntries[i].GameObject.SetActive(false);
        }
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Secondary, m_CloseButtons[0]));
        visual.OnOpen(() => m_CloseButtons[0].Label = UIText.Get(LocId.Ok.v));
        visual.SetCard(card);
    }
}
