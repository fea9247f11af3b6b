using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Gifts;

/// <summary>
/// One received gift in the gift popup or the inbox: who sent it, what it holds, how long ago, and whether and
/// where it can be claimed. The row changes only when the gift manager reports a new list.
/// </summary>
public class UIClaimGiftEntry : UINewsItemBase
{
    public enum GiftState
    {
        None = 0,
        Claimed = 1,
        CanClaim = 2,
        CantClaim = 3,
        Expired = 4,
        ClaimSpeedHomeScreen = 5,
        ClaimSpeedSimulator = 6,
    }

    /// <summary>The reply of the claim.</summary>
    public class ClaimGiftResponse
    {
        public ApplyRewardResponse? RewardResult;
        public long SentTimestampToClaim;
    }

    public const int SOCIAL_LOGIN_SENDER = 8000617;
    public const int REFERRAL_SENDER = 8000694;
    public const int RACE_FINISHED_TEXT = 8000387;
    public const int RACE_STARTED_TEXT = 8000388;
    public const int NO_OPEN_LAP_TEXT = 9071038;
    public const int LAPS_AT_TEXT = 9071058;
    private const int REFRESH_FRAMES = 60;
    public const int ERROR_TITLE = 8000305;
    public const int ERROR_TEXT = 8000783;
    public const int REFERRAL_ERROR_TEXT = 8000784;
    public const int ERROR_BUTTON = 8000342;
    public const int CLAIM_LABEL = 9071010;
    public const int CLAIMED_TEXT = 9071011;
    public const int EXPIRED_TEXT = 9071012;
    public const float HEIGHT = 168;
    private const float STATE_WIDTH = 280;

    public ActionButton? m_ClaimButton;
    public ThemeLabel? m_SenderNameLabel;
    public ThemeLabel? m_RewardSentTimestampLabel;
    public ThemeLabel? m_CantCollectLabel;
    public UIProfilePicture? m_ProfilePicture;
    /// <summary>The linked social account's mark, shown in the picture's place on the gift for linking one.</summary>
    public GameObject? m_FacebookIcon;
    public UIRewardEntry? m_RewardsEntry;
    public ThemeLabel? m_RewardLabel;
    public GameObject? m_CollectedObjects;
    public GameObject? m_UncollectedObjects;
    public GameObject? m_CantCollectObject;
    public GameObject? m_ExpiredObject;
    private GiftManager.GiftData? m_Data;
    private GiftState m_CollectState = GiftState.None;
    private int m_Request;

    public GiftManager.GiftData? data => m_Data;

    public GiftState collectState => m_CollectState;

    /// <summary>Times the row's objects were set for a new state (a state set again is not re-applied).</summary>
    public int stateChanges { get; private set; }

