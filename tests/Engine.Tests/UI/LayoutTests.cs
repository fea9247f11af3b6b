/*
 * Checks the rectangles the layout pass computes for anchored nodes, for children of vertical,
 * horizontal and grid groups, and for a node sized to its content. A test builds a small
 * RectTransform tree, hands UILayout.Layout the root's rectangle and compares Rect values, with Y
 * growing downwards. The two tests that follow a later change put a Canvas on the root and step
 * the FrameDriver instead, because there the frame loop has to notice the change. xUnit creates a
 * new instance for each test case, so no driver state passes from one to another.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

public class LayoutTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// The default 100 x 100 size has no effect on the expected values: the rectangle given to
    /// UILayout.Layout decides the root's area.
    /// </summary>
    private static RectTransform Node(string name, float w = 100, float h = 100) => new(name) { Size = new Vector2(w, h) };

    /// <summary>
    /// Size is the anchor span times the parent plus the size delta; position is the anchor point
    /// plus the offset minus pivot times delta. Fourth row: width 1000 - 40 = 960 and x = 0 - 0.5 *
    /// -40 = 20. Last row: width 0.5 * 1000 = 500, and y = 250 - 1 * 30 = 220.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, position, size -> expected rect in a 1000 x 500 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 225, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 890, 430, 100, 50)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 960, 480)]
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 80, 0, 0, 1000, 80)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 1, 0, 0, 0, 30, 250, 220, 500, 30)]
    public void Anchors_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        RectTransform root = Node("root");
        RectTransform child = root.Add(new RectTransform("child")
        {
            AnchorMin = new(aminX, aminY), AnchorMax = new(amaxX, amaxY), Pivot = new(px, py), AnchoredPosition = new(x, y), SizeDelta = new(w, h),
        });
        UILayout.Layout(root, new Rect(0, 0, 1000, 500));
        // The child's rectangle is read after this write, so the test also requires that setting
        // this anchor leaves a finished layout as it was.
        root.AnchorMin = Vector2.Zero;
        Assert.Equal(new Rect(ex, ey, ew, eh), child.Rect);
    }

    [Fact]
    public void Insets_on_stretch_anchors_are_margins()
    {
        RectTransform root = Node("root");
        // The offsets run left, top, right, bottom: x is 10 and y is 20, the width is 1080 - 10 -
        // 30 = 1040 and the height 1920 - 20 - 40 = 1860.
        RectTransform child = root.Add(new RectTransform("c") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(10, 20, 30, 40) });
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        Assert.Equal(new Rect(10, 20, 1040, 1860), child.Rect);
        // Reading the insets back must give the same four margins, so the conversion to anchors
        // and size has to work both ways.
        Assert.Equal(new RectOffset(10, 20, 30, 40), child.Insets);
    }

    /// <summary>
    /// Padding leaves 928 of the 960 height. Preferred heights and gaps take 100 + 200 + 50 + 20 =
    /// 370, so forced expansion shares 558 as 186 each (286, 386, 236), and lower alignment starts
    /// at 944 - 370 = 574. Reversal puts the third child at the top. Without height control the
    /// children keep their own 40, and the block of 140 is centred at 16 + (928 - 140) / 2 = 410.
    /// </summary>
    public static TheoryData<bool, bool, bool, TextAnchor, float[]> VerticalCases => new()
    {
        // control height, force expand height, reverse, alignment, expected y,h pairs for three children of preferred 100, 200, 50
        { true, false, false, TextAnchor.UpperLeft, [16, 100, 126, 200, 336, 50] },
        { true, true, false, TextAnchor.UpperLeft, [16, 286, 312, 386, 708, 236] },
        { true, false, true, TextAnchor.UpperLeft, [286, 100, 76, 200, 16, 50] },
        { true, false, false, TextAnchor.LowerLeft, [574, 100, 684, 200, 894, 50] },
        { false, false, false, TextAnchor.MiddleLeft, [410, 40, 460, 40, 510, 40] },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_stacks_children(bool controlHeight, bool expand, bool reverse, TextAnchor align, float[] expected)
    {
        RectTransform root = new("root");
        var group = root.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(16), Spacing = 10, ControlChildHeight = controlHeight, ChildForceExpandHeight = expand,
            ReverseArrangement = reverse, ChildAlignment = align,
        });
        float[] prefs = [100, 200, 50];
        var kids = new List<RectTransform>();
        foreach (float p in prefs)
        {
            // The height of 40 counts only in the case that leaves heights uncontrolled; the width
            // of 10 must give way to the inner width in every case.
            RectTransform k = root.Add(new RectTransform("k") { Size = new Vector2(10, 40) });
            k.With(new LayoutElement { PreferredHeight = p });
            kids.Add(k);
        }
        UILayout.Layout(root, new Rect(0, 0, 500, 960));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i * 2], kids[i].Rect.Y, 2);
            Assert.Equal(expected[i * 2 + 1], kids[i].Rect.Height, 2);
            // Widths are controlled (the default): the inner width.
            Assert.Equal(468, kids[i].Rect.Width, 2);
        }
    }

    [Fact]
    public void Horizontal_group_spreads_spare_room_by_flexibility()
    {
        RectTransform root = new("row");
        // Forced expansion is off for widths so that only FlexibleWidth hands out spare room. It
        // is on for heights, which stretches the children to the full 120.
        root.With(new HorizontalLayoutGroup { Spacing = 20, ChildForceExpandWidth = false, ControlChildHeight = true, ChildForceExpandHeight = true });
        RectTransform a = root.Add(new RectTransform("a"));
        a.With(new LayoutElement { PreferredWidth = 100 });
        RectTransform b = root.Add(new RectTransform("b"));
        b.With(new LayoutElement { PreferredWidth = 100, FlexibleWidth = 1 });
        RectTransform c = root.Add(new RectTransform("c"));
        c.With(new LayoutElement { PreferredWidth = 100, FlexibleWidth = 3 });
        // The gaps take 40 and the preferred widths 300, leaving 400 to share by weights 0, 1 and
        // 3. So a stays at 100, b gets 100 + 100 and c gets 100 + 300.
        UILayout.Layout(root, new Rect(0, 0, 740, 120));
        Assert.Equal(new Rect(0, 0, 100, 120), a.Rect);
        Assert.Equal(new Rect(120, 0, 200, 120), b.Rect);
        Assert.Equal(new Rect(340, 0, 400, 120), c.Rect);
    }

    [Fact]
    public void Ignored_and_inactive_children_are_left_out()
    {
        RectTransform root = new("col");
        root.With(new VerticalLayoutGroup { ChildForceExpandHeight = false });
        RectTransform a = root.Add(new RectTransform("a"));
        a.With(new LayoutElement { PreferredHeight = 50 });
        RectTransform hidden = root.Add(new RectTransform("hidden"));
        hidden.With(new LayoutElement { PreferredHeight = 500 });
        // Deactivated before the first layout; if its 500 still counted, b would start at 550.
        hidden.GameObject.SetActive(false);
        RectTransform free = root.Add(new RectTransform("free") { Anchors = AnchorPreset.BottomRight, Size = new(10, 10) });
        // IgnoreLayout takes the node out of the column, so its preferred 999 has no effect and
        // its own anchors and size place it.
        free.With(new LayoutElement { IgnoreLayout = true, PreferredHeight = 999 });
        RectTransform b = root.Add(new RectTransform("b"));
        b.With(new LayoutElement { PreferredHeight = 70 });
        UILayout.Layout(root, new Rect(0, 0, 300, 600));
        // Only a's 50 lies above b. A gap kept for either skipped child would show here too if
        // spacing were set.
        Assert.Equal(50, b.Rect.Y);
        // The bottom right preset has to set the pivot as well as the anchors, or the 10 x 10 box
        // would not end exactly at 300, 600.
        Assert.Equal(new Rect(290, 590, 10, 10), free.Rect);
    }

    /// <summary>
    /// Seven cells in three columns need three rows, and in two rows need four columns. Flexible
    /// mode fits what the width allows: four cells take 4 * 100 + 3 * 10 = 430 of 440, and a fifth
    /// would need 540.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.ConstraintMode.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridLayoutGroup.ConstraintMode.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridLayoutGroup.ConstraintMode.Flexible, 0, 7, 4, 2)]
    public void Grid_places_cells_row_by_row(GridLayoutGroup.ConstraintMode mode, int count, int children, int expectCols, int expectRows)
    {
        RectTransform root = new("grid");
        // The flexible case passes a count of 0, which is raised to 1 here so that the grid never
        // receives a zero constraint.
        var grid = root.With(new GridLayoutGroup { CellSize = new(100, 50), Spacing = new(10, 5), Constraint = mode, ConstraintCount = Math.Max(1, count) });
        var kids = new List<RectTransform>();
        for (int i = 0; i < children; i++)
            kids.Add(root.Add(new RectTransform("cell")));
        UILayout.Layout(root, new Rect(0, 0, 440, 400));
        float maxX = kids.Max(k => k.Rect.X), maxY = kids.Max(k => k.Rect.Y);
        // The step from cell to cell is size plus spacing, 110 across and 55 down, so the largest
        // X and Y reveal how many columns and rows were used.
        Assert.Equal((expectCols - 1) * 110, maxX);
        Assert.Equal((expectRows - 1) * 55, maxY);
        // The second cell sits to the right of the first, not below it, which shows that rows are
        // filled first.
        Assert.Equal(new Rect(110, 0, 100, 50), kids[1].Rect);
        Assert.Equal(expectRows * 50 + (expectRows - 1) * 5, grid.GetPreferredHeight(440));
    }

    [Fact]
    public void Content_size_fitter_takes_the_groups_preferred_size_and_follows_changes()
    {
        RectTransform root = new("root");
        // Stretched across the top with no extra width, the node takes the root's width, while its
        // zero height is left for the fitter to replace.
        RectTransform content = root.Add(new RectTransform("content") { Anchors = AnchorPreset.StretchTop, Size = new(0, 0) });
        content.With(new VerticalLayoutGroup { Spacing = 16, Padding = new RectOffset(0, 8, 0, 8), ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        for (int i = 0; i < 5; i++)
            content.Add(new RectTransform("row")).With(new LayoutElement { PreferredHeight = 140 });
        var canvas = root.With(new Canvas());
        m_Driver.Frame();
        // Top padding, five rows, four gaps and bottom padding come to 780.
        Assert.Equal(8 + 5 * 140 + 4 * 16 + 8, content.Rect.Height);
        Assert.Equal(1080, content.Rect.Width);
        // The fitter must write its result into SizeDelta, not just into the computed rectangle.
        Assert.Equal(content.Rect.Height, content.SizeDelta.Y);

        // Nothing asks for a layout here; adding the child has to mark the tree itself. One more
        // row and one more gap bring the height to 936.
        content.Add(new RectTransform("row")).With(new LayoutElement { PreferredHeight = 140 });
        m_Driver.Frame();
        Assert.Equal(8 + 6 * 140 + 5 * 16 + 8, content.Rect.Height);
        Assert.NotNull(canvas);
    }

    [Fact]
    public void Setting_a_size_relayouts_on_the_next_frame_only()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform box = root.Add(new RectTransform("box") { Anchors = AnchorPreset.TopLeft, Size = new(100, 100) });
        m_Driver.Frame();
        Assert.Equal(100, box.Rect.Width);
        box.Width = 300;
        // A size write only marks the layout as stale, so code that reads Rect in the same frame
        // still sees the old value.
        Assert.Equal(100, box.Rect.Width);
        m_Driver.Frame();
        Assert.Equal(300, box.Rect.Width);
    }

    [Fact]
    public void Scale_applies_to_screen_rectangles_of_the_subtree_about_the_pivot()
    {
        RectTransform root = new("root");
        // Initialisers run in order, so Pivot has to follow Anchors, whose preset also sets a
        // pivot.
        RectTransform panel = root.Add(new RectTransform("panel") { Anchors = AnchorPreset.TopLeft, Size = new(200, 100), Pivot = new(0.5f, 0.5f), AnchoredPosition = new(100, 50), Scale = 0.5f });
        RectTransform inner = panel.Add(new RectTransform("inner") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        Assert.Equal(new Rect(0, 0, 200, 100), panel.Rect);
        // Rect stays unscaled. Halving 200 x 100 about the pivot at (100, 50) leaves 100 x 50
        // starting at (50, 25).
        Assert.Equal(new Rect(50, 25, 100, 50), panel.ScreenRect);
        // The child has no scale of its own, so it fills the panel on screen only if the parent's
        // scale is passed down.
        Assert.Equal(new Rect(50, 25, 100, 50), inner.ScreenRect);
    }
}
