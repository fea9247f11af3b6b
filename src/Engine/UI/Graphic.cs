using System.Numerics;
using Pitwall.Engine.Tweening;

namespace Pitwall.Engine.UI;

/// <summary>What a graphic draws with: the renderer, the alpha of the canvas groups above it, and the clip in force.</summary>
public sealed class UIDrawContext
{
    public IRenderer Renderer { get; internal set; } = null!;
    public float Alpha { get; internal set; } = 1;
    public Rect Clip { get; internal set; }
}

/// <summary>Base of everything drawn in the UI: a colour, a raycast-target flag and an optional custom mesh.</summary>
public abstract class Graphic : UIBehaviour
{
    private Color m_Color = Color.White;
    private VertexHelper? m_Mesh;
    private Rect m_MeshRect;
    private bool m_MeshDirty = true;
    private Tween? m_Fade;

    /// <summary>The base colour.</summary>
    public Color Color { get => m_Color; set { m_Color = value; m_MeshDirty = true; } }

    /// <summary>A tint multiplied over <see cref="Color"/>; selectables cross-fade it between their states.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>True for graphics (particles) whose drawing is not bounded by their rectangle.</summary>
    public virtual bool DrawsOutsideRect => false;

    /// <summary>The rectangle in layout space, as the mesh builder sees it.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Colour with tint applied, times the alpha of the groups above.</summary>
    protected Color EffectiveColor(UIDrawContext ctx)
    {
        Color c = Tint == Color.White ? m_Color : m_Color.Multiply(Tint);
        return ctx.Alpha >= 1 ? c : c.MultiplyAlpha(ctx.Alpha);
    }

    /// <summary>Blends the tint towards a colour over a duration (0 sets it at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
            target = target with { A = Tint.A };
        m_Fade?.Kill();
        m_Fade = null;
        if (duration <= 0 || GameObject == null)
        {
            Tint = target;
            return;
        }
        Color from = Tint;
        m_Fade = Tween.To(0f, 1f, duration, t => Tint = Color.Lerp(from, target, t)).SetUpdate(ignoreTimeScale).SetTarget(GameObject);
    }

    /// <summary>Marks the custom mesh stale; it is rebuilt before the next draw.</summary>
    public void SetVerticesDirty() => m_MeshDirty = true;

    /// <summary>True when the pointer at a canvas point hits this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 point) => RectTransform.ScreenRect.Contains(point);

    internal void Draw(UIDrawContext ctx)
    {
        if (UsesMesh)
        {
            Rect r = RectTransform.Rect;
            if (m_Mesh == null || m_MeshDirty || r != m_MeshRect)
            {
                m_Mesh ??= new VertexHelper();
                m_Mesh.Clear();
                OnPopulateMesh(m_Mesh);
                m_MeshRect = r;
                m_MeshDirty = false;
            }
            m_Mesh.Draw(ctx, RectTransform.Transform, MeshTexture, ctx.Alpha, Tint);
            return;
        }
        OnDraw(ctx);
    }

    /// <summary>Draws straight through the renderer; the default for built-in graphics.</summary>
    protected virtual void OnDraw(UIDrawContext ctx) { }

    /// <summary>Override together with <see cref="UsesMesh"/> to draw a mesh of your own (positions in layout space).</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh) { }

    /// <summary>True when this graphic is drawn from <see cref="OnPopulateMesh"/>.</summary>
    protected virtual bool UsesMesh => false;

    /// <summary>The texture the custom mesh samples.</summary>
    protected virtual TextureHandle MeshTexture => TextureHandle.None;

    protected internal override void OnDisable()
    {
        m_Fade?.Kill();
        m_Fade = null;
        base.OnDisable();
    }
}
