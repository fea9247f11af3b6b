/*
 * Opens the overtake dialog in its simulator form on a client booted to the hub and drives it by
 * direct calls and clicks. One test checks how a bot's name settles its default team, the other
 * what happens when a choice cannot be sent. Both build their input with Data and Bots, and reach
 * the dialog through the harness's dialog manager.
 */
namespace Pitwall.Client.Tests.Race;

/// <summary>The overtake dialog on a headless client without a backend: the simulator variant and a choice that cannot be sent.</summary>
public sealed class OvertakeDialogTests : IDisposable
{
    private readonly ClientHarness m_H = new();

    public OvertakeDialogTests() => m_H.BootToHub();

    public void Dispose() => m_H.Dispose();

    private OvertakeDialogBox Dialog => m_H.Dialogs.GetDialog<OvertakeDialogBox>()!;

    private static DiceGameManager.OvertakeData Data() => new() { Target = "Bot_Alice", Lanes = [false, true, false], Speed = 40, XPSuccess = 20, XPFail = 5 };

    /// <summary>
    /// Seven teams with distinct names, so comparing TeamName is enough to tell which one was
    /// drawn.
    /// </summary>
    private static BotBalance Bots() => new()
    {
        DefaultTeams = Enumerable.Range(0, 7).Select(i => new BotBalance.DefaultTeamProperties { TeamName = "Default " + i, Colour = i, BadgeIcon = i, BadgeBackground = i }).ToArray(),
    };

    [Fact]
    public void The_same_bot_name_always_draws_the_same_default_team_and_a_simulator_dialog_shows_the_simulator_track()
    {
        var seen = new List<string>();
        foreach (string bot in new[] { "Bot_Alice", "Bot_Bruno", "Bot_Alice" })
        {
            Dialog.ShowSimulator(Data(), null, bot, Bots(), DiceBalanceAsset.DiceGame.SimulatorDice);
            m_H.Frame();
            Assert.True(Dialog.m_IsSimulator);
            Assert.True(Dialog.m_SimulatorTrack!.ActiveSelf);
            Assert.False(Dialog.m_CirctuitTrack!.ActiveSelf);
            Assert.Equal(bot, Dialog.m_RivalName[0]!.Text);
            seen.Add(Dialog.m_DefaultTeamProperties!.TeamName);
            // Closed before the next show, so each pass opens the dialog afresh and draws the team
            // again.
            Dialog.OnCloseButton();
        }
        // Only the two Bot_Alice passes are compared. Bot_Bruno comes between them to show the
        // draw carries nothing over, and may share a team with Alice.
        Assert.Equal(seen[0], seen[2]);
    }

    [Fact]
    public void A_choice_that_cannot_be_sent_tells_the_player_and_the_dialog_closes_without_a_reply_once_the_outcome_has_shown()
    {
        var replies = new List<ApplyRewardResponse?>();
        // No simulator screen is loaded to take the choice.
        Dialog.ShowSimulator(Data(), replies.Add, "Bot_Alice", Bots(), DiceBalanceAsset.DiceGame.SimulatorDice);
        m_H.Frame();
        Dialog.OnSelectResult(1);
        // Checked without running a frame: the failure is known as soon as the choice is made.
        Assert.True(Dialog.m_GaveUpWaiting);
        Assert.True(m_H.Dialogs.GetDialog<GenericMessageDialogBox>()!.IsActive());
        // With no answer no outcome is claimed: no defended lane, no reward shown.
        Assert.All(Dialog.m_Results, r => Assert.Equal("", r!.Text));
        Assert.All(Dialog.m_DefendIcons, i => Assert.False(i!.ActiveSelf));
        // The player cannot leave until the outcome has been shown, even though no answer will
        // come.
        Assert.False(Dialog.Closable);
        m_H.RunUntil(() => Dialog.ShownResult, 300);
        Assert.True(Dialog.Closable);
        Assert.True(Dialog.m_CloseButtons[0].Interactable);
        Dialog.m_CloseButtons[0].Click();
        Assert.False(Dialog.IsActive());
        // The callback runs exactly once, with null, so the caller still learns that the dialog is
        // over.
        Assert.Equal([null], replies);
    }
}
