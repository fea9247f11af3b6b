/*
 * Lists the season's unfinished races on a fixed set of slim cards. BuildView supplies the close
 * button, BuildLook creates the cards hidden, and Show matches them to the calendar by index each
 * time the dialog opens.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>Every unfinished race of the calendar on slim cards, for when the hub's slim list is too short.</summary>
public class UpcomingRacesDialogBox : UIDialogBox, IDialogLook
{
    public const int CARDS = 10;
    public const int CLOSE_LABEL = SeasonScreen.CLOSE_LABEL;

    public Label? m_SeasonTextLabel;
    /// <summary>
    /// Empty until BuildLook fills it; Show then has no cards to touch and still opens the dialog.
    /// </summary>
    public CalendarRaceEntry?[] m_CalendarEntriesSlim = [];

    public override void BuildView(Pitwall.Engine.GameObject root)
    {
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL)));
    }

    /// <summary>Cards keep the list's positions: a finished race leaves its card hidden.</summary>
    public override void Show()
    {
        // Without a game or season data the title gets iteration 0 and the race list is empty, so
        // no card is shown.
        SeasonsData? seasons = Game.instance?.SeasonsData;
        if (m_SeasonTextLabel != null)
            m_SeasonTextLabel.Text = SeasonRules.Text(SeasonScreen.SEASON_TEXT, seasons?.CurrentSeasonIteration ?? 0);
        // Hides all cards first, since a race shown last time may have finished or gone since.
        foreach (CalendarRaceEntry? c in m_CalendarEntriesSlim)
            c?.GameObject.SetActive(false);
        List<SeasonsData.RaceData> races = seasons?.CombinedRaces ?? new();
        // Stops at the shorter of the two lists. With races 0 to 2 finished out of ten, cards 0 to
        // 2 stay hidden and 3 to 9 are shown.
        for (int i = 0; i < races.Count && i < m_CalendarEntriesSlim.Length; i++)
        {
            if (races[i].Finished || m_CalendarEntriesSlim[i] is not { } card)
                continue;
            card.GameObject.SetActive(true);
            card.Setup(races[i]);
        }
        base.Show();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_SeasonTextLabel = SeasonViews.Text(card, "Season", "", Theme.HeadingSize, Theme.Text, bold: true);
        m_CalendarEntriesSlim = new CalendarRaceEntry?[CARDS];
        for (int i = 0; i < CARDS; i++)
        {
            m_CalendarEntriesSlim[i] = CalendarRaceEntryViews.Create(card.Add(new RectTransform("Card" + i)), slim: true);
            m_CalendarEntriesSlim[i]!.GameObject.SetActive(false);
        }
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
