/*
 * Shows one tweet and, when it is closed, moves its manager's queue along. BuildLook creates the
 * views and keeps them in fields; Show fills them from a TweetQueueEntry and remembers the manager
 * and the tweet's close action. TweetManager shows a tweet here at once, or queues it while this
 * dialog is active. OnCloseButton then asks the manager for the next one, which comes back through
 * Show on the dialog, so per-tweet state is overwritten during a close.
 */
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Tweets;

/// <summary>
/// One queued tweet at a time: the sender's name, handle and picture, the words and their hashtag. Closing it shows
/// the next queued tweet, or runs what waited for the queue to empty, then the closed tweet's own close action.
/// </summary>
public class TweetDialog : UIDialogBox, IDialogLook
{
    public const char SPLIT = '#';

    public Label? m_SenderName;
    public Label? m_SenderHandle;
    public GameObject? m_DriverPortraitObject;
    public UIProfilePicture? m_DriverPortrait;
    public GameObject? m_FanPortraitObject;
    public UIProfilePicture? m_FanPortrait;
    public GameObject? m_PressLogoObject;
    public Image? m_PressLogo;
    public Label? m_PressInitial;
    public Label? m_TweetText;
    public Label? m_HashtagText;
    public Action? m_OnCloseAction;

    /// <summary>
    /// The manager whose queue continues on close; with null the tweet stands alone and closing it
    /// only runs its own action.
    /// </summary>
    private TweetManager? m_Manager;

    public TweetDialog()
    {
        m_CanBeClosedWithBackButton = true;
        m_TransitionShow = true;
        m_TransitionTime = 0.5f;
        // OutBack runs slightly past the final value and settles back, which gives the opening a
        // small bounce.
        m_TransitionEase = EaseCurve.OutBack;
    }

    /// <summary>The tweet this dialog shows, or last showed.</summary>
    public TweetQueueEntry? entry { get; private set; }

    public override void BuildView(GameObject root) => MetaDialogViews.CloseButton(this, root);

    /// <summary>Shows the tweet; the session's tweets queue behind it.</summary>
    public void Show(TweetQueueEntry tweet) => Show(tweet, Game.instance?.tweetManager);

    /// <summary>
    /// Replaces the entry, manager and close action of the tweet shown before. A null tweet throws;
    /// a null manager is accepted.
    /// </summary>
    public void Show(TweetQueueEntry tweet, TweetManager? manager)
    {
        ArgumentNullException.ThrowIfNull(tweet);
        entry = tweet;
        m_Manager = manager;
        if (tweet.person is { } person)
        {
            SetText(m_SenderName, person.name);
            SetText(m_SenderHandle, person.tweetHandle);
            // The three pictures share one place on the card, so each branch switches one on and
            // the other two off. A person who is not a Fan gets the driver portrait.
            GameUtility.SetActive(m_FanPortraitObject, person is Fan);
            GameUtility.SetActive(m_DriverPortraitObject, person is not Fan);
            GameUtility.SetActive(m_PressLogoObject, false);
            if ((person is Fan ? m_FanPortrait : m_DriverPortrait) is { } portrait)
                ChatViews.ShowPerson(portrait, person.firstName, person.tweetHandle.GetHashCode(StringComparison.Ordinal));
        }
        else if (tweet.press is { } press)
        {
            SetText(m_SenderName, press.Name);
            SetText(m_SenderHandle, press.TweetHandle);
            GameUtility.SetActive(m_FanPortraitObject, false);
            GameUtility.SetActive(m_DriverPortraitObject, false);
            GameUtility.SetActive(m_PressLogoObject, true);
            // A colour that cannot be parsed falls back to the accent colour.
            if (m_PressLogo != null)
                m_PressLogo.Color = Color.TryParseHex(press.LogoColour) ?? Theme.Accent2;
            // The length check matters because taking the first character of an empty name would
            // throw.
            SetText(m_PressInitial, press.Name.Length > 0 ? press.Name[..1] : "");
        }
        (string words, string hashtag) = Split(tweet.localisedString);
        SetText(m_TweetText, words);
        SetText(m_HashtagText, hashtag);
        // Overwrites the previous tweet's action, which is why OnCloseButton takes its copy before
        // showing the next one.
        m_OnCloseAction = tweet.onCloseAction;
        base.Show();
    }

