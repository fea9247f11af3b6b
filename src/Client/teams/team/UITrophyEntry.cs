/*
 * Builds and fills one trophy row: a cup drawn from two tinted shapes, a name, and a count. Create
 * builds the row with two alternative count containers, one for trophies won and one holding a
 * fixed zero. Setup picks the name and colour for a race event or cup type and SetupMVP does so
 * for the MVP award; both hand over to Fill, which writes the row and chooses the container. The
 * colour table is also read by the season cards for their trophy dots.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>One kind of trophy with how many were won: a championship, a cup type or MVP awards; faded at none.</summary>
public class UITrophyEntry : Component
{
    public const int CHAMPIONSHIP_TEXT = 8000698;
    public const int MVP_TEXT = 8000869;
    public const float HEIGHT = 96;
    /// <summary>The trophy colours: index 0 the championship, c + 1 cup type c; the MVP trophy on its own.</summary>
    public static readonly Color[] TROPHY_COLOURS = [new(0xFF, 0xC8, 0x3D), new(0x35, 0xC8, 0xF0), new(0xFF, 0x7A, 0x1A), new(0x83, 0xD4, 0x57), new(0xF4, 0x53, 0x53)];
    /// <summary>
    /// Also the fallback in Setup for an index outside TROPHY_COLOURS.
    /// </summary>
    public static readonly Color MVP_COLOUR = new(0x9B, 0x7C, 0xFF);

    public Label? m_NameLabel;
    public Label? m_AmountLabel;
    public GameObject? m_LockedContainer;
    public GameObject? m_UnlockedContainer;
    /// <summary>
    /// The bowl and the stem, held together so that Fill tints them as one cup.
    /// </summary>
    public Image?[] m_TrophyImages = [];

    public static UITrophyEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new UITrophyEntry());
        // The cup has no layout group, so its two parts are placed by anchor and offset inside
        // this fixed square: the bowl hangs from the top and the stem stands on the bottom.
        var cup = new RectTransform("Trophy") { Size = new Vector2(64, 64) };
        cup.With(new LayoutElement { PreferredWidth = 64, PreferredHeight = 64, MinWidth = 64 });
        var bowl = new RectTransform("Bowl") { Anchors = AnchorPreset.Top, Size = new Vector2(56, 40), AnchoredPosition = new Vector2(0, -2) };
        Image bowlImage = bowl.With(new Image { CornerRadius = 18, RaycastTarget = false });
        var stem = new RectTransform("Stem") { Anchors = AnchorPreset.Bottom, Size = new Vector2(36, 14), AnchoredPosition = new Vector2(0, 4) };
        Image stemImage = stem.With(new Image { CornerRadius = 4, RaycastTarget = false });
        cup.Add(bowl);
        cup.Add(stem);
        node.Add(cup);
        entry.m_TrophyImages = [bowlImage, stemImage];
        entry.m_NameLabel = TeamViews.Text(node, "Name", "", Theme.BodySize, Theme.Text);
        RectTransform unlocked = TeamViews.Row("Unlocked", 64, 0, TextAnchor.MiddleRight);
        // The same width as the locked container below, so the name keeps its room whichever of
        // the two is active.
        unlocked.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 120;
        entry.m_AmountLabel = TeamViews.Text(unlocked, "Amount", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleRight);
        node.Add(unlocked);
        RectTransform locked = TeamViews.Row("Locked", 64, 0, TextAnchor.MiddleRight);
        locked.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 120;
        // This zero is never rewritten, so its label is not kept in a field; only the container
        // around it is switched.
        TeamViews.Text(locked, "None", "0", Theme.HeadingSize, Theme.TextFaded, bold: true, align: TextAnchor.MiddleRight);
        node.Add(locked);
        node.Add(TeamViews.Space(Theme.Space3));
        entry.m_UnlockedContainer = unlocked.GameObject;
        entry.m_LockedContainer = locked.GameObject;
        return entry;
    }

    /// <summary>A championship (any event but a cup) or the cup type of a cup or world-cup event, with its wins.</summary>
    public void Setup(int raceEvent, int cupType, int wins)
    {
        // Decides how the other arguments are read: cupType counts only for these two events and
        // is ignored for the rest.
        bool cup = raceEvent == (int)SeasonsData.RaceEvent.CupRace || raceEvent == (int)SeasonsData.RaceEvent.WorldCupRace;
        string name = cup
            ? Localisation.Localise((CupsBalanceData.CupType)cupType)
            : raceEvent == (int)SeasonsData.RaceEvent.ChampionshipRace ? TeamViews.T(CHAMPIONSHIP_TEXT) : Localisation.Localise((SeasonsData.RaceEvent)raceEvent);
        // Cup types are shifted by one because index 0 belongs to the championship: cup type 2
        // takes colour 3. Other events use their own number, with a negative one raised to 0.
        int colour = cup ? cupType + 1 : Math.Max(0, raceEvent);
        // The range check keeps an unlisted kind from failing: cup type 4 gives index 5, past the
        // five colours, and takes MVP_COLOUR.
        Fill(name, colour >= 0 && colour < TROPHY_COLOURS.Length ? TROPHY_COLOURS[colour] : MVP_COLOUR, wins);
    }

    public void SetupMVP(int wins) => Fill(TeamViews.T(MVP_TEXT), MVP_COLOUR, wins);

    private void Fill(string name, Color colour, int wins)
    {
        GameUtility.SetOptionalText(m_NameLabel, name);
        // The tint is computed from the full colour on each call, so a row filled first with 0
        // wins and later with 2 returns to full strength.
        foreach (Image? image in m_TrophyImages)
            if (image != null)
                image.Color = wins > 0 ? colour : colour.WithAlpha(0.3f);
        GameUtility.SetOptionalTextIntValue(m_AmountLabel, wins);
        // At 0 wins the fixed zero shows in place of m_AmountLabel; from 1 win on the written
        // amount shows.
        GameUtility.SetActive(m_LockedContainer, wins == 0);
        GameUtility.SetActive(m_UnlockedContainer, wins > 0);
    }
}
