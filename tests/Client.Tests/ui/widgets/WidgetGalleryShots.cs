/*
 * Builds the widget gallery on fake session data and captures it while a reward flight is still in
 * the air. The callback does the setup and the mid-flight checks; the picture and counter text are
 * judged after it returns.
 */
using Pitwall.Client.Tests.Teams;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>The widget gallery drawn in a real window, with a reward flight under way.</summary>
[Collection(ClientWindowCollection.NAME)]
public class WidgetGalleryShots
{
    [ClientWindowFact]
    public void The_gallery_draws_every_widget_from_records_with_a_reward_flight_under_way()
    {
        string counter = "";
        ImageData shot = FirstRunScreenShots.Shot("widgets", h =>
        {
            var session = new FakeTeamsSession();
            var players = new PlayerCosmeticsManager(session);
            session.Players = players;
            players.OnStart();
            ClientContext.Require().TeamsSession = session;
            ClientContext.Require().Widgets = new FakeWidgetSession { TutorialDone = true };
            // Player and team cosmetics must both be loaded before the gallery is built below.
            h.Driver.RunUntilReal(() => players.isLoaded && Game.instance!.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(60));
            h.RunUntil(() => !h.UI.isScreenFadeActive);
            WidgetGallery gallery = WidgetGallery.Build(h.App.GameObject);
            h.Driver.RunFor(0.3f);
            // Pending loads are drained before the flight starts, so waiting for assets cannot use
            // up flight time.
            h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(60));
            gallery.FlyReward(total: 1_370, amount: 120);
            // Must stop mid-flight: the next assertion fails if no particle is in the air.
            h.Driver.RunFor(0.45f);
            Assert.True(gallery.Particles.flyingCount > 0);
            h.Frames(1);
            // The shot is taken here, mid-flight: the counter has ticked part of the way.
            counter = gallery.Counter.Text;
            Assert.Equal(7, gallery.List.itemCount);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 300, "the gallery looks blank");
        Assert.StartsWith(UIConstants.CASH_ICON, counter);

    }
}
