using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// A crowd stand's area in the scene: a sloped rectangle whose corners place the crowd, and the grid of points the
/// crowd is laid on.
/// </summary>
public class CrowdStand : Component
{
    public class CrowdArea
    {
        public float width = 2;
        public float depth = 1;
        /// <summary>Slope in degrees.</summary>
        public float angle;
        public Vector3 pointA, pointB, pointC, pointD;
    }

    public CrowdArea m_Area = new();
    public Color m_AreaColor = new(255, 235, 4, 255);
    /// <summary>The stand's place and turn in the scene.</summary>
    public Vector3 m_Position;
    public Quaternion m_Rotation = Quaternion.Identity;

    public Vector3 pointA => World(m_Area.pointA);
    public Vector3 pointB => World(m_Area.pointB);
    public Vector3 pointC => World(m_Area.pointC);
    public Vector3 pointD => World(m_Area.pointD);

    protected override void Awake() => RecalculateArea();

    /// <summary>The corners from the width, depth and slope (done whenever one of them changes).</summary>
    public void RecalculateArea()
    {
        float w = m_Area.width / 2, d = m_Area.depth / 2, s = MathF.Tan(m_Area.angle * MathF.PI / 180f);
        m_Area.pointA = new Vector3(w, d * s, -d);
        m_Area.pointB = new Vector3(w, -d * s, d);
        m_Area.pointC = new Vector3(-w, d * s, -d);
        m_Area.pointD = new Vector3(-w, -d * s, d);
    }

    private Vector3 World(Vector3 local)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, m_Rotation), right = Vector3.Transform(Vector3.UnitX, m_Rotation);
        return m_Position + forward * local.Z + right * local.X + Vector3.UnitY * local.Y;
    }

    /// <summary>Appends the grid of crowd places over the stand, two units above it.</summary>
    public void GenerateProbePoints(List<Vector3> points, float horizontalSpacing, float verticalSpacing)
    {
        Vector3 a = pointA, b = pointB, c = pointC;
        float across = (a - c).Length(), up = (a - b).Length();
        int m = horizontalSpacing > 0 ? (int)Math.Round(across / horizontalSpacing, MidpointRounding.ToEven) : 0;
        int n = verticalSpacing > 0 ? (int)Math.Round(up / verticalSpacing, MidpointRounding.ToEven) : 0;
        Vector3 toC = Direction(c - a), toB = Direction(b - a);
        for (int i = 0; i <= m; i++)
            for (int j = 0; j <= n; j++)
                points.Add(a + toC * MathF.Min(i * horizontalSpacing, across) + toB * MathF.Min(j * verticalSpacing, up) + 2 * Vector3.UnitY);
    }

    private static Vector3 Direction(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
}
