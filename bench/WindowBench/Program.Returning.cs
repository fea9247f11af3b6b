using System.Diagnostics;
using Pitwall.Engine;

namespace Pitwall.WindowBench;

public static partial class Program
{
    // Opened one after another from the returning player's hub, each for a while, then the hub again: the roll
    // screen on the current race's lap, the live race (when one is live), the store, the chat, the global leaderboard.
    private static readonly (string Name, Func<bool> Open)[] s_Visits =
    [
        ("roll screen", OpenRollScreen),
        ("live race", OpenLiveRace),
        ("store", () => Show("StoreScreen")),
        ("chat", () => Show("ChatScreen")),
        ("global leaderboard", () => Show("GlobalLeaderboardScreen")),
    ];
    private const int FRAMES_A_SCREEN = 120;

    private static bool Show(string screen)
    {
        UIManager.instance!.ChangeScreen(screen);
        return true;
    }

    private static bool OpenRollScreen()
    {
        if (Game.instance?.SeasonsData.CurrentPlayerRace is not { Fixture: not null } race)
            return false;
        int lap = race.GetPlayerLapIfNotPassed();
        PracticeHUDScreen.OpenLap(race, lap < 0 ? 0 : lap, race.RaceIsLive ? PracticeHUDScreen.Mode.LiveRace : PracticeHUDScreen.Mode.Practice);
        return true;
    }

    private static bool OpenLiveRace()
    {
        if (Game.instance?.SeasonsData.CurrentPlayerRace is not { RaceIsLive: true } race)
            return false;
        Game.instance!.simulationManager.SetRace(race.GlobalID, false);
        SeasonEntryPoints.JoinLiveRace(race);
        return true;
    }

    /// <summary>
    /// A returning player's memory: a first start in a process of its own makes the player and ends the tutorial;
    /// this process is the next start of the same data folder, measured at the hub, then again after the screens a
    /// player opens were each shown once.
    /// </summary>
    private static int MemoryReturning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitwall-returning-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardError = true };
            first.ArgumentList.Add(typeof(Program).Assembly.Location);
            first.ArgumentList.Add("returning-prepare");
            first.ArgumentList.Add(dir);
            using (Process prepare = Process.Start(first)!)
            {
                prepare.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("first start: " + e.Data); };
                prepare.BeginErrorReadLine();
                if (!prepare.WaitForExit(TimeSpan.FromSeconds(300)))
                    prepare.Kill(entireProcessTree: true);
                prepare.WaitForExit();
                if (prepare.ExitCode != 0)
                {
                    Console.Error.WriteLine("the first start did not end the tutorial");
                    return 1;
                }
            }
            int visited = -1, shownAt = 0;
            return RunToHub(headless: false, (loop, frame) =>
            {
                if (frame < WARM_FRAMES)
                    return false;
                if (visited < 0)
                {
                    bool live = Game.instance?.SeasonsData.CurrentPlayerRace?.RaceIsLive == true;
                    Console.WriteLine($"returning hub: tutorial done {Game.instance?.tutorialManager.MainTutorialFinished}, a race live {live}");
                    ReportMemory("returning hub");
                    visited = 0;
                }
                else if (frame - shownAt < FRAMES_A_SCREEN)
                {
                    return false;
                }
                else
                {
                    if (visited < s_Visits.Length)
                        Console.WriteLine($"{s_Visits[visited].Name}: {UIManager.instance?.currentScreen?.GetType().Name ?? "none"} shown");
                    visited++;
                }
                shownAt = frame;
                // A screen that cannot open (no live race) is passed over.
                while (visited < s_Visits.Length && !s_Visits[visited].Open())
                    Console.WriteLine($"{s_Visits[visited++].Name}: not open now");
                if (visited < s_Visits.Length)
                    return false;
                if (visited == s_Visits.Length)
                {
                    UIManager.instance!.ChangeScreen("SeasonScreen");
                    visited++;
                    return false;
                }
                ReportMemory("after the screens");
                return true;
            }, keptDir: dir);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The first start, a developer's: to the hub, the tutorial skipped (which reloads), back at the hub with it done,
    /// then the backend clock moved to the next race start (which reloads again) so the next start finds a race live.
    /// </summary>
    private static int ReturningPrepare(string dir)
    {
        bool done = false, moved = false;
        int doneAt = -1, movedAt = -1;
        int code = RunToHub(headless: true, (loop, frame) =>
        {
            Game? game = Game.instance;
            if (frame == 0)
                game?.tutorialManager.SkipMainTutorial();
            if (doneAt < 0 && game?.tutorialManager.MainTutorialFinished == true && AtHub)
                doneAt = frame;
            if (doneAt >= 0 && !moved && frame - doneAt > WARM_FRAMES)
            {
                moved = true;
                movedAt = frame;
                ConsoleCommands.Commands.First(c => c.ItemText == DevelopmentCommands.FORWARD_TO_RACE).ButtonCallback!();
            }
            done = moved && frame - movedAt > 4 * WARM_FRAMES && AtHub;
            return done || frame > 20 * 60 * 60;
        }, keptDir: dir, development: true);
        return code == 0 && done ? 0 : 1;
    }
}
