
/*
 * Checks the copy constructors of the small season records. The records with lists are copied
 * first and their source is changed afterwards, so a copy that shared a list or an element with
 * its source would show the change. The flat records are copied and compared in a single
 * expression.
 */
namespace Pitwall.Client.Tests.Data;

public sealed class SeasonRecordCopyTests
{
    [Fact]
    public void The_small_race_records_copy_every_field_and_their_lists_are_their_own()
    {
        var round = new SeasonsData.CupRound { RoundPairs = [new SeasonsData.RivalPair { TeamA = "A", TeamB = "B" }] };
        var roundCopy = new SeasonsData.CupRound(round);
        // Two kinds of sharing are tried: changing the pair shows whether the pair object was
        // copied, and adding one shows whether the list was. The copy must still hold one pair,
        // "A" against "B".
        round.RoundPairs[0].TeamA = "changed";
        round.RoundPairs.Add(new SeasonsData.RivalPair());
        Assert.Equal(("A", "B", 1), (roundCopy.RoundPairs[0].TeamA, roundCopy.RoundPairs[0].TeamB, roundCopy.RoundPairs.Count));

        var lap = new SeasonsData.TeamLapResult { TeamID = "T", BeatRival = true, PerfectLapPlayerID = "p", PerfectLapAssisterID = "a", Shots = [1, 2], ShotsFor1stOwner = 3 };
        var lapCopy = new SeasonsData.TeamLapResult(lap);
        // The added 9 must not reach the copy, whose list stays 1, 2.
        lap.Shots.Add(9);
        Assert.Equal(("T", true, "p", "a", 3), (lapCopy.TeamID, lapCopy.BeatRival, lapCopy.PerfectLapPlayerID, lapCopy.PerfectLapAssisterID, lapCopy.ShotsFor1stOwner));
        Assert.Equal([1, 2], lapCopy.Shots);

        var bot = new SeasonsData.BotTimestampEntry { ID = "bot", BotActions = [new SeasonsData.PairTimestampValue { Timestamp = 5, Value = 7 }] };
        var botCopy = new SeasonsData.BotTimestampEntry(bot);
        // Changes the action inside the list, not the list itself, so the copy keeps its 7 just
        // when the actions are copied too.
        bot.BotActions[0].Value = 0;
        Assert.Equal(("bot", 5L, 7), (botCopy.ID, botCopy.BotActions[0].Timestamp, botCopy.BotActions[0].Value));

        // The var pattern gives the new copy a name inside the expression and matches whatever it
        // is given, so the default branch is there for the compiler's sake.
        Assert.Equal(("m", 4), (new SeasonsData.MVPData(new SeasonsData.MVPData { ID = "m", Speed = 4 }) is var m ? (m.ID, m.Speed) : default));
        Assert.Equal(("s", 2), (new SeasonsData.GenericRaceRequest(new SeasonsData.GenericRaceRequest { SeasonID = "s", Race = 2 }) is var g ? (g.SeasonID, g.Race) : default));
        Assert.Equal(("t", 1, 3), (new SeasonsData.RaceResultTeamEntry(new SeasonsData.RaceResultTeamEntry { TeamID = "t", Position = 1, GridPosition = 3 }) is var r ? (r.TeamID, r.Position, r.GridPosition) : default));
        Assert.Equal(("q", 2, 40), (new SeasonsData.QualificationResultTeamEntry(new SeasonsData.QualificationResultTeamEntry { TeamID = "q", Position = 2, TotalContribution = 40 }) is var q ? (q.TeamID, q.Position, q.TotalContribution) : default));
        Assert.Equal(("p", 8), (new SeasonsData.PlayerValueContribution(new SeasonsData.PlayerValueContribution { PlayerID = "p", Value = 8 }) is var v ? (v.PlayerID, v.Value) : default));
    }
}
