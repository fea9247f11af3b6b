/*
 * Builds the options page: a scrolling column of cards, each with a panel component that gets its
 * controls from here. BuildView calls one Build method per card, and these share Section, Line,
 * Switch, Fixed and Button for their parts. Each Build method creates the controls, assigns them
 * to the panel and calls Wire last. Fixed labels follow a language change through their own
 * component, while button texts are kept in m_ButtonTexts and written again by OnLanguageChanged,
 * which also runs Setup on the panels.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Options;

using AuthProvider = AuthProvider;

public partial class OptionsScreen
{
    public const int ACCOUNT_TITLE = 9050010;
    public const int PLAYER_ID_LABEL = 9050011;
    public const int COPY_ID_LABEL = 9050012;
    public const int BACKUP_LABEL = 9050013;
    public const int LOGOUT_LABEL = 9050014;
    public const int LINKED_NONE = 9050015;
    public const int LINKED_FACEBOOK = 9050016;
    public const int LINKED_GOOGLE = 9050017;
    public const int LINKED_BOTH = 9050018;
    public const int AUDIO_TITLE = 9050020;
    public const int MUSIC_LABEL = 9050021;
    public const int SFX_LABEL = 9050022;
    public const int GAME_TITLE = 9050030;
    public const int LANGUAGE_LABEL = 9050031;
    public const int CHANGE_LABEL = 9050032;
    public const int GRAPHICS_TITLE = 9050040;
    /// <summary>
    /// Quality number i takes this id plus i, so the names need consecutive ids. The next id in use
    /// is 9050046, which leaves room for five names, i from 0 to 4.
    /// </summary>
    public const int FIRST_QUALITY_NAME = 9050041;
    public const int QUALITY_ABOVE_DEVICE = 9050046;
    public const int DEVICE_LOW_END = 9050047;
    public const int APPLIED_ON_LEAVE = 9050048;
    public const int NOTIFICATIONS_TITLE = 9050050;
    public const int NOTIFICATIONS_LABEL = 9050051;
    public const int PRIVACY_TITLE = 9050060;
    public const int PRIVACY_POLICY_LABEL = 9050061;
    public const int TERMS_LABEL = 9050062;
    public const int ADS_PREFERENCES_LABEL = 9050063;
    public const int DELETE_ACCOUNT_LABEL = 9050064;
    public const int CANCEL_DELETION_LABEL = 9050065;
    public const int HELP_TITLE = 9050070;
    public const int CONTACT_SUPPORT_LABEL = 9050071;

    private const float SWITCH_WIDTH = 132;
    /// <summary>
    /// The knobs take their size from this height: 72 - 16 = 56.
    /// </summary>
    private const float SWITCH_HEIGHT = 72;
    private const float QUALITY_HEIGHT = 96;

    /// <summary>
    /// The buttons made through Button with their text ids, so that RelabelButtons can write the
    /// labels again.
    /// </summary>
    private readonly List<(ActionButton Button, int Text)> m_ButtonTexts = new();
    private ScrollRect? m_Scroll;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // Holds the logic buttons, apart from the visible buttons bound to them in the cards.
        GameObject logic = new("ButtonLogic", root);

        var list = new RectTransform("Panels");
        // The viewport: it takes the height left on the page, and its mask cuts off panels
        // scrolled out of it.
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = Theme.RowHeight });
        list.With(new RectMask());
        // A clear backing, so a drag or the wheel anywhere over the panels scrolls them.
        list.With(new Image { Color = Color.Clear, RaycastTarget = true });
        page.Add(list);
        // Pinned to the top and stretched across the viewport. Its height comes from the size
        // fitter, which follows the cards, so the scroll range grows with them.
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        m_Scroll = list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });

        // Each Build method adds its card to the column at once, so the order of these calls is
        // the order on the page. These three run before the array is made because BuildGame hands
        // back two panels, the second through its out parameter.
        UIAccountPanel account = BuildAccount(content, logic);
        UIAudioPanel audio = BuildAudio(content);
        UIGamePanel game = BuildGame(content, logic, out UIGameInfoPanel info);
        // OnLanguageChanged calls Setup in this order. The info panel has its own entry although
        // it sits on the game card.
        m_OptionsPanels =
        [
            account,
            audio,
            info,
            game,
            BuildGraphics(content),
            BuildNotifications(content),
            BuildPersonalData(content, logic),
            BuildProblems(content, logic),
        ];
        // The buttons were created without a label, so they get their first texts here, once all
        // of them are in the list.
        RelabelButtons();
    }

    public override void OnStart()
    {
        base.OnStart();
        Localisation.OnLanguageChange += OnLanguageChanged;
    }

    public override void OnUnload()
    {
        // Pairs with the subscription in OnStart. Without it the event would keep hold of the
        // unloaded screen and go on calling it.
        Localisation.OnLanguageChange -= OnLanguageChanged;
        base.OnUnload();
    }

    // Texts the panels write themselves (the version line, the language's name) follow a new language too.
    private void OnLanguageChanged()
    {
        // Button labels carry no localising component, unlike those made by Fixed, so they are
        // rewritten by hand.
        RelabelButtons();
        foreach (UIOptionsBasePanel panel in m_OptionsPanels)
            panel.Setup();
    }

    private void RelabelButtons()
    {
        foreach ((ActionButton button, int text) in m_ButtonTexts)
            button.Label = UIText.Get(text);
    }

    /// <summary>
    /// Creates a logic button and registers its text. One created directly through ActionButton
    /// would get no label here and would miss language changes.
    /// </summary>
    private ActionButton Button(GameObject logic, string name, int text)
    {
        ActionButton button = ActionButton.Create(logic, name);
        m_ButtonTexts.Add((button, text));
        return button;
    }

    /// <summary>
    /// Adds a titled card to the end of the column and returns it, ready for the caller to fill.
    /// </summary>
    private static RectTransform Section(RectTransform content, string name, int title)
    {
        RectTransform card = content.Add(SeasonViews.Card(name, Theme.Space2));
        Fixed(card, "Title", title, Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        return card;
    }

    /// <summary>A label of a fixed text id that follows language changes.</summary>
    private static ThemeLabel Fixed(RectTransform parent, string name, int id, float size, Color colour, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        RectTransform rt = parent.Add(Views.Label(name, UIText.Get(id), size, colour, bold, align));
        // The same id goes to the component that follows the language; the text fetched above is
        // what shows at first.
        rt.With(new UILocaliseLabel { ID = new LocId(id) });
        return rt.GameObject.GetComponent<ThemeLabel>()!;
    }

    /// <summary>
    /// Adds a row with its parts aligned to the left and centred in height. The default height
    /// keeps a row large enough to tap.
    /// </summary>
    private static RectTransform Line(RectTransform card, string name, float height = Theme.MinTapTarget)
    {
        RectTransform row = card.Add(SeasonViews.Row(name, height));
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>A row with its label on the start side and an on/off switch on the end side.</summary>
    private static Toggle Switch(RectTransform card, string name, int label)
    {
        RectTransform row = Line(card, name);
        ThemeLabel text = Fixed(row, "Label", label, Theme.BodySize, Theme.Text);
        // The label takes the spare width, which pushes the switch to the end of the row.
        text.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The size is repeated in the layout element below, because the row's layout goes by that
        // element's widths and height.
        var track = new RectTransform("Switch") { Size = new Vector2(SWITCH_WIDTH, SWITCH_HEIGHT) };
        track.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        track.With(new LayoutElement { PreferredWidth = SWITCH_WIDTH, MinWidth = SWITCH_WIDTH, PreferredHeight = SWITCH_HEIGHT });
        // Off: a grey knob at the start; on: the accent fill covers it, with a white knob at the end.
        track.Add(Knob("OffKnob", AnchorPreset.Left, 8, Theme.TextSecondary));
        // Added after the grey knob and stretched over the track, so it hides that knob while it
        // is visible.
        var on = new RectTransform("On") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The fill and the knobs ignore pointer input, which leaves the track, where the Toggle
        // sits, to receive the tap.
        Image onImage = on.With(new Image { Color = Theme.Accent, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        on.Add(Knob("OnKnob", AnchorPreset.Right, -8, Theme.Text));
        track.Add(on);
        row.Add(track);
        // The fill is the toggle's graphic, so it alone marks the state; the colour transition is
        // off to keep the track's own colour.
        return track.With(new Toggle { Graphic = onImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale });
    }

    private static RectTransform Knob(string name, AnchorPreset anchors, float x, Color colour)
    {
        // A 56-unit circle in a 72-unit track leaves 8 above and below, which matches the sideways
        // offsets of 8 and -8 that Switch passes in.
        var knob = new RectTransform(name) { Anchors = anchors, Size = new Vector2(SWITCH_HEIGHT - 16, SWITCH_HEIGHT - 16), AnchoredPosition = new Vector2(x, 0) };
        knob.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        return knob;
    }

    private static void Buttons(RectTransform card, params RectTransform[] buttons) => card.Add(Views.ButtonRow(buttons));

    /// <summary>
    /// Lays out the player's id, the line that tells which accounts are linked, and the buttons to
    /// copy, back up and log out.
    /// </summary>
    private UIAccountPanel BuildAccount(RectTransform content, GameObject logic)
    {
        RectTransform card = Section(content, "Account", ACCOUNT_TITLE);
        var panel = card.GameObject.AddComponent(new UIAccountPanel());
        RectTransform idRow = Line(card, "Id", Theme.BodySize * 1.6f);
        Fixed(idRow, "IdLabel", PLAYER_ID_LABEL, Theme.CaptionSize, Theme.TextSecondary).GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 220;
        RectTransform id = idRow.Add(Views.Label("Id", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft));
        // The id takes what the fixed 220 units of its caption leave free.
        id.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        panel.m_AccountIdLabel = id.GameObject.GetComponent<ThemeLabel>();
        // The id is shown character by character, with nothing in it read as markup.
        panel.m_AccountIdLabel!.RichText = false;

        // The state texts all stretch over this one area and would overlap if more than one were
        // active.
        RectTransform states = card.Add(new RectTransform("LinkStates"));
        states.With(new LayoutElement { PreferredHeight = Theme.BodySize * 1.6f });
        // The position is the state number the panel uses as its index: 0 none, 1 Facebook, 2
        // Google, 4 both. The 0 at position 3 means there is no text, so the loop leaves that slot
        // of m_LinkedStateObjects alone. Moving an entry would show the wrong text for a state.
        int[] texts = [LINKED_NONE, LINKED_FACEBOOK, LINKED_GOOGLE, 0, LINKED_BOTH];
        for (int i = 0; i < texts.Length; i++)
        {
            if (texts[i] == 0)
                continue;
            var state = new RectTransform("State" + i) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            states.Add(state);
            // The state without a link stands out in the negative colour; the others use the
            // positive one.
            Color colour = i == UIAccountPanel.STATE_NONE ? Theme.Negative : Theme.Positive;
            ThemeLabel label = Fixed(state, "Text", texts[i], Theme.CaptionSize, colour);
            RectTransform labelRt = label.GameObject.GetComponent<RectTransform>()!;
            // The parent has no layout group to place the label, so it is stretched by its
            // anchors.
            labelRt.Anchors = AnchorPreset.Stretch;
            labelRt.Insets = new RectOffset(0);
            panel.m_LinkedStateObjects[i] = state.GameObject;
        }
        panel.m_LinkedObject = new GameObject("Linked", card.GameObject);

        panel.m_CopyIdButton = Button(logic, "CopyIdButton", COPY_ID_LABEL);
        panel.m_LinkAccountButton = Button(logic, "LinkAccountButton", BACKUP_LABEL);
        panel.m_LogoutButton = Button(logic, "LogoutButton", LOGOUT_LABEL);
        Buttons(card, Views.Button("CopyId", Theme.Secondary, panel.m_CopyIdButton), Views.Button("LinkAccount", Theme.Primary, panel.m_LinkAccountButton));
        Buttons(card, Views.Button("Logout", Theme.Secondary, panel.m_LogoutButton));
        // Comes after the fields are filled, so that Wire finds the label, state objects and
        // buttons in place.
        panel.Wire();
        return panel;
    }

    /// <summary>
    /// Needs no logic object, since the card has two switches and no buttons.
    /// </summary>
    private static UIAudioPanel BuildAudio(RectTransform content)
    {
        RectTransform card = Section(content, "Audio", AUDIO_TITLE);
        var panel = card.GameObject.AddComponent(new UIAudioPanel());
        panel.m_AllowMusicToggle = Switch(card, "Music", MUSIC_LABEL);
        panel.m_AllowSfxToggle = Switch(card, "Sfx", SFX_LABEL);
        panel.Wire();
        return panel;
    }

    /// <summary>
    /// Puts two panels on one card: the language panel is returned, and the version panel goes out
    /// through info.
    /// </summary>
    private UIGamePanel BuildGame(RectTransform content, GameObject logic, out UIGameInfoPanel info)
    {
        RectTransform card = Section(content, "Game", GAME_TITLE);
        var panel = card.GameObject.AddComponent(new UIGamePanel());
        RectTransform row = Line(card, "Language", Theme.ButtonHeight);
        Fixed(row, "LanguageTitle", LANGUAGE_LABEL, Theme.BodySize, Theme.TextSecondary).GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 220;
        RectTransform name = row.Add(Views.Label("LanguageName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft));
        name.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // Left empty here; the panel writes the language's name itself.
        panel.m_LanguageLabel = name.GameObject.GetComponent<ThemeLabel>();
        panel.m_ChangeLanguageButton = Button(logic, "ChangeLanguageButton", CHANGE_LABEL);
        RectTransform change = row.Add(Views.Button("ChangeLanguage", Theme.Secondary, panel.m_ChangeLanguageButton));
        LayoutElement changeLayout = change.GetComponent<LayoutElement>()!;
        // Keeps the button at 260 units so that the language's name gets the rest of the row.
        changeLayout.FlexibleWidth = 0;
        changeLayout.PreferredWidth = 260;
        panel.Wire();

        // The version sits in the same card: one line, for support.
        info = card.GameObject.AddComponent(new UIGameInfoPanel());
        // Created without text, and not through Fixed, because the version line is not a plain
        // text id.
        RectTransform version = card.Add(Views.Label("Version", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft));
        info.m_VersionLabel = version.GameObject.GetComponent<ThemeLabel>();
        return panel;
    }

    /// <summary>
    /// Builds one cell per quality setting, joined in a toggle group, with the warnings below them.
    /// </summary>
    private static UIGraphicsPanel BuildGraphics(RectTransform content)
    {
        RectTransform card = Section(content, "Graphics", GRAPHICS_TITLE);
        var panel = card.GameObject.AddComponent(new UIGraphicsPanel());
        RectTransform row = card.Add(SeasonViews.Row("Qualities", QUALITY_HEIGHT, Theme.Space1));
        // Tapping the selected quality again does not clear it, so the group keeps one choice.
        var group = row.With(new ToggleGroup { AllowSwitchOff = false });
        // The enum's Count member gives the number of cells, so a new setting placed before it
        // adds a cell and also needs a name at the next text id.
        int count = (int)GraphicsQualityManager.GraphicsQualitySetting.Count;
        panel.m_QualityToggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            var cell = new RectTransform("Quality" + i);
            cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.ButtonRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
            cell.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = QUALITY_HEIGHT, MinHeight = Theme.MinTapTarget });
            var on = new RectTransform("On") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            // The fill covers the cell when selected, but lets taps through to the cell, which
            // carries the Toggle.
            Image onImage = on.With(new Image { Color = Theme.Accent, CornerRadius = Theme.ButtonRadius, RaycastTarget = false });
            cell.Add(on);
            // Added after the fill so that the name is drawn on top of it. Cell 2, for example,
            // uses text 9050043.
            ThemeLabel name = Fixed(cell, "Name", FIRST_QUALITY_NAME + i, Theme.SmallSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
            RectTransform nameRt = name.GameObject.GetComponent<RectTransform>()!;
            nameRt.Anchors = AnchorPreset.Stretch;
            nameRt.Insets = new RectOffset(Theme.Space1, 0);
            // The anchors set above place the name, so layout has to leave it alone.
            name.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            row.Add(cell);
            // The array index is the quality's number, in step with the cell names and text ids.
            panel.m_QualityToggles[i] = cell.With(new Toggle { Graphic = onImage, Group = group, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale });
        }
        RectTransform selected = card.Add(new RectTransform("SelectedWarning"));
        selected.With(new LayoutElement { MinHeight = Theme.CaptionSize * 1.4f });
        selected.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        Fixed(selected, "Text", QUALITY_ABOVE_DEVICE, Theme.CaptionSize, Theme.Money);
        // The container is handed over and not the label, so the panel can show or hide the
        // warning as a whole.
        panel.m_SelectedQualityWarningContainer = selected.GameObject;
        RectTransform lowEnd = card.Add(new RectTransform("DeviceWarning"));
        lowEnd.With(new LayoutElement { MinHeight = Theme.CaptionSize * 1.4f });
        lowEnd.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        Fixed(lowEnd, "Text", DEVICE_LOW_END, Theme.CaptionSize, Theme.Money);
        // The panel takes a list of device warnings; this card has one.
        panel.m_WarningContainers = [lowEnd.GameObject];
        // Not handed to the panel, so this note stays visible whatever quality is chosen.
        Fixed(card, "AppliedOnLeave", APPLIED_ON_LEAVE, Theme.CaptionSize, Theme.TextSecondary);
        panel.Wire();
        return panel;
    }

    /// <summary>
    /// One switch on its own card, built the same way as the audio switches.
    /// </summary>
    private static UINotificationsPanel BuildNotifications(RectTransform content)
    {
        RectTransform card = Section(content, "Notifications", NOTIFICATIONS_TITLE);
        var panel = card.GameObject.AddComponent(new UINotificationsPanel());
        panel.m_AllowNotificationsToggle = Switch(card, "Allow", NOTIFICATIONS_LABEL);
        panel.Wire();
        return panel;
    }

    /// <summary>
    /// Collects the policy, terms, advertising and account deletion buttons. They are all created
    /// before the rows, because each visible button is bound to its logic button.
    /// </summary>
    private UIPersonalDataPanel BuildPersonalData(RectTransform content, GameObject logic)
    {
        RectTransform card = Section(content, "PersonalData", PRIVACY_TITLE);
        var panel = card.GameObject.AddComponent(new UIPersonalDataPanel());
        panel.m_PrivacyPolicy = Button(logic, "PrivacyPolicyButton", PRIVACY_POLICY_LABEL);
        panel.m_TermsOfService = Button(logic, "TermsButton", TERMS_LABEL);
        panel.m_AdsPreferences = Button(logic, "AdsPreferencesButton", ADS_PREFERENCES_LABEL);
        panel.m_DeleteAccount = Button(logic, "DeleteAccountButton", DELETE_ACCOUNT_LABEL);
        panel.m_CancelDeleteAccount = Button(logic, "CancelDeleteAccountButton", CANCEL_DELETION_LABEL);
        Buttons(card, Views.Button("PrivacyPolicy", Theme.Secondary, panel.m_PrivacyPolicy), Views.Button("Terms", Theme.Secondary, panel.m_TermsOfService));
        Buttons(card, Views.Button("AdsPreferences", Theme.Secondary, panel.m_AdsPreferences));
        // Deleting and cancelling the deletion share a row, with the danger style kept for
        // deleting.
        Buttons(card, Views.Button("DeleteAccount", Theme.Danger, panel.m_DeleteAccount), Views.Button("CancelDeleteAccount", Theme.Primary, panel.m_CancelDeleteAccount));
        panel.Wire();
        return panel;
    }

    /// <summary>
    /// Adds the last card of the page, with a single button for contacting support.
    /// </summary>
    private UIProblemsPanel BuildProblems(RectTransform content, GameObject logic)
    {
        RectTransform card = Section(content, "Problems", HELP_TITLE);
        var panel = card.GameObject.AddComponent(new UIProblemsPanel());
        panel.m_HelpCenterButton = Button(logic, "HelpCenterButton", CONTACT_SUPPORT_LABEL);
        Buttons(card, Views.Button("HelpCenter", Theme.Secondary, panel.m_HelpCenterButton));
        panel.Wire();
        return panel;
    }
}
