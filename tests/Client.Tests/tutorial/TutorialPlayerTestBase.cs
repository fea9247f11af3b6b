using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>A new player still in the main tutorial, on a backend of their own, joined to the team the set-up offers.</summary>
public abstract class TutorialPlayerTestBase : OwnBackendClientTestBase
{
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);

    protected TutorialPlayerTestBase(string playerName) : base(playerName, newPlayersFinishTutorial: false)
    {
    }

    /// <summary>Runs the client to the hub in the tutorial (and whatever else the test waits for), its popups left as they are.</summary>
    protected void RunToTutorialHub(Func<bool>? andThen = null) =>
        StartInFakeTeam(_ => UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true } && (andThen?.Invoke() ?? true));

    public override void Dispose()
    {
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }
}
