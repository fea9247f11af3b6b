/*
 * Explains the season, the leaderboard points or one cup in a single dialog with three blocks, one
 * of them visible at a time. Callers go through Open and pick ShowSeason, ShowLeaderboard or
 * ShowCup in the callback. Each of these sets the mode, fills the widgets it needs and ends in
 * Show, which switches the blocks by mode. BuildView makes the close button first, and BuildLook
 * then wraps it and creates the blocks in the order of the mode numbers.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>Explains the championship season, the leaderboard points or one cup.</summary>
public class CupsInfoDialogBox : UIDialogBox, IDialogLook
{
    /// <summary>
    /// The mode numbers are indexes into m_ModeObjects, so they must follow the order in which
    /// BuildLook lists the blocks.
    /// </summary>
    public const int SEASON_MODE = 0;
    public const int LEADERBOARD_MODE = 1;
    public const int CUP_MODE = 2;

    public const int SEASON_TITLE = 9035060;
    public const int SEASON_BODY = 9035061;
    public const int LEADERBOARD_TITLE = 9035062;
    public const int LEADERBOARD_BODY = 9035063;
    public const int CHAMPIONSHIP_POINTS_TEXT = 9035064;
    public const int CUP_POINTS_TEXT = 9035065;
    public const int CUP_BODY = 9035066;
    public const int CLOSE_LABEL = 9035067;

    /// <summary>What each cup kind is, by cup type.</summary>
    public static readonly int[] CUP_TYPE_TEXTS = [9035068, 9035069, 9035070, 9035071];

    /// <summary>
    /// Lets a mode own several objects that are switched together; BuildLook gives each mode one.
    /// </summary>
    public class ObjectsCollection
    {
        public GameObject?[] Objects = [];
    }

    public ObjectsCollection[] m_ModeObjects = [];
    public Label? m_CupLabel;
    public Image? m_CupSlimImage;
    /// <summary>
    /// Indexed by cup type, in step with CUP_TYPE_TEXTS.
    /// </summary>
    public GameObject?[] m_CupTypeObjects = [];
    public Label? m_ChampionshipPointsLabel;
    public Label? m_CupPointsLabel;
    public int m_Mode;

    private ActionButton? m_CloseButton;

    public int mode => m_Mode;

    /// <summary>Opens the dialog in a mode, when the dialogs are there.</summary>
    public static void Open(Action<CupsInfoDialogBox> show)
    {
        if (manager?.GetDialog<CupsInfoDialogBox>() is { } dialog)
            show(dialog);
    }

    public override void BuildView(GameObject root)
    {
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        // No listener is set here: the button is handed to the inherited list of close buttons.
        m_CloseButtons.Add(m_CloseButton);
    }

    /// <summary>
    /// Called directly, it repeats the last mode, or the season at first, since the mode starts at
    /// 0. In mode 1 the loop turns block 0 off, block 1 on and block 2 off.
    /// </summary>
    public override void Show()
    {
        base.Show();
        for (int i = 0; i < m_ModeObjects.Length; i++)
            CompetitionViews.SetAll(m_ModeObjects[i].Objects, i == m_Mode);
    }

    public void ShowSeason()
    {
        m_Mode = SEASON_MODE;
        Show();
    }

    /// <summary>
    /// Both figures are the most points that can be won, taken from the balance data. A missing
    /// cup, club or balance entry leaves its figure at 0, and the dialog opens anyway.
    /// </summary>
    public void ShowLeaderboard()
    {
        m_Mode = LEADERBOARD_MODE;
        Game? game = Game.instance;
        int cupPoints = 0;
        if (game?.SeasonsData.PlayerCup is { } cup && game.TitleData.CupsData?.GetCupBalance((CupsBalanceData.CupType)cup.CupType) is { } balance)
            cupPoints = balance.GetMaxPoints();
        int championshipPoints = 0;
        TeamsData.TeamData? club = game?.TeamsData.PlayerTeamData;
        // A club can only have come from a game that is not null, which is why the null-forgiving
        // operator holds. The lookup runs from the club's tier to the tier's balance, then to its
        // points distribution and that one's maximum.
        if (club != null && game!.TitleData.TierGameData?.GetTierBalance(club.Tier) is { } tier)
            championshipPoints = game.TitleData.BalanceData?.GetPointDistribution(tier.PointsDistribution)?.GetMaxPoints() ?? 0;
        // Written even when the value is 0, so figures from an earlier opening do not stay on
        // screen.
        CompetitionViews.Set(m_CupPointsLabel, Signed(cupPoints));
        CompetitionViews.Set(m_ChampionshipPointsLabel, Signed(championshipPoints));
        Show();
    }

    public void ShowCup(int cupType)
    {
        m_Mode = CUP_MODE;
        // Cup type 2 leaves only the third text active. A type outside the array hides all of
        // them, while the name and emblem are still set from it.
        for (int i = 0; i < m_CupTypeObjects.Length; i++)
            GameUtility.SetActive(m_CupTypeObjects[i], i == cupType);
        CompetitionViews.Set(m_CupLabel, CompetitionViews.CupName(cupType));
        CupEmblem.Paint(m_CupSlimImage, cupType);
        Show();
    }

    /// <summary>
    /// Adds a plus only above zero, as the minus already comes from the number itself: 25 gives
    /// "+25", 0 gives "0" and -3 gives "-3".
    /// </summary>
    public static string Signed(int value) => (value > 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        RectTransform season = card.Add(SeasonViews.Column("Season", Theme.Space2));
        SeasonViews.Text(season, "Title", UIText.Get(SEASON_TITLE), Theme.HeadingSize, Theme.Text, bold: true);
        SeasonViews.Text(season, "Body", UIText.Get(SEASON_BODY), Theme.BodySize, Theme.TextSecondary, lines: 4);

        RectTransform board = card.Add(SeasonViews.Column("Leaderboard", Theme.Space2));
        SeasonViews.Text(board, "Title", UIText.Get(LEADERBOARD_TITLE), Theme.HeadingSize, Theme.Text, bold: true);
        SeasonViews.Text(board, "Body", UIText.Get(LEADERBOARD_BODY), Theme.BodySize, Theme.TextSecondary, lines: 3);
        RectTransform champ = board.Add(SeasonViews.Row("Championship", Theme.SubheadingSize * 1.5f));
        SeasonViews.Text(champ, "Label", UIText.Get(CHAMPIONSHIP_POINTS_TEXT), Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        m_ChampionshipPointsLabel = SeasonViews.Text(champ, "Points", "", Theme.SubheadingSize, Theme.Positive, bold: true, width: 160, align: TextAnchor.MiddleRight);
        RectTransform cups = board.Add(SeasonViews.Row("Cups", Theme.SubheadingSize * 1.5f));
        SeasonViews.Text(cups, "Label", UIText.Get(CUP_POINTS_TEXT), Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        m_CupPointsLabel = SeasonViews.Text(cups, "Points", "", Theme.SubheadingSize, Theme.Positive, bold: true, width: 160, align: TextAnchor.MiddleRight);

        RectTransform cup = card.Add(SeasonViews.Column("Cup", Theme.Space2));
        RectTransform cupTitle = cup.Add(SeasonViews.Row("Title", Theme.HeadingSize * 1.5f));
        m_CupSlimImage = CupEmblem.Slot(cupTitle, "CupImage", Theme.HeadingSize * 1.3f);
        m_CupLabel = SeasonViews.Text(cupTitle, "CupName", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        // Sized from the text table, so a text added there gets its object at the matching index
        // without a change here.
        m_CupTypeObjects = new GameObject?[CUP_TYPE_TEXTS.Length];
        for (int i = 0; i < CUP_TYPE_TEXTS.Length; i++)
            m_CupTypeObjects[i] = SeasonViews.Text(cup, "Type" + i, UIText.Get(CUP_TYPE_TEXTS[i]), Theme.BodySize, Theme.Text, lines: 3).GameObject;
        // Kept out of m_CupTypeObjects, so this text stays below the type text whichever cup is
        // shown.
        SeasonViews.Text(cup, "Body", UIText.Get(CUP_BODY), Theme.CaptionSize, Theme.TextSecondary, lines: 3);

        // The position decides the mode: season at 0, leaderboard at 1, cup at 2. Swapping two
        // entries would show the wrong block.
        m_ModeObjects =
        [
            new ObjectsCollection { Objects = [season.GameObject] },
            new ObjectsCollection { Objects = [board.GameObject] },
            new ObjectsCollection { Objects = [cup.GameObject] },
        ];
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
