using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// The live race screen's frame while all ten lap rows play their results ball by ball: the whole headless frame
/// (updates, the balls' flight, layout, drawing), which should stay well under a millisecond and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LiveRaceFrameBenchmarks
{
    private const int BALLS = 100000;

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private LiveRaceAllLapsScreen m_Screen = null!;

    private sealed class IdTexts : IUITextSource
    {
        public string Localise(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Loop = new GameLoop(new HeadlessRenderer(), m_Clock, new ScriptedInput());
        new ClientContext(m_Loop) { UITexts = new IdTexts() }.Attach();
        var root = new RectTransform("LiveRaceAllLapsScreen") { Anchors = AnchorPreset.Stretch };
        root.With(new Canvas());
        m_Screen = new LiveRaceAllLapsScreen();
        m_Screen.BuildView(root.GameObject);
        root.GameObject.AddComponent(m_Screen);
        root.GameObject.SetActive(true);
        var race = new SeasonsData.RaceData();
        // Long results of hits and misses, so every row keeps playing for the whole run.
        var shots = Enumerable.Range(0, BALLS).Select(i => i % 2).ToList();
        for (int lap = 0; lap < m_Screen.m_LapEntries.Length; lap++)
        {
            LiveRaceLapEntry row = m_Screen.m_LapEntries[lap]!;
            row.SetupIncomingLap(lap, lap == 0, race, false);
            bool won = lap % 2 == 0;
            row.PlayAnimation(lap, race,
                new SeasonsData.TeamLapResult { TeamID = "own", BeatRival = won, Shots = won ? shots : new(), ShotsFor1stOwner = BALLS / 2 },
                new SeasonsData.TeamLapResult { TeamID = "rival", BeatRival = !won, Shots = won ? new() : shots, ShotsFor1stOwner = BALLS / 2 }, false);
        }
        // Past the first balls and the first layouts, into the steady state.
        for (int i = 0; i < 240; i++)
            Frame();
        if (m_Screen.m_LapEntries.Any(r => !r!.isAnimating))
            throw new InvalidOperationException("Set-up is off: a row is not playing its result.");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }
}
