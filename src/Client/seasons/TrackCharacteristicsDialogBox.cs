/*
 * Shows one race in a dialog: its number, its local start time and its track details. BuildView
 * supplies the close button and has to come before BuildLook, which draws that button and creates
 * the labels and details; Show(race) then fills them and opens the dialog.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>The track card of one race in a dialog.</summary>
public class TrackCharacteristicsDialogBox : UIDialogBox, IDialogLook
{
    public UIRaceDetails? m_RaceDetailsDetails;
    private Label? m_Name;
    private Label? m_When;

    public override void BuildView(Pitwall.Engine.GameObject root)
    {
        // Adds a button only when none exists, so repeated calls do not pile up buttons; BuildLook
        // relies on entry 0 being there.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(SeasonScreen.CLOSE_LABEL)));
    }

    public void Show(SeasonsData.RaceData race)
    {
        m_RaceDetailsDetails?.SetupRace(race);
        // IDs count from zero while the text counts from one: race ID 0 is shown as 1.
        if (m_Name != null)
            m_Name.Text = SeasonRules.Text(RaceDetailsScreen.RACE_NAME_TEXT, race.ID + 1);
        DateTime start = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
        if (m_When != null)
            m_When.Text = SeasonRules.Day(start, ServerTime.LocalNow()) + " " + SeasonRules.Clock(start);
        // The inherited overload without arguments opens the dialog, after the content is in
        // place.
        Show();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_Name = SeasonViews.Text(card, "RaceName", "", Theme.HeadingSize, Theme.Text, bold: true);
        m_When = SeasonViews.Text(card, "When", "", Theme.BodySize, Theme.TextSecondary);
        m_RaceDetailsDetails = card.GameObject.AddComponent(new UIRaceDetails());
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
