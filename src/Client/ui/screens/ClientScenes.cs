/*
 * Keeps the tables of screen and dialog factories and builds scenes from them. The static
 * constructor fills both tables, callers may add more, and Install hands a scene manager one
 * factory per scene; nothing is built until such a factory runs. Each screen gets a scene of its
 * own, while all dialogs share one scene, where their objects are created up front and their
 * contents on first use. Registration order carries meaning: it gives screens their build index
 * and dialogs their place in the manager's array.
 */
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>
/// The client's scenes as engine scene factories: one scene per screen, named after its class, whose root object
/// carries the screen; the two core scenes "DialogBoxes" and "navigation"; the race scene.
/// </summary>
public static class ClientScenes
{
    /// <summary>
    /// Keyed by scene name: adding a name again replaces its factory but keeps its place in the
    /// order.
    /// </summary>
    private static readonly Dictionary<string, Func<UIScreen>> s_Screens = new(StringComparer.Ordinal);
    private static readonly List<Func<UIDialogBox>> s_Dialogs = new();
    /// <summary>
    /// The types already in s_Dialogs; it also serves as the lock for both collections.
    /// </summary>
    private static readonly HashSet<Type> s_DialogTypes = new();

    /// <summary>
    /// Runs before any other member is used, so the built-in entries come ahead of whatever a
    /// caller adds.
    /// </summary>
    static ClientScenes()
    {
        // Order sets the build index: LoadingScreen is 0 and SeasonPassScreen, the 36th, is 35.
        // Inserting a screen in between renumbers those after it.
        AddScreen<LoadingScreen>();
        AddScreen<LoginScreen>();
        AddScreen<SeasonScreen>();
        AddScreen<TransferScreen>();
        AddScreen<AppearanceScreen>();
        AddScreen<AdminScreen>();
        AddScreen<EmptyScreen>();
        AddScreen<StrategyScreen>();
        AddScreen<TrackIntroScreen>();
        AddScreen<GridScreen>();
        AddScreen<LegalScreen>();
        AddScreen<OvertakeGameScreen>();
        AddScreen<PracticeHUDScreen>();
        AddScreen<SimulatorHUDScreen>();
        AddScreen<RaceDetailsScreen>();
        AddScreen<StoreScreen>();
        AddScreen<HomeScreen>();
        AddScreen<TeamScreen>();
        AddScreen<TeamHistoryScreen>();
        AddScreen<PlayerHistoryScreen>();
        AddScreen<BadgeCreatorScreen>();
        AddScreen<LiveRaceAllLapsScreen>();
        AddScreen<LeagueScreen>();
        AddScreen<RaceResultsTeamScreen>();
        AddScreen<RaceResultsLapsScreen>();
        AddScreen<QualifyingResultsScreen>();
        AddScreen<DailyJackpotScreen>();
        AddScreen<CardGameScreen>();
        AddScreen<PitstopResultsScreen>();
        AddScreen<ChatScreen>();
        AddScreen<OptionsScreen>();
        AddScreen<FriendsScreen>();
        AddScreen<GlobalLeaderboardScreen>();
        AddScreen<CompetitionsScreen>();
        AddScreen<CupKnockoutScreen>();
        AddScreen<SeasonPassScreen>();

        // Array order matters to look-ups by class: a base class goes before its subclasses.
        AddDialog<TalkingToServerDialogBox>();
        AddDialog<GenericConfirmationDialogBox>();
        AddDialog<GenericMessageDialogBox>();
        AddDialog<NoInternetDialogBox>();
        AddDialog<SetDisplayNameDialogBox>();
        AddDialog<UpdateRequiredDialogBox>();
        AddDialog<LanguageSelectDialogBox>();
        AddDialog<LevelUpDialogBox>();
        AddDialog<UpcomingRacesDialogBox>();
        AddDialog<TrackCharacteristicsDialogBox>();
        AddDialog<CollectMissingSeasonRewardsDialogBox>();
        AddDialog<CollectRaceEventDialogBox>();
        AddDialog<CollectSeasonRewardsDialogBox>();
        AddDialog<LiveRaceStartedDialogBox>();
        AddDialog<CupsInfoDialogBox>();
        AddDialog<CupResultInfoDialogBox>();
        AddDialog<WorldCupResultInfoDialogBox>();
        AddDialog<WorldCupStartedDialogBox>();
        AddDialog<WorldCupSelectedDialogBox>();
        AddDialog<SeasonPassDialog>();
        AddDialog<SeasonPassDialog2>();
        AddDialog<SeasonPassRewardBreakdownDialogBox>();
        AddDialog<TeamStandingsUpdateDialogBox>();
        AddDialog<BundleDialogBox>();
        AddDialog<DailyRewardsDialogBox>();
        AddDialog<KeepPlayingDialogBox>();
        AddDialog<ProtectionXPDialogBox>();
        AddDialog<RaceRewardsDetailsDialogBox>();
        AddDialog<AdTrackingDialogBox>();
        AddDialog<AdvertDialogBox>();
        AddDialog<TeamDataDialog>();
        AddDialog<PlayerDataDialog>();
        AddDialog<AdminMemberActionDialogBox>();
        AddDialog<AddFriendsDialogBox>();
        AddDialog<PlayDailyJackpotDialogBox>();
        AddDialog<DailyJackpotBundles>();
        AddDialog<DailyJackpotCollectDialogBox>();
        AddDialog<SimulatorStandingsDialogBox>();
        AddDialog<AnnouncementsDialogBox>();
        AddDialog<NotificationsDialogBox>();
        AddDialog<PrivacyPolicyDialogBox>();
        AddDialog<BackupSaveDialog>();
        AddDialog<FacebookUpsellDialogBox>();
        AddDialog<UIUnhandledExceptionWarning>();
        AddDialog<PerfectLapsDialogBox>();
        AddDialog<NewsPopup>();
        AddDialog<VideoRewardPopup>();
        AddDialog<AssistingPlayerDialogBox>();
        AddDialog<OvertakeDialogBox>();
        AddDialog<LapPerformanceDialogBox>();
        AddDialog<ApplyBoostDialog>();
        AddDialog<DriverCharacteristicsDialogBox>();
        AddDialog<GiftingDialogBox>();
        AddDialog<GiftPopup>();
        AddDialog<InboxDialogBox>();
        AddDialog<TweetDialog>();
        AddDialog<TweetPopup>();
        // Takes index 36, right after SeasonPassScreen, although it is registered after the
        // dialogs, because dialogs are kept in a list of their own.
        AddScreen<NewsScreen>();
    }

