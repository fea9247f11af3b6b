using BenchmarkDotNet.Attributes;
using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// The roll screen's steady frame: its whole built tree (cards, speed bar, header, multipliers, the race picture's
/// window) updated, laid out and drawn headless while nothing is rolling, which should stay well under a
/// millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RollScreenFrameBenchmarks
{
    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;

    private sealed class IdTexts : IUITextSource
    {
        public string Localise(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Loop = new GameLoop(new HeadlessRenderer(), m_Clock, new ScriptedInput());
        new Pitwall.Client.ClientContext(m_Loop) { UITexts = new IdTexts() }.Attach();
        var root = new RectTransform("PracticeHUDScreen") { Anchors = AnchorPreset.Stretch };
        root.With(new Canvas());
        var screen = new PracticeHUDScreen();
        screen.BuildView(root.GameObject);
        root.GameObject.AddComponent(screen);
        root.GameObject.SetActive(true);
        // A loaded screen hides itself until it is entered; the benchmark shows it as entering would.
        Frame();
        root.GameObject.SetActive(true);
        // Past the first layouts, into the steady state.
        for (int i = 0; i < 240; i++)
            Frame();
        int drawn = ((HeadlessRenderer)m_Loop.Renderer).Commands.Count;
        if (drawn < 50)
            throw new InvalidOperationException("Set-up is off: the screen draws " + drawn + " commands.");
        DrawCommands = drawn;
    }

    /// <summary>Draw commands of one steady frame, for the report.</summary>
    public static int DrawCommands { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }
}
