/*
 * Lists the medals given for each kind of race achievement. FIELDS pairs a balance key with a text
 * and sets the order of the rows. BuildLook makes one row for each pair and stores its value label
 * in a named field; Show then reads the numbers from the game's balance data and writes them
 * through Fields in the same order. BuildView must run before BuildLook, which draws the close
 * button made there.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>How many medals each kind of race achievement gives, from the balance document.</summary>
public class SeasonPassRewardBreakdownDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9036030;
    public const int CLOSE_LABEL = 9035093;

    /// <summary>Each field's balance key and its text, in the order shown.</summary>
    public static readonly (string Key, int Text)[] FIELDS =
    [
        ("TrophiesBeatRival", 9036031),
        ("TrophiesBeatRivalHelp", 9036032),
        ("TrophiesDailyChallenge", 9036033),
        ("TrophiesPerfectLap", 9036034),
        ("TrophiesPerfectLapHelp", 9036035),
        ("TrophiesWinRace", 9036036),
    ];

    public Label? m_BeatRivalTrophies;
    public Label? m_BeatRivalHelpTrophies;
    public Label? m_DailyChallengeTropies;
    public Label? m_PerfectLapTrophies;
    public Label? m_PerfectLapHelpTrophies;
    public Label? m_RaceObjectiveTrophies;
    public Label? m_RaceWinTrophies;
    private ActionButton? m_CloseButton;

    /// <summary>
    /// Must keep the order of FIELDS, as Show pairs the two by index: 2 is TrophiesDailyChallenge
    /// and m_DailyChallengeTropies. The array is built at each read, so it holds the labels
    /// BuildLook has set by then.
    /// </summary>
    private Label?[] Fields => [m_BeatRivalTrophies, m_BeatRivalHelpTrophies, m_DailyChallengeTropies, m_PerfectLapTrophies, m_PerfectLapHelpTrophies, m_RaceWinTrophies];

    public override void BuildView(GameObject root)
    {
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        m_CloseButtons.Add(m_CloseButton);
    }

    public override void Show()
    {
        base.Show();
        // Read at each opening, so the numbers follow the balance data now loaded. A missing
        // document or key counts as 0 and shows as "+0".
        BalanceDataDocument? balance = Game.instance?.TitleData.BalanceData;
        Label?[] fields = Fields;
        for (int i = 0; i < FIELDS.Length; i++)
            CompetitionViews.Set(fields[i], Signed(balance != null && balance.TryGetInt(FIELDS[i].Key, out int v) ? v : 0));
    }

    /// <summary>A medal count with its sign; "+" before 0 too.</summary>
    public static string Signed(int value) => (value >= 0 ? "+" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Only the names are written here; the value labels stay empty until Show.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        // Collects the labels in FIELDS order, for the assignment below to hand out by position. A
        // new kind of medal needs an entry in FIELDS, a label in Fields at the same place and a
        // target in that assignment.
        var labels = new Label[FIELDS.Length];
        for (int i = 0; i < FIELDS.Length; i++)
        {
            RectTransform row = card.Add(SeasonViews.Row(FIELDS[i].Key, Theme.BodySize * 1.5f));
            SeasonViews.Text(row, "Name", UIText.Get(FIELDS[i].Text), Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
            labels[i] = SeasonViews.Text(row, "Medals", "", Theme.SubheadingSize, Theme.Money, bold: true, width: 140, align: TextAnchor.MiddleRight);
        }
        (m_BeatRivalTrophies, m_BeatRivalHelpTrophies, m_DailyChallengeTropies, m_PerfectLapTrophies, m_PerfectLapHelpTrophies, m_RaceWinTrophies) =
            (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5]);
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
