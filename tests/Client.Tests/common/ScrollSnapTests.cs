/*
 * Tests how GameUtility scrolls a list to a row or to a normalised position, and how it treats the
 * scroll view's elasticity meanwhile. The constructor builds a 400 by 300 view over twenty rows of
 * 100 and runs one frame, so positions are laid out before a test starts. Most tests then snap,
 * drive a frame and read where the row or the content ended up. A snap sets the elasticity to zero
 * until the following frame puts the old value back, and the class at the end checks this for a
 * list hidden in between.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

public sealed class ScrollSnapTests : IDisposable
{
    /// <summary>
    /// These are constants because the attribute arguments below are calculated from them, and
    /// attributes accept only compile-time values.
    /// </summary>
    private const float VIEW_WIDTH = 400, VIEW_HEIGHT = 300, ROW_HEIGHT = 100;

    private readonly FrameDriver m_Driver = new();
    private readonly ScrollRect m_Scroll;
    private readonly RectTransform m_Content;
    private readonly List<RectTransform> m_Rows = new();

    public ScrollSnapTests()
    {
        var root = new RectTransform("root");
        root.With(new Canvas());
        RectTransform view = root.Add(new RectTransform("view") { Anchors = AnchorPreset.TopLeft, Size = new(VIEW_WIDTH, VIEW_HEIGHT) });
        m_Content = view.Add(new RectTransform("content") { Anchors = AnchorPreset.TopLeft, Size = new(VIEW_WIDTH, 20 * ROW_HEIGHT) });
        // Row i has its centre at i * 100 + 50, measured down from the top of the content. Row 8,
        // used by several tests, therefore covers 800 to 900.
        for (int i = 0; i < 20; i++)
        {
            // Rows are centred on their pivot, as list rows are.
            m_Rows.Add(m_Content.Add(new RectTransform("row" + i)
            {
                Anchors = AnchorPreset.TopLeft,
                Pivot = new(0.5f, 0.5f),
                Size = new(VIEW_WIDTH, ROW_HEIGHT),
                AnchoredPosition = new(VIEW_WIDTH / 2, i * ROW_HEIGHT + ROW_HEIGHT / 2),
            }));
        }
        m_Scroll = view.With(new ScrollRect { Content = m_Content, Elasticity = 0.1f });
        m_Driver.Frame();
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// Goes on an object without a RectTransform, to give the snap a target that has no place in
    /// the layout.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// The row's expected top edge is 0 at the top, 150 - 50 = 100 in the centre and 300 - 100 =
    /// 200 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(GameUtility.AnchorLocation.Top, 0f)]
    [InlineData(GameUtility.AnchorLocation.CenterVertical, VIEW_HEIGHT / 2 - ROW_HEIGHT / 2)]
    [InlineData(GameUtility.AnchorLocation.Bottom, VIEW_HEIGHT - ROW_HEIGHT)]
    public void A_vertical_snap_puts_the_row_at_the_location(GameUtility.AnchorLocation location, float rowTop)
    {
        GameUtility.SnapScrollRectTo(m_Rows[8], m_Scroll, GameUtility.AnchorType.Y, location);
        // Calculated separately after the snap, and it must match where the content rests once the
        // frame has run.
        Vector2 expected = GameUtility.GetScrollRectTargetPosition(m_Rows[8], m_Scroll, GameUtility.AnchorType.Y, location);
        m_Driver.Frame();
        Assert.Equal(rowTop, m_Rows[8].Rect.Y, 3);
        Assert.Equal(expected, m_Content.AnchoredPosition);
    }

    [Fact]
    public void A_centred_snap_uses_the_given_viewport_height()
    {
        // This node is not part of the tree; only its height counts. Centring in 100 puts the
        // row's top at 50 - 50 = 0, where the real view's height of 300 would give 100.
        var viewport = new RectTransform("viewport") { Size = new(VIEW_WIDTH, 100) };
        GameUtility.SnapScrollRectTo(m_Rows[8], m_Scroll, GameUtility.AnchorType.Y, GameUtility.AnchorLocation.CenterVertical, viewport);
        m_Driver.Frame();
        Assert.Equal(0f, m_Rows[8].Rect.Y, 3);
    }

    [Fact]
    public void The_elasticity_is_zero_for_the_rest_of_the_frame_even_after_two_snaps()
    {
        GameUtility.SnapScrollRectTo(m_Rows[4], m_Scroll, GameUtility.AnchorType.Y, GameUtility.AnchorLocation.Top);
        // The elasticity is already 0 when this second snap begins. If it remembered that value as
        // the one to restore, the view would stay at 0 and not return to 0.1.
        GameUtility.SnapScrollRectTo(m_Rows[6], m_Scroll, GameUtility.AnchorType.Y, GameUtility.AnchorLocation.Top);
        Assert.Equal(0f, m_Scroll.Elasticity);
        m_Driver.Frame();
        Assert.Equal(0.1f, m_Scroll.Elasticity);
        // Further frames show that no second restore arrives late and changes the value.
        m_Driver.Frames(3);
        Assert.Equal(0.1f, m_Scroll.Elasticity);

        // A snap in a later frame remembers the value again.
        m_Scroll.Elasticity = 0.3f;
        GameUtility.SnapScrollRectTo(0.5f, m_Scroll, GameUtility.AnchorType.Y);
        m_Driver.Frame();
        Assert.Equal(0.3f, m_Scroll.Elasticity);
    }

    [Fact]
    public void Nothing_happens_without_a_scroll_view_or_a_target_node()
    {
        Component plain = new GameObject("no rect transform").AddComponent(new Marker());
        // A snap that went ahead would start a routine to restore the elasticity, so an unchanged
        // count shows that each of these calls returned early.
        int routines = m_Driver.Loop.Routines.Count;
        GameUtility.SnapScrollRectTo(m_Rows[3], null, GameUtility.AnchorType.Y, GameUtility.AnchorLocation.Top);
        GameUtility.SnapScrollRectTo(0.5f, null, GameUtility.AnchorType.Y);
        GameUtility.SnapScrollRectTo(null, m_Scroll, GameUtility.AnchorType.Y, 0f);
        GameUtility.SnapScrollRectTo(plain, m_Scroll, GameUtility.AnchorType.Y, 0f);
        Assert.Equal(routines, m_Driver.Loop.Routines.Count);
        Assert.Equal(0.1f, m_Scroll.Elasticity);
    }

    [Theory]
    [InlineData(1.3f, GameUtility.AnchorType.Y, 1f)]
    [InlineData(-0.2f, GameUtility.AnchorType.Y, 0f)]
    [InlineData(0.25f, GameUtility.AnchorType.Both, 0.25f)]
    public void Normalised_snaps_are_clamped(float position, GameUtility.AnchorType type, float expected)
    {
        GameUtility.SnapScrollRectTo(position, m_Scroll, type);
        // Read without driving a frame, since a normalised snap takes effect at once.
        Assert.Equal(expected, m_Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_component_target_stays_within_the_content_vertically_only()
    {
        // Offsets of 5 and -5 would carry the content past its ends, so the results are held at 0
        // and at minus the content height, -2000.
        Vector2 top = GameUtility.GetScrollTarget(m_Rows[0], m_Scroll, GameUtility.AnchorType.Y, 5f);
        Vector2 bottom = GameUtility.GetScrollTarget(m_Rows[19], m_Scroll, GameUtility.AnchorType.Y, -5f);
        Assert.Equal(0f, top.Y);
        Assert.Equal(-m_Content.Rect.Height, bottom.Y);
        Vector2 sideways = GameUtility.GetScrollTarget(m_Rows[19], m_Scroll, GameUtility.AnchorType.X, 30f);
        // Sideways there is no limit. The offset counts in widths of 400, and the row's centre at
        // 200 is subtracted as well: -(400 * 30) - 200 = -12200.
        Assert.Equal(-(VIEW_WIDTH * 30f) - VIEW_WIDTH / 2, sideways.X);

        // Without an offset the target is minus the row's centre: 5 * 100 + 50 = 550, so -550.
        Vector2 row = GameUtility.GetScrollTarget(m_Rows[5], m_Scroll, GameUtility.AnchorType.Y);
        GameUtility.SnapScrollRectTo(m_Rows[5], m_Scroll, GameUtility.AnchorType.Y);
        m_Driver.Frame();
        // The row's centre comes to the top of the view.
        Assert.Equal(-5.5f * ROW_HEIGHT, row.Y);
        Assert.Equal(0f, m_Rows[5].Position.Y, 3);
    }
}

/// <summary>
/// Uses the whole client harness instead of a bare frame driver, so that the snap finds a root
/// object to run its restore on.
/// </summary>
public sealed class ScrollSnapOnTheRootTests
{
    [Fact]
    public void The_restore_runs_on_the_root_object_so_a_hidden_list_gets_its_elasticity_back()
    {
        using var client = new ClientHarness();
        client.Frame();
        var view = new RectTransform("view") { Size = new(400, 300) };
        view.With(new Canvas());
        RectTransform content = view.Add(new RectTransform("content") { Anchors = AnchorPreset.TopLeft, Size = new(400, 2000) });
        ScrollRect scroll = view.With(new ScrollRect { Content = content, Elasticity = 0.2f });
        client.Frame();

        GameUtility.SnapScrollRectTo(0.5f, scroll, GameUtility.AnchorType.Y);
        // The list is hidden in the same frame: a routine of its own would stop with it.
        view.GameObject.SetActive(false);
        client.Frame();
        // The view was inactive before the frame began, so the value can be back only if the
        // restore did not depend on the list being active.
        Assert.Equal(0.2f, scroll.Elasticity);
    }
}
