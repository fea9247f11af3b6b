using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>A mesh under construction: vertices (layout-space position, colour, UV) and triangles, drawn in one call.</summary>
public sealed class VertexHelper
{
    private Vertex2D[] m_Vertices = new Vertex2D[16];
    private Vertex2D[] m_Drawn = new Vertex2D[16];
    private int[] m_Indices = new int[24];
    private int m_VertexCount, m_IndexCount;

    public int CurrentVertCount => m_VertexCount;
    public int CurrentIndexCount => m_IndexCount;

    public void Clear()
    {
        m_VertexCount = 0;
        m_IndexCount = 0;
    }

    public Vertex2D GetVertex(int i) => m_Vertices[i];

    public int GetIndex(int i) => m_Indices[i];

    public void AddVert(Vector2 position, Color color, Vector2 uv)
    {
        if (m_VertexCount == m_Vertices.Length)
            Array.Resize(ref m_Vertices, m_Vertices.Length * 2);
        m_Vertices[m_VertexCount++] = new Vertex2D(position, color, uv);
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (m_IndexCount + 3 > m_Indices.Length)
            Array.Resize(ref m_Indices, m_Indices.Length * 2);
        m_Indices[m_IndexCount++] = a;
        m_Indices[m_IndexCount++] = b;
        m_Indices[m_IndexCount++] = c;
    }

    /// <summary>Adds a quad from (a) to (b) with texture corners uv0 and uv1, as two triangles.</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 uv0, Vector2 uv1, Color color)
    {
        int first = m_VertexCount;
        AddVert(new Vector2(a.X, a.Y), color, new Vector2(uv0.X, uv0.Y));
        AddVert(new Vector2(a.X, b.Y), color, new Vector2(uv0.X, uv1.Y));
        AddVert(new Vector2(b.X, b.Y), color, new Vector2(uv1.X, uv1.Y));
        AddVert(new Vector2(b.X, a.Y), color, new Vector2(uv1.X, uv0.Y));
        AddTriangle(first, first + 1, first + 2);
        AddTriangle(first + 2, first + 3, first);
    }

    internal void DrawRaw(IRenderer renderer, TextureHandle texture) =>
        renderer.DrawTriangles(texture, m_Vertices.AsSpan(0, m_VertexCount), m_Indices.AsSpan(0, m_IndexCount));

    internal void Draw(UIDrawContext ctx, UITransform transform, TextureHandle texture, float alpha, Color tint)
    {
        if (m_IndexCount == 0)
            return;
        if (m_Drawn.Length < m_VertexCount)
            m_Drawn = new Vertex2D[m_Vertices.Length];
        bool plain = alpha >= 1 && tint == Color.White;
        for (int i = 0; i < m_VertexCount; i++)
        {
            Vertex2D v = m_Vertices[i];
            Color c = plain ? v.Color : v.Color.Multiply(tint).MultiplyAlpha(alpha);
            m_Drawn[i] = new Vertex2D(transform.Apply(v.Position), c, v.Uv);
        }
        ctx.Renderer.DrawTriangles(texture, m_Drawn.AsSpan(0, m_VertexCount), m_Indices.AsSpan(0, m_IndexCount));
    }
}
