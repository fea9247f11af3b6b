/*
 * Shows the player's news as pages in a dialog and sends the claim for a page's rewards. BuildView
 * makes the buttons, OnCreate wires them and BuildLook places them, so BuildView has to run before
 * the other two. Show takes the item list from the shared news data, goes to the first page and
 * fills it through Setup; the arrows go through Turn, which calls Setup again. Setup keeps
 * m_CurrentItem in step with m_CurrentIndex, and the texts, picture, buttons, claim and age work
 * from that item. Pictures and claim replies come back later through callbacks.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.News;

/// <summary>
/// The game's announcements, one page at a time: title and body, a picture fetched from the backend, the item's age,
/// and either a way to the screen it is about or its rewards to claim. Opening it marks the news as read.
/// </summary>
public class AnnouncementsDialogBox : UIDialogBox, IDialogLook, IPopupNotification
{
    public const string CLAIM_NEWS_REWARD = Pitwall.BackendSdk.Vocabulary.FunctionNames.NEWS_CLAIM_NEWS_REWARD;
    public const string NEWS_LAST_READ_TIMESTAMP_KEY = SharedData.NewsData.LAST_NEWS_READ_TIMESTAMP;
    /// <summary>
    /// OnViewButton compares an item's ScreenToNavigate with this name, because the simulator is
    /// opened through SimulatorData and not through ChangeScreen.
    /// </summary>
    public const string SIMULATOR_SCREEN = nameof(SimulatorHUDScreen);
    public const string SPRITE_NAME = "DownloadedSprite";
    public const int TITLE_TEXT = 9063101;
    public const int NO_NEWS_TEXT = 9063102;
    public const int CLAIM_TEXT = 9063103;
    public const int CLAIMED_TEXT = 9063104;
    public const int EXPIRED_TEXT = 9063105;
    public const int VIEW_TEXT = 9063106;
    public const int CLOSE_TEXT = 9002130;
    /// <summary>
    /// The number of reward slots BuildLook creates. SetButtons stops at the last slot, so a fourth
    /// reward on an item would have no line.
    /// </summary>
    public const int REWARD_LINES = 3;
    /// <summary>
    /// Frames between two looks at the clock in Update. At 60 frames a second that is about one
    /// look a second, often enough to catch a change of minute.
    /// </summary>
    private const int MINUTE_CHECK_FRAMES = 60;
    private const float IMAGE_WIDTH = 880;
    private const float IMAGE_HEIGHT = 300;
    /// <summary>
    /// The taller frame serves an item's bigger picture and also the default picture of its
    /// subject.
    /// </summary>
    private const float BIGGER_IMAGE_HEIGHT = 440;

    public GameObject? m_NoNewsObject;
    public GameObject? m_AnnouncementObject;
    public GameObject? m_NewsImageContainer;
    public Image? m_NewsImage;
    public GameObject? m_NewsBiggerImageContainer;
    public Image? m_NewsBiggerImage;
    public GameObject? m_LoadingSpinner;
    public UIRewardEntry?[] m_Rewards = [];
    public Label? m_TitleText;
    public Label? m_BodyText;
    public Label? m_Timestamp;
    public Label? m_PaginationText;
    public GameObject? m_PaginationObject;
    public ActionButton? m_NextItemButton;
    public ActionButton? m_PrevioustemButton;
    public GameObject? m_ViewObjectBase;
    public ActionButton? m_ViewButton;
    public GameObject? m_ClaimObjectBase;
    public GameObject? m_ClaimedObject;
    public GameObject? m_ExpiredObject;
    public ActionButton? m_ClaimRewardsButton;

    public List<NewsItem> m_UserSpecificNewsItems = new();
    /// <summary>
    /// Null while the list is empty. Update, the claim and the view button test for that before
    /// they act.
    /// </summary>
    public NewsItem? m_CurrentItem;
    public int m_CurrentIndex;
    /// <summary>
    /// The clock minute of the last age refresh. The start value -1 equals no minute from 0 to 59,
    /// so the first check on a page with a timestamp redraws the age.
    /// </summary>
    public int m_LastMinutes = -1;
    private Spinner? m_Spinner;

    /// <summary>
    /// Read afresh at each use, since the game or its shared data may not be there yet. Null makes
    /// Show return without opening and ShowPopup answer false.
    /// </summary>
    private static SharedData.NewsData? News => Game.instance?.SharedData?.News;

    public override void BuildView(GameObject root)
    {
        // BuildLook takes m_CloseButtons[0], so at least one must exist by then. A button already
        // in the list is kept instead of adding a second.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_TEXT)));
        m_NextItemButton = ActionButton.Create(root, "NextItemButton", "›");
        m_PrevioustemButton = ActionButton.Create(root, "PreviousItemButton", "‹");
        m_ViewButton = ActionButton.Create(root, "ViewButton", UIText.Get(VIEW_TEXT));
        m_ClaimRewardsButton = ActionButton.Create(root, "ClaimRewardsButton", UIText.Get(CLAIM_TEXT));
        m_CanBeClosedWithBackButton = true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_NextItemButton?.SetListener(OnNextItem);
        m_PrevioustemButton?.SetListener(OnPreviousItem);
        m_ViewButton?.SetListener(OnViewButton);
        m_ClaimRewardsButton?.SetListener(OnClaimRewardsButton);
    }

    public bool ShowPopup(PopupNotificationQueue.NotificationType type)
    {
        // Show returns silently when there is no news data, so the same test is made here first;
        // otherwise this method would report a popup that did not open.
        if (News == null)
            return false;
        Show();
        return true;
    }

    public override void Show()
    {
        if (News is not { } news)
            return;
        m_UserSpecificNewsItems = news.GetUserSpecificNewsItems;
        // The index is reset and the page filled before base.Show, so the dialog does not appear
        // with the page left from its last opening.
        m_CurrentIndex = 0;
        SetPageButtons();
        Setup();
        // On the server's clock, as the items' own times are: a device clock behind it would leave them unread.
        long readAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)ServerTime.GetServerTimeOffset().TotalMilliseconds;
        // The stored value is in milliseconds: a server offset of +5 s adds 5000 to the device's
        // UTC time. The invariant culture keeps the number's format independent of the device's
        // language.
        GameLoop.Current?.Preferences?.SetString(NEWS_LAST_READ_TIMESTAMP_KEY, readAt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        base.Show();
    }

    public override void Hide()
    {
        base.Hide();
        Game.instance?.popupNotificationQueue.OnCloseNotification(PopupNotificationQueue.NotificationType.Announcements);
        UIManager.instance?.currentScreen?.playerDetails?.RefreshAnnouncementNotificationBadge();
    }

    private void SetPageButtons()
    {
        // With three items, index 0 enables next (1 < 3) and disables previous (-1 < 0), and index
        // 2 does the reverse. With one item or none the whole row is hidden.
        int count = m_UserSpecificNewsItems.Count;
        m_PaginationObject?.SetActive(count > 1);
        if (m_NextItemButton != null)
            m_NextItemButton.Interactable = m_CurrentIndex + 1 < count;
        if (m_PrevioustemButton != null)
            m_PrevioustemButton.Interactable = m_CurrentIndex - 1 >= 0;
    }

    public void OnNextItem() => Turn(1);

    public void OnPreviousItem() => Turn(-1);

    private void Turn(int by)
    {
        int next = m_CurrentIndex + by;
        // A step past either end is dropped before the index changes, so m_CurrentIndex stays
        // inside the list whatever state the arrows are in.
        if (next < 0 || next >= m_UserSpecificNewsItems.Count)
            return;
        m_CurrentIndex = next;
        Setup();
        SetPageButtons();
    }

    /// <summary>Fills the page of the current index.</summary>
    public void Setup()
    {
        // The empty list must leave before the clamp below: its upper bound would be -1, and
        // Math.Clamp throws when the maximum is under the minimum. Clearing m_CurrentItem also
        // keeps Update and the claim from using an old item.
        if (m_UserSpecificNewsItems.Count == 0)
        {
            m_NoNewsObject?.SetActive(true);
            m_AnnouncementObject?.SetActive(false);
            m_CurrentItem = null;
            return;
        }
        m_NoNewsObject?.SetActive(false);
        m_AnnouncementObject?.SetActive(true);
        m_CurrentIndex = Math.Clamp(m_CurrentIndex, 0, m_UserSpecificNewsItems.Count - 1);
        m_CurrentItem = m_UserSpecificNewsItems[m_CurrentIndex];
        SetTexts(m_CurrentItem);
        SetImage(m_CurrentItem);
        SetButtons(m_CurrentItem);
        m_Timestamp?.GameObject.SetActive(m_CurrentItem.ShowTimestamp);
        if (m_CurrentItem.ShowTimestamp)
            ShowAge(m_CurrentItem);
    }

    /// <summary>
    /// Both times come from ServerTime, so the subtraction compares like with like. Setup calls
    /// this when a page is filled, and Update repeats it as the minutes pass.
    /// </summary>
    private void ShowAge(NewsItem item) =>
        GameUtility.SetOptionalTextTimeSpanPresence(m_Timestamp, ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(item.Data?.Timestamp ?? 0));

    private void SetTexts(NewsItem item)
    {
        GameUtility.SetOptionalTextFraction(m_PaginationText, m_CurrentIndex + 1, m_UserSpecificNewsItems.Count);
        NewsItemData? data = item.Data;
        if (data is { UseInGameLoc: true })
        {
            if (m_TitleText != null)
                m_TitleText.Text = UIText.Get(data.TitleID);
            List<RewardData> rewards = data.Rewards ?? [];
            // The amounts go into the parser's shared values before the body is looked up, so that
            // its text can use them. Missing rewards are written as 0: amounts 50 and 200 give 50,
            // 200 and 0, and nothing stays over from another item.
            StringVariableParser.intValue1 = rewards.Count > 0 ? rewards[0].Amount : 0;
            StringVariableParser.intValue2 = rewards.Count > 1 ? rewards[1].Amount : 0;
            StringVariableParser.intValue3 = rewards.Count > 2 ? rewards[2].Amount : 0;
            if (m_BodyText != null)
                m_BodyText.Text = UIText.Get(data.BodyID);
            return;
        }
        // The backend's own words: shown as text, never read as markup.
        NewsItemText? text = item.GetContent((int)Localisation.currentLanguage);
        if (m_TitleText != null)
            m_TitleText.Text = text?.Title ?? "";
        if (m_BodyText != null)
            m_BodyText.Text = text?.Body ?? "";
    }

    private void SetImage(NewsItem item)
    {
        NewsItemData? data = item.Data;
        string image = data?.ImageURL ?? "", bigger = data?.BiggerImageURL ?? "";
        // An item without a picture of its own uses its subject's. The shared cache is tried
        // first, then a download, and with no address either the frame is left as a plain block.
        if (image.Length == 0 && bigger.Length == 0)
        {
            UseContainer(bigger: true);
            SharedData.NewsData? news = News;
            if (news != null && news.CachedDefaultSprites.TryGetValue(item.ItemSubject, out object? cached) && cached is Sprite sprite)
            {
                SetSprite(sprite);
                return;
            }
            string address = DefaultAddress(news, item.ItemSubject);
            if (address.Length == 0)
            {
                SetSprite(null);
                return;
            }
            Download(item, address, subjectDefault: true);
            return;
        }
        // When both addresses are set the bigger one wins, for the frame here and for the download
        // below. A sprite cached on the item saves fetching it again when the player turns back.
        UseContainer(bigger.Length > 0);
        if (item.CachedImage is Sprite own)
        {
            SetSprite(own);
            return;
        }
        Download(item, bigger.Length > 0 ? bigger : image, subjectDefault: false);
    }

    private static string DefaultAddress(SharedData.NewsData? news, NewsItem.Subject subject)
    {
        // The subject's numeric value is the index into the address list. A value outside the
        // list, a null entry or missing news data gives an empty string, which SetImage takes as
        // no picture.
        int i = (int)subject;
        return news != null && i >= 0 && i < news.DefaultImageURLs.Length ? news.DefaultImageURLs[i] ?? "" : "";
    }

    private void UseContainer(bool bigger)
    {
        m_NewsBiggerImageContainer?.SetActive(bigger);
        m_NewsImageContainer?.SetActive(!bigger);
    }

    private void SetSprite(Sprite? sprite)
    {
        // Both images get the sprite, so it does not matter here which frame UseContainer has
        // shown. White leaves a picture's colours unchanged; without a sprite the theme colour
        // makes a plain placeholder.
        foreach (Image? image in new[] { m_NewsImage, m_NewsBiggerImage })
        {
            if (image == null)
                continue;
            image.Sprite = sprite;
            image.Color = sprite != null ? Color.White : Theme.SurfaceRaised;
        }
    }

    /// <summary>
    /// Fetches a picture from the backend (relative addresses are the backend's own; other hosts are never fetched),
    /// caches it, and shows it only when the same page is still up. A failed fetch leaves the pictures as they were.
    /// </summary>
    private void Download(NewsItem item, string address, bool subjectDefault)
    {
        m_LoadingSpinner?.SetActive(true);
        // The page may be turned while the picture is on its way, so the index is kept here and
        // compared in the callback.
        int page = m_CurrentIndex;
        string? resolved = Resolve(address);
        // A refused address becomes a finished task with no bytes. It then takes the same path as
        // a failed fetch, and the callback still switches the spinner off.
        Task<byte[]?> fetch = resolved != null ? FBProfilePicCache.DownloadAsync(resolved) : Task.FromResult<byte[]?>(null);
        // Decoding runs on the thread pool to keep it off the calling thread. A failed fetch
        // yields null and an exception in the decoder leaves this task faulted; the callback's
        // first test stops at both.
        Task<ImageData?> decode = fetch.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is { } bytes ? ImageDecoder.DecodePng(bytes) : null, TaskScheduler.Default);
        MainThreadPoster.Capture().WhenDone(decode, t =>
        {
            m_LoadingSpinner?.SetActive(false);
            if (!t.IsCompletedSuccessfully || t.Result is not { } picture || GameLoop.Current is not { } loop)
                return;
            TextureHandle texture = loop.Renderer.CreateTexture(picture.Width, picture.Height, picture.Rgba);
            var sprite = new Sprite(SPRITE_NAME, texture, new Rect(0, 0, picture.Width, picture.Height));
            // Caching comes before the page check, so a picture that arrives too late for its page
            // still serves the next visit. TryAdd keeps the first sprite when two items of one
            // subject have both fetched it.
            if (subjectDefault && News is { } news)
                news.CachedDefaultSprites.TryAdd(item.ItemSubject, sprite);
            else if (!subjectDefault)
                item.CachedImage = sprite;
            if (IsActive() && page == m_CurrentIndex)
                SetSprite(sprite);
        });
    }

    /// <summary>An address on the backend this client talks to, made absolute; null for any other host.</summary>
    public static string? Resolve(string address)
    {
        if (!Uri.TryCreate(BackendSettings.Current.BackendUrl, UriKind.Absolute, out Uri? backend))
            return null;
        if (!Uri.TryCreate(backend, address, out Uri? uri))
            return null;
        // A relative address takes its scheme, host and port from the backend and passes. An
        // absolute one replaces them, so it passes when all three match; the same host on another
        // port gives null.
        bool ours = uri.Scheme == backend.Scheme && string.Equals(uri.Host, backend.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == backend.Port;
        return ours ? uri.AbsoluteUri : null;
    }

    private void SetButtons(NewsItem item)
    {
        // Both groups are hidden first so nothing carries over from the page before. Rewards take
        // precedence: an item that has them returns before its ScreenToNavigate is looked at.
        m_ClaimObjectBase?.SetActive(false);
        m_ViewObjectBase?.SetActive(false);
        NewsItemData? data = item.Data;
        if (data?.Rewards is { Count: > 0 } rewards)
        {
            m_ClaimObjectBase?.SetActive(true);
            bool claimed = Game.instance?.UserData.gameData?.ClaimedNewsRewards.Contains(item.UniqueID) == true;
            bool expired = IsExpired(data);
            // Exactly one of the three shows. Expired outranks claimed, so an item that is both
            // shows the expired note; the claim button needs neither to be true.
            m_ExpiredObject?.SetActive(expired);
            m_ClaimedObject?.SetActive(claimed && !expired);
            m_ClaimRewardsButton?.GameObject.SetActive(!claimed && !expired);
            if (!claimed)
            {
                // The slots are cleared before filling, so a page with one reward does not keep
                // the second and third of an earlier page.
                foreach (UIRewardEntry? entry in m_Rewards)
                    entry?.GameObject.SetActive(false);
                for (int k = 0; k < m_Rewards.Length && k < rewards.Count; k++)
                {
                    m_Rewards[k]?.GameObject.SetActive(true);
                    SeasonViews.ShowReward(m_Rewards[k], rewards[k]);
                }
            }
            return;
        }
        if (!string.IsNullOrEmpty(data?.ScreenToNavigate))
            m_ViewObjectBase?.SetActive(true);
    }

    /// <summary>
    /// An end time of 0 or less means the item does not expire. Otherwise the end is moved to the
    /// corrected local clock before it is compared with the time now.
    /// </summary>
    private static bool IsExpired(NewsItemData data) =>
        data.EndTimestamp > 0 && ServerTime.GetCorrectedLocalTimeOffset(data.EndTimestamp) < ServerTime.LocalNow();

    public void OnViewButton()
    {
        string screen = m_CurrentItem?.Data?.ScreenToNavigate ?? "";
        if (screen.Length == 0)
            return;
        Hide();
        if (screen == SIMULATOR_SCREEN)
            Game.instance?.SimulatorData.GoToSimulator();
        else
            UIManager.instance?.ChangeScreen(screen, true);
    }

    /// <summary>
    /// Claims the page's rewards. The claim names the race lap the player can still ride (the current race's, else
    /// the next's); without one it is still sent, with no lap, rather than the tap doing nothing.
    /// </summary>
    public void OnClaimRewardsButton()
    {
        if (m_CurrentItem?.Data?.Rewards is not { Count: > 0 } || Game.instance is not { } game)
            return;
        SeasonsData.RaceData? race = game.SeasonsData.CurrentPlayerRace;
        // A negative lap means none can be used. If the current race gives -1 and the next gives
        // 3, race and lap both switch to the next race; if neither gives one, race stays on the
        // current race and lap stays negative.
        int lap = race?.GetPlayerLapIfNotPassed() ?? -1;
        if (lap < 0)
        {
            SeasonsData.RaceData? next = game.SeasonsData.NextPlayerRace;
            int nextLap = next?.GetPlayerLapIfNotPassed() ?? -1;
            if (nextLap >= 0)
            {
                race = next;
                lap = nextLap;
            }
        }
        // RaceID goes with a usable lap and is -1 otherwise. SeasonID falls back from the race to
        // the player's season and then to an empty string, so missing data still makes a full
        // request.
        var request = new SharedData.NewsData.ClaimNewsRewardRequest
        {
            UniqueID = m_CurrentItem.UniqueID,
            SeasonID = race?.SeasonID ?? game.SeasonsData.PlayerSeason?.DocID ?? "",
            TeamID = game.TeamsData.PlayerTeamData?.ID ?? "",
            RaceID = lap >= 0 && race != null ? race.ID : -1,
            LapID = lap,
        };
        // The overlay goes up before the request, and both callbacks take it down. The dialog
        // closes at once, but m_CurrentItem is kept for the reply.
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_NEWS_REWARD, request, OnClaimReply, OnClaimError);
        Hide();
    }

    private void OnClaimError(CloudFunctions.ExecutedFunctionError error)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        CloudFunctions.OnErrorCallback(error);
    }

    private void OnClaimReply(CloudFunctions.ExecutedFunctionResult result)
    {
        try
        {
            if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out SharedData.NewsData.ClaimNewsRewardResponse? reply) || reply == null)
                return;
            if (reply.RewardResponse != null)
                Game.instance?.UserData.ParseUserRewards(reply.RewardResponse, true);
            if (reply.ClaimedNewsRewards is { } claimed && Game.instance?.UserData.gameData is { } data)
                data.ClaimedNewsRewards = claimed;
            // This has to follow the assignment above, because SetButtons reads ClaimedNewsRewards
            // to swap the claim button for the claimed note.
            if (m_CurrentItem != null)
                SetButtons(m_CurrentItem);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Warning("The news reward reply could not be applied: " + e.Message, "News");
        }
        finally
        {
            // This runs after the early return too, and when an exception of a type the filter
            // does not name passes through, so the overlay does not stay up after a reply.
            ClientContext.Require().Dialogs.HideBusyOverlay();
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsActive() || m_CurrentItem == null)
            return;
        if (m_LoadingSpinner?.ActiveSelf == true)
            m_Spinner?.Spin(GameObject.Loop.Time.UnscaledDeltaTime, Theme.Accent2);
        if (GameObject.Loop.Time.FrameCount % MINUTE_CHECK_FRAMES != 0)
            return;
        int minute = DateTime.UtcNow.Minute;
        // The minute is recorded below this test, so a page without a timestamp does not use it
        // up, and a page with one is still refreshed within that minute.
        if (minute == m_LastMinutes || !m_CurrentItem.ShowTimestamp)
            return;
        m_LastMinutes = minute;
        ShowAge(m_CurrentItem);
    }

    public const float CARD_TOP = 150;

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        // The buttons from BuildView are used below without a null check, so they must exist by
        // now. The labels and objects made here go into the fields that Setup and its helpers
        // fill.
        RectTransform card = content.Add(SeasonViews.Card("Card", Theme.Space2));
        card.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = IMAGE_WIDTH + 2 * Theme.CardPadding;
        // The card hangs from a fixed top and the page arrows sit under its title, so a taller or shorter page never
        // moves them: a second tap on "›" lands on "›" again, not on whatever the new page put there.
        card.Anchors = AnchorPreset.Top;
        card.AnchoredPosition = new Vector2(0, CARD_TOP);
        card.Size = new Vector2(IMAGE_WIDTH + 2 * Theme.CardPadding, 0);
        SeasonViews.Text(card, "Header", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);

        RectTransform pages = card.Add(SeasonViews.Row("Pagination", 96, Theme.Space3));
        SeasonViews.Button(pages, "Previous", Theme.Secondary, m_PrevioustemButton!, width: 120, height: 96);
        m_PaginationText = SeasonViews.Text(pages, "Page", "", Theme.BodySize, Theme.Text, bold: true);
        SeasonViews.Button(pages, "Next", Theme.Secondary, m_NextItemButton!, width: 120, height: 96);
        m_PaginationObject = pages.GameObject;

        RectTransform none = card.Add(SeasonViews.Column("NoNews", Theme.Space2));
        SeasonViews.Text(none, "Text", UIText.Get(NO_NEWS_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2);
        m_NoNewsObject = none.GameObject;

        RectTransform page = card.Add(SeasonViews.Column("Announcement", Theme.Space2));
        m_AnnouncementObject = page.GameObject;
        (m_NewsImageContainer, m_NewsImage) = Picture(page, "Image", IMAGE_HEIGHT);
        (m_NewsBiggerImageContainer, m_NewsBiggerImage) = Picture(page, "BiggerImage", BIGGER_IMAGE_HEIGHT);
        var spinner = new RectTransform("Loading") { Anchors = AnchorPreset.Top, Size = new Vector2(96, 96), AnchoredPosition = new Vector2(0, -220) };
        // Left out of the column's layout, the spinner takes no row of its own and the page does
        // not shift when it comes and goes.
        spinner.With(new LayoutElement { IgnoreLayout = true });
        m_Spinner = new Spinner(spinner, 96, 10, 16, 0.9f);
        page.Add(spinner);
        m_LoadingSpinner = spinner.GameObject;
        spinner.GameObject.SetActive(false);

        m_TitleText = SeasonViews.Text(page, "Title", "", Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft, lines: 2);
        m_Timestamp = SeasonViews.Text(page, "Age", "", Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_BodyText = SeasonViews.Text(page, "Body", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.UpperLeft, lines: 4);

        RectTransform claim = page.Add(SeasonViews.Column("Claim", Theme.Space1));
        m_ClaimObjectBase = claim.GameObject;
        RectTransform rewards = claim.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f, Theme.Space3));
        m_Rewards = new UIRewardEntry?[REWARD_LINES];
        for (int k = 0; k < REWARD_LINES; k++)
            m_Rewards[k] = SeasonViews.Reward(rewards, "Reward" + k);
        RectTransform claimButton = Views.Button("Claim", Theme.Primary, m_ClaimRewardsButton!);
        claim.Add(claimButton);
        m_ClaimedObject = SeasonViews.Text(claim, "Claimed", UIText.Get(CLAIMED_TEXT), Theme.BodySize, Theme.Positive, bold: true).GameObject;
        m_ExpiredObject = SeasonViews.Text(claim, "Expired", UIText.Get(EXPIRED_TEXT), Theme.BodySize, Theme.Negative, bold: true).GameObject;

        RectTransform view = page.Add(SeasonViews.Column("View", Theme.Space1));
        view.Add(Views.Button("View", Theme.Secondary, m_ViewButton!));
        m_ViewObjectBase = view.GameObject;

        // The claim is the page's one primary action; closing is secondary.
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }

    /// <summary>
    /// Equal minimum and preferred heights hold the frame's size whatever picture arrives. The
    /// image stretches to fill the frame without keeping its proportions, and the mask cuts off
    /// what lies outside.
    /// </summary>
    private static (GameObject, Image) Picture(RectTransform parent, string name, float height)
    {
        var frame = new RectTransform(name);
        frame.With(new LayoutElement { PreferredHeight = height, MinHeight = height });
        frame.With(new RectMask());
        parent.Add(frame);
        var picture = new RectTransform("Picture") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Image image = picture.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, PreserveAspect = false, RaycastTarget = false });
        frame.Add(picture);
        return (frame.GameObject, image);
    }
}
