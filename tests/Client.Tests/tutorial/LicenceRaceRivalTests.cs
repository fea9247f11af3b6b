/*
 * Taps through the tutorial hub into the roll screen and compares the rival's flag there with the
 * atlas sprite for no country. Each tap waits for its tutorial step to be showing.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>A new player taps into the first licence race: the made-up rival on the roll screen carries no country's flag.</summary>
public sealed class LicenceRaceRivalTests : TutorialPlayerTestBase
{
    public LicenceRaceRivalTests() : base("Rookie")
    {
    }

    [Fact]
    public void The_licence_races_rival_shows_the_neutral_flag_on_the_roll_screen()
    {
        RunToTutorialHub(() => Shown()?.ID == 1101);
        Tap(SceneSearch.FindActive(Shown()!.GameObject, "Continue")!);
        Until(() => Shown() is { ID: 1102, ShowsButtonMask: true });
        Tap(Shown()!.m_ButtonMask!.m_ButtonTarget!);

        // The wait includes the flag's sprite, since the screen can be active before the image is
        // filled.
        Until(() => UIManager.instance!.currentScreen is PracticeHUDScreen { isUIActive: true } roll && roll.m_Header?.m_RivalTeamFlag?.m_Image?.Sprite != null);
        var screen = (PracticeHUDScreen)UIManager.instance!.currentScreen!;
        // Country.Count serves as the index here, a value that names no country.
        Sprite? neutral = WidgetSession.Atlas()!.GetSpriteByIndex(AtlasManager.Atlas.Flags, (int)Nationality.Country.Count);
        Assert.NotNull(neutral);
        Assert.Same(neutral, screen.m_Header!.m_RivalTeamFlag!.m_Image!.Sprite);
    }
}