    public static IEnumerable<string> ScreenNames => s_Screens.Keys;

    /// <summary>The scene's place in the client's scene list (its build index); -1 for a scene the client does not know.</summary>
    public static int BuildIndex(string sceneName)
    {
        // The number depends on the screens registered at the time of the call. With just the 37
        // built-in ones, the dialog scene is 37, navigation 38 and the field 39; each further
        // screen name moves those three up by one.
        int i = 0;
        foreach (string name in SceneNames())
        {
            if (name == sceneName)
                return i;
            i++;
        }
        return -1;
    }

    private static IEnumerable<string> SceneNames()
    {
        // Relies on the dictionary listing its keys in the order they were added, which holds in
        // practice as long as none is removed; nothing here removes one.
        foreach (string name in s_Screens.Keys)
            yield return name;
        yield return UIManager.DIALOG_BOXES;
        yield return UIManager.NAVIGATION_SCREEN;
        yield return UIManager.FIELD_SCREEN;
    }

    /// <summary>Adds a screen class; its scene is named after it.</summary>
    public static void AddScreen<T>() where T : UIScreen, new() => s_Screens[typeof(T).Name] = static () => new T();

    /// <summary>Adds a screen under a scene name of the caller's choice (tests).</summary>
    public static void AddScreen(string sceneName, Func<UIScreen> create) => s_Screens[sceneName] = create;

    public static void AddDialog<T>() where T : UIDialogBox, new()
    {
        // A type added twice is ignored, so a dialog class gets one object in the scene. Checking
        // the set and extending the list under one lock keeps the two in step when callers run at
        // the same time.
        lock (s_DialogTypes)
        {
            if (s_DialogTypes.Add(typeof(T)))
                s_Dialogs.Add(static () => new T());
        }
    }

