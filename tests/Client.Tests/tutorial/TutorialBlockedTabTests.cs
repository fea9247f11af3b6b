using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>A new player in the main tutorial taps a bottom tab while a tip holds the screen: the tab says why it did not open.</summary>
public sealed class TutorialBlockedTabTests : TutorialPlayerTestBase
{
    public TutorialBlockedTabTests() : base("Tapper")
    {
    }

    [Fact]
    public void A_tab_tapped_while_a_tip_holds_the_screen_stays_shut_and_says_why_once()
    {
        RunToTutorialHub(() => Game.instance?.tutorialManager.m_TutorialHolder is { InputBlocked: true });
        Until(() => !UIManager.instance!.isScreenFadeActive);
        UIToast toast = UIToast.Current!;
        Assert.Null(toast.shown);
        Toggle team = UIManager.instance!.navigation!.bottomBar!.m_Toggles[1];

        Tap(team.GameObject.GetComponent<RectTransform>()!);
        Tap(team.GameObject.GetComponent<RectTransform>()!);

        Assert.IsType<SeasonScreen>(UIManager.instance.currentScreen);
        Assert.Equal(UIText.Get(TutorialScreenHolder.TABS_WAIT_TEXT), toast.shown?.Text);
        // Two taps, one note: the second does not queue another.
        Assert.Equal(0, toast.queuedCount);

        // A tap on the blocker away from the tabs says nothing.
        toast.Step(UIToast.SHOW_SECONDS + 0.1f);
        Assert.Null(toast.shown);
        Driver.Input.Pointer = new System.Numerics.Vector2(540, 700);
        Driver.Input.QuickClick();
        Driver.Frames(2);
        Assert.Null(toast.shown);
    }
}
