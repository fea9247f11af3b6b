using Pitwall.Engine;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>Two neighbouring races of a bracket stage, whose winners meet in the next round.</summary>
public class UIKnockoutPairing : UIWidgetBase
{
    public UIKnockoutEntry? m_KnockoutEntryA;
    public UIKnockoutEntry? m_KnockoutEntryB;
    public GameObject?[] m_RoundFinishedObjects = [];
    public GameObject?[] m_RoundNotFinishedObjects = [];

    /// <summary>Both races are empty slots of a short bracket: the pairing is no race and is not shown.</summary>
    public bool isEmpty { get; private set; }

    /// <summary>Two drawn races; answers whether the player's team is in either.</summary>
    public bool Setup(SeasonsData.RaceData? race, SeasonsData.CupRound? nextRound, SeasonsData.RivalPair? pairA, SeasonsData.RivalPair? pairB)
    {
        bool player = SetupEntry(m_KnockoutEntryA, race, nextRound, pairA);
        player |= SetupEntry(m_KnockoutEntryB, race, nextRound, pairB);
        // Only a race two teams ride is upcoming or has a result; a walkover is neither.
        bool raced = UIKnockoutEntry.IsRaced(pairA) || UIKnockoutEntry.IsRaced(pairB);
        isEmpty = UIKnockoutEntry.IsEmpty(pairA) && UIKnockoutEntry.IsEmpty(pairB);
        bool finished = race is { Finished: true };
        CompetitionViews.SetAll(m_RoundFinishedObjects, raced && finished);
        CompetitionViews.SetAll(m_RoundNotFinishedObjects, raced && !finished);
        return player;
    }

    /// <summary>A pairing not drawn yet.</summary>
    public void Setup()
    {
        isEmpty = false;
        m_KnockoutEntryA?.Setup();
        m_KnockoutEntryB?.Setup();
        CompetitionViews.SetAll(m_RoundFinishedObjects, false);
        CompetitionViews.SetAll(m_RoundNotFinishedObjects, true);
    }

    // A round with fewer pairs than its widgets (a short bracket) shows the missing ones undrawn.
    private static bool SetupEntry(UIKnockoutEntry? entry, SeasonsData.RaceData? race, SeasonsData.CupRound? nextRound, SeasonsData.RivalPair? pair)
    {
        if (entry == null)
            return false;
        if (pair == null)
        {
            entry.Setup();
            return false;
        }
        return entry.Setup(race, nextRound, pair);
    }
}
