/*
 * Builds a tall test screen out of hand-assembled widgets filled with fixed sample data. Build
 * registers the icon sprites, creates the root and a vertical column, and lets five methods add
 * their cards from top to bottom before it lays a particle layer over the root. Those methods also
 * fill the public fields that FlyReward needs, so a flight can only be started on a gallery that
 * Build returned. Card, At, Text and the widget builders below them do the placing; each widget
 * gets its parts assigned first and its Setup call afterwards. A client context must be attached,
 * because the simulator card swaps that context's session for a moment.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

/// <summary>Every shared widget on one screen, set up from real-looking records: the gallery a screenshot shows.</summary>
internal sealed class WidgetGallery
{
    private const float WIDTH = 1080 - 2 * Theme.ScreenPadding;
    /// <summary>
    /// The index ties the sample data together: driver i has the user ID "m" + i here, in the team
    /// record and in the presence record, and takes country i from the next array. A driver added
    /// without a country makes DriverList run past the end of that array.
    /// </summary>
    private static readonly string[] s_Drivers = ["Ayla Moreno", "Kenji Sato", "Freya Lund", "Mateo Silva", "Noor Haddad", "Lukas Brandt", "Chloe Martin"];
    private static readonly Nationality.Country[] s_Countries =
        [Nationality.Country.Spain, Nationality.Country.Japan, Nationality.Country.Norway, Nationality.Country.Brazil, Nationality.Country.Egypt, Nationality.Country.Germany, Nationality.Country.France];

    /// <summary>
    /// The public fields start as null and are filled while Build runs: Root and Particles by Build
    /// itself, Counter and CounterSpot by PlayerHeader, RewardSpot by RewardsAndSimulator and List
    /// by DriverList.
    /// </summary>
    public RectTransform Root = null!;
    public UIParticleManager Particles = null!;
    public RectTransform RewardSpot = null!;
    public RectTransform CounterSpot = null!;
    public UIGridList List = null!;
    public Label Counter = null!;

    /// <summary>
    /// Icon sprites are registered before any label is created, so texts with icon tags find them.
    /// The factory returns the gallery only when its fields are filled.
    /// </summary>
    public static WidgetGallery Build(GameObject parent)
    {
        RegisterIconSprites();
        var g = new WidgetGallery();
        g.Root = Views.CanvasRoot(new GameObject("WidgetGallery", parent), 900);
        g.Root.With(new Image { Color = Theme.Background, RaycastTarget = false });
        RectTransform column = g.Root.Add(new RectTransform("Column") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.ScreenPadding, 40, Theme.ScreenPadding, 0) });
        column.With(new VerticalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = false, ChildAlignment = TextAnchor.UpperCenter });

        // The column stacks its children in the order they are added, so the order of these calls
        // is the order of the cards on screen.
        g.PlayerHeader(column);
        g.TeamAndRace(column);
        g.RewardsAndSimulator(column);
        g.DriverList(column);
        g.Controls(column);

        RectTransform layer = g.Root.Add(new RectTransform("Particles") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) });
        // The layer has to cover the whole root so that particles can cross from one card to
        // another. Ignoring layout keeps its stretched rect from being moved or resized by a
        // layout group.
        layer.With(new LayoutElement { IgnoreLayout = true });
        g.Particles = layer.With(new UIParticleManager { counters = new FakeParticleCounters() });
        return g;
    }

    /// <summary>Starts a flight of hard currency from the reward line to the counter in the header.</summary>
    public void FlyReward(int total, int amount)
    {
        // The settings are changed on the returned record and not handed back, so they depend on
        // the manager using that same object when the flight is triggered below.
        UIParticleData data = Particles.GetParticleData(UIParticleType.HardCurrency);
        data.Colour = Theme.Money;
        data.PosSpreadMin = 40;
        data.PosSpreadMax = 140;
        // Both thresholds get the same value, so no amount falls between them and there is no
        // middle band.
        data.MediumThreshold = data.LargeThreshold = 10_000;
        data.SmallAmount = 12;
        data.SpeedMin = 3;
        data.SpeedMax = 5;
        // Equal lower and upper limits leave no range to vary in, so the spawn speed is fixed at
        // 4.
        data.SpawnSpeedMin = data.SpawnSpeedMax = 4;
        data.DelayBetweenSpawn = 0.04f;
        // The counters are replaced before the trigger so that this flight reports to the header
        // label. OnSet writes each value passed to it, and OnRefresh writes the captured total.
        // With the N0 format, 1250 becomes "1,250" in a culture that groups by comma.
        Particles.counters = new FakeParticleCounters
        {
            Value = _ => total,
            OnSet = (_, v) => Counter.Text = UIConstants.CASH_ICON + v.ToString("N0"),
            OnRefresh = _ => Counter.Text = UIConstants.CASH_ICON + total.ToString("N0"),
        };
        Particles.TriggerCurrencyParticles(amount, UserData.CurrencyType.HardCurrency, 0, RewardSpot, CounterSpot, null);
    }

    /// <summary>
    /// The card sets only a preferred height, because its parent's layout group controls position
    /// and size. Directly in the column that height decides the card's size. Inside a row the card
    /// is stretched to the row, so the row's own LayoutElement has to carry the height as well.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string name, float height)
    {
        RectTransform card = parent.Add(new RectTransform(name));
        card.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        card.With(new LayoutElement { PreferredHeight = height });
        return card;
    }

    /// <summary>
    /// Places a child by hand, for use inside cards, which have no layout group. With a stretching
    /// anchor, size is the difference from the parent and not a length: zero fills the parent and
    /// negative numbers shrink the child.
    /// </summary>
    private static RectTransform At(RectTransform parent, string name, AnchorPreset anchors, Vector2 position, Vector2 size)
    {
        RectTransform rt = parent.Add(new RectTransform(name) { Anchors = anchors, AnchoredPosition = position, Size = size });
        return rt;
    }

    /// <summary>
    /// Creates the label without any text. Either a widget that receives it writes the text later,
    /// or the caller assigns it. Wrapping is off, so a long text stays on one line and does not
    /// grow downwards.
    /// </summary>
    private static Label Text(RectTransform parent, string name, AnchorPreset anchors, Vector2 position, Vector2 size, float fontSize, Color colour, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft)
    {
        RectTransform rt = At(parent, name, anchors, position, size);
        return rt.With(new ThemeLabel { Size = fontSize, Color = colour, Bold = bold, Alignment = align, WordWrap = false });
    }

    /// <summary>
    /// The width follows from the height at 4:3, so a height of 36 gives 48. The Image has to be on
    /// the object for the UIFlag to draw into; the sprite is set later through SetNationality or
    /// the widget that owns the flag.
    /// </summary>
    private static UIFlag Flag(RectTransform parent, Vector2 position, float height)
    {
        RectTransform rt = At(parent, "Flag", AnchorPreset.TopLeft, position, new Vector2(height * 4 / 3, height));
        rt.With(new Image { PreserveAspect = true, RaycastTarget = false, CornerRadius = 4 });
        return rt.With(new UIFlag());
    }

    /// <summary>
    /// The measures are fractions of size, so the same builder serves the 180 unit header picture
    /// and the 88 unit list rows. The name label is left unset in both cases and the level label
    /// unless withLabels is true, so the widget has to cope with missing labels, and callers draw
    /// the name themselves.
    /// </summary>
    private static UIProfilePicture Picture(RectTransform parent, Vector2 position, float size, bool withLabels)
    {
        RectTransform rt = At(parent, "Picture", AnchorPreset.TopLeft, position, new Vector2(size, size));
        var picture = rt.With(new UIProfilePicture());
        RectTransform disc = At(rt, "Disc", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        disc.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
        // Shrinks the icon by 16 percent of the disc, so at size 180 it is 151.2 wide and leaves a
        // rim of 14.4 on each side. The default image below shrinks by 30 percent, to 126.
        RectTransform icon = At(rt, "Icon", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-size * 0.16f, -size * 0.16f));
        picture.m_ProfileImage = icon.With(new Image { PreserveAspect = true, RaycastTarget = false });
        RectTransform fallback = At(rt, "Default", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-size * 0.3f, -size * 0.3f));
        picture.m_DefaultImage = fallback.With(new Image { Circle = true, Color = Theme.TextFaded, RaycastTarget = false });
        RectTransform social = At(rt, "Social", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero);
        picture.m_FacebookObject = social.GameObject;
        picture.m_FacebookImage = social.With(new Image { Circle = true, RaycastTarget = false });
        // The loading object is an empty rect without an image: the widget can switch it on and
        // off, but nothing is drawn for it here.
        picture.m_LoadingObject = At(rt, "Loading", AnchorPreset.Center, Vector2.Zero, new Vector2(20, 20)).GameObject;
        // At size 180 the dot is 43.2 wide and its offset is 21.6, half of that. The same
        // fractions keep the proportion for the small row pictures.
        RectTransform online = At(rt, "Online", AnchorPreset.BottomRight, new Vector2(-size * 0.12f, -size * 0.12f), new Vector2(size * 0.24f, size * 0.24f));
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        picture.m_OnlineStatus = online.GameObject;
        if (withLabels)
        {
            RectTransform badge = At(rt, "LevelBadge", AnchorPreset.BottomLeft, new Vector2(size * 0.16f, -size * 0.12f), new Vector2(size * 0.36f, size * 0.36f));
            badge.With(new Image { Circle = true, Color = Theme.XP, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
            picture.m_LevelLabel = Text(badge, "Level", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, size * 0.2f, Color.White, bold: true, TextAnchor.MiddleCenter);
        }
        // The flag starts at 0.6 of the width and is 0.3 high, so at 4:3 it is 0.4 wide and ends
        // exactly at the picture's right edge. At size 180 that is 108 plus 72. Changing one
        // factor without the others makes it stick out or fall short.
        picture.m_NationalFlag = Flag(rt, new Vector2(size * 0.6f, -size * 0.02f), size * 0.3f);
        return picture;
    }

    /// <summary>
    /// Only the foreground label is supplied, so the badge has to work without m_TextBackground. It
    /// is returned without a count; the caller has to call Setup.
    /// </summary>
    private static UICountBadge Badge(RectTransform parent, Vector2 position, AnchorPreset anchors)
    {
        RectTransform rt = At(parent, "Badge", anchors, position, new Vector2(64, 52));
        rt.With(new Image { Color = Theme.Negative, CornerRadius = 26, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        var label = Text(rt, "Count", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-8, 0), 30, Color.White, bold: true, TextAnchor.MiddleCenter);
        // The label is 56 units wide after the margin, so auto sizing lets a count of three digits
        // such as 120 shrink to fit inside the pill.
        label.AutoSize = true;
        return rt.With(new UICountBadge { m_TextForeground = label });
    }

    /// <summary>
    /// The logo is 40 percent smaller than the backing and centred on it: 66 on a badge of 110, 78
    /// on one of 130. Both images start without a sprite, which the widget receiving the team data
    /// has to supply.
    /// </summary>
    private static UITeamBadge TeamBadge(RectTransform parent, Vector2 position, float size)
    {
        RectTransform rt = At(parent, "TeamBadge", AnchorPreset.TopLeft, position, new Vector2(size, size));
        var backing = At(rt, "Backing", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero).With(new Image { PreserveAspect = true, RaycastTarget = false });
        var logo = At(rt, "Logo", AnchorPreset.Stretch, Vector2.Zero, new Vector2(-size * 0.4f, -size * 0.4f)).With(new Image { PreserveAspect = true, RaycastTarget = false });
        return rt.With(new UITeamBadge { m_Backing = backing, m_Logo = logo });
    }

    /// <summary>
    /// Returns a new record on every call, so the header and the team card do not share one. Levels
    /// rise by 3 for each member, from 9 for the first to 27 for the seventh, by the same formula
    /// that DriverList uses for its rows.
    /// </summary>
    private static TeamsData.TeamData Team() => new()
    {
        ID = "team-nova",
        TeamName = "Scuderia Nova",
        NationalityId = (int)Nationality.Country.Italy,
        TeamCosmetics = [1, 4, 3, 0, 0],
        Members = s_Drivers.Select((n, i) => new TeamsData.TeamMember { UserID = "m" + i, DisplayName = n, Level = 9 + i * 3 }).ToList(),
    };

    /// <summary>
    /// Assigns the parts of the details widget before Setup, which can only fill what is already
    /// there. The two badges are set up after it, so the counts 3 and 120 are the ones that remain.
    /// </summary>
    private void PlayerHeader(RectTransform column)
    {
        RectTransform card = Card(column, "PlayerHeader", 260);
        var details = card.With(new UIPlayerDetails());
        details.m_ProfilePic = Picture(card, new Vector2(40, 40), 180, withLabels: true);
        details.m_PlayerName = Text(card, "Name", AnchorPreset.TopLeft, new Vector2(250, 36), new Vector2(460, 60), Theme.HeadingSize, Theme.Text, bold: true);
        details.m_XPLevel = Text(card, "XPLevel", AnchorPreset.TopLeft, new Vector2(250, 100), new Vector2(300, 44), Theme.BodySize, Theme.XP);
        details.m_SeasonIteration = Text(card, "Season", AnchorPreset.TopLeft, new Vector2(250, 150), new Vector2(300, 44), Theme.CaptionSize, Theme.TextSecondary);
        details.m_Flag = Flag(card, new Vector2(560, 112), 36);
        details.m_TeamBadge = TeamBadge(card, new Vector2(790, 30), 110);
        details.m_TeamName = Text(card, "TeamName", AnchorPreset.TopLeft, new Vector2(700, 150), new Vector2(300, 44), Theme.CaptionSize, Theme.Text, bold: true, TextAnchor.MiddleCenter);
        details.m_TeamXPLevel = Text(card, "TeamLevel", AnchorPreset.TopLeft, new Vector2(700, 196), new Vector2(300, 40), Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleCenter);
        details.m_GiftCountBadge = Badge(card, new Vector2(176, 30), AnchorPreset.TopLeft);
        details.m_AnnouncementCountBadge = Badge(card, new Vector2(-118, 22), AnchorPreset.TopRight);
        Counter = Text(card, "Counter", AnchorPreset.TopLeft, new Vector2(250, 196), new Vector2(300, 44), Theme.CaptionSize, Theme.Money, bold: true);
        // A small rect for particles to land on. Its y of 218 is the middle of the counter line,
        // which starts at 196 and is 44 high, so it has to move along with that label.
        CounterSpot = At(card, "CounterSpot", AnchorPreset.TopLeft, new Vector2(270, 218), new Vector2(10, 10));

        details.Setup(
            new UserData.PlayerProfileData { ID = "me", DisplayName = "Ayla Moreno", Level = 24, NationalityId = (int)Nationality.Country.Spain, License = UserData.LicenseType.Complete, Cosmetics = [3] },
            new UserData.PlayerGameData { XPLevel = 24 },
            Team(),
            3);
        details.m_GiftCountBadge.Setup(3);
        details.m_AnnouncementCountBadge.Setup(120);
        // A starting text in the same form FlyReward writes, so the line does not change its look
        // when a flight begins.
        Counter.Text = UIConstants.CASH_ICON + "1,250";
    }

    /// <summary>
    /// Puts two cards side by side. The row takes its place in the column through its own
    /// LayoutElement, and the horizontal group stretches both cards over the row's width and
    /// height.
    /// </summary>
    private void TeamAndRace(RectTransform column)
    {
        RectTransform row = column.Add(new RectTransform("TeamAndRace"));
        row.With(new LayoutElement { PreferredHeight = 250 });
        row.With(new HorizontalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });

        RectTransform team = Card(row, "TeamDetails", 250);
        var details = team.With(new UITeamDetails());
        details.m_TeamBadge = TeamBadge(team, new Vector2(28, 28), 130);
        details.m_TeamName = Text(team, "Name", AnchorPreset.TopLeft, new Vector2(175, 40), new Vector2(300, 56), Theme.SubheadingSize, Theme.Text, bold: true);
        details.m_TeamXPLevel = Text(team, "Level", AnchorPreset.TopLeft, new Vector2(175, 100), new Vector2(200, 44), Theme.BodySize, Theme.TextSecondary);
        details.m_TeamFlag = Flag(team, new Vector2(175, 160), 44);
        var trim = At(team, "Trim", AnchorPreset.StretchTop, new Vector2(0, 0), new Vector2(-48, 8)).With(new Image { CornerRadius = 4, RaycastTarget = false, Color = Theme.Accent });
        details.m_TrimColour = [trim];
        details.Setup(Team());

        RectTransform raceCard = Card(row, "RaceDetails", 250);
        var race = raceCard.With(new UIRaceDetails());
        // The race widget takes an array of labels for each value, so every single label is
        // wrapped in an array of one.
        race.m_EventName = [Text(raceCard, "Event", AnchorPreset.TopLeft, new Vector2(32, 28), new Vector2(420, 50), Theme.SubheadingSize, Theme.Accent, bold: true)];
        race.m_NumberOfLaps = [Text(raceCard, "Laps", AnchorPreset.TopLeft, new Vector2(32, 84), new Vector2(200, 44), Theme.BodySize, Theme.TextSecondary)];
        race.m_RaceTime = [Text(raceCard, "Time", AnchorPreset.TopLeft, new Vector2(32, 140), new Vector2(220, 72), Theme.TitleSize, Theme.Text, bold: true)];
        race.m_RaceDay = [Text(raceCard, "Day", AnchorPreset.TopLeft, new Vector2(260, 154), new Vector2(200, 50), Theme.BodySize, Theme.Text)];
        race.m_EventRaceIndex = [Text(raceCard, "Index", AnchorPreset.TopRight, new Vector2(-32, 84), new Vector2(100, 44), Theme.BodySize, Theme.TextFaded, bold: true, TextAnchor.MiddleRight)];
        // Tomorrow at 18:30 local time, so the sample race lies ahead whenever the gallery is
        // built and the clock reads the same each day. The record holds server time in Unix
        // milliseconds, hence the conversion before the timestamp is taken.
        DateTime start = WidgetSession.LocalNow().Date.AddDays(1).AddHours(18).AddMinutes(30);
        race.SetupRaceData(new SeasonsData.RaceData { ID = 6, RaceEvent = SeasonsData.RaceEvent.ChampionshipRace, RaceStartTimestamp = new DateTimeOffset(ServerTime.ConvertLocalTimeToServerTime(start)).ToUnixTimeMilliseconds() });
        // Written after SetupRaceData, so this text stands whatever the setup put into the label.
        // Moving it up would let the setup overwrite it.
        race.m_EventRaceIndex[0]!.Text = "#7";
    }

    /// <summary>
    /// Shows the reward widget once for each prize and once more for the whole array, then the
    /// simulator card in its state without an event.
    /// </summary>
    private void RewardsAndSimulator(RectTransform column)
    {
        RectTransform row = column.Add(new RectTransform("Rewards"));
        row.With(new LayoutElement { PreferredHeight = 230 });
        row.With(new HorizontalLayoutGroup { Spacing = Theme.Space3, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });

        RectTransform rewards = Card(row, "RewardLines", 230);
        RewardData[] prizes = [new() { Type = RewardType.HC, Amount = 120 }, new() { Type = RewardType.XP, Amount = 1500 }, new() { Type = RewardType.Energy, Amount = 10 }];
        for (int i = 0; i < prizes.Length; i++)
        {
            // Lines are 50 apart and 46 high, so the three start at 24, 74 and 124 and the last
            // ends at 170. The summary line sits at 176; a fourth prize would run into it.
            RectTransform line = At(rewards, "Reward" + i, AnchorPreset.TopLeft, new Vector2(32, 24 + i * 50), new Vector2(300, 46));
            var entry = line.With(new UIRewardEntry { m_RewardLabel = Text(line, "Label", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.BodySize, Theme.Text, bold: true) });
            // The first line is the collectible one, and only the second passes 250 as the last
            // argument, so the three lines differ in more than their prize.
            entry.Setup(prizes[i], i == 0 ? UIRewardEntry.RewardState.Collectible : UIRewardEntry.RewardState.None, i == 1 ? 250 : 0);
        }
        RectTransform all = At(rewards, "AllRewards", AnchorPreset.TopLeft, new Vector2(32, 176), new Vector2(440, 40));
        // Uses the overload that takes the whole array, so the three prizes share one label, here
        // in the collected state.
        all.With(new UIRewardEntry { m_RewardLabel = Text(all, "Label", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.CaptionSize, Theme.TextSecondary) }).Setup(prizes, UIRewardEntry.RewardState.Collected);
        // An empty rect near the right edge of the card that marks where FlyReward's particles
        // start.
        RewardSpot = At(rewards, "RewardSpot", AnchorPreset.TopRight, new Vector2(-70, 60), new Vector2(10, 10));

        RectTransform sim = Card(row, "Simulator", 230);
        var simulator = sim.With(new UISimulatorWidget { m_WidgetAlwaysOn = true });
        Text(sim, "Title", AnchorPreset.TopLeft, new Vector2(32, 24), new Vector2(400, 50), Theme.SubheadingSize, Theme.Accent2, bold: true).Text = "Simulator";
        var closed = Text(sim, "Closed", AnchorPreset.TopLeft, new Vector2(32, 84), new Vector2(420, 44), Theme.BodySize, Theme.TextSecondary);
        closed.Text = "Next event opens soon";
        simulator.m_TimerLabel = Text(sim, "Timer", AnchorPreset.TopLeft, new Vector2(32, 140), new Vector2(300, 60), Theme.HeadingSize, Theme.Text, bold: true);
        simulator.m_TimerLabel.Text = "02:14:09";
        // A single state whose only object is the "closed" label, so the widget has something to
        // switch on without a simulator event.
        simulator.m_States = [new() { Objects = [closed.GameObject] }];
        ClientContext context = ClientContext.Require();
        IWidgetSession widgets = context.Widgets;
        // Setup takes its data from the attached context, so the session is swapped for one with
        // the feature on and no simulator event. The previous session goes back right after the
        // call, and the cards built later see it again.
        context.Widgets = new FakeWidgetSession(widgets) { Simulator = static () => null, FeatureOn = true };
        simulator.Setup(true, null);
        context.Widgets = widgets;
    }

    /// <summary>
    /// Fills a scrolling, pooled list with one row per driver. The presence record is built first
    /// because both the online counter and the dots on the pictures read it.
    /// </summary>
    private void DriverList(RectTransform column)
    {
        RectTransform card = Card(column, "Drivers", 640);
        Text(card, "Title", AnchorPreset.TopLeft, new Vector2(32, 20), new Vector2(500, 56), Theme.SubheadingSize, Theme.Text, bold: true).Text = "Team members";
        RectTransform presence = At(card, "Presence", AnchorPreset.TopRight, new Vector2(-32, 20), new Vector2(300, 56));
        var online = presence.With(new UITeamPresence { m_NumberText = Text(presence, "Online", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.BodySize, Theme.Positive, bold: true, TextAnchor.MiddleRight) });
        var members = new TeamsData.TeamPresence();
        for (int i = 0; i < s_Drivers.Length; i++)
            members.Members["m" + i] = new PresenceUserData { State = i % 3 == 1 ? PresenceState.Offline : PresenceState.Online };
        online.Setup(members);

        // The view is 108 shorter than the card, which leaves 532 of 640. Seven rows of 104 with
        // six gaps of 12 need 800, so the list overflows; the mask cuts it off at the view's edge
        // and the rest is reached by scrolling.
        RectTransform view = At(card, "View", AnchorPreset.Stretch, new Vector2(0, 40), new Vector2(-48, -108));
        view.With(new RectMask());
        RectTransform content = At(view, "Content", AnchorPreset.StretchTop, Vector2.Zero, Vector2.Zero);
        content.With(new VerticalLayoutGroup { Spacing = 12, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = false });
        // Makes the content as tall as its rows. It is created with a height of zero, and the
        // scroll rect needs the real height to know how far it can move.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        view.With(new ScrollRect { Content = content, Vertical = true, Horizontal = false });
        // MemberRow is passed as the factory for new rows. The pool size of 4 is smaller than the
        // seven drivers, so the list also has to create rows beyond the pool.
        List = content.With(new UIGridList { m_Grid = content, m_ItemPrefab = MemberRow, m_UsePrefabPool = true, m_PrefabPoolSize = 4 });
        // Called by hand because rows are requested a few lines further on, within the same pass.
        // Hiding the items afterwards makes the list start from its first row.
        List.OnStart();
        List.HideListItems();
        for (int i = 0; i < s_Drivers.Length; i++)
        {
            // Asking for a RectTransform matches the component that each row from MemberRow
            // carries. A row may be reused, so everything that varies is set again below.
            GameObject row = List.GetOrCreateNextItem<RectTransform>()!.GameObject;
            var member = new TeamsData.TeamMember
            {
                UserID = "m" + i, DisplayName = s_Drivers[i], Level = 9 + i * 3, NationalityId = (int)s_Countries[i], HasTeamNational = true, Cosmetics = [i],
                Bot = i == 5,
            };
            var picture = row.GetComponentInChildren<UIProfilePicture>()!;
            picture.SetProfilePicture(member);
            picture.SetOnlineStatus(members, member.UserID);
            row.Find("Name")!.GetComponent<Label>()!.Text = member.DisplayName;
            // The text is "Level 9" for the first driver if the table has a non-empty entry for
            // the level text, and just "9" otherwise.
            row.Find("Level")!.GetComponent<Label>()!.Text = Localisation.Localise(UIPlayerDetails.XP_LEVEL_TEXT).Length > 0 ? "Level " + member.Level : member.Level.ToString();
            // Finds the flag inside the row's picture, the only one in the row, and sets it after
            // SetProfilePicture. The last driver passes -1, which brings up the unknown flag in
            // place of the French one.
            row.GetComponentInChildren<UIFlag>()!.SetNationality(i == 6 ? -1 : member.NationalityId);
            // Drivers 2 and 5 get zero and thus the off look. The others show their index plus
            // one: 1, 2, 4, 5 and 7.
            row.GetComponentInChildren<UIAccolades>()!.Setup(i % 3 == 2 ? 0 : i + 1);
        }
    }

    /// <summary>
    /// Builds one empty row. DriverList finds the labels through Find("Name") and Find("Level") and
    /// the widgets by type, so renaming these children, or adding a second flag or accolades widget
    /// ahead of the existing one, breaks the filling.
    /// </summary>
    private static GameObject MemberRow()
    {
        var row = new RectTransform("Member");
        row.With(new LayoutElement { PreferredHeight = 104 });
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        Picture(row, new Vector2(14, 8), 88, withLabels: false);
        Text(row, "Name", AnchorPreset.TopLeft, new Vector2(124, 12), new Vector2(420, 48), Theme.BodySize, Theme.Text, bold: true);
        Text(row, "Level", AnchorPreset.TopLeft, new Vector2(124, 58), new Vector2(260, 36), Theme.SmallSize, Theme.TextSecondary);
        RectTransform accolades = At(row, "Accolades", AnchorPreset.TopRight, new Vector2(-24, 22), new Vector2(150, 60));
        // The on and off discs share one position and size. That works because UIAccolades shows
        // at most one of them: on above zero, off at zero.
        var on = At(accolades, "On", AnchorPreset.Left, new Vector2(30, 0), new Vector2(52, 52)).With(new Image { Circle = true, Color = Theme.Money, RaycastTarget = false });
        var off = At(accolades, "Off", AnchorPreset.Left, new Vector2(30, 0), new Vector2(52, 52)).With(new Image { Circle = true, Color = Theme.Stroke, RaycastTarget = false });
        RectTransform amount = At(accolades, "Amount", AnchorPreset.Right, new Vector2(-8, 0), new Vector2(80, 52));
        var label = Text(amount, "Label", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.BodySize, Theme.Money, bold: true, TextAnchor.MiddleRight);
        accolades.With(new UIAccolades { m_AccoladeOnContainer = on.GameObject, m_AccoladeOffContainer = off.GameObject, m_AccoladeAmountContainer = amount.GameObject, m_AccoladeLabel = label });
        return row.GameObject;
    }

    /// <summary>
    /// Shows the small controls in one card, each in a fixed state so that a picture of the gallery
    /// can be compared. Positions are set by hand, since a card does not lay out its children.
    /// </summary>
    private void Controls(RectTransform column)
    {
        RectTransform card = Card(column, "Controls", 300);
        // Count badges: a count, one over 99, an alert.
        UICountBadge few = Badge(card, new Vector2(40, 40), AnchorPreset.TopLeft);
        few.Setup(5);
        UICountBadge many = Badge(card, new Vector2(120, 40), AnchorPreset.TopLeft);
        // The badge writes 150 in full and not as a capped number, so this is the case that needs
        // the label's auto sizing.
        many.Setup(150);
        UICountBadge alert = Badge(card, new Vector2(200, 40), AnchorPreset.TopLeft);
        alert.Setup(true, false);

        // Defend tokens, three of five held.
        RectTransform tokens = At(card, "Tokens", AnchorPreset.TopLeft, new Vector2(40, 130), new Vector2(300, 60));
        var shields = new Image[5];
        // Tokens are 44 wide and 56 apart, which leaves gaps of 12. Their colours are not set
        // here; the widget receives the on and off colours.
        for (int i = 0; i < shields.Length; i++)
            shields[i] = At(tokens, "Token" + i, AnchorPreset.Left, new Vector2(24 + i * 56, 0), new Vector2(44, 52)).With(new Image { CornerRadius = 12, RaycastTarget = false });
        tokens.With(new UIBlockTokenWidget { m_Tokens = shields, m_OnColour = Theme.Accent2, m_OffColour = Theme.Stroke }).UpdateDefendTokens(3);

        // A repeat button.
        RectTransform hold = At(card, "Hold", AnchorPreset.TopLeft, new Vector2(40, 210), new Vector2(300, 72));
        // Unlike the gallery's other images, this one leaves RaycastTarget at its default and does
        // not switch it off, because it is the surface that takes the press. The button also uses
        // it as its TargetGraphic.
        var face = hold.With(new Image { Color = Theme.Accent, CornerRadius = Theme.ButtonRadius });
        hold.With(new UIRepeatButton { TargetGraphic = face });
        Text(hold, "Label", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, Theme.BodySize, Color.White, bold: true, TextAnchor.MiddleCenter).Text = "Hold to add";

        // A dial with its marker at 70%.
        RectTransform dial = At(card, "Dial", AnchorPreset.TopLeft, new Vector2(440, 40), new Vector2(220, 220));
        // A clear fill with an outline leaves only a ring. The marker's distance of 105 is the
        // dial's radius of 110 less half of the 10 wide stroke.
        dial.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 10, OutlineColor = Theme.Stroke, RaycastTarget = false });
        RectTransform marker = At(dial, "Marker", AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40));
        marker.With(new Image { Circle = true, Color = Theme.Money, RaycastTarget = false });
        // The angles span 240 degrees from -120 to 120, so a value of 0.7 stands at -120 plus 168,
        // which is 48 degrees.
        dial.With(new UIRadialSlider { m_TransformToMove = marker, m_DistanceFromCenter = 105, m_MinAngle = -120, m_MaxAngle = 120 }).SetAlpha(0.7f);

        // A badge backing stored as one quarter, drawn mirrored both ways; a panel hidden by its alpha beside it.
        RectTransform mirrored = At(card, "Mirrored", AnchorPreset.TopRight, new Vector2(-40, 70), new Vector2(280, 140));
        // Takes the third entry of the logo set. If the set is missing the sprite stays null and
        // the rest of the card is still built.
        Sprite? half = CosmeticArt.GetSprites("BadgeLogos")?[2];
        mirrored.With(new ImageKRV { mirror = ImageKRV.Mirror.Horizontal, Sprite = half, Color = Theme.Accent, RaycastTarget = false });
        RectTransform hidden = At(card, "Hidden", AnchorPreset.TopRight, new Vector2(-280, 40), new Vector2(60, 60));
        hidden.With(new Image { Color = Theme.Negative, RaycastTarget = false });
        hidden.With(new CanvasGroup());
        // The CanvasGroup is already on the object, so the toggle can hide the panel through its
        // alpha. The object itself stays active, and the red square must not be visible.
        hidden.With(new UICanvasAlphaAsActive()).SetActive(false);
    }

    /// <summary>Gives the icon tags of rewards and currencies a drawn disc each, so labels show them.</summary>
    private static void RegisterIconSprites()
    {
        // The discs are textures, and only a renderer can create those. Without a running loop or
        // a renderer the method leaves the sprite set as it is.
        IRenderer? renderer = GameLoop.Current?.Renderer;
        if (renderer == null)
            return;
        // Several rewards can use the same icon, so the names are collected in a set and each one
        // gets a single disc.
        var names = new HashSet<string>();
        for (int t = 0; t < 38; t++)
            foreach (Match m in Regex.Matches(UIConstants.GetIconForReward(t), "name=\"([^\"]+)\""))
                names.Add(m.Groups[1].Value);
        // The pattern captures what stands between the quotes of a name attribute, so a tag
        // containing name="Coin" yields Coin. The two constants are joined only so that one pass
        // covers both.
        foreach (Match m in Regex.Matches(UIConstants.CASH_ICON + UIConstants.XP_LEVEL_ICON, "name=\"([^\"]+)\""))
            names.Add(m.Groups[1].Value);
        Color[] colours = [Theme.Money, Theme.XP, Theme.Accent2, Theme.Positive, Theme.Accent];
        int i = 0;
        foreach (string name in names)
        {
            // A name that already has a sprite keeps it. This also means that a second Build does
            // not create the discs again.
            if (TextSpriteSet.Default.Get(name) != null)
                continue;
            // The first match decides, and the check is case-sensitive, so a name with both
            // "Money" and "XP" gets the money colour. Only names that match none of the three
            // advance i, which walks through the five colours and then starts over.
            Color c = name.Contains("Money") ? Theme.Money : name.Contains("XP") ? Theme.XP : name.Contains("Energy") ? Theme.Accent2 : colours[i++ % colours.Length];
            TextSpriteSet.Default.Add(name, Disc(renderer, c, name));
        }
    }

    /// <summary>
    /// Draws a filled circle with a soft rim into a square RGBA buffer and uploads it as a texture.
    /// The sprite covers the whole texture and carries the icon's name.
    /// </summary>
    private static Sprite Disc(IRenderer renderer, Color c, string name)
    {
        const int SIZE = 48;
        var rgba = new byte[SIZE * SIZE * 4];
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                // The half shifts the measurement to the middle of the pixel. Columns 0 and 47
                // then lie at -23.5 and 23.5, so the disc is symmetric.
                float dx = x - SIZE / 2 + 0.5f, dy = y - SIZE / 2 + 0.5f;
                // The distance to the rim, clamped to 0 to 1, becomes the opacity. Near the centre
                // it is far above 1 and gives full alpha. At the middle of the left side the pixel
                // is about 23.505 from the centre, which leaves 0.495 and an alpha of 126. A
                // corner is about 33.2 away and ends at 0.
                float edge = Math.Clamp(SIZE / 2 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                // Four bytes per pixel, row by row: x = 1, y = 2 starts at (2 * 48 + 1) * 4 = 388.
                // The colour is written even where alpha is 0, so only the opacity changes across
                // the rim.
                int o = (y * SIZE + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (c.R, c.G, c.B, (byte)(edge * 255));
            }
        }
        return new Sprite(name, renderer.CreateTexture(SIZE, SIZE, rgba), new Rect(0, 0, SIZE, SIZE));
    }
}