    /// <summary>Registers every scene factory with a loop's scene manager.</summary>
    public static void Install(SceneManager scenes)
    {
        // The loop variables are new for each entry, so every stored lambda keeps its own name and
        // creator. The screen is created when the factory runs, a fresh one each time. A screen
        // added after this loop is unknown to this manager until Install runs again.
        foreach ((string name, Func<UIScreen> create) in s_Screens)
            scenes.Register(name, _ => BuildScreen(name, create()));
        // The dialog list is read when this scene is built, not here, so a dialog added between
        // Install and that moment is still included.
        scenes.Register(UIManager.DIALOG_BOXES, _ => BuildDialogBoxes());
        scenes.Register(UIManager.NAVIGATION_SCREEN, _ => BuildNavigation());
        scenes.Register(UIManager.FIELD_SCREEN, _ => BuildRaceScene());
        TutorialScene.Register(scenes);
    }

    /// <summary>A screen's root: the tree is built first, then the screen wakes and hides itself.</summary>
    public static GameObject BuildScreen(string name, UIScreen screen)
    {
        var root = new Pitwall.Engine.UI.RectTransform(name);
        Views.CanvasRoot(root.GameObject, Theme.ScreenLayer);
        root.With(new Pitwall.Engine.UI.CanvasGroup());
        root.With(new ScreenFade());
        // The screen fills the tree before it becomes a component of the root; attached first, it
        // would wake with none of its view there to look up.
        screen.BuildView(root.GameObject);
        root.GameObject.AddComponent(screen);
        return root.GameObject;
    }

    private static void BuildDialogBoxes()
    {
        var rootRt = new Pitwall.Engine.UI.RectTransform(UIManager.DIALOG_BOXES);
        GameObject root = rootRt.GameObject;
        Views.CanvasRoot(root, Theme.DialogLayer);
        // Created before the dialogs' objects, so it is drawn behind them; it starts hidden and is
        // handed to the manager below.
        Pitwall.Engine.UI.RectTransform backing = Views.Fill("HideUISafetyBacking", root);
        backing.With(new Pitwall.Engine.UI.Image { Color = Theme.Background });
        backing.GameObject.SetActive(false);
        // Each dialog's object is placed now, hidden, in list order; its tree and card wait for its first use.
        var dialogs = new List<UIDialogBox>();
        Func<UIDialogBox>[] creators;
        // Copied under the lock and run outside it: dialog constructors are not called with the
        // lock held, and an AddDialog meanwhile cannot change the list being walked.
        lock (s_DialogTypes)
            creators = s_Dialogs.ToArray();
        foreach (Func<UIDialogBox> create in creators)
        {
            UIDialogBox dialog = create();
            var go = new GameObject(dialog.GetType().Name, root);
            go.SetActive(false);
            go.AddComponent(dialog);
            dialogs.Add(dialog);
        }
        // Cards are drawn after the dialogs' own objects; the one opened last is moved on top when it opens.
        GameObject looks = Views.Fill("Looks", root).GameObject;
        // Above every dialog: the top bar that dialogs asking for it show while open.
        UITopBar dialogTopBar = NavigationLooks.BuildDialogTopBar(root);
        var manager = new UIDialogBoxManager
        {
            m_DialogBoxes = dialogs.ToArray(),
            m_HideUISafetyBacking = backing.GameObject,
            m_DialogTopBar = dialogTopBar.GameObject.Parent,
        };
        // Only stores the work. When it runs, the dialog's own tree comes first, then its card.
        // The lambda holds on to the one Looks object, so a card built late still lands above all
        // the dialogs' objects and below the top bar.
        manager.BuildOnFirstUse(dialogs, dialog =>
        {
            dialog.BuildView(dialog.GameObject);
            DialogLooks.Build(dialog, looks);
        });
        // Attached last, once its fields and the deferred build step are set, so it has them when
        // it wakes.
        root.AddComponent(manager);
    }

    private static void BuildNavigation()
    {
        var rootRt = new Pitwall.Engine.UI.RectTransform(UIManager.NAVIGATION_SCREEN);
        GameObject root = rootRt.GameObject;
        // Makes the root a canvas on the navigation layer first; NavigationLooks then fills the
        // frame under it.
        Views.CanvasRoot(root, Theme.NavigationLayer);
        NavigationLooks.Build(rootRt);
    }

    private static void BuildRaceScene() => MatchRepresentation.BuildScene();
}
