using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>What the result pages share: the page under the bars, its title card and its buttons at the foot.</summary>
public static class ResultPages
{
    public const int RACE_TEXT = 8000899;
    public const int PITSTOP_TEXT = 9045120;

    /// <summary>A page with a title card (title and race name) at its top; the caller adds the rest.</summary>
    public static RectTransform Page(GameObject root, string title, out Label raceLabel)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        SeasonViews.Text(header, "Title", title, Theme.HeadingSize, Theme.Text, bold: true);
        raceLabel = SeasonViews.Text(header, "Race", "", Theme.BodySize, Theme.TextSecondary);
        return page;
    }

    /// <summary>A row of buttons at the page's foot, drawn for logic buttons made under the given object.</summary>
    public static void Buttons(RectTransform page, params (string Name, Theme.ButtonStyle Style, ActionButton Logic)[] buttons)
    {
        RectTransform row = page.Add(Views.ButtonRow(buttons.Select(b => Views.Button(b.Name, b.Style, b.Logic)).ToArray()));
        row.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
    }

    /// <summary>
    /// Scrolls a list of equal rows so that a row (less some rows above it) stands at the top, never past the end
    /// of the rows shown, so an elastic list does not spring back from beyond it.
    /// </summary>
    public static void SnapToRow(ScrollRect? scroll, int row, int shownRows, float rowHeight, int rowsAbove = 0)
    {
        if (scroll?.Content == null)
            return;
        float step = rowHeight + Theme.Space2;
        float y = Math.Max(0, row - rowsAbove) * step;
        float view = scroll.GameObject.GetComponent<RectTransform>()?.Rect.Height ?? 0;
        if (view > 0)
            y = Math.Min(y, Math.Max(0, shownRows * step - Theme.Space2 - view));
        scroll.Content.AnchoredPosition = new System.Numerics.Vector2(0, -y);
    }

    /// <summary>A row or label placed straight on a page keeps its own height; only the lists take the spare.</summary>
    public static RectTransform Fixed(RectTransform node)
    {
        node.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        return node;
    }

    /// <summary>
    /// Back from a race's results: to where the player was before the race, past the race itself (its live screen
    /// and the lap rolls under it), so a finished race is never entered again by the back key; the hub when
    /// nothing lies there.
    /// </summary>
    public static void BackPastTheRace()
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        UIScreen? previous = ui.PopBackStack();
        while (previous is LiveRaceAllLapsScreen or PracticeHUDScreen)
            previous = ui.PopBackStack();
        if (previous == null || previous is SeasonScreen)
            LeagueScreen.ToHub();
        else
            ui.ChangeScreen(previous.GameObject.Name, false);
    }

    public static string RaceName(SeasonsData.RaceData? race) => race == null ? "" : SeasonRules.Text(RACE_TEXT, race.ID + 1);

    /// <summary>The pitstop results of a race: the screen takes the race, so its own buttons lead on from it.</summary>
    public static void OpenPitstops(SeasonsData.RaceData? race, bool showLaps)
    {
        if (race != null)
            UIManager.instance?.GetScreen<PitstopResultsScreen>(screen => screen.Show(race, showLaps));
    }

    /// <summary>True when a screen of that name is built into the client (the pitstop results are not, yet).</summary>
    public static bool HasScreen(string name) => ClientScenes.ScreenNames.Contains(name);
}
