/*
 * Checks which draw commands an Image produces, as recorded by the headless backend: Triangles
 * when it supplies a mesh or is cut to a circle, Texture when it is drawn as a plain rectangle.
 * MirroredImage fills its mesh in OnPopulateMesh and counts the calls, so a reused mesh can be
 * told from a rebuilt one. Each test needs a Canvas on the root and at least one driver frame
 * before it reads the commands.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

/// <summary>An image that draws its sprite as two mirrored halves, as the game's own image subclass does.</summary>
internal sealed class MirroredImage : Image
{
    public int Builds { get; private set; }

    protected override bool UsesMesh => true;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Builds++;
        Rect r = GetPixelAdjustedRect();
        // A sprite must be set before the mesh is built; without one this dereference throws.
        Vector4 uv = ActiveSprite!.OuterUv;
        // This is the x coordinate of the seam, not a width.
        float half = r.X + r.Width / 2;
        vh.AddQuad(new Vector2(r.X, r.Y), new Vector2(half, r.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), Color);
        // Swapping uv.X and uv.Z flips the picture, so both halves meet at the seam on the same
        // texture column, uv.Z.
        vh.AddQuad(new Vector2(half, r.Y), new Vector2(r.XMax, r.YMax), new Vector2(uv.Z, uv.Y), new Vector2(uv.X, uv.W), Color);
    }
}

public class MeshTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Fact]
    public void A_custom_mesh_is_built_once_drawn_with_the_sprite_and_rebuilt_when_its_rect_or_colour_change()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        RectTransform node = root.Add(new RectTransform("half") { Anchors = AnchorPreset.TopLeft, Size = new(200, 100), AnchoredPosition = new(100, 100) });
        var texture = new TextureHandle(42, 64, 32);
        var image = node.With(new MirroredImage { Sprite = new Sprite("half", texture, new Rect(0, 0, 32, 32)) });
        // Nothing changes over these three frames, so a second build would mean the mesh is not
        // kept. Finding a single command also shows that commands from earlier frames do not pile
        // up.
        m_Driver.Frames(3);
        Assert.Equal(1, image.Builds);
        DrawCommand mesh = Assert.Single(m_Driver.Headless!.Commands, c => c.Kind == DrawKind.Triangles);
        Assert.Equal(texture, mesh.Texture);
        Assert.Equal(new Rect(100, 100, 200, 100), mesh.Rect);
        // Two quads of two triangles each make 4; their corners would make 8.
        Assert.Equal(4, mesh.Value);

        image.Color = new Color(255, 0, 0);
        // A frame between the two changes keeps their rebuilds apart. The count reaches 3 only if
        // colour and width each cause one.
        m_Driver.Frame();
        node.Width = 300;
        m_Driver.Frame();
        Assert.Equal(3, image.Builds);
        Assert.Equal(new Rect(100, 100, 300, 100), m_Driver.Headless!.Commands.Single(c => c.Kind == DrawKind.Triangles).Rect);
    }

    [Fact]
    public void A_round_sprite_is_drawn_cut_to_its_circle_and_a_plain_one_as_its_square()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        var texture = new TextureHandle(7, 128, 128);
        RectTransform round = root.Add(new RectTransform("round") { Anchors = AnchorPreset.TopLeft, Size = new(100, 100), AnchoredPosition = new(50, 50) });
        round.With(new Image { Circle = true, RoundSprite = true, PreserveAspect = true, Sprite = new Sprite("photo", texture, new Rect(0, 0, 128, 128)) });
        RectTransform square = root.Add(new RectTransform("square") { Anchors = AnchorPreset.TopLeft, Size = new(100, 100), AnchoredPosition = new(300, 50) });
        // Circle is set here as well, but without RoundSprite the sprite has to stay a plain
        // rectangle.
        square.With(new Image { Circle = true, Sprite = new Sprite("badge", texture, new Rect(0, 0, 128, 128)) });
        m_Driver.Frames(2);

        // One match also proves that the square image added no triangles.
        DrawCommand photo = Assert.Single(m_Driver.Headless!.Commands, c => c.Kind == DrawKind.Triangles);
        Assert.Equal(texture, photo.Texture);
        // A fan of the circle: its bounds are the circle's square, and it holds more points than a quad's four.
        Assert.InRange(photo.Rect.X, 49.9f, 50.1f);
        // The bounds come from computed circle points, so a small tolerance is allowed.
        Assert.InRange(photo.Rect.Width, 99.8f, 100.2f);
        // Two quads give 4 in the test above, so a larger value rules out a simple rectangle.
        Assert.True(photo.Value > 4);
        Assert.Single(m_Driver.Headless.Commands, c => c.Kind == DrawKind.Texture && c.Rect == new Rect(300, 50, 100, 100));
    }
}
