/*
 * Gives the client its own names for the reward kinds, each taking its number from the vocabulary
 * member of the same name. The compiler copies those numbers in as constants, so a changed
 * vocabulary takes effect only after this code is rebuilt. RewardData stores a kind with an
 * amount, and its AddReward merges entries whose kinds are equal.
 */
namespace Pitwall.Client.Data.Rewards;

/// <summary>What a reward grants; the numbers travel on the wire.</summary>
public enum RewardType
{
    /// <summary>
    /// A RewardData built without arguments holds the numeric value 0, whichever member the
    /// vocabulary gives that number.
    /// </summary>
    None = (int)Pitwall.BackendSdk.Vocabulary.RewardType.None,
    /// <summary>
    /// The attribute ties a text id to the member below it. Five kinds carry one and the others do
    /// not, so code that reads it must handle its absence.
    /// </summary>
    [LocalisationID(9026010)]
    Speed = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Speed,
    [LocalisationID(9026011)]
    HC = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC,
    [LocalisationID(9026012)]
    DefendTokens = (int)Pitwall.BackendSdk.Vocabulary.RewardType.DefendTokens,
    [LocalisationID(9026013)]
    XP = (int)Pitwall.BackendSdk.Vocabulary.RewardType.XP,
    [LocalisationID(9026014)]
    Energy = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy,
    PitstopPoints = (int)Pitwall.BackendSdk.Vocabulary.RewardType.PitstopPoints,
    QualifyPoints = (int)Pitwall.BackendSdk.Vocabulary.RewardType.QualifyPoints,
    Money = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Money,
    Holds = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Holds,
    Overdrive = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Overdrive,
    TeamIcon = (int)Pitwall.BackendSdk.Vocabulary.RewardType.TeamIcon,
    TeamColour = (int)Pitwall.BackendSdk.Vocabulary.RewardType.TeamColour,
    TeamBackground = (int)Pitwall.BackendSdk.Vocabulary.RewardType.TeamBackground,
    Livery = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Livery,
    SeasonPassMedals = (int)Pitwall.BackendSdk.Vocabulary.RewardType.SeasonPassMedals,
    PlayerIcon = (int)Pitwall.BackendSdk.Vocabulary.RewardType.PlayerIcon,
    ChallengePoints = (int)Pitwall.BackendSdk.Vocabulary.RewardType.ChallengePoints,
    Battery = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Battery,
    LevelUp = (int)Pitwall.BackendSdk.Vocabulary.RewardType.LevelUp,
    /// <summary>
    /// Sized kinds are separate from the plain kind and from each other when merged: 10 XP_S and 5
    /// XP_S become one entry of 15, while 10 XP_S and 5 XP_M stay two entries.
    /// </summary>
    XP_S = (int)Pitwall.BackendSdk.Vocabulary.RewardType.XP_S,
    XP_M = (int)Pitwall.BackendSdk.Vocabulary.RewardType.XP_M,
    XP_L = (int)Pitwall.BackendSdk.Vocabulary.RewardType.XP_L,
    Energy_S = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_S,
    Energy_M = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_M,
    Energy_L = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_L,
    Speed_S = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Speed_S,
    Speed_M = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Speed_M,
    Speed_L = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Speed_L,
    HC_XS = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_XS,
    HC_S = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_S,
    HC_M = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_M,
    HC_L = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_L,
    HC_XL = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_XL,
    HC_XXL = (int)Pitwall.BackendSdk.Vocabulary.RewardType.HC_XXL,
    /// <summary>
    /// These stand apart from the smaller energy sizes without effect, because every member has an
    /// explicit value and its position does not number it.
    /// </summary>
    Energy_XL = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_XL,
    Energy_XXL = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_XXL,
    Energy_XXXL = (int)Pitwall.BackendSdk.Vocabulary.RewardType.Energy_XXXL,
    PerfectLap = (int)Pitwall.BackendSdk.Vocabulary.RewardType.PerfectLap,
    SeasonPass = (int)Pitwall.BackendSdk.Vocabulary.RewardType.SeasonPass,
    PremiumSeasonPass = (int)Pitwall.BackendSdk.Vocabulary.RewardType.PremiumSeasonPass,
}
