
namespace Pitwall.Client.Application;

/// <summary>
/// The session's side of the context: the views the data objects, screens and widgets have of the session. Each
/// is the real object from the session's links unless the host (or a test) gives its own before first use.
/// </summary>
public sealed partial class ClientContext
{
    private ISeasonsSession? m_Seasons;
    private IPlayerView? m_Player;
    private IBalanceView? m_Balance;
    private ITeamDataSession? m_TeamSession;
    private IPlayerDataSession? m_PlayerDataSession;
    private IPlayerDataDisplay? m_PlayerDisplay;
    private ITeamsSession? m_TeamsSession;
    private IWidgetSession? m_Widgets;
    private INavigationSource? m_Navigation;
    private IPictureCacheSession? m_PictureCache;
    private ITitleDataSession? m_TitleSession;
    private IFrameSession? m_Frame;

    private Action? m_ShowNewUserScreen;

    /// <summary>What the set-up opens for a new player who must choose a name: the appearance screen unless a tool or test gives its own.</summary>
    public Action ShowNewUserScreen
    {
        get => m_ShowNewUserScreen ?? Game.OpenAppearanceScreen;
        set => m_ShowNewUserScreen = value;
    }

    /// <summary>Where the development tools keep their local copies of documents; null for the client's data folder.</summary>
    public string? DocumentFolder { get; set; }

    /// <summary>What the host tells the session about the run (unattended runs pick for the player).</summary>
    public SessionSettings SessionSettings { get; } = new();

    /// <summary>The season data's view of the session (the season records read it too).</summary>
    public ISeasonsSession Seasons
    {
        get => m_Seasons ??= Game.LinkSeasons(this);
        set => m_Seasons = value;
    }

    /// <summary>The signed-in player's documents as the team and shared data read them.</summary>
    public IPlayerView Player
    {
        get => m_Player ??= Game.LinkPlayer(this);
        set => m_Player = value;
    }

    /// <summary>The title balance document.</summary>
    public IBalanceView Balance
    {
        get => m_Balance ??= Game.LinkBalance(this);
        set => m_Balance = value;
    }

    /// <summary>The team and shared data's view of the session.</summary>
    public ITeamDataSession TeamSession
    {
        get => m_TeamSession ??= Game.LinkTeamSession(this);
        set => m_TeamSession = value;
    }

    /// <summary>The player data's view of the rest of the session.</summary>
    public IPlayerDataSession PlayerDataSession
    {
        get => m_PlayerDataSession ??= Game.LinkPlayerDataSession(this);
        set => m_PlayerDataSession = value;
    }

    /// <summary>The navigation frame as the player data refreshes it and flies rewards to it.</summary>
    public IPlayerDataDisplay PlayerDisplay
    {
        get => m_PlayerDisplay ??= Game.LinkPlayerDisplay(this);
        set => m_PlayerDisplay = value;
    }

    /// <summary>The cosmetics' and the team screens' view of the session.</summary>
    public ITeamsSession TeamsSession
    {
        get => m_TeamsSession ??= Game.LinkTeamsSession(this);
        set => m_TeamsSession = value;
    }

    /// <summary>The shared widgets' view of the session.</summary>
    public IWidgetSession Widgets
    {
        get => m_Widgets ??= Game.LinkWidgets(this);
        set => m_Widgets = value;
    }

    /// <summary>What the navigation frame reads of the session.</summary>
    public INavigationSource Navigation
    {
        get => m_Navigation ??= Game.LinkNavigation(this);
        set => m_Navigation = value;
    }

    /// <summary>What the social picture cache asks of the client.</summary>
    public IPictureCacheSession PictureCache
    {
        get => m_PictureCache ??= Game.LinkPictureCache(this);
        set => m_PictureCache = value;
    }

    /// <summary>What the title records read of the session.</summary>
    public ITitleDataSession TitleSession
    {
        get => m_TitleSession ??= Game.LinkTitleSession(this);
        set => m_TitleSession = value;
    }

    /// <summary>What the navigation frame's widgets ask of the session.</summary>
    public IFrameSession Frame
    {
        get => m_Frame ??= Game.LinkFrame(this);
        set => m_Frame = value;
    }
}
