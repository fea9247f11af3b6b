/*
 * Paints the road in layers, ground first, then the lane surface, then edges and dividing lines,
 * in one of two styles picked by Simulator. Positions come from Lanes and LaneWidth, scaled and
 * offset by the transformed rectangle, and colours are dimmed by the context's alpha. Lanes must
 * run from left to right, because its first and last entries set the edges of the road.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Overtake;

/// <summary>
/// The overtake's three lanes seen from above: asphalt between kerbs with dashed lane lines on a circuit, or the
/// simulator's lit grid. Drawn straight, allocating nothing.
/// </summary>
public sealed class LaneTrackGraphic : Graphic
{
    private static readonly Color s_SimFloor = new(0x14, 0x22, 0x33);
    private static readonly Color s_SimLane = new(0x1B, 0x2E, 0x45);

    public LaneTrackGraphic() => RaycastTarget = false;

    /// <summary>Lane centres from the left, in reference pixels.</summary>
    public float[] Lanes { get; set; } = [];
    public float LaneWidth { get; set; } = 190;
    public bool Simulator { get; set; }

    protected override void OnDraw(UIDrawContext ctx)
    {
        if (Lanes.Length == 0)
            return;
        RectTransform rt = RectTransform;
        Rect r = rt.Transform.Apply(rt.Rect);
        // A scale of 0 becomes 1, since the loops below step by multiples of it and would never
        // end; the absolute value keeps sizes positive.
        float s = rt.Transform.ScaleX == 0 ? 1 : MathF.Abs(rt.Transform.ScaleX);
        float a = ctx.Alpha;
        IRenderer g = ctx.Renderer;
        // Half a lane beyond the outer centres: lanes 238, 428 and 618 at width 190 give 143 and
        // 713 at scale 1.
        float left = r.X + (Lanes[0] - LaneWidth / 2) * s, right = r.X + (Lanes[^1] + LaneWidth / 2) * s;
        if (Simulator)
        {
            g.FillRect(r, s_SimFloor.MultiplyAlpha(a));
            g.FillRect(new Rect(left, r.Y, right - left, r.Height), s_SimLane.MultiplyAlpha(a));
            for (float y = r.Y; y < r.YMax; y += 60 * s)
                g.FillRect(new Rect(r.X, y, r.Width, 2 * s), Theme.Accent2.MultiplyAlpha(a * 0.18f));
            // One more line than there are lanes: both edges, drawn brighter, and the midpoints
            // between neighbours, 333 and 523 in that example.
            for (int i = 0; i <= Lanes.Length; i++)
            {
                float x = i == 0 ? left : i == Lanes.Length ? right : r.X + (Lanes[i - 1] + Lanes[i]) / 2 * s;
                g.FillRect(new Rect(x - 2 * s, r.Y, 4 * s, r.Height), Theme.Accent2.MultiplyAlpha(a * (i == 0 || i == Lanes.Length ? 0.9f : 0.45f)));
            }
            return;
        }
        g.FillRect(r, RaceTrackGraphic.GRASS.MultiplyAlpha(a));
        g.FillGradient(new Rect(left, r.Y, right - left, r.Height), RaceTrackGraphic.ASPHALT_DARK.MultiplyAlpha(a), RaceTrackGraphic.ASPHALT_DARK.MultiplyAlpha(a),
            RaceTrackGraphic.ASPHALT.MultiplyAlpha(a), RaceTrackGraphic.ASPHALT.MultiplyAlpha(a));
        float kerb = 16 * s, stripe = 40 * s;
        foreach (float x in new[] { left - kerb, right })
        {
            g.FillRect(new Rect(x, r.Y, kerb, r.Height), Theme.Text.MultiplyAlpha(a));
            // Red covers 40 of every 80 pixels over the white base; the last stripe is cut at the
            // bottom.
            for (float y = r.Y; y < r.YMax; y += 2 * stripe)
                g.FillRect(new Rect(x, y, kerb, MathF.Min(stripe, r.YMax - y)), RaceTrackGraphic.KERB_RED.MultiplyAlpha(a));
        }
        for (int i = 1; i < Lanes.Length; i++)
        {
            float x = r.X + (Lanes[i - 1] + Lanes[i]) / 2 * s;
            for (float y = r.Y + 12 * s; y < r.YMax; y += 96 * s)
                g.FillRect(new Rect(x - 3 * s, y, 6 * s, MathF.Min(56 * s, r.YMax - y)), RaceTrackGraphic.LINE.MultiplyAlpha(a));
        }
    }
}
