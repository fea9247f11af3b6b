namespace Pitwall.Engine.Text;

/// <summary>One glyph from the shaper, with its advance and offset in layout pixels.</summary>
internal struct ShapedGlyph
{
    public uint Id;
    public float Advance;
    public float OffsetX;
    public float OffsetY;
}
