using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>
/// A new player in the main tutorial meets a dialog that opens while a tip holds the screen (a level-up once the XP
/// bar fills): the dialog takes the taps, and the tip comes back over its control once the dialog is closed.
/// </summary>
public sealed class TutorialDialogOverTipTests : TutorialPlayerTestBase
{
    private const int WELCOME_STEP = 1101;
    private const int ENTER_RACE_STEP = 1102;

    public TutorialDialogOverTipTests() : base("Leveller")
    {
    }

    [Fact]
    public void A_dialog_opened_over_a_tip_takes_the_taps_and_the_tip_comes_back_over_its_control_once_it_closes()
    {
        RunToTutorialHub(() => Shown()?.ID == WELCOME_STEP);
        Tap(SceneSearch.FindActive(Shown()!.GameObject, "Continue")!);
        Until(() => Shown() is { ID: ENTER_RACE_STEP, ShowsButtonMask: true } && Tutorial.m_TutorialHolder!.InputBlocked);

        LevelUpDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<LevelUpDialogBox>()!;
        dialog.Show(new XP.XPResponse { LevelUp = true, Level = 2, XP = 0, Rewards = [] }, null);
        Until(() => dialog.IsActive());

        GameObject root = dialog.GameObject;
        while (root.Parent != null)
            root = root.Parent;
        RectTransform? Drawn() => SceneSearch.FindActive(root, nameof(LevelUpDialogBox) + "Visual") is { } visual ? SceneSearch.FindActive(visual.GameObject, "Continue") : null;
        Until(() => Drawn() != null);
        Tap(Drawn()!);

        Until(() => !dialog.IsActive());
        // The tap closed the dialog and nothing under it: the race did not open.
        Assert.IsType<SeasonScreen>(UIManager.instance.currentScreen);
        Until(() => Shown() is { ID: ENTER_RACE_STEP, ShowsButtonMask: true } && Tutorial.m_TutorialHolder!.InputBlocked);
    }
}
