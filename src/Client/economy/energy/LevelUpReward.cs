using Pitwall.Engine;

namespace Pitwall.Client.Economy.Energy;

/// <summary>One reward row of the level-up dialog: the reward's name and its amount with its icon.</summary>
public class LevelUpReward : Component
{
    public ThemeLabel? m_RewardType;
    public ThemeLabel? m_RewardAmount;

    public void Setup(RewardData reward)
    {
        if (m_RewardType != null)
            m_RewardType.Text = Localisation.Localise(reward.Type);
        if (m_RewardAmount != null)
        {
            var text = new System.Text.StringBuilder(UIConstants.GetIconForReward((int)reward.Type));
            if (reward.Amount >= 0)
                text.Append(UIConstants.PLUS);
            text.Append(reward.Amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
            m_RewardAmount.Text = text.ToString();
        }
    }
}
