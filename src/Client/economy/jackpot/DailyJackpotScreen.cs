
/*
 * Runs the daily jackpot's turns: a tap sends a draw, the reply turns the cards over, the reveal
 * marks a win, and the next update adds it to the wallet. The turn then waits out TURN_TIME, after
 * which EndTurn moves to the next level or opens the bust panel. OnEnter calls Rebuild, which
 * replays the stored draws, so level and wallet are derived from the game state and not saved
 * separately. The flags for input, animation and pending result keep these steps from overlapping.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

using static DailyJackpotGameBalance;

/// <summary>
/// The daily jackpot: one card a level from four face-down cards, multiplier rounds every tenth level, revives
/// after a block, and the bank that ends the game. The backend decides the card; the screen puts it in the tapped
/// slot, invents the others around it and keeps the wallet in step with the draws.
/// </summary>
public partial class DailyJackpotScreen : UIScreen
{
    public const string PLAYER_ACTION = Pitwall.BackendSdk.Vocabulary.FunctionNames.DAILYJACKPOT_PLAYER_ACTION;
    public const string START_GAME = Pitwall.BackendSdk.Vocabulary.FunctionNames.DAILYJACKPOT_START_GAME;
    public const string SCREEN = nameof(DailyJackpotScreen);
    public const int LEVEL_TEXT = 8000418;
    public const int REVIVE_COST_TEXT = 8000886;
    public const float TURN_TIME = 3.0f;
    public const float PARTICLE_DELAY = 0.3f;
    public const int CARDS = 4;
    /// <summary>
    /// The slots are ordered speed, HC, XP, energy; Fly and AddToWallet rely on that order by
    /// index.
    /// </summary>
    public const int WALLET_SIZE = 4;

    public enum PlayerAction
    {
        DrawCard = 0,
        BuyRevive = 1,
        Bank = 2,
        Quit = 3,
    }

    public class ActionRequest
    {
        public PlayerAction Action;
        public int SelectedOption;
    }

    public class ActionResponse
    {
        /// <summary>
        /// OnActionReply chooses its path by this value, not by the request that was sent.
        /// </summary>
        public PlayerAction Action;
        public UserData.DailyJackpotGameData? GameState;
        public EnergyManager.EnergyDataResponse? EnergyData;
        public UserData.PlayerGameData? GameData;
        public ApplyRewardResponse? ApplyRewardResponse;
    }

    public class StartDailyJackpotRequest;

    public class StartDailyJackpotResponse
    {
        public UserData.DailyJackpotGameData? GameState;
    }

    public Label? m_HeaderLevelLabel;
    public ActionButton? m_BankButton;
    public UICardJackpot[] m_Cards = [];
    public UIRewardEntry?[] m_RewardEntries = [];
    public UIDailyJackpotStep[] m_Steps = [];
    public GameObject? m_BustContainer;
    public Label? m_CostLabel;
    public ActionButton? m_BustLeaveButton;
    public ActionButton? m_BustContinueButton;
    public GameObject? m_MultiplierContainer;
    public Label? m_MultiplierResult;
    public string[] m_MultiplierSprites = [];
    public DailyJackpotGameBalance? m_Balance;

    private UserData.DailyJackpotGameData? m_DailyJackpotGameState;
    /// <summary>
    /// Keeps its value through a multiplier level, so it describes the latest draw only when that
    /// was an ordinary one.
    /// </summary>
    private DailyJackpotRewardType m_SelectedOption;
    private DailyJackpotMultiplierType m_SelectedJackpotOption;
    /// <summary>
    /// The tapped slot, kept from the tap until the reply places the drawn card there; reward
    /// flights start from it too.
    /// </summary>
    private int m_SelectedOptionIndex;
    /// <summary>
    /// True from the flip until EndTurn; while it is set, OnUpdate runs the turn's clock and taps
    /// are ignored.
    /// </summary>
    private bool m_AnimatingCard;
    private float m_ElapsedTime;
    /// <summary>
    /// Set by the reveal and cleared by the next OnUpdate, so a win is counted once.
    /// </summary>
    private bool m_ResultProcessingPending;
    private bool m_ForceRefreshHeader;
    /// <summary>
    /// Counts from 0 and rises with draws that are not blocks; the header shows it plus one.
    /// </summary>
    private int m_CurrentLevel;
    /// <summary>
    /// Whether the latest draw was a block, which decides if the next ordinary level has three
    /// cards or four.
    /// </summary>
    private bool m_LastCardBlock;
    private bool m_InputAllowed;
    private RewardData[] m_CurrentWallet = NewWallet();
    /// <summary>
    /// The wallet slot waiting for its win, or -1 when a multiplier is about to change the whole
    /// wallet.
    /// </summary>
    private int m_PendingEntry = -1;
    private int m_PendingAmount;
    private StoreManager? m_Store;

    public DailyJackpotScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBar = false, showTopBarBack = true };
    }

    public int currentLevel => m_CurrentLevel;

    public bool inputAllowed => m_InputAllowed;

    public bool animatingCard => m_AnimatingCard;

    /// <summary>
    /// The bust state has no flag of its own: showing or hiding the panel is what changes it.
    /// </summary>
    public bool busted => m_BustContainer?.ActiveSelf ?? false;

    public IReadOnlyList<RewardData> wallet => m_CurrentWallet;

    public UserData.DailyJackpotGameData? gameState => m_DailyJackpotGameState;

    public static RewardData[] NewWallet() =>
    [
        new RewardData { Type = RewardType.Speed }, new RewardData { Type = RewardType.HC },
        new RewardData { Type = RewardType.XP }, new RewardData { Type = RewardType.Energy },
    ];

    /// <summary>
    /// Levels count from 0, so 9, 19 and 29 qualify, shown to the player as 10, 20 and 30.
    /// </summary>
    public static bool IsMultiplierLevel(int level) => (level + 1) % 10 == 0;

    /// <summary>The factor a multiplier adds to each wallet entry; nothing for a value outside the five.</summary>
    public static float MultiplierFactor(int type) => type is >= 0 and <= 4 ? (type + 1) / 10f : 0f;

    /// <summary>
    /// Missing data or a level below 1 gives 1, so XP cards are not multiplied down to 0.
    /// </summary>
    private static int XPLevel => Math.Max(1, Game.instance?.UserData.gameData?.XPLevel ?? 1);

    /// <summary>A card's value at a level: speed grows with half the player's level, XP with the level itself.</summary>
    public static int CardValue(DailyJackpotGameBalance? balance, DailyJackpotRewardType type, int level, int xpLevel)
    {
        if (balance == null || type is DailyJackpotRewardType.Block or DailyJackpotRewardType.Count || (int)type < 0 || (int)type > 4)
            return 0;
        // With a base value of 10 and a player level of 7, speed gives 10 + 3 = 13, as the half is
        // cut to a whole number, and XP gives 10 × 7 = 70. Other types keep the base value.
        int value = balance.CalculateReward(type, level);
        return type switch
        {
            DailyJackpotRewardType.Speed => value + xpLevel / 2,
            DailyJackpotRewardType.XP => value * xpLevel,
            _ => value,
        };
    }

    public override void OnStart()
    {
        base.OnStart();
        m_BankButton?.SetListener(OnBankButton);
        m_BustLeaveButton?.SetListener(OnQuit);
        m_BustContinueButton?.SetListener(OnBuyExtraLife);
        // The index given here is the one a card is later selected and flipped by.
        for (int i = 0; i < m_Cards.Length; i++)
            m_Cards[i].Setup(this, i);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        m_Balance ??= Game.instance?.TitleData.DailyJackpotData;
        m_DailyJackpotGameState = Game.instance?.UserData.minigamesData?.DailyJackpotMinigame;
        // These resets come before Rebuild, which turns animation on and input off again when the
        // stored game stands busted.
        m_AnimatingCard = false;
        m_ResultProcessingPending = false;
        m_InputAllowed = true;
        GameUtility.SetActive(m_MultiplierContainer, false);
        GameUtility.SetActive(m_BustContainer, false);
        Rebuild();
        // The store is remembered so that OnExit unsubscribes from the same object; a handler left
        // behind would react to purchases after the screen is closed.
        m_Store = Game.instance?.storeManager;
        if (m_Store != null)
            m_Store.OnItemPurchaseValidated += OnItemPurchased;
    }

    public override void OnExit()
    {
        if (m_Store != null)
            m_Store.OnItemPurchaseValidated -= OnItemPurchased;
        m_Store = null;
        base.OnExit();
    }

    /// <summary>Rebuilds the level, the wallet and the cards from the draws, so a game left earlier comes back as it was.</summary>
    public void Rebuild()
    {
        m_CurrentWallet = NewWallet();
        m_CurrentLevel = 0;
        m_LastCardBlock = false;
        ShowFourthCard(true);
        int[] draws = m_DailyJackpotGameState?.DrawedCards ?? [];
        int blocks = 0;
        for (int i = 0; i < draws.Length; i++)
        {
            // A block uses up a draw but not a level. For a reward, a block and a reward, the
            // levels are 0, 1 and 1, and the level after the loop is 3 - 1 = 2.
            m_CurrentLevel = i - blocks;
            m_LastCardBlock = false;
            int d = draws[i];
            if (!IsMultiplierLevel(m_CurrentLevel))
            {
                m_SelectedOption = (DailyJackpotRewardType)d;
                if (d == (int)DailyJackpotRewardType.Block)
                {
                    blocks++;
                    m_LastCardBlock = true;
                }
                else
                {
                    // The value is recomputed with the player's present level, as draws hold the
                    // card type and not the amount.
                    AddToWallet(m_SelectedOption, CardValue(m_Balance, m_SelectedOption, m_CurrentLevel, XPLevel));
                }
            }
            else
            {
                m_SelectedJackpotOption = (DailyJackpotMultiplierType)d;
                // The multiplier works on the wallet as it stood at that draw, so the draws have
                // to be replayed in order.
                ApplyMultiplier(d, particles: false);
            }
        }
        m_CurrentLevel = draws.Length - blocks;
        ResetCards();
        if (m_LastCardBlock)
        {
            // A block is settled by one revive. Two blocks with two revives mean play goes on with
            // three cards; with one revive the last block is still open.
            if ((m_DailyJackpotGameState?.Revives ?? 0) >= blocks)
            {
                ShowFourthCard(false);
            }
            else
            {
                // The game stands busted: the four faces are laid open and the bust panel follows the turn's wait.
                for (int i = 0; i < m_Cards.Length && i < CARDS; i++)
                {
                    var type = (DailyJackpotRewardType)i;
                    m_Cards[i].Flip(type, i == 0, CardValue(m_Balance, type, m_CurrentLevel, XPLevel));
                }
                SetCostText();
                m_SelectedOption = DailyJackpotRewardType.Block;
                // Starting the turn clock is enough to bring up the bust panel: EndTurn finds a
                // block selected and opens it after TURN_TIME.
                m_AnimatingCard = true;
                m_ElapsedTime = 0;
                m_InputAllowed = false;
            }
        }
        RefreshWallet();
        RefreshHeader();
        // The header is drawn once more on the next OnUpdate.
        m_ForceRefreshHeader = true;
    }

    private void AddToWallet(DailyJackpotRewardType type, int amount)
    {
        // Reward types 1 to 4 map to slots 0 to 3; a type that lands outside the wallet adds
        // nothing.
        int index = (int)type - 1;
        if (index >= 0 && index < m_CurrentWallet.Length)
            m_CurrentWallet[index].Amount += amount;
    }

    private void ApplyMultiplier(int type, bool particles)
    {
        float factor = MultiplierFactor(type);
        for (int i = 0; i < m_CurrentWallet.Length; i++)
        {
            // The gain is rounded down: type 2 on an entry of 45 gives 13.5, so 13 is added and
            // the entry becomes 58. An entry of 3 gains nothing and is skipped.
            int added = (int)MathF.Floor(factor * m_CurrentWallet[i].Amount);
            if (added <= 0)
                continue;
            int before = m_CurrentWallet[i].Amount;
            m_CurrentWallet[i].Amount += added;
            if (particles)
                Fly(i, added, before);
        }
    }

    private void ShowFourthCard(bool shown)
    {
        if (m_Cards.Length >= CARDS)
            m_Cards[CARDS - 1].GameObject.SetActive(shown);
    }

    private void ResetCards()
    {
        // Reads the current level, so it has to be called after the level has been changed.
        bool golden = IsMultiplierLevel(m_CurrentLevel);
        foreach (UICardJackpot card in m_Cards)
            card.ResetCardAnimation(golden);
    }

    public void OnCardSelected(int index)
    {
        if (!m_InputAllowed || m_AnimatingCard)
            return;
        m_SelectedOptionIndex = index;
        // Input closes before the request goes out, so a second tap cannot send another draw. It
        // opens again at the end of the turn, after a revive, or on failure.
        m_InputAllowed = false;
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(PLAYER_ACTION, new ActionRequest { Action = PlayerAction.DrawCard, SelectedOption = index }, OnActionReply, OnActionError);
    }

    private static UIDialogBoxManager? manager => UIManager.instance?.dialogBoxManager;

    private void OnActionError(CloudFunctions.ExecutedFunctionError error)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // A failed call leaves the board as it was, so the player can tap again rather than be stuck.
        if (!m_AnimatingCard && !busted)
            m_InputAllowed = true;
        CloudFunctions.OnErrorCallback(error);
    }

    private void OnActionReply(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // A reply that cannot be read or has no game state is dropped without touching the board;
        // input returns unless a turn is playing or the game is busted.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out ActionResponse? reply) || reply == null || reply.GameState == null)
        {
            if (!m_AnimatingCard && !busted)
                m_InputAllowed = true;
            return;
        }
        switch (reply.Action)
        {
            case PlayerAction.DrawCard:
                OnDrawReply(reply.GameState);
                break;
            case PlayerAction.BuyRevive:
                OnReviveReply(reply);
                break;
            case PlayerAction.Bank:
            case PlayerAction.Quit:
                OnGameEnded(reply);
                break;
        }
    }

    private void StoreState(UserData.DailyJackpotGameData state)
    {
        // The state is also written to the user data, from which OnEnter reads it when the screen
        // is opened again.
        m_DailyJackpotGameState = state;
        if (Game.instance?.UserData.minigamesData is { } minigames)
            minigames.DailyJackpotMinigame = state;
    }

    private void OnDrawReply(UserData.DailyJackpotGameData state)
    {
        StoreState(state);
        // With no draws there is no card to show, so the turn ends here and the player may tap
        // again.
        if (state.DrawedCards.Length == 0)
        {
            m_InputAllowed = true;
            return;
        }
        // The newest draw is the last in the list.
        int p = state.DrawedCards[^1];
        int slot = Math.Clamp(m_SelectedOptionIndex, 0, CARDS - 1);
        // The level still is the one being played; it rises in EndTurn.
        bool multiplier = IsMultiplierLevel(m_CurrentLevel);
        if (!multiplier)
        {
            m_SelectedOption = (DailyJackpotRewardType)p;
            // This needs the block flag of the previous draw, so the flag is updated after the
            // cards have been built.
            int[] shown = BuildShownCards(p, m_LastCardBlock, slot, EngineRandom.Range);
            for (int i = 0; i < m_Cards.Length && i < shown.Length; i++)
            {
                var type = (DailyJackpotRewardType)shown[i];
                m_Cards[i].Flip(type, i == slot, CardValue(m_Balance, type, m_CurrentLevel, XPLevel));
            }
            m_LastCardBlock = p == (int)DailyJackpotRewardType.Block;
        }
        else
        {
            m_SelectedJackpotOption = (DailyJackpotMultiplierType)p;
            int[] shown = BuildShownMultipliers(p, slot, EngineRandom.Range);
            for (int i = 0; i < m_Cards.Length && i < shown.Length; i++)
                m_Cards[i].FlipJackpot((DailyJackpotMultiplierType)shown[i], i == slot);
            m_LastCardBlock = false;
        }
        // The turn's clock starts with the flip and runs in OnUpdate.
        m_AnimatingCard = true;
        m_ElapsedTime = 0;
    }

    /// <summary>
    /// The faces of an ordinary level: a block (none right after a block, when three cards are shown), the drawn
    /// card, and rewards not yet shown, with the drawn card in the tapped slot. Whatever the backend sent, the
    /// list is built in a fixed number of steps: a value no face stands for is placed as it is.
    /// </summary>
    public static int[] BuildShownCards(int drawn, bool afterBlock, int slot, Func<int, int, int> range)
    {
        // Right after a block there are three faces, matching the hidden fourth card.
        int count = afterBlock ? CARDS - 1 : CARDS;
        var cards = new List<int>(CARDS);
        if (!afterBlock)
            cards.Add((int)DailyJackpotRewardType.Block);
        // A drawn reward joins the list here. A drawn block needs no entry of its own on a
        // four-card level, as the block is in the list already.
        if (drawn is > 0 and <= 4)
            cards.Add(drawn);
        var rewards = new List<int> { 1, 2, 3, 4 };
        // Removing what is already shown keeps the faces distinct. With reward 2 drawn on a
        // four-card level, 1, 3 and 4 are left and two of them are picked.
        rewards.RemoveAll(cards.Contains);
        while (cards.Count < count && rewards.Count > 0)
        {
            int pick = range(0, rewards.Count);
            cards.Add(rewards[pick]);
            rewards.RemoveAt(pick);
        }
        Shuffle(cards, range);
        // The slot is limited to the last face, so index 3 becomes 2 when there are three cards.
        return PlaceAt(cards, drawn, Math.Min(slot, count - 1), count);
    }

    /// <summary>The faces of a multiplier round: the drawn multiplier in the tapped slot and three others.</summary>
    public static int[] BuildShownMultipliers(int drawn, int slot, Func<int, int, int> range)
    {
        var others = new List<int> { 0, 1, 2, 3, 4 };
        // Type 3 leaves 0, 1, 2 and 4, of which three are picked. A value outside the five removes
        // nothing and is still added below.
        others.Remove(drawn);
        var cards = new List<int>(CARDS);
        while (cards.Count < CARDS - 1 && others.Count > 0)
        {
            int pick = range(0, others.Count);
            cards.Add(others[pick]);
            others.RemoveAt(pick);
        }
        cards.Add(drawn);
        Shuffle(cards, range);
        return PlaceAt(cards, drawn, slot, CARDS);
    }

    private static void Shuffle(List<int> cards, Func<int, int, int> range)
    {
        // A Fisher-Yates shuffle: each position from the end down swaps with one at or before it.
        // The upper bound passed to range is exclusive.
        for (int i = cards.Count - 1; i > 0; i--)
        {
            int j = range(0, i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    // The drawn card goes to the tapped slot by one swap (or takes its place when it is not among the faces).
    private static int[] PlaceAt(List<int> cards, int drawn, int slot, int count)
    {
        // The list is padded or cut to exactly count entries, so the slot has to lie between 0 and
        // count - 1.
        while (cards.Count < count)
            cards.Add(drawn);
        if (cards.Count > count)
            cards.RemoveRange(count, cards.Count - count);
        // With faces 0, 2, 4, 1, drawn 2 and slot 3, the swap gives 0, 1, 4, 2: the drawn card is
        // in place and no face is lost.
        int at = cards.IndexOf(drawn);
        if (at < 0)
            cards[slot] = drawn;
        else
            (cards[slot], cards[at]) = (cards[at], cards[slot]);
        return cards.ToArray();
    }

    /// <summary>The flip shows the tapped card's face: its reward or multiplier starts to count into the wallet.</summary>
    public void OnCardReveal()
    {
        // A reveal outside a turn, or a second one before the next update, would count the win
        // twice or at the wrong time.
        if (!m_AnimatingCard || m_ResultProcessingPending)
            return;
        if (!IsMultiplierLevel(m_CurrentLevel))
        {
            int index = (int)m_SelectedOption - 1;
            // A block has no wallet slot, so nothing becomes pending and the turn just runs out
            // its clock.
            if (index < 0 || index >= m_CurrentWallet.Length)
                return;
            m_PendingEntry = index;
            // The amount is fixed now and added in the next OnUpdate.
            m_PendingAmount = CardValue(m_Balance, m_SelectedOption, m_CurrentLevel, XPLevel);
            SeasonViewsShow(index);
            m_ResultProcessingPending = true;
        }
        else
        {
            if (m_MultiplierResult != null)
            {
                int type = (int)m_SelectedJackpotOption;
                m_MultiplierResult.Text = type >= 0 && type < m_MultiplierSprites.Length ? m_MultiplierSprites[type] : "";
            }
            // Switching off and then on makes sure the container is freshly activated, even if it
            // was still showing.
            GameUtility.SetActive(m_MultiplierContainer, false);
            GameUtility.SetActive(m_MultiplierContainer, true);
            m_PendingEntry = -1;
            m_ResultProcessingPending = true;
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_ForceRefreshHeader)
        {
            m_ForceRefreshHeader = false;
            RefreshHeader();
        }
        // The win is counted ahead of the turn clock below, because the branch depends on the
        // level and EndTurn may raise it in the same update.
        if (m_ResultProcessingPending)
        {
            m_ResultProcessingPending = false;
            if (IsMultiplierLevel(m_CurrentLevel))
            {
                ApplyMultiplier((int)m_SelectedJackpotOption, particles: true);
            }
            else if (m_PendingEntry >= 0)
            {
                // The old amount is kept for the flight, which starts its count from it.
                int before = m_CurrentWallet[m_PendingEntry].Amount;
                m_CurrentWallet[m_PendingEntry].Amount += m_PendingAmount;
                Fly(m_PendingEntry, m_PendingAmount, before);
            }
        }
        if (!m_AnimatingCard)
            return;
        m_ElapsedTime += GameObject.Loop.Time.DeltaTime;
        // The remaining steps wait here for TURN_TIME, three seconds from the flip or from the
        // rebuild of a busted game.
        if (m_ElapsedTime >= TURN_TIME)
            EndTurn();
    }

    private void EndTurn()
    {
        m_AnimatingCard = false;
        // The level is checked as well, since on a multiplier level the selected option is left
        // over from an earlier draw.
        if (!IsMultiplierLevel(m_CurrentLevel) && m_SelectedOption == DailyJackpotRewardType.Block)
        {
            SetCostText();
            GameUtility.SetActive(m_BustContainer, true);
            // On a block the level stays and input remains closed; the player goes on through the
            // panel's revive or leave buttons.
            return;
        }
        // The level rises first, as the header and the look of the cards below are worked out from
        // it.
        m_CurrentLevel++;
        GameUtility.SetActive(m_MultiplierContainer, false);
        ShowFourthCard(true);
        RefreshHeader();
        ResetCards();
        m_InputAllowed = true;
    }

    /// <summary>
    /// The price climbs with the revives already bought: a base of 10 and an increment of 5 cost
    /// 10, then 15, then 20. Without balance data it is 0.
    /// </summary>
    private int ReviveCost => (m_Balance?.ReviveBaseCost ?? 0) + (m_DailyJackpotGameState?.Revives ?? 0) * (m_Balance?.ReviveIncrementCost ?? 0);

    private void SetCostText()
    {
        if (m_CostLabel == null)
            return;
        // The value must be in place before the text is fetched.
        StringVariableParser.intValue1 = ReviveCost;
        m_CostLabel.Text = UIText.Get(REVIVE_COST_TEXT);
    }

    // The wallet entry shows the amount before the win; the flight brings it up to the new amount as it lands.
    private void SeasonViewsShow(int index)
    {
        if (index < m_RewardEntries.Length)
            SeasonViews.ShowReward(m_RewardEntries[index], m_CurrentWallet[index]);
    }

    private void Fly(int index, int amount, int before)
    {
        UIParticleManager? particles = UIManager.instance?.navigation?.particlesWidget as UIParticleManager;
        RectTransform? target = index < m_RewardEntries.Length ? m_RewardEntries[index]?.GameObject.GetComponent<RectTransform>() : null;
        RectTransform? spawn = m_SelectedOptionIndex < m_Cards.Length ? m_Cards[m_SelectedOptionIndex].GameObject.GetComponent<RectTransform>() : null;
        // With no particle widget or nothing to fly there is no landing to wait for, so the
        // entries are refreshed at once.
        if (particles == null || amount <= 0)
        {
            RefreshWallet();
            return;
        }
        // The particle type follows the wallet's slot order.
        UIParticleType type = index switch { 0 => UIParticleType.Speed, 1 => UIParticleType.HardCurrency, 2 => UIParticleType.XP, _ => UIParticleType.Energy };
        // The wallet already holds the new amount; RefreshWallet is handed over as a callback to
        // bring the labels up to it.
        particles.TriggerNonCurrencyParticles(amount, before, type, PARTICLE_DELAY, spawn, target, RefreshWallet, null);
    }

    public void RefreshWallet()
    {
        for (int i = 0; i < m_RewardEntries.Length; i++)
        {
            if (i < m_CurrentWallet.Length)
                SeasonViews.ShowReward(m_RewardEntries[i], m_CurrentWallet[i]);
        }
    }

    /// <summary>The level strip from the current level on, and the level label.</summary>
    public void RefreshHeader()
    {
        for (int i = 0; i < m_Steps.Length; i++)
        {
            // At level 8 the strip shows 9 to 13, and 10 is marked as the multiplier round, which
            // agrees with IsMultiplierLevel(9). The first step is the current one.
            int number = m_CurrentLevel + 1 + i;
            m_Steps[i].Setup(number, number % 10 == 0, i == 0);
        }
        if (m_HeaderLevelLabel != null)
        {
            StringVariableParser.intValue1 = m_CurrentLevel + 1;
            m_HeaderLevelLabel.Text = UIText.Get(LEVEL_TEXT);
        }
    }
}