    public static UIClaimGiftEntry Create(RectTransform parent, int index)
    {
        RectTransform row = GiftViews.Row("Gift" + index, HEIGHT);
        var entry = row.With(new UIClaimGiftEntry());
        entry.m_ProfilePicture = GiftViews.Picture(row);
        entry.m_FacebookIcon = GiftViews.SocialMark(entry.m_ProfilePicture);
        RectTransform texts = GiftViews.Column(row, "Texts");
        entry.m_SenderNameLabel = GiftViews.Label(texts, "Sender", Theme.BodySize, Theme.Text, bold: true);
        entry.m_SenderNameLabel.WordWrap = false;
        entry.m_RewardLabel = GiftViews.Label(texts, "Reward", Theme.CaptionSize, Theme.Positive, bold: true, markup: true);
        entry.m_RewardsEntry = row.With(new UIRewardEntry());
        entry.m_RewardSentTimestampLabel = GiftViews.Label(texts, "Time", Theme.SmallSize, Theme.TextSecondary);

        var state = new RectTransform("State");
        state.With(new VerticalLayoutGroup
        {
            ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        state.With(new LayoutElement { PreferredWidth = STATE_WIDTH, MinWidth = STATE_WIDTH, FlexibleWidth = 0 });
        row.Add(state);
        var collected = GiftViews.Label(state, "Collected", Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleCenter);
        collected.Text = UIText.Get(CLAIMED_TEXT);
        entry.m_CollectedObjects = collected.GameObject;
        var uncollected = new RectTransform("Uncollected");
        uncollected.With(new VerticalLayoutGroup
        {
            ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        state.Add(uncollected);
        entry.m_UncollectedObjects = uncollected.GameObject;
        var expired = GiftViews.Label(uncollected, "Expired", Theme.CaptionSize, Theme.Negative, bold: true, align: TextAnchor.MiddleCenter);
        expired.Text = UIText.Get(EXPIRED_TEXT);
        entry.m_ExpiredObject = expired.GameObject;
        entry.m_CantCollectLabel = GiftViews.Label(uncollected, "CantCollect", Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleCenter);
        entry.m_CantCollectObject = entry.m_CantCollectLabel.GameObject;
        entry.m_ClaimButton = ActionButton.Create(row.GameObject, "ClaimLogic", UIText.Get(CLAIM_LABEL));
        entry.m_ClaimButton.SetListener(entry.OnClaimButton);
        uncollected.Add(GiftViews.RowButton("Claim", Theme.Primary, entry.m_ClaimButton, STATE_WIDTH));
        parent.Add(row);
        return entry;
    }

    /// <summary>Fills the row from a gift; called for every shown gift and again on every gift update.</summary>
    public void Setup(GiftManager.GiftData gift)
    {
        int request = ++m_Request;
        m_ProfilePicture?.ResetProfilePicture();
        m_Data = gift;
        Game? game = Game.instance;
        string sender;
        GameUtility.SetActive(m_FacebookIcon, false);
        if (gift.IsSocialLoginGift)
        {
            sender = UIText.Get(SOCIAL_LOGIN_SENDER);
            UserData? user = game?.UserData;
            GameUtility.SetActive(m_FacebookIcon, user != null && user.HasValidSocialProvider() && !string.IsNullOrEmpty(user.profile?.FacebookID));
        }
        else
        {
            sender = gift.IsReferralGift ? UIText.Get(REFERRAL_SENDER) : gift.SenderName ?? "";
            if (!string.IsNullOrEmpty(gift.SenderID))
            {
                App.instance?.playerProfileCache?.CachePlayerProfile(gift.SenderID, profile =>
                {
                    if (request != m_Request || m_ProfilePicture == null)
                        return;
                    m_ProfilePicture.SetProfilePicture(profile);
                    m_ProfilePicture.SetOnlineStatus(profile.TeamID, profile.ID);
                });
            }
        }
        if (m_SenderNameLabel != null)
            m_SenderNameLabel.Text = sender;
        CheckClaimState(game);
        m_RewardsEntry?.Setup(gift.Rewards, UIRewardEntry.RewardState.None);
        if (m_RewardLabel != null)
            m_RewardLabel.Text = GiftViews.RewardsText(gift.Rewards);
        RefreshTime();
    }

    /// <summary>The claim state, first match wins: claimed, expired, speed (where it would go), then the rest.</summary>
    public void CheckClaimState(Game? game)
    {
        if (m_Data == null)
            return;
        if (m_Data.Claimed)
        {
            SetClaimState(GiftState.Claimed);
            return;
        }
        if (m_Data.Expired)
        {
            SetClaimState(GiftState.Expired);
            return;
        }
        UIScreen? screen = UIManager.instance?.currentScreen;
        SeasonsData.RaceData? race = game?.SeasonsData.CurrentPlayerRace;
        bool speed = m_Data.ContainsReward(RewardType.Speed) || m_Data.ContainsReward(RewardType.Speed_S)
                     || m_Data.ContainsReward(RewardType.Speed_M) || m_Data.ContainsReward(RewardType.Speed_L);
        bool simulator = screen is SimulatorHUDScreen;
        if (speed && (simulator || screen is not PracticeHUDScreen))
        {
            if (simulator)
            {
                SetClaimState(GiftState.ClaimSpeedSimulator);
            }
            else if (race == null || race.Finished)
            {
                // Without a race to ride there is no lap for the speed either.
                SetCantCollect(UIText.Get(RACE_FINISHED_TEXT));
            }
            else if (GiftManager.SpeedGiftTarget(game) is { Lap: -1 } target)
            {
                // The claim would send nothing (no lap of the player's is open in this race or the next): the row
                // says so rather than offer a button that does nothing, and when the laps come if that is known.
                if (target.LapsAt is { } at)
                    SetCantCollect(SeasonRules.Text(LAPS_AT_TEXT, 0, 0, UIRaceDetails.DayText(at, ServerTime.LocalNow()) + " " + SeasonRules.Clock(at)));
                else
                    SetCantCollect(UIText.Get(NO_OPEN_LAP_TEXT));
            }
            else
            {
                SetClaimState(GiftState.ClaimSpeedHomeScreen);
            }
            return;
        }
        bool racePoints = m_Data.ContainsReward(RewardType.PitstopPoints) || m_Data.ContainsReward(RewardType.QualifyPoints);
        if (racePoints && race != null && ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp) < ServerTime.LocalNow())
        {
            SetCantCollect(UIText.Get(RACE_STARTED_TEXT));
            return;
        }
        SetClaimState(GiftState.CanClaim);
    }

    /// <summary>
    /// A shown gift list's refresh, on every 60th frame: the rows' claim states again (a speed gift's lap can open
    /// after its row was filled, as a race is set up or its laps arrive, and a row that said there was none would
    /// otherwise wait for the next gift update), and once a minute how long ago each gift came.
    /// </summary>
    public static void RefreshRows(UIClaimGiftEntry[] rows, long frame, ref int lastMinute)
    {
        if (frame % REFRESH_FRAMES != 0)
            return;
        Game? game = Game.instance;
        int count = Math.Min(rows.Length, game?.giftManager.gifts.Count ?? 0);
        for (int i = 0; i < count; i++)
            if (rows[i].m_Data != null && rows[i].m_CollectState != GiftState.Claimed)
                rows[i].CheckClaimState(game);
        int minute = DateTime.UtcNow.Minute;
        if (minute == lastMinute)
            return;
        lastMinute = minute;
        for (int i = 0; i < count; i++)
            rows[i].RefreshTime();
    }

    private void SetCantCollect(string text)
    {
        if (m_CantCollectLabel != null)
            m_CantCollectLabel.Text = text;
        SetClaimState(GiftState.CantClaim);
    }

    public void SetClaimState(GiftState state)
    {
        if (state == m_CollectState)
            return;
        m_CollectState = state;
        stateChanges++;
        GameUtility.SetActive(m_CollectedObjects, state == GiftState.Claimed);
        GameUtility.SetActive(m_UncollectedObjects, state != GiftState.Claimed);
        GameUtility.SetActive(m_ExpiredObject, state == GiftState.Expired);
        GameUtility.SetActive(m_CantCollectObject, state == GiftState.CantClaim);
        bool claimable = state is GiftState.CanClaim or GiftState.ClaimSpeedHomeScreen or GiftState.ClaimSpeedSimulator;
        if (m_ClaimButton != null)
        {
            m_ClaimButton.SetShown(claimable);
            m_ClaimButton.Interactable = claimable;
        }
    }

    /// <summary>How long ago the gift came; a row without a gift hides itself.</summary>
    public void RefreshTime()
    {
        if (m_Data == null)
        {
            GameObject.SetActive(false);
            return;
        }
        TimeSpan ago = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(m_Data.SentTimestamp);
        GameUtility.SetOptionalTextTimeSpanPresence(m_RewardSentTimestampLabel, ago < TimeSpan.Zero ? TimeSpan.Zero : ago);
    }

    public void OnClaimButton()
    {
        if (m_Data == null || Game.instance is not { } game)
            return;
        IClientDialogs dialogs = ClientContext.Require().Dialogs;
        long sent = m_Data.SentTimestamp;
        switch (m_CollectState)
        {
            case GiftState.ClaimSpeedSimulator:
                UIManager.instance?.dialogBoxManager?.GetDialog<GiftPopup>()?.Hide();
                dialogs.ShowBusyOverlay(true);
                game.giftManager.ClaimSpeedGiftForCurrentSimulator(sent, OnRewardClaimed);
                break;
            case GiftState.ClaimSpeedHomeScreen:
                dialogs.ShowBusyOverlay(true);
                game.giftManager.ClaimGiftSpeedGiftForCurrentRace(sent, OnRewardClaimed);
                break;
            default:
                dialogs.ShowBusyOverlay(true);
                game.giftManager.ClaimGift(sent, OnRewardClaimed, OnRewardError);
                break;
        }
    }

    private void OnRewardClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimGiftResponse? reply) && reply?.RewardResult is { } reward && Game.instance is { } game)
        {
            game.UserData.ParseUserRewards(reward, true, m_ClaimButton);
            // The simulator's roll screen is a kind of practice screen: both take the claimed speed the same way.
            if (reward.Speed is { } speed && UIManager.instance?.currentScreen is PracticeHUDScreen practice)
            {
                if (game.tutorialManager.MainTutorialFinished || practice is SimulatorHUDScreen)
                    practice.OnClaimingGiftDialogClosed(reward, false);
                else
                    practice.AddTutorialSpeed(speed);
            }
            App.instance?.AskForStoreReview(2);
        }
        ClientContext.Require().Dialogs.HideBusyOverlay();
    }

    private void OnRewardError(CloudFunctions.ExecutedFunctionError error)
    {
        IClientDialogs dialogs = ClientContext.Require().Dialogs;
        dialogs.HideBusyOverlay();
        int text = m_Data is { IsReferralGift: true } ? REFERRAL_ERROR_TEXT : ERROR_TEXT;
        dialogs.ShowConfirmation(new ConfirmationRequest(0, ERROR_BUTTON, text, ERROR_TITLE));
    }
}