    /// <summary>The words before the first "#", and "#" with everything after it (empty without one).</summary>
    public static (string Words, string Hashtag) Split(string text)
    {
        // Cuts at the first "#" only: "Great race #P1 #win" gives "Great race ", with its space
        // kept, and "#P1 #win".
        int at = text.IndexOf(SPLIT);
        return at < 0 ? (text, "") : (text[..at], SPLIT + text[(at + 1)..]);
    }

    public override void OnCloseButton()
    {
        // Taken out and cleared first, because showing the next tweet below stores that tweet's
        // action in the same field.
        Action? closed = m_OnCloseAction;
        m_OnCloseAction = null;
        // Has to come before the next tweet is shown; hiding afterwards would close the tweet just
        // opened.
        Hide();
        TweetManager? manager = m_Manager;
        // ShowNextTweetInQueue returns false when the queue is empty or no dialog is found, and
        // then the waiting action runs. With A open and B queued, closing A shows B and runs A's
        // action; closing B runs the waiting action, then B's.
        if (manager != null && !manager.ShowNextTweetInQueue())
            manager.TriggerPostTweetQueueAction();
        // Runs last, when the next tweet, if there was one, is already on the dialog.
        closed?.Invoke();
    }

    /// <summary>
    /// Fills the view fields that Show writes to. Show skips views that are null, so a field left
    /// unset here simply stays blank.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        var (_, picture, column) = ChatViews.Card(card, "Tweet", Theme.SurfaceRaised);
        // Fan, driver and press views each fill the same picture area and would overlap if Show
        // left more than one active.
        RectTransform fan = picture.Add(Views.Fill("Fan"));
        m_FanPortrait = ChatViews.PersonAvatar(fan, ChatViews.CARD_ICON);
        m_FanPortraitObject = fan.GameObject;
        RectTransform driver = picture.Add(Views.Fill("Driver"));
        m_DriverPortrait = ChatViews.PersonAvatar(driver, ChatViews.CARD_ICON);
        m_DriverPortraitObject = driver.GameObject;
        RectTransform logo = picture.Add(Views.Fill("Press"));
        m_PressLogo = logo.With(new Image { CornerRadius = Theme.RowRadius, Color = Theme.Accent2, RaycastTarget = false });
        // The initial is a child of the logo, so it is hidden along with it.
        m_PressInitial = logo.Add(Views.Fill("Initial")).With(new Label
        {
            FontSize = Theme.HeadingSize, Color = Theme.Text, Font = Fonts.CondensedBold, Alignment = TextAnchor.MiddleCenter, RichText = false,
        });
        m_PressLogoObject = logo.GameObject;
        m_SenderName = ChatViews.Text(column, "Sender", Theme.BodySize, Theme.Text, bold: true, wrap: false);
        m_SenderHandle = ChatViews.Text(column, "Handle", Theme.CaptionSize, Theme.TextSecondary, wrap: false);
        // The words are the game's own text; names put into them are escaped where they are put in.
        m_TweetText = ChatViews.Text(column, "Words", Theme.BodySize, Theme.Text, rich: true);
        m_HashtagText = ChatViews.Text(column, "Hashtag", Theme.BodySize, Theme.Accent, rich: true);
        // Needs a close button to exist already; with an empty m_CloseButtons this index throws.
        ActionButton close = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Primary, close));
        // The label is looked up on opening and not while building, so it follows the language in
        // use at that time.
        visual.OnOpen(() => close.Label = UIText.Get(LocId.Close));
        visual.SetCard(card);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
