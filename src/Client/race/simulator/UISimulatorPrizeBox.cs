/*
 * Builds and fills one bracket card of the simulator's prize list. Build lays the card out once,
 * with its highlight hidden and a fixed row of reward entries, and stores the created objects in
 * the component it returns. Setup then writes into those same objects, so a card can be filled
 * again for another bracket. Each part is null-checked, so a card lacking some of them still fills
 * the rest.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

/// <summary>One prize bracket in the standings: its medal, tier, places and rewards; the player's bracket is marked.</summary>
public class UISimulatorPrizeBox : Component
{
    public const int TOP_TIER_TEXT = 8000749;
    public const int MIDDLE_TIER_TEXT = 8000750;
    public const int BOTTOM_TIER_TEXT = 8000751;
    public const int PLACES_TEXT = 8000752;
    public const int REWARD_LINES = 3;

    public SimulatorPrizeWidget? m_PrizeWidget;
    public UIRewardEntry?[] m_Rewards = [];
    public GameObject? m_ActiveObject;
    public Label? m_TierText;
    public Label? m_BracketText;

    public void Setup(int bracket, IReadOnlyList<RewardData>? rewards, bool active)
    {
        SeasonViews.ShowRewards(m_Rewards, rewards);
        // Entry k shows when rewards has an item k: two rewards leave entries 0 and 1 on and turn
        // entry 2 off, and a null list turns them all off.
        for (int k = 0; k < m_Rewards.Length; k++)
            m_Rewards[k]?.GameObject.SetActive(rewards != null && k < rewards.Count);
        m_PrizeWidget?.Setup(bracket);
        m_ActiveObject?.SetActive(active);
        if (m_TierText != null)
            m_TierText.Text = UIText.Get(bracket == 0 ? TOP_TIER_TEXT : bracket == 1 ? MIDDLE_TIER_TEXT : BOTTOM_TIER_TEXT);
        // Without balance data for this bracket the places label keeps its previous text.
        if (bracket is >= 0 and <= 2 && Game.instance?.TitleData.BalanceData?.SimulatorRewards is { } brackets && bracket < brackets.Count && m_BracketText != null)
        {
            // Positions are stored from zero, so 0 to 2 is shown as 1 to 3. Both static values
            // must be set before UIText.Get builds the text.
            StringVariableParser.intValue1 = brackets[bracket].PositionStart + 1;
            StringVariableParser.intValue2 = brackets[bracket].PositionEnd + 1;
            m_BracketText.Text = UIText.Get(PLACES_TEXT);
        }
    }

    public string tierText => m_TierText?.Text ?? "";

    public string bracketText => m_BracketText?.Text ?? "";

    public bool isActive => m_ActiveObject?.ActiveSelf == true;

    /// <summary>A small card: medal and tier over the places, then the rewards in a row.</summary>
    public static UISimulatorPrizeBox Build(RectTransform parent, string name)
    {
        RectTransform box = SeasonViews.Card(name, Theme.Space1, Theme.Space2);
        box.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        parent.Add(box);
        var active = new RectTransform("Active") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        active.With(new Image { Color = Color.Clear, CornerRadius = Theme.CardRadius, OutlineWidth = 5, OutlineColor = Theme.Accent, RaycastTarget = false });
        // Kept out of the layout so the outline stretches over the card instead of taking a slot
        // in it.
        active.With(new LayoutElement { IgnoreLayout = true });
        box.Add(active);
        active.GameObject.SetActive(false);

        RectTransform head = box.Add(SeasonViews.Row("Head", 56, Theme.Space1));
        SimulatorPrizeWidget prize = SimulatorPrizeWidget.Build(head, 48);
        Label tier = SeasonViews.Text(head, "Tier", "", Theme.CaptionSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        Label places = SeasonViews.Text(box, "Places", "", Theme.SmallSize, Theme.TextSecondary);
        var rewards = new UIRewardEntry?[REWARD_LINES];
        for (int k = 0; k < REWARD_LINES; k++)
            rewards[k] = SeasonViews.Reward(box, "Reward" + k, Theme.CaptionSize);
        return box.With(new UISimulatorPrizeBox
        {
            m_PrizeWidget = prize, m_Rewards = rewards, m_ActiveObject = active.GameObject, m_TierText = tier, m_BracketText = places,
        });
    }
}
