/*
 * Handles what the player does beside drawing cards: reviving after a bust, leaving, banking, and
 * buying tokens on the way. The requests go to the backend's player action function, and
 * OnActionReply in the screen passes the answer to OnReviveReply or OnGameEnded. A revive the
 * player cannot pay opens the token offer instead; when a purchase is then validated,
 * OnItemPurchased closes the offer and tries the revive again.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

public partial class DailyJackpotScreen
{
    /// <summary>Token packs and jackpot bundles: buying one on this screen goes on with the revive.</summary>
    public static bool IsTokenItem(string itemId) =>
        itemId.StartsWith("pellorin.hc", StringComparison.Ordinal) && int.TryParse(itemId.AsSpan(11), out int hc) && hc is >= 1 and <= 6
        || itemId.StartsWith("pellorin.jackpot.bundle", StringComparison.Ordinal) && int.TryParse(itemId.AsSpan(23), out int b) && b is >= 1 and <= 7;

    /// <summary>Continue after a bust: a revive when the tokens cover it, else the token offer for its cost.</summary>
    public void OnBuyExtraLife()
    {
        int cost = ReviveCost;
        // Missing game data counts as 0 tokens, so a positive cost then leads to the offer.
        if ((Game.instance?.UserData.gameData?.Tokens ?? 0) < cost)
        {
            manager?.GetDialog<DailyJackpotBundles>()?.Show(cost);
            return;
        }
        m_InputAllowed = true;
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(PLAYER_ACTION, new ActionRequest { Action = PlayerAction.BuyRevive }, OnActionReply, OnActionError);
    }

    /// <summary>Leave a busted game: the prompt lists what is lost and offers the revive once more.</summary>
    public void OnQuit()
    {
        var prompt = manager?.GetDialog<DailyJackpotCollectDialogBox>();
        if (prompt == null)
            return;
        // The wallet is passed as it stands, and the cost is worked out when the prompt opens.
        prompt.ShowQuit(m_CurrentWallet, () =>
        {
            GameUtility.SetActive(m_BustContainer, false);
            SendEnd(PlayerAction.Quit);
        }, () =>
        {
            // The prompt closes first, so it does not stay open over the token offer or the wait
            // dialog that follows.
            prompt.Hide();
            OnBuyExtraLife();
        }, ReviveCost);
    }

    public void OnBankButton()
    {
        // Banking is refused while a draw is awaiting its reply or a turn is still playing, when
        // the wallet may be about to change.
        if (!m_InputAllowed || m_AnimatingCard)
            return;
        manager?.GetDialog<DailyJackpotCollectDialogBox>()?.Show(m_CurrentWallet, () => SendEnd(PlayerAction.Bank));
    }

    private void SendEnd(PlayerAction action)
    {
        // The wait dialog stays up until OnActionReply or OnActionError hides it.
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(PLAYER_ACTION, new ActionRequest { Action = action }, OnActionReply, OnActionError);
    }

    private void OnReviveReply(ActionResponse reply)
    {
        if (reply.GameData != null && Game.instance?.UserData.gameData is { } data)
        {
            // The token total is taken from the reply rather than reduced by the cost here; the
            // other game data is left as it was.
            data.Tokens = reply.GameData.Tokens;
            UIManager.instance?.navigation?.RefreshFinanceWidget(UserData.CurrencyType.HardCurrency);
        }
        StoreState(reply.GameState!);
        GameUtility.SetActive(m_BustContainer, false);
        // No block follows a block, so the next level shows three cards.
        ShowFourthCard(false);
        // The plain look is right because a block falls on an ordinary level, and the level does
        // not rise on a block.
        foreach (UICardJackpot card in m_Cards)
            card.ResetCardAnimation(false);
        m_InputAllowed = true;
    }

    private void OnGameEnded(ActionResponse reply)
    {
        if (reply.Action == PlayerAction.Bank)
        {
            // Banking pays out the rewards the reply carries, while leaving with Quit skips this
            // block.
            Game.instance?.UserData.ParseUserRewards(reply.ApplyRewardResponse, animateParticles: true, m_BankButton?.GameObject);
            int speed = m_CurrentWallet[0].Amount;
            if (speed > 0 && UIManager.instance?.navigation?.particlesWidget is UIParticleManager particles)
                particles.TriggerNonCurrencyParticles(speed, 0, UIParticleType.Speed, PARTICLE_DELAY, m_BankButton?.GameObject.GetComponent<RectTransform>(), null, null, null);
        }
        StoreState(reply.GameState!);
        manager?.GetDialog<DailyJackpotCollectDialogBox>()?.Hide();
        UIManager.instance?.OnBackButton();
    }

    private void OnItemPurchased(string itemId)
    {
        // The number after the prefix decides: "pellorin.hc3" leaves "3" and passes, while
        // "pellorin.hc7" is outside 1 to 6 and is ignored.
        if (!IsTokenItem(itemId))
            return;
        var offer = manager?.GetDialog<DailyJackpotBundles>();
        if (offer != null && offer.IsActive())
            offer.Hide();
        // Sent without handlers, so the revive below does not wait for an answer.
        if (m_DailyJackpotGameState is { Active: true })
            CloudFunctions.ExecuteCloudFunctionURL(Pitwall.BackendSdk.Vocabulary.FunctionNames.DAILYJACKPOT_TOKENS_PURCHASED, null, null, null);
        // The token check runs again in there, so a purchase that still falls short of the cost
        // opens the offer once more.
        if (busted)
            OnBuyExtraLife();
    }
}
