using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// The global leaderboard of a world of 10,000 club teams (the backend's board holds its top 100): the first screen
/// from the call (the screen's tree built, the board shown, laid out and drawn once), and one headless frame while
/// the list scrolls. Targets: first screen under 100 ms, a scrolling frame under 1 ms.
/// dotnet run -c Release --project bench -- --filter '*GlobalLeaderboardBenchmarks*'
/// A quick look: dotnet run -c Release --project bench -- leaderboard [--cold]
/// </summary>
[MemoryDiagnoser]
public class GlobalLeaderboardBenchmarks
{
    private const int WORLD_TEAMS = 10_000;

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private HeadlessRenderer m_Renderer = null!;
    private UISystem m_Ui = null!;
    private GlobalLeaderboardScreen m_Screen = null!;
    private SharedData.GlobalLeaderboardData m_Board = null!;
    private float m_Direction = 1;

    /// <summary>The board the backend makes of a world's teams: the top of them by points, and the count of all.</summary>
    public static SharedData.GlobalLeaderboardData Board(int teams)
    {
        var random = new Random(7);
        var all = new SharedData.GlobalLeaderboardEntry[teams];
        for (int i = 0; i < teams; i++)
        {
            int races = random.Next(0, 23);
            int wins = random.Next(0, races + 1);
            all[i] = new SharedData.GlobalLeaderboardEntry
            {
                TeamID = "T" + i, TeamName = "Team " + i, TeamCosmetics = [random.Next(8), random.Next(8), random.Next(12), 0, 0],
                TeamNationality = random.Next(0, 40), TotalSeasonPoints = wins * 3L + (races - wins), TotalSeasonRaces = races,
                TotalSeasonWins = wins, TotalSeasonScoredPoints = random.Next(0, 2000),
            };
        }
        var top = all.OrderByDescending(e => e.TotalSeasonPoints).ThenBy(e => e.TeamID, StringComparer.Ordinal).Take(GlobalLeaderboardScreen.ROWS).ToArray();
        return new SharedData.GlobalLeaderboardData
        {
            TopEntries = top, TotalTeamsCount = teams, LastTeamPoints = top[^1].TotalSeasonPoints, SeasonIteration = 1,
            LastRefreshTimestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), NextRefreshTimestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 600_000,
        };
    }

    private void NewLoop()
    {
        UiScreens.UseRepositoryFonts();
        m_Loop?.Dispose();
        m_Clock = new ManualClock();
        m_Renderer = new HeadlessRenderer();
        m_Loop = new GameLoop(m_Renderer, m_Clock, new ScriptedInput());
        new ClientContext(m_Loop) { UITexts = new LocalisedUITexts() }.Attach();
        m_Ui = UISystem.Ensure(m_Loop);
    }

    private GlobalLeaderboardScreen BuildAndShow()
    {
        var screen = new GlobalLeaderboardScreen();
        GameObject root = ClientScenes.BuildScreen(nameof(GlobalLeaderboardScreen), screen);
        root.SetActive(true);
        screen.OnStart();
        screen.SetUIActive(true, false, false);
        // Drawn at once, as at the end of its fade in.
        root.GetComponent<Canvas>()!.Enabled = true;
        root.GetComponent<CanvasGroup>()!.Alpha = 1;
        screen.ShowBoard(m_Board, thisSeason: true, club: null);
        Frame();
        return screen;
    }

    private int Frame()
    {
        m_Clock.Advance(1 / 60.0);
        m_Loop.RunFrame();
        return m_Renderer.Commands.Count;
    }

    [GlobalSetup(Target = nameof(FirstScreen))]
    public void SetupFirstScreen()
    {
        m_Board = Board(WORLD_TEAMS);
        NewLoop();
    }

    // A fresh loop each time, so every call builds the screen from nothing.
    [IterationSetup(Target = nameof(FirstScreen))]
    public void FreshLoop() => NewLoop();

    /// <summary>From the call to the first drawn frame: the tree, the 100 rows filled from the board, layout and draw.</summary>
    [Benchmark]
    public int FirstScreen() => BuildAndShow().m_TopEntries.Length;

    [GlobalSetup(Target = nameof(ScrollingFrame))]
    public void SetupScrolling()
    {
        m_Board = Board(WORLD_TEAMS);
        NewLoop();
        m_Screen = BuildAndShow();
        for (int i = 0; i < 5; i++)
            Frame();
    }

    /// <summary>One whole headless frame with the list moved on: the clipped rows laid out and drawn.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        RectTransform content = m_Screen.m_ScrollView!.Content!;
        float y = content.AnchoredPosition.Y + 40 * m_Direction;
        if (y > 9000 || y < 0)
            m_Direction = -m_Direction;
        content.AnchoredPosition = new Vector2(0, Math.Clamp(y, 0, 9000));
        return Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop?.Dispose();

    /// <summary>
    /// A quick look without BenchmarkDotNet: the first screen's time and the mean scrolling frame. With
    /// <paramref name="engineWarm"/> the engine has drawn another screen first, as in the running game; otherwise the
    /// board is the first thing the process draws.
    /// </summary>
    public static void Quick(bool engineWarm)
    {
        var bench = new GlobalLeaderboardBenchmarks();
        bench.SetupFirstScreen();
        if (engineWarm)
        {
            var other = new CompetitionsScreen();
            GameObject root = ClientScenes.BuildScreen(nameof(CompetitionsScreen), other);
            root.SetActive(true);
            other.SetUIActive(true, false, false);
            bench.Frame();
            bench.FreshLoop();
        }
        var watch = Stopwatch.StartNew();
        bench.FirstScreen();
        Console.WriteLine("first screen (" + (engineWarm ? "first visit, engine warm" : "cold process") + "): " + watch.Elapsed.TotalMilliseconds.ToString("F1") + " ms");
        bench.FreshLoop();
        watch.Restart();
        bench.FirstScreen();
        Console.WriteLine("first screen (again): " + watch.Elapsed.TotalMilliseconds.ToString("F1") + " ms");
        bench.SetupScrolling();
        for (int i = 0; i < 200; i++)
            bench.ScrollingFrame();
        watch.Restart();
        const int FRAMES = 2000;
        for (int i = 0; i < FRAMES; i++)
            bench.ScrollingFrame();
        Console.WriteLine("scrolling frame: " + (watch.Elapsed.TotalMilliseconds / FRAMES).ToString("F3") + " ms, " + bench.ScrollingFrame() + " draw commands");
        bench.Cleanup();
    }
}
