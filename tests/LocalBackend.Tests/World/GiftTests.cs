/*
 * Checks the life of a gift: a dice roll offers team-mates, a send puts the gift in the chosen
 * one's list, and a claim grants its rewards. Gifts from bots, for referrals and for a social
 * login reach the same list by their own calls. `PairAsync` sets up two players of one team, and
 * most tests then either roll for an offer or write gifts directly with `GiveAsync`. The shared
 * state is the `Gifts` list and `GiftsLastChangeTimestamp` in a player's subscribed data, read
 * back after each call. A send needs a gift roll before it, and a claim names its gift by the sent
 * timestamp.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

using static Pitwall.LocalBackend.Tests.World.DiceGameTests;

public class GiftTests
{
    private const long HOUR_MS = 3_600_000;

    /// <summary>The roller of the dice tests and a real team-mate in its club, both with subscribed data and a profile.</summary>
    private static async Task<(Roller Sender, Roller Mate)> PairAsync(TestBackend backend)
    {
        var p = await RollerAsync(backend);
        var mateClient = await backend.NewClientAsync();
        string mateId = mateClient.Auth.CurrentUser!.UserId;
        // The mate joins the roller's own team, because a gift roll offers members of that team.
        await RacingWorld.AddPlayerAsync(backend, mateId, p.Team, RacingWorld.NationId(0));
        var mate = new Roller(backend, mateClient, mateId, p.State);
        await p.SetAsync(Players.PROFILE_DATA, ("DisplayName", "Ann"));
        await mate.SetAsync(Players.PROFILE_DATA, ("ID", mateId), ("DisplayName", "Bea"), ("Level", 1));
        // Only the mate's list is reset here. A test in which the roller receives gifts has to set
        // that list itself, as the referral test does.
        await mate.SetAsync(Players.SUBSCRIBED_DATA, ("Gifts", new JsonArray()), ("GiftsLastChangeTimestamp", 0), ("Defends", 0));
        return (p, mate);
    }

    /// <summary>
    /// Reads the store afresh on each call, so a value taken before a request can be compared with
    /// one taken after it. The document must exist, so a bot's missing one is read directly
    /// instead.
    /// </summary>
    private static JsonObject Subscribed(Roller r) => JsonNode.Parse(r.Backend.Read(Players.Document(r.Uid, Players.SUBSCRIBED_DATA))!)!.AsObject();

    private static List<GiftDoc> Gifts(Roller r) => GiftWorld.Gifts(Subscribed(r));

    private static long LastChange(Roller r) => Subscribed(r)["GiftsLastChangeTimestamp"]!.GetValue<long>();

    /// <summary>
    /// Replaces the whole list and sets the change timestamp to 1. A refused claim must leave that
    /// 1 alone, and a successful one must raise it.
    /// </summary>
    private static Task GiveAsync(Roller r, params GiftDoc[] gifts) =>
        r.SetAsync(Players.SUBSCRIBED_DATA, ("Gifts", JsonSerializer.SerializeToNode(gifts.ToList(), BackendJson.Options)), ("GiftsLastChangeTimestamp", 1));

    /// <summary>
    /// The sent timestamp doubles as the key a claim uses, so two gifts in one list need different
    /// values. The expiry counts from the backend's clock, which tests may have moved.
    /// </summary>
    private GiftDoc Speed(Roller r, int amount, long sent = 1000) => new()
    {
        SentTimestamp = sent, ExpiraryTimestamp = r.Backend.Host.Clock.NowMs + HOUR_MS, SenderName = "Ann",
        Rewards = { new WorldBalance.Reward { Type = RewardGrant.SPEED, Amount = amount } },
    };

    /// <summary>
    /// Both simulator ids at -1 make this a claim for a team's lap; the simulator test builds its
    /// own request. The team defaults to the player's own, and a refusal case passes another.
    /// </summary>
    private static object LapClaim(Roller r, long sent, int race = 0, int lap = 0, string? team = null) => new
    {
        SentTimestampToClaim = sent, SeasonID = r.Season, TeamID = team ?? r.Team, RaceID = race, LapID = lap, SimulatorID = -1, SimulatorEventID = -1,
    };

    /// <summary>Rolls gifts until the team-mate is among the choices; answers the roll's choices and the mate's index.</summary>
    private static async Task<(JsonArray Options, int Index)> RollGiftForAsync(Roller p, string mateId)
    {
        for (int i = 0; i < 40; i++)
        {
            // Each round forces the gift result and refills the energy, so repeated rolls neither
            // miss the offer nor run dry. The loop returns at the first hit because the index is
            // good only for the latest roll.
            await p.SetAsync(Players.GAME_DATA, ("Energy", 50), ("NextDiceResult", DiceGame.MATCH3_GIFT));
            var options = (await p.RollAsync(p.Request()))["GiftOptions"]!.AsArray();
            int index = options.Select(o => o!["UserID"]!.GetValue<string>()).ToList().IndexOf(mateId);
            if (index >= 0) return (options, index);
        }
        // Failing here keeps an index of -1 from reaching a send, where it would look like a fault
        // of the send itself.
        throw new InvalidOperationException("The team-mate was never offered.");
    }

    [Fact]
    public async Task A_gift_from_a_roll_reaches_the_chosen_team_mate_once_with_the_amount_the_choice_showed()
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, mate) = await PairAsync(backend);
        var (options, index) = await RollGiftForAsync(p, mate.Uid);
        var option = options[index]!.Deserialize<GiftOption>(BackendJson.Options)!;
        long before = LastChange(mate);

        // The request's display name is not the sender's word for who sent it.
        await p.CallAsync("gift-sendgift", new { OptionIndex = index, SendDisplayName = "Somebody else", SeasonID = p.Season, TeamID = p.Team });

        var gift = Assert.Single(Gifts(mate));
        Assert.Equal(("Ann", p.Uid, false), (gift.SenderName, gift.SenderID, gift.Claimed));
        Assert.Equal(option.Reward.Type, gift.Rewards.Single().Type);
        // The expected amount comes from the rule behind the displayed choice, with a sender of
        // level 1; the receiver's level travels in the option.
        Assert.Equal(GiftWorld.ShownAmount(option, 1), gift.Rewards.Single().Amount);
        Assert.True(gift.ExpiraryTimestamp > backend.Host.Clock.NowMs);
        Assert.True(LastChange(mate) > before);
        // The roll's offer is used up: it sends one gift.
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("gift-sendgift", new { OptionIndex = index, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team }));
        Assert.Single(Gifts(mate));
    }

    [Fact]
    public async Task A_gift_to_a_bot_team_mate_the_roll_offered_is_taken_and_spends_the_offer()
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, mate) = await PairAsync(backend);
        JsonArray options = new();
        int index = -1;
        // The mirror of `RollGiftForAsync`: it rolls until some choice is not the real mate.
        // `FindIndex` gives -1 when there is none, which keeps the loop going for up to 40 rolls.
        for (int i = 0; i < 40 && index < 0; i++)
        {
            await p.SetAsync(Players.GAME_DATA, ("Energy", 50), ("NextDiceResult", DiceGame.MATCH3_GIFT));
            options = (await p.RollAsync(p.Request()))["GiftOptions"]!.AsArray();
            index = options.Select(o => o!["UserID"]!.GetValue<string>()).ToList().FindIndex(id => id != mate.Uid);
        }
        Assert.True(index >= 0, "No bot was ever offered.");
        string bot = options[index]!["UserID"]!.GetValue<string>();
        // Bot ids begin with the id of their team, so this confirms that the choice is a bot of
        // the sender's own team.
        Assert.StartsWith(p.Team, bot);

        await p.CallAsync("gift-sendgift", new { OptionIndex = index, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team });

        // The bot keeps no list; the real team-mate got nothing, and the offer is used up.
        Assert.Null(backend.Read(Players.Document(bot, Players.SUBSCRIBED_DATA)));
        Assert.Empty(Gifts(mate));
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("gift-sendgift", new { OptionIndex = index, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team }));
    }

    /// <summary>
    /// The two speed rows differ only in the receiver's level: an amount of 4 stays 4 at level 1
    /// and becomes 10 at level 10. The energy row keeps its 10 although both levels are 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4, 0, 4)]     // speed never below the amount
    [InlineData(0, 10, 4, 0, 10)]   // speed grows with the receiver's level
    [InlineData(3, 3, 10, 5, 40)]   // XP with both levels
    [InlineData(4, 30, 10, 30, 10)] // energy as it is
    public void The_sent_amount_follows_the_levels_of_both_players(int type, int receiverLevel, int amount, int senderLevel, int expected)
    {
        // With no boost set on the option, the result must be the plain amount.
        var option = new GiftOption { UserLevel = receiverLevel, Reward = new WorldBalance.Reward { Type = type, Amount = amount } };
        Assert.Equal(expected, GiftWorld.ShownAmount(option, senderLevel));
        option.BoostMultiplier = 1.5f;
        // The boost multiplies the amount after the levels have been applied, and the product is
        // rounded down. The four rows give 6, 15, 60 and 15.
        Assert.Equal((int)MathF.Floor(1.5f * expected), GiftWorld.ShownAmount(option, senderLevel));
    }

    /// <summary>
    /// Each row holds a reason, a request and the expected status. The request is a function
    /// because the season and team are known only once the test's backend has started. A
    /// well-formed id of another team is a matter of permission, while a malformed one is a bad
    /// argument.
    /// </summary>
    public static TheoryData<string, Func<Roller, object>, string> SendRefusals => new()
    {
        { "a choice the roll did not offer", p => new { OptionIndex = 7, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team }, ErrorStatus.INVALID_ARGUMENT },
        { "a negative choice", p => new { OptionIndex = -1, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team }, ErrorStatus.INVALID_ARGUMENT },
        { "another team's id", p => new { OptionIndex = 0, SendDisplayName = "", SeasonID = p.Season, TeamID = RacingWorld.ClubId(1) }, ErrorStatus.PERMISSION_DENIED },
        { "a team id that is no path segment", p => new { OptionIndex = 0, SendDisplayName = "", SeasonID = p.Season, TeamID = "a/b" }, ErrorStatus.INVALID_ARGUMENT },
    };

    [Theory]
    [MemberData(nameof(SendRefusals))]
    public async Task A_send_outside_the_last_roll_offer_is_refused_and_keeps_the_offer(string why, Func<Roller, object> request, string status)
    {
        await using var backend = await TestBackend.StartAsync();
        var (p, mate) = await PairAsync(backend);
        // Before any gift roll there is no offer at all, which is a different answer from a wrong
        // choice out of an existing offer.
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedAsync("gift-sendgift", new { OptionIndex = 0, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team }));
        var (_, index) = await RollGiftForAsync(p, mate.Uid);
        // Compared through `Assert.True` so that a failure prints the row's reason.
        Assert.True(status == await p.RefusedAsync("gift-sendgift", request(p)), why);
        Assert.Empty(Gifts(mate));
        // The valid send after the refusal must still work, which proves that the refused request
        // did not use up the offer.
        await p.CallAsync("gift-sendgift", new { OptionIndex = index, SendDisplayName = "", SeasonID = p.Season, TeamID = p.Team });
        Assert.Single(Gifts(mate));
    }

    [Fact]
    public async Task A_speed_gift_is_claimed_once_onto_the_own_open_lap_it_names()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        await GiveAsync(mate, Speed(mate, 25));

        // Names lap 1 and not the default 0, so a claim that ignored the lap would be noticed.
        var reply = await mate.CallAsync("gift-claimgift", LapClaim(mate, 1000, lap: 1));
        Assert.Equal(25, reply["RewardResult"]!["Speed"]!.GetValue<int>());
        Assert.Equal(1000, reply["SentTimestampToClaim"]!.GetValue<long>());
        Assert.Equal(25, mate.OwnLap(0, 1).PlayerSpeedEntries[mate.Uid]);
        Assert.True(Gifts(mate).Single().Claimed);
        Assert.True(LastChange(mate) > 1);

        // A claimed gift stays in the list with its mark, so the second claim meets
        // `ALREADY_EXISTS` and not `NOT_FOUND`. The lap must stay at 25 and not reach 50.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await mate.RefusedAsync("gift-claimgift", LapClaim(mate, 1000, lap: 1)));
        Assert.Equal(25, mate.OwnLap(0, 1).PlayerSpeedEntries[mate.Uid]);
    }

    /// <summary>
    /// The gift on hand was sent at 1000, so 999 matches nothing. The last row sets a simulator id,
    /// which turns the request into a simulator claim; no event has been stored, so none is found.
    /// </summary>
    public static TheoryData<string, Func<Roller, object>, string> ClaimRefusals => new()
    {
        { "a gift the player does not have", m => LapClaim(m, 999), ErrorStatus.NOT_FOUND },
        { "another team's lap", m => LapClaim(m, 1000, team: RacingWorld.ClubId(1)), ErrorStatus.PERMISSION_DENIED },
        { "a lap the race does not have", m => LapClaim(m, 1000, lap: 10), ErrorStatus.INVALID_ARGUMENT },
        { "a simulator event that does not exist", m => new { SentTimestampToClaim = 1000L, SeasonID = m.Season, TeamID = (string?)null, RaceID = 0, LapID = 0, SimulatorID = 4, SimulatorEventID = 1 }, ErrorStatus.NOT_FOUND },
    };

    [Theory]
    [MemberData(nameof(ClaimRefusals))]
    public async Task A_claim_without_a_gift_or_a_lap_of_its_own_is_refused_and_changes_nothing(string why, Func<Roller, object> request, string status)
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        await GiveAsync(mate, Speed(mate, 25));
        Assert.True(status == await mate.RefusedAsync("gift-claimgift", request(mate)), why);
        Assert.False(Gifts(mate).Single().Claimed);
        // The timestamp still has the value `GiveAsync` wrote, so the refusal did not touch the
        // document's change mark either.
        Assert.Equal(1, LastChange(mate));
    }

    [Fact]
    public async Task A_gift_can_no_longer_be_claimed_once_the_clock_passes_its_expiry()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        // Lives for 60 seconds and the clock then moves by 61. An energy reward needs no lap, so
        // the refusal does not hang on the lap the claim names.
        var energy = new GiftDoc
        {
            SentTimestamp = 1000, ExpiraryTimestamp = backend.Host.Clock.NowMs + 60_000, SenderName = "Ann",
            Rewards = { new WorldBalance.Reward { Type = RewardGrant.ENERGY, Amount = 10 } },
        };
        await GiveAsync(mate, energy);
        await RacingWorld.AdvanceAsync(backend, 61);
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await mate.RefusedAsync("gift-claimgift", LapClaim(mate, 1000)));
        Assert.False(Gifts(mate).Single().Claimed);
    }

    [Fact]
    public async Task A_gift_without_speed_grants_its_rewards_wherever_the_claim_points()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        // Starting from a known 5, the gift's 10 must give 15 in the reply.
        await mate.SetAsync(Players.GAME_DATA, ("Energy", 5));
        await GiveAsync(mate, new GiftDoc
        {
            SentTimestamp = 1000, ExpiraryTimestamp = backend.Host.Clock.NowMs + HOUR_MS,
            Rewards = { new WorldBalance.Reward { Type = RewardGrant.ENERGY, Amount = 10 }, new WorldBalance.Reward { Type = RewardGrant.DEFEND_TOKENS, Amount = 1 } },
        });
        // Empty ids and -1 point at no lap and no event. That is accepted because only a speed
        // reward needs a place to land.
        var reply = await mate.CallAsync("gift-claimgift", new { SentTimestampToClaim = 1000L, SeasonID = "", TeamID = "", RaceID = 0, LapID = 0, SimulatorID = -1, SimulatorEventID = -1 });
        Assert.Equal(15, reply["RewardResult"]!["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Null(reply["RewardResult"]!["Speed"]);
        // The defend token and the claimed mark both land in the subscribed data.
        Assert.Equal(1, Subscribed(mate)["Defends"]!.GetValue<int>());
        Assert.True(Gifts(mate).Single().Claimed);
    }

    [Fact]
    public async Task A_speed_gift_claimed_for_the_simulator_lands_on_the_event_running_in_the_player_group()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        long now = backend.Host.Clock.NowMs;
        string season = mate.Season, group = Simulator.GroupDocId(4);
        // Writes the group and its events straight into the store. Event 1 began an hour ago, ends
        // in an hour and already holds 5 speed for the mate; event 2 starts when event 1 ends.
        await backend.Host.Services.Store.WriteAsync(now, tx =>
        {
            tx.Set(Simulator.GroupPath(season, group), new SimulatorGroup { DocID = group, SeasonID = season, GroupID = 4, Members = { mate.Uid }, EventCount = 2 });
            tx.Set(Simulator.EventPath(season, group, 1), new SimulatorEvent { DocID = "1", SimulatorID = 4, EventID = 1, StartTimestamp = now - HOUR_MS, EndTimestamp = now + HOUR_MS, PlayersSpeed = { [mate.Uid] = 5 } });
            tx.Set(Simulator.EventPath(season, group, 2), new SimulatorEvent { DocID = "2", SimulatorID = 4, EventID = 2, StartTimestamp = now + HOUR_MS, EndTimestamp = now + 2 * HOUR_MS });
            return true;
        });
        // Two gifts make the claim choose by sent timestamp. The right one lifts the event from 5
        // to 30, the other would give 12.
        await GiveAsync(mate, Speed(mate, 25), Speed(mate, 7, sent: 900));
        object Claim(long sent, int e) => new { SentTimestampToClaim = sent, SeasonID = season, TeamID = (string?)null, RaceID = 0, LapID = 0, SimulatorID = 4, SimulatorEventID = e };

        // Event 2 has not started, so the claim is refused. The same gift then works on event 1,
        // so the refusal must not mark it as claimed.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await mate.RefusedAsync("gift-claimgift", Claim(1000, 2)));
        await mate.CallAsync("gift-claimgift", Claim(1000, 1));
        Assert.Equal(30, RacingWorld.Get<SimulatorEvent>(backend, Simulator.EventPath(season, group, 1)).PlayersSpeed[mate.Uid]);
    }

    [Fact]
    public async Task A_bot_of_the_team_sends_a_gift_at_most_once_every_bot_gift_interval()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        await mate.CallAsync("gift-requestbotgift", new { });
        var gift = Assert.Single(Gifts(mate));
        // A bot gift has a sender name but an empty sender id, so code that looks up the sender
        // must expect the empty value.
        Assert.Equal("", gift.SenderID);
        Assert.NotEqual("", gift.SenderName);
        Assert.NotEmpty(gift.Rewards);

        // Claiming the gift away does not open the next one early: the interval counts from the last bot gift.
        await mate.CallAsync("gift-requestbotgift", new { });
        Assert.Single(Gifts(mate));
        // The two steps bracket the interval: after 239 minutes the request adds nothing, and
        // after 241 it adds a gift. A request that comes too early is answered normally and is not
        // refused.
        await RacingWorld.AdvanceAsync(backend, 239 * 60);
        await mate.CallAsync("gift-requestbotgift", new { });
        Assert.Single(Gifts(mate));
        await RacingWorld.AdvanceAsync(backend, 2 * 60);
        await mate.CallAsync("gift-requestbotgift", new { });
        Assert.Equal(2, Gifts(mate).Count);
        // The newer gift stands first in the list.
        Assert.True(Gifts(mate)[0].SentTimestamp > Gifts(mate)[1].SentTimestamp);
    }

    [Fact]
    public async Task A_player_without_a_team_gets_no_bot_gift()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        // An empty team id means no team. The request still succeeds and simply leaves the list
        // empty.
        await mate.SetAsync(Players.GAME_DATA, ("TeamID", ""));
        await mate.CallAsync("gift-requestbotgift", new { });
        Assert.Empty(Gifts(mate));
    }

    [Fact]
    public async Task The_referral_reward_goes_to_the_recorded_referrer_once_the_level_is_reached_and_only_once()
    {
        await using var backend = await TestBackend.StartAsync();
        var (referrer, referee) = await PairAsync(backend);
        await referrer.SetAsync(Players.SUBSCRIBED_DATA, ("Gifts", new JsonArray()), ("GiftsLastChangeTimestamp", 0));
        // `RefereePlayerID` on the referee's side holds the referrer, and the request's
        // `ReferrerID` must match it. Level 4 is one short of the level that releases the gift.
        await referee.SetAsync(Players.GAME_DATA, ("XPLevel", 4), ("FriendData", new JsonObject
        {
            ["Friends"] = new JsonArray(), ["RewardsClaimedForReferredPlayers"] = new JsonArray(), ["RefereePlayerID"] = referrer.Uid, ["HasSentReferralGift"] = false,
        }));

        // Anyone else named as the referrer is refused, whatever the level.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await referee.RefusedAsync("gift-rewardrefereeforplayerlevelup", new { ReferrerID = referee.Uid }));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await referee.RefusedAsync("gift-rewardrefereeforplayerlevelup", new { ReferrerID = RacingWorld.ClubId(0) + "_bot0" }));
        // Below the balance's level 5 nothing is sent and the client will ask again.
        Assert.False((await referee.CallAsync("gift-rewardrefereeforplayerlevelup", new { ReferrerID = referrer.Uid })).GetValue<bool>());
        Assert.Empty(Gifts(referrer));

        await referee.SetAsync(Players.GAME_DATA, ("XPLevel", 5));
        Assert.True((await referee.CallAsync("gift-rewardrefereeforplayerlevelup", new { ReferrerID = referrer.Uid })).GetValue<bool>());
        // The repeated call also answers true but adds no second gift, so true means the reward is
        // settled, not that this call sent it. `HasSentReferralGift` records that.
        Assert.True((await referee.CallAsync("gift-rewardrefereeforplayerlevelup", new { ReferrerID = referrer.Uid })).GetValue<bool>());
        var gift = Assert.Single(Gifts(referrer));
        Assert.True(gift.IsReferralGift);
        // The gift travels from the referee to the referrer, so the referee's id is the sender.
        Assert.Equal((referee.Uid, RewardGrant.ENERGY, 20), (gift.SenderID, gift.Rewards.Single().Type, gift.Rewards.Single().Amount));
        Assert.True(referee.GameData["FriendData"]!["HasSentReferralGift"]!.GetValue<bool>());
    }

    [Fact]
    public async Task The_social_login_gift_needs_a_linked_account_and_comes_once()
    {
        await using var backend = await TestBackend.StartAsync();
        var (_, mate) = await PairAsync(backend);
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await mate.RefusedAsync("gift-sendsocialloginreward", new { }));
        Assert.Empty(Gifts(mate));

        // The client links the account through its auth object; the same call that was refused
        // before is then accepted.
        await mate.Client.Auth.LinkWithCredentialAsync(SocialCredential.Create(ProviderIds.GOOGLE, "bea"));
        await mate.CallAsync("gift-sendsocialloginreward", new { });
        // A repeat succeeds without adding anything. The mark that it was received is kept in the
        // profile, apart from the gift list.
        await mate.CallAsync("gift-sendsocialloginreward", new { });
        var gift = Assert.Single(Gifts(mate));
        Assert.True(gift.IsSocialLoginGift);
        Assert.True(JsonNode.Parse(backend.Read(Players.Document(mate.Uid, Players.PROFILE_DATA))!)!["ReceivedSocialLoginReward"]!.GetValue<bool>());
    }
}
