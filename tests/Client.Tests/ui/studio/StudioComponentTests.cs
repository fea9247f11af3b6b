/*
 * Tests the studio's UI components on small trees built in code. The mirrored image tests share
 * Image and Quads: one makes the component, the other builds its mesh for a rectangle and reduces
 * it to comparable quads, so they need no drawing. The button, toggle and slider tests set state
 * or call handlers directly and read the result. The self-disabling layout and the scroll test
 * depend on time, so they advance the frame driver and run UILayout themselves whenever positions
 * have to be recomputed.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class StudioComponentTests : IDisposable
{
    private static readonly TextureHandle s_Texture = new(1, 100, 100);
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    private static ImageKRV Image(ImageKRV.Mirror mirror, Image.ImageType type, Sprite? sprite)
    {
        var rect = new RectTransform("Mirrored");
        return rect.GameObject.AddComponent(new ImageKRV { mirror = mirror, Type = type, Sprite = sprite, Color = Color.White });
    }

    /// <summary>Each quad as (left, top, right, bottom) in layout space, and whether its texture runs right to left.</summary>
    private static List<(float L, float T, float R, float B, bool FlippedX, bool FlippedY)> Quads(ImageKRV image, Rect rect)
    {
        // Four vertices make a quad, and the first and third are opposite corners. Taking the
        // minimum and maximum of the two gives the same bounds whichever way the quad is wound;
        // the flip is read from the texture coordinates alone.
        var vh = new VertexHelper();
        image.BuildMesh(vh, rect);
        var quads = new List<(float, float, float, float, bool, bool)>();
        for (int i = 0; i < vh.CurrentVertCount; i += 4)
        {
            Vertex2D a = vh.GetVertex(i), c = vh.GetVertex(i + 2);
            float left = Math.Min(a.Position.X, c.Position.X), right = Math.Max(a.Position.X, c.Position.X);
            float top = Math.Min(a.Position.Y, c.Position.Y), bottom = Math.Max(a.Position.Y, c.Position.Y);
            // The first corner is the quad's lower left: upright, it samples the texture's left and bottom (the larger v).
            bool flippedX = a.Uv.X > c.Uv.X;
            bool flippedY = a.Uv.Y < c.Uv.Y;
            quads.Add((left, top, right, bottom, flippedX, flippedY));
        }
        // Each quad needs six indices, two triangles. An empty mesh passes too, as 0 equals 0,
        // which the tests for nothing drawn rely on.
        Assert.Equal(vh.CurrentVertCount / 4 * 6, vh.CurrentIndexCount);
        return quads;
    }

    /// <summary>
    /// Covers the whole 100 by 100 texture and has no border.
    /// </summary>
    private static Sprite Full() => new("Half", s_Texture, new Rect(0, 0, 100, 100));

    [Fact]
    public void A_horizontal_mirror_draws_the_whole_sprite_twice_the_second_flipped()
    {
        var quads = Quads(Image(ImageKRV.Mirror.Horizontal, Pitwall.Engine.UI.Image.ImageType.Simple, Full()), new Rect(0, 0, 200, 100));
        Assert.Equal([(0f, 0f, 100f, 100f, false, false), (100f, 0f, 200f, 100f, true, false)], quads);
    }

    [Fact]
    public void Both_mirrors_give_four_quarters_top_left_bottom_left_top_right_bottom_right()
    {
        // The rectangle starts at (10, 20) and is 100 each way, so the halves meet at x 60 and y
        // 70. The order is part of the check: down the left column first, then down the right.
        var quads = Quads(Image(ImageKRV.Mirror.Both, Pitwall.Engine.UI.Image.ImageType.Simple, Full()), new Rect(10, 20, 100, 100));
        Assert.Equal([
            (10f, 20f, 60f, 70f, false, false),
            (10f, 70f, 60f, 120f, false, true),
            (60f, 20f, 110f, 70f, true, false),
            (60f, 70f, 110f, 120f, true, true)], quads);
    }

    [Fact]
    public void A_sliced_horizontal_mirror_with_a_wide_left_border_meets_in_the_middle()
    {
        // The left border of 60 is wider than half of the 100 wide rectangle, so it has to be cut
        // to 50. The mirrored border takes the other 50 and the middle column is left with no
        // width.
        var sprite = new Sprite("Sliced", s_Texture, new Rect(0, 0, 100, 100), new SpriteBorder(60, 0, 0, 0));
        var quads = Quads(Image(ImageKRV.Mirror.Horizontal, Pitwall.Engine.UI.Image.ImageType.Sliced, sprite), new Rect(0, 0, 100, 40));
        Assert.Equal(9, quads.Count);
        float[] columns = quads.Select(q => q.R).Distinct().Order().ToArray();
        Assert.Equal([50f, 100f], columns);
        // The three rows of the middle column are still emitted as quads of zero width, which is
        // why the count above stays at nine.
        Assert.Equal(3, quads.Count(q => q.L == 50 && q.R == 50));
    }

    [Fact]
    public void A_sliced_vertical_mirror_takes_the_bottom_row_from_the_top_border_even_when_it_is_zero()
    {
        var sprite = new Sprite("Sliced", s_Texture, new Rect(0, 0, 100, 100), new SpriteBorder(0, 0, 0, 30));
        var quads = Quads(Image(ImageKRV.Mirror.Vertical, Pitwall.Engine.UI.Image.ImageType.Sliced, sprite), new Rect(0, 0, 100, 100));
        // The bottom row is 0 high (the top border) and the middle row reaches to the bottom.
        Assert.Contains(quads, q => q.T == 100 && q.B == 100);
        // The top row uses the same zero border, so it is flat as well.
        Assert.Contains(quads, q => q.T == 0 && q.B == 0);
    }

    [Fact]
    public void A_filled_mirror_clips_its_quads_and_draws_nothing_below_a_thousandth()
    {
        ImageKRV image = Image(ImageKRV.Mirror.Horizontal, Pitwall.Engine.UI.Image.ImageType.Filled, Full());
        image.Fill = Pitwall.Engine.UI.Image.FillMethod.Horizontal;
        image.FillOrigin = 0;
        image.FillAmount = 0.0005f;
        // A fill of 0.0005 is under the 0.001 threshold, so no vertices are made at all.
        Assert.Empty(Quads(image, new Rect(0, 0, 200, 100)));

        image.FillAmount = 0.5f;
        var quads = Quads(image, new Rect(0, 0, 200, 100));
        // At 0.5 of 200 the part kept runs from x 100 to 200. The first half is squeezed to zero
        // width at 100 but remains in the mesh, and the flipped half is whole.
        Assert.Equal([(100f, 0f, 100f, 100f, false, false), (100f, 0f, 200f, 100f, true, false)], quads);
    }

    [Theory]
    [InlineData(Pitwall.Engine.UI.Image.ImageType.Tiled, true)]
    [InlineData(Pitwall.Engine.UI.Image.ImageType.Simple, false)]
    public void A_tiled_mirror_or_one_without_a_sprite_draws_nothing(Image.ImageType type, bool withSprite)
    {
        Assert.Empty(Quads(Image(ImageKRV.Mirror.Both, type, withSprite ? Full() : null), new Rect(0, 0, 100, 100)));
    }

    [Fact]
    public void A_studio_button_recolours_its_labels_and_swaps_its_sets_when_interactability_changes()
    {
        var rect = new RectTransform("Button");
        var label = new RectTransform("Label", rect.GameObject).GameObject.AddComponent(new Label { Color = Color.Black });
        var off = new GameObject("Off", rect.GameObject);
        var on = new GameObject("On", rect.GameObject);
        var button = rect.GameObject.AddComponent(new ButtonKRV
        {
            colorTextWithInteractability = [label], imagesWhenDisabled = [off], imagesWhenInteractable = [on], nonInteractableTextColor = Color.White,
        });
        // The sets are already right once the component is added, before any frame has run.
        Assert.Equal((false, true), (off.ActiveSelf, on.ActiveSelf));

        button.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.Equal(Color.White, label.Color);
        Assert.Equal((true, false), (off.ActiveSelf, on.ActiveSelf));

        button.Interactable = true;
        button.UpdateInteractabilityChanges();
        // Black is the label's own colour from before it was disabled, so disabling must not lose
        // it.
        Assert.Equal(Color.Black, label.Color);
        Assert.Equal((false, true), (off.ActiveSelf, on.ActiveSelf));
    }

    [Fact]
    public void A_hold_only_toggle_is_on_exactly_while_the_pointer_is_down_and_tints_its_labels()
    {
        var rect = new RectTransform("Toggle");
        var label = new RectTransform("Label", rect.GameObject).GameObject.AddComponent(new Label());
        var toggle = rect.GameObject.AddComponent(new ToggleKRV { onlyTrueWhileHeld = true, text = [label] });
        // One frame has to run before the deselected colour is expected on the label.
        m_Driver.Frame();
        Assert.Equal(toggle.deselectedColor, label.Color);

        toggle.OnPointerDown(new PointerEventData());
        Assert.True(toggle.IsOn);
        Assert.Equal(toggle.selectedColor, label.Color);
        // A click arrives while the pointer is still held here; an ordinary toggle would flip off,
        // but this one must wait for the release.
        toggle.OnPointerClick(new PointerEventData());
        Assert.True(toggle.IsOn);
        toggle.OnPointerUp(new PointerEventData());
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_studio_slider_drives_its_fill_image()
    {
        var rect = new RectTransform("Slider");
        var fill = new RectTransform("Fill", rect.GameObject).GameObject.AddComponent(new Image { Type = Pitwall.Engine.UI.Image.ImageType.Filled });
        var slider = rect.GameObject.AddComponent(new SliderKRV { fillImage = fill });
        // The fill has to follow even with the second argument false.
        slider.Set(0.25f, false);
        Assert.Equal(0.25f, fill.FillAmount);
    }

    [Fact]
    public void A_self_disabling_layout_lays_out_for_a_second_then_switches_off_keeping_its_childrens_places()
    {
        var root = new RectTransform("Root");
        var row = root.Add(new RectTransform("Row") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(400, 100) });
        var layout = row.GameObject.AddComponent(new HorizontalLayoutKRV { Spacing = 10 });
        var a = row.Add(new RectTransform("A") { Size = new Vector2(50, 50) });
        var b = row.Add(new RectTransform("B") { Size = new Vector2(50, 50) });
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        Rect placed = b.Rect;
        // The two runs bracket the one second limit: still enabled at 0.9 seconds, off by 1.1.
        m_Driver.RunFor(0.9f);
        Assert.True(layout.Enabled);
        m_Driver.RunFor(0.2f);
        Assert.False(layout.Enabled);
        // A second pass with the layout off shows that the children keep the places it gave them.
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        Assert.Equal(placed, b.Rect);
        // Guards against both children sitting on the same spot, where the equality above would
        // prove nothing.
        Assert.NotEqual(a.Rect, b.Rect);
    }

    [Fact]
    public void Scrolling_to_a_target_already_in_place_completes_at_once_without_moving()
    {
        var root = new RectTransform("Root");
        var view = root.Add(new RectTransform("View") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(400, 400) });
        var content = view.Add(new RectTransform("Content") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(400, 2000) });
        var target = content.Add(new RectTransform("Target") { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new Vector2(0, 100), Size = new Vector2(10, 10) });
        var scroll = view.GameObject.AddComponent(new ScrollRect { Content = content });
        var to = view.GameObject.AddComponent(new ScrollToBehaviourKRV { scrollRect = scroll, viewPort = view });
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        int completed = 0;
        // A target 100 down would need the content to move past its start to come nearer the
        // middle of the 400 high view, so the content stays at zero and the callback comes within
        // one frame.
        to.SetScrollTarget(target, ScrollToBehaviourKRV.Mode.Vertical, false, () => completed++);
        m_Driver.Frame();
        Assert.Equal(1, completed);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        target.AnchoredPosition = new Vector2(0, 1000);
        // The target has moved, so the layout is run again before the scroll reads its place.
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        to.SetScrollTarget(target, ScrollToBehaviourKRV.Mode.Vertical, false, () => completed++);
        m_Driver.RunFor(0.4f);
        // Nothing has moved after 0.4 seconds: the scroll waits before it starts, and is finished
        // by 1.1 seconds.
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        m_Driver.RunFor(0.7f);
        Assert.Equal(2, completed);
        // Moving the content by -800 brings the target from 1000 to 200, the middle of the 400
        // high view. The counter at two shows that each call completed just once.
        Assert.Equal(-800f, content.AnchoredPosition.Y, 1);
    }
}
