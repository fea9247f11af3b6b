/*
 * Runs the rules and state of the card game and its calls to the backend. StartGame takes a saved
 * or newly dealt state and opens the screen; OnEnter resets the running values and Setup either
 * begins the first attempt or rebuilds an open one. DrawCard changes the state first, and the
 * deck, dial and flight callbacks then catch the display up and release the buttons. Bank or a
 * bust leads through FinishAttempt to the next attempt or the result, where the claim sends the
 * moves for verification. The attempts list is the saved record's own, so draws and discards land
 * in it directly.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>
/// The pit-stop card game of one race: attempts drawn card by card from decks the backend dealt, a discard per
/// attempt, bank or bust, bonus cards on the way, and a verify at the end that grants what the backend counts.
/// An unfinished game resumes from the player's saved record, after leaving the screen or a restart.
/// </summary>
public partial class CardGameScreen : UIScreen
{
    public const string START_GAME = Pitwall.BackendSdk.Vocabulary.FunctionNames.CARDMINIGAME_START_GAME;
    public const string UPDATE_GAME_STATE = Pitwall.BackendSdk.Vocabulary.FunctionNames.CARDMINIGAME_UPDATE_GAME_STATE;
    public const string VERIFY_RESULT = Pitwall.BackendSdk.Vocabulary.FunctionNames.CARDMINIGAME_VERIFY_GAME_RESULT;
    public const string SCREEN = nameof(CardGameScreen);
    public const int CANCEL_LABEL = 8000018;
    public const int DISCARDS_TEXT = 8000065;
    public const int BANK_TEXT = 8000069;
    public const int ROLE_BONUS_TEXT = 8000074;
    public const int ATTEMPT_TEXT = 8000079;
    public const int BANK_CONFIRM_TEXT = 8000080;
    /// <summary>
    /// Goes into the tooltip's text only; the points counted in this class do not include it.
    /// </summary>
    public const int ROLE_BONUS_PERCENT = 20;
    /// <summary>
    /// The trigger, and also the name of the state and clip it starts in BuildDeckAnimator.
    /// </summary>
    public const string DRAW_TRIGGER = "DrawCard";
    public const string DRAWING_BONUS_FLAG = "DrawingBonusCard";
    public const string CAN_DRAW_FLAG = "CanDrawCard";

    /// <summary>
    /// Cards in the order they will be drawn; LastDrawnCardIndex counts along this array, so the
    /// order must not change during a game.
    /// </summary>
    public class Deck
    {
        public int[] Cards = [];
    }

    /// <summary>
    /// An attempt is stored as moves, not points. Its total is the sum of the deck's cards up to
    /// the last drawn one, without those at the discarded indexes.
    /// </summary>
    public class AttemptData
    {
        public List<int> DiscardIndexes = new();
        /// <summary>
        /// -1 until the first card is drawn, which is how Setup recognises a new game and DrawCard
        /// an attempt's first card.
        /// </summary>
        public int LastDrawnCardIndex = -1;
    }

    public class IndexedBonusReward
    {
        /// <summary>
        /// The number of counted draws that pass before this bonus, measured from the previous
        /// bonus. With 2, two plain cards come and the third counted draw is the bonus; an
        /// attempt's first card is not counted.
        /// </summary>
        public int Index;
        public RewardData Reward = new();
    }

    public class CardMiniGameRequest
    {
        public string SeasonID = "";
        public int RaceID;
    }

    public class StartGameResponse
    {
        public UserData.PitstopGameData? GameState;
        public EnergyManager.EnergyDataResponse? EnergyData;
        public UserData.PlayerGameData? GameData;
    }

    /// <summary>
    /// Carries the full list of moves and the running draw count rather than the latest step, so
    /// one message is enough to describe the game.
    /// </summary>
    public class UpdateGameStateRequest
    {
        public int SeasonIt;
        public int RaceID;
        public List<AttemptData> Attempts = new();
        public int TotalCardsDrawn;
    }

    public class VerifyGameResultRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public int RaceID;
        public List<AttemptData> Attempts = new();
        public int TotalCardsDrawn;
    }

    /// <summary>
    /// OnResultVerified passes on the reward part of this reply; the points on the result panel
    /// come from the local count.
    /// </summary>
    public class VerifyGameResponse
    {
        public int TotalAwardedPoints;
        public float Multiplier;
        public ApplyRewardResponse? ApplyRewardResponse;
    }

    private SeasonsData.RaceData? m_RaceData;
    private string m_MinigameID = "";
    private CardGameBalance? m_Balance;
    private Deck[] m_Decks = [];
    /// <summary>
    /// The same list object as in the saved record, so changes to an attempt need no separate
    /// saving on this side.
    /// </summary>
    private List<AttemptData> m_Attempts = new();
    private List<IndexedBonusReward> m_QueuedBonuses = new();
    /// <summary>
    /// Counts bonus cards and each attempt's first card too. LoadStateFromData works out the place
    /// in the bonus queue from it.
    /// </summary>
    private int m_TotalCardsDrawnCount;
    private int m_AttemptIndex;
    private AttemptData m_CurrentAttempt = new();
    private int[] m_Deck = [];
    /// <summary>
    /// Sum of the current attempt's cards that were not discarded; it already includes a card whose
    /// animation is still running.
    /// </summary>
    private int m_DrawnCardsTotal;
    private int m_TotalBankedPoints;
    private readonly List<RewardData> m_BonusRewards = new();
    private int m_CurrentBonusIndex;
    /// <summary>
    /// Counted draws until the next bonus, that draw included: at 1, the next counted draw is the
    /// bonus.
    /// </summary>
    private int m_BonusCardCountdown;
    private bool m_DrawingBonusCard;
    /// <summary>
    /// Set when a draw starts and cleared when the card reaches its slot, or when a bonus card has
    /// been put away.
    /// </summary>
    private bool m_AnimatingCard;
    private bool m_AnimatingDial;
    private List<TeamsData.TeamMember> m_TeamMembers = new();
    private bool m_Verifying;

    public CardGameScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBar = false };
    }

    public SeasonsData.RaceData? raceData => m_RaceData;
    public string minigameID => m_MinigameID;
    public int attemptIndex => m_AttemptIndex;
    public int drawnCardsTotal => m_DrawnCardsTotal;
    public int totalBankedPoints => m_TotalBankedPoints;
    public int totalCardsDrawnCount => m_TotalCardsDrawnCount;
    public IReadOnlyList<RewardData> bonusRewards => m_BonusRewards;
    public int bonusCardCountdown => m_BonusCardCountdown;
    public int currentBonusIndex => m_CurrentBonusIndex;
    /// <summary>
    /// The dial and the card move at the same time and may finish in either order, so input waits
    /// for both.
    /// </summary>
    public bool busy => m_AnimatingCard || m_AnimatingDial;
    public AttemptData currentAttempt => m_CurrentAttempt;
    public IReadOnlyList<AttemptData> attempts => m_Attempts;
    public bool resultShown => m_ResultObject?.ActiveSelf ?? false;
    public bool busted => m_BustButton?.IsShown ?? false;

    /// <summary>
    /// Written with the invariant culture so the key does not depend on the device's language.
    /// Season iteration 3 and race 1204 give 3_1204.
    /// </summary>
    public static string GameKey(int seasonIteration, int raceGlobalId) =>
        seasonIteration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + raceGlobalId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static UIDialogBoxManager? Dialogs => UIManager.instance?.dialogBoxManager;

    /// <summary>Starts the race's game, or resumes the saved one without a call; then opens the screen.</summary>
    public void StartGame(SeasonsData.RaceData race)
    {
        // Stored before the call, since the reply's handler and the later requests take the race
        // and the key from these fields.
        m_RaceData = race;
        Game? game = Game.instance;
        m_MinigameID = GameKey(game?.SeasonsData.CurrentSeasonIteration ?? 0, race.GlobalID);
        // An inactive record has already been verified, so only an active one is resumed;
        // otherwise the backend is asked for a game.
        if (game?.UserData.minigamesData?.CardMiniGame is { } map && map.TryGetValue(m_MinigameID, out UserData.PitstopGameData? saved) && saved.Active)
        {
            TakeState(saved);
            UIManager.instance?.ChangeScreen(SCREEN, true);
            return;
        }
        Dialogs?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(START_GAME, new CardMiniGameRequest { SeasonID = race.SeasonID, RaceID = race.GlobalID }, OnCardGameStarted, error =>
        {
            Dialogs?.TalkingToServerDialogBox?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
    }

    /// <summary>
    /// Takes over the record's lists without copying them, which keeps the saved game and the
    /// running one in step. The draw count is a plain number and does not follow by itself.
    /// </summary>
    private void TakeState(UserData.PitstopGameData saved)
    {
        m_Attempts = saved.Attempts;
        m_Decks = saved.Decks;
        m_QueuedBonuses = saved.QueuedBonuses;
        m_TotalCardsDrawnCount = saved.TotalCardsDrawnCount;
    }

    private void OnCardGameStarted(CloudFunctions.ExecutedFunctionResult result)
    {
        Dialogs?.TalkingToServerDialogBox?.Hide();
        // Without a readable state there are no decks to play, so the player stays on the current
        // screen.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out StartGameResponse? reply) || reply?.GameState == null)
            return;
        Game? game = Game.instance;
        if (reply.EnergyData != null && game?.UserData.gameData is { } data)
            EnergyManager.ParseEnergy(reply.EnergyData, data, true, true);
        if (reply.GameData != null && game?.UserData.gameData is { } gameData)
        {
            gameData.Tokens = reply.GameData.Tokens;
            UIManager.instance?.navigation?.RefreshFinanceWidget(UserData.CurrencyType.HardCurrency);
        }
        // Filed under the key StartGame looks up, so a later visit finds the running game instead
        // of starting another.
        if (game?.UserData.minigamesData is { } minigames)
            minigames.CardMiniGame[m_MinigameID] = reply.GameState;
        TakeState(reply.GameState);
        UIManager.instance?.ChangeScreen(SCREEN, true);
    }

    private UserData.PitstopGameData? SavedEntry =>
        Game.instance?.UserData.minigamesData?.CardMiniGame is { } map && map.TryGetValue(m_MinigameID, out UserData.PitstopGameData? entry) ? entry : null;

    /// <summary>Leaving keeps the draws made so far with the saved game, so coming back resumes at the same card.</summary>
    public override UIManager.NavigationResult OnBackButton()
    {
        // Attempts and discards are already in the record through the shared list, but the count
        // is a copied number and has to be written back. Without it the bonus queue would resume
        // at an earlier place.
        if (m_RaceData != null && SavedEntry is { Active: true } entry)
            entry.TotalCardsDrawnCount = m_TotalCardsDrawnCount;
        return base.OnBackButton();
    }

    public override void OnStart()
    {
        base.OnStart();
        m_DrawCardButton?.SetListener(DrawCard);
        m_BankButton?.SetListener(OnBankButton);
        m_BustButton?.SetListener(OnBustButton);
        m_CardsRemainingButton?.SetListener(OnCardsRemainingButton);
        m_TeamContributionsButton?.SetListener(OnTeamContributionsButton);
        m_ClaimRewardsButton?.SetListener(OnRewardClaimedButton);
        m_BackButton?.SetListener(() => UIManager.instance?.OnBackButton());
        // These handlers move a draw along and end it, so they must be in place before the first
        // card is drawn.
        m_DeckAnimationTrigger?.Setup(OnCardDrawnTrigger, OnDeckAnimationFinishedTrigger, OnBonusHiddenTrigger);
    }

    public override void SetupRaceDetails()
    {
        if (m_RaceDetailsDetails != null && m_RaceData != null)
            m_RaceDetailsDetails.SetupRace(m_RaceData);
    }

    /// <summary>
    /// Runs on each visit. The running values are reset before Setup because restoring a game adds
    /// to the banked points and the bonus list; leftovers from an earlier visit would be counted
    /// twice.
    /// </summary>
    public override void OnEnter()
    {
        base.OnEnter();
        // Read once and then kept, so the dial and the rules work with the same numbers for the
        // life of this screen.
        if (m_Balance == null)
        {
            m_Balance = Game.instance?.TitleData.CardGameData ?? new CardGameBalance();
            m_Dial?.Setup(m_Balance);
        }
        m_TotalBankedPoints = 0;
        m_CurrentBonusIndex = 0;
        // The draw that brings the bonus counts as well, hence the one added: an index of 2 gives
        // a countdown of 3. For an empty queue BonusIndex stops one short of int.MaxValue, so this
        // addition cannot overflow.
        m_BonusCardCountdown = BonusIndex(0) + 1;
        m_BonusRewards.Clear();
        m_AnimatingCard = false;
        m_AnimatingDial = false;
        m_Verifying = false;
        m_Flight = null;
        // The team's own total is the backend's; the bar starts from none and previews what this game may add.
        m_TeamPitstopBonusEntry?.Setup(0, 0, 0, 0);
        m_TeamPitstopBonusEntry?.SetLapBonusShown(false);
        Setup();
        m_ScrollPending = 1;
    }

    /// <summary>
    /// The queue entry's count of draws before it. A queue that is empty or used up never pays again: its
    /// countdown never runs out, rather than reading past the list.
    /// </summary>
    private int BonusIndex(int position) =>
        position >= 0 && position < m_QueuedBonuses.Count && m_QueuedBonuses[position] != null ? Math.Max(0, m_QueuedBonuses[position].Index) : int.MaxValue - 1;

    /// <summary>
    /// Falls back to a default balance when OnEnter has not loaded one yet, so the rules below can
    /// read it without a null check.
    /// </summary>
    private CardGameBalance Balance => m_Balance ??= new CardGameBalance();

    private void Setup()
    {
        GameUtility.SetActive(m_ResultObject, false);
        GameUtility.SetActive(m_AnimatedCard?.GameObject, false);
        GameUtility.SetActive(m_CardsRemainingDisplay?.GameObject, false);
        GameUtility.SetActive(m_TeamContributions?.GameObject, false);
        for (int i = 0; i < m_AttemptEntries.Length; i++)
        {
            bool used = i < Balance.Attempts && i < m_Attempts.Count;
            m_AttemptEntries[i].GameObject.SetActive(used);
            if (used)
                m_AttemptEntries[i].Setup(i);
        }
        CardGameBalance.CardPointRewardBracket[] brackets = Balance.RewardBrackets ?? [];
        for (int i = 0; i < m_RewardBracketEntries.Length; i++)
        {
            // A bracket begins one above the previous one's upper bound, the first at 0: after a
            // bracket that ends at 10, the next is shown from 11.
            bool used = i < brackets.Length && brackets[i] != null;
            m_RewardBracketEntries[i].GameObject.SetActive(used);
            if (used)
                m_RewardBracketEntries[i].Setup(i == 0 || brackets[i - 1] == null ? 0 : brackets[i - 1].CardPointsUpperBracket + 1, brackets[i]);
        }
        if (m_Attempts.Count == 0 || m_Decks.Length < m_Attempts.Count)
        {
            // A record without its deals cannot be played; the screen shows the empty board rather than fail.
            RefreshButtons();
            return;
        }
        // The first attempt without a card means a new game. SetupAttempt draws its first card
        // itself, so a started game is recognised here and restored without drawing again.
        if (m_Attempts[0].LastDrawnCardIndex < 0)
            SetupAttempt(0);
        else
            LoadStateFromData();
        // The text's number goes through a shared slot that the attempt and discard texts also
        // write to, so it is set after the setup above and right before the text is fetched.
        StringVariableParser.intValue1 = ROLE_BONUS_PERCENT;
        string tooltip = UIText.Get(ROLE_BONUS_TEXT);
        foreach (Label label in m_RoleBonusTooltiplText)
            label.Text = tooltip;
    }

    private void SetAttemptText()
    {
        if (m_AttemptText == null)
            return;
        StringVariableParser.intValue1 = m_AttemptIndex + 1;
        StringVariableParser.intValue2 = Balance.Attempts;
        m_AttemptText.Text = UIText.Get(ATTEMPT_TEXT);
    }

    /// <summary>
    /// Starts the attempt at this index, which must have both an attempt and a deck. It ends by
    /// drawing the first card, so the player does not face an empty attempt.
    /// </summary>
    public void SetupAttempt(int index)
    {
        m_AttemptIndex = index;
        m_CurrentAttempt = m_Attempts[index];
        m_DrawnCardsTotal = 0;
        m_Deck = m_Decks[index].Cards ?? [];
        m_Dial?.ProcessScore(0, null, false);
        // With more attempts than rows, the last row stands for those beyond it.
        m_AttemptEntries[Math.Min(index, m_AttemptEntries.Length - 1)].SetState(UICardGameAttemptEntry.AttemptState.Active, -1);
        foreach (UICardGameCardEntry card in m_Cards)
            card.Reset();
        GameUtility.SetActive(m_BustGameObjects, false);
        m_BustButton?.SetShown(false);
        SetAttemptText();
        Refresh();
        // Comes last because it reads the deck, the attempt and the total set above. Being the
        // attempt's first card, it leaves the bonus countdown alone.
        DrawCard();
    }

    /// <summary>Restores a game left earlier: the closed attempts with their banked points, the current one's cards, the bonus position.</summary>
    public void LoadStateFromData()
    {
        // Each attempt draws a card as soon as it begins, so the last one with a drawn card is the
        // open one and those before it are closed.
        int current = 0;
        for (int i = 0; i < m_Attempts.Count; i++)
            if (m_Attempts[i].LastDrawnCardIndex >= 0)
                current = i;
        m_AttemptIndex = current;
        m_CurrentAttempt = m_Attempts[current];
        m_Deck = m_Decks[current].Cards ?? [];
        m_DrawnCardsTotal = 0;
        for (int i = 0; i < current; i++)
        {
            // Banked points are not stored in an attempt, so they are worked out again from its
            // cards; a total at or above the bust value banks nothing.
            int points = KeptTotal(m_Decks[i].Cards ?? [], m_Attempts[i]);
            int banked = Balance.CalculateReward(points);
            if (points >= Balance.BustValue)
                banked = 0;
            if (i < m_AttemptEntries.Length)
                m_AttemptEntries[i].SetState(points >= Balance.BustValue ? UICardGameAttemptEntry.AttemptState.Cross : UICardGameAttemptEntry.AttemptState.Tick, banked);
            m_TotalBankedPoints += banked;
        }
        SetAttemptText();
        for (int j = 0; j < m_Cards.Length; j++)
        {
            if (j > m_CurrentAttempt.LastDrawnCardIndex || j >= m_Deck.Length)
            {
                m_Cards[j].Reset();
                continue;
            }
            bool discarded = m_CurrentAttempt.DiscardIndexes.Contains(j);
            // A copy for the callback: the loop variable is shared by all passes, so using it
            // directly would make each button discard the index the loop ended on.
            int index = j;
            m_Cards[j].Setup(m_Deck[j], DiscardsLeft > 0 && !discarded, () => DiscardCard(index), discarded);
        }
        // The length check keeps a saved index that is too large for the deck from reading past
        // its end.
        for (int j = 0; j <= m_CurrentAttempt.LastDrawnCardIndex && j < m_Deck.Length; j++)
            if (!m_CurrentAttempt.DiscardIndexes.Contains(j))
                m_DrawnCardsTotal += m_Deck[j];
        (List<RewardData> collected, int position, int countdown) = BonusPosition(m_QueuedBonuses, m_TotalCardsDrawnCount - m_AttemptIndex - 1);
        // The count passed above leaves out each attempt's first card: nine draws with the second
        // attempt open give 9 - 1 - 1 = 7 counted draws.
        m_BonusRewards.AddRange(collected);
        m_CurrentBonusIndex = position;
        m_BonusCardCountdown = countdown;
        GameUtility.SetActive(m_BustGameObjects, false);
        m_BustButton?.SetShown(false);
        m_Dial?.ProcessScore(m_DrawnCardsTotal, null, false);
        if (m_AttemptIndex < m_AttemptEntries.Length)
            m_AttemptEntries[m_AttemptIndex].SetState(UICardGameAttemptEntry.AttemptState.Active, -1);
        Refresh();
        RefreshButtons();
        // The player may have left with a bust on screen but not yet confirmed; the banner has to
        // return, since it holds the button that ends the attempt.
        if (m_DrawnCardsTotal >= Balance.BustValue)
            Bust();
    }

    /// <summary>
    /// Where the bonus queue stands after a number of counted draws: the bonuses collected, the next entry and its
    /// countdown. A queue that runs out leaves a countdown that never ends.
    /// </summary>
    public static (List<RewardData> Collected, int Position, int Countdown) BonusPosition(IReadOnlyList<IndexedBonusReward> queue, int counted)
    {
        // Replays the queue against the count. With indexes 2 and 1 and four counted draws, the
        // first entry uses three and is collected; one draw is left, which meets the second
        // entry's index, so the result is position 1 and countdown 1.
        var collected = new List<RewardData>();
        for (int i = 0; i < queue.Count; i++)
        {
            int index = Math.Max(0, queue[i]?.Index ?? 0);
            // Equality means the plain cards before this bonus are all drawn and the bonus itself
            // is next, hence a countdown of 1.
            if (index >= counted)
                return (collected, i, index - counted + 1);
            if (queue[i]?.Reward != null)
                collected.Add(queue[i].Reward);
            // An entry uses up the plain draws before it and its own draw, the same steps that
            // DrawCard takes one by one.
            counted -= index + 1;
        }
        return (collected, queue.Count, int.MaxValue - 1);
    }

    /// <summary>
    /// A deck of 4, 9, 2, 7 with last index 2 and index 1 discarded gives 4 + 2 = 6. With nothing
    /// drawn the last index is -1 and the total is 0.
    /// </summary>
    public static int KeptTotal(int[] deck, AttemptData attempt)
    {
        int total = 0;
        for (int j = 0; j <= attempt.LastDrawnCardIndex && j < deck.Length; j++)
            if (!attempt.DiscardIndexes.Contains(j))
                total += deck[j];
        return total;
    }

    private int DiscardsLeft => Balance.DiscardsPerAttempt - m_CurrentAttempt.DiscardIndexes.Count;

    /// <summary>
    /// Draws the next bonus or deck card. State and counters change here at once; the animation
    /// started at the end only shows the outcome, and its callbacks finish the turn.
    /// </summary>
    public void DrawCard()
    {
        if (m_Deck.Length == 0)
            return;
        // The test below lets a draw through at the end of the deck when the countdown is 1,
        // because a bonus card is not taken from the deck.
        bool first = m_CurrentAttempt.LastDrawnCardIndex < 0;
        // The last card of a deck is never followed by another: the deck is long enough that the total busts first.
        if (!first && m_CurrentAttempt.LastDrawnCardIndex + 1 >= m_Deck.Length && m_BonusCardCountdown > 1)
            return;
        m_AnimatingCard = true;
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        m_TotalCardsDrawnCount++;
        m_DrawingBonusCard = false;
        if (!first)
        {
            // The same count BonusPosition replays; changing which draws are counted here would
            // make a resumed game disagree with the one that was left.
            m_BonusCardCountdown--;
            m_DrawingBonusCard = m_BonusCardCountdown <= 0;
        }
        if (m_DrawingBonusCard)
        {
            // The countdown reaches zero only for an entry that exists, so the index is in range.
            // A bonus leaves the total and the deck position unchanged.
            RewardData reward = m_QueuedBonuses[m_CurrentBonusIndex].Reward ?? new RewardData();
            m_BonusRewards.Add(reward);
            m_CurrentBonusIndex++;
            // Must follow the step to the next entry. Once the queue is used up this gives
            // int.MaxValue, so no further bonus comes.
            m_BonusCardCountdown = BonusIndex(m_CurrentBonusIndex) + 1;
            string text = UIConstants.GetIconForReward((int)reward.Type) + reward.Amount.ToString(System.Globalization.CultureInfo.CurrentCulture);
            foreach (Label label in m_DrawnCardCostText)
                label.Text = text;
            m_Animator?.SetBool(CAN_DRAW_FLAG, false);
        }
        else
        {
            // Moved on before the card is read, since it starts at -1 and names the last drawn
            // card, not the next.
            m_CurrentAttempt.LastDrawnCardIndex++;
            int value = m_Deck[m_CurrentAttempt.LastDrawnCardIndex];
            m_DrawnCardsTotal += value;
            string text = value.ToString(System.Globalization.CultureInfo.CurrentCulture);
            foreach (Label label in m_DrawnCardCostText)
                label.Text = text;
            // Scrolls while the card is still on the deck, so its slot is in view by the time the
            // flight needs a target.
            ScrollToSlot(m_CurrentAttempt.LastDrawnCardIndex, animated: true);
        }
        m_Animator?.SetBool(DRAWING_BONUS_FLAG, m_DrawingBonusCard);
        m_Animator?.SetTrigger(DRAW_TRIGGER);
        RefreshButtons();
        // Sent after the state has changed, so the message includes this draw.
        SendUpdate();
    }

    private void SendUpdate()
    {
        if (m_RaceData == null)
            return;
        var request = new UpdateGameStateRequest
        {
            SeasonIt = Game.instance?.SeasonsData.CurrentSeasonIteration ?? 0, RaceID = m_RaceData.GlobalID, Attempts = m_Attempts, TotalCardsDrawn = m_TotalCardsDrawnCount,
        };
        // The reply is not read: a lost update is made good by the next, which sends the whole list again.
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_GAME_STATE, request, null, CloudFunctions.OnErrorCallback);
    }

    /// <summary>
    /// Called from the deck's animation. A plain card sends the dial to the new total, while a
    /// bonus card has no value for the dial and just reopens drawing.
    /// </summary>
    public void OnCardDrawnTrigger()
    {
        if (m_DrawingBonusCard)
        {
            m_Animator?.SetBool(CAN_DRAW_FLAG, true);
            return;
        }
        // Set before the dial is started, because the completed callback clears it and would
        // otherwise be undone if it came at once.
        m_AnimatingDial = true;
        m_Dial?.ProcessScore(m_DrawnCardsTotal, OnDrawDialAnimationCompleted, true);
    }

    /// <summary>
    /// The bust is announced here and not in DrawCard, so the dial shows the total before the
    /// banner covers the board.
    /// </summary>
    private void OnDrawDialAnimationCompleted()
    {
        m_AnimatingDial = false;
        if (m_DrawnCardsTotal >= Balance.BustValue)
            Bust();
        Refresh();
        RefreshButtons();
    }

    /// <summary>
    /// Bonus cards have no slot in the strip; they end through OnBonusHiddenTrigger instead.
    /// </summary>
    public void OnDeckAnimationFinishedTrigger()
    {
        if (!m_DrawingBonusCard)
            StartFlight(m_CurrentAttempt.LastDrawnCardIndex);
    }

    /// <summary>
    /// Ends a plain draw. A slot that does not exist is skipped, but the card still counts as
    /// landed, so the buttons come back either way.
    /// </summary>
    public void OnCardReachedSlot(int slot)
    {
        if (slot >= 0 && slot < m_Cards.Length && slot < m_Deck.Length)
            m_Cards[slot].Setup(m_Deck[slot], DiscardsLeft > 0, () => DiscardCard(slot), false);
        m_AnimatingCard = false;
        RefreshButtons();
    }

    public void OnBonusHiddenTrigger()
    {
        m_AnimatingCard = false;
        RefreshButtons();
    }

    /// <summary>
    /// Marks the attempt as lost and shows the banner. No points are added, and the attempt stays
    /// current until the player presses the button.
    /// </summary>
    private void Bust()
    {
        if (m_AttemptIndex < m_AttemptEntries.Length)
            m_AttemptEntries[m_AttemptIndex].SetState(UICardGameAttemptEntry.AttemptState.Cross, -1);
        GameUtility.SetActive(m_BustGameObjects, true);
        m_BustButton?.SetShown(true);
    }

    public void OnBustButton()
    {
        // The dial can finish while the card is still flying; the next attempt has to wait until
        // it has landed.
        if (busy)
            return;
        FinishAttempt();
    }

    /// <summary>
    /// Removes a drawn card from the total. Requests are ignored while something moves, for an
    /// index outside the deck, for a card already discarded and when no discard is left.
    /// </summary>
    public void DiscardCard(int index)
    {
        if (busy || index < 0 || index >= m_Deck.Length || m_CurrentAttempt.DiscardIndexes.Contains(index) || DiscardsLeft <= 0)
            return;
        // Recorded before the buttons are refreshed, so the refresh already counts this discard
        // and hides the others when it was the last.
        m_CurrentAttempt.DiscardIndexes.Add(index);
        m_AnimatingDial = true;
        RefreshButtons();
        m_DrawnCardsTotal -= m_Deck[index];
        m_Dial?.ProcessScore(m_DrawnCardsTotal, OnDiscardDialAnimationCompleted, true);
        SendUpdate();
    }

    private void OnDiscardDialAnimationCompleted()
    {
        m_AnimatingDial = false;
        Refresh();
        RefreshButtons();
    }

    public void OnBankButton()
    {
        // A total can be banked from the minimum up to just below the bust value, the same range
        // in which RefreshButtons enables the button.
        if (busy || m_DrawnCardsTotal < Balance.MinBankValue || m_DrawnCardsTotal >= Balance.BustValue)
            return;
        // Drawing is closed at this total, so there is no better score to draw for and the
        // confirmation is left out.
        if (m_DrawnCardsTotal == Balance.MaxBankValue)
        {
            Bank();
            return;
        }
        Dialogs?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, CANCEL_LABEL, Bank, BANK_TEXT, BANK_CONFIRM_TEXT, BANK_TEXT);
    }

    public void Bank()
    {
        // What is banked is the reward for the total and not the total itself, as the balance
        // defines it.
        int banked = Balance.CalculateReward(m_DrawnCardsTotal);
        if (m_AttemptIndex < m_AttemptEntries.Length)
            m_AttemptEntries[m_AttemptIndex].SetState(UICardGameAttemptEntry.AttemptState.Tick, banked);
        m_TotalBankedPoints += banked;
        FinishAttempt();
    }

    private void FinishAttempt()
    {
        // The game ends at whichever is smaller, the balance's number of attempts or the length of
        // the dealt list, so the next index stays valid.
        if (m_AttemptIndex + 1 >= Balance.Attempts || m_AttemptIndex + 1 >= m_Attempts.Count)
        {
            ShowResult();
            return;
        }
        // A card still in the air would report to the next attempt's slots, so it is dropped
        // before they are set up.
        m_Flight = null;
        GameUtility.SetActive(m_AnimatedCard?.GameObject, false);
        m_AnimatingCard = false;
        SetupAttempt(m_AttemptIndex + 1);
    }

    /// <summary>How likely the next card busts: the copies that would, over the cards still in the deck.</summary>
    public static int CalculateBustChance(CardGameBalance balance, int drawnTotal, int[] deck, int lastDrawnIndex)
    {
        // The points still missing to a bust, which is also the lowest card value that causes one:
        // with a bust value of 22 and a total of 15 it is 7.
        int remaining = balance.BustValue - drawnTotal;
        if (remaining < 2 || balance.CardValueMax < remaining)
            return 0;
        // The values from remaining to the maximum bust, each in several copies. With a maximum of
        // 10, four copies and 7 remaining that is 4 * 4 = 16; after drawing a 7 and an 8, 14 of
        // them are left.
        int bad = balance.CardDuplicates * (balance.CardValueMax - remaining + 1);
        // Discarded cards are counted as gone too, because a discard does not return a card to the
        // deck.
        for (int j = 0; j <= lastDrawnIndex && j < deck.Length; j++)
            if (deck[j] >= remaining)
                bad--;
        // Continuing the example, 40 cards less the two drawn leave 38, and 14 / 38 rounds to 37
        // percent. The full deck is taken as values from 1 to the maximum.
        int left = balance.CardValueMax * balance.CardDuplicates - (lastDrawnIndex + 1);
        if (left <= 0)
            return 0;
        return (int)MathF.Round(bad / (float)left * 100f, MidpointRounding.ToEven);
    }

    /// <summary>
    /// What the player would have after banking now; a busted total adds nothing to the points
    /// already banked.
    /// </summary>
    public int CalculatePotentialBankedPoints() =>
        m_TotalBankedPoints + (m_DrawnCardsTotal < Balance.BustValue ? Balance.CalculateReward(m_DrawnCardsTotal) : 0);

    public void Refresh()
    {
        int remaining = Balance.BustValue - m_DrawnCardsTotal;
        // Shown once the highest card could bust and while another may be drawn. With a bust value
        // of 22 and a maximum card of 10 it appears from a total of 12.
        bool chance = Balance.CardValueMax >= remaining && m_DrawnCardsTotal < Balance.MaxBankValue;
        GameUtility.SetActive(m_BustAmountObject, chance);
        if (chance)
        {
            if (m_BustChanceText != null)
                m_BustChanceText.Text = CalculateBustChance(Balance, m_DrawnCardsTotal, m_Deck, m_CurrentAttempt.LastDrawnCardIndex).ToString(System.Globalization.CultureInfo.CurrentCulture) + UIConstants.PERCENT;
            // The lowest card that busts, with a plus sign: 7 stands for 7 or higher.
            if (m_BustAmountText != null)
                m_BustAmountText.Text = remaining.ToString(System.Globalization.CultureInfo.CurrentCulture) + UIConstants.PLUS;
        }
        if (m_RemainingDiscardsText != null)
        {
            StringVariableParser.intValue1 = Math.Max(0, DiscardsLeft);
            m_RemainingDiscardsText.Text = UIText.Get(DISCARDS_TEXT);
        }
        int selected = Balance.GetRewardIndex(m_DrawnCardsTotal);
        for (int i = 0; i < m_RewardBracketEntries.Length; i++)
            m_RewardBracketEntries[i].SetSelectedState(i == selected);
        m_TeamPitstopBonusEntry?.SetupPreviewBar(PreviewPoints + CalculatePotentialBankedPoints());
    }

    private int PreviewPoints => m_TeamPitstopBonusEntry?.teamPoints ?? 0;

    /// <summary>
    /// Sets what can be pressed from the busy flags and the current total, so it has to run after
    /// any change to either.
    /// </summary>
    public void RefreshButtons()
    {
        bool isBusy = busy;
        int used = m_CurrentAttempt.DiscardIndexes.Count;
        // A total above the highest bankable one closes discarding, so a bust cannot be undone by
        // throwing a card away.
        bool discards = used < Balance.DiscardsPerAttempt && m_DrawnCardsTotal <= Balance.MaxBankValue;
        for (int j = 0; j < m_Cards.Length; j++)
        {
            // The drawn index moves on before the card lands, so the slot must also be revealed;
            // else a discard button would show on an empty slot.
            bool drawn = j <= m_CurrentAttempt.LastDrawnCardIndex && m_Cards[j].revealed && !m_Cards[j].discarded;
            m_Cards[j].SetDiscardButtonActive(drawn && discards);
            // While something moves the buttons stay visible but locked, so they do not flicker in
            // and out with each draw.
            m_Cards[j].SetDiscardButtonInteractable(!isBusy);
        }
        if (m_BankButton != null)
            m_BankButton.Interactable = !isBusy && m_DrawnCardsTotal >= Balance.MinBankValue && m_DrawnCardsTotal < Balance.BustValue;
        // Stops at the highest bankable total, where another card could not improve the score.
        if (m_DrawCardButton != null)
            m_DrawCardButton.Interactable = !isBusy && m_DrawnCardsTotal < Balance.MaxBankValue;
    }

    /// <summary>
    /// Shows the local count of points and bonuses and covers the board. Nothing is granted until
    /// the claim has been verified.
    /// </summary>
    public void ShowResult()
    {
        if (m_ResultPitstopPointsText != null)
            m_ResultPitstopPointsText.Text = UIConstants.PITSTOP_POINTS_ICON + GameUtility.GetOptionalTextIntValueWithSign(m_TotalBankedPoints);
        for (int i = 0; i < m_CollectedBonusRewardEntries.Length; i++)
        {
            if (i < m_BonusRewards.Count)
                SeasonViews.ShowReward(m_CollectedBonusRewardEntries[i], m_BonusRewards[i]);
            else
                m_CollectedBonusRewardEntries[i]?.GameObject.SetActive(false);
        }
        GameUtility.SetActive(m_ResultBonusRewardsObject, m_BonusRewards.Count > 0);
        GameUtility.SetActive(m_BustGameObjects, false);
        m_BustButton?.SetShown(false);
        GameUtility.SetActive(m_ResultObject, true);
    }

    public void OnRewardClaimedButton()
    {
        // A second press while the first is on its way would send the claim twice. Both the reply
        // and the error handler clear the flag, so a failed claim can be repeated.
        if (m_Verifying || m_RaceData == null)
            return;
        m_Verifying = true;
        Dialogs?.TalkingToServerDialogBox?.Show();
        // Sends the moves and the draw count but no points, so the score has to be worked out from
        // them on the other side.
        var request = new VerifyGameResultRequest
        {
            SeasonID = m_RaceData.SeasonID, TeamID = Game.instance?.TeamsData.GetPlayerTeamData((int)m_RaceData.RaceEvent)?.ID ?? "",
            RaceID = m_RaceData.GlobalID, Attempts = m_Attempts, TotalCardsDrawn = m_TotalCardsDrawnCount,
        };
        CloudFunctions.ExecuteCloudFunctionURL(VERIFY_RESULT, request, OnResultVerified, error =>
        {
            m_Verifying = false;
            Dialogs?.TalkingToServerDialogBox?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
    }

    private void OnResultVerified(CloudFunctions.ExecutedFunctionResult result)
    {
        m_Verifying = false;
        Dialogs?.TalkingToServerDialogBox?.Hide();
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out VerifyGameResponse? reply) && reply != null)
            Game.instance?.UserData.ParseUserRewards(reply.ApplyRewardResponse, animateParticles: true, m_ClaimRewardsButton?.GameObject);
        else
            RereadGrantedTotals();
        // Marked inactive even when the reply could not be read, so StartGame does not resume a
        // game that has been verified.
        if (SavedEntry is { } entry)
            entry.Active = false;
        // Comes after the record is inactive, so OnBackButton leaves its draw count alone on the
        // way out.
        UIManager.instance?.OnBackButton();
    }

    // The backend granted what it counted even when its reply cannot be read: the totals are read back from the
    // player's game data, so the rewards show rather than vanish until the next start.
    private static void RereadGrantedTotals()
    {
        UserData? user = Game.instance?.UserData;
        if (user == null)
            return;
        var request = new CloudData.GetUserDataRequest { ID = ClientBackend.authentication.userID ?? "", Keys = new List<string> { UserData.GAME_DATA } };
        CloudData.GetUserData(request, fresh =>
        {
            // Checked when the answer arrives, since it comes later than the request; without held
            // data or a readable document the current values stay.
            if (user.gameData is not { } held || !fresh.Result.TryGetValue(UserData.GAME_DATA, out object? doc) || doc is not UserData.PlayerGameData read)
                return;
            // The values are copied into the existing object and not swapped for the new one, so
            // code that already refers to it sees them.
            held.Tokens = read.Tokens;
            held.Energy = read.Energy;
            held.EnergyRefillStartTimestamp = read.EnergyRefillStartTimestamp;
            held.XP = read.XP;
            held.XPLevel = read.XPLevel;
            UIManager.instance?.navigation?.RefreshFinanceWidgets();
        }, null);
    }

    public void OnTeamContributionsButton()
    {
        // Copies the members into a list of its own, so the panel's list is separate from the
        // team's; with no team it is empty.
        m_TeamMembers = new List<TeamsData.TeamMember>(Game.instance?.TeamsData.GetPlayerTeamData((int)(m_RaceData?.RaceEvent ?? 0))?.Members ?? new List<TeamsData.TeamMember>());
        m_TeamContributions?.Show(UIPointsTeamContributions.PointsType.Pitstop, m_RaceData, m_TeamMembers);
    }

    /// <summary>
    /// Gives the panel the deck's make-up and how far it has been drawn, from which the cards still
    /// to come can be counted.
    /// </summary>
    public void OnCardsRemainingButton() =>
        m_CardsRemainingDisplay?.Show(Balance.CardValueMin, Balance.CardValueMax, Balance.CardDuplicates, m_Deck, m_CurrentAttempt.LastDrawnCardIndex);
}
