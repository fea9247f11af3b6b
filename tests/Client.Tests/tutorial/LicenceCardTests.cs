using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Tutorial;

/// <summary>The licence race cards a new player meets on the hub in the tutorial.</summary>
public sealed class LicenceCardTests : TutorialPlayerTestBase
{
    public LicenceCardTests() : base("Carder")
    {
    }

    [Fact]
    public void Each_licence_card_shows_a_race_picture_at_its_top_the_drawn_track_where_the_circuit_has_no_picture()
    {
        RunToTutorialHub(() => UIManager.instance?.currentScreen is SeasonScreen hub && hub.m_TutorialRaceWidgets.Any(c => c != null && c.GameObject.ActiveInHierarchy));
        Settle();
        var hub = (SeasonScreen)UIManager.instance!.currentScreen!;
        List<TutorialRaceWidget> cards = hub.m_TutorialRaceWidgets.Where(c => c != null && c.GameObject.ActiveInHierarchy).Select(c => c!).ToList();
        Assert.Equal(3, cards.Count);
        foreach (TutorialRaceWidget card in cards)
        {
            // Not a blank bar in the circuit's pale tint: the circuits ship no slim picture, so the track stands in.
            Assert.Null(card.m_RaceImage!.Sprite);
            Assert.True(card.m_RaceTrack!.GameObject.ActiveInHierarchy);
            Pitwall.Engine.Rect strip = card.m_RaceImage.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect;
            Assert.Equal(strip, card.m_RaceTrack.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect);
            Assert.True(strip.Height > 0 && strip.Width > 0);
        }
    }
}
