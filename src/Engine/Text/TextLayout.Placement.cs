/*
 * Turns the broken lines into glyph quads, link rectangles and the visual text. EnsurePlaced runs
 * Place with the stored alignment and box width, and not again until m_Placed is cleared. Place
 * walks each line in visual order and moves x by the advances from measuring and shaping, while
 * AddVisual, AddLinkRect and AddGlyph append to the lists. Lines, advances, fonts and shaped
 * glyphs therefore have to be final before it runs.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Text;

// Glyph placement: quads, link rectangles and the visual text, made lazily from the broken lines.
public sealed partial class TextLayout
{
    private void EnsurePlaced()
    {
        if (m_Placed)
            return;
        m_Placed = true;
        Place(m_PlaceAlignment, m_PlaceBoxWidth);
    }

    private void Place(TextAnchor alignment, float boxWidth)
    {
        m_Quads.Clear();
        m_LinkRects.Clear();
        float halign = alignment.Horizontal();
        m_Visual.Clear();
        m_VisualText = null;
        Font? atlasFont = null;
        float atlasSize = -1;
        FontAtlas? atlas = null;
        UnicodeBidi? bidi = ResolveDirections();
        for (int li = 0; li < m_Lines.Count; li++)
        {
            TextLine line = m_Lines[li];
            int count = line.End - line.Start;
            OrderLine(bidi, line, out Span<int> order, out Span<bool> rtl);
            float x = (boxWidth - line.Width) * halign;
            for (int k = 0; k < count; k++)
            {
                int i = order[k];
                TextChar c = m_Chars[i];
                TextStyle s = m_Styles[c.Style];
                float adv = m_Advance[i];
                // rtl is indexed by the character's logical place in the line, not by the drawing
                // position k.
                int cp = rtl[i - line.Start] ? UnicodeBidi.Mirror(c.Codepoint) : c.Codepoint;
                AddVisual(i, cp);
                if (s.Link >= 0)
                    AddLinkRect(s.Link, new Rect(x, line.Top, adv, line.Height));
                if (s.Sprite != null)
                {
                    float h = s.Size;
                    // Takes off the margin that AdvanceOf added, half of it on either side: size
                    // 20 and advance 42 give a sprite 40 wide, 1 in from x.
                    float w = adv - s.Size * 0.1f;
                    m_Quads.Add(new GlyphQuad
                    {
                        Dest = new Rect(x + s.Size * 0.05f, line.Top + line.Baseline - h * 0.85f, w, h),
                        Source = s.Sprite.Rect,
                        Color = Color.White.WithAlpha(s.Color.Af),
                        Sprite = s.Sprite,
                    });
                    x += adv;
                    continue;
                }
                Font? f = m_Fonts[i];
                // A shaped character draws its own glyphs (none when a ligature took it); the rest by codepoint.
                bool shaped = m_ShapeDirection[i] >= 0;
                if (f != null && adv >= 0 && (shaped ? m_GlyphCount[i] > 0 : cp != ' ' && !Bidi.IsInvisible(cp)))
                {
                    // The atlas is looked up again only when font or size changes; the null
                    // starting font makes the first glyph do so.
                    if (!ReferenceEquals(f, atlasFont) || s.Size != atlasSize)
                    {
                        atlas = f.AtlasFor(s.Size);
                        atlasFont = f;
                        atlasSize = s.Size;
                    }
                    float px = PixelHeight(s, f);
                    float scale = px / atlas!.PixelSize;
                    float top = line.Top + line.Baseline - px * f.AscentFraction;
                    int count2 = m_GlyphCount[i];
                    if (count2 > 0)
                    {
                        float pen = x;
                        for (int gi = m_GlyphFirst[i], last = gi + count2; gi < last; gi++)
                        {
                            ShapedGlyph sg = m_Glyphs[gi];
                            // The shaper's y offsets point up while layout y grows downward, hence
                            // the subtraction.
                            AddGlyph(atlas, sg.Id, pen + sg.OffsetX, top - sg.OffsetY, scale, s);
                            pen += sg.Advance;
                        }
                    }
                    else
                    {
                        uint id = f.GlyphOf(cp);
                        AddGlyph(atlas, id != 0 ? id : f.GlyphOf('?'), x, top, scale, s);
                    }
                }
                // Moves by the stored advance rather than by pen, because it also holds the
                // faux-bold extra.
                x += adv;
            }
            // Soft breaks become newlines in the visual text too.
            if (li < m_Lines.Count - 1)
                m_Visual.Add('\n');
        }
    }

    // The shown text names joined Arabic forms as their presentation-form characters, and leaves out what a ligature took.
    private void AddVisual(int i, int cp)
    {
        if (Bidi.IsInvisible(cp))
            return;
        if (m_ShapeDirection[i] < 0)
        {
            m_Visual.Add(cp);
            return;
        }
        int count = m_GlyphCount[i];
        if (count == 0)
            return;
        // Only a lone glyph is looked up as a presentation form; with several glyphs, or no form
        // found, the character itself is kept.
        int form = count == 1 ? m_Fonts[i]!.PresentationFormOf(m_Glyphs[m_GlyphFirst[i]].Id) : 0;
        m_Visual.Add(form != 0 ? form : cp);
    }

    /// <summary>
    /// A glyph missing from the atlas, or with an empty picture, adds no quad; the caller moves on
    /// by its advance all the same.
    /// </summary>
    private void AddGlyph(FontAtlas atlas, uint id, float x, float top, float scale, TextStyle s)
    {
        if (!atlas.TryGetGlyph(id, out AtlasPage? page, out AtlasGlyph g) || g.Source.Width <= 0)
            return;
        m_Quads.Add(new GlyphQuad
        {
            Dest = new Rect(x + g.OffsetX * scale, top + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale),
            Source = g.Source,
            Color = s.Color,
            Atlas = page,
            Italic = s.Italic,
            FauxBold = s.Bold && s.Font.Bold == null,
        });
    }

    /// <summary>
    /// Called for each character, so touching pieces of one link are merged: 10 to 18 followed by
    /// 18 to 26 becomes 10 to 26. Only the last rectangle is compared, so a link split by a line
    /// break or by visual order keeps several.
    /// </summary>
    private void AddLinkRect(int link, Rect r)
    {
        if (m_LinkRects.Count > 0)
        {
            (int l, Rect last) = m_LinkRects[^1];
            if (l == link && MathF.Abs(last.XMax - r.X) < 0.5f && last.Y == r.Y)
            {
                m_LinkRects[^1] = (link, Rect.FromMinMax(last.X, last.Y, r.XMax, last.YMax));
                return;
            }
        }
        m_LinkRects.Add((link, r));
    }
}
