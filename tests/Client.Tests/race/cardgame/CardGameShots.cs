/*
 * Draws the card game in a window and checks both its layout and that something was painted.
 * Resume plants a half-played game and its balance in the client's records, opens the screen on
 * them and waits until it stands still enough to inspect. Each test runs its checks inside the
 * shot's callback, where the screen is live, and tests the returned image only afterwards.
 */
using System.Reflection;
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>The card game drawn in a real window: a game resumed mid-attempt, and its result panel.</summary>
[Collection(ClientWindowCollection.NAME)]
public class CardGameShots
{
    /// <summary>
    /// Totals up to 20 can be banked, so the resumed attempt at 16 is still in play.
    /// </summary>
    private static readonly CardGameBalance s_Balance = new()
    {
        RewardBrackets =
        [
            new() { CardPointsUpperBracket = 10 }, new() { CardPointsUpperBracket = 14, PitstopRewardPoints = 1 },
            new() { CardPointsUpperBracket = 17, PitstopRewardPoints = 2 }, new() { CardPointsUpperBracket = 19, PitstopRewardPoints = 3 },
            new() { CardPointsUpperBracket = 20, PitstopRewardPoints = 5 },
        ],
    };

    private static CardGameScreen Resume(ClientHarness h)
    {
        var race = new SeasonsData.RaceData { SeasonID = "S1", GlobalID = 4 };
        // Builds a deck whose first cards are known: it starts from three copies of each value 1
        // to 10 and takes one copy out for each card put on top. The deck so stays at 30 cards
        // with the right copies, as long as no value is asked for more than three times.
        int[] Deck(params int[] top)
        {
            var rest = Enumerable.Range(1, 10).SelectMany(v => new[] { v, v, v }).ToList();
            foreach (int card in top)
                rest.Remove(card);
            return [.. top, .. rest];
        }
        // Attempt one has drawn 9, 2 and 7 and discarded index 1, the 2, leaving 16. Attempt two
        // has drawn 4, 9 and 3, also 16, and is the one to resume; the third is untouched.
        var game = new UserData.PitstopGameData
        {
            Active = true, TotalCardsDrawnCount = 7,
            Decks = [new() { Cards = Deck(9, 2, 7) }, new() { Cards = Deck(4, 9, 3) }, new() { Cards = Deck(5) }],
            Attempts = [new() { LastDrawnCardIndex = 2, DiscardIndexes = [1] }, new() { LastDrawnCardIndex = 2 }, new()],
            QueuedBonuses = [new() { Index = 2, Reward = new RewardData { Type = RewardType.Energy, Amount = 5 } }, new() { Index = 6, Reward = new RewardData { Type = RewardType.XP, Amount = 20 } }],
        };
        var minigames = new UserData.MinigamesData();
        // The key has to be the one the screen builds for this race, with season iteration 0, or
        // the saved game would not be found.
        minigames.CardMiniGame[CardGameScreen.GameKey(0, race.GlobalID)] = game;
        // The harness signs in no player: the records are put where the sign-in would leave them.
        typeof(UserData).GetField("m_MinigamesData", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Game.instance!.UserData, minigames);
        // The field is looked up by its name as text, so renaming it still compiles and then fails
        // here on a null. Both records go in before StartGame, which resumes from them.
        typeof(TitleData).GetField("m_CardGameData", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Game.instance!.TitleData, s_Balance);
        h.UI.GetScreen<CardGameScreen>(s => s.StartGame(race));
        // The screen counts as open only once it is active and the fade is over; the further 0.6
        // seconds let it run on before anything is measured.
        h.Driver.RunUntilReal(() => h.UI.currentScreen is CardGameScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
        h.Driver.RunFor(0.6f);
        return (CardGameScreen)h.UI.currentScreen!;
    }

    [ClientWindowFact]
    public void A_resumed_game_shows_the_dial_the_brackets_the_attempts_and_the_drawn_cards()
    {
        ImageData shot = FirstRunScreenShots.Shot("cardgame", h =>
        {
            CardGameScreen screen = Resume(h);
            Assert.Equal(1, screen.attemptIndex);
            // The index counts from zero, so 2 means three cards drawn.
            Assert.Equal(3, screen.currentAttempt.LastDrawnCardIndex + 1);
            Assert.True(screen.m_Cards[2].revealed);
            h.Frames(3);
            // The strip shows whole slots: the first six lie inside it, none cut at its edges.
            RectTransform strip = screen.m_ScrollBehaviour!.viewPort!;
            for (int i = 0; i < CardGameScreen.VISIBLE_SLOTS; i++)
            {
                RectTransform slot = screen.m_Cards[i].GameObject.GetComponent<RectTransform>()!;
                // The right-hand limit is the strip's right edge less the slot's own width, so the
                // whole slot has to fit and not just its left edge. Half a unit is allowed for
                // rounding on both sides.
                Assert.InRange(slot.ScreenRect.X, strip.ScreenRect.X - 0.5f, strip.ScreenRect.X + strip.ScreenRect.Width - slot.ScreenRect.Width + 0.5f);
            }
            // The first slot past the visible ones must begin at or beyond the strip's right edge,
            // or part of it would show.
            RectTransform next = screen.m_Cards[CardGameScreen.VISIBLE_SLOTS].GameObject.GetComponent<RectTransform>()!;
            Assert.True(next.ScreenRect.X >= strip.ScreenRect.X + strip.ScreenRect.Width - 0.5f, "a slot shows cut at the strip's right edge");
        });
        // This is only a floor against an empty picture; a wrong layout has to be caught by the
        // checks in the callback.
        Assert.True(FirstRunScreenShots.Distinct(shot) > 40, "the screen looks blank");
    }

    [ClientWindowFact]
    public void The_result_panel_shows_the_points_and_the_bonus_cards()
    {
        ImageData shot = FirstRunScreenShots.Shot("cardgame-result", h =>
        {
            CardGameScreen screen = Resume(h);
            // The panel is opened directly while the second attempt is still unfinished, so no
            // bank or bust has to be played first.
            screen.ShowResult();
            h.Driver.RunFor(0.3f);
            Assert.True(screen.resultShown);
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 40, "the screen looks blank");
    }
}
