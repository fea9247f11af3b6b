/*
 * Offers the jackpot game either free or for the price of a store item, and shows one of the two
 * choices at a time. BuildView makes the buttons, OnCreate wires them, BuildLook places them in
 * two containers, and Show picks the container from the stored game and the cooldown. Both choices
 * lead to StartGame, the paid one through the store's purchase callback, while a running game goes
 * straight to the jackpot screen. StartGame and its reply handlers share m_Waiting, which keeps
 * taps from starting a second request while one is open.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

/// <summary>
/// The jackpot's entry: the free game once per cooldown (or the running game, resumed without a call), else a
/// paid start that buys the entry item first.
/// </summary>
public class PlayDailyJackpotDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9045010;
    public const int FREE_TEXT = 9045011;
    public const int PAYING_TEXT = 9045012;
    public const int PLAY_FREE_LABEL = 9045013;
    public const int RESUME_LABEL = 9045014;

    public GameObject? m_PlayFreeContainer;
    public ActionButton? m_PlayFreeButton;
    public GameObject? m_PlayPayingContainer;
    public ActionButton? m_PlayPayingButton;
    public ThemeLabel? m_PlayPayingCostLabel;
    public DailyJackpotGameBalance? m_Balance;
    public StoreBalanceData? m_Item;
    /// <summary>
    /// True from sending the start request until its reply or error; both play handlers return
    /// early while it is set.
    /// </summary>
    private bool m_Waiting;

    public PlayDailyJackpotDialogBox()
    {
        m_CanBeClosedWithBackButton = true;
        m_TransitionTime = 0.5f;
        m_TransitionEase = Pitwall.Engine.Tweening.EaseCurve.OutBack;
    }

    public bool freeShown => m_PlayFreeContainer?.ActiveSelf ?? false;

    /// <summary>
    /// Must run before BuildLook, which takes both play buttons as non-null and reads
    /// m_CloseButtons[0]. Play buttons that are already assigned are kept.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        m_PlayFreeButton ??= ActionButton.Create(root, "PlayFreeButton", UIText.Get(PLAY_FREE_LABEL));
        m_PlayPayingButton ??= ActionButton.Create(root, "PlayPayingButton");
        m_CloseButtons.Add(ActionButton.Create(root, "CloseButton"));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_PlayFreeButton?.SetListener(OnPlayFree);
        m_PlayPayingButton?.SetListener(OnPlayPaying);
    }

    /// <summary>A free game waits with no game yet, a running game, or once the cooldown from the last start is over.</summary>
    public static bool IsFreeGameAvailable(UserData.DailyJackpotGameData? game, DailyJackpotGameBalance? balance, DateTime localNow, Func<long, DateTime> toLocal) =>
        game == null || game.Active || localNow >= toLocal(game.Timestamp).AddHours(balance?.CooldownTimeHours ?? 0);

    public override void Show()
    {
        base.Show();
        // Showing the dialog again clears the wait, so its buttons react even if an earlier
        // request never reported back.
        m_Waiting = false;
        m_Balance ??= Game.instance?.TitleData.DailyJackpotData;
        UserData.DailyJackpotGameData? game = Game.instance?.UserData.minigamesData?.DailyJackpotMinigame;
        // With a 24 hour cooldown and a start at 10:00, the game is free again from exactly 10:00
        // the next day. Without a balance the cooldown counts as 0 hours.
        bool free = IsFreeGameAvailable(game, m_Balance, StoreManager.LocalNow, StoreManager.Local);
        GameUtility.SetActive(m_PlayFreeContainer, free);
        GameUtility.SetActive(m_PlayPayingContainer, !free);
        if (m_PlayFreeButton != null)
            m_PlayFreeButton.Label = UIText.Get(game is { Active: true } ? RESUME_LABEL : PLAY_FREE_LABEL);
        if (!free)
        {
            // Only the first item under the tag is sold. It is kept once found; a null result is
            // looked up again on the next Show that has no free game.
            m_Item ??= Game.instance?.storeManager.GetStoreItems(StoreTag.DailyJackpot)?.FirstOrDefault();
            string cost = m_Item != null ? UIStoreItem.CostText(m_Item.Cost) : "";
            if (m_PlayPayingCostLabel != null)
                m_PlayPayingCostLabel.Text = cost;
            if (m_PlayPayingButton != null)
            {
                m_PlayPayingButton.Label = cost;
                // Without an item there is no price to show and nothing to buy, so the button is
                // disabled; OnPlayPaying checks for null as well.
                m_PlayPayingButton.Interactable = m_Item != null;
            }
        }
    }

    public void OnPlayFree()
    {
        if (m_Waiting)
            return;
        // A running game already has its state in the user data, so it is resumed by changing
        // screen, with no request.
        if (Game.instance?.UserData.minigamesData?.DailyJackpotMinigame is { Active: true })
        {
            UIManager.instance?.ChangeScreen(DailyJackpotScreen.SCREEN, true);
            Hide();
            return;
        }
        StartGame();
    }

    public void OnPlayPaying()
    {
        if (m_Waiting || m_Item == null)
            return;
        StoreBalanceData item = m_Item;
        // A price equal to the balance passes: 50 tokens buy an item costing 50, while 49 open the
        // currency section instead. Missing game data counts as 0 tokens. Other cost types go to
        // PurchaseItem without a check here.
        if (item.Cost?.Type == StoreCostType.HC && (Game.instance?.UserData.gameData?.Tokens ?? 0) < item.Cost.Amount)
        {
            StoreScreen.OpenSection(StoreScreen.StoreSection.Currency, UIStoreItem.NOT_ENOUGH_TOKENS_TEXT);
            return;
        }
        Game.instance?.storeManager.PurchaseItem(item, StartGame);
    }

    /// <summary>
    /// Sets the wait flag and shows the server dialog before sending. The success and error
    /// handlers each undo both, so a new way out of the request has to do the same.
    /// </summary>
    private void StartGame()
    {
        m_Waiting = true;
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(DailyJackpotScreen.START_GAME, new DailyJackpotScreen.StartDailyJackpotRequest(), OnGameStarted, error =>
        {
            m_Waiting = false;
            UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
    }

    private void OnGameStarted(CloudFunctions.ExecutedFunctionResult result)
    {
        m_Waiting = false;
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        // An unreadable reply, or one without a game state, leaves this dialog open and the stored
        // game unchanged.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out DailyJackpotScreen.StartDailyJackpotResponse? reply) || reply?.GameState == null)
            return;
        // Stored before the screen change, so code reading the user data from then on finds the
        // new game.
        if (Game.instance?.UserData.minigamesData is { } minigames)
            minigames.DailyJackpotMinigame = reply.GameState;
        UIManager.instance?.ChangeScreen(DailyJackpotScreen.SCREEN, true);
        Hide();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        var free = new RectTransform("Free");
        free.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        free.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        free.Add(Views.Label("FreeText", UIText.Get(FREE_TEXT), Theme.BodySize, Theme.TextSecondary));
        free.Add(Views.ButtonRow(Views.Button("PlayFree", Theme.Primary, m_PlayFreeButton!)));
        card.Add(free);
        // Kept so that Show can switch between the free and the paying block; freeShown reads
        // false until this is set.
        m_PlayFreeContainer = free.GameObject;
        var paying = new RectTransform("Paying");
        paying.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        paying.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        paying.Add(Views.Label("PayingText", UIText.Get(PAYING_TEXT), Theme.BodySize, Theme.TextSecondary));
        paying.Add(Views.ButtonRow(Views.Button("PlayPaying", Theme.Primary, m_PlayPayingButton!)));
        card.Add(paying);
        m_PlayPayingContainer = paying.GameObject;
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
        // The close label is looked up each time this callback runs rather than once while the
        // card is built.
        visual.OnOpen(() => m_CloseButtons[0].Label = UIText.Get(LocId.Close));
    }
}
