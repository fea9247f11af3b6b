/*
 * Asks the player to confirm one of two ways on, with the wallet's contents listed above the two
 * buttons. Show and ShowQuit both start with Open, which clears the previous listeners and
 * entries, then attach their own callbacks and set the texts. The dialog sends nothing itself:
 * what an answer does is up to the callbacks the jackpot screen passes in. BuildView must run
 * before BuildLook, which places the buttons it made.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

/// <summary>The wallet before it is banked, or before a busted game is left: two answers, the wallet's non-empty entries.</summary>
public class DailyJackpotCollectDialogBox : UIDialogBox, IDialogLook
{
    public const int BANK_MESSAGE = 8000884;
    public const int KEEP_PLAYING_LABEL = 8000882;
    public const int LEAVE_MESSAGE = 8000887;
    public const int REVIVE_LABEL = 8000886;
    public const int BANK_LABEL = 9045002;
    public const int LEAVE_LABEL = 9045004;

    public ActionButton? m_OnContinueButton;
    public ActionButton? m_OnQuitButton;
    public UIRewardEntry?[] m_RewardEntries = [];
    public ThemeLabel? m_MessageLabel;
    public string m_ContinueButtonLabel = "";

    public override void BuildView(GameObject root)
    {
        // A button that is already set is kept, so a second call does not replace it.
        m_OnContinueButton ??= ActionButton.Create(root, "ContinueButton");
        m_OnQuitButton ??= ActionButton.Create(root, "QuitButton");
    }

    /// <summary>The bank prompt: keep playing closes it, the other answer banks.</summary>
    public void Show(IReadOnlyList<RewardData> wallet, Action bank)
    {
        // Open has to come before the listeners are added, because it removes those left on both
        // buttons.
        Open(wallet);
        m_OnContinueButton!.AddListener(Hide);
        // Banking does not close the prompt here; the screen hides it once the backend's reply has
        // arrived.
        m_OnQuitButton!.AddListener(bank);
        SetTexts(BANK_MESSAGE, UIText.Get(KEEP_PLAYING_LABEL), UIText.Get(BANK_LABEL));
    }

    /// <summary>The leave prompt of a busted game: the revive once more, or leaving with nothing.</summary>
    public void ShowQuit(IReadOnlyList<RewardData> wallet, Action leave, Action revive, int reviveCost)
    {
        Open(wallet);
        m_OnContinueButton!.AddListener(revive);
        m_OnQuitButton!.AddListener(leave);
        // The cost goes in before the texts are fetched, and the arguments of the call below are
        // already such fetches.
        StringVariableParser.intValue1 = reviveCost;
        SetTexts(LEAVE_MESSAGE, UIText.Get(REVIVE_LABEL), UIText.Get(LEAVE_LABEL));
    }

    private void Open(IReadOnlyList<RewardData> wallet)
    {
        base.Show();
        // The same two buttons serve both prompts, so a listener left from the last opening would
        // run along with the new one.
        m_OnContinueButton!.RemoveAllListeners();
        m_OnQuitButton!.RemoveAllListeners();
        foreach (UIRewardEntry? entry in m_RewardEntries)
            entry?.GameObject.SetActive(false);
        for (int i = 0; i < wallet.Count && i < m_RewardEntries.Length; i++)
        {
            // Entry i stands for wallet slot i, so an empty slot leaves its entry hidden rather
            // than moving the later ones up.
            if (wallet[i].Amount > 0)
                SeasonViews.ShowReward(m_RewardEntries[i], wallet[i]);
        }
    }

    private void SetTexts(int message, string continueLabel, string quitLabel)
    {
        if (m_MessageLabel != null)
            m_MessageLabel.Text = UIText.Get(message);
        // Keeps the label text in a field as well as on the button.
        m_ContinueButtonLabel = continueLabel;
        m_OnContinueButton!.Label = continueLabel;
        m_OnQuitButton!.Label = quitLabel;
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_MessageLabel = card.Add(Views.Label("Message", "", Theme.BodySize, Theme.Text)).GameObject.GetComponent<ThemeLabel>();
        RectTransform rewards = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f, Theme.Space1));
        // One entry per wallet slot, sized by the screen's constant so that Open can match them by
        // index.
        m_RewardEntries = new UIRewardEntry?[DailyJackpotScreen.WALLET_SIZE];
        for (int i = 0; i < m_RewardEntries.Length; i++)
            m_RewardEntries[i] = SeasonViews.Reward(rewards, "Reward" + i);
        card.Add(Views.ButtonRow(Views.Button("Continue", Theme.Secondary, m_OnContinueButton!), Views.Button("Quit", Theme.Primary, m_OnQuitButton!)));
        visual.SetCard(card);
    }
}
