using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>
/// A root of UI drawn over the frame, in sort order. Its node fills the renderer's canvas; a reference resolution
/// scales everything so a 1080 x 1920 design fits whatever size the canvas has, matching width, height or between.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private int m_SortOrder;
    private Vector2 m_ReferenceResolution = new(1080, 1920);
    private float m_Match = 0.5f;
    internal int m_Registration;

    /// <summary>Higher draws later (on top) and is hit-tested first.</summary>
    public int SortOrder
    {
        get => m_SortOrder;
        set { m_SortOrder = value; UISystem.Find(GameObject?.Loop)?.SortCanvases(); }
    }

    /// <summary>The design resolution; layouts are authored against it.</summary>
    public Vector2 ReferenceResolution { get => m_ReferenceResolution; set => m_ReferenceResolution = value; }

    /// <summary>0 matches width, 1 matches height, between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get => m_Match; set => m_Match = Math.Clamp(value, 0, 1); }

    /// <summary>Canvas pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            Vector2 size = PixelSize;
            if (m_ReferenceResolution.X <= 0 || m_ReferenceResolution.Y <= 0 || size.X <= 0 || size.Y <= 0)
                return 1;
            float lw = MathF.Log2(size.X / m_ReferenceResolution.X), lh = MathF.Log2(size.Y / m_ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * m_Match);
        }
    }

    /// <summary>The renderer's canvas size, in its pixels.</summary>
    public Vector2 PixelSize => GameObject?.Loop.Renderer.CanvasSize ?? m_ReferenceResolution;

    /// <summary>The root's rectangle in reference pixels.</summary>
    internal Rect RootRect
    {
        get
        {
            float s = ScaleFactor;
            Vector2 size = PixelSize;
            return new Rect(0, 0, size.X / s, size.Y / s);
        }
    }

    internal UITransform RootTransform
    {
        get
        {
            float s = ScaleFactor;
            return new UITransform(s, s, 0, 0);
        }
    }

    /// <summary>Lays out every canvas now, as the layout stage would.</summary>
    public static void ForceUpdateCanvases() => UISystem.Find(GameLoop.Current)?.LayoutAll();

    protected internal override void OnEnable()
    {
        RectTransform.m_OwnCanvas = this;
        base.OnEnable();
        UISystem.Ensure(GameObject.Loop).AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        UISystem.Find(GameObject.Loop)?.RemoveCanvas(this);
        RectTransform.m_OwnCanvas = null;
    }
}
