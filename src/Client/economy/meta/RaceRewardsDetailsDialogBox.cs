/*
 * Shows the name, event, laps and start of a single race. BuildLook creates the labels and hands
 * all but the name to a UIRaceDetails component on the card. Show(race) lets that component fill
 * its labels, writes the name itself and then opens the dialog. Opening it through the Show
 * without a race leaves the texts of the previous race in place.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

/// <summary>One race's card in a dialog: its event, laps, start day and time.</summary>
public class RaceRewardsDetailsDialogBox : UIDialogBox, IDialogLook
{
    public UIRaceDetails? m_RaceDetailsDetails;
    private ThemeLabel? m_Name;

    public override void BuildView(GameObject root)
    {
        // The guard keeps a single close button if the view is built again; BuildLook relies on it
        // being at index 0.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v)));
        m_CanBeClosedWithBackButton = true;
    }

    public void Show(SeasonsData.RaceData race)
    {
        m_RaceDetailsDetails?.SetupRace(race);
        // The ID counts from zero and the name from one, so ID 4 reads as race 5.
        if (m_Name != null)
            m_Name.Text = SeasonRules.Text(RaceDetailsScreen.RACE_NAME_TEXT, race.ID + 1);
        Show();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The card: the race's name, then its event, laps and start as the race details widget fills them.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, RaceRewardsDetailsDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        dialog.m_Name = Line(card, "RaceName", Theme.HeadingSize, Theme.Text, bold: true);
        ThemeLabel eventName = Line(card, "Event", Theme.BodySize, Theme.Accent, bold: true);
        ThemeLabel laps = Line(card, "Laps", Theme.BodySize, Theme.TextSecondary, bold: false);
        ThemeLabel day = Line(card, "Day", Theme.BodySize, Theme.Text, bold: false);
        ThemeLabel time = Line(card, "Time", Theme.SubheadingSize, Theme.Text, bold: true);
        // The widget takes arrays of labels, so each label is wrapped in an array of one.
        dialog.m_RaceDetailsDetails = card.GameObject.AddComponent(new UIRaceDetails
        {
            m_EventName = [eventName], m_NumberOfLaps = [laps], m_RaceDay = [day], m_RaceTime = [time],
        });
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Primary, dialog.m_CloseButtons[0])));
        visual.SetCard(card);
    }

    private static ThemeLabel Line(RectTransform card, string name, float size, Color colour, bool bold)
    {
        ThemeLabel label = card.Add(Views.Label(name, "", size, colour, bold)).GameObject.GetComponent<ThemeLabel>()!;
        // With rich text off, markup characters in a filled-in text are shown as they are.
        label.RichText = false;
        return label;
    }
}
