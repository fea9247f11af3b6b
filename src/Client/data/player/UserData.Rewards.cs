
namespace Pitwall.Client.Data.Player;

public partial class UserData
{
    /// <summary>
    /// Applies a reply's reward part: its totals replace the held ones (never added up here), in the fixed order
    /// hard currency, energy, XP, season pass, unlocks, defends; the top bar catches up at once or with a flight.
    /// </summary>
    public void ParseUserRewards(ApplyRewardResponse? rewards, bool animateParticles = false, object? startTransform = null)
    {
        if (rewards == null)
            return;
        bool animate = animateParticles && m_Session.UIParticlesEnabled;

        if (rewards.HC is int hc && m_GameData != null)
        {
            int old = m_GameData.Tokens;
            m_GameData.Tokens = hc;
            if (animate)
                m_Display.TriggerCurrencyParticles(hc - old, CurrencyType.HardCurrency, startTransform, null);
            else
                m_Display.RefreshFinanceWidget(CurrencyType.HardCurrency);
        }

        if (rewards.EnergyData != null && m_GameData != null)
        {
            int old = m_GameData.Energy;
            int now = rewards.EnergyData.Energy;
            // A reply that repeats the energy has nothing to fly, and then neither do its other parts.
            animate = animate && now != old;
            EnergyManager.ParseEnergy(rewards.EnergyData, m_GameData, update: !animate, setupAutoEnergy: true);
            if (animate)
                m_Display.TriggerCurrencyParticles(now - old, CurrencyType.Energy, startTransform, null);
        }

        if (rewards.XP != null)
        {
            // A level crossed needs the XP widget's own count and level-up dialog; a flight only counts within a level.
            if (animate && !rewards.XP.LevelUp)
            {
                StoreXP(rewards.XP);
                m_Display.TriggerXPParticles(rewards.XP, startTransform);
            }
            else
            {
                m_Display.AnimateXPWidget(this, rewards.XP);
            }
            m_Display.RefreshProfilePicture();
        }

        if (rewards.SeasonPass != null && m_GameData != null)
            m_GameData.SeasonPass = rewards.SeasonPass;

        if (rewards.PlayerUnlocks != null)
            m_PlayerCosmeticUnlocksData = rewards.PlayerUnlocks;

        if (rewards.Defends is int defends && m_SubscribedData != null)
        {
            int old = m_SubscribedData.Defends;
            m_SubscribedData.Defends = defends;
            if (animate)
                m_Display.TriggerNonCurrencyParticles(defends - old, old, NonCurrencyParticle.Defend, startTransform, m_Display.RefreshBlockTokens);
            m_Display.RefreshBlockTokens();
        }
    }

    /// <summary>Applies a season-pass purchase reply; the season-pass screen refreshes with or without one.</summary>
    public void ParsePurchaseSeasonPassResponse(SeasonPassScreen.PurchaseSeasonPassResponse? response, bool animateParticles = false, object? startTransform = null)
    {
        if (response != null)
        {
            bool animate = animateParticles && m_Session.UIParticlesEnabled;
            if (response.SeasonPass != null && m_GameData != null)
                m_GameData.SeasonPass = response.SeasonPass;
            if (response.EnergyResponse != null && m_GameData != null)
            {
                int old = m_GameData.Energy;
                EnergyManager.ParseEnergy(response.EnergyResponse, m_GameData, update: true, setupAutoEnergy: true);
                if (animate)
                    m_Display.TriggerCurrencyParticles(response.EnergyResponse.Energy - old, CurrencyType.Energy, startTransform, null);
            }
        }
        m_Session.RefreshSeasonPassScreen();
    }
}
