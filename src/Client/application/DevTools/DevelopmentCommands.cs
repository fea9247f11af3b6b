using System.Net.Http.Json;
using System.Numerics;
using System.Text.Json.Nodes;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application.DevTools;

/// <summary>
/// The debug menu's commands of a development run: move the backend's clock (then reload, so the client takes the
/// new server time), switch reachability, simulate a long pause, reload, and show the frame-time meter. F1 or the
/// corner button opens the menu. A normal run registers none of this.
/// </summary>
public sealed class DevelopmentCommands
{
    private const string CATEGORY = "DevTools";
    private const string CLOCK_ROUTE = "/admin/clock";
    private const string ADMIN_HEADER = "X-Admin-Token";
    public const string FORWARD_HOUR = "Forward one hour";
    public const string FORWARD_DAY = "Forward one day";
    public const string FORWARD_TO_RACE = "Forward to the next race start";
    public const string FORWARD_TO_SIMULATOR = "Forward to the simulator event's start or end";
    public const string OPEN_SIMULATOR = "Open the simulator event, or its results";
    public const string OPEN_ANNOUNCEMENTS = "Open the announcements";
    public const string ROLL_CURRENT_LAP = "Roll the current lap";
    public const string WATCH_LIVE_RACE = "Watch the live race (else the last results)";
    public const string FORWARD_TO_LAP_LOCK = "Forward to the next lap lock (no reload)";
    public const string OPEN_TEAM_CHAT = "Open the team chat";
    public const string OPEN_TOP_TEAMS = "Top teams of the report in the clipboard";
    private static readonly TimeSpan s_LongPause = TimeSpan.FromMinutes(App.PAUSE_RELOAD_MINUTES + 1);
    private static readonly Color s_HeaderColour = new(0xFF, 0x7A, 0x1A);
    private static readonly Color s_ItemColour = new(0xF0, 0xF0, 0xF0);

    private readonly GameLoop m_Loop;
    private readonly HttpClient? m_Admin;

    /// <summary>Runs when the clock has moved, with the backend's new time; the game reloads to follow it.</summary>
    public Action<long> OnClockMoved { get; set; } = static _ => App.instance?.TryReloadGame(true);
    private ThemeLabel? m_MeterLabel;
    private bool m_ClockBusy;

    private DevelopmentCommands(GameLoop loop, string? backendUrl, string? adminToken)
    {
        m_Loop = loop;
        if (backendUrl != null && adminToken != null)
        {
            m_Admin = new HttpClient { BaseAddress = new Uri(backendUrl), Timeout = TimeSpan.FromMinutes(5) };
            m_Admin.DefaultRequestHeaders.Add(ADMIN_HEADER, adminToken);
        }
    }

    /// <summary>Registers the commands and puts the menu's button and the meter over every screen.</summary>
    public static DevelopmentCommands Install(GameLoop loop, string? backendUrl, string? adminToken)
    {
        var commands = new DevelopmentCommands(loop, backendUrl, adminToken);
        commands.Register();
        commands.BuildOverlay();
        loop.AddSystem(FrameStage.Events, new KeySystem(), 1000);
        Log.Info("Development run: the debug menu has its commands (F1 opens it).", CATEGORY);
        return commands;
    }

