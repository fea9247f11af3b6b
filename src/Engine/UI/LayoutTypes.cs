using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>Inner spacing of a layout group or a card, in reference pixels.</summary>
public readonly record struct RectOffset(float Left, float Top, float Right, float Bottom)
{
    public RectOffset(float all) : this(all, all, all, all) { }

    public RectOffset(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Nine-way alignment of text and of children in a layout group.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Helpers for <see cref="TextAnchor"/>.</summary>
public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 along x.</summary>
    public static float Horizontal(this TextAnchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0 (top), 0.5 or 1 (bottom) along y.</summary>
    public static float Vertical(this TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>Anchor and pivot presets for <see cref="RectTransform.Anchors"/>; y grows downwards, (0, 0) is the top left.</summary>
public readonly record struct AnchorPreset(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public static readonly AnchorPreset TopLeft = new(new(0, 0), new(0, 0), new(0, 0));
    public static readonly AnchorPreset Top = new(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0));
    public static readonly AnchorPreset TopRight = new(new(1, 0), new(1, 0), new(1, 0));
    public static readonly AnchorPreset Left = new(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
    public static readonly AnchorPreset Center = new(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
    public static readonly AnchorPreset Right = new(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f));
    public static readonly AnchorPreset BottomLeft = new(new(0, 1), new(0, 1), new(0, 1));
    public static readonly AnchorPreset Bottom = new(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1));
    public static readonly AnchorPreset BottomRight = new(new(1, 1), new(1, 1), new(1, 1));
    /// <summary>Fills the parent; offsets then act as insets.</summary>
    public static readonly AnchorPreset Stretch = new(new(0, 0), new(1, 1), new(0.5f, 0.5f));
    public static readonly AnchorPreset StretchTop = new(new(0, 0), new(1, 0), new(0.5f, 0));
    public static readonly AnchorPreset StretchMiddle = new(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f));
    public static readonly AnchorPreset StretchBottom = new(new(0, 1), new(1, 1), new(0.5f, 1));
    public static readonly AnchorPreset StretchLeft = new(new(0, 0), new(0, 1), new(0, 0.5f));
    public static readonly AnchorPreset StretchCenter = new(new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f));
    public static readonly AnchorPreset StretchRight = new(new(1, 0), new(1, 1), new(1, 0.5f));
}

/// <summary>The canvas-space transform of a node: a scale (negative mirrors) and an offset, applied to layout rectangles.</summary>
public readonly record struct UITransform(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
{
    public static readonly UITransform Identity = new(1, 1, 0, 0);

    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Vector2 Inverse(Vector2 p) => new(ScaleX == 0 ? 0 : (p.X - OffsetX) / ScaleX, ScaleY == 0 ? 0 : (p.Y - OffsetY) / ScaleY);

    /// <summary>The rectangle's image; always with a non-negative size.</summary>
    public Rect Apply(Rect r)
    {
        float x0 = r.X * ScaleX + OffsetX, x1 = r.XMax * ScaleX + OffsetX;
        float y0 = r.Y * ScaleY + OffsetY, y1 = r.YMax * ScaleY + OffsetY;
        return Rect.FromMinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public bool MirrorsX => ScaleX < 0;
    public bool MirrorsY => ScaleY < 0;
    public bool IsIdentity => ScaleX == 1 && ScaleY == 1 && OffsetX == 0 && OffsetY == 0;

    /// <summary>This transform applied after <paramref name="inner"/>.</summary>
    public UITransform Then(UITransform outer) =>
        new(ScaleX * outer.ScaleX, ScaleY * outer.ScaleY, OffsetX * outer.ScaleX + outer.OffsetX, OffsetY * outer.ScaleY + outer.OffsetY);

    /// <summary>A scale about a fixed point.</summary>
    public static UITransform ScaleAbout(Vector2 point, float sx, float sy) => new(sx, sy, point.X - point.X * sx, point.Y - point.Y * sy);
}
