/*
 * Builds a scene of 2,000 updating components and 200 endless routines once, then measures single
 * frames of it. Setup fills the tree, starts the routines and runs ten frames through the same
 * Frame method that the benchmark times. Frame moves the manual clock and then runs the loop, so
 * the time step is fixed by the code and not by the machine.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Pitwall.Engine;

namespace Pitwall.Bench;

/// <summary>The cost of one headless frame of a busy scene: 2,000 updating objects and 200 running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int OBJECTS = 2000;
    private const int ROUTINES = 200;

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Loop = new GameLoop(new HeadlessRenderer(), m_Clock, new ScriptedInput());
        var root = new GameObject("Root");
        var hosts = new List<Spinner>();
        // Item 0 makes the first group, so Children[^1] exists for items 1 to 19; item 20 makes
        // the next, 100 groups in all.
        for (int i = 0; i < OBJECTS; i++)
        {
            // A shallow tree, as screens are: groups of twenty under the root.
            GameObject parent = i % 20 == 0 ? new GameObject("Group", root) : root.Children[^1];
            hosts.Add(new GameObject("Item", parent).AddComponent(new Spinner()));
        }
        var wait = new WaitForSeconds(0.25f);
        // Routine i goes on item i * 10, so routine 3 sits on item 30; even ones yield null, odd
        // ones share the one wait object.
        for (int i = 0; i < ROUTINES; i++)
            hosts[i * (OBJECTS / ROUTINES)].StartRoutine(i % 2 == 0 ? EveryFrame() : Waiting(wait));
        // Past the starts, into the steady state.
        for (int i = 0; i < 10; i++)
            Frame();
        if (m_Loop.UpdateCount != OBJECTS || m_Loop.Routines.Count != ROUTINES)
            throw new InvalidOperationException($"Set-up is off: {m_Loop.UpdateCount} updates, {m_Loop.Routines.Count} routines.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }

    private static IEnumerator EveryFrame()
    {
        int n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    private static IEnumerator Waiting(WaitForSeconds wait)
    {
        while (true)
            yield return wait;
    }

    private sealed class Spinner : Component
    {
        private float m_Angle;

        protected internal override void Update() => m_Angle += Time.DeltaTime * 90f;
    }
}
