namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>A team's result in a race ("RaceResults", stats' "MatchResult").</summary>
public enum MatchResult
{
    Win = 0,
    Draw = 1,
    Lose = 2,
    Count = 3,
}
