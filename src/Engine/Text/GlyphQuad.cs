using Pitwall.Engine.UI;

namespace Pitwall.Engine.Text;

/// <summary>A glyph or inline sprite placed relative to the text box's top left, in layout pixels.</summary>
internal struct GlyphQuad
{
    public Rect Dest;
    public Rect Source;
    public Color Color;
    public AtlasPage? Atlas;
    public Sprite? Sprite;
    public bool Italic;
    public bool FauxBold;
}
