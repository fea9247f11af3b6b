using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>One reward (icon and signed amount), or several in one line, with collectible and collected markers.</summary>
public class UIRewardEntry : Component
{
    public enum RewardState
    {
        None = 0,
        Collectible = 1,
        Collected = 2,
    }

    public UIRewards? m_UIRewards;
    public Label? m_RewardLabel;
    public Image? m_Image;
    public GameObject? m_ImageContainer;
    public GameObject?[] m_CollectableObjects = [];
    public GameObject?[] m_CollectedObjects = [];
    private readonly AsyncSprite m_Icon = new();

    public void Setup(RewardData reward, RewardState state, int bonus)
    {
        ShowState(state);
        if (m_RewardLabel != null)
        {
            var text = new StringBuilder();
            AppendReward(text, reward.Type, Amount(reward, bonus), XPMode(reward.Type));
            m_RewardLabel.Text = text.ToString();
        }
        SetRewardIcon(reward.Type);
    }

    public void Setup(IReadOnlyList<RewardData>? rewards, RewardState state)
    {
        ShowState(state);
        if (rewards == null || rewards.Count == 0)
            return;
        SetRewardIcon(rewards[0].Type);
        if (m_RewardLabel == null)
            return;
        var text = new StringBuilder();
        for (int i = 0; i < rewards.Count; i++)
        {
            if (i > 0)
                text.Append(' ');
            AppendReward(text, rewards[i].Type, rewards[i].Amount, GameUtility.NumberMode.None);
        }
        m_RewardLabel.Text = text.ToString();
    }

    /// <summary>Entry i shows reward i; entries beyond the list, or all without one, are hidden.</summary>
    public static void SetupRewards(IReadOnlyList<UIRewardEntry?>? entries, IReadOnlyList<RewardData>? rewards, int unusedStat1 = 0, int unusedStat2 = 0)
    {
        if (entries == null)
            return;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } entry)
                continue;
            if (rewards != null && i < rewards.Count)
                entry.Setup(rewards[i], RewardState.None, 0);
            else
                GameUtility.SetActive(entry.GameObject, false);
        }
    }

    /// <summary>The type's icon from the look-up asset: its sprite when it names one, and its place and size.</summary>
    public void SetRewardIcon(RewardType type)
    {
        if (m_Image == null)
            return;
        if (m_UIRewards == null)
        {
            // Every reward line shares the client's copy of the look-up asset.
            UIRewards.GetShared(asset =>
            {
                if (GameObject == null || GameObject.IsDestroyed)
                    return;
                m_UIRewards ??= asset;
                SetRewardIcon(type);
            });
            return;
        }
        if (m_UIRewards.GetRewardUIData(type) is not { } icon)
            return;
        if (!string.IsNullOrEmpty(icon.Sprite))
        {
            Image image = m_Image;
            m_Icon.Load(icon.Sprite, () =>
            {
                if (m_Icon.sprite != null)
                    image.Sprite = m_Icon.sprite;
            });
        }
        m_Image.RectTransform.AnchoredPosition = icon.Offset;
        m_Image.RectTransform.SizeDelta = icon.Size;
    }

    protected override void OnDestroy()
    {
        m_Icon.OnDestroy();
        base.OnDestroy();
    }

    /// <summary>XP, speed, energy and hard currency take the bonus; every other type shows its amount alone.</summary>
    public static int Amount(RewardData reward, int bonus) => TakesBonus(reward.Type) ? reward.Amount + bonus : reward.Amount;

    private static bool TakesBonus(RewardType type) =>
        XPMode(type) == GameUtility.NumberMode.XP_Abbreviation
        || type is RewardType.Speed or RewardType.HC or RewardType.Energy
        || (type >= RewardType.Energy_S && type <= RewardType.HC_XXL)
        || (type >= RewardType.Energy_XL && type <= RewardType.Energy_XXXL);

    private static GameUtility.NumberMode XPMode(RewardType type) =>
        type is RewardType.XP or RewardType.XP_S or RewardType.XP_M or RewardType.XP_L ? GameUtility.NumberMode.XP_Abbreviation : GameUtility.NumberMode.None;

    private static void AppendReward(StringBuilder text, RewardType type, int amount, GameUtility.NumberMode mode)
    {
        text.Append(UIConstants.GetIconForReward((int)type));
        // "+" also before 0: a line of rewards reads as gains.
        if (amount >= 0)
            text.Append(UIConstants.PLUS);
        GameUtility.AppendNumberMode(text, amount, mode);
    }

    private void ShowState(RewardState state)
    {
        GameUtility.SetActive(m_CollectableObjects, state == RewardState.Collectible);
        GameUtility.SetActive(m_CollectedObjects, state == RewardState.Collected);
        GameUtility.SetActive(GameObject, true);
        // Hidden and shown again, so its layout settles around the new label.
        GameUtility.SetActive(m_ImageContainer, false);
        GameUtility.SetActive(m_ImageContainer, true);
    }
}
