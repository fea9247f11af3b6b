/*
 * Shows a simulator event's group table and prize boxes, either while the event runs or as its
 * final results. BuildView makes the logic buttons, BuildLook draws the card around them, and Show
 * picks the mode and calls Setup to fill everything. Setup can be repeated: it runs again when the
 * bot names arrive and when the results' subscription delivers newer speeds. Those callbacks work
 * on the current event, group and mode held in fields, so they check that the dialog is still open
 * before refilling it. Hide claims the prizes in results mode and ends the subscription.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

/// <summary>
/// The whole group's ranking in a simulator event, bots named, with one prize box per bracket. Opened to show the
/// results of an ended event, its closing (any close, the back key too) claims the event's prizes.
/// </summary>
public class SimulatorStandingsDialogBox : UIDialogBox, IDialogLook
{
    /// <summary>
    /// Results mode shows the share button, follows the final table and claims on closing;
    /// Standings mode shows the timer instead.
    /// </summary>
    public enum Mode
    {
        Standings = 0,
        Results = 1,
    }

    public const int RESULTS_HEADER_TEXT = 8000240;
    public const int STANDINGS_HEADER_TEXT = 8000337;
    public const int UNKNOWN_PLAYER_TEXT = 8000363;
    public const int CLOSE_TEXT = 9002130;
    public const int SHARE_TEXT = 9063007;
    /// <summary>A group's size: places nobody holds show filler names.</summary>
    public const int ROWS = 10;
    /// <summary>
    /// The number of prize boxes drawn. The brackets themselves come from the balance data and are
    /// matched to the boxes by index, so a box without a matching bracket is set up with null
    /// rewards.
    /// </summary>
    public const int BRACKETS = 3;

    public SimulatorSpeedLeaderboardEntry?[] m_LeaderboardEntries = [];
    public GameObject? m_TimerContainer;
    public Label? m_HeaderText;
    public Label? m_SimulatorEndTime;
    public ScrollRect? m_ScrollRect;
    public UISimulatorPrizeBox?[] m_PrizeBoxes = [];
    public ActionButton? m_ShareButton;
    public BotBalance? m_BotsBalanceData;

    public SimulatorData.SimulatorEvent? m_CurrentEvent;
    public SimulatorData.SimulatorGroup? m_CurrentGroup;
    /// <summary>
    /// Zero-based, like the row index; Setup writes it together with the bracket when it reaches
    /// the player's own entry.
    /// </summary>
    public int m_PlayerPosition;
    public int m_PlayerBracket;
    public RewardData[][]? m_Prizes;
    public Mode m_Mode;
    public Action? m_ClaimRewardsCallback;
    /// <summary>
    /// Handle of the live subscription to the final table, with -1 meaning there is none.
    /// </summary>
    private int m_FinalTableHandle = -1;

    /// <summary>
    /// Has to run before BuildLook, which uses the share button and the first close button without
    /// checking for null. A close button already in the list is kept.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_TEXT)));
        m_ShareButton = ActionButton.Create(root, "ShareButton", UIText.Get(SHARE_TEXT));
        m_CanBeClosedWithBackButton = true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // The results are shared as a picture of the screen, without the button itself.
        m_ShareButton?.GameObject.AddComponent(new UISocialShareButton { m_ShareButton = m_ShareButton });
    }

    /// <summary>The title document of bot names, read once for every view that names bots.</summary>
    public static void LoadBots(Action<BotBalance> loaded) =>
        CloudData.GetTitleData(new CloudData.GetDataRequest { Keys = [TitleData.BOTS_DATA] }, result =>
        {
            // The callback runs only when the document is present and has the expected type.
            // Otherwise the caller hears nothing and carries on without a name list.
            if (result?.Result != null && result.Result.TryGetValue(TitleData.BOTS_DATA, out object? record) && record is BotBalance bots)
                loaded(bots);
        }, error => Debug.LogWarning("SILENT: the bot names could not be read: " + error.ErrorMessage));

    /// <summary>The running event's standings.</summary>
    public override void Show()
    {
        if (Game.instance?.SimulatorData.CurrentSimulatorEvent is { } running)
            Show(running, Mode.Standings, null);
    }

    /// <summary>
    /// Setup comes before the steps that depend on it: FollowFinalTable needs the group it stores,
    /// and SnapToPlayer needs the player's position.
    /// </summary>
    public void Show(SimulatorData.SimulatorEvent simulatorEvent, Mode mode, Action? claimCallback)
    {
        m_ClaimRewardsCallback = claimCallback;
        m_Mode = mode;
        m_ShareButton?.GameObject.SetActive(mode == Mode.Results);
        if (m_HeaderText != null)
            m_HeaderText.Text = UIText.Get(mode == Mode.Results ? RESULTS_HEADER_TEXT : STANDINGS_HEADER_TEXT);
        m_TimerContainer?.SetActive(mode == Mode.Standings);
        // The list is kept once loaded, so later openings skip the request. The dialog does not
        // wait for it; OnBotsLoaded fills the rows again when it arrives.
        if (m_BotsBalanceData == null)
            LoadBots(OnBotsLoaded);
        Setup(simulatorEvent);
        if (mode == Mode.Results)
            FollowFinalTable(simulatorEvent);
        base.Show();
        SnapToPlayer();
    }

    private void SnapToPlayer()
    {
        if (m_PlayerPosition >= 0 && m_PlayerPosition < m_LeaderboardEntries.Length)
            GameUtility.SnapScrollRectTo(m_LeaderboardEntries[m_PlayerPosition], m_ScrollRect, GameUtility.AnchorType.Y, 0f);
    }

    /// <summary>
    /// Results are shown on the event's final table: the live updates stop at the event's end, so the last speeds
    /// (the bots' final run among them) come from the event's document, and the shared record takes them too.
    /// </summary>
    private void FollowFinalTable(SimulatorData.SimulatorEvent simulatorEvent)
    {
        // Ending the earlier subscription first keeps at most one alive, since the field can hold
        // a single handle.
        StopFollowingFinalTable();
        // Without a group document there is nothing to subscribe to, and the speeds already in the
        // event stay on show.
        if (m_CurrentGroup?.DocID is not { Length: > 0 } groupDocId)
            return;
        m_FinalTableHandle = CloudData.SubscribeToSimulatorGroupEventUpdates<SimulatorData.SimulatorEvent>(m_CurrentGroup.SeasonID, groupDocId, simulatorEvent.EventID,
            snapshot =>
            {
                // A snapshot can arrive after the dialog was closed or opened again for something
                // else. It is dropped unless this same event object is still shown as results, so
                // a late answer cannot refill the table with another event's players.
                if (!IsActive() || m_Mode != Mode.Results || !ReferenceEquals(m_CurrentEvent, simulatorEvent) || snapshot.EventID != simulatorEvent.EventID)
                    return;
                // The speeds are written into the event object the caller passed in, so other
                // holders of that object see them as well. Setup then sorts them again, and the
                // scroll follows the player to a possibly new place.
                simulatorEvent.PlayersSpeed = snapshot.PlayersSpeed;
                Setup(simulatorEvent);
                SnapToPlayer();
            }, CloudFunctions.OnSilentErrorCallback);
    }

    /// <summary>
    /// Resetting the handle makes a second call harmless, which matters because both
    /// FollowFinalTable and Hide call this.
    /// </summary>
    private void StopFollowingFinalTable()
    {
        if (m_FinalTableHandle == -1)
            return;
        CloudData.UnsubscribeToDataUpdates(m_FinalTableHandle);
        m_FinalTableHandle = -1;
    }

    // Names drawn from the bot list need the list: an open dialog is filled again once it has come.
    private void OnBotsLoaded(BotBalance bots)
    {
        m_BotsBalanceData = bots;
        // If the dialog is closed, the list is just stored for the next opening.
        if (IsActive() && m_CurrentEvent != null)
            Setup(m_CurrentEvent);
    }

    public void Setup(SimulatorData.SimulatorEvent simulatorEvent)
    {
        SimulatorData? simulator = Game.instance?.SimulatorData;
        BalanceDataDocument? balance = Game.instance?.TitleData.BalanceData;
        m_CurrentEvent = simulatorEvent;
        m_CurrentGroup = simulator?.CurrentSimulatorGroup;
        // The prizes are read once, at the first filling that has balance data, and reused for
        // later events.
        if (m_Prizes == null && balance != null)
        {
            m_Prizes = new RewardData[balance.SimulatorRewards.Count][];
            for (int b = 0; b < m_Prizes.Length; b++)
                m_Prizes[b] = balance.GetRewardsForBracket(b);
        }
        // The loop below takes the order of the entries as the places, so sorting has to come
        // first.
        SimulatorData.SortBySpeed(simulatorEvent);
        if (m_SimulatorEndTime != null)
            GameUtility.SetOptionalTextTimeSpan(m_SimulatorEndTime, ServerTime.GetCorrectedLocalTimeOffset(simulatorEvent.EndTimestamp) - ServerTime.LocalNow());

        string me = Game.instance?.UserData.profile?.ID ?? "";
        int position = 0;
        foreach ((string id, int speed) in simulatorEvent.PlayersSpeed)
        {
            // Entries beyond the last row are left out: with ten rows, an eleventh player is not
            // drawn.
            if (position >= m_LeaderboardEntries.Length)
                break;
            SimulatorSpeedLeaderboardEntry? row = m_LeaderboardEntries[position];
            int bracket = balance?.GetSimulatorBracket(position) ?? -1;
            // A missing row still uses up its place, so the players after it keep their correct
            // positions.
            if (row == null)
            {
                position++;
                continue;
            }
            // A bot's name falls back in steps: the group's name for it, then one drawn from the
            // bot list, then the bare id. Once the list arrives, the refill replaces ids that had
            // no name before.
            if (id.StartsWith(SimulatorData.BOT_ID_PREFIX, StringComparison.Ordinal))
            {
                row.Setup(position, GetBotName(id) ?? id, speed, m_CurrentGroup?.GetMemberNationality(id) ?? SimulatorData.SimulatorGroup.GetSeededBotNationality(id), bracket, false, null);
            }
            else if (Game.instance?.SeasonsData.GetTeamMemberFromWholeSeason(id) is { } member)
            {
                // The player's own row takes the nationality from the profile first and from the
                // season's member data only if there is no profile.
                if (id == me)
                {
                    m_PlayerPosition = position;
                    m_PlayerBracket = bracket;
                    row.Setup(position, member.DisplayName, speed, Game.instance?.UserData.profile?.NationalityId ?? member.NationalityId, bracket, true, member);
                }
                else
                {
                    row.Setup(position, member.DisplayName, speed, member.NationalityId, bracket, false, member);
                }
            }
            else
            {
                // The flag is seeded with the place, not the id, so refilling the same place gives
                // the same flag.
                row.Setup(position, UIText.Get(UNKNOWN_PLAYER_TEXT), speed, RandomUtility.GetRandom(0, SimulatorData.NATIONALITY_COUNT, new RandomGenerator(position)), bracket, false, null);
            }
            position++;
        }
        // Empty places get filler names that stay the same from one opening to the next.
        for (; position < m_LeaderboardEntries.Length; position++)
        {
            // Nationality and name come from one generator, so the order of the two draws matters:
            // swapping them would change the fillers. Before the bot list is loaded the name is
            // empty and the row's initial becomes "?". These rows get speed 0 and bracket -1,
            // which hides the medal.
            var generator = new RandomGenerator(position);
            int nationality = RandomUtility.GetRandom(0, SimulatorData.NATIONALITY_COUNT, generator);
            List<string> names = m_BotsBalanceData?.Names ?? [];
            string name = names.Count > 0 ? names[RandomUtility.GetRandom(0, names.Count, generator)] : "";
            m_LeaderboardEntries[position]?.Setup(position, name, 0, nationality, -1, false, null);
        }
        for (int j = 0; j < m_PrizeBoxes.Length; j++)
        {
            RewardData[]? rewards = m_Prizes != null && j < m_Prizes.Length ? m_Prizes[j] : null;
            // The box whose index equals the player's bracket is the one marked as theirs; with
            // bracket 1 that is the second box.
            m_PrizeBoxes[j]?.Setup(j, rewards, j == m_PlayerBracket);
        }
    }

    /// <summary>A bot's name: the group's own name for it, else one drawn from its id.</summary>
    public string? GetBotName(string id)
    {
        // A null result means no name could be found, and Setup then shows the id itself.
        if (m_CurrentGroup == null)
            return null;
        foreach (SimulatorData.FakeMember bot in m_CurrentGroup.FakeMembers)
            if (bot.ID == id)
                return bot.DisplayName;
        return GetSeededBotName(id);
    }

    public string? GetSeededBotName(string id)
    {
        List<string> names = m_BotsBalanceData?.Names ?? [];
        // An empty list returns early because there would be nothing to index. Otherwise the id
        // seeds the draw, so a bot keeps its name between openings as long as the list stays the
        // same.
        if (names.Count == 0)
            return null;
        return names[RandomUtility.GetRandom(0, names.Count, RandomUtility.GenerateSeed(id))];
    }

    /// <summary>Closing the results claims the prizes first, whichever way the dialog is closed.</summary>
    public override void Hide()
    {
        // The active check has to come before base.Hide, while the dialog still counts as open. It
        // also keeps a Hide call on a dialog that is not open from claiming.
        if (m_Mode == Mode.Results && IsActive())
            Game.instance?.SimulatorData.ClaimSimRewards(m_CurrentEvent, m_ClaimRewardsCallback);
        StopFollowingFinalTable();
        base.Hide();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(SeasonViews.Card("Card", Theme.Space2));
        card.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = Theme.DialogWidth + 160;
        card.Anchors = AnchorPreset.Center;
        card.Size = new System.Numerics.Vector2(Theme.DialogWidth + 160, 0);
        m_HeaderText = SeasonViews.Text(card, "Header", "", Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform timer = card.Add(SeasonViews.Row("Timer", 48, Theme.Space1));
        SeasonViews.Text(timer, "EndsIn", UIText.Get(SimulatorHUDScreen.TIME_LEFT_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_SimulatorEndTime = SeasonViews.Text(timer, "EndTime", "", Theme.CaptionSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleLeft);
        m_TimerContainer = timer.GameObject;

        var list = new RectTransform("Rows");
        // The preferred height fits five and a half rows with their gaps, so the ten rows have to
        // scroll. The minimum is three rows, 312 units at a row height of 104.
        list.With(new LayoutElement { PreferredHeight = 5.5f * (SimulatorSpeedLeaderboardEntry.HEIGHT + Theme.Space1), MinHeight = 3 * SimulatorSpeedLeaderboardEntry.HEIGHT });
        list.With(new RectMask());
        card.Add(list);
        var rows = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        rows.With(new VerticalLayoutGroup { Spacing = Theme.Space1, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // The fitter makes the content as tall as its rows, which gives the scroll area its full
        // length; the mask on the parent cuts off what lies outside.
        rows.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(rows);
        m_ScrollRect = list.With(new ScrollRect { Content = rows, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        m_LeaderboardEntries = new SimulatorSpeedLeaderboardEntry?[ROWS];
        // All rows are built once here, and Setup only refills them. Their order under the content
        // matches the array index, which is also the place.
        for (int i = 0; i < ROWS; i++)
            m_LeaderboardEntries[i] = SimulatorSpeedLeaderboardEntry.Build(rows, "Row" + i);

        RectTransform boxes = card.Add(SeasonViews.Row("Prizes", 300, Theme.Space2));
        boxes.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        m_PrizeBoxes = new UISimulatorPrizeBox?[BRACKETS];
        for (int j = 0; j < BRACKETS; j++)
            m_PrizeBoxes[j] = UISimulatorPrizeBox.Build(boxes, "Prize" + j);

        RectTransform share = Views.Button("Share", Theme.Secondary, m_ShareButton!);
        card.Add(Views.ButtonRow(share, Views.Button("Close", Theme.Primary, m_CloseButtons[0])));
        // The drawn button follows its logic button, which only the results show.
        visual.Bind(() => share.GameObject.SetActive(m_ShareButton!.GameObject.ActiveSelf));
        visual.SetCard(card);
    }
}
