using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>
/// A cup's emblem where the cup has no artwork of its own: a trophy drawn in the cup's circuit colours, as a
/// square badge or, across the width, as a banner with racing stripes either side. The world cup's trophy holds a
/// globe. Drawing allocates nothing.
/// </summary>
public sealed class CupEmblem : Graphic
{
    private static readonly Color s_Shadow = new(0, 0, 0, 0x70);

    private Color m_Light = Theme.TextSecondary;
    private Color m_Medium = Theme.Stroke;
    private Color m_Dark = Theme.SurfaceRaised;
    private Color m_Top = Theme.Stroke;
    private Color m_Bottom = Theme.SurfaceRaised;

    public CupEmblem() => RaycastTarget = false;

    /// <summary>Drawn across its whole rect with the trophy in the middle, rather than as a square badge.</summary>
    public bool Banner { get; set; }

    /// <summary>The cup type drawn; -1 before any is set.</summary>
    public int CupType { get; private set; } = -1;

    /// <summary>Takes the cup type's circuit colours (its accent when the look has none).</summary>
    public void SetCup(int cupType)
    {
        CupType = cupType;
        if (Game.instance?.teamCosmeticsManager?.GetCircuitColourData(cupType) is { } look)
        {
            m_Light = look.RaceColourLight;
            m_Medium = look.RaceColourMedium;
            m_Dark = look.RaceColourDark;
            m_Top = look.RaceGradient.From;
            m_Bottom = look.RaceGradient.To;
            return;
        }
        Color accent = UICupCompetitionEntry.CupColour(cupType);
        m_Light = accent;
        m_Medium = accent;
        m_Dark = accent.WithAlpha(0.6f);
        m_Top = accent;
        m_Bottom = accent.WithAlpha(0.7f);
    }

    /// <summary>Puts a cup's emblem over a cup image slot that has no artwork (the slot itself stays clear).</summary>
    public static void Paint(Image? slot, int cupType)
    {
        if (slot == null)
            return;
        CupEmblem? emblem = slot.GameObject.GetComponentInChildren<CupEmblem>();
        if (emblem == null)
            return;
        slot.Color = Color.Clear;
        emblem.SetCup(cupType);
    }

    /// <summary>A cup image slot in a row, holding its emblem: square for a badge, full width for a banner.</summary>
    public static Image Slot(RectTransform parent, string name, float size, bool banner = false)
    {
        Image slot = SeasonViews.Block(parent, name, Color.Clear, banner ? 0 : size, size, 0);
        RectTransform rt = slot.GameObject.GetComponent<RectTransform>()!;
        var art = new RectTransform("Emblem") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        art.With(new CupEmblem { Banner = banner });
        rt.Add(art);
        return slot;
    }

