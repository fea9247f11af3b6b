/*
 * Lets a player choose a display name and a picture, for a new account or an existing profile.
 * OnEnter resets the form according to m_Mode and asks for the Facebook picture. The reply reaches
 * OnFacebookIcon, which records the starting picture and starts a routine that waits for the
 * catalogue before filling the list. OnNameChanged and OnPictureChanged then keep the current
 * values, and Apply compares them with the m_Initial fields before it creates the user's data or
 * sends an update. ApplyUnattended takes the same path with a generated name.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// Where a player picks a display name and a picture: first as a new player, whose documents Apply creates, later to
/// edit them. The name is checked while it is typed; pictures come from the profile picture list.
/// </summary>
public class AppearanceScreen : UIScreen
{
    /// <summary>
    /// The values double as indexes into m_ApplyButtons, so they must keep the order in which
    /// BuildView creates those two buttons.
    /// </summary>
    public enum Mode
    {
        NewUser = 0,
        Edit = 1,
    }

    /// <summary>
    /// Stands in the picture id for "use the Facebook picture". It is not a catalogue icon to draw,
    /// so the code that shows a picture puts 0 in its place.
    /// </summary>
    public const int FACEBOOK_PROFILE_PIC_KEY = PlayerCosmeticsManager.FACEBOOK_ICON_ID;
    public const int NEW_USER_TITLE = 9016001;
    public const int EDIT_TITLE = 9016002;
    public const int NEW_USER_TEXT = 9016003;
    public const int NAME_LABEL = 9016004;
    public const int NAME_HINT_TEXT = 9016005;
    public const int PICTURE_LABEL = 9016006;
    public const int APPLY_NEW_USER_LABEL = 9016007;
    public const int APPLY_EDIT_LABEL = 9016008;
    public const int CANCEL_LABEL = 9016009;
    public const int NAME_PLACEHOLDER_TEXT = 9016010;

    private const float PICTURE_SIZE = 264;
    /// <summary>
    /// Upper limit on the frames ApplyUnattended waits for pictures, so that a load that never
    /// finishes cannot hold up an unattended run.
    /// </summary>
    private const int UNATTENDED_MAX_WAIT_FRAMES = 120;
    private static readonly Color s_ValidNameColour = new(255, 255, 255);
    private static readonly Color s_InvalidNameColour = new(255, 0, 0);

    public InputField? m_NameInputField;
    public Image? m_ProfilePicture;
    public Label? m_LevelLabel;
    public Image? m_NationalityFlag;
    public UIFacebookLinkWidget? m_FacebookLink;
    public GameObject?[] m_NewUserObjects = Array.Empty<GameObject?>();
    public ActionButton? m_CancelButton;
    /// <summary>
    /// Indexed by Mode: entry 0 creates a new player, entry 1 saves an edit. Both call Apply, and
    /// OnEnter shows only the one for the current mode.
    /// </summary>
    public ActionButton?[] m_ApplyButtons = new ActionButton?[2];
    public ProfilePicSelection? m_ProfilePicSelection;
    private Label? m_Title;
    public GameObject? m_PictureNationalityObject;
    private RectTransform? m_Page;

    private int m_CurrentProfilePicId;
    /// <summary>
    /// Held apart from the picture id, because the Facebook entry counts as chosen only when its
    /// sprite is there. OnEnter starts it from the profile's saved choice.
    /// </summary>
    private bool m_UsingFacebookPicture;
    private string m_InitialName = "";
    private bool m_InitialUseFacebookPicture;
    /// <summary>
    /// -1 means that the starting picture of this visit has not been recorded yet. OnFacebookIcon
    /// fills it in, and ChangesAreValid compares the current picture with it.
    /// </summary>
    private int m_InitialProfilePicId = -1;
    private Nationality.Country m_InitialNationality = Nationality.Country.UK;
    private bool m_NameValid = true;
    private Sprite? m_FacebookProfilePicture;
    private Mode m_Mode = Mode.Edit;
    /// <summary>
    /// The latest picture load. A callback from any older load no longer matches this field and is
    /// ignored.
    /// </summary>
    private SpriteLoad? m_PictureLoad;
    private SpriteLoad? m_FlagLoad;
    /// <summary>
    /// Limits an unattended run to one automatic Apply for each call of ShowNewUser, even if the
    /// picture routine runs more than once.
    /// </summary>
    private bool m_UnattendedApplied;

    public Mode mode => m_Mode;
    public int currentProfilePicId => m_CurrentProfilePicId;
    public bool usingFacebookPicture => m_UsingFacebookPicture;
    public bool nameValid => m_NameValid;
    public Nationality.Country initialNationality => m_InitialNationality;

    public AppearanceScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = false, showBottomBar = false };
    }

    /// <summary>Opens the screen for a player whose documents do not exist yet.</summary>
    public void ShowNewUser()
    {
        // Set before the screen changes, because OnEnter reads the mode to decide on the title,
        // the buttons and the starting values.
        m_Mode = Mode.NewUser;
        m_UnattendedApplied = false;
        UIManager.instance?.ChangeScreen(nameof(AppearanceScreen), true);
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space8);
        m_Page = page;
        // The ActionButtons hold the behaviour and sit on this separate object, while Views.Button
        // makes the visible parts that go into the page.
        GameObject logic = new("ButtonLogic", root);
        // Right-to-left languages read the screen from the right: labels and the picture's flag swap sides.
        page.With(new UIMirrorLayout());

        m_Title = Text(page, "Title", "", Theme.TitleSize, Theme.Text, Fonts.CondensedBold);
        Label intro = Text(page, "Intro", UIText.Get(NEW_USER_TEXT), Theme.BodySize, Theme.TextSecondary, Fonts.Regular, lines: 2);
        // The parts shown only to a new player; OnEnter switches them by mode.
        m_NewUserObjects = [intro.GameObject];

        RectTransform card = page.Add(Views.Card("Driver", Theme.DialogWidth));
        card.Add(PictureBlock());
        Text(card, "NameLabel", UIText.Get(NAME_LABEL), Theme.CaptionSize, Theme.TextSecondary, Fonts.Regular, TextAnchor.MiddleLeft);
        card.Add(NameField());
        Text(card, "NameHint", UIText.Get(NAME_HINT_TEXT), Theme.SmallSize, Theme.TextSecondary, Fonts.Regular, TextAnchor.MiddleLeft);
        m_FacebookLink = UIFacebookLinkWidget.Build(card, logic);

        Text(page, "PictureLabel", UIText.Get(PICTURE_LABEL), Theme.SubheadingSize, Theme.Text, Fonts.CondensedBold, TextAnchor.MiddleLeft);
        var list = new RectTransform("ProfilePicSelection");
        list.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = true });
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = ProfilePicSelection.ROW_HEIGHT });
        page.Add(list);
        var listInner = new RectTransform("Rows") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space2) };
        list.Add(listInner);
        m_ProfilePicSelection = ProfilePicSelection.Create(listInner);

        m_CancelButton = ActionButton.Create(logic, "CancelButton", UIText.Get(CANCEL_LABEL));
        // The order must follow Mode, with the new player's button at 0 and the edit button at 1.
        m_ApplyButtons = [ActionButton.Create(logic, "ApplyNewUserButton", UIText.Get(APPLY_NEW_USER_LABEL)), ActionButton.Create(logic, "ApplyEditButton", UIText.Get(APPLY_EDIT_LABEL))];
        page.Add(Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, m_CancelButton),
            Views.Button("ApplyNewUser", Theme.Primary, m_ApplyButtons[0]!),
            Views.Button("ApplyEdit", Theme.Primary, m_ApplyButtons[1]!)));
    }

    // The picture with the level in a pill at its foot and the flag beside it.
    private RectTransform PictureBlock()
    {
        var block = new RectTransform("PictureBlock");
        block.With(new LayoutElement { PreferredHeight = PICTURE_SIZE + Theme.Space4 });
        var picture = new RectTransform("ProfilePicture") { Anchors = AnchorPreset.Top, Size = new Vector2(PICTURE_SIZE, PICTURE_SIZE) };
        picture.With(new Image { Circle = true, Color = Theme.SurfaceRaised, RaycastTarget = false });
        // The icon is a child of the round background, so the background still shows while no
        // sprite has been loaded.
        var icon = new RectTransform("Icon") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        m_ProfilePicture = icon.With(new Image { Circle = true, RoundSprite = true, Color = Color.White, RaycastTarget = false, PreserveAspect = true });
        picture.Add(icon);
        var level = new RectTransform("Level") { Anchors = AnchorPreset.Bottom, Size = new Vector2(112, 64), AnchoredPosition = new Vector2(0, Theme.Space3) };
        level.With(new Image { Color = Theme.XP, CornerRadius = Theme.PillRadius, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        var levelText = new RectTransform("LevelLabel") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        m_LevelLabel = levelText.With(new Label("1") { FontSize = Theme.CaptionSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Fonts.CondensedBold, RichText = false });
        level.Add(levelText);
        picture.Add(level);
        block.Add(picture);
        // The player's nationality sits on the picture's lower right, as on the player's card, clear of the helmet.
        var flag = new RectTransform("Nationality") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(104, 78), AnchoredPosition = new Vector2(Theme.Space8, -Theme.Space2) };
        m_NationalityFlag = flag.With(new Image { Color = Color.White, CornerRadius = 10, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        picture.Add(flag);
        // The flag the picture carries for a player with a national team stands in the same place, so one flag shows.
        var pictureFlag = new RectTransform("PictureNationality") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(104, 78), AnchoredPosition = new Vector2(Theme.Space8, -Theme.Space2) };
        pictureFlag.With(new Image { Color = Color.White, CornerRadius = 10, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        m_PictureNationalityObject = pictureFlag.GameObject;
        picture.Add(pictureFlag);
        return block;
    }

    private RectTransform NameField()
    {
        var field = new RectTransform("NameInputField");
        m_NameInputField = TeamScreenViews.Field(field, UIText.Get(NAME_PLACEHOLDER_TEXT), s_ValidNameColour);
        return field;
    }

    private static Label Text(RectTransform parent, string name, string text, float size, Color colour, Font font, TextAnchor align = TextAnchor.MiddleCenter, int lines = 1) =>
        TeamScreenViews.Text(parent, name, text, size, colour, font, align, lines);

    public override void OnStart()
    {
        base.OnStart();
        foreach (ActionButton? apply in m_ApplyButtons)
        {
            apply?.SetListener(Apply);
            // Apply stays disabled until a name has been checked; OnNameChanged enables it.
            if (apply != null)
                apply.Interactable = false;
        }
        m_CancelButton?.SetListener(Cancel);
        m_NameInputField?.OnValueChanged.AddListener(OnNameChanged);
    }

    public override void OnEnter()
    {
        NavigationSettings.showTopBar = m_Mode == Mode.Edit;
        // A new player's visit ends with the documents made; coming back to it by the back key would show the edit
        // form to a player who still has to pick a team, with nothing behind it to go back to.
        NavigationSettings.addToBackStack = m_Mode == Mode.Edit;
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space8);
        base.OnEnter();
        UserData? user = TeamsSession.Current?.User;
        UserData.PlayerProfileData? profile = user?.profile;
        // Makes the next OnFacebookIcon record the starting picture afresh, so that changes are
        // measured from this visit and not from an earlier one.
        m_InitialProfilePicId = -1;
        if (m_Mode == Mode.Edit && profile != null)
        {
            m_InitialName = profile.DisplayName ?? "";
            m_InitialNationality = (Nationality.Country)profile.NationalityId;
            m_InitialUseFacebookPicture = profile.UseFBProfilePic;
            if (profile.Cosmetics is { Length: > 0 })
            {
                m_CurrentProfilePicId = profile.UseFBProfilePic ? FACEBOOK_PROFILE_PIC_KEY : profile.Cosmetics[0];
                SetLevel(profile.Level);
            }
            else
            {
                // A profile without cosmetics is given the single entry 0, so that the first
                // entry, which holds the picture id, exists when it is read or written later.
                profile.Cosmetics = [0];
                SetLevel(1);
                m_CurrentProfilePicId = 0;
            }
        }
        else
        {
            m_InitialName = "";
            m_InitialUseFacebookPicture = false;
            m_InitialNationality = DetectedNationality();
            // A new player starts with an empty name, which is too short to be valid.
            m_NameValid = false;
            SetLevel(1);
            m_CurrentProfilePicId = 0;
        }
        m_UsingFacebookPicture = m_InitialUseFacebookPicture;
        if (m_Title != null)
            m_Title.Text = UIText.Get(m_Mode == Mode.NewUser ? NEW_USER_TITLE : EDIT_TITLE);
        ShowFlag(m_NationalityFlag, m_InitialNationality, ref m_FlagLoad);
        m_CancelButton?.SetShown(m_Mode == Mode.Edit);
        // Compares the index with the mode's value: in Edit (1) the button at 0 is hidden and the
        // one at 1 is shown.
        for (int i = 0; i < m_ApplyButtons.Length; i++)
            m_ApplyButtons[i]?.SetShown(i == (int)m_Mode);
        GameUtility.SetActive(m_NewUserObjects, m_Mode == Mode.NewUser);
        if (m_Mode == Mode.Edit)
            m_FacebookLink?.Setup();
        ShowPicture(m_CurrentProfilePicId);

        PlayerCosmeticsManager? players = TeamsSession.Current?.Players;
        // An existing player's Facebook picture is looked up by profile id. A new player has no
        // profile yet, so the user id and picture address come from the authentication service.
        if (m_Mode == Mode.Edit && profile != null)
            players?.GetFacebookIcon(profile.ID, OnFacebookIcon);
        else
        {
            BaseAuthenticationService auth = ClientBackend.authentication;
            players?.GetFacebookIcon(auth.userID ?? "", auth.FacebookIconURL ?? "", OnFacebookIcon);
        }
        // With no player catalogue nobody would call back, so the callback is run by hand. The
        // starting picture is still recorded and the list still set up.
        if (players == null)
            OnFacebookIcon(null);
        if (m_NameInputField != null)
        {
            m_NameInputField.Text = m_InitialName;
            // Run directly as well, so that the validity, the text colour and the buttons match
            // the starting name even if setting the text raises no change event.
            OnNameChanged(m_InitialName);
        }
    }

    // The country found at start-up; a failed look-up counts as the UK.
    private static Nationality.Country DetectedNationality()
    {
        int code = App.instance?.DetectedCountry ?? -1;
        return Nationality.GetCountryFromCountryCode((Nationality.CountryCode)code);
    }

    private void OnFacebookIcon(PlayerIcon? icon)
    {
        m_FacebookProfilePicture = icon?.FacebookIcon;
        // Only the first reply of a visit sets the starting and the current picture. With a saved
        // icon of 7 and no Facebook choice both become 7, and a later reply leaves the player's
        // selection as it is.
        if (m_InitialProfilePicId == -1)
        {
            UserData.PlayerProfileData? profile = TeamsSession.Current?.User?.profile;
            if (m_Mode == Mode.Edit && profile != null)
                m_InitialProfilePicId = profile.UseFBProfilePic ? FACEBOOK_PROFILE_PIC_KEY : profile.Cosmetics is { Length: > 0 } c ? c[0] : 0;
            else
                m_InitialProfilePicId = 0;
            m_CurrentProfilePicId = m_InitialProfilePicId;
        }
        // An icon without a Facebook sprite is handed on as null, so the list gets a Facebook
        // entry only when there is a picture to show.
        StartRoutine(ShowPicturesOnceLoaded(icon?.FacebookIcon != null ? icon : null));
    }

    // The pictures come from the player catalogue, which may still be loading on a first start.
    private System.Collections.IEnumerator ShowPicturesOnceLoaded(PlayerIcon? facebookEntry)
    {
        // Waits only while a catalogue exists and says it is not loaded. When there is no
        // catalogue at all the pattern does not match and the routine goes straight on.
        while (TeamsSession.Current?.Players is { isLoaded: false })
            yield return null;
        ShowPicture(m_CurrentProfilePicId == FACEBOOK_PROFILE_PIC_KEY ? 0 : m_CurrentProfilePicId);
        GameUtility.SetActive(m_ProfilePicSelection?.GameObject, true);
        m_ProfilePicSelection?.Setup(m_CurrentProfilePicId, OnPictureChanged, facebookEntry);
        // Started only here, after the list is set up, since ApplyUnattended waits for a selected
        // picture.
        if (ClientContext.Current?.SessionSettings.ChooseUnattended == true && m_Mode == Mode.NewUser && !m_UnattendedApplied)
            StartRoutine(ApplyUnattended());
    }

    /// <summary>A picture was chosen in the list.</summary>
    public void OnPictureChanged(int id)
    {
        m_CurrentProfilePicId = id;
        // The Facebook sprite is shown directly, without a catalogue load, and the level pill is
        // hidden. If the sprite has not arrived, the code falls through and shows icon 0, leaving
        // m_UsingFacebookPicture as it was.
        if (id == FACEBOOK_PROFILE_PIC_KEY && m_FacebookProfilePicture != null)
        {
            m_UsingFacebookPicture = true;
            if (m_ProfilePicture != null)
                m_ProfilePicture.Sprite = m_FacebookProfilePicture;
            GameUtility.SetActive(m_LevelLabel?.GameObject.Parent, false);
            ShowPictureNationality();
            return;
        }
        if (id != FACEBOOK_PROFILE_PIC_KEY)
            m_UsingFacebookPicture = false;
        ShowPicture(id == FACEBOOK_PROFILE_PIC_KEY ? 0 : id);
    }

    private void ShowPicture(int iconId)
    {
        PlayerIcon? icon = TeamsSession.Current?.Players?.GetPlayerIcon(iconId);
        // The load being replaced is released first, so quick changes of picture do not pile up
        // loads.
        m_PictureLoad?.Release();
        m_PictureLoad = CosmeticArt.LoadAsync(icon?.Icon, load =>
        {
            // Pictures may finish loading in a different order from the one in which they were
            // chosen. Only the load still held in m_PictureLoad may set the sprite.
            if (load == m_PictureLoad && m_ProfilePicture != null)
                m_ProfilePicture.Sprite = load.Sprite;
        });
        RegisterAsyncSpriteToCleanUp(m_PictureLoad);
        // Brings back the level pill, which is the label's parent, after a Facebook picture has
        // hidden it.
        GameUtility.SetActive(m_LevelLabel?.GameObject.Parent, true);
        if (m_LevelLabel != null)
            m_LevelLabel.Color = icon?.TextColor ?? Color.White;
        ShowPictureNationality();
    }

    // The picture carries the player's flag only once the player has a national team to race for.
    private void ShowPictureNationality()
    {
        UserData? user = TeamsSession.Current?.User;
        // Exactly one of the two flags is shown: the picture's flag for a player with national
        // team access and a profile, otherwise the plain nationality flag.
        bool show = user?.gameData?.HasNationalTeamAccess() == true && user.profile != null;
        GameUtility.SetActive(m_PictureNationalityObject, show);
        m_NationalityFlag?.GameObject.SetActive(!show);
        if (show && m_PictureNationalityObject?.GetComponent<Image>() is Image image)
        {
            // A local load, so ShowFlag has no earlier one to release and m_FlagLoad, which
            // belongs to the other flag, is not touched. The load is still registered for the
            // screen's clean-up.
            SpriteLoad? load = null;
            ShowFlag(image, (Nationality.Country)user!.profile!.NationalityId, ref load);
        }
    }

    private void ShowFlag(Image? image, Nationality.Country country, ref SpriteLoad? previous)
    {
        if (image == null)
            return;
        TeamCosmeticsManager? teams = TeamsSession.Current?.Teams;
        // Uses the flag named in the team data once that is loaded. Until then the name is built
        // from the flag atlas and the country's enum name, so Country.UK gives the atlas path
        // followed by "/UK".
        string reference = teams?.BadgeAndColourData != null ? teams.GetNationalFlag(country).Icon : CosmeticArt.FLAGS_ATLAS + "/" + country;
        previous?.Release();
        SpriteLoad load = CosmeticArt.LoadAsync(reference, l => image.Sprite = l.Sprite);
        RegisterAsyncSpriteToCleanUp(load);
        // Handed back through the ref parameter, so the caller's next ShowFlag can release this
        // load.
        previous = load;
    }

    private void SetLevel(int level)
    {
        // Levels below 1 are shown as 1, so a profile that still holds 0 reads "1".
        if (m_LevelLabel != null)
            m_LevelLabel.Text = Math.Max(1, level).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a name may be used: 3 to 16 characters (16-bit units), no listed word and no tag character in it.</summary>
    public static bool IsValidName(string? name) =>
        name != null && name.Length >= ProfaneUtility.MIN_NAME_LENGTH && name.Length <= ProfaneUtility.MAX_NAME_LENGTH && !ProfaneUtility.IsProfaneName(name)
        && !ProfaneUtility.HasMarkupCharacters(name);

    /// <summary>
    /// Decides the buttons by the name alone. An unchanged but valid name therefore leaves Apply
    /// enabled, and Apply itself checks whether anything has changed.
    /// </summary>
    private void OnNameChanged(string text)
    {
        m_NameValid = IsValidName(text);
        if (m_NameInputField?.TextComponent is Label label)
            label.Color = m_NameValid ? s_ValidNameColour : s_InvalidNameColour;
        foreach (ActionButton? apply in m_ApplyButtons)
        {
            if (apply != null)
                apply.Interactable = m_NameValid;
        }
    }

    /// <summary>Something to send: a valid name, and the picture, the Facebook choice or the name (in any case) changed.</summary>
    public bool ChangesAreValid()
    {
        string name = m_NameInputField?.Text ?? "";
        // Case is ignored for the name, so going from "Racer" to "RACER" alone is no change. For a
        // new player the starting name is empty, so any valid name counts as one.
        return m_NameValid && (m_CurrentProfilePicId != m_InitialProfilePicId || m_UsingFacebookPicture != m_InitialUseFacebookPicture
            || !string.Equals(name, m_InitialName, StringComparison.OrdinalIgnoreCase));
    }

    public void Apply()
    {
        if (!ChangesAreValid())
            return;
        UserData? user = TeamsSession.Current?.User;
        if (user == null)
            return;
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        string name = m_NameInputField?.Text ?? "";
        if (m_Mode == Mode.Edit)
        {
            UserData.PlayerProfileData? profile = user.profile;
            if (profile == null)
                return;
            // With a catalogue picture only the first cosmetics entry is replaced and the others
            // stay. With the Facebook picture the cosmetics are left alone, so the request still
            // carries the earlier icon.
            if (!m_UsingFacebookPicture)
            {
                if (profile.Cosmetics is not { Length: > 0 })
                    profile.Cosmetics = [0];
                profile.Cosmetics[0] = m_CurrentProfilePicId;
                TeamsSession.Current?.Players?.UpdatePlayerCosmetics(profile.ID, profile.Cosmetics);
            }
            var request = new UserData.UpdateProfileRequest
            {
                NewName = name,
                TeamID = profile.TeamID ?? "",
                Cosmetics = profile.Cosmetics,
                UseFBProfilePic = m_UsingFacebookPicture,
                FBProfilePicURL = profile.ProfilePic ?? "",
            };
            // Copied before the request goes out, so the callback stores what was sent even if the
            // player picks something else in the meantime.
            bool usingFacebook = m_UsingFacebookPicture;
            int picture = m_CurrentProfilePicId;
            user.UpdateProfileData(request, _ => OnProfileUpdated(profile, name, usingFacebook, picture));
            return;
        }
        // The Facebook key must not be stored as an icon, so a new player gets icon 0 and the
        // separate flag says that the Facebook picture is used.
        if (m_UsingFacebookPicture)
            m_CurrentProfilePicId = 0;
        BaseAuthenticationService auth = ClientBackend.authentication;
        user.GenerateUserData(name, (int)m_InitialNationality, m_CurrentProfilePicId, auth.FacebookID ?? "", auth.FacebookIconURL ?? "", m_UsingFacebookPicture);
        // From here on the player counts as existing, so the next visit opens the edit form unless
        // ShowNewUser is called again.
        m_Mode = Mode.Edit;
    }

    /// <summary>
    /// Brings the local profile into line with the values that were sent, then closes the waiting
    /// dialog and leaves the screen.
    /// </summary>
    private void OnProfileUpdated(UserData.PlayerProfileData profile, string name, bool usingFacebook, int picture)
    {
        profile.DisplayName = name;
        profile.UseFBProfilePic = usingFacebook;
        if (!usingFacebook && profile.Cosmetics is { Length: > 0 })
            profile.Cosmetics[0] = picture;
        // The team record holds its own copy of the display name, so it is updated along with the
        // profile. A player without a club team has no such row.
        TeamsData.TeamMember? member = DataLinksMember();
        if (member != null)
            member.DisplayName = name;
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        Cancel();
    }

    // The signed-in player's own row in the club team record, when there is one.
    private static TeamsData.TeamMember? DataLinksMember() =>
        ClientContext.Require().TeamSession.Teams?.PlayerTeamData?.GetTeamMember(TeamsSession.SignedInUserId);

    /// <summary>
    /// Leaves as the back key does; OnProfileUpdated also uses it to close the screen after a save.
    /// </summary>
    public void Cancel() => App.instance?.stateManager.OnBackButton();

    // Nobody is there to type: a generated name that passes the checks, the offered picture, the detected country.
    private System.Collections.IEnumerator ApplyUnattended()
    {
        // Set before the first yield, so that another run of the picture routine during the wait
        // does not start a second Apply.
        m_UnattendedApplied = true;
        // The screen is shown finished (its pictures in) before it moves on, however briefly.
        for (int frame = 0; frame < UNATTENDED_MAX_WAIT_FRAMES && (m_ProfilePicSelection?.selectedPosition < 0 || GameObject.Loop.Assets.PendingLoads > 0); frame++)
            yield return null;
        // Checked again because the wait spans many frames, in which the mode may have changed.
        if (m_Mode != Mode.NewUser || m_NameInputField == null)
            yield break;
        m_NameInputField.Text = GenerateDriverName(ClientBackend.authentication.userID ?? "");
        OnNameChanged(m_NameInputField.Text);
        Log.Info("A new player without a name is created as " + m_NameInputField.Text + " (unattended run).", "Teams");
        Apply();
    }

    /// <summary>A valid driver name made from a seed (the user id), the same for the same seed.</summary>
    public static string GenerateDriverName(string seed)
    {
        // A hash in the manner of FNV-1a: each 16-bit character is mixed in by xor and then a
        // multiplication that wraps around in 32 bits. string.GetHashCode would not do, as its
        // result differs from one run of the program to the next.
        uint hash = 2166136261;
        foreach (char c in seed)
            hash = (hash ^ c) * 16777619;
        // The remainder plus 10000 lies between 10000 and 99999, so the name is always 11
        // characters long. A hash of 123456 gives 33456 + 10000, which is "Driver43456".
        string name = "Driver" + (hash % 90000 + 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // If the check refuses the first name, four digits are taken from the same hash, so the
        // result still depends only on the seed. For 123456 that is 6456 + 1000, or "Driver7456".
        return IsValidName(name) ? name : "Driver" + (hash % 9000 + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
