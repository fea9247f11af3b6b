using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pitwall.Client.Backend;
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
            }, keptDir: dir, deviceClock: DeviceClockBesideMovedBackend(dir));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A device clock as far from the machine's as the first start moved the backend's clock, less whole hours. The
    /// client keeps its offset to the backend in whole hours, as a phone whose clock is near the server's needs; after
    /// a clock move that is not whole hours it would run up to half an hour from the backend and miss the race the
    /// move reached (live for ten two-minute laps). A player's device agrees with its server to the minute, and so
    /// does this one. Null when the clock was never moved.
    /// </summary>
    private static IDeviceClock? DeviceClockBesideMovedBackend(string dir)
    {
        // The backend keeps its clock's lead over the wall clock in its database ("clock", one row).
        string file = Path.Combine(Desktop.BackendWiring.ServerFolder(dir), Pitwall.LocalBackend.Storage.DocumentStore.DATABASE_FILE_NAME);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT shift_ms FROM clock WHERE id = 1";
        if (command.ExecuteScalar() is not long shift)
            return null;
        const long HOUR_MS = 3_600_000;
        long rest = (shift % HOUR_MS + HOUR_MS) % HOUR_MS;
        Console.WriteLine($"returning start: backend clock {TimeSpan.FromMilliseconds(shift)} ahead, the device {TimeSpan.FromMilliseconds(rest)}");
        return new ShiftedDeviceClock(TimeSpan.FromMilliseconds(rest));
    }

    private sealed class ShiftedDeviceClock(TimeSpan shift) : IDeviceClock
    {
        public DateTime LocalNow => DateTime.Now + shift;

        public TimeSpan ZoneOffset(DateTime local) => TimeZoneInfo.Local.GetUtcOffset(local);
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
