/*
 * Opens season dialogs over the hub in a real window and checks the state they settle in. Both
 * tests hand DialogLookTests.ShotAtHub a name and a callback; the callback shows a dialog through
 * the harness it receives, runs frames for a set time, then asserts. The standings test supplies
 * its own team first, while the theory picks its dialog by name.
 */
using Pitwall.Client.Tests.UI;

namespace Pitwall.Client.Tests.Seasons;

/// <summary>The standings update after a level-up in a real window: the rows end in their slots, the player's at the top.</summary>
[Collection(ClientWindowCollection.NAME)]
public sealed class SeasonDialogWindowTests
{
    [ClientWindowFact]
    public void In_a_window_the_standings_dialog_ends_with_the_player_on_top_and_every_row_in_its_slot()
    {
        DialogLookTests.ShotAtHub("standings", h =>
        {
            TeamsData.TeamMember Member(string id, string name, int level) => new() { UserID = id, DisplayName = name, Level = level, License = UserData.LicenseType.SuperLicense };
            string self = SeasonEntryPoints.UserId;
            // Set before Show, since the dialog ranks the members of this team. With previousLevel
            // 9 the player starts below the two other level-9 members, at index 2, and climbs to
            // index 0 at level 10.
            Game.instance!.TeamsData.PlayerTeamData = new TeamsData.TeamData
            {
                ID = "T1", TeamName = "Apex Arrows",
                Members = [Member(self, "You", 10), Member("a", "Theo Wright", 9), Member("b", "Isla Campbell", 9), Member("c", "Ben Carter", 8)],
            };
            var dialog = h.Dialogs.GetDialog<TeamStandingsUpdateDialogBox>()!;
            // Delay and slide take 0.3 seconds together, so the 1.5 seconds run below outlast them
            // and the rows are compared at rest.
            dialog.m_AnimationDelay = 0.1f;
            dialog.m_AnimationDuration = 0.2f;
            dialog.Show(null, previousLevel: 9);
            h.RunFor(1.5f);
            Assert.True(dialog.IsActive());
            Assert.False(dialog.isAnimating);
            for (int i = 0; i < 4; i++)
                Assert.Equal(dialog.SlotPositionOf(i), dialog.RowPosition(i));
            Assert.Equal("1", dialog.m_TeamMemberEntries[0].m_PositionLabel!.Text);
            Assert.True(dialog.m_TeamMemberEntries[0].m_PlayerObject!.ActiveSelf);
        });
    }

    [ClientWindowTheory]
    [InlineData("pass-offer")]
    [InlineData("pass-offer-single")]
    [InlineData("medal-breakdown")]
    [InlineData("competitions-info")]
    public void In_a_window_each_season_dialog_is_up_with_its_card(string which)
    {
        DialogLookTests.ShotAtHub(which, h =>
        {
            // There is no default case, so each InlineData name needs its own case here or no
            // dialog is shown.
            switch (which)
            {
                case "pass-offer":
                    h.Dialogs.GetDialog<SeasonPassDialog>()!.Show(null);
                    break;
                case "pass-offer-single":
                    h.Dialogs.GetDialog<SeasonPassDialog2>()!.Show(null);
                    break;
                case "medal-breakdown":
                    h.Dialogs.GetDialog<SeasonPassRewardBreakdownDialogBox>()!.Show();
                    break;
                case "competitions-info":
                    h.Dialogs.GetDialog<CupsInfoDialogBox>()!.ShowCup(SeasonsData.SUPER_CUP);
                    break;
            }
            // Runs half a second beyond the dialog's opening time.
            h.RunFor(Theme.DialogInTime + 0.5f);
            Assert.True(h.Dialogs.AreAnyDialogsOpen(true));
        });
    }
}
