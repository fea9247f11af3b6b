/*
 * Builds the jackpot screen's view in code and fills the fields the rest of the class works with.
 * The page runs from top to bottom: header with the level strip, wallet, board with the cards,
 * bank button. The multiplier pop-up lies on the board and the bust panel over the whole root, and
 * both start hidden. The arrays made here are matched by index with wallet slots, card slots and
 * multiplier types, and OnStart needs them in place to attach its listeners.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

public partial class DailyJackpotScreen
{
    public const int TITLE_TEXT = 9045001;
    public const int BANK_LABEL = 9045002;
    public const int BUSTED_TEXT = 9045003;
    public const int LEAVE_LABEL = 9045004;
    public const int REVIVE_LABEL = 9045005;
    public const int WALLET_TEXT = 9045006;
    public const int JACKPOT_ENTRY_LABEL = 9045030;
    /// <summary>
    /// The strip shows this many levels, starting with the current one.
    /// </summary>
    public const int STEPS = 5;
    private const float BOARD_HEIGHT = 520;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3);
        // The action buttons live under this object, while Views.Button makes the visible buttons
        // that are tied to them.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space2, Theme.CardPadding));
        SeasonViews.Text(header, "Title", UIText.Get(TITLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_HeaderLevelLabel = SeasonViews.Text(header, "Level", "", Theme.TitleSize, Theme.Text, bold: true);
        RectTransform strip = header.Add(SeasonViews.Row("Steps", 140 * 1.3f, Theme.Space2));
        m_Steps = new UIDailyJackpotStep[STEPS];
        for (int i = 0; i < STEPS; i++)
            m_Steps[i] = UIDailyJackpotStep.Create(strip, "Step" + i, 140);

        RectTransform walletCard = page.Add(SeasonViews.Card("Wallet", Theme.Space1, Theme.Space3));
        SeasonViews.Text(walletCard, "WalletTitle", UIText.Get(WALLET_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform walletRow = walletCard.Add(SeasonViews.Row("Entries", Theme.BodySize * 1.6f, Theme.Space1));
        // Entry i shows wallet slot i, so the length has to match the wallet made by NewWallet.
        m_RewardEntries = new UIRewardEntry?[WALLET_SIZE];
        for (int i = 0; i < WALLET_SIZE; i++)
            m_RewardEntries[i] = SeasonViews.Reward(walletRow, "Entry" + i);

        var board = new RectTransform("Board");
        board.With(new LayoutElement { PreferredHeight = BOARD_HEIGHT, MinHeight = BOARD_HEIGHT });
        page.Add(board);
        m_Cards = new UICardJackpot[CARDS];
        // The offsets -1.5, -0.5, 0.5 and 1.5 steps centre four cards on the board. They are fixed
        // here, so hiding the fourth card does not move the other three.
        for (int i = 0; i < CARDS; i++)
            m_Cards[i] = UICardJackpot.Create(board, "Card" + i, new Vector2((i - 1.5f) * (UICardJackpot.WIDTH + Theme.Space3), 0));

        var multiplier = new RectTransform("Multiplier") { Anchors = AnchorPreset.Center, Size = new Vector2(520, 200) };
        multiplier.With(new Image { Color = Theme.Money, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        // The pop grows from 0.4 to 1.1 of full size in 0.2 seconds and settles at 1 by 0.3.
        multiplier.With(new Animator()).AddState("Pop", new AnimationClip("Pop", 0.3f).Scale("", (0, 0.4f), (0.2f, 1.1f), (0.3f, 1f)));
        RectTransform result = Views.Label("Result", "", 110, Theme.Background, bold: true);
        result.Anchors = AnchorPreset.Stretch;
        result.Insets = new RectOffset(0);
        multiplier.Add(result);
        m_MultiplierResult = result.GameObject.GetComponent<ThemeLabel>();
        // Added after the cards, so it is a later child of the board than they are.
        board.Add(multiplier);
        m_MultiplierContainer = multiplier.GameObject;
        // Indexed by multiplier type and in step with MultiplierFactor: type 2 shows "x1.3" and
        // adds 0.3 of an entry.
        m_MultiplierSprites = ["x1.1", "x1.2", "x1.3", "x1.4", "x1.5"];

        m_BankButton = ActionButton.Create(logic, "BankButton", UIText.Get(BANK_LABEL));
        page.Add(Views.ButtonRow(Views.Button("Bank", Theme.Primary, m_BankButton)));

        // The bust panel covers the board and the bank button, so only its two answers can be pressed.
        RectTransform bust = Views.Fill("Bust", root);
        bust.With(new Image { Color = Theme.Dim });
        RectTransform bustCard = bust.Add(Views.Card("BustCard", Theme.DialogWidth));
        bustCard.Add(Views.Label("Busted", UIText.Get(BUSTED_TEXT), Theme.HeadingSize, Theme.Negative, bold: true));
        // The text stays empty until SetCostText fills in the price of the next revive.
        m_CostLabel = bustCard.Add(Views.Label("Cost", "", Theme.BodySize, Theme.Text)).GameObject.GetComponent<ThemeLabel>();
        m_BustLeaveButton = ActionButton.Create(logic, "BustLeaveButton", UIText.Get(LEAVE_LABEL));
        m_BustContinueButton = ActionButton.Create(logic, "BustContinueButton", UIText.Get(REVIVE_LABEL));
        bustCard.Add(Views.ButtonRow(Views.Button("Leave", Theme.Secondary, m_BustLeaveButton), Views.Button("Revive", Theme.Primary, m_BustContinueButton)));
        m_BustContainer = bust.GameObject;
        // This has to start hidden, because the screen's busted property is read from whether this
        // panel is active.
        m_BustContainer.SetActive(false);
        m_MultiplierContainer.SetActive(false);
    }
}
