/*
 * Shows one team as a dialog card and lets the player join it or ask to. BuildView makes the
 * button logic and BuildLook, which needs those buttons, draws the card. Show by id reads the team
 * from the cloud and ends in Show by record, which fills the widgets, subscribes to the session's
 * join event and opens the dialog. Both raise m_Showing, so a late reply can tell that a newer
 * showing has replaced it. The join buttons pass m_TeamData to the session's teams object, whose
 * event hides the request button, and Hide drops that subscription.
 */
using System.Collections;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// Any team as a card: name, badge, minimum level, fill and combined level, members, tags, recruitment and
/// accolades, with a button to join an open team or ask to join one that takes requests; also shown briefly to
/// share a picture of it.
/// </summary>
public class TeamDataDialog : UIDialogBox, IDialogLook, ITeamCardDialog
{
    public const string TEAM_MAX_SIZE = "TeamMaxSize";
    public const int JOIN_LABEL = 9016660;
    public const int REQUEST_LABEL = 9016661;
    public const int CLOSE_LABEL = 9016662;
    public const int MIN_LEVEL_CAPTION = 9016029;
    public const int MEMBERS_CAPTION = 9016027;
    public const int TEAM_LEVEL_CAPTION = 9016028;
    public const int NATIONAL_TEAM_TEXT = 9016663;
    /// <summary>
    /// The position is the TeamsData.Tag value: Show casts a pill's index to the tag, so moving a
    /// text here would put it on another tag.
    /// </summary>
    public static readonly int[] TAG_TEXTS = [9016650, 9016651, 9016652, 9016653, 9016654, 9016655];
    /// <summary>
    /// Size of the row pool: members who sort after the fifteenth get no row.
    /// </summary>
    public const int MEMBER_ROWS = 15;
    private const float CARD_HEIGHT = 1560;

    public Label? m_TeamNameLabel;
    public Label? m_TeamCapacityLabel;
    public Label? m_TeamCombinedLevelLabel;
    public Label? m_TeamMinLevelLabel;
    public ActionButton? m_JoinOpenTeamButton;
    public ActionButton? m_RequestJoinTeamButton;
    public UITeamBadge? m_TeamBadge;
    /// <summary>
    /// Empty until BuildLook runs, like the other widget arrays, so the loops over the rows do
    /// nothing before the card is drawn.
    /// </summary>
    public TeamMemberEntry[] m_TeamMemberEntries = [];
    public GameObject?[] m_TeamTags = [];
    /// <summary>
    /// Indexed by the numeric value of RecruitmentState, so the pills must keep the order of that
    /// enum.
    /// </summary>
    public GameObject?[] m_RecuitStateObjects = [];
    public GameObject? m_RecruitStateContainer;
    public GameObject?[] m_NationalTeamObjectsOn = [];
    public GameObject?[] m_NationalTeamObjectsOff = [];
    public ScrollRect? m_Scroll;
    public UIAccolades? m_GoldAccolades;
    public UIAccolades? m_SilverAccolades;
    public UIAccolades? m_BronzeAccolades;

    /// <summary>
    /// The team on the card. The member rows, the join buttons and the request event work from this
    /// field, and it keeps its value after Hide.
    /// </summary>
    public TeamsData.TeamData? m_TeamData;
    public TeamsData.TeamStatsData? m_StatsData;
    /// <summary>
    /// The object the handler is attached to, kept so the handler can be taken off that same object
    /// even after the session has moved to another one.
    /// </summary>
    private TeamsData? m_SubscribedTeams;
    // Each showing is numbered: a stats read of an earlier team never lands on a later one.
    private int m_Showing;

    public TeamDataDialog()
    {
        m_CanBeClosedWithBackButton = true;
        // ShareRoutine waits for this time as well, so changing it also moves the moment the
        // picture is taken.
        m_TransitionTime = 0.5f;
        m_TransitionEase = EaseCurve.OutBack;
    }

    public override void BuildView(GameObject root)
    {
        m_JoinOpenTeamButton = ActionButton.Create(root, "JoinOpenTeamButton", TeamViews.T(JOIN_LABEL));
        m_RequestJoinTeamButton = ActionButton.Create(root, "RequestJoinTeamButton", TeamViews.T(REQUEST_LABEL));
        // A close button that is already in the list is kept. BuildLook takes index 0, so the list
        // must not be empty after this.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", TeamViews.T(CLOSE_LABEL)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_JoinOpenTeamButton?.SetListener(OnJoinOpenButton);
        m_RequestJoinTeamButton?.SetListener(OnRequestJoinButton);
    }

