/*
 * Opens the gift popup, the send-a-gift dialog and the news screen in a real client window and
 * checks both the objects behind them and the picture taken. Each test hands
 * FirstRunScreenShots.Shot a callback that feeds sample data to the running game, opens the view
 * and lets time and frames pass. The entry checks run inside that callback, while the view is
 * still open. The returned image is then tested for variety, which catches a view whose data is
 * right but which draws nothing. The popup and news tests share SampleGifts, so its order and
 * count are part of what they expect.
 */
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Social;

/// <summary>The gift dialogs drawn in a real window: they must show their rows, not an empty card.</summary>
[Collection(ClientWindowCollection.NAME)]
public class GiftScreenShots
{
    /// <summary>
    /// Positions matter here: the popup test expects index 2 to be claimed and index 4 to be
    /// expired, and the news test counts five gifts. Append new samples rather than inserting them,
    /// and adjust that count.
    /// </summary>
    private static List<GiftManager.GiftData> SampleGifts()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Times are relative to one shared now. By default a gift expires an hour ahead; the last
        // sample passes -60_000, so it ran out a minute ago whenever the test runs.
        GiftManager.GiftData Gift(long agoMinutes, RewardType type, int amount, string sender, bool claimed = false, bool referral = false, long expiresIn = 3_600_000) => new()
        {
            SentTimestamp = now - agoMinutes * 60_000, ExpiraryTimestamp = now + expiresIn, SenderName = sender, Claimed = claimed, IsReferralGift = referral,
            Rewards = [new RewardData(type, amount)],
        };
        return
        [
            Gift(3, RewardType.Speed, 30, "Bea <b>Fast</b>"),
            Gift(50, RewardType.Energy, 10, "Ruby Evans"),
            Gift(200, RewardType.XP, 40, "Ann", claimed: true),
            Gift(400, RewardType.Energy, 20, "", referral: true),
            Gift(3000, RewardType.HC, 2, "Ben Carter", expiresIn: -60_000),
        ];
    }

    [ClientWindowFact]
    public void The_gift_popup_lists_the_gifts_with_their_senders_rewards_and_states()
    {
        ImageData shot = FirstRunScreenShots.Shot("gift-popup", h =>
        {
            Game.instance!.giftManager.ParseGifts(SampleGifts());
            GiftPopup popup = UIManager.instance!.dialogBoxManager!.GetDialog<GiftPopup>()!;
            popup.Show();
            // Time and frames must pass between Show and the checks, so the entries are filled and
            // drawn by the time they are read.
            h.Driver.RunFor(0.5f);
            h.Frames(3);
            Assert.Equal(UIClaimGiftEntry.GiftState.Claimed, popup.m_GiftEntries[2].collectState);
            Assert.Equal(UIClaimGiftEntry.GiftState.Expired, popup.m_GiftEntries[4].collectState);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 200, "the popup looks blank");
    }

    [ClientWindowFact]
    public void The_send_a_gift_dialog_shows_each_team_mate_with_the_gift_it_would_give()
    {
        ImageData shot = FirstRunScreenShots.Shot("gifting", h =>
        {
            GiftingDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<GiftingDialogBox>()!;
            dialog.Show(null,
            [
                new GiftManager.GiftOption { UserID = "a", UserName = "Bea", UserLevel = 10, Reward = new RewardData(RewardType.Speed, 4), BoostMultiplier = 1 },
                new GiftManager.GiftOption { UserID = "b", UserName = "Ruby Evans", UserLevel = 3, Reward = new RewardData(RewardType.XP, 10), BoostMultiplier = 1.5f },
                new GiftManager.GiftOption { UserID = "c", UserName = "Ben Carter", UserLevel = 1, Reward = new RewardData(RewardType.Energy, 10), BoostMultiplier = 1 },
            ]);
            h.Driver.RunFor(0.5f);
            dialog.SelectedGift(0, dialog.m_SendGiftEntries[0].option!);
            h.Driver.RunFor(1.5f);
            h.Frames(3);
            // The row is offered a Speed reward of 4, yet 10 is expected once it has been selected
            // and 1.5 seconds have run, so this cannot pass on the option's own amount.
            Assert.Equal(10, dialog.m_SendGiftEntries[0].shownAmount);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 200, "the dialog looks blank");
    }

    private static List<InGameMessageItem> SampleMessages()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return
        [
            new() { Subject = AppNotifications.InGameMessageSubject.OvertakenLostXP, SenderName = "Max <i>Power</i>", LocalSentTimestamp = now - 10 * 60_000, Reward = new RewardData(RewardType.XP, 12) },
            new() { Subject = AppNotifications.InGameMessageSubject.LostDefendToken, SenderName = "Kim", LocalSentTimestamp = now - 120 * 60_000 },
            new() { Subject = AppNotifications.InGameMessageSubject.OvertakeProtected, SenderName = "Lea", LocalSentTimestamp = now - 900 * 60_000 },
        ];
    }

    [ClientWindowFact]
    public void The_news_screen_lists_gifts_and_messages_newest_first()
    {
        ImageData shot = FirstRunScreenShots.Shot("news", h =>
        {
            Game game = Game.instance!;
            game.tutorialManager.m_Initialised = true;
            game.tutorialManager.m_IsMainTutorialComplete = true;
            game.giftManager.ParseGifts(SampleGifts());
            // Keeps subscribed data that is already there and replaces only its messages; without
            // an object here the next line would fail on null.
            game.UserData.subscribedData ??= new UserData.PlayerAlwaysSubscribedData();
            game.UserData.subscribedData.InGameMessages = SampleMessages();
            h.UI.ChangeScreen(NewsScreen.SCREEN, true);
            // Waits until the news screen is active and the fade has ended, otherwise the picture
            // could show the transition instead of the list.
            h.Driver.RunUntilReal(() => h.UI.currentScreen is NewsScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
            h.Driver.RunFor(0.5f);
            h.Frames(3);
            var content = ((NewsScreen)h.UI.currentScreen!).m_Content;
            // Five gifts plus three messages: the claimed and the expired gift are listed too.
            Assert.Equal(8, content.m_DisplayedEntries.Count);
            // The samples interleave by age in minutes: gifts at 3, 50, 200, 400 and 3000,
            // messages at 10, 120 and 900. Simply placing one list after the other would therefore
            // fail.
            Assert.Equal(content.m_DisplayedEntries.Select(e => e.Timestamp).OrderByDescending(t => t), content.m_DisplayedEntries.Select(e => e.Timestamp));
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 200, "the screen looks blank");
    }
}
