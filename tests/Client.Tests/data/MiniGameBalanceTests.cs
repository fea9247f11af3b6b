/*
 * Checks the calculations on the balance data of the card, jackpot, tutorial and qualifying games.
 * Balances are either parsed from JSON with the backend's own options, which also tests defaults
 * and ignored fields, or built directly in code. The tests share no state, as each one creates its
 * own balance and then calls its lookup or reward methods. Most cases sit on a boundary: a total
 * equal to a bracket's limit, an index outside the list, or a deck with too few cards. Where a
 * lookup is meant to log a message, the expected log is registered before the call.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

public class MiniGameBalanceTests
{
    /// <summary>
    /// Uses the backend's serializer options, so names and enum values are read as they are for
    /// backend documents. The result is taken as non-null, so the JSON must not be a bare null.
    /// </summary>
    private static T Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, BackendJson.Options)!;

    /// <summary>
    /// Four brackets with inclusive upper limits, the first paying nothing. The two values of 99
    /// are there to show that stored numbers do not replace the derived ones.
    /// </summary>
    private static CardGameBalance Cards() => Parse<CardGameBalance>("""
        {"RewardBrackets": [{"CardPointsUpperBracket": 10, "PitstopRewardPoints": 0}, {"CardPointsUpperBracket": 15, "PitstopRewardPoints": 1},
                            {"CardPointsUpperBracket": 18, "PitstopRewardPoints": 2}, {"CardPointsUpperBracket": 20, "PitstopRewardPoints": 4}],
         "MinBankValue": 99, "CardsRequired": 99}
        """);

    /// <summary>
    /// A total belongs to the first bracket whose upper limit it does not exceed: 10 is still in
    /// bracket 0, 11 is in bracket 1, and 16 is in bracket 2 with its limit of 18. A total of 21 is
    /// above the last limit and gives reward 0 and index -1.
    /// </summary>
    [Theory]
    [InlineData(16, 2, 2)]
    [InlineData(21, 0, -1)]
    [InlineData(10, 0, 0)]
    [InlineData(11, 1, 1)]
    [InlineData(20, 4, 3)]
    [InlineData(0, 0, 0)]
    public void Card_rewards_by_banked_total(int points, int reward, int index)
    {
        Assert.Equal(reward, Cards().CalculateReward(points));
        Assert.Equal(index, Cards().GetRewardIndex(points));
    }

    [Fact]
    public void Card_values_are_derived_and_stored_ones_ignored()
    {
        CardGameBalance cards = Cards();
        // The smallest total worth banking is 11, one above the limit of the bracket that pays
        // nothing. The largest is the last limit, 20, and the default of three attempts makes 2
        // the last attempt index.
        Assert.Equal((11, 20, 2), (cards.MinBankValue, cards.MaxBankValue, cards.MaxAttemptIndex));
        Assert.Equal(11, cards.CardsRequired);   // nine cards make 18, the tenth 22, plus one discard
        // The first bracket already pays here, so there is no lower limit; having no brackets at
        // all gives 0 as well.
        Assert.Equal(0, new CardGameBalance { RewardBrackets = [new() { CardPointsUpperBracket = 10, PitstopRewardPoints = 1 }] }.MinBankValue);
        Assert.Equal(0, new CardGameBalance().MinBankValue);
    }

    /// <summary>
    /// Cards are counted from the lowest value up, each value as often as it has duplicates: three
    /// 1s, three 2s and three 3s make 18, and the next card, a 4, makes 22. A bust at 21 therefore
    /// needs ten cards plus one discard. The full deck adds up to 165, so a bust value of 1000 is
    /// out of reach and gives 0, without the discard.
    /// </summary>
    [Theory]
    // A bust is a total at or above the bust value, for the deck count as for the banked maximum.
    [InlineData(21, 1, 10, 3, 1, 11)]
    [InlineData(18, 1, 10, 3, 1, 10)]   // nine cards reach 18 exactly: that is the bust
    [InlineData(19, 1, 10, 3, 0, 10)]
    [InlineData(1000, 1, 10, 3, 1, 0)]  // the whole deck never busts
    public void Cards_required_until_the_deck_busts(int bust, int min, int max, int duplicates, int discards, int required) =>
        Assert.Equal(required, new CardGameBalance { BustValue = bust, CardValueMin = min, CardValueMax = max, CardDuplicates = duplicates, DiscardsPerAttempt = discards }.CardsRequired);

    [Fact]
    public void Card_defaults_and_bonus_weights()
    {
        // The JSON leaves out costs, card values and attempts, so the first assertion reads the
        // defaults.
        var cards = Parse<CardGameBalance>("""
            {"BonusRewards": [{"RewardType": 4, "Weight": 50, "AmountWeights": [{"Amount": 2, "Weight": 60}, {"Amount": 5, "Weight": 40}]}, {"RewardType": 1, "Weight": 20}]}
            """);
        Assert.Equal((1, 1, 10, 3, 21, 1, 3), (cards.ImproveCost, cards.CardValueMin, cards.CardValueMax, cards.Attempts, cards.BustValue, cards.DiscardsPerAttempt, cards.CardDuplicates));
        // 50 and 20 make 70: only the weights of the rewards count here. The weights of the
        // amounts are summed separately per reward, 60 and 40 for the first one.
        Assert.Equal(70, cards.TotalBonusRewardWeight);
        Assert.Equal(100, cards.BonusRewards[0].TotalAmountsWeight);
    }

    /// <summary>
    /// With four brackets, levels 8 and 9 both add 6 to the base of 10, while level 3 adds nothing.
    /// The kind without amounts gives 0 and logs a message instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(DailyJackpotGameBalance.DailyJackpotRewardType.Speed, 9, 4, 16)]
    [InlineData(DailyJackpotGameBalance.DailyJackpotRewardType.Speed, 3, 4, 10)]
    [InlineData(DailyJackpotGameBalance.DailyJackpotRewardType.Speed, 8, 4, 16)]
    [InlineData(DailyJackpotGameBalance.DailyJackpotRewardType.Speed, 9, 0, 10)]   // no brackets: no increments
    [InlineData(DailyJackpotGameBalance.DailyJackpotRewardType.Count, 9, 4, 0)]    // a kind without amounts
    public void Jackpot_reward_grows_per_level_bracket(DailyJackpotGameBalance.DailyJackpotRewardType type, int level, int brackets, int amount)
    {
        using var expectedLog = LogAssert.Expect("[Game] The jackpot balance has no amounts for reward kind Count.");
        var jackpot = new DailyJackpotGameBalance
        {
            RewardBrackets = Enumerable.Range(0, brackets).Select(_ => new DailyJackpotGameBalance.DailyJackpotLevelBalance()).ToArray(),
            BaseRewards = [0, 10, 5, 100, 10],
            JackpotIncrement = [0, 3, 1, 20, 2],
        };
        Assert.Equal(amount, jackpot.CalculateReward(type, level));
    }

    [Fact]
    public void Tutorial_races_clamp_and_steps_end()
    {
        using var expectedLog = LogAssert.Expect("[Game] The tutorial balance has no licence race ");
        var tutorial = Parse<TutorialRacesScriptableObject>("""
            {"TutorialVersion": 2, "TutorialRaces": [
               {"TrackID": 1, "RaceEvents": [{"SpinResult": 5, "ExtraData": "True"}, {"SpinResult": 10, "ExtraData": "Speed"}],
                "FakeTeams": [{"TeamId": "R", "TeamName": "Rival", "PlayerName": "P", "Speed": 120}]},
               {"TrackID": 2}, {"TrackID": 3}],
             "TutorialBranches": [{"TutorialSteps": [{"Id": 1938604863, "DebugName": "ShowRace"}], "PreventMarkAsComplete": true}]}
            """);
        // An index past the end is held to the last of the three races, but a negative index is
        // not raised to 0 and gives null, as does a balance without races.
        Assert.Equal(3, tutorial.GetRace(7)!.TrackID);
        Assert.Equal(1, tutorial.GetRace(0)!.TrackID);
        Assert.Null(tutorial.GetRace(-1));
        Assert.Null(new TutorialRacesScriptableObject().GetRace(0));
        Assert.Equal(DiceBalance.ResultType.Single_XP, tutorial.GetRaceEvent(0, 1)!.SpinResult);
        // Events do not clamp as races do: the first race has two events, so index 2 gives null
        // and not the last event.
        Assert.Null(tutorial.GetRaceEvent(0, 2));
        Assert.Null(tutorial.GetRaceEvent(5, 0));
        // The JSON gives this team no cosmetics, yet the array has five entries, so code may index
        // it without a null check.
        Assert.Equal(5, tutorial.TutorialRaces[0].FakeTeams[0].Cosmetics.Length);
        // Tutorial steps stay raw JSON elements, so their fields are read by name.
        Assert.Equal(1938604863, tutorial.TutorialBranches[0].TutorialSteps[0].GetProperty("Id").GetInt32());
    }

    /// <summary>
    /// Costs fall as the index rises, so a deck dealt in list order would fail the sorting check.
    /// Reward types alternate, which leaves four cards of each type over both lists, enough for a
    /// deck of two by either mode.
    /// </summary>
    private static QualifyingGameBalance Qualifying()
    {
        var q = new QualifyingGameBalance { DeckSize = 2 };
        for (int i = 0; i < 4; i++)
        {
            q.LowRiskCards.Add(new QualifyingGameBalance.CardData { Cost = 10 - i, Points = i, RewardType = (QualifyingGameBalance.CardRewardType)(i % 2) });
            q.HighRiskCards.Add(new QualifyingGameBalance.CardData { Cost = 20 - i, Points = 10 + i, RewardType = (QualifyingGameBalance.CardRewardType)(i % 2) });
        }
        return q;
    }

    [Theory]
    [InlineData(QualifyingGameBalance.DeckMode.Risk)]
    [InlineData(QualifyingGameBalance.DeckMode.Reward)]
    public void Qualifying_decks_are_sorted_and_leave_the_shared_lists_alone(QualifyingGameBalance.DeckMode mode)
    {
        QualifyingGameBalance q = Qualifying();
        // Copies made before dealing, as the lists themselves would show the same change on both
        // sides of the comparison.
        var low = q.LowRiskCards.ToList();
        var high = q.HighRiskCards.ToList();
        for (int round = 0; round < 5; round++)
        {
            q.GetDecks(out var deck1, out var deck2, mode);
            Assert.Equal(2, deck1.Count);
            Assert.Equal(2, deck2.Count);
            Assert.True(deck1[0].Cost <= deck1[1].Cost && deck2[0].Cost <= deck2[1].Cost);
            // In reward mode the decks are split by reward type: the first holds only pitstop
            // cards, the second only qualifying cards.
            if (mode == QualifyingGameBalance.DeckMode.Reward)
            {
                Assert.All(deck1, c => Assert.Equal(QualifyingGameBalance.CardRewardType.Pitstop, c.RewardType));
                Assert.All(deck2, c => Assert.Equal(QualifyingGameBalance.CardRewardType.Qualifying, c.RewardType));
            }
        }
        // Compares order as well as content, so sorting or removing cards in the balance's own
        // lists during any of the five deals would fail here.
        Assert.Equal(low, q.LowRiskCards);
        Assert.Equal(high, q.HighRiskCards);
    }

    [Fact]
    public void Qualifying_deck_short_of_cards_deals_what_it_has()
    {
        using var expectedLog = LogAssert.Expect("[Game] A qualifying deck needs 5 cards but has ");
        // One low-risk card and no high-risk card against the default deck size of 5: the first
        // deck gets the single card, the second stays empty, and neither is null.
        var q = new QualifyingGameBalance { LowRiskCards = { new() { Cost = 1 } } };
        q.GetDecks(out var deck1, out var deck2, QualifyingGameBalance.DeckMode.Risk);
        Assert.Single(deck1);
        Assert.Empty(deck2);
    }

    /// <summary>
    /// The bonus used is the one with the smallest spanner count that is not below the number left.
    /// Three spanners pass over the entry for 2 and take the one for 5, giving 1.2; six are above
    /// both entries and leave the multiplier at 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1.2f)]
    [InlineData(2, 1.5f)]
    [InlineData(6, 1f)]
    public void Qualifying_bonus_multiplier(int spanners, float multiplier)
    {
        var q = new QualifyingGameBalance { Bonuses = { new() { SpannersRemaining = 2, Multiplier = 1.5f }, new() { SpannersRemaining = 5, Multiplier = 1.2f } } };
        Assert.Equal(multiplier, q.CalculateBonusMultiplier(spanners));
        // With only an entry for 2, three spanners already find no bonus.
        Assert.Equal(1f, new QualifyingGameBalance { Bonuses = { new() { SpannersRemaining = 2, Multiplier = 1.5f } } }.CalculateBonusMultiplier(3));
        Assert.Equal((5, 4, 10), (new QualifyingGameBalance().DeckSize, new QualifyingGameBalance().MaxCardsToPlay, new QualifyingGameBalance().MaxSpanners));
    }
}