    private void Register()
    {
        var state = GameState.State.Frontend;
        void Header(string text) => ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
        {
            ItemText = text, GameState = state, ItemType = ConsoleCommands.DebugMenuItemType.Header, BackingColor = s_HeaderColour,
        });
        void Button(string text, Action action) => ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
        {
            ItemText = text, GameState = state, ButtonCallback = action, BackingColor = s_ItemColour,
        });
        void Toggle(string text, ConsoleCommands.ToggleEvaluator current, Action<bool> change) => ConsoleCommands.Commands.Add(new ConsoleCommands.CommandData
        {
            ItemText = text, GameState = state, ItemType = ConsoleCommands.DebugMenuItemType.Toggle, ToggleEvaluator = current, ToggleCallback = change,
            BackingColor = s_ItemColour,
        });

        Header("Backend clock");
        Button(FORWARD_HOUR, () => AdvanceClock(_ => 3600));
        Button(FORWARD_DAY, () => AdvanceClock(_ => 24 * 3600));
        Button(FORWARD_TO_RACE, () =>
        {
            List<long> starts = UpcomingRaceStarts();
            AdvanceClock(now => starts.Where(s => s > now).Select(s => (long?)((s - now) / 1000 + 1)).FirstOrDefault());
        });
        Header("Simulator");
        Button(FORWARD_TO_SIMULATOR, () =>
        {
            long? at = NextSimulatorMoment();
            AdvanceClock(now => at is long t && t > now ? (t - now) / 1000 + 1 : null);
        });
        Button(OPEN_SIMULATOR, () =>
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
            SimulatorData? simulator = Game.instance?.SimulatorData;
            if (simulator?.CurrentSimulatorEvent != null)
                simulator.GoToSimulator();
            else if (simulator?.PendingForClaim() is { } ended)
                ClientContext.Require().Widgets.OpenStandingsResults(ended, () => UIManager.instance?.navigation?.topBar?.UpdateSimBundlesWidget());
            else
                Log.Info("No simulator event is running or waiting to be claimed.", CATEGORY);
        });
        Header("News");
        Button(OPEN_ANNOUNCEMENTS, () =>
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
            UIManager.instance?.dialogBoxManager?.GetDialog<AnnouncementsDialogBox>()?.Show();
        });
        Header("Race and team");
        Button(ROLL_CURRENT_LAP, RollCurrentLap);
        Button(WATCH_LIVE_RACE, WatchLiveRace);
        // The live race follows the backend's documents: the clock moves and only the server time is fetched again.
        Button(FORWARD_TO_LAP_LOCK, () => AdvanceClock(NextLapLockSeconds, reload: false));
        Button(PITSTOP_CARD_GAME, OpenCardGame);
        Button(OPEN_TEAM_CHAT, static () =>
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
            UIManager.instance?.ChangeScreen(ChatScreen.SCREEN, true);
        });
        Header("Device");
        Toggle("Internet reachable", static () => ReachabilityProvider.IsReachable,
            static on => ReachabilityProvider.Set(on ? InternetReachability.ReachableViaLocalAreaNetwork : InternetReachability.NotReachable));
        Button("Long pause (reloads)", SimulateLongPause);
        Button("Reload", static () => App.instance?.TryReloadGame(false));
        Toggle("Frame-time meter", () => m_MeterLabel?.GameObject.ActiveSelf ?? false, on => m_MeterLabel?.GameObject.SetActive(on));
        // The share sheet's stand-in saves into the data folder's "Shared" folder.
        Button(SHARE_SCREENSHOT, static () => KRVShareUtility.ShareScreenshot(null));
        // As a phone hands the game a link it was opened with: the link copied from a share.
        Button(OPEN_CLIPBOARD_LINK, () =>
        {
            if (m_Loop.Input.GetClipboard() is { Length: > 0 } link)
                ClientContext.Require().ShortLinks.Receive(link);
            else
                Log.Info("The clipboard holds no link.", CATEGORY);
        });
        Button(OPEN_TOP_TEAMS, () =>
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
            TopTeamsScreen.Open(m_Loop.Input.GetClipboard() ?? "");
        });
        Header("Local notifications");
        Button(LIST_NOTIFICATIONS, ListNotifications);
        Button(SOON_NOTIFICATION, static () => App.instance?.notifications.NotificationManager?.ScheduleNotification(10, "Test notification", "Scheduled from the developer menu.", 9999));
        Button(SEND_PUSH, PushTestMessage.Send);
        Header("Tutorial");
        Button(SKIP_TUTORIAL, static () => Game.instance?.tutorialManager.SkipMainTutorial());
        Button(RESET_TUTORIAL, static () => Game.instance?.tutorialManager.ResetMainTutorial());
    }

    public const string SOON_NOTIFICATION = "Schedule a notification in 10 s";
    public const string SEND_PUSH = "Send a push message from the backend";

    public const string SKIP_TUTORIAL = "Skip the main tutorial (reloads)";
    public const string RESET_TUTORIAL = "Start the main tutorial over (reloads)";

    public const string LIST_NOTIFICATIONS = "List the notification schedule";
    public const string PITSTOP_CARD_GAME = "Pit stop card game of the current race";

    // No screen offers the card game yet: the menu starts (or resumes) it for the player's current race.
    private static void OpenCardGame()
    {
        UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
        if (Game.instance?.SeasonsData.CurrentPlayerRace is not { } race)
        {
            Log.Info("There is no current race to play the pit stop of.", CATEGORY);
            return;
        }
        UIManager.instance?.GetScreen<CardGameScreen>(s => s.StartGame(race));
    }
    public const string SHARE_SCREENSHOT = "Share a screenshot";
    public const string OPEN_CLIPBOARD_LINK = "Open the link on the clipboard";

    // What the phone would show after the player leaves; the schedule file holds the same.
    private static void ListNotifications()
    {
        IReadOnlyList<string> lines = NotificationScheduleReport.Lines(ClientContext.Require().NotificationCentre);
        Log.Info(lines.Count == 0 ? "No local notification is scheduled." : "Local notifications:\n" + string.Join("\n", lines), CATEGORY);
    }

    // The seconds to add, given the backend's now; null when there is nothing to move to.
    private void AdvanceClock(Func<long, long?> secondsFromNow, bool reload = true)
    {
        if (m_Admin == null)
        {
            Log.Warning("The clock can be moved only on the embedded backend.", CATEGORY);
            return;
        }
        if (m_ClockBusy)
            return;
        m_ClockBusy = true;
        UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
        Task<long?> moved = Task.Run(async () =>
        {
            long now = await PostClock(0);
            if (secondsFromNow(now) is not long seconds || seconds <= 0)
                return (long?)null;
            return await PostClock(seconds);
        });
        _ = moved.ContinueWith(t => m_Loop.Posts.Post(() =>
        {
            m_ClockBusy = false;
            if (!t.IsCompletedSuccessfully)
            {
                Log.Error("Moving the backend clock failed: " + t.Exception?.GetBaseException().Message, CATEGORY);
                return;
            }
            if (t.Result is not long now)
            {
                Log.Info("There is no later race start to move to.", CATEGORY);
                return;
            }
            Log.Info("Backend clock now " + DateTimeOffset.FromUnixTimeMilliseconds(now).ToString("u", System.Globalization.CultureInfo.InvariantCulture) + "; reloading.", CATEGORY);
            // The client fetches the server time once a run: a reload follows the moved clock.
            if (reload)
                OnClockMoved(now);
            else
                ServerTime.GetServerTime();
        }), TaskScheduler.Default);
    }

    private async Task<long> PostClock(long seconds)
    {
        using HttpResponseMessage reply = await m_Admin!.PostAsJsonAsync(CLOCK_ROUTE, new { advanceSeconds = seconds }).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        JsonNode? body = JsonNode.Parse(await reply.Content.ReadAsStringAsync().ConfigureAwait(false));
        return body?["now"]?.GetValue<long>() ?? throw new InvalidDataException("The clock route answered no time.");
    }

    /// <summary>The start times of the season's races that have not finished, earliest first.</summary>
    // The running event's end, else the next event's start.
    private static long? NextSimulatorMoment()
    {
        SimulatorData? simulator = Game.instance?.SimulatorData;
        if (simulator?.CurrentSimulatorEvent is { } running)
            return running.EndTimestamp;
        return simulator?.NextSimEvent?.StartTimestamp;
    }

    private static List<long> UpcomingRaceStarts() =>
        Game.instance?.SeasonsData.CombinedRaces.Where(r => !r.Finished).Select(r => r.RaceStartTimestamp).Order().ToList() ?? new List<long>();

    // The player's own open lap of the current race (else its first lap), live once the race has started.
    private static void RollCurrentLap()
    {
        UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
        if (Game.instance?.SeasonsData.CurrentPlayerRace is not { Fixture: not null } race)
        {
            Log.Info("There is no current race with its laps to roll on.", CATEGORY);
            return;
        }
        int lap = race.GetPlayerLapIfNotPassed();
        PracticeHUDScreen.OpenLap(race, lap < 0 ? 0 : lap, race.RaceIsLive ? PracticeHUDScreen.Mode.LiveRace : PracticeHUDScreen.Mode.Practice);
    }

    // The current race's next lap lock, a moment after it; null when no lock is ahead.
    private static long? NextLapLockSeconds(long now)
    {
        long? next = Game.instance?.SeasonsData.CurrentPlayerRace?.LapLocks.Where(l => l > now).Select(l => (long?)l).FirstOrDefault();
        return next is long at ? (at - now) / 1000 + 2 : null;
    }

    // The current race once it is live; before that, the results of the last race run.
    private static void WatchLiveRace()
    {
        UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Hide();
        SeasonsData? seasons = Game.instance?.SeasonsData;
        if (seasons?.CurrentPlayerRace is { RaceIsLive: true } race)
        {
            Game.instance!.simulationManager.SetRace(race.GlobalID, false);
            SeasonEntryPoints.JoinLiveRace(race);
            return;
        }
        SeasonsData.RaceData? last = seasons?.CombinedRaces.Where(r => r.Finished).OrderBy(r => r.RaceStartTimestamp).LastOrDefault();
        if (last == null)
        {
            Log.Info("No race is live and none has finished yet.", CATEGORY);
            return;
        }
        UIManager.instance?.GetScreen<RaceResultsTeamScreen>(screen => screen.Show(last));
    }

    private void SimulateLongPause()
    {
        DateTime resumeAt = ShellClock.UtcNow + s_LongPause;
        m_Loop.NotifyPause(true);
        ShellClock.Set(() => resumeAt);
        m_Loop.NotifyPause(false);
        ShellClock.Reset();
    }

    private void BuildOverlay()
    {
        var root = new RectTransform("DevelopmentOverlay");
        Views.CanvasRoot(root.GameObject, Theme.CoverLayer + 1);
        // A shared picture shows the game as a player sees it, without the developer's button and meter.
        KRVScreenshotUtility.KeepOutOfCaptures(root.GameObject);
        // The meter sits just under the top bar and the button just over the bottom bar's left end, so neither covers
        // the player's figures or a screen's header.
        float underTopBar = NavigationLooks.TOP_BAR_HEIGHT + Theme.Space2;
        var meter = new RectTransform("FrameTimeMeter", root.GameObject) { Anchors = AnchorPreset.TopLeft, Size = new Vector2(420, 48), AnchoredPosition = new Vector2(Theme.Space2, underTopBar) };
        m_MeterLabel = meter.With(new ThemeLabel { Size = FPSDisplay.FONT_SIZE, Color = FPSDisplay.TEXT_COLOUR, Alignment = TextAnchor.UpperLeft });
        m_MeterLabel.GameObject.SetActive(false);
        root.GameObject.AddComponent(new FPSDisplay { m_Label = m_MeterLabel });

        BuildConsoleButton(root.GameObject);
    }

    /// <summary>The corner button that opens the debug menu; it steps aside while a dialog is open, so it never covers one.</summary>
    public static RectTransform BuildConsoleButton(GameObject root)
    {
        ActionButton open = ActionButton.Create(root, "ConsoleButtonLogic", "DEV");
        RectTransform button = Views.Button("ConsoleButton", Theme.Secondary, open, height: Theme.MinTapTarget);
        button.Anchors = AnchorPreset.BottomLeft;
        button.Size = new Vector2(140, Theme.MinTapTarget);
        button.AnchoredPosition = new Vector2(Theme.Space2, -(NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2));
        button.GameObject.SetParent(root);
        button.GameObject.AddComponent(new UIHideWhenDialogBoxIsOpen { m_CanvasGroup = button.With(new CanvasGroup()) });
        open.GameObject.AddComponent(new UIConsoleButton { m_Button = open });
        return button;
    }

    /// <summary>F1 opens the menu.</summary>
    private sealed class KeySystem : IFrameSystem
    {
        public void Run(GameLoop loop)
        {
            if (loop.Input.WasPressed(Key.F1))
                UIConsoleButton.OnPressed();
        }
    }
}
