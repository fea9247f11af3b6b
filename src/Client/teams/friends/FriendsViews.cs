/*
 * Builds and fills the referral card, the friend list and the invite button for whichever page
 * hosts them. Build returns an instance holding the parts; the host then calls ReloadData for the
 * list and SetProgress for the bar. The numbers come from static helpers that read the game
 * instance and give 0 when a nullable link in the chain is missing. The part fields are nullable,
 * and the filling methods tolerate missing ones.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Friends;

/// <summary>What the friends screen and the add-friends dialog share: the referral bar, the list with its empty state, the invite button.</summary>
public sealed class FriendsViews
{
    public const int INVITE_LABEL = 9052010;
    public const int EMPTY_TEXT = 9052011;
    public const int REFERRAL_TITLE = 9052012;

    public Slider? EnergySlider;
    public Label? SliderText;
    public Label? RewardHeaderText;
    public GameObject? NoFriendsState;
    public FriendListSelection? FriendsList;
    public ActionButton? InviteButton;

    /// <summary>Builds the parts into a column; the list takes the height it is given.</summary>
    public static FriendsViews Build(RectTransform column, GameObject logic, bool header)
    {
        var views = new FriendsViews();
        RectTransform card = column.Add(TeamViews.Card("Referrals", Theme.CardPadding, Theme.Space1));
        TeamViews.Text(card, "Title", TeamViews.T(REFERRAL_TITLE), Theme.SubheadingSize, Theme.Text, bold: true);
        // Without a header RewardHeaderText stays null, so it has to be written through an
        // optional setter.
        if (header)
            views.RewardHeaderText = TeamViews.Text(card, "Header", "", Theme.CaptionSize, Theme.TextSecondary, lines: 2);
        RectTransform barRow = card.Add(TeamViews.Row("Progress", 48, Theme.Space2));
        views.EnergySlider = Bar(barRow);
        // The dialog writes the energy icon before the counts: the game's own tag, drawn as the icon.
        views.SliderText = TeamViews.RichText(barRow, "Count", Theme.BodySize, Theme.Accent2, bold: true, align: TextAnchor.MiddleRight, width: 220);

        RectTransform listArea = new("FriendsArea");
        // The flexible height gives the list what the card and button leave over; the minimum asks
        // for at least one row's height in a short column.
        listArea.With(new LayoutElement { FlexibleHeight = 1, MinHeight = Theme.RowHeight });
        column.Add(listArea);
        var scrollHolder = new RectTransform("ScrollHolder") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        scrollHolder.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        listArea.Add(scrollHolder);
        RectTransform content = TeamViews.Scroll(scrollHolder, "Friends", out ScrollRect scroll);
        // A clear image that still takes raycasts lets a drag that starts between rows reach the
        // scroll area.
        scroll.GameObject.GetComponent<RectTransform>()!.With(new Image { Color = Color.Clear, RaycastTarget = true });
        views.FriendsList = listArea.GameObject.AddComponent(new FriendListSelection { m_Content = content, m_Scroller = scroll });

        var empty = new RectTransform("NoFriends") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // Takes the empty state out of the layout, so that its stretch anchors hold and it lies
        // over the whole list area.
        empty.With(new LayoutElement { IgnoreLayout = true });
        listArea.Add(empty);
        Label emptyText = TeamViews.Text(empty, "Text", TeamViews.T(EMPTY_TEXT), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleCenter, lines: 3);
        RectTransform emptyRt = emptyText.GameObject.GetComponent<RectTransform>()!;
        emptyRt.Anchors = AnchorPreset.Stretch;
        emptyRt.Insets = new RectOffset(Theme.Space4, 0);
        // The label comes with a layout element; ignoring the layout lets the stretch anchors set
        // just above decide its size.
        emptyText.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        views.NoFriendsState = empty.GameObject;

        views.InviteButton = ActionButton.Create(logic, "InviteButton", TeamViews.T(INVITE_LABEL));
        UILinkBusyButton.Follow(views.InviteButton);
        column.Add(Views.ButtonRow(Views.StudioButton("Invite", Theme.Primary, views.InviteButton)));
        return views;
    }

    private static Slider Bar(RectTransform row)
    {
        var rt = new RectTransform("Bar");
        rt.With(new Image { Color = Theme.Stroke, CornerRadius = 12, RaycastTarget = false });
        rt.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 24, MinHeight = 24 });
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill.With(new Image { Color = Theme.Accent2, CornerRadius = 12, RaycastTarget = false });
        rt.Add(fill);
        row.Add(rt);
        // Starts empty on a 0 to 1 range; SetProgress replaces the maximum. Not interactable,
        // since it displays a count and takes no input.
        return rt.With(new Slider { FillRect = fill, MinValue = 0, MaxValue = 1, Interactable = false, Value = 0 });
    }

    /// <summary>Hides the busy overlay, fills the list (a removal reloads it) and shows the empty state when there are no friends.</summary>
    public void ReloadData(Action reload)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        FriendsList?.Setup(reload);
        List<Friend>? friends = Game.instance?.UserData.gameData?.FriendData?.Friends;
        // No record and an empty list count alike as no friends.
        GameUtility.SetActive(NoFriendsState, friends == null || friends.Count == 0);
    }

    /// <summary>How many referred players earned a reward, 0 without a record.</summary>
    public static int ClaimedReferrals() => Game.instance?.UserData.gameData?.FriendData?.RewardsClaimedForReferredPlayers?.Count ?? 0;

    /// <summary>
    /// A missing key and missing title data both give 0, so callers must cope with 0, as
    /// SetProgress does.
    /// </summary>
    public static int BalanceInt(string key) => Game.instance?.TitleData?.BalanceData?.GetIntOrDefault(key, 0) ?? 0;

    public void SetProgress(int value, int max)
    {
        if (EnergySlider == null)
            return;
        // A maximum of 0 would leave the slider with an empty range from 0 to 0, so it is raised
        // to 1. With 3 claimed of 10 the range becomes 0 to 10 and the bar fills three tenths. The
        // range goes first because the value is measured against it.
        EnergySlider.MaxValue = Math.Max(1, max);
        GameUtility.SetSliderAmountIfDifferent(EnergySlider, value);
    }
}
