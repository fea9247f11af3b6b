using System.Numerics;
using Pitwall.Engine;
using Raylib_cs;

namespace Pitwall.Desktop;

/// <summary>
/// Temporary: raylib's built-in font for the start screen only, until the UI toolkit's text lands.
/// Draws straight into the renderer's current frame, so call it only from a draw system of a windowed run.
/// </summary>
internal static class PlaceholderText
{
    public static void DrawCentered(string text, float centerX, float y, float size, Engine.Color color)
    {
        Font font = Raylib.GetFontDefault();
        float spacing = size / 10f;
        Vector2 measured = Raylib.MeasureTextEx(font, text, size, spacing);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(centerX - measured.X / 2), MathF.Round(y)), size, spacing,
            new Raylib_cs.Color(color.R, color.G, color.B, color.A));
    }
}
