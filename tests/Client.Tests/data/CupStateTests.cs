
/*
 * Checks how SeasonsData decides that a cup is over, which state a cup has for the player, and
 * when cup popups are queued. Each test gives the data a season cup and a world cup (either may be
 * null), writes the team's cup record into the session, then reads the result from the data or
 * from the session's popup list. The user id u1 ties the parts together: the session, the
 * signed-in player and the claim and observed entries of each record all use it. The order of cup
 * and team record matters, because a cup end cannot be queued before the record exists.
 */
namespace Pitwall.Client.Tests.Data;

using static SeasonsData;

/// <summary>Cup end, cup states and the cup popups, from the held cups and the playing team's cup records.</summary>
public sealed class CupStateTests : SeasonsClock
{
    private readonly TestSeasonsSession m_Session;
    private readonly SeasonsData m_Data;
    private readonly FakeDataViews m_Views = new();

    public CupStateTests() : base(new TestSeasonsSession { UserId = "u1", SharedSeasonIteration = 4 })
    {
        // The base class holds the session passed to it, so the data, the helpers and the
        // assertions all work on that one object.
        m_Session = Session;
        m_Data = new SeasonsData(Session);
        m_Views.Player.SignedInUserId = "u1";
        m_Views.On(Context);
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// Only the number of rounds matters to these tests, so the rounds are left empty.
    /// </summary>
    private static CupData Cup(int type, int rounds) => new() { CupType = (CupsBalanceData.CupType)type, Rounds = Enumerable.Range(0, rounds).Select(_ => new CupRound()).ToList() };

    /// <summary>
    /// World cup records go to the team in slot 1, all others to slot 0. A team already in the slot
    /// is reused, so its records of other cups stay, while an earlier record of the same cup is
    /// replaced whole, including its claimed and observed flags.
    /// </summary>
    private void Team(int type, int iteration, int highest, bool out_, bool claimed = false)
    {
        var team = m_Session.Teams.GetValueOrDefault(type == WORLD_CUP ? 1 : 0) ?? new TeamsData.TeamData { ID = "A" };
        team.CupHistory[type.ToString()] = new TeamsData.CupHistory
        {
            SeasonIteration = iteration, HighestRound = highest, KnockedOut = out_,
            PlayerClaimedRewards = new() { ["u1"] = claimed }, PlayerObservedCupEnd = new() { ["u1"] = false },
        };
        m_Session.Teams[type == WORLD_CUP ? 1 : 0] = team;
    }

    /// <summary>
    /// Six rounds end the held cup and five do not. With the champions cup held, the super cup
    /// counts as over even after one round; the reverse does not hold.
    /// </summary>
    [Theory]
    [InlineData(SUPER_CUP, SUPER_CUP, 6, true)]
    [InlineData(SUPER_CUP, SUPER_CUP, 5, false)]
    [InlineData(CHAMPIONS_CUP, SUPER_CUP, 1, true)]
    [InlineData(SUPER_CUP, CHAMPIONS_CUP, 1, false)]
    [InlineData(REDEMPTION_CUP, REDEMPTION_CUP, 2, false)]
    public void A_cup_is_over_after_its_winners_round_and_a_champions_or_redemption_team_counts_other_cups_as_over(int held, int asked, int rounds, bool finished)
    {
        m_Data.HoldCupsForTests(Cup(held, rounds), null);
        Assert.Equal(finished, m_Data.IsCupFinished(asked));
        // The second held cup is null, so there is no world cup that could be finished.
        Assert.False(m_Data.IsCupFinished(WORLD_CUP));
    }

    [Fact]
    public void Cup_states_follow_the_teams_record_of_this_season()
    {
        m_Data.HoldCupsForTests(Cup(SUPER_CUP, 6), Cup(WORLD_CUP, 6));
        // A super cup is held but no team record exists yet, which reads as not qualified.
        Assert.Equal(CupState.NA_NotQualified, m_Data.GetCupState(SUPER_CUP));
        Team(SUPER_CUP, 4, highest: 2, out_: false);
        Assert.Equal(CupState.InProgress, m_Data.GetCupState(SUPER_CUP));
        Team(SUPER_CUP, 4, highest: 2, out_: true);
        Assert.Equal(CupState.Can_Collect, m_Data.GetCupState(SUPER_CUP));
        Assert.Equal(1, m_Data.PlayerCupsUnclaimedRewards);
        // Claiming turns the collectable knock-out into a finished one; the unclaimed count of 1
        // was read before this call.
        m_Data.SetCupRewardClaimed(SUPER_CUP);
        Assert.Equal(CupState.Finished_KO, m_Data.GetCupState(SUPER_CUP));
        Team(SUPER_CUP, 3, highest: 5, out_: false);
        // A record of an older season is none; the team is in the super cup, so not started.
        Assert.Equal(CupState.NA_NotStarted, m_Data.GetCupState(SUPER_CUP));
        Assert.Equal(CupState.NA_NotStarted, m_Data.GetCupState(REDEMPTION_CUP));
        // Round 5 without a knock-out in a six-round cup is a win, and the claimed flag makes it
        // finished instead of collectable.
        Team(WORLD_CUP, 1, highest: 5, out_: false, claimed: true);
        Assert.Equal(CupState.Finished_Win, m_Data.GetCupState(WORLD_CUP));
        // The redemption cup's state depends on the held cup: not started beside the super cup,
        // not qualified beside the champions cup.
        m_Data.HoldCupsForTests(Cup(CHAMPIONS_CUP, 2), null);
        Assert.Equal(CupState.NA_NotQualified, m_Data.GetCupState(REDEMPTION_CUP));
    }

    [Fact]
    public void Cup_end_and_world_cup_start_popups_are_queued_only_while_due()
    {
        // The champions cup has six rounds, so its end is due. The world cup has one, so its start
        // is due but its end is not, and the three attempts below queue two popups.
        m_Data.HoldCupsForTests(Cup(CHAMPIONS_CUP, 6), new CupData { CupType = CupsBalanceData.CupType.WorldCup, SeasonIteration = 2, Rounds = new() { new CupRound() } });
        Team(CHAMPIONS_CUP, 4, highest: 5, out_: false);
        m_Data.AttemptQueueCupEndPopup(CHAMPIONS_CUP);
        m_Data.AttemptQueueWorldCupStartPopup();
        m_Data.AttemptQueueCupEndPopup(WORLD_CUP);
        Assert.Equal(new[] { PopupNotificationQueue.NotificationType.ChampionsCupEnd, PopupNotificationQueue.NotificationType.WorldCupStart }, m_Session.Popups);
        m_Data.SetCupEndObserved(CHAMPIONS_CUP);
        m_Data.SetCupEndObserved(WORLD_CUP);
        // The end is now marked as observed, so this attempt leaves the count at two.
        m_Data.AttemptQueueCupEndPopup(CHAMPIONS_CUP);
        Assert.Equal(2, m_Session.Popups.Count);
        Assert.Equal(2, m_Session.LastObservedWorldCupSeasonIt);
    }

    [Fact]
    public void A_cup_end_whose_team_record_came_after_the_cup_is_queued_when_the_data_are_in_and_only_once()
    {
        m_Data.HoldCupsForTests(Cup(CHAMPIONS_CUP, 6), null);
        // The finished cup's document came first: its team's record is not there yet.
        m_Data.AttemptQueueCupEndPopup(CHAMPIONS_CUP);
        Assert.Empty(m_Session.Popups);
        Team(CHAMPIONS_CUP, 4, highest: 5, out_: false);
        // The setup that runs once the data are in tries the cup end again, and this time it finds
        // the team's record.
        m_Data.PostSeasonDataSetup();
        Assert.Equal(new[] { PopupNotificationQueue.NotificationType.ChampionsCupEnd }, m_Session.Popups);
        // Already queued by its document: not queued again.
        m_Data.PostSeasonDataSetup();
        Assert.Single(m_Session.Popups);
    }
}
