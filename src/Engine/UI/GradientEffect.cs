namespace Pitwall.Engine.UI;

/// <summary>Colours the node's graphic with a linear gradient (multiplied with its colour), top to bottom or left to right.</summary>
public sealed class GradientEffect : UIBehaviour
{
    public enum Direction { Vertical, Horizontal }

    public Direction Orientation { get; set; } = Direction.Vertical;

    /// <summary>Colour at the top (vertical) or left (horizontal).</summary>
    public Color From { get; set; } = Color.White;

    /// <summary>Colour at the bottom (vertical) or right (horizontal).</summary>
    public Color To { get; set; } = Color.White;

    /// <summary>Corner colours: top left, top right, bottom right, bottom left.</summary>
    internal (Color Tl, Color Tr, Color Br, Color Bl) Corners(Color baseColor)
    {
        Color a = From.Multiply(baseColor), b = To.Multiply(baseColor);
        return Orientation == Direction.Vertical ? (a, a, b, b) : (a, b, b, a);
    }

    /// <summary>The gradient's colour at a point of a rectangle.</summary>
    internal Color At(Rect r, float x, float y, Color baseColor)
    {
        float t = Orientation == Direction.Vertical ? (r.Height <= 0 ? 0 : (y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (x - r.X) / r.Width);
        return Color.Lerp(From, To, t).Multiply(baseColor);
    }
}
