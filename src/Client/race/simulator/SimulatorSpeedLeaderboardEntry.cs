/*
 * Draws one ranking row and refills it in place. Build creates the widgets once and stores
 * references to them in the component; Setup then writes a whole entry, and can be called again
 * with another one. UpdateSpeed changes the speed text alone, for a count that runs while the rest
 * of the row stands still. The row keeps no copy of its data: the read-only properties at the end
 * read back what the widgets show.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

/// <summary>One row of the event's ranking: place, picture, flag, name, prize marker and speed.</summary>
public class SimulatorSpeedLeaderboardEntry : Component
{
    /// <summary>
    /// The standings dialog also sizes its scrolling list from this value, so changing it changes
    /// how tall that list is.
    /// </summary>
    public const float HEIGHT = 104;

    public ThemeLabel? m_PositionLabel;
    public ThemeLabel? m_OwnerLabel;
    public ThemeLabel? m_PerformanceLabel;
    public GameObject? m_PlayerHighlight;
    public UIProfilePicture? m_ProfilePicture;
    public UIFlag? m_Flag;
    public SimulatorPrizeWidget? m_PrizeWidget;

    /// <summary>
    /// The position is the zero-based list index and is shown one higher, so index 0 is printed as
    /// first place. The bracket goes straight to the prize marker, where -1 hides the medal.
    /// </summary>
    public void Setup(int position, string ownerName, int speed, int nationality, int bracket, bool isPlayer, TeamsData.TeamMember? member)
    {
        // The ranking around the player switches off rows that fall past the end of its list, so a
        // refilled row has to switch itself on again.
        GameObject.SetActive(true);
        GameUtility.OrdinalStringSetTMProText(position + 1, m_PositionLabel);
        if (m_OwnerLabel != null)
            m_OwnerLabel.Text = ownerName;
        UpdateSpeed(speed);
        m_PlayerHighlight?.SetActive(isPlayer);
        m_Flag?.SetNationality(nationality);
        m_PrizeWidget?.Setup(bracket);
        // A blank name gives "?" as its initial, and " ada" gives "A", because the name is trimmed
        // first.
        if (m_ProfilePicture != null)
        {
            // The first letter of the name stands in until (and unless) a picture of the member is drawn.
            if (m_ProfilePicture.m_Initial != null)
                m_ProfilePicture.m_Initial.Text = ownerName.Trim().Length == 0 ? "?" : char.ToUpperInvariant(ownerName.Trim()[0]).ToString();
            // Bots and unknown players come without a member. Resetting then matters because the
            // row may have shown a member's picture before.
            if (member != null)
                m_ProfilePicture.SetProfilePicture(member);
            else
                m_ProfilePicture.ResetProfilePicture();
            m_ProfilePicture.m_OnlineStatus?.SetActive(isPlayer);
        }
    }

    /// <summary>
    /// The invariant culture fixes the grouping sign, so 12345 reads "12,345" whatever the device's
    /// language.
    /// </summary>
    public void UpdateSpeed(int speed)
    {
        if (m_PerformanceLabel != null)
            m_PerformanceLabel.Text = speed.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public string ownerName => m_OwnerLabel?.Text ?? "";

    public string speedText => m_PerformanceLabel?.Text ?? "";

    /// <summary>
    /// The comparison with true turns a missing highlight into false.
    /// </summary>
    public bool isPlayer => m_PlayerHighlight?.ActiveSelf == true;

    /// <summary>A row on a raised surface; the player's row gets an accent outline.</summary>
    public static SimulatorSpeedLeaderboardEntry Build(RectTransform parent, string name, float height = HEIGHT)
    {
        float pictureSize = height - Theme.Space2 - 8;
        var row = new RectTransform(name);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space2, Theme.Space3, Theme.Space1, Theme.Space1), Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { PreferredHeight = height, MinHeight = height });
        parent.Add(row);

        var highlight = new RectTransform("Highlight") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        highlight.With(new Image { Color = Theme.Accent.WithAlpha(0.16f), CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        // Without this the horizontal layout would give the highlight a column of its own instead
        // of letting it stretch over the whole row.
        highlight.With(new LayoutElement { IgnoreLayout = true });
        row.Add(highlight);
        highlight.GameObject.SetActive(false);

        // Position, flag, prize and speed ask for fixed widths, which keeps the columns lined up
        // from row to row; the name takes the space that is left.
        ThemeLabel position = Text(row, "Position", Theme.BodySize, Theme.TextSecondary, 96, TextAnchor.MiddleCenter, height);

        var picRt = new RectTransform("Picture") { Size = new Vector2(pictureSize, pictureSize) };
        picRt.With(new LayoutElement { PreferredWidth = pictureSize, PreferredHeight = pictureSize });
        RectTransform disc = picRt.Add(Views.Fill("Disc"));
        Image discImage = disc.With(new Image { Circle = true, Color = Theme.Surface, OutlineWidth = 3, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var initialRt = new RectTransform("Initial") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        ThemeLabel initial = initialRt.With(new ThemeLabel { Size = Theme.CaptionSize, Color = Theme.Text, Bold = true, Alignment = TextAnchor.MiddleCenter, RichText = false });
        disc.Add(initialRt);
        var online = new RectTransform("Online") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(20, 20), AnchoredPosition = new Vector2(-2, 2) };
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        picRt.Add(online);
        online.GameObject.SetActive(false);
        UIProfilePicture picture = picRt.With(new UIProfilePicture { m_Picture = discImage, m_Initial = initial, m_OnlineStatus = online.GameObject });
        row.Add(picRt);

        var flagRt = new RectTransform("Flag") { Size = new Vector2(48, 32) };
        flagRt.With(new LayoutElement { PreferredWidth = 48, PreferredHeight = 32, FlexibleWidth = 0 });
        // The inner call runs first and attaches the image to the same object, so the flag
        // component receives an image that already exists.
        UIFlag flag = flagRt.With(new UIFlag { m_Image = flagRt.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false }) });
        row.Add(flagRt);

        // Names are the players' own text: never markup, cut rather than wrapped.
        ThemeLabel owner = Text(row, "Owner", Theme.BodySize, Theme.Text, 0, TextAnchor.MiddleLeft, height);
        // The name was created with width 0, for which Text sets no width, so its share of the
        // free space is set here.
        owner.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SimulatorPrizeWidget prize = SimulatorPrizeWidget.Build(row, 48);
        ThemeLabel speed = Text(row, "Speed", Theme.SubheadingSize, Theme.Positive, 170, TextAnchor.MiddleRight, height, bold: true);

        return row.With(new SimulatorSpeedLeaderboardEntry
        {
            m_PositionLabel = position, m_OwnerLabel = owner, m_PerformanceLabel = speed, m_PlayerHighlight = highlight.GameObject,
            m_ProfilePicture = picture, m_Flag = flag, m_PrizeWidget = prize,
        });
    }

    /// <summary>
    /// A width above zero fixes the column and stops it growing; with zero the caller decides how
    /// the label is laid out. Markup and wrapping are turned off for each label made here.
    /// </summary>
    private static ThemeLabel Text(RectTransform row, string name, float size, Color colour, float width, TextAnchor align, float height, bool bold = false)
    {
        RectTransform rt = Views.Label(name, "", size, colour, bold, align);
        LayoutElement layout = rt.GameObject.GetComponent<LayoutElement>()!;
        layout.PreferredHeight = height - Theme.Space2;
        if (width > 0)
        {
            layout.PreferredWidth = width;
            layout.FlexibleWidth = 0;
        }
        row.Add(rt);
        ThemeLabel label = rt.GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        label.WordWrap = false;
        return label;
    }
}
