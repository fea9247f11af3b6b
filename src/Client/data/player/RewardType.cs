/*
 * Numbers the kinds of reward from -1 to 39 without a gap, so a new kind can take 40 while the
 * existing ones keep their values. Speed to Energy also carry a LocalisationID, which is 9026010
 * plus the number.
 */
namespace Rewards;

/// <summary>What a reward grants; the numbers travel on the wire.</summary>
public enum RewardType
{
    /// <summary>
    /// Zero is Speed, so a RewardType field that is not set reads as Speed, not None.
    /// </summary>
    None = -1,
    [LocalisationID(9026010)]
    Speed = 0,
    [LocalisationID(9026011)]
    HC = 1,
    [LocalisationID(9026012)]
    DefendTokens = 2,
    [LocalisationID(9026013)]
    XP = 3,
    [LocalisationID(9026014)]
    Energy = 4,
    PitstopPoints = 5,
    QualifyPoints = 6,
    Money = 7,
    Holds = 8,
    Overdrive = 9,
    TeamIcon = 10,
    TeamColour = 11,
    TeamBackground = 12,
    Livery = 13,
    SeasonPassMedals = 14,
    PlayerIcon = 15,
    ChallengePoints = 16,
    Battery = 17,
    LevelUp = 18,
    XP_S = 19,
    XP_M = 20,
    XP_L = 21,
    Energy_S = 22,
    Energy_M = 23,
    Energy_L = 24,
    Speed_S = 25,
    Speed_M = 26,
    Speed_L = 27,
    HC_XS = 28,
    HC_S = 29,
    HC_M = 30,
    HC_L = 31,
    HC_XL = 32,
    HC_XXL = 33,
    Energy_XL = 34,
    Energy_XXL = 35,
    Energy_XXXL = 36,
    PerfectLap = 37,
    SeasonPass = 38,
    PremiumSeasonPass = 39,
}
