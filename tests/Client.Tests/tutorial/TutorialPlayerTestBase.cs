using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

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

    protected static TutorialManager Tutorial => Game.instance!.tutorialManager;

    /// <summary>The tip on screen now, if any.</summary>
    protected static UITutorialStep? Shown() =>
        Tutorial.NextTutorialId is int id && Tutorial.m_TutorialHolder?.GetTutorialByID(id) is UITutorialStep { IsOn: true } step && step.GameObject.ActiveInHierarchy ? step : null;

    /// <summary>A quick tap at the control's centre, as a player's finger gives it.</summary>
    protected void Tap(RectTransform target)
    {
        Until(() => !UIManager.instance!.isScreenFadeActive);
        // A control shown this frame lands where it belongs after layout.
        Driver.Frames(2);
        Driver.Input.Pointer = target.ScreenRect.Center;
        Driver.Input.QuickClick();
        Driver.Frames(2);
    }

    public override void Dispose()
    {
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }
}
