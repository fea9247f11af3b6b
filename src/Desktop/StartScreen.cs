/*
 * Draws one frame of a placeholder screen, back to front: gradient, card, accent bar, turning
 * wheel, then text. It keeps no state between frames; the layout follows the canvas size and the
 * motion comes from the loop's frame count alone.
 */
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Desktop;

/// <summary>Temporary start screen (name and frame counter) shown until the game's root object exists.</summary>
internal sealed class StartScreen : IFrameSystem
{
    private static readonly Engine.Color s_Top = Engine.Color.Hex("#2A323C");
    private static readonly Engine.Color s_Bottom = Engine.Color.Hex("#12161B");
    private static readonly Engine.Color s_Card = Engine.Color.Hex("#38414D");
    private static readonly Engine.Color s_Accent = Engine.Color.Hex("#E8412C");
    private static readonly Engine.Color s_Text = Engine.Color.Hex("#F2F4F7");
    private static readonly Engine.Color s_Muted = Engine.Color.Hex("#9AA4B2");

    public void Run(GameLoop loop)
    {
        IRenderer r = loop.Renderer;
        Vector2 size = r.CanvasSize;
        float cx = size.X / 2;
        r.FillGradient(new Rect(0, 0, size.X, size.Y), s_Top, s_Top, s_Bottom, s_Bottom);

        // On a 1080 by 1920 canvas the card is 900 wide and spans y 630 to 1190, which puts the
        // wheel's hub at y 1450.
        var card = new Rect(90, size.Y * 0.5f - 330, size.X - 180, 560);
        r.FillRoundedRect(card, 48, s_Card);
        r.StrokeRoundedRect(card, 48, 6, s_Accent.WithAlpha(0.6f));
        r.FillRect(new Rect(cx - 160, card.Y + 300, 320, 12), s_Accent);

        // A little wheel that turns with the frame count, so a screenshot shows the loop ran.
        float angle = loop.Time.FrameCount * 0.05f;
        var hub = new Vector2(cx, card.YMax + 260);
        r.FillCircle(hub, 110, s_Card);
        r.FillCircle(hub, 70, s_Bottom);
        // At 0.05 radians a frame the spoke turns once in about 126 frames; its length of 105
        // stays within the 110 rim.
        r.DrawLine(hub, hub + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 105, 14, s_Accent);

        // A headless run still issues the shapes above but skips the text.
        if (r.IsHeadless)
            return;
        PlaceholderText.DrawCentered("Pitwall", cx, card.Y + 120, 150, s_Text);
        PlaceholderText.DrawCentered("Frame " + loop.Time.FrameCount.ToString(CultureInfo.InvariantCulture), cx, card.Y + 380, 60, s_Muted);
    }
}
