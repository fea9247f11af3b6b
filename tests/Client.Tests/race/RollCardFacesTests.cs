
/*
 * Checks which three faces a roll result puts on the cards. Each test makes a PracticeHUDScreen
 * with a seeded generator, calls ShowCardsForResult and reads m_ShownFaces before the next call.
 * Reusing one screen within a test moves the generator on, so the draws vary yet repeat on every
 * run.
 */
namespace Pitwall.Client.Tests.Race;

/// <summary>The three cards a roll shows for its result, over many seeded draws.</summary>
public class RollCardFacesTests
{
    private const int DRAWS = 4000;

    private static readonly DiceBalance.DieType[] s_XP = [DiceBalance.DieType.XP, DiceBalance.DieType.XP_Plus];

    private static PracticeHUDScreen Screen(int seed) => new() { random = new RandomGenerator(seed) };

    /// <summary>
    /// Two equal faces on the left that are not XP of either kind, then the result's own die. For
    /// Single_XP, Energy, Energy, XP counts; XP_Plus, XP_Plus, XP does not.
    /// </summary>
    private static bool IsNearMiss(DiceBalance.DieType[] f, DiceBalance.DieType die) =>
        f[0] == f[1] && f[0] != die && !s_XP.Contains(f[0]) && f[2] == die;

    [Theory]
    [InlineData(DiceBalance.ResultType.Single_XP_Plus, DiceBalance.DieType.XP_Plus, 0.5)]
    [InlineData(DiceBalance.ResultType.Single_XP, DiceBalance.DieType.XP, 0.3)]
    public void A_single_XP_is_a_near_miss_at_its_chance_else_three_different_faces_with_the_XP_never_first(DiceBalance.ResultType result, DiceBalance.DieType die, double chance)
    {
        PracticeHUDScreen screen = Screen(7);
        int nearMisses = 0;
        for (int i = 0; i < DRAWS; i++)
        {
            Assert.True(screen.ShowCardsForResult(result, null));
            DiceBalance.DieType[] f = screen.m_ShownFaces;
            if (IsNearMiss(f, die))
            {
                nearMisses++;
                continue;
            }
            // No match: the result's XP card and two other faces, all different, and the XP card is never the first.
            Assert.Equal(3, f.Distinct().Count());
            Assert.Single(f, x => x == die);
            Assert.DoesNotContain(f, x => x != die && s_XP.Contains(x));
            Assert.NotEqual(die, f[0]);
        }
        // At 0.5 this accepts 1840 to 2160 near misses out of 4000. The standard deviation is
        // about 32, so the margin is some five deviations wide, while a clearly different chance
        // still fails.
        Assert.InRange(nearMisses / (double)DRAWS, chance - 0.04, chance + 0.04);
    }

    [Theory]
    [InlineData(DiceBalance.ResultType.Pair_XP_Plus, DiceBalance.DieType.XP_Plus)]
    [InlineData(DiceBalance.ResultType.Pair_XP, DiceBalance.DieType.XP)]
    public void A_pair_shows_its_XP_face_on_the_two_left_cards_and_no_XP_on_the_right(DiceBalance.ResultType result, DiceBalance.DieType die)
    {
        PracticeHUDScreen screen = Screen(11);
        for (int i = 0; i < 200; i++)
        {
            screen.ShowCardsForResult(result, null);
            Assert.Equal(die, screen.m_ShownFaces[0]);
            Assert.Equal(die, screen.m_ShownFaces[1]);
            // Neither XP kind may appear here, so a Pair_XP cannot end on XP_Plus either.
            Assert.DoesNotContain(screen.m_ShownFaces[2], s_XP);
        }
    }

    [Fact]
    public void The_tutorial_names_its_near_miss_or_none_and_a_value_that_is_no_result_turns_nothing()
    {
        PracticeHUDScreen screen = Screen(3);
        // A face name as second argument replaces the chance draw, so one call is enough: Energy
        // forces that near miss, and None forces three different faces.
        screen.ShowCardsForResult(DiceBalance.ResultType.Single_XP, nameof(DiceBalance.DieType.Energy));
        Assert.Equal([DiceBalance.DieType.Energy, DiceBalance.DieType.Energy, DiceBalance.DieType.XP], screen.m_ShownFaces);
        screen.ShowCardsForResult(DiceBalance.ResultType.Single_XP_Plus, nameof(DiceBalance.DieType.None));
        Assert.Equal(3, screen.m_ShownFaces.Distinct().Count());
        Assert.NotEqual(DiceBalance.DieType.XP_Plus, screen.m_ShownFaces[0]);
        // C# lets an enum hold an undeclared number, so the method has to answer false for one.
        Assert.False(screen.ShowCardsForResult((DiceBalance.ResultType)42, null));
    }
}
