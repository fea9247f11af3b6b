using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>A burst of particles at a time since the emitter started playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A small 2D emitter drawn in the UI: bursts and a steady rate, lifetime, launch velocity in a cone, gravity, and size
/// and colour over each particle's life. Particles live in the node's layout space around its pivot, drawn as the sprite
/// or as circles. The pool is fixed at <see cref="MaxParticles"/>, so playing allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Spin;
        public float Rotation;
    }

    private Particle[] m_Particles = new Particle[64];
    private int m_Count;
    private float m_PlayTime;
    private float m_RateDebt;
    private int m_NextBurst;
    private bool m_Emitting;
    private Random m_Random = new();

    public ParticleEmitter() => RaycastTarget = false;

    /// <summary>Upper bound of live particles; older ones are kept and new ones dropped when full.</summary>
    public int MaxParticles
    {
        get => m_Particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == m_Particles.Length)
                return;
            Array.Resize(ref m_Particles, n);
            m_Count = Math.Min(m_Count, n);
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();
    /// <summary>Seconds one cycle of emission lasts; with <see cref="Looping"/> it repeats (bursts included).</summary>
    public float Duration { get; set; } = 1;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; }
    public float LifetimeMin { get; set; } = 1;
    public float LifetimeMax { get; set; } = 1;
    /// <summary>Launch speed range in reference pixels per second.</summary>
    public float SpeedMin { get; set; } = 200;
    public float SpeedMax { get; set; } = 200;
    /// <summary>Launch direction in degrees, 0 pointing up and growing clockwise.</summary>
    public float Direction { get; set; }
    /// <summary>Full width of the launch cone in degrees (360: every way).</summary>
    public float Spread { get; set; } = 360;
    /// <summary>Acceleration in reference pixels per second squared (y down, so positive y falls).</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Each second the velocity keeps this fraction less (0: no drag).</summary>
    public float Drag { get; set; }
    /// <summary>Spawn area half extents around the pivot.</summary>
    public Vector2 SpawnExtents { get; set; }
    public float SizeMin { get; set; } = 16;
    public float SizeMax { get; set; } = 16;
    /// <summary>Size multiplier over life (0..1 in, factor out); constant 1 when null.</summary>
    public Func<float, float>? SizeOverLife { get; set; }
    /// <summary>Colour at birth and at death, blended over life and multiplied with <see cref="Graphic.Color"/>.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// <summary>Spin range in degrees per second (sprites only).</summary>
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }
    public Sprite? Sprite { get; set; }
    /// <summary>Plays on unscaled time.</summary>
    public bool UnscaledTime { get; set; }

    public int ParticleCount => m_Count;
    public bool IsEmitting => m_Emitting;
    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAlive => m_Emitting || m_Count > 0;

    public override bool DrawsOutsideRect => true;

    /// <summary>Makes the random draws repeatable.</summary>
    public void Seed(int seed) => m_Random = new Random(seed);

    /// <summary>Starts a cycle from the beginning (bursts at 0 fire on the next step).</summary>
    public void Play(bool withChildren = true)
    {
        m_Emitting = true;
        m_PlayTime = 0;
        m_RateDebt = 0;
        m_NextBurst = 0;
        SortBursts();
        if (withChildren)
            ForChildren(static e => e.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        m_Emitting = false;
        if (clear)
            m_Count = 0;
        // Static callbacks: an emitter stopped on its own, as trails are every few seconds, allocates nothing.
        if (withChildren)
            ForChildren(clear ? static e => e.Stop(false, true) : static e => e.Stop(false, false));
    }

    public void Clear() => m_Count = 0;

    /// <summary>Spawns particles now, emitting or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && m_Count < m_Particles.Length; i++)
            Spawn();
    }

    /// <summary>Advances the simulation by seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || float.IsNaN(dt))
            return;
        if (m_Emitting)
            EmitFor(dt);
        Vector2 gravity = Gravity;
        float keep = Drag > 0 ? MathF.Pow(Math.Clamp(1 - Drag, 0, 1), dt) : 1;
        int write = 0;
        for (int i = 0; i < m_Count; i++)
        {
            Particle p = m_Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
                continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            m_Particles[write++] = p;
        }
        m_Count = write;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
            Play(withChildren: false);
    }

    protected internal override void Update()
    {
        FrameTime t = GameObject.Loop.Time;
        Simulate(UnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    private void EmitFor(float dt)
    {
        float start = m_PlayTime;
        float end = start + dt;
        float cycle = MathF.Max(0.0001f, Duration);
        // Bursts whose time falls in this step, wrapping over cycles when looping.
        int guard = 0;
        while (guard++ < 16)
        {
            float cycleEnd = MathF.Min(end, cycle);
            while (m_NextBurst < Bursts.Count && Bursts[m_NextBurst].Time <= cycleEnd)
                Emit(Bursts[m_NextBurst++].Count);
            if (end < cycle)
                break;
            if (!Looping)
            {
                m_Emitting = false;
                break;
            }
            end -= cycle;
            m_NextBurst = 0;
            if (end <= 0)
                break;
        }
        m_PlayTime = Looping ? end % cycle : MathF.Min(end, cycle);
        if (Rate > 0)
        {
            m_RateDebt += Rate * dt;
            int n = (int)m_RateDebt;
            m_RateDebt -= n;
            Emit(n);
        }
    }

    private void Spawn()
    {
        float life = Range(LifetimeMin, LifetimeMax);
        if (life <= 0)
            return;
        float angle = (Direction + (Range(0, 1) - 0.5f) * Spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var offset = new Vector2(Range(-SpawnExtents.X, SpawnExtents.X), Range(-SpawnExtents.Y, SpawnExtents.Y));
        m_Particles[m_Count++] = new Particle
        {
            Position = offset,
            Velocity = dir * Range(SpeedMin, SpeedMax),
            Life = life,
            Size = Range(SizeMin, SizeMax),
            Spin = Range(SpinMin, SpinMax),
        };
    }

    private float Range(float min, float max) => max <= min ? min : min + (float)m_Random.NextDouble() * (max - min);

    private void SortBursts()
    {
        for (int i = 1; i < Bursts.Count; i++)
            for (int j = i; j > 0 && Bursts[j - 1].Time > Bursts[j].Time; j--)
                (Bursts[j - 1], Bursts[j]) = (Bursts[j], Bursts[j - 1]);
    }

    private void ForChildren(Action<ParticleEmitter> action)
    {
        if (GameObject == null)
            return;
        foreach (ParticleEmitter e in GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            if (e != this)
                action(e);
    }

    /// <summary>A live particle's position (layout space, relative to the pivot), size and colour; for tests and tools.</summary>
    public (Vector2 Position, float Size, Color Color) GetParticle(int index)
    {
        Particle p = m_Particles[index];
        float t = p.Age / p.Life;
        return (p.Position, p.Size * (SizeOverLife?.Invoke(t) ?? 1), Color.Lerp(StartColor, EndColor, t).Multiply(Color));
    }

    protected override void OnDraw(UIDrawContext ctx)
    {
        if (m_Count == 0)
            return;
        RectTransform rt = RectTransform;
        UITransform xf = rt.Transform;
        Vector2 origin = rt.Position;
        float scale = MathF.Abs(xf.ScaleX);
        IRenderer g = ctx.Renderer;
        Sprite? sprite = Sprite;
        bool textured = sprite != null && sprite.Texture.IsValid;
        for (int i = 0; i < m_Count; i++)
        {
            (Vector2 pos, float size, Color c) = GetParticle(i);
            if (Tint != Color.White)
                c = c.Multiply(Tint);
            if (ctx.Alpha < 1)
                c = c.MultiplyAlpha(ctx.Alpha);
            if (c.A == 0 || size <= 0)
                continue;
            Vector2 at = xf.Apply(origin + pos);
            float s = size * scale;
            if (!textured)
            {
                g.FillCircle(at, s * 0.5f, c);
                continue;
            }
            var dest = new Rect(at.X, at.Y, s, s);
            g.DrawTextureRotated(sprite!.Texture, sprite.Rect, dest, new Vector2(s * 0.5f, s * 0.5f), m_Particles[i].Rotation, c);
        }
    }
}