    /// <summary>Shows a team record; without statistics they are read first, the accolades at zero meanwhile.</summary>
    public void Show(TeamsData.TeamData team, TeamsData.TeamStatsData? stats)
    {
        // Example: team A opens as showing 1 and team B as showing 2. When A's reply arrives it
        // still holds 1, which no longer equals m_Showing, and it is dropped.
        int showing = ++m_Showing;
        GameUtility.SetActive(m_NationalTeamObjectsOn, team.IsNationalTeam);
        GameUtility.SetActive(m_NationalTeamObjectsOff, !team.IsNationalTeam);
        // Written before the read below starts, so the zeros cannot overwrite a reply, and the
        // previous team's accolades do not linger.
        SetAccolades(stats);
        if (stats == null)
        {
            CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = team.ID, Keys = [TeamsData.STATS_DATA] }, reply =>
            {
                // The reply counts if this showing is still the latest and the record is there
                // with the expected type; otherwise the zeros stay.
                if (showing == m_Showing && reply?.Result != null && reply.Result.TryGetValue(TeamsData.STATS_DATA, out object? record) && record is TeamsData.TeamStatsData read)
                    SetAccolades(read);
            }, CloudFunctions.OnErrorCallback);
        }
        Subscribe();
        // Must be set before RefreshMemberEntries, which works from the field and not from the
        // argument.
        m_TeamData = team;
        GameUtility.SetOptionalText(m_TeamNameLabel, team.TeamName);
        // The team stores an index, not a level, and the balance data turns it into one. A level
        // of 12 is shown as "12+"; without a session or balance the text is "0+".
        int required = TeamsSession.Current?.Balance?.GetRequiredLevelForTeamMinIndex(team.MinPlayerLevelIdx) ?? 0;
        GameUtility.SetOptionalText(m_TeamMinLevelLabel, required.ToString(System.Globalization.CultureInfo.InvariantCulture) + "+");
        RefreshMemberEntries();
        m_TeamBadge?.Setup(team);
        for (int i = 0; i < m_TeamTags.Length; i++)
            GameUtility.SetActive(m_TeamTags[i], team.Tags?.Contains((TeamsData.Tag)i) == true);
        GameUtility.SetActive(m_RecruitStateContainer, team.RecruitmentState != TeamsData.RecruitmentState.Locked);
        GameUtility.SetActive(m_RecuitStateObjects, true, (int)team.RecruitmentState);
        string clubId = TeamsSession.Current?.User?.gameData?.TeamID ?? "";
        bool own = team.ID == clubId;
        // At most one of the two buttons is shown: Open offers joining, Request offers asking, and
        // any other state offers neither. The player's own team gets none.
        m_JoinOpenTeamButton?.SetShown(!own && team.RecruitmentState == TeamsData.RecruitmentState.Open);
        // Looks through the requests the player has already sent, so reopening the card does not
        // offer a second one. Without a list it counts as not requested.
        bool requested = TeamsSession.Current?.User?.gameData?.SentTeamRequests?.Exists(r => r.TeamId == team.ID) == true;
        m_RequestJoinTeamButton?.SetShown(!own && team.RecruitmentState == TeamsData.RecruitmentState.Request && !requested);
        // Opened after the widgets are filled, so the card does not appear with the previous
        // team's content.
        base.Show();
        // The scroll view is reused from one team to the next, so its position is set again for
        // each showing. It is null until BuildLook has run.
        if (m_Scroll != null)
            GameUtility.SnapScrollViewTo(1f, m_Scroll, GameUtility.AnchorType.Y);
    }

    /// <summary>The competition screens' team taps open the card by id.</summary>
    public void ShowTeam(string teamId) => Show(teamId);

    /// <summary>Reads a team's documents by id behind the busy overlay, then shows it.</summary>
    public void Show(string teamId)
    {
        // Takes a number of its own, and Show by record takes the next one. If another team is
        // opened while this read runs, the reply finds a different number and stops.
        int showing = ++m_Showing;
        SetAccolades(null);
        TalkingToServerDialogBox? busy = manager?.TalkingToServerDialogBox;
        busy?.Show();
        CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = [TeamsData.TEAM_DATA, TeamsData.STATS_DATA] }, reply =>
        {
            // Hidden before the number is compared, so a reply that is dropped still takes its
            // busy overlay away.
            busy?.Hide();
            if (showing != m_Showing)
                return;
            // A missing document and one of another type both end up as null, and the check below
            // treats either as a team that is gone.
            TeamsData.TeamData? team = reply?.Result != null && reply.Result.TryGetValue(TeamsData.TEAM_DATA, out object? t) ? t as TeamsData.TeamData : null;
            // Null is allowed here: Show then reads the statistics itself and keeps the accolades
            // at zero until they come.
            m_StatsData = reply?.Result != null && reply.Result.TryGetValue(TeamsData.STATS_DATA, out object? s) ? s as TeamsData.TeamStatsData : null;
            // A team that is gone has no card to show.
            if (team == null)
            {
                Pitwall.Engine.Log.Warning("The team " + teamId + " could not be found for its card.", "Teams");
                return;
            }
            m_TeamData = team;
            Show(team, m_StatsData);
        }, error =>
        {
            // The overlay is removed before the shared error handler runs. The card is not opened
            // by this call.
            busy?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
    }

    /// <summary>Shows the card, shares a picture of it once it has opened (the given button left out), and closes it again.</summary>
    public void ShowForShare(TeamsData.TeamData team, ActionButton? buttonToHide)
    {
        // The application object runs it: the dialog's own routines stop whenever it hides.
        App.instance?.StartRoutine(ShareRoutine(team, buttonToHide));
    }

    private IEnumerator ShareRoutine(TeamsData.TeamData team, ActionButton? buttonToHide)
    {
        Show(team, null);
        // Waits for the opening transition, 0.5 seconds as set in the constructor, so the picture
        // shows the card in place. The card then stays another 0.1 seconds before it closes.
        yield return new WaitForSeconds(m_TransitionTime);
        KRVShareUtility.ShareScreenshot(buttonToHide);
        yield return new WaitForSeconds(0.1f);
        Hide();
    }

    public override void Hide()
    {
        if (m_SubscribedTeams != null)
            m_SubscribedTeams.OnSentJoinTeamApplication -= OnSendJoinTeamApplication;
        // Must be cleared: with the old reference left in place, Subscribe would take the handler
        // as attached at the next showing and return early.
        m_SubscribedTeams = null;
        base.Hide();
    }

    private void Subscribe()
    {
        TeamsData? teams = ClientContext.Require().TeamSession.Teams;
        // The same object already has the handler, and adding it again would run it twice per
        // event. Two nulls also count as equal, with nothing to attach.
        if (ReferenceEquals(teams, m_SubscribedTeams))
            return;
        if (m_SubscribedTeams != null)
            m_SubscribedTeams.OnSentJoinTeamApplication -= OnSendJoinTeamApplication;
        m_SubscribedTeams = teams;
        if (teams != null)
            teams.OnSentJoinTeamApplication += OnSendJoinTeamApplication;
    }

    private void SetAccolades(TeamsData.TeamStatsData? stats)
    {
        m_GoldAccolades?.Setup(stats?.AccoladesGold ?? 0);
        m_SilverAccolades?.Setup(stats?.AccoladesSilver ?? 0);
        m_BronzeAccolades?.Setup(stats?.AccoladesBronze ?? 0);
    }

    /// <summary>Member rows by level, fill out of the team size and the combined level.</summary>
    public void RefreshMemberEntries()
    {
        // The method is public and may be called before a team has been shown.
        if (m_TeamData == null)
            return;
        // A copy is sorted: the record may be another component's (a rival team the season data holds).
        List<TeamsData.TeamMember> members = new(m_TeamData.Members);
        TeamsData.SortMembers(members);
        // With 12 members and 15 rows, rows 0 to 11 are set up and 12 to 14 are hidden, which also
        // clears rows left from a larger team.
        for (int i = 0; i < m_TeamMemberEntries.Length; i++)
        {
            if (i < members.Count)
                m_TeamMemberEntries[i].Setup(i, members[i], m_TeamData);
            else
                m_TeamMemberEntries[i].GameObject.SetActive(false);
        }
        int maxSize = TeamsSession.Current?.Balance?.GetIntOrDefault(TEAM_MAX_SIZE, 0) ?? 0;
        GameUtility.SetOptionalTextFraction(m_TeamCapacityLabel, m_TeamData.RealMembersAmount, maxSize);
        GameUtility.SetOptionalTextIntValue(m_TeamCombinedLevelLabel, m_TeamData.CombinedTeamLevel);
    }

    public void OnJoinOpenButton() => AttemptJoin();

    public void OnRequestJoinButton() => AttemptJoin();

    /// <summary>
    /// Both buttons end here, and the card does not tell the two cases apart; the session's teams
    /// object gets the whole record. Without a team or that object, nothing happens.
    /// </summary>
    private void AttemptJoin()
    {
        if (m_TeamData != null)
            ClientContext.Require().TeamSession.Teams?.AttemptJoinTeam(m_TeamData);
    }

    /// <summary>A request went to the shown team: its button goes.</summary>
    public void OnSendJoinTeamApplication(string teamId)
    {
        // The event carries the id of the team that was asked, so a request to another team leaves
        // this button alone.
        if (m_TeamData != null && teamId == m_TeamData.ID)
            m_RequestJoinTeamButton?.SetShown(false);
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = TeamViews.DialogCard(content, CARD_HEIGHT);

        RectTransform top = TeamViews.TopRow(card, 140);
        m_TeamBadge = TeamViews.Badge(top, 140);
        RectTransform details = TeamViews.Details(top);
        m_TeamNameLabel = TeamViews.Text(details, "TeamName", "", Theme.HeadingSize, Theme.Text, bold: true);
        Label national = TeamViews.Text(details, "NationalTeam", TeamViews.T(NATIONAL_TEAM_TEXT), Theme.CaptionSize, Theme.Accent2, bold: true);
        m_NationalTeamObjectsOn = [national.GameObject];

        RectTransform recruit = TeamViews.Row("RecruitState", 52, 0, TextAnchor.MiddleLeft);
        details.Add(recruit);
        // Read with the same index as RECRUITMENT_STATE_LABEL, so it needs at least as many
        // colours as there are labels, or the loop runs past its end.
        Color[] stateColours = [Theme.Positive, Theme.Money, Theme.Negative];
        m_RecuitStateObjects = new GameObject?[UITransferTeamEntry.RECRUITMENT_STATE_LABEL.Length];
        for (int i = 0; i < m_RecuitStateObjects.Length; i++)
            m_RecuitStateObjects[i] = Pill(recruit, "State" + i, TeamViews.T(UITransferTeamEntry.RECRUITMENT_STATE_LABEL[i]), stateColours[i], 220);
        m_RecruitStateContainer = recruit.GameObject;

        RectTransform stats = TeamViews.Row("Stats", 72, Theme.Space3);
        card.Add(stats);
        m_TeamCapacityLabel = TeamHistoryScreen.Stat(stats, "Capacity", MEMBERS_CAPTION);
        m_TeamCombinedLevelLabel = TeamHistoryScreen.Stat(stats, "CombinedLevel", TEAM_LEVEL_CAPTION);
        Label minLevel = TeamHistoryScreen.Stat(stats, "MinLevel", MIN_LEVEL_CAPTION);
        m_TeamMinLevelLabel = minLevel;
        // The label's parent is switched, not the label alone, so the whole level column goes for
        // a national team.
        m_NationalTeamObjectsOff = [minLevel.GameObject.Parent];

        RectTransform tags = TeamViews.Row("Tags", 52, Theme.Space1);
        card.Add(tags);
        m_TeamTags = new GameObject?[TAG_TEXTS.Length];
        for (int i = 0; i < TAG_TEXTS.Length; i++)
            m_TeamTags[i] = Pill(tags, "Tag" + i, TeamViews.T(TAG_TEXTS[i]), Theme.Accent2, 0);

        (m_GoldAccolades, m_SilverAccolades, m_BronzeAccolades) = TeamViews.Accolades(card);

        RectTransform members = TeamViews.Scroll(card, "Members", out ScrollRect scroll);
        m_Scroll = scroll;
        m_TeamMemberEntries = new TeamMemberEntry[MEMBER_ROWS];
        for (int i = 0; i < MEMBER_ROWS; i++)
        {
            m_TeamMemberEntries[i] = TeamMemberEntry.Create(members.Add(new RectTransform("Member" + i)));
            m_TeamMemberEntries[i].GameObject.SetActive(false);
        }

        // Uses the buttons without null checks, so BuildView must have run before this method.
        card.Add(Views.ButtonRow(
            Views.Button("Close", Theme.Secondary, m_CloseButtons[0]),
            Views.Button("Join", Theme.Primary, m_JoinOpenTeamButton!),
            Views.Button("Request", Theme.Primary, m_RequestJoinTeamButton!)));
        visual.SetCard(card);
    }

    private static GameObject Pill(RectTransform parent, string name, string text, Color colour, float width)
    {
        var pill = new RectTransform(name);
        // A width of 0 asks for one estimated from the text: 40 plus 17 for each character, so 8
        // characters give 176. The recruitment pills pass a fixed 220 instead.
        pill.With(new LayoutElement { PreferredWidth = width > 0 ? width : 40 + text.Length * 17, PreferredHeight = 48 });
        pill.With(new Image { Color = colour.WithAlpha(0.18f), CornerRadius = Theme.PillRadius, OutlineWidth = 2, OutlineColor = colour, RaycastTarget = false });
        var label = new RectTransform("Label") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space2, 0) };
        label.With(new Label(text) { FontSize = Theme.SmallSize, Color = colour, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false, WordWrap = false });
        pill.Add(label);
        parent.Add(pill);
        return pill.GameObject;
    }
}
