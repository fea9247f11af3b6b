/*
 * Builds the home screen's object tree and fills the fields that the rest of HomeScreen reads.
 * BuildView creates a header that stays put and, below it, a scrolling list with the offer, the
 * licence card, the race card, the season-end card, the simulator and the link buttons. It writes
 * fixed captions but leaves the changing labels empty, for OnEnter, RefreshRaceWidget and the
 * countdowns to fill. Several panels start hidden, and later code shows or hides them through the
 * stored GameObjects, so a field left unset here makes the matching null-checked update do
 * nothing.
 */
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

public partial class HomeScreen
{
    public const int CURRENT_RACE_LABEL = 9002150;
    public const int NEXT_RACE_LABEL = 9002151;
    public const int RACE_DETAILS_LABEL = 9002152;
    public const int LIVE_RACE_LABEL = 9002153;
    public const int SEASON_OVER_TEXT = 9002154;
    public const int NEXT_SEASON_LABEL = 9002155;
    public const int CUP_KNOCKOUT_LABEL = 9002156;
    public const int STARTS_IN_LABEL = 9002157;
    public const int VERSUS_TEXT = 9002158;
    public const int INBOX_LABEL = 9115002;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        // The ActionButtons live under this object, apart from the page; the visible buttons are
        // drawn in the cards and bound to them. Listeners and Interactable are therefore set on
        // the logic button, not on its picture.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        // With no flexible height the header claims none of the page's spare room, which is left
        // for the scrolling list.
        header.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        RectTransform who = header.Add(SeasonViews.Row("Player", Theme.MinTapTarget));
        // The labels below are handed to this component, which OnUpdate fills through
        // SetupForPlayer once its frame count runs out.
        m_PlayerDetails = who.GameObject.AddComponent(new UIPlayerDetails());
        m_PlayerDetails.m_PlayerName = SeasonViews.Text(who, "PlayerName", "", Theme.SubheadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_PlayerDetails.m_XPLevel = SeasonViews.Text(who, "Level", "", Theme.CaptionSize, Theme.Accent, bold: true, width: 150, align: TextAnchor.MiddleRight);
        m_PlayerButton = ActionButton.Create(logic, "PlayerButton", "");
        m_InboxButton = ActionButton.Create(logic, "InboxButton", UIText.Get(INBOX_LABEL));
        // This component names the dialog to open, so OnStart adds no listener for the inbox;
        // OnEnter just sets whether the button can be pressed.
        m_InboxButton.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(InboxDialogBox), m_CloseOtherDialogs = false });
        RectTransform inbox = SeasonViews.Button(who, "Inbox", Theme.Secondary, m_InboxButton, 170, Theme.MinTapTarget);
        m_PlayerDetails.m_GiftCountBadge = NavigationLooks.CornerBadge(inbox);
        RectTransform places = header.Add(SeasonViews.Row("Place", Theme.HeadingSize * 1.4f));
        m_PlayerDetails.m_LicenseLabel = SeasonViews.Text(places, "Licence", "", Theme.CaptionSize, Theme.Money, bold: true, width: 260, align: TextAnchor.MiddleLeft);
        // The object is the label's own, so switching it off hides the licence text and leaves the
        // season place beside it.
        m_PlayerDetails.m_LicenseObject = m_PlayerDetails.m_LicenseLabel.GameObject;
        SeasonViews.Text(places, "SeasonPlaceLabel", UIText.Get(SeasonScreen.SEASON_PLACE_LABEL), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_SeasonPositionLabel = SeasonViews.Text(places, "SeasonPosition", "", Theme.HeadingSize, Theme.Accent, bold: true, width: 120, align: TextAnchor.MiddleRight);

        // Below the header the cards scroll: the offer, the licence race and the simulator take their room when shown.
        SeasonScreen.Scroll(page, "Cards", out RectTransform list);
        m_StarterPack = UIStarterPackOffer.Create(list, logic);
        m_TutorialRaceWidget = TutorialRaceWidget.Create(list.Add(new RectTransform("LicenceCard")));
        // Hidden until OnEnter finds the main tutorial unfinished.
        m_TutorialRaceWidget.GameObject.SetActive(false);

        RectTransform toggles = list.Add(SeasonViews.Row("Toggles", Theme.MinTapTarget));
        // The toggles keep their height; the page's spare height stays below the cards.
        toggles.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        // With switching off disallowed, pressing the lit toggle cannot leave both dark. The
        // starting states below match m_CurrentRaceToggleState, which starts true.
        var group = toggles.With(new ToggleGroup { AllowSwitchOff = false });
        m_CurrentRaceToggle = Tab(toggles, group, "CurrentRace", CURRENT_RACE_LABEL, on: true);
        m_NextRaceToggle = Tab(toggles, group, "NextRace", NEXT_RACE_LABEL, on: false);
        // Kept so RefreshRaceWidget can hide the whole row when neither race is still open.
        m_TogglesObject = toggles.GameObject;

        RectTransform race = list.Add(SeasonViews.Card("RaceWidget", Theme.Space2, Theme.CardPadding));
        m_RaceDetails = race.GameObject.AddComponent(new UIRaceDetails());
        Label eventName = SeasonViews.Text(race, "EventName", "", Theme.CaptionSize, Theme.TextSecondary, bold: true);
        // UIRaceDetails takes its labels as lists; this card supplies a single label for each.
        m_RaceDetails.m_EventName = [eventName];
        RectTransform titleRow = race.Add(SeasonViews.Row("Title", Theme.HeadingSize * 1.4f));
        m_RaceNameLabel = SeasonViews.Text(titleRow, "RaceName", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        Label raceNumber = SeasonViews.Text(titleRow, "RaceNumber", "", Theme.SubheadingSize, Theme.Accent, bold: true, width: 160, align: TextAnchor.MiddleRight);
        m_RaceDetails.m_EventNumber = [raceNumber];
        // UIRaceDetails gets this label in its colouring list, while RefreshRaceWidget writes the
        // race name into it.
        m_RaceDetails.m_TextToColour = [m_RaceNameLabel];
        RectTransform whenRow = race.Add(SeasonViews.Row("When", Theme.BodySize * 1.4f));
        Label day = SeasonViews.Text(whenRow, "Day", "", Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        Label time = SeasonViews.Text(whenRow, "Time", "", Theme.BodySize, Theme.Text, bold: true, width: 140);
        Label laps = SeasonViews.Text(whenRow, "Laps", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_RaceDetails.m_RaceDay = [day];
        m_RaceDetails.m_RaceTime = [time];
        m_RaceDetails.m_NumberOfLaps = [laps];

        RectTransform teams = race.Add(SeasonViews.Row("Teams", Theme.SubheadingSize * 1.6f));
        // The backing is decoration, so it is kept out of touch hits.
        teams.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        SeasonViews.Gap(teams, Theme.Space2);
        m_PlayerTeamDetails = TeamHeader(teams, "PlayerTeam", TextAnchor.MiddleLeft);
        SeasonViews.Text(teams, "Versus", UIText.Get(VERSUS_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true, width: 80);
        m_RivalTeamDetails = TeamHeader(teams, "RivalTeam", TextAnchor.MiddleRight);
        SeasonViews.Gap(teams, Theme.Space2);

        RectTransform countdown = race.Add(SeasonViews.Row("Countdown", Theme.SubheadingSize * 1.4f));
        SeasonViews.Text(countdown, "StartsIn", UIText.Get(STARTS_IN_LABEL), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_RaceCountdownLabel = SeasonViews.Text(countdown, "Timer", "", Theme.SubheadingSize, Theme.Accent, bold: true, width: 260);
        SeasonViews.Gap(countdown, 0);

        m_OpenRaceDetailsButton = ActionButton.Create(logic, "RaceDetailsButton", UIText.Get(RACE_DETAILS_LABEL));
        m_LiveRaceButton = ActionButton.Create(logic, "LiveRaceButton", UIText.Get(LIVE_RACE_LABEL));
        // The details and live buttons each get their own row, and the row is what is stored.
        // RefreshRaceWidget shows the details row before the start and the live row from the start
        // on, so the two take turns.
        m_OpenRaceDetailsObject = race.Add(Views.ButtonRow(Views.Button("RaceDetails", Theme.Secondary, m_OpenRaceDetailsButton))).GameObject;
        m_LiveRaceObject = race.Add(Views.ButtonRow(Views.Button("LiveRace", Theme.Primary, m_LiveRaceButton))).GameObject;
        m_RaceWidgetContainer = race.GameObject;
        // PlayToggleAnimation fades the card through this group; without it the method returns
        // before starting a tween. The season-end card gets one for the same reason.
        race.With(new CanvasGroup());

        RectTransform end = list.Add(SeasonViews.Card("SeasonEnd", Theme.Space2, Theme.CardPadding));
        SeasonViews.Text(end, "SeasonOver", UIText.Get(SEASON_OVER_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        m_OldSeasonTier = SeasonViews.Text(end, "OldSeasonTier", "", Theme.BodySize, Theme.Accent2, bold: true);
        SeasonViews.Text(end, "NextSeason", UIText.Get(NEXT_SEASON_LABEL), Theme.CaptionSize, Theme.TextSecondary);
        m_NewSeasonTimer = SeasonViews.Text(end, "NewSeasonTimer", "", Theme.TitleSize, Theme.Accent, bold: true);
        m_SeasonEndObject = end.GameObject;
        end.With(new CanvasGroup());
        // Starts hidden, and RefreshRaceWidget shows it when the selected race is missing or
        // finished. The seasonOver property reads this active state, so the panel doubles as the
        // flag.
        m_SeasonEndObject.SetActive(false);

        m_SimulatorWidget = CompetitionsScreen.SimulatorCard(list, logic);
        // Hidden at first; SetupSimulator hands the widget its setup on entering the screen.
        m_SimulatorWidget.GameObject.SetActive(false);
        m_CupKnockoutButton = ActionButton.Create(logic, "CupKnockoutButton", UIText.Get(CUP_KNOCKOUT_LABEL));
        // The attached component carries the target screen, so this button needs no listener,
        // unlike the friends button, which gets one in OnStart.
        m_CupKnockoutButton.GameObject.AddComponent(new UIOpenScreenButton { m_GoToScreen = SeasonEntryPoints.CUP_KNOCKOUT_SCREEN });
        m_FriendsButton = ActionButton.Create(logic, "FriendsButton", UIText.Get(FRIENDS_LABEL));
        // Both buttons share one row because the tutorial registration at the end takes the row's
        // object, holding back the bracket and friends together.
        RectTransform cup = list.Add(Views.ButtonRow(Views.Button("CupKnockout", Theme.Link, m_CupKnockoutButton, Theme.MinTapTarget),
            Views.Button("Friends", Theme.Link, m_FriendsButton, Theme.MinTapTarget)));
        cup.GetComponent<LayoutElement>()!.FlexibleHeight = 0;

        m_DailyJackpotButton = ActionButton.Create(logic, "DailyJackpotButton", UIText.Get(DailyJackpotScreen.JACKPOT_ENTRY_LABEL));
        // The dialog opens over the screen without closing others. This row is not in the
        // tutorial's dependent objects, so that registration does not hold it back.
        m_DailyJackpotButton.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(PlayDailyJackpotDialogBox), m_CloseOtherDialogs = false });
        RectTransform jackpot = list.Add(Views.ButtonRow(Views.Button("DailyJackpot", Theme.Secondary, m_DailyJackpotButton, Theme.MinTapTarget)));
        jackpot.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        // The bracket and friends wait until the tutorial has shown the first real race.
        m_TutorialDependentObjects.Add(new TutorialManager.TutorialDependentObjects { StartedStepID = TutorialManager.LAST_STEP_SHOW_RACE, Objects = [cup.GameObject] });
    }

    /// <summary>
    /// Builds one half of the current/next switch: a tinted cell with a highlight and a label
    /// filling it, and a Toggle on the cell itself. Flexible width 1 on both tabs shares the row
    /// evenly, and the minimum height keeps them at tap size.
    /// </summary>
    private static Toggle Tab(RectTransform row, ToggleGroup group, string name, int textId, bool on)
    {
        var cell = new RectTransform(name);
        cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.ButtonRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        cell.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = Theme.MinTapTarget, MinHeight = Theme.MinTapTarget });
        row.Add(cell);
        RectTransform highlight = Views.Fill("Highlight", cell.GameObject);
        // This is the graphic the Toggle drives to show its state. It is translucent, at 0.22
        // alpha, and ignores touches so that presses reach the cell.
        Image mark = highlight.With(new Image { Color = Theme.Accent.WithAlpha(0.22f), CornerRadius = Theme.ButtonRadius, RaycastTarget = false });
        RectTransform labelBox = Views.Fill("Text", cell.GameObject);
        labelBox.With(new Label(UIText.Get(textId)) { FontSize = Theme.BodySize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Fonts.CondensedBold, RichText = false });
        var toggle = cell.With(new Toggle { Graphic = mark, Group = group, FadeDuration = Theme.PressTime, PressedScale = Theme.PressedScale });
        // The first state is set silently, so building the view does not count as the player
        // choosing a race.
        toggle.SetIsOnWithoutNotify(on);
        cell.With(new ButtonClickSound());
        return toggle;
    }

    /// <summary>
    /// The team component sits on the label's own object and writes to that label.
    /// RefreshRaceWidget later calls its Setup with a team, or with a dash for a rival that is not
    /// known yet.
    /// </summary>
    private static UITeamDetails TeamHeader(RectTransform row, string name, TextAnchor align)
    {
        Label label = SeasonViews.Text(row, name, "", Theme.BodySize, Theme.Text, bold: true, align: align);
        return label.GameObject.AddComponent(new UITeamDetails { m_TeamName = label });
    }
}
