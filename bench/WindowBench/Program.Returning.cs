using System.Diagnostics;
using Pitwall.Engine;

namespace Pitwall.WindowBench;

public static partial class Program
{
    // Opened one after another from the returning player's hub, each for a while, then the hub again.
    private static readonly string[] s_VisitedScreens = ["StoreScreen", "ChatScreen", "GlobalLeaderboardScreen"];
    private const int FRAMES_A_SCREEN = 120;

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
                prepare.ErrorDataReceived += (_, _) => { };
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
                    ReportMemory("returning hub");
                    visited = 0;
                    shownAt = frame;
                    UIManager.instance!.ChangeScreen(s_VisitedScreens[0]);
                    return false;
                }
                if (frame - shownAt < FRAMES_A_SCREEN)
                    return false;
                if (visited < s_VisitedScreens.Length)
                    Console.WriteLine($"{s_VisitedScreens[visited]} asked for: {UIManager.instance?.currentScreen?.GetType().Name ?? "none"} shown");
                visited++;
                shownAt = frame;
                if (visited < s_VisitedScreens.Length)
                {
                    UIManager.instance!.ChangeScreen(s_VisitedScreens[visited]);
                    return false;
                }
                if (visited == s_VisitedScreens.Length)
                {
                    UIManager.instance!.ChangeScreen("SeasonScreen");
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

    /// <summary>The first start: to the hub, the tutorial skipped (which reloads), and back at the hub with it done.</summary>
    private static int ReturningPrepare(string dir)
    {
        bool done = false;
        int doneAt = -1;
        int code = RunToHub(headless: true, (loop, frame) =>
        {
            Game? game = Game.instance;
            if (frame == 0)
                game?.tutorialManager.SkipMainTutorial();
            if (doneAt < 0 && game?.tutorialManager.MainTutorialFinished == true && AtHub)
                doneAt = frame;
            done = doneAt >= 0 && frame - doneAt > WARM_FRAMES;
            return done || frame > 20 * 60 * 60;
        }, keptDir: dir);
        return code == 0 && done ? 0 : 1;
    }
}
