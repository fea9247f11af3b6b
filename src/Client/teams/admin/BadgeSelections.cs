using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

/// <summary>
/// One cell of a badge list: a toggle over a cosmetic's picture, with the lock of a part the club has not unlocked.
/// The badge creator fills it from a record and hears its toggle.
/// </summary>
public abstract class BadgeSelectionEntry : Component
{
    public Toggle? Toggle;
    public GameObject? Locked;
    public Image? Backing;
    public Image? Logo;
    public Image?[] Colours = [];
    public int Id = -1;
    public bool Unlocked;
    public SpriteLoad? Load;

    /// <summary>The cell's own object, shown while it holds a record.</summary>
    public GameObject Root => GameObject;

    /// <summary>Builds the cell's picture into its node.</summary>
    public abstract void BuildPicture(RectTransform node);
}

/// <summary>A badge backing's cell.</summary>
public sealed class BackgroundSelectionEntry : BadgeSelectionEntry
{
    public override void BuildPicture(RectTransform node) =>
        Backing = node.Add(new RectTransform("Backing") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3) })
            .With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false });
}

/// <summary>A badge logo's cell.</summary>
public sealed class LogoSelectionEntry : BadgeSelectionEntry
{
    public override void BuildPicture(RectTransform node) =>
        Logo = node.Add(new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space4) })
            .With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false });
}

/// <summary>A colour set's cell: its four colours in a square.</summary>
public sealed class ColourSelectionEntry : BadgeSelectionEntry
{
    public override void BuildPicture(RectTransform node)
    {
        Colours = new Image?[4];
        float[] x = [-48, 48, -48, 48];
        float[] y = [-36, -36, 36, 36];
        for (int c = 0; c < 4; c++)
            Colours[c] = node.Add(new RectTransform("Colour" + c) { Anchors = AnchorPreset.Center, Size = new Vector2(80, 60), AnchoredPosition = new Vector2(x[c], y[c]) })
                .With(new Image { CornerRadius = 12, Color = Color.White, RaycastTarget = false });
    }
}

/// <summary>A row of badge cells.</summary>
public abstract class BadgeSelectionRowEntry : Component
{
    public readonly List<BadgeSelectionEntry> Entries = new();
}

public sealed class BackgroundSelectionRowEntry : BadgeSelectionRowEntry;

public sealed class LogoSelectionRowEntry : BadgeSelectionRowEntry;

public sealed class ColourSelectionRowEntry : BadgeSelectionRowEntry;

/// <summary>
/// A scrolling grid of badge cells, the choice in hand selected and locked parts disabled. The catalogue holds a
/// few dozen of each, so every cell is built once and refilled on each showing.
/// </summary>
public abstract class BadgeSelection : Component
{
    public const int CELLS = 24;
    public const float CELL_SIZE = 200;

    private readonly List<BadgeSelectionEntry> m_Entries = new();
    private readonly List<BadgeSelectionRowEntry> m_Rows = new();

    /// <summary>Every cell in list order.</summary>
    public IReadOnlyList<BadgeSelectionEntry> Entries => m_Entries;

    public IReadOnlyList<BadgeSelectionRowEntry> Rows => m_Rows;

    /// <summary>Runs when a cell's toggle changes (the cell and whether it is on).</summary>
    public Action<BadgeSelectionEntry, bool>? OnEntryToggled { get; set; }

    public abstract int CellsPerRow { get; }

    protected abstract BadgeSelectionEntry NewEntry();

    protected abstract BadgeSelectionRowEntry NewRow();

    /// <summary>Builds the list of a kind under the lists' body; its object is named after the kind.</summary>
    public static T Create<T>(RectTransform body) where T : BadgeSelection, new()
    {
        RectTransform holder = Views.Fill(typeof(T).Name);
        body.Add(holder);
        holder.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        RectTransform content = TeamViews.Scroll(holder, "Scroll", out _, Theme.Space2);
        T list = holder.With(new T());
        list.Build(holder, content);
        return list;
    }

    private void Build(RectTransform holder, RectTransform content)
    {
        // The choice in hand stays chosen: tapping it again keeps it.
        var group = holder.With(new ToggleGroup { AllowSwitchOff = false });
        RectTransform? row = null;
        BadgeSelectionRowEntry? rowEntry = null;
        for (int i = 0; i < CELLS; i++)
        {
            if (i % CellsPerRow == 0)
            {
                row = TeamViews.Row("Row" + (i / CellsPerRow), CELL_SIZE, Theme.Space2, TextAnchor.MiddleCenter);
                content.Add(row);
                rowEntry = row.With(NewRow());
                m_Rows.Add(rowEntry);
            }
            var node = new RectTransform("Cell" + i);
            node.With(new LayoutElement { PreferredWidth = CELL_SIZE, PreferredHeight = CELL_SIZE, FlexibleWidth = 1 });
            node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius });
            var ring = new RectTransform("Selected") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            Image ringImage = ring.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
            node.Add(ring);
            BadgeSelectionEntry entry = node.With(NewEntry());
            entry.BuildPicture(node);
            var locked = new RectTransform("Locked") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            locked.With(new Image { Color = Theme.Background.WithAlpha(0.65f), CornerRadius = Theme.RowRadius, RaycastTarget = false });
            var lockMark = new RectTransform("Lock") { Anchors = AnchorPreset.Center, Size = new Vector2(44, 36), AnchoredPosition = new Vector2(0, -8) };
            lockMark.With(new Image { Color = Theme.TextSecondary, CornerRadius = 6, RaycastTarget = false });
            locked.Add(lockMark);
            var shackle = new RectTransform("Shackle") { Anchors = AnchorPreset.Center, Size = new Vector2(28, 28), AnchoredPosition = new Vector2(0, 18) };
            shackle.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 6, OutlineColor = Theme.TextSecondary, RaycastTarget = false });
            locked.Add(shackle);
            node.Add(locked);
            entry.Locked = locked.GameObject;
            entry.Toggle = node.With(new ToggleKRV { Graphic = ringImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale, Group = group });
            entry.Toggle.OnValueChanged.AddListener(on => OnEntryToggled?.Invoke(entry, on));
            row!.Add(node);
            rowEntry!.Entries.Add(entry);
            m_Entries.Add(entry);
        }
    }
}

/// <summary>The badge backings, four to a row.</summary>
public sealed class BackgroundSelection : BadgeSelection
{
    public override int CellsPerRow => 4;
    protected override BadgeSelectionEntry NewEntry() => new BackgroundSelectionEntry();
    protected override BadgeSelectionRowEntry NewRow() => new BackgroundSelectionRowEntry();
}

/// <summary>The badge logos, four to a row.</summary>
public sealed class LogoSelection : BadgeSelection
{
    public override int CellsPerRow => 4;
    protected override BadgeSelectionEntry NewEntry() => new LogoSelectionEntry();
    protected override BadgeSelectionRowEntry NewRow() => new LogoSelectionRowEntry();
}

/// <summary>The colour sets, three to a row.</summary>
public sealed class ColourSelection : BadgeSelection
{
    public override int CellsPerRow => 3;
    protected override BadgeSelectionEntry NewEntry() => new ColourSelectionEntry();
    protected override BadgeSelectionRowEntry NewRow() => new ColourSelectionRowEntry();
}
