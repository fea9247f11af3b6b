/*
 * Builds and fills one day card of a reward calendar. Create assembles the card once and wires its
 * click; Setup can then be called again and again to give it another day, state and callback. A
 * tap goes from the visible Button to the logic button m_CollectButton, on to OnCollect, and from
 * there to the callback of the latest Setup.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

/// <summary>One day card of the login calendar: its day, its rewards, and whether it is collected, collectible or ahead.</summary>
public class UIDailyRewardEntry : UIWidgetBase
{
    public const int DAY_TEXT = 8000410;

    public enum State
    {
        None = 0,
        Collectible = 1,
        Collected = 2,
    }

    public ThemeLabel? m_DayLabel;
    public ThemeLabel? m_RewardLabel;
    public ActionButton? m_CollectButton;
    public GameObject? m_CollectedObject;
    public GameObject? m_CollectibleObject;
    public Image? m_Card;
    private Action? m_CollectCallback;
    private State m_State;

    public State state => m_State;

    /// <summary>
    /// Both indices count from zero. With indexToClaim 2, cards 0 and 1 are Collected, card 2 is
    /// Collectible and card 3 is None.
    /// </summary>
    public void Setup(int index, int indexToClaim, DailyRewardsBalanceData day, Action? collect)
    {
        m_CollectCallback = collect;
        // Set before the text is fetched, so that the day text can pick the number up; index 0
        // gives day 1.
        StringVariableParser.intValue1 = index + 1;
        if (m_DayLabel != null)
            m_DayLabel.Text = UIText.Get(DAY_TEXT);
        m_State = index == indexToClaim ? State.Collectible : index < indexToClaim ? State.Collected : State.None;
        // Each further reward starts a new line: "A +B" becomes "A" above "+B". A day without
        // rewards gives the text of an empty list.
        if (m_RewardLabel != null)
            m_RewardLabel.Text = UIStoreItem.RewardsText(day.Rewards ?? []).Replace(" +", "\n+");
        GameUtility.SetActive(m_CollectedObject, m_State == State.Collected);
        GameUtility.SetActive(m_CollectibleObject, m_State == State.Collectible);
        if (m_Card != null)
            m_Card.OutlineColor = m_State == State.Collectible ? Theme.Accent : Theme.Stroke;
        // With a null callback the card still looks collectible, but its button cannot be used.
        if (m_CollectButton != null)
            m_CollectButton.Interactable = m_State == State.Collectible && collect != null;
        GameObject.SetActive(true);
    }

    /// <summary>
    /// The field is read at the time of the click, so the listener set once in Create follows
    /// whatever callback Setup stored last.
    /// </summary>
    private void OnCollect() => m_CollectCallback?.Invoke();

    public static UIDailyRewardEntry Create(RectTransform parent, int index)
    {
        var card = new RectTransform("Day" + (index + 1));
        Image image = card.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth * 2, OutlineColor = Theme.Stroke });
        card.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space1, Theme.Space2), Spacing = Theme.Space1, ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true,
        });
        card.With(new Button { PressedScale = Theme.PressedScale });
        UIDailyRewardEntry entry = card.With(new UIDailyRewardEntry { m_Card = image });
        entry.m_DayLabel = Label(card, "Day", Theme.CaptionSize, Theme.TextSecondary, true);
        entry.m_RewardLabel = Label(card, "Reward", Theme.BodySize, Theme.Text, true);
        // Reserves the same minimum height on each card, however few lines its rewards take.
        entry.m_RewardLabel.GameObject.GetComponent<LayoutElement>()!.MinHeight = 110;
        entry.m_CollectedObject = Label(card, "Collected", Theme.SmallSize, Theme.Positive, true).GameObject;
        entry.m_CollectedObject.GetComponent<ThemeLabel>()!.Text = "\u2713";
        entry.m_CollectibleObject = Label(card, "Collectible", Theme.SmallSize, Theme.Accent, true).GameObject;
        entry.m_CollectibleObject.GetComponent<ThemeLabel>()!.Text = UIText.Get(DailyRewardsDialogBox.COLLECT_LABEL);
        entry.m_CollectButton = ActionButton.Create(card.GameObject, "CollectLogic");
        entry.m_CollectButton.SetListener(entry.OnCollect);
        // The whole card is the tap target. It passes the click to the logic button, whose
        // Interactable flag is the one Setup controls.
        card.GameObject.GetComponent<Button>()!.OnClick.AddListener(() => entry.m_CollectButton.Click());
        parent.Add(card);
        return entry;
    }

    private static ThemeLabel Label(RectTransform parent, string name, float size, Color colour, bool bold)
    {
        ThemeLabel label = parent.Add(Views.Label(name, "", size, colour, bold)).GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        return label;
    }
}