    protected override void OnDraw(UIDrawContext ctx)
    {
        RectTransform rt = RectTransform;
        Rect r = rt.Transform.Apply(rt.Rect);
        if (r.Width <= 0 || r.Height <= 0)
            return;
        IRenderer g = ctx.Renderer;
        float a = ctx.Alpha;
        if (Banner)
        {
            float radius = MathF.Min(r.Height * 0.3f, 24 * Scale(rt));
            g.FillRoundedRect(r, radius, m_Bottom.MultiplyAlpha(a));
            g.FillRoundedRect(new Rect(r.X, r.Y, r.Width, r.Height * 0.58f), radius, m_Top.MultiplyAlpha(a));
            // Racing stripes leaning forward on both sides of the trophy.
            float w = r.Height * 0.16f;
            for (int i = 0; i < 3; i++)
            {
                float off = r.Height * (0.55f + 0.42f * i);
                Stripe(g, new Vector2(r.X + off, r.YMax - r.Height * 0.18f), r.Height * 0.64f, w, m_Light.MultiplyAlpha(a * (0.55f - 0.15f * i)));
                Stripe(g, new Vector2(r.XMax - off - r.Height * 0.36f, r.YMax - r.Height * 0.18f), r.Height * 0.64f, w, m_Light.MultiplyAlpha(a * (0.55f - 0.15f * i)));
            }
            float size = r.Height * 0.92f;
            Trophy(g, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), size, a);
            return;
        }
        float s = MathF.Min(r.Width, r.Height);
        var square = new Rect(r.X + (r.Width - s) / 2, r.Y + (r.Height - s) / 2, s, s);
        float corner = s * 0.24f;
        g.FillRoundedRect(square, corner, m_Bottom.MultiplyAlpha(a));
        g.FillRoundedRect(new Rect(square.X, square.Y, s, s * 0.6f), corner, m_Top.MultiplyAlpha(a));
        g.StrokeRoundedRect(square, corner, MathF.Max(1, s * 0.04f), m_Dark.MultiplyAlpha(a));
        Trophy(g, new Vector2(square.X + s / 2, square.Y + s / 2), s * 0.86f, a);
    }

    private static float Scale(RectTransform rt) => rt.Transform.ScaleY == 0 ? 1 : MathF.Abs(rt.Transform.ScaleY);

    // A slanted stripe from its lower-left corner, drawn as a thick line.
    private static void Stripe(IRenderer g, Vector2 from, float rise, float width, Color colour) =>
        g.DrawLine(from, from + new Vector2(rise * 0.55f, -rise), width, colour);

    // The trophy in a square of the given size: a shadow first, then the cup in the text colour with a shine.
    private void Trophy(IRenderer g, Vector2 centre, float size, float a)
    {
        Vector2 drop = new(size * 0.02f, size * 0.035f);
        Cup(g, centre + drop, size, s_Shadow.MultiplyAlpha(a), s_Shadow.MultiplyAlpha(a));
        Cup(g, centre, size, Theme.Text.MultiplyAlpha(a), m_Dark.MultiplyAlpha(a));
        if (CupType != SeasonsData.WORLD_CUP)
            g.FillRoundedRect(new Rect(centre.X - size * 0.17f, centre.Y - size * 0.3f, size * 0.06f, size * 0.2f), size * 0.03f, m_Light.MultiplyAlpha(a * 0.9f));
    }

    private void Cup(IRenderer g, Vector2 c, float s, Color body, Color detail)
    {
        float thick = MathF.Max(1, s * 0.05f);
        bool globe = CupType == SeasonsData.WORLD_CUP;
        if (globe)
        {
            // Two figures holding the globe up: a tapering column under a sphere.
            g.FillRoundedRect(new Rect(c.X - s * 0.1f, c.Y - s * 0.02f, s * 0.2f, s * 0.22f), s * 0.05f, body);
            g.FillCircle(new Vector2(c.X, c.Y - s * 0.16f), s * 0.2f, body);
            g.DrawLine(new Vector2(c.X - s * 0.2f, c.Y - s * 0.16f), new Vector2(c.X + s * 0.2f, c.Y - s * 0.16f), thick * 0.7f, detail);
            g.DrawLine(new Vector2(c.X - s * 0.17f, c.Y - s * 0.26f), new Vector2(c.X + s * 0.17f, c.Y - s * 0.26f), thick * 0.6f, detail);
            g.DrawLine(new Vector2(c.X - s * 0.17f, c.Y - s * 0.06f), new Vector2(c.X + s * 0.17f, c.Y - s * 0.06f), thick * 0.6f, detail);
            g.DrawLine(new Vector2(c.X, c.Y - s * 0.36f), new Vector2(c.X, c.Y + s * 0.04f), thick * 0.7f, detail);
        }
        else
        {
            // Handles behind the bowl, the bowl a box over a half round, then the stem.
            g.StrokeRoundedRect(new Rect(c.X - s * 0.36f, c.Y - s * 0.3f, s * 0.2f, s * 0.2f), s * 0.08f, thick, body);
            g.StrokeRoundedRect(new Rect(c.X + s * 0.16f, c.Y - s * 0.3f, s * 0.2f, s * 0.2f), s * 0.08f, thick, body);
            g.FillCircle(new Vector2(c.X, c.Y - s * 0.12f), s * 0.23f, body);
            g.FillRect(new Rect(c.X - s * 0.23f, c.Y - s * 0.34f, s * 0.46f, s * 0.22f), body);
            g.FillRect(new Rect(c.X - s * 0.05f, c.Y + s * 0.08f, s * 0.1f, s * 0.14f), body);
        }
        // The plinth and its plate.
        g.FillRoundedRect(new Rect(c.X - s * 0.15f, c.Y + s * 0.19f, s * 0.3f, s * 0.06f), s * 0.02f, body);
        g.FillRoundedRect(new Rect(c.X - s * 0.22f, c.Y + s * 0.24f, s * 0.44f, s * 0.1f), s * 0.03f, body);
        g.FillRect(new Rect(c.X - s * 0.1f, c.Y + s * 0.27f, s * 0.2f, s * 0.035f), detail);
    }
}
