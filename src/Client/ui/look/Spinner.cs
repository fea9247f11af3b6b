using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>A ring of dots whose bright head runs round, the tail fading behind it.</summary>
public sealed class Spinner
{
    private readonly Image[] m_Dots;
    private readonly float m_TurnsPerSecond;
    private float m_Turn;

    /// <summary>Adds the dots to a node of the ring's size; their centres sit on a circle inside it.</summary>
    public Spinner(RectTransform ring, float size, int dotCount, float dotSize, float turnsPerSecond)
    {
        m_TurnsPerSecond = turnsPerSecond;
        m_Dots = new Image[dotCount];
        for (int i = 0; i < dotCount; i++)
        {
            float a = MathF.Tau * i / dotCount;
            var dot = new RectTransform("Dot" + i)
            {
                Anchors = AnchorPreset.Center,
                Size = new Vector2(dotSize, dotSize),
                AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (size * 0.5f - dotSize * 0.5f),
            };
            m_Dots[i] = dot.With(new Image { Circle = true, Color = Theme.Accent, RaycastTarget = false });
            ring.Add(dot);
        }
    }

    /// <summary>Turns on by the frame's time and tints the dots.</summary>
    public void Spin(float deltaTime, Color tint)
    {
        m_Turn = (m_Turn + m_TurnsPerSecond * deltaTime) % 1f;
        int count = m_Dots.Length;
        for (int i = 0; i < count; i++)
        {
            // The head dot is full; the tail fades behind it.
            float behind = ((m_Turn * count - i) % count + count) % count;
            m_Dots[i].Color = tint.WithAlpha(MathF.Max(0.15f, 1f - behind / count));
        }
    }
}
