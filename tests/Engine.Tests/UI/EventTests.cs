/*
 * Builds canvases, masks, buttons and scroll views, then checks what a point hits, which control
 * gets a tap and how lists move. Raycast tests ask the UISystem directly, while the others send
 * pointer input through the FrameDriver and count clicks or read the content's position. Each step
 * of the driver is a fixed slice of time, so motion can be compared with sums worked out by hand.
 * xUnit makes a new instance for each test, and with it a new driver.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

/// <summary>Raycasts across canvases, groups and masks; taps, drags and scroll motion on the manual clock.</summary>
public class EventTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames make one second with no rounding
    /// error.
    /// </summary>
    private const float STEP = 0.125f;
    private readonly FrameDriver m_Driver = new(step: STEP);

    public void Dispose() => m_Driver.Dispose();

    private UISystem Ui => UISystem.Ensure(m_Driver.Loop);

    private static RectTransform CanvasRoot(string name, int sort)
    {
        RectTransform root = new(name);
        root.With(new Canvas { SortOrder = sort });
        return root;
    }

    private static Image Box(RectTransform parent, string name, Rect r)
    {
        RectTransform rt = parent.Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, AnchoredPosition = r.Position, Size = r.Size });
        return rt.With(new Image());
    }

    [Fact]
    public void Higher_sort_order_wins_whatever_the_creation_order_and_later_siblings_sit_on_top()
    {
        RectTransform top = CanvasRoot("top", 10);
        RectTransform bottom = CanvasRoot("bottom", 0);
        RectTransform equal = CanvasRoot("equal", 0);
        Image high = Box(top, "high", new Rect(0, 0, 100, 100));
        Image low = Box(bottom, "low", new Rect(0, 0, 300, 300));
        Image lowSibling = Box(bottom, "lowSibling", new Rect(150, 150, 100, 100));
        // Overlaps low between 250 and 300, where the two canvases with equal sort order compete.
        Image sameSortLater = Box(equal, "later", new Rect(250, 250, 100, 100));
        m_Driver.Frame();
        Assert.Same(high, Ui.Raycast(new Vector2(50, 50)));
        Assert.Same(lowSibling, Ui.Raycast(new Vector2(200, 200)));
        // Same sort order: the canvas made later is on top.
        Assert.Same(sameSortLater, Ui.Raycast(new Vector2(280, 280)));
        // This point is just right of high, so the lower canvas is hit although a higher one
        // exists.
        Assert.Same(low, Ui.Raycast(new Vector2(120, 20)));
        Assert.Null(Ui.Raycast(new Vector2(900, 900)));

        // No frame is run before the next raycast: a new sort order counts at once.
        top.GetComponent<Canvas>()!.SortOrder = -5;
        Assert.Same(low, Ui.Raycast(new Vector2(50, 50)));
    }

    /// <summary>
    /// A group that does not block hides everything in it from raycasts, unless an inner group
    /// ignores its parents. In the third case the inner group does so and blocks by itself, so
    /// front is hit; in the last it ignores them but does not block, so the tap reaches back.
    /// </summary>
    [Theory]
    // group blocks raycasts, ignore parent groups on the inner group, inner blocks -> what is hit at the point
    [InlineData(true, false, true, "front")]
    [InlineData(false, false, true, "back")]
    [InlineData(false, true, true, "front")]
    [InlineData(true, true, false, "back")]
    public void Canvas_groups_let_taps_through_to_what_is_behind(bool outerBlocks, bool innerIgnoresParents, bool innerBlocks, string expected)
    {
        RectTransform root = CanvasRoot("root", 0);
        Box(root, "back", new Rect(0, 0, 500, 500));
        RectTransform panel = root.Add(new RectTransform("panel") { Anchors = AnchorPreset.TopLeft, Size = new(500, 500) });
        panel.With(new CanvasGroup { BlocksRaycasts = outerBlocks });
        RectTransform inner = panel.Add(new RectTransform("inner") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        inner.With(new CanvasGroup { IgnoreParentGroups = innerIgnoresParents, BlocksRaycasts = innerBlocks });
        Box(inner, "front", new Rect(100, 100, 100, 100));
        m_Driver.Frame();
        Assert.Equal(expected, Ui.Raycast(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void A_row_scrolled_out_of_its_mask_cannot_be_tapped_and_nested_masks_intersect()
    {
        RectTransform root = CanvasRoot("root", 0);
        Image back = Box(root, "back", new Rect(0, 0, 1080, 1920));
        Image outer = Box(root, "outer", new Rect(100, 100, 400, 400));
        outer.RectTransform.With(new RectMask());
        // Its position is relative to outer, so on screen it spans x 300 to 700 and y 100 to 500.
        Image inner = Box(outer.RectTransform, "inner", new Rect(200, 0, 400, 400));
        inner.RectTransform.With(new RectMask());
        Image row = Box(inner.RectTransform, "row", new Rect(0, 0, 400, 100));
        m_Driver.Frame();
        // Row spans x 300..700 on screen; the outer mask ends at 500.
        Assert.Same(row, Ui.Raycast(new Vector2(350, 150)));
        // The point is inside the row and the inner mask but beyond the outer one, so the hit
        // falls through to the page behind.
        Assert.Same(back, Ui.Raycast(new Vector2(600, 150)));
        // A graphic that is no raycast target is skipped, and the image under it is hit instead.
        row.RaycastTarget = false;
        Assert.Same(inner, Ui.Raycast(new Vector2(350, 150)));
        // The drawn rows carry the same intersected clip.
        Assert.Equal(Rect.FromMinMax(300, 100, 500, 500), m_Driver.Headless!.Commands.Last(c => c.Rect.Width == 400 && c.Rect.Height == 100).Clip);
    }

    [Fact]
    public void Taps_click_buttons_unless_a_group_disables_them_or_a_blocker_covers_them()
    {
        RectTransform root = CanvasRoot("root", 0);
        RectTransform panel = root.Add(new RectTransform("panel") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        CanvasGroup group = panel.With(new CanvasGroup());
        Image face = Box(panel, "button", new Rect(100, 100, 300, 120));
        var button = face.RectTransform.With(new Button());
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        m_Driver.Tap(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        Assert.True(Ui.Events.IsPointerOverUI);
        // The stretched panel has no graphic, so a tap outside the button is not over any UI.
        m_Driver.Tap(new Vector2(900, 900));
        Assert.False(Ui.Events.IsPointerOverUI);

        // The button has no setting of its own changed; being inside the group is enough to
        // disable it.
        group.Interactable = false;
        m_Driver.Tap(new Vector2(200, 150));
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
        group.Interactable = true;

        // Added after the panel, so it lies on top of the button.
        RectTransform cover = root.Add(new RectTransform("blocker") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        var blocker = cover.With(new TouchBlocker());
        int blocked = 0;
        blocker.OnBlockedClick.AddListener(() => blocked++);
        m_Driver.Tap(new Vector2(200, 150));
        // The tap raises the blocker's event and leaves the click count at 1.
        Assert.Equal((1, 1), (clicks, blocked));
        Assert.True(Ui.Events.IsPointerOverUI);
        // The blocker draws nothing.
        Assert.DoesNotContain(m_Driver.Headless!.Commands, c => c.Rect == new Rect(0, 0, 1080, 1920));
        cover.GameObject.SetActive(false);
        m_Driver.Tap(new Vector2(200, 150));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Clicks_that_fall_between_two_frames_each_reach_the_button_in_turn()
    {
        RectTransform root = CanvasRoot("root", 0);
        var button = Box(root, "button", new Rect(100, 100, 300, 120)).RectTransform.With(new Button());
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // QuickClick takes no position, so the pointer is put over the button first.
        m_Driver.PointerMove(new Vector2(200, 150));
        m_Driver.Frame();

        m_Driver.Input.QuickClick();
        m_Driver.Input.QuickClick();
        m_Driver.Frame();
        // A press and its release are shown in separate frames even when both came before the
        // first one. The second click needs two more frames, which the three below cover.
        Assert.True(m_Driver.Loop.Input.PointerDown);
        m_Driver.Frame();
        Assert.True(m_Driver.Loop.Input.PointerUp);
        m_Driver.Frames(3);

        Assert.Equal(2, clicks);
        Assert.False(m_Driver.Loop.Input.PointerHeld);
    }

    /// <summary>
    /// A view 500 px high over content 2000 px high, so the content's Y runs from 0 at the top to
    /// -1500 at the bottom. The row at the top holds a button to test taps against drags.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content, Button Row) ScrollView(ScrollRect.MovementType movement)
    {
        RectTransform root = CanvasRoot("root", 0);
        RectTransform view = root.Add(new RectTransform("view") { Anchors = AnchorPreset.TopLeft, Size = new(600, 500) });
        view.With(new Image());
        view.With(new RectMask());
        RectTransform content = view.Add(new RectTransform("content") { Anchors = AnchorPreset.StretchTop, Size = new(0, 2000) });
        Image row = Box(content, "row", new Rect(0, 0, 600, 140));
        var button = row.RectTransform.With(new Button());
        var scroll = view.With(new ScrollRect { Content = content, Movement = movement, Elasticity = 0.1f, DecelerationRate = 0.135f });
        m_Driver.Frame();
        return (scroll, content, button);
    }

    [Fact]
    public void Inertia_decays_by_the_deceleration_rate_each_second()
    {
        (ScrollRect scroll, RectTransform content, _) = ScrollView(ScrollRect.MovementType.Clamped);
        // Negative Y moves the content up, towards the end of the list. The glide is far shorter
        // than 1500 px, so no edge disturbs it.
        scroll.Velocity = new Vector2(0, -1000);
        float expectedY = 0, v = -1000;
        for (int i = 0; i < 8; i++)
        {
            m_Driver.Frame();
            // The speed is reduced before the move. The first frame leaves about -779 px a second
            // and moves the content about -97 px.
            v *= MathF.Pow(0.135f, STEP);
            expectedY += v * STEP;
            Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
        }
        // After one second the speed is the deceleration rate of what it was.
        Assert.Equal(-135, scroll.Velocity.Y, 1);
        // Ten seconds is ample for the speed to fall below the cut. Moving in steps after the
        // reduction, the glide sums to about 440 px, less than in continuous motion.
        m_Driver.RunFor(10);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The whole glide is about v / ln(1 / rate) = 500 px, less the tail cut below 1 px a second.
        Assert.InRange(content.AnchoredPosition.Y, -500, -420);
    }

    [Fact]
    public void Elastic_edges_spring_back_without_overshoot_and_clamped_ones_never_leave()
    {
        (ScrollRect scroll, RectTransform content, _) = ScrollView(ScrollRect.MovementType.Elastic);
        // Pulls the content 200 px below its top edge, where it has to spring back.
        content.AnchoredPosition = new Vector2(0, 200);
        float previous = 200;
        for (int i = 0; i < 16; i++)
        {
            m_Driver.Frame();
            float y = content.AnchoredPosition.Y;
            // Staying between 0 and the last position rules out both overshoot and any move back
            // outwards.
            Assert.InRange(y, 0, previous);
            previous = y;
        }
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        // A normalized position of 1 is the top of the list.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        (ScrollRect clamped, RectTransform c2, _) = ScrollView(ScrollRect.MovementType.Clamped);
        // Pushes down against the top edge, where the content already rests.
        clamped.Velocity = new Vector2(0, 5000);
        m_Driver.Frames(4);
        Assert.Equal(0, c2.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_cancels_the_tap_on_the_row_under_the_finger()
    {
        (ScrollRect scroll, RectTransform content, Button row) = ScrollView(ScrollRect.MovementType.Elastic);
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        // The drag starts on the row and goes 50 px up, so press and release both fall on the
        // button unless the scroll takes the gesture over.
        m_Driver.Drag(new Vector2(300, 60), new Vector2(300, 10), frames: 5);
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y < -30);
        Assert.False(scroll.IsDragging);
        // Lets the glide die down, so that the row's place can be read from the content and tapped
        // at its middle, 70 px down.
        m_Driver.RunFor(2);
        m_Driver.Tap(new Vector2(300, content.ScreenRect.Y + 70));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_a_list_wherever_the_pointer_is_over_it_even_between_rows_and_over_texts()
    {
        // A bare list, as screens build tables: no backing of its own, rows of texts only, gaps between them.
        RectTransform root = CanvasRoot("root", 0);
        // Wider than the list, so it can be hit both beside it and through its gaps.
        Box(root, "page", new Rect(0, 0, 800, 800));
        RectTransform view = root.Add(new RectTransform("view") { Anchors = AnchorPreset.TopLeft, Size = new(600, 500) });
        view.With(new RectMask());
        RectTransform content = view.Add(new RectTransform("content") { Anchors = AnchorPreset.StretchTop, Size = new(0, 2000) });
        for (int i = 0; i < 10; i++)
        {
            // Rows are 140 px high and start every 200 px, which leaves a gap of 60 px after each.
            RectTransform row = content.Add(new RectTransform("row" + i) { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new(0, i * 200), Size = new(600, 140) });
            row.With(new Label { Text = "Team " + i });
        }
        // Without inertia the content moves only by the wheel steps, 80 px each, so exact
        // distances can be checked.
        var scroll = view.With(new ScrollRect { Content = content, Movement = ScrollRect.MovementType.Clamped, Inertia = false, ScrollSensitivity = 80 });
        m_Driver.Frame();

        // Moves the pointer and runs a frame before turning the wheel, so that the list under it
        // is known. Returns how far the content moved in the wheel's own frame.
        float Wheel(Vector2 at, float steps)
        {
            m_Driver.PointerMove(at);
            m_Driver.Frame();
            float before = content.AnchoredPosition.Y;
            m_Driver.Input.PendingWheel = steps;
            m_Driver.Frame();
            return content.AnchoredPosition.Y - before;
        }

        Assert.Equal(-160, Wheel(new Vector2(300, 70), -2), 2);
        Assert.Equal(-80, Wheel(new Vector2(300, 170), -1), 2);
        // Up again, and no further than the top.
        Assert.Equal(240, Wheel(new Vector2(300, 70), 5), 2);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // Over the page beside the list the wheel moves nothing.
        Assert.Equal(0, Wheel(new Vector2(700, 70), -2), 2);
        // Between two rows the pointer is over the list itself, while no graphic is hit there.
        m_Driver.PointerMove(new Vector2(300, 170));
        m_Driver.Frame();
        // Hovering finds the view by its area, while the raycast finds only graphics and so
        // returns the page behind.
        Assert.Same(view.GameObject, Ui.Events.Hovered);
        Assert.Equal("page", Ui.Raycast(new Vector2(300, 170))?.Name);

        // Starts in the same gap, so the drag too must find the list without a graphic under the
        // pointer.
        m_Driver.Drag(new Vector2(300, 170), new Vector2(300, 20), frames: 5);
        Assert.True(content.AnchoredPosition.Y < -100, "a drag from between two rows moves the list: " + content.AnchoredPosition.Y);
        Assert.False(scroll.IsDragging);
    }
}
