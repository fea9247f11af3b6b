/*
 * Reports the end of a race and how the player's team did in it. Setup reads the race's global ID
 * from the event's Subject, finds the race in the seasons data, and writes its number and, once it
 * is finished, a coloured result. Create builds the labels that Setup fills and switches the
 * picture off.
 */
using System.Globalization;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A race's end: which race, and the result of the player's team in it.</summary>
public class UIChatNotificationRaceEvent : UIChatNotification
{
    public const int RACE_ENDED_TEXT = 8000118;
    public const int RACE_NAME_TEXT = 8000899;
    public const int WIN_TEXT = 8000607;
    public const int DRAW_TEXT = 8000608;
    public const int LOSE_TEXT = 8000606;

    public Label? m_Text;
    public Label? m_Race;
    public Label? m_Result;

    public static UIChatNotificationRaceEvent Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "RaceCard");
        var view = card.With(new UIChatNotificationRaceEvent { m_Card = card.GameObject });
        // This card carries no picture: its text takes the whole width.
        picture.GameObject.SetActive(false);
        view.m_Text = ChatViews.Text(column, "Text", Theme.CaptionSize, Theme.TextSecondary, bold: true);
        view.m_Race = ChatViews.Text(column, "Race", Theme.BodySize, Theme.Text, bold: true);
        view.m_Result = ChatViews.Text(column, "Result", Theme.BodySize, Theme.Positive, bold: true);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        SetText(m_Text, Text(RACE_ENDED_TEXT));
        Game? game = GameNow;
        // The Subject is text and must parse as a whole number, independent of the device's
        // language. A failed parse or a missing game gives null, and Setup then returns false with
        // just the heading written.
        SeasonsData.RaceData? race = int.TryParse(notification.Subject, NumberStyles.Integer, CultureInfo.InvariantCulture, out int globalId)
            ? game?.SeasonsData.GetRaceFromGlobalID(globalId) : null;
        if (race == null || game == null)
            return false;
        // Race IDs count from 0, so ID 4 is shown as race 5. The slot is shared and must be set
        // before Text is called.
        StringVariableParser.intValue1 = race.ID + 1;
        SetText(m_Race, Text(RACE_NAME_TEXT));
        if (race.Finished)
        {
            string teamId = game.UserData.gameData?.GetTeamID(race) ?? "";
            int result = race.RaceResults.TryGetValue(teamId, out int r) ? r : 0;
            // Result codes are 0 for a win, 1 for a draw and 2 for a loss; any other code maps to
            // text 0, which writes nothing. A code of 2 thus gives LOSE_TEXT in the negative
            // colour.
            int text = result switch { 0 => WIN_TEXT, 1 => DRAW_TEXT, 2 => LOSE_TEXT, _ => 0 };
            if (text != 0 && m_Result != null)
            {
                m_Result.Text = Text(text);
                m_Result.Color = result == 0 ? Theme.Positive : result == 2 ? Theme.Negative : Theme.TextSecondary;
            }
        }
        else
        {
            // Clears a result that an earlier Setup may have left on this card.
            SetText(m_Result, "");
        }
        return true;
    }
}
