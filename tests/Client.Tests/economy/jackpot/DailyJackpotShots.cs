/*
 * Brings a client window into a known jackpot state, takes a picture and checks that it is not
 * blank. Each test passes FirstRunScreenShots.Shot a name and a callback that sets the scene; the
 * returned image is then measured with Distinct. The board tests call Load before Open, so the
 * game record is in place when the screen comes up.
 */
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Economy.Jackpot;

/// <summary>The jackpot drawn in a real window: the board mid-game with its wallet and strip, and its entry dialog.</summary>
[Collection(ClientWindowCollection.NAME)]
public class DailyJackpotShots
{
    /// <summary>
    /// Given to the screen by Open. The amounts on the flipped cards are passed to Flip as literals
    /// and do not come from here.
    /// </summary>
    private static readonly DailyJackpotGameBalance s_Balance = new()
    {
        BaseRewards = [0, 50, 5, 100, 10], JackpotIncrement = [0, 10, 1, 20, 2], CooldownTimeHours = 24, ReviveBaseCost = 5, ReviveIncrementCost = 5,
        RewardBrackets = [new(), new(), new(), new()],
    };

    private static void Load(ClientHarness h, UserData.DailyJackpotGameData game)
    {
        // The harness signs in no player: the mini-games record is put where the sign-in would leave it.
        var minigames = new UserData.MinigamesData { DailyJackpotMinigame = game };
        // The field is private, hence the reflection by name: if it is renamed, GetField returns
        // null and this line throws at run time, while the build still passes.
        typeof(UserData).GetField("m_MinigamesData", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(Game.instance!.UserData, minigames);
        h.Frames(1);
    }

    private static DailyJackpotScreen Open(ClientHarness h)
    {
        // The balance is set on the screen object before the change of screen, so it is there when
        // the screen opens.
        h.UI.GetScreen<DailyJackpotScreen>(s => s.m_Balance = s_Balance);
        h.UI.ChangeScreen(DailyJackpotScreen.SCREEN, true);
        // Waits for the fade to end as well as for the screen, since a picture taken earlier would
        // catch the fade. The limit is 60 seconds of real time.
        h.Driver.RunUntilReal(() => h.UI.currentScreen is DailyJackpotScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
        return (DailyJackpotScreen)h.UI.currentScreen!;
    }

    [ClientWindowFact]
    public void The_board_shows_the_level_strip_the_wallet_and_the_four_cards()
    {
        ImageData shot = FirstRunScreenShots.Shot("jackpot", h =>
        {
            // Eight cards are drawn, which the screen must report as level 8.
            Load(h, new UserData.DailyJackpotGameData { Active = true, DrawedCards = [1, 3, 2, 1, 4, 1, 1, 3], Revives = 0 });
            DailyJackpotScreen screen = Open(h);
            Assert.Equal(8, screen.currentLevel);
            // The tapped card's face, and the others laid open around it.
            screen.m_Cards[1].Flip(DailyJackpotGameBalance.DailyJackpotRewardType.HC, true, 13);
            screen.m_Cards[0].Flip(DailyJackpotGameBalance.DailyJackpotRewardType.Block, false, 0);
            screen.m_Cards[2].Flip(DailyJackpotGameBalance.DailyJackpotRewardType.Speed, false, 134);
            screen.m_Cards[3].Flip(DailyJackpotGameBalance.DailyJackpotRewardType.Energy, false, 26);
            // Gives the flips time to play before the picture is taken.
            h.Driver.RunFor(0.6f);
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 40, "the screen looks blank");
    }

    /// <summary>
    /// The last drawn card, 0, is what busts this game. The wait for it is capped at twice
    /// TURN_TIME, divided by the driver's step and rounded up: a turn of 1 second at 0.02 seconds a
    /// frame would allow 100 frames.
    /// </summary>
    [ClientWindowFact]
    public void A_busted_game_shows_the_open_faces_and_the_bust_panel()
    {
        ImageData shot = FirstRunScreenShots.Shot("jackpot-bust", h =>
        {
            Load(h, new UserData.DailyJackpotGameData { Active = true, DrawedCards = [1, 3, 0], Revives = 0 });
            DailyJackpotScreen screen = Open(h);
            // The bust panel follows the turn's wait, which is clock time: counted in frames, not in real seconds.
            h.Driver.RunUntil(() => screen.busted, (int)MathF.Ceiling(2 * DailyJackpotScreen.TURN_TIME / h.Driver.Step));
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 40, "the screen looks blank");
    }

    /// <summary>
    /// No game is loaded here: the dialog opens on the harness's own starting state, and the free
    /// entry must be on offer there.
    /// </summary>
    [ClientWindowFact]
    public void The_entry_dialog_offers_the_free_game()
    {
        ImageData shot = FirstRunScreenShots.Shot("jackpot-entry", h =>
        {
            PlayDailyJackpotDialogBox entry = h.UI.dialogBoxManager!.GetDialog<PlayDailyJackpotDialogBox>()!;
            entry.Show();
            h.Driver.RunFor(0.6f);
            Assert.True(entry.freeShown);
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 100, "the dialog looks blank");
    }
}
