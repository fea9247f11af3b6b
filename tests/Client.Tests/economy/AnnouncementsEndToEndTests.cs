/*
 * Drives the announcements dialog in the whole client, booted against the backend's world.
 * BootAndOpen starts the client, waits for the hub and the news, and hands back the open dialog;
 * the start-up test boots by itself because it needs to see the dialog closed first. Tests that
 * change stored documents reload the game afterwards and wait for the hub again before they look
 * at the dialog. The last test taps the screen instead of calling the dialog's methods, so layout
 * and hit areas are covered too.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Economy;

/// <summary>The announcements of the backend's world: pages, their pictures from the backend, and a reward claimed once.</summary>
public sealed class AnnouncementsEndToEndTests : WorldClientTestBase
{
    public AnnouncementsEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private AnnouncementsDialogBox BootAndOpen()
    {
        // The expectation lasts until the method returns, so the error logged while the client
        // boots does not fail the test.
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        // Being at the hub is not enough: the dialog takes its pages from the news, which may load
        // later.
        Until(() => AtHub && Game.SharedData.News != null);
        AnnouncementsDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<AnnouncementsDialogBox>()!;
        // The world's urgent notice may have opened it already as a start-up popup.
        if (!dialog.IsActive())
            dialog.Show();
        Until(dialog.IsActive);
        return dialog;
    }

    [Fact]
    public void After_the_main_tutorial_the_worlds_unread_urgent_notice_opens_the_announcements_at_start_and_then_not_again()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub && Game.SharedData.News != null);
        AnnouncementsDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<AnnouncementsDialogBox>()!;
        // Makes sure an urgent notice is waiting, so that the closed dialog below is due to the
        // tutorial and not to a lack of news.
        Assert.True(Game.SharedData.News!.GetUnreadUrgentNewsItemsCount(FrontendState.ReadLastNewsTimestamp()) > 0);
        // Still in the tutorial: no start-up popups.
        Assert.False(dialog.IsActive());

        // With this record the reloaded game takes the main tutorial as done, which lets the
        // start-up popups through.
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        App.instance!.TryReloadGame(false);
        var daily = UIManager.instance!.dialogBoxManager!.GetDialog<DailyRewardsDialogBox>()!;
        var inbox = UIManager.instance!.dialogBoxManager!.GetDialog<InboxDialogBox>()!;
        // The popups ahead of it in the queue (the day's reward, the inbox of the world's welcome) are closed on the way.
        Until(() =>
        {
            // The wait's condition acts as well as tests: each poll closes whichever popup is in
            // front. The button is clicked only while it can be used, so polls during an animation
            // or after collecting do nothing.
            if (daily.IsActive() && daily.m_CollectButton!.Interactable)
                daily.m_CollectButton.Click();
            if (inbox.IsActive())
                inbox.OnCloseButton();
            return AtHub && dialog.IsActive();
        });
        dialog.Hide();

        // Seen once, the notice is read: the next start opens no announcements.
        App.instance!.TryReloadGame(false);
        // The queue is awaited as well, since it is asked for its pending popups below.
        Until(() => AtHub && Game.SharedData.News != null && Game.popupNotificationQueue != null);
        // Gives a late popup time to appear; without this the dialog could look closed only
        // because it had not opened yet.
        Settle();
        Assert.Equal(0, Game.popupNotificationQueue.PendingOf(PopupNotificationQueue.NotificationType.Announcements));
        Assert.False(dialog.IsActive());
    }

    [Fact]
    public void The_pages_turn_within_bounds_show_the_backends_picture_and_mark_the_news_read()
    {
        AnnouncementsDialogBox dialog = BootAndOpen();
        int count = dialog.m_UserSpecificNewsItems.Count;
        Assert.True(count > 1);
        Assert.True(dialog.m_PaginationObject!.ActiveSelf);
        Assert.False(dialog.m_PrevioustemButton!.Interactable);
        Assert.True(dialog.m_NextItemButton!.Interactable);
        // Opening the dialog marks all the news as read, not just the page on show.
        Assert.Equal(0, Game.SharedData.News!.GetUnreadNewsItemsCount());
        Assert.False(string.IsNullOrEmpty(dialog.m_TitleText!.Text));

        // Items without their own picture show their subject's banner, fetched from the backend once.
        Until(() => dialog.m_NewsBiggerImage!.Sprite != null);
        Assert.True(dialog.m_NewsBiggerImageContainer!.ActiveSelf);
        // The banner is kept under the item's subject, so other items with that subject can use
        // the same picture.
        Assert.Contains(dialog.m_CurrentItem!.ItemSubject, Game.SharedData.News.CachedDefaultSprites.Keys);

        // From index 0, count - 1 steps reach the last page; with 5 items, 4 steps end at index 4.
        // The further step below must leave the index there.
        for (int i = 1; i < count; i++)
            dialog.OnNextItem();
        Assert.Equal(count - 1, dialog.m_CurrentIndex);
        Assert.False(dialog.m_NextItemButton.Interactable);
        dialog.OnNextItem();
        Assert.Equal(count - 1, dialog.m_CurrentIndex);
        dialog.OnPreviousItem();
        Assert.Equal(count - 2, dialog.m_CurrentIndex);
        // With two items the step back lands on the first page, where the button is rightly off;
        // with more it lands on a later page.
        Assert.True(dialog.m_PrevioustemButton.Interactable || count == 2);
    }

    [Fact]
    public void A_news_reward_is_claimed_once_and_the_page_then_shows_it_claimed()
    {
        AnnouncementsDialogBox dialog = BootAndOpen();
        int gift = dialog.m_UserSpecificNewsItems.FindIndex(i => i.UniqueID == SharedDocuments.WELCOME_GIFT_NEWS_ID);
        Assert.True(gift >= 0);
        // The index stops at the last page, so this loop ends only because the gift was found in
        // the list above.
        while (dialog.m_CurrentIndex < gift)
            dialog.OnNextItem();
        Assert.True(dialog.m_ClaimObjectBase!.ActiveSelf);
        Assert.True(dialog.m_ClaimRewardsButton!.GameObject.ActiveSelf);
        Assert.False(dialog.m_ClaimedObject!.ActiveSelf);
        // A player document without tokens counts as 0.
        int tokens = Player("GameData")["Tokens"]?.GetValue<int>() ?? 0;

        dialog.OnClaimRewardsButton();
        // The client's game data has to show the claim before the stored tokens are compared.
        Until(() => Game.UserData.gameData!.ClaimedNewsRewards.Contains(SharedDocuments.WELCOME_GIFT_NEWS_ID));
        Assert.Equal(tokens + 50, Player("GameData")["Tokens"]!.GetValue<int>());
        Assert.False(dialog.IsActive());

        // Claiming closed the dialog, so it is opened afresh to see the claimed state as a
        // returning player would.
        dialog.Show();
        while (dialog.m_CurrentIndex < gift)
            dialog.OnNextItem();
        Assert.True(dialog.m_ClaimedObject.ActiveSelf);
        Assert.False(dialog.m_ClaimRewardsButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void One_item_hides_the_pages_and_an_item_past_its_end_leaves_the_no_news_page()
    {
        AnnouncementsDialogBox dialog = BootAndOpen();
        dialog.Hide();
        // One hour back by the world's clock, not the machine's.
        long past = World.Clock.NowMs - 3_600_000L;
        Write("Shared/News", doc =>
        {
            JsonArray items = doc["NewsItems"]!.AsArray();
            // A JsonNode can have only one parent, so the items are cloned before they go into the
            // new array; adding them directly would throw.
            var gift = (JsonObject)items.OfType<JsonObject>().First(i => (string?)i["UniqueID"] == SharedDocuments.WELCOME_GIFT_NEWS_ID)!.DeepClone();
            var ended = (JsonObject)items.OfType<JsonObject>().First(i => (string?)i["UniqueID"] == "welcome")!.DeepClone();
            ended["Data"]!["EndTimestamp"] = past;
            doc["NewsItems"] = new JsonArray(gift, ended);
            // Emptied so that no scheduled item adds a page of its own.
            doc["AutoScheduledNewsItems"] = new JsonArray();
        });
        App.instance!.TryReloadGame(false);
        // Two items are loaded, the ended one among them; it is the dialog that leaves it out,
        // hence the single page below.
        Until(() => AtHub && Game.SharedData.News?.NewsItems.Count == 2);
        dialog = UIManager.instance!.dialogBoxManager!.GetDialog<AnnouncementsDialogBox>()!;
        dialog.Show();
        Assert.Single(dialog.m_UserSpecificNewsItems);
        Assert.False(dialog.m_PaginationObject!.ActiveSelf);
        Assert.False(dialog.m_NextItemButton!.Interactable);
        Assert.False(dialog.m_PrevioustemButton!.Interactable);
        Assert.Equal(SharedDocuments.WELCOME_GIFT_NEWS_ID, dialog.m_CurrentItem!.UniqueID);
        Assert.False(dialog.m_NoNewsObject!.ActiveSelf);

        // With nothing left to show, the dialog says so instead of an empty page.
        dialog.m_UserSpecificNewsItems.Clear();
        // Setup runs again on the emptied list and has to switch from the announcement to the
        // no-news object.
        dialog.Setup();
        Assert.True(dialog.m_NoNewsObject.ActiveSelf);
        Assert.False(dialog.m_AnnouncementObject!.ActiveSelf);
    }

    [Fact]
    public void The_next_arrow_keeps_its_place_as_pages_of_any_height_turn_so_quick_taps_only_turn_pages()
    {
        AnnouncementsDialogBox dialog = BootAndOpen();
        int count = dialog.m_UserSpecificNewsItems.Count;
        // At least three pages, so that the arrow is also checked on a page that is neither first
        // nor last.
        Assert.True(count > 2);
        // The box has grown in from its opening animation before its arrow is measured.
        Driver.RunFor(1.5f);
        Pitwall.Engine.UI.RectTransform pages = Driver.Loop.Scenes.Loaded.SelectMany(s => s.RootObjects).Select(r => SceneSearch.FindActive(r, "Pagination")).First(p => p != null)!;
        Pitwall.Engine.UI.RectTransform next = SceneSearch.FindActive(pages.GameObject, "Next")!;
        // Measured once, and each tap goes to this same point: an arrow that moved with the page's
        // height would be missed, and the index would not advance.
        var first = next.ScreenRect;
        var heights = new HashSet<float>();
        for (int i = 1; i < count; i++)
        {
            Driver.Tap(first.Center);
            // Leaves a few frames for the tap to be handled and the new page to be laid out before
            // anything is measured.
            Driver.Frames(3);
            Assert.Equal(i, dialog.m_CurrentIndex);
            Assert.True(dialog.IsActive());
            Assert.Equal(first, next.ScreenRect);
            heights.Add(dialog.m_AnnouncementObject!.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect.Height);
        }
        // The pages differ in height, and one more tap at the last page claims nothing and keeps the box open.
        Assert.True(heights.Count > 1);
        // Counted before the extra tap, because a claim button sliding under the finger would
        // raise it.
        int claimed = Game.UserData.gameData!.ClaimedNewsRewards.Count();
        Driver.Tap(first.Center);
        Driver.Frames(3);
        Assert.True(dialog.IsActive());
        Assert.Equal(claimed, Game.UserData.gameData!.ClaimedNewsRewards.Count());
    }
}
