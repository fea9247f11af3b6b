/*
 * Turns a team event into a tweet from a fan, a driver or a press outlet. Setup seeds a random
 * generator from the event's timestamp, maps the event type to a tweet source, and has the tweet
 * manager pick a tweet with that generator. It then fills the sender and the text, and shows the
 * one of three stacked pictures that suits the sender. The member's name travels through a shared
 * StringVariableParser slot, so it must be set before the tweet is fetched and is cleared
 * afterwards.
 */
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>
/// A generated tweet about a team event: a member joined, the team's name, colours or livery changed. The tweet is
/// drawn from a generator seeded with the event's time, so an event always shows the same tweet and sender, and the
/// shared random source is left alone.
/// </summary>
public class UIChatNotificationTweet : UIChatNotification
{
    public Label? m_SenderName;
    public Label? m_SenderHandle;
    public Label? m_TweetText;
    public GameObject? m_DriverPortraitObject;
    public GameObject? m_FanPortraitObject;
    public GameObject? m_PressLogoObject;
    public Image? m_PressLogo;
    public UIProfilePicture? m_FanPortrait;
    public UIProfilePicture? m_DriverPortrait;
    public Label? m_PressInitial;
    /// <summary>
    /// Seed of the tweet now shown, derived from the event's timestamp in Setup.
    /// </summary>
    public int m_RandomSeed;

    public static UIChatNotificationTweet Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "TweetCard");
        var view = card.With(new UIChatNotificationTweet { m_Card = card.GameObject });
        // Fan, driver and press pictures each fill the same picture area, so Setup must show one
        // and hide the other two.
        var fan = picture.Add(Views.Fill("Fan"));
        view.m_FanPortrait = ChatViews.PersonAvatar(fan, ChatViews.CARD_ICON);
        view.m_FanPortraitObject = fan.GameObject;
        var driver = picture.Add(Views.Fill("Driver"));
        view.m_DriverPortrait = ChatViews.PersonAvatar(driver, ChatViews.CARD_ICON);
        view.m_DriverPortraitObject = driver.GameObject;
        var press = picture.Add(Views.Fill("Press"));
        view.m_PressLogo = press.With(new Image { CornerRadius = Theme.RowRadius, Color = Theme.Accent2, RaycastTarget = false });
        view.m_PressInitial = press.Add(Views.Fill("Initial")).With(new Label { FontSize = Theme.HeadingSize, Color = Theme.Text, Font = Fonts.CondensedBold, Alignment = TextAnchor.MiddleCenter, RichText = false });
        view.m_PressLogoObject = press.GameObject;
        view.m_SenderName = ChatViews.Text(column, "Sender", Theme.CaptionSize, Theme.Text, bold: true, wrap: false);
        view.m_SenderHandle = ChatViews.Text(column, "Handle", Theme.SmallSize, Theme.TextSecondary, wrap: false);
        // The tweet's words are the game's own text; the names in it are escaped where they are put in.
        view.m_TweetText = ChatViews.Text(column, "Tweet", Theme.BodySize, Theme.Text, rich: true);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        // Integer division drops the last three digits: timestamps 5000 and 5999 both give seed 5,
        // so such events share a seed. The unchecked cast lets a quotient beyond the int range
        // wrap round instead of throwing; 3000000000 becomes -1294967296, which still serves as a
        // seed.
        m_RandomSeed = unchecked((int)(notification.Timestamp / 1000));
        var random = new RandomGenerator(m_RandomSeed);
        SourceEnum.Source source;
        switch ((TeamNotification)notification.Notification)
        {
            case TeamNotification.PlayerJoinedTeam:
                source = SourceEnum.Source.PlayerJoinedTeam;
                // The national chat welcomes to the national team: the member and the team are that team's.
                StringVariableParser.stringValue1 = RichText.Escape(MemberName(ClubMode ? ClubTeam : ModeTeam, notification.Subject));
                break;
            case TeamNotification.TeamNameChanged:
                source = SourceEnum.Source.NewTeamName;
                break;
            case TeamNotification.TeamColoursChanged:
                source = SourceEnum.Source.NewTeamColours;
                break;
            case TeamNotification.NewLivery:
                source = SourceEnum.Source.NewLivery;
                break;
            // An event type without a case above still gets a tweet, drawn from the random fan
            // ones.
            default:
                source = SourceEnum.Source.RandomFanTweet;
                break;
        }
        // The fetch runs inside WithTeam so that it happens with the mode's team supplied for the
        // text variables. Passing the seeded generator is what ties the pick to the event.
        TweetQueueEntry? tweet = ModeTeamTextVariables.WithTeam(ModeTeam, () => GameNow?.tweetManager.GetTweet(source, true, random));
        // The slot is shared by other texts, so the member's name must not stay in it. It is
        // emptied before the null check, which covers the case without a tweet too.
        StringVariableParser.stringValue1 = string.Empty;
        if (tweet == null)
            return true;
        // A tweet is treated as a person's first and as the press's only if it has no person.
        if (tweet.person is { } person)
        {
            SetText(m_SenderName, person.name);
            SetText(m_SenderHandle, person.tweetHandle);
            Show(m_FanPortraitObject, person is Fan);
            Show(m_DriverPortraitObject, person is not Fan);
            Show(m_PressLogoObject, false);
            // Matches the visibility set above: a Fan uses the fan portrait, and any other person
            // the driver portrait.
            UIProfilePicture? portrait = person is Fan ? m_FanPortrait : m_DriverPortrait;
            if (portrait != null)
                ChatViews.ShowPerson(portrait, person.firstName, person.tweetHandle.GetHashCode(StringComparison.Ordinal));
        }
        else if (tweet.press is { } press)
        {
            SetText(m_SenderName, press.Name);
            SetText(m_SenderHandle, press.TweetHandle);
            Show(m_FanPortraitObject, false);
            Show(m_DriverPortraitObject, false);
            Show(m_PressLogoObject, true);
            // A logo colour that can't be parsed as hex falls back to the accent colour that
            // Create gave the logo.
            if (m_PressLogo != null)
                m_PressLogo.Color = Color.TryParseHex(press.LogoColour) ?? Theme.Accent2;
            // The first character stands on the logo, so "Daily" gives "D". Taking [..1] of an
            // empty name would throw, hence the length check.
            SetText(m_PressInitial, press.Name.Length > 0 ? press.Name[..1] : "");
        }
        SetText(m_TweetText, tweet.localisedString);
        return true;
    }
}
