using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// One headless frame of the race picture behind the roll screen: the track scrolling, both cars with their
/// overlays, smoke behind the leader and confetti thrown again every second. The emitters' pools are fixed, so the
/// frame should allocate nothing, spawning included.
/// </summary>
[MemoryDiagnoser]
public class RacePictureBenchmarks
{
    private const int CONFETTI_EVERY = 60;

    private FrameDriver m_Driver = null!;
    private MatchRepresentation m_Picture = null!;
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Driver = new FrameDriver();
        UISystem.Ensure(m_Driver.Loop);
        ClientHost.CreateContext(m_Driver.Loop, new ClientBootOptions());
        GameObject root = MatchRepresentation.BuildScene();
        m_Picture = root.GetComponent<MatchRepresentation>()!;
        m_Picture.SetViewport(new Rect(0, 700, 1080, 300));
        m_Picture.SetMode(MatchRepresentation.RepresentationMode.Practice);
        m_Picture.OnPlayerOvertakesRival("rival");
        // Into the steady state: the smoke's pool full, the glide settled.
        for (int i = 0; i < 120; i++)
            Frame();
        if (!m_Picture.m_SmokePlayerParticleSystems[0]!.IsEmitting || m_Picture.m_SmokePlayerParticleSystems[0]!.ParticleCount == 0)
            throw new InvalidOperationException("The smoke is not running.");
        // The picture must really be drawn: the track, both cars and the particles.
        int drawn = m_Driver.Headless!.Commands.Count;
        if (drawn < 100)
            throw new InvalidOperationException($"Only {drawn} draw commands: the picture is not drawn.");
        Console.WriteLine($"// race picture: {drawn} draw commands, {Particles()} live particles");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Driver.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (m_Frame++ % CONFETTI_EVERY == 0)
            m_Picture.m_PlayerConfettiPS!.Play(withChildren: true);
        m_Driver.Frame();
    }

    /// <summary>Live particles in the picture now (smoke and confetti), for the report.</summary>
    public int Particles()
    {
        int n = 0;
        foreach (ParticleEmitter e in m_Picture.GameObject.GetComponentsInChildren<ParticleEmitter>())
            n += e.ParticleCount;
        return n;
    }
}
