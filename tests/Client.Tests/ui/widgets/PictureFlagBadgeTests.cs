/*
 * Tests the small picture and counter widgets: flags, count and alert badges, accolades, team
 * presence, profile pictures and defend tokens. xUnit builds a new instance for each test, so the
 * constructor starts an atlas, puts it in a fake widget session and attaches a client context
 * before the test body runs. The widgets take no session argument; a test steers them by changing
 * m_Widgets first and calling the widget's setter afterwards. Small builders assemble the object
 * tree by hand, and the asserts then read the widget's own images, labels and active states.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class PictureFlagBadgeTests : IDisposable
{
    /// <summary>
    /// Country.Count is one past the last country, and the flag set keeps its unknown flag at that
    /// index. The same number therefore serves as the loop limit for real countries and as the
    /// index of the fallback sprite.
    /// </summary>
    private const int UNKNOWN = (int)Nationality.Country.Count;
    private readonly FrameDriver m_Driver = new();
    private readonly AtlasManager m_Atlas = new();
    private readonly FakeWidgetSession m_Widgets = new();

    /// <summary>
    /// The atlas has to be started before it is handed over, because both the widgets and the
    /// expected values in the asserts look sprites up in it. The defaults are permissive: tutorial
    /// done, every flag allowed, and a screen other than chat. A test then changes only the
    /// condition it is about.
    /// </summary>
    public PictureFlagBadgeTests()
    {
        m_Atlas.OnStart();
        m_Widgets.AtlasOverride = m_Atlas;
        m_Widgets.TutorialDone = true;
        m_Widgets.FlagAllowed = _ => true;
        m_Widgets.ScreenName = "SeasonScreen";
        new ClientContext(m_Driver.Loop) { Widgets = m_Widgets }.Attach();
    }

    public void Dispose()
    {
        m_Driver.Dispose();
    }

    /// <summary>
    /// The Image is added before the UIFlag on the same object. Tests read flag.m_Image later
    /// although nothing here assigns it, so the flag has to pick the image up from its own object.
    /// </summary>
    private static UIFlag Flag()
    {
        var rect = new RectTransform("Flag");
        rect.GameObject.AddComponent(new Image());
        return rect.GameObject.AddComponent(new UIFlag());
    }

    /// <summary>
    /// Pins the layout of the flag set: indices 0 to UNKNOWN - 1 are countries, UNKNOWN is the
    /// fallback, and UNKNOWN + 1 is already out of range. Bad look-ups must answer null and not
    /// throw, whether the name, the index or the atlas itself is wrong.
    /// </summary>
    [Fact]
    public void The_flag_set_holds_every_country_then_the_unknown_flag_and_answers_none_for_bad_look_ups()
    {
        Sprite? unknown = m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, UNKNOWN);
        Assert.Equal(CosmeticsCatalogues.UNKNOWN_FLAG, unknown?.Name);
        for (int i = 0; i < UNKNOWN; i++)
            Assert.NotNull(m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, i));
        Assert.Same(unknown, m_Atlas.GetSprite(AtlasManager.Atlas.Flags, CosmeticsCatalogues.UNKNOWN_FLAG));
        Assert.Null(m_Atlas.GetSprite(AtlasManager.Atlas.Flags, "Atlantis"));
        Assert.Null(m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, UNKNOWN + 1));
        Assert.Null(m_Atlas.GetSprite(AtlasManager.Atlas.Count, CosmeticsCatalogues.UNKNOWN_FLAG));
        // A set without sprites answers null as a whole, not an empty list, so callers have to
        // check for null before they index into it.
        Assert.Null(m_Atlas.GetSprites(AtlasManager.Atlas.ButtonsShapesDuelry));
        Assert.NotEmpty(m_Atlas.GetSprites(AtlasManager.Atlas.DriverHeads)!);
    }

    /// <summary>
    /// Three different causes lead to the fallback: a negative index, an index well past the table,
    /// and a valid country the session does not allow. With country 5 the sprite is entry 5 while
    /// FlagAllowed says yes, and entry UNKNOWN once it says no.
    /// </summary>
    [Theory]
    [InlineData(5, true, 5)]
    [InlineData(-3, true, UNKNOWN)]
    [InlineData(UNKNOWN + 40, true, UNKNOWN)]
    [InlineData(5, false, UNKNOWN)]
    public void A_flag_shows_its_country_or_the_unknown_flag(int country, bool mayShow, int expectedEntry)
    {
        m_Widgets.FlagAllowed = _ => mayShow;
        UIFlag flag = Flag();
        flag.SetNationality(country);
        Assert.Same(m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, expectedEntry), flag.m_Image!.Sprite);
    }

    /// <summary>
    /// The exact value UNKNOWN is a special case. A larger value such as UNKNOWN + 40 switches to
    /// the unknown flag, but UNKNOWN itself changes nothing, so the sprite set for country 7 stays.
    /// </summary>
    [Fact]
    public void The_count_value_of_the_country_table_leaves_the_previous_flag_in_place()
    {
        UIFlag flag = Flag();
        flag.SetNationality(7);
        Sprite? shown = flag.m_Image!.Sprite;
        flag.SetNationality(UNKNOWN);
        Assert.Same(shown, flag.m_Image.Sprite);
    }

    /// <summary>
    /// The two labels sit on child objects and are passed in through the initializer, so the badge
    /// already has both when AddComponent runs. Background and foreground must carry the same text,
    /// which is why the count test compares them as a pair.
    /// </summary>
    private static UICountBadge Badge()
    {
        var rect = new RectTransform("Badge");
        var back = new RectTransform("Back", rect.GameObject).With(new Label());
        var front = new RectTransform("Front", rect.GameObject).With(new Label());
        return rect.GameObject.AddComponent(new UICountBadge { m_TextBackground = back.GetComponent<Label>(), m_TextForeground = front.GetComponent<Label>() });
    }

    /// <summary>
    /// The badge needs both a count above zero and a finished tutorial. A count of 150 is written
    /// out in full, with no cap. The text column is only compared when the badge is shown, so its
    /// empty strings claim nothing about a hidden badge's labels.
    /// </summary>
    [Theory]
    [InlineData(5, true, true, "5")]
    [InlineData(5, false, false, "")]
    [InlineData(0, true, false, "")]
    [InlineData(150, true, true, "150")]
    public void A_count_badge_shows_a_plain_number_once_the_tutorial_is_done(int count, bool tutorialDone, bool shown, string text)
    {
        m_Widgets.TutorialDone = tutorialDone;
        UICountBadge badge = Badge();
        Assert.False(badge.isShown);
        badge.Setup(count);
        Assert.Equal(shown, badge.isShown);
        if (shown)
            Assert.Equal((text, text), (badge.m_TextBackground!.Text, badge.m_TextForeground!.Text));
    }

    /// <summary>
    /// Only the combination of a bottom bar badge and the chat screen suppresses an active alert.
    /// The same alert outside the bottom bar still shows on ChatScreen, and a bottom bar badge
    /// shows again on SeasonScreen.
    /// </summary>
    [Theory]
    [InlineData(true, false, "ChatScreen", true)]
    [InlineData(true, true, "ChatScreen", false)]
    [InlineData(true, true, "SeasonScreen", true)]
    [InlineData(false, false, "SeasonScreen", false)]
    public void An_alert_badge_shows_a_mark_except_the_bottom_bars_while_chat_is_open(bool alert, bool bottomBar, string screen, bool shown)
    {
        m_Widgets.ScreenName = screen;
        UICountBadge badge = Badge();
        badge.Setup(alert, bottomBar);
        Assert.Equal(shown, badge.isShown);
        if (shown)
            Assert.Equal("!", badge.shownText);
    }

    /// <summary>
    /// On and off are not opposites: a negative amount such as -1 turns both containers off, while
    /// the label is still written. The amount container follows the on container, so the tuple
    /// compares the on value twice.
    /// </summary>
    [Theory]
    [InlineData(3, true, false, "3")]
    [InlineData(0, false, true, "0")]
    [InlineData(-1, false, false, "-1")]
    public void Accolades_show_the_on_look_above_zero_and_the_off_look_at_zero(int amount, bool on, bool off, string text)
    {
        var root = new RectTransform("Accolades");
        var accolades = root.GameObject.AddComponent(new UIAccolades
        {
            m_AccoladeOnContainer = new GameObject("On", root.GameObject),
            m_AccoladeOffContainer = new GameObject("Off", root.GameObject),
            m_AccoladeAmountContainer = new GameObject("Amount", root.GameObject),
            m_AccoladeLabel = new RectTransform("Label", root.GameObject).GameObject.AddComponent(new Label()),
        });
        accolades.Setup(amount);
        Assert.Equal((on, off, on, text), (accolades.m_AccoladeOnContainer!.ActiveSelf, accolades.m_AccoladeOffContainer!.ActiveSelf, accolades.m_AccoladeAmountContainer!.ActiveSelf, accolades.m_AccoladeLabel!.Text));
    }

    /// <summary>
    /// The label starts at "-" so that an untouched text can be told from a written zero. Both the
    /// argument and the session's own presence are null in the first call, which leaves no source
    /// to count from. The second call has three members, two of them online, and gives "2".
    /// </summary>
    [Fact]
    public void Team_presence_counts_only_online_members_and_keeps_its_text_without_any_presence()
    {
        var label = new RectTransform("Online").GameObject.AddComponent(new Label { Text = "-" });
        var presence = label.GameObject.AddComponent(new UITeamPresence { m_NumberText = label });
        m_Widgets.Presence = () => null;
        presence.Setup(null);
        Assert.Equal("-", label.Text);
        presence.Setup(new TeamsData.TeamPresence
        {
            Members =
            {
                ["a"] = new PresenceUserData { State = PresenceState.Online },
                ["b"] = new PresenceUserData { State = PresenceState.Offline },
                ["c"] = new PresenceUserData { State = PresenceState.Online },
            },
        });
        Assert.Equal("2", label.Text);
    }

    /// <summary>
    /// Builds a profile picture with a separate child for each visual part, so a test can see which
    /// ones the widget switches on or off.
    /// </summary>
    private sealed class Picture
    {
        public readonly UIProfilePicture Widget;

        public Picture()
        {
            var root = new RectTransform("Picture");
            GameObject Child(string name) => new RectTransform(name, root.GameObject).GameObject;
            Widget = root.GameObject.AddComponent(new UIProfilePicture
            {
                m_DefaultImage = Child("Default").AddComponent(new Image()),
                m_ProfileImage = Child("Profile").AddComponent(new Image()),
                m_OnlineStatus = Child("Online"),
                m_FacebookObject = Child("Social"),
                m_LoadingObject = Child("Loading"),
                m_NameLabel = Child("Name").AddComponent(new Label()),
                m_LevelLabel = Child("Level").AddComponent(new Label()),
            });
            // The social image goes on the object that the initializer has just stored in
            // m_FacebookObject, so it can only be added once the widget exists.
            Widget.m_FacebookImage = Widget.m_FacebookObject!.AddComponent(new Image());
            var flag = Child("Flag");
            flag.AddComponent(new Image());
            Widget.m_NationalFlag = flag.AddComponent(new UIFlag());
        }

        public bool FlagShown => Widget.m_NationalFlag!.GameObject.ActiveSelf;
    }

    [Fact]
    public void No_record_gives_the_default_image_without_flag_or_online_dot()
    {
        var p = new Picture();
        // The dot is switched on first; otherwise the last assert would also pass for a widget
        // that never touches it.
        p.Widget.SetOnlineStatus(true);
        // The cast picks the player profile overload, since a bare null would also fit the team
        // member one.
        p.Widget.SetProfilePicture((UserData.PlayerProfileData?)null);
        Assert.Equal(UIProfilePicture.ImageType.Default, p.Widget.shownType);
        Assert.True(p.Widget.m_DefaultImage!.GameObject.ActiveSelf);
        Assert.False(p.Widget.m_ProfileImage!.GameObject.ActiveSelf);
        Assert.False(p.FlagShown);
        Assert.False(p.Widget.isOnlineShown);
    }

    /// <summary>
    /// Both rows carry country 12, so the flag's visibility depends on HasTeamNational alone. The
    /// sprite is only checked when the flag is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 12, true)]
    [InlineData(false, 12, false)]
    public void A_bot_member_always_gets_the_default_image_with_a_flag_only_for_a_national_team(bool national, int country, bool flag)
    {
        var p = new Picture();
        p.Widget.SetProfilePicture(new TeamsData.TeamMember { Bot = true, HasTeamNational = national, NationalityId = country, DisplayName = "Bot" });
        Assert.Equal(UIProfilePicture.ImageType.Default, p.Widget.shownType);
        Assert.Equal(flag, p.FlagShown);
        if (flag)
            Assert.Same(m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, country), p.Widget.m_NationalFlag!.m_Image!.Sprite);
    }

    /// <summary>
    /// Levels of zero or below leave the level label empty and do not print the number, while the
    /// name is shown regardless.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    [InlineData(12, "12")]
    public void A_player_without_a_social_picture_gets_the_icon_look_with_name_and_level(int level, string levelText)
    {
        var p = new Picture();
        // A social picture chosen with no link falls back to the icon look.
        p.Widget.SetProfilePicture(new UserData.PlayerProfileData { ID = "u1", DisplayName = "Ayla", Level = level, UseFBProfilePic = true, ProfilePic = "" });
        Assert.Equal("Ayla", p.Widget.m_NameLabel!.Text);
        Assert.Equal(levelText, p.Widget.m_LevelLabel!.Text);
        Assert.True(p.Widget.m_NameLabel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Follows three players through one widget. Each request's callback is stored instead of
    /// answered, so the test decides when, and in which order, the replies arrive.
    /// </summary>
    [Fact]
    public void A_social_picture_shows_loading_then_the_picture_and_a_late_answer_for_an_old_player_is_ignored()
    {
        // Callbacks are stored in request order: index 0 belongs to u1, 1 to u2 and 2 to u3.
        var answers = new List<Action<string, Sprite?>>();
        m_Widgets.OnSocialPicture = (_, _, answer) => answers.Add(answer);
        var p = new Picture();
        p.Widget.SetProfilePicture(new UserData.PlayerProfileData { ID = "u1", UseFBProfilePic = true, ProfilePic = "http://pictures/u1", HasTeamNational = true, NationalityId = 3 });
        Assert.Equal(UIProfilePicture.ImageType.Loading, p.Widget.shownType);
        Assert.False(p.Widget.m_NameLabel!.GameObject.ActiveSelf);

        p.Widget.SetProfilePicture(new UserData.PlayerProfileData { ID = "u2", UseFBProfilePic = true, ProfilePic = "http://pictures/u2" });
        Sprite picture = m_Atlas.GetSpriteByIndex(AtlasManager.Atlas.Flags, 1)!;
        // The reply for u1 arrives after the widget has moved on to u2. The ID passed with the
        // answer is what lets the widget tell them apart, so it must stay in Loading and not show
        // the wrong person's picture.
        answers[0]("u1", picture);
        Assert.Equal(UIProfilePicture.ImageType.Loading, p.Widget.shownType);
        answers[1]("u2", null);
        // A picture the cache could not supply shows the social look empty: no blank disc, the default image
        // in its place.
        Assert.Equal(UIProfilePicture.ImageType.Facebook, p.Widget.shownType);
        Assert.Null(p.Widget.m_FacebookImage!.Sprite);
        Assert.Equal(0, p.Widget.m_FacebookImage.Color.A);
        Assert.True(p.Widget.m_DefaultImage!.GameObject.ActiveSelf);
        Assert.False(p.FlagShown);

        // A picture that does come is drawn as it is, alone.
        p.Widget.SetProfilePicture(new UserData.PlayerProfileData { ID = "u3", UseFBProfilePic = true, ProfilePic = "http://pictures/u3" });
        answers[2]("u3", picture);
        Assert.Same(picture, p.Widget.m_FacebookImage.Sprite);
        Assert.Equal(Color.White, p.Widget.m_FacebookImage.Color);
        Assert.False(p.Widget.m_DefaultImage.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The dot needs a presence entry that is Online. An ID missing from the members and a null
    /// presence both hide it, and those calls follow the online case, so they also prove that a lit
    /// dot is cleared.
    /// </summary>
    [Theory]
    [InlineData(PresenceState.Online, true)]
    [InlineData(PresenceState.Offline, false)]
    public void The_online_dot_follows_the_members_state_and_hides_for_someone_absent(PresenceState state, bool shown)
    {
        var p = new Picture();
        var presence = new TeamsData.TeamPresence { Members = { ["u1"] = new PresenceUserData { State = state } } };
        p.Widget.SetOnlineStatus(presence, "u1");
        Assert.Equal(shown, p.Widget.isOnlineShown);
        p.Widget.SetOnlineStatus(presence, "someone-else");
        Assert.False(p.Widget.isOnlineShown);
        p.Widget.SetOnlineStatus((TeamsData.TeamPresence?)null, "u1");
        Assert.False(p.Widget.isOnlineShown);
    }

    /// <summary>
    /// Tokens are switched by active state in array order, so 2 of 3 gives true, true, false. Going
    /// up to 3 afterwards shows that a hidden token comes back.
    /// </summary>
    [Fact]
    public void Defend_tokens_show_the_first_n_hide_the_rest_and_particles_land_on_the_first_token()
    {
        var root = new RectTransform("Tokens");
        var tokens = new Image[3];
        for (int i = 0; i < 3; i++)
            tokens[i] = new RectTransform("Token" + i, root.GameObject).GameObject.AddComponent(new Image());
        var widget = root.GameObject.AddComponent(new UIBlockTokenWidget { m_Tokens = tokens, m_OnColour = Color.White, m_OffColour = Color.Black });
        widget.UpdateDefendTokens(2);
        Assert.Equal(new[] { true, true, false }, tokens.Select(t => t.GameObject.ActiveSelf));
        widget.UpdateDefendTokens(3);
        Assert.All(tokens, t => Assert.True(t.GameObject.ActiveSelf));
        Assert.Same(tokens[0].RectTransform, widget.FirstDefendTokenTransform);

        // Without tokens there is no first one to aim at, so the widget offers its own transform
        // and callers still get a target.
        var empty = new RectTransform("None").GameObject.AddComponent(new UIBlockTokenWidget());
        Assert.Same(empty.GetComponent<RectTransform>(), empty.FirstDefendTokenTransform);
    }
}
