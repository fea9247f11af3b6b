/*
 * Shows the login rewards as a row of day cards and claims the one that is due. Show works out the
 * due day from the stored player data and sets up the cards; pressing collect sends the claim, and
 * OnClaimed pays out the reward, stores the new timestamp and index, redraws the cards and hides
 * the dialog. m_RewardIndexToClaim and m_Balance carry the state between those steps, and
 * m_Claiming keeps a second request from starting while one is in flight. BuildView has to run
 * before BuildLook, which draws the button made there.
 */
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

/// <summary>
/// The login calendar: one card per day of the balance's list, the days collected, the one to collect now, and
/// its claim. The day is marked collected only once the backend has granted it.
/// </summary>
public class DailyRewardsDialogBox : UIDialogBox, IDialogLook
{
    public const string CLAIM_DAILY_REWARD = FunctionNames.REWARD_CLAIM_DAILY_LOGIN_REWARD;
    public const int TITLE_TEXT = 9040012;
    public const int COLLECT_LABEL = 9040013;
    public const int DAYS = 7;
    public static readonly TimeSpan ONE_DAY = TimeSpan.FromDays(1);

    /// <summary>
    /// The claim's reply. UnlockedDailyReward is stored as the last claimed index, so it counts
    /// from zero like the cards.
    /// </summary>
    public class ApplyDailyRewardResponse
    {
        public ApplyRewardResponse? RewardResponse;
        public long NextDailyRewardTimestamp;
        public int UnlockedDailyReward;
    }

    public ActionButton? m_CollectButton;
    public UIDailyRewardEntry[] m_DailyRewardEntries = [];
    public RectTransform[] m_RectTransforms = [];
    public int m_RewardIndexToClaim;
    /// <summary>
    /// Taken afresh in Show and reused when OnClaimed redraws the cards, so both passes read the
    /// same reward list.
    /// </summary>
    private BalanceDataDocument? m_Balance;
    private bool m_Claiming;

    public override void BuildView(GameObject root)
    {
        m_CollectButton = ActionButton.Create(root, "CollectButton", UIText.Get(COLLECT_LABEL));
        m_CanBeClosedWithBackButton = false;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_CollectButton?.SetListener(OnCollectButtonPressed);
    }

    /// <summary>The day to collect: the next in the cycle within a day of the next-reward time, else day 1 again.</summary>
    public static int DayToClaim(int lastClaimed, DateTime nextRewardLocal, DateTime now, int days)
    {
        if (days <= 0)
            return 0;
        // With 7 days, last claimed 2 gives 3, 6 wraps to 0, and -1 gives 0; adding days before
        // the second remainder keeps a negative index in range. A time before the next reward
        // gives a negative difference and still continues the cycle, while exactly one day late or
        // more restarts at 0.
        return now - nextRewardLocal < ONE_DAY ? ((lastClaimed + 1) % days + days) % days : 0;
    }

    public override void Show()
    {
        m_Balance = Game.instance?.TitleData.BalanceData;
        UserData.PlayerGameData? game = Game.instance?.UserData.gameData;
        int days = m_Balance?.DailyRewards.Count ?? 0;
        // This has to be settled before SetupEntries, which passes it to the cards. Without player
        // data the first day is offered.
        m_RewardIndexToClaim = game == null ? 0 : DayToClaim(game.LastClaimedDailyRewardIndex, StoreManager.Local(game.NextDailyRewardTimestamp), StoreManager.LocalNow, days);
        SetupEntries(OnCollectButtonPressed);
        m_Claiming = false;
        if (m_CollectButton != null)
            m_CollectButton.Interactable = true;
        base.Show();
    }

    private void SetupEntries(Action? collect)
    {
        for (int i = 0; i < m_DailyRewardEntries.Length; i++)
        {
            // Cards beyond the balance's list are hidden; a five-day list leaves cards 5 and 6
            // off, and a missing balance hides them all.
            if (m_Balance != null && i < m_Balance.DailyRewards.Count)
                m_DailyRewardEntries[i].Setup(i, m_RewardIndexToClaim, m_Balance.DailyRewards[i], collect);
            else
                m_DailyRewardEntries[i].GameObject.SetActive(false);
        }
    }

    public void OnCollectButtonPressed()
    {
        // One claim at a time; the day turns collected when the reply says so, so a failed claim can be tried again.
        if (m_Claiming)
            return;
        m_Claiming = true;
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_DAILY_REWARD, null, OnClaimed, error =>
        {
            // On failure the stored index and timestamp stay as they were, so clearing the flag is
            // enough to allow another try at the same day.
            m_Claiming = false;
            CloudFunctions.OnErrorCallback(error);
        });
    }

    private void OnClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        m_Claiming = false;
        // A reply that cannot be read changes no player data here, yet the dialog still closes and
        // the notification queue still moves on.
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out ApplyDailyRewardResponse? response) && response != null)
        {
            // Read before the index advances below, because the reward particles start from the
            // card that was just claimed.
            int day = m_RewardIndexToClaim;
            object? start = day < m_RectTransforms.Length ? m_RectTransforms[day].GameObject : null;
            UserData? user = Game.instance?.UserData;
            user?.ParseUserRewards(response.RewardResponse, animateParticles: true, start);
            if (user?.gameData is { } game)
            {
                game.NextDailyRewardTimestamp = response.NextDailyRewardTimestamp;
                game.LastClaimedDailyRewardIndex = response.UnlockedDailyReward;
            }
            // Moving one past the granted day makes that day a past one: granted 2 gives 3. There
            // is no wrap, so after index 6 the value is 7 and matches none of the seven cards. The
            // null passed next leaves the cards without a collect action.
            m_RewardIndexToClaim = response.UnlockedDailyReward + 1;
            SetupEntries(null);
        }
        Hide();
        Game.instance?.popupNotificationQueue.ShowNextNotification();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The calendar's card: the title, the days in rows of four, the collect button.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, DailyRewardsDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        var grid = new RectTransform("Days");
        grid.With(new GridLayoutGroup { CellSize = new System.Numerics.Vector2(196, 250), Spacing = new System.Numerics.Vector2(Theme.Space2, Theme.Space2), ChildAlignment = TextAnchor.UpperCenter });
        // Seven cards in rows of four need two rows, so the height is two cells of 250 plus the
        // one gap between them.
        grid.With(new LayoutElement { PreferredHeight = 2 * 250 + Theme.Space2 });
        card.Add(grid);
        dialog.m_DailyRewardEntries = new UIDailyRewardEntry[DAYS];
        dialog.m_RectTransforms = new RectTransform[DAYS];
        // Both arrays are filled in step, so one day index finds the card and the transform its
        // particles start from.
        for (int i = 0; i < DAYS; i++)
        {
            dialog.m_DailyRewardEntries[i] = UIDailyRewardEntry.Create(grid, i);
            dialog.m_RectTransforms[i] = dialog.m_DailyRewardEntries[i].GameObject.GetComponent<RectTransform>()!;
        }
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(Views.Button("Collect", Theme.Primary, dialog.m_CollectButton!)));
        visual.SetCard(card);
    }
}
