/*
 * Renders two race scenarios to images and asserts that each holds enough distinct values not to
 * be blank. Both tests hand a script to FirstRunScreenShots.Shot, and both scripts begin with
 * ShowPicture, which sets up the race picture and waits for its assets.
 */
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Race;

/// <summary>The race picture and the overtake drawn in a real window: they must show their art, not an empty frame.</summary>
[Collection(ClientWindowCollection.NAME)]
public class RaceSceneShots
{
    private static void ShowPicture(ClientHarness h)
    {
        h.Frames(3);
        MatchRepresentation picture = h.UI.RaceScene!;
        picture.GameObject.SetActive(true);
        picture.SetViewport(new Rect(0, 560, 1080, 260));
        picture.SetMode(MatchRepresentation.RepresentationMode.Practice);
        picture.OnPlayerOvertakesRival("rival");
        // Pending loads must reach zero before the script goes on, or the shot could miss art that
        // is still loading.
        h.Driver.RunUntilReal(() => h.Driver.Loop.Assets.PendingLoads == 0, TimeSpan.FromSeconds(60));
    }

    [ClientWindowFact]
    public void The_overtake_lanes_draw_the_track_the_cars_and_the_pass()
    {
        ImageData shot = FirstRunScreenShots.Shot("overtake", h =>
        {
            ShowPicture(h);
            OvertakeDialogBox dialog = h.Dialogs.GetDialog<OvertakeDialogBox>()!;
            dialog.Show(new DiceGameManager.OvertakeData { Lanes = [false, true, false], Speed = 120, XPSuccess = 60, XPFail = 15 }, null, null, null,
                DiceBalanceAsset.DiceGame.RaceDice);
            h.RunFor(0.4f);
            dialog.OnSelectResult(0);
            // Without a backend the choice cannot be sent: its notice goes, so the pass is seen.
            h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Hide();
            // The run after the lane choice gives the pass time to play before the shot.
            h.RunFor(1.3f);
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 200, "the dialog looks blank");
    }

    [ClientWindowFact]
    public void The_race_picture_draws_its_track_cars_and_smoke()
    {
        ImageData shot = FirstRunScreenShots.Shot("race-picture", h =>
        {
            ShowPicture(h);
            h.UI.ChangeScreen(nameof(EmptyScreen), false);
            h.Frames(2);
            // Activated again after the screen change, so the shot does not depend on what the
            // change did to the picture.
            h.UI.RaceScene!.GameObject.SetActive(true);
            h.RunFor(1.5f);
            h.Frames(3);
        });
        // A floor on variety only: it catches an empty frame, not wrong art.
        Assert.True(FirstRunScreenShots.Distinct(shot) > 150, "the picture looks blank");
    }
}
