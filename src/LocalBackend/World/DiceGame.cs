using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

using static Pitwall.LocalBackend.Functions.DiceGameFunctions;

/// <summary>
/// The lap roll game. Each roll's result was drawn and announced with the roll before ("NextDiceResult"), because
/// the client shows those cards at once; this roll then draws the one after. Draws come from the player's own
/// seeded stream (world seed, player, roll count), so a world repeats. The roll is charged, decided and granted in
/// the caller's one transaction; a refused roll writes nothing.
/// </summary>
public static partial class DiceGame
{
    public const int RESULT_NONE = -1;
    public const int MATCH3_SPEED = 0, MATCH3_XP = 1, MATCH3_XP_PLUS = 2, MATCH3_ENERGY = 3, MATCH3_GIFT = 4, MATCH3_OVERTAKE = 5, MATCH3_DEFEND = 6;
    public const int PAIR_XP_PLUS = 7, PAIR_XP = 8, SINGLE_XP_PLUS = 9, SINGLE_XP = 10;

    public const int DIE_SPEED = 0, DIE_XP = 1, DIE_XP_PLUS = 2, DIE_ENERGY = 3, DIE_GIFT = 4, DIE_OVERTAKE = 5, DIE_DEFEND = 6;

    public const int CODE_SUCCESS = 0;
    public const int CODE_NOT_ENOUGH_ENERGY = 1;

    /// <summary>Team-mates a gift result offers at most.</summary>
    public const int GIFT_OPTIONS = 3;

    /// <summary>The main tutorial's branch id.</summary>
    private const int MAIN_BRANCH = 0;

    public static bool IsXPResult(int result) => result is MATCH3_XP or MATCH3_XP_PLUS or PAIR_XP_PLUS or PAIR_XP or SINGLE_XP_PLUS or SINGLE_XP;

    private static bool IsResult(int result) => result >= 0 && result < CoreLoopBalance.RESULT_COUNT;

    /// <summary>
    /// What a roll reads of its race document. The document also carries the race's points, lap summaries and
    /// riders, which grow through the race; a roll reads past them rather than building them, as every roll of
    /// every player reads the race.
    /// </summary>
    public sealed class RaceHeader
    {
        public int ID;
        public string SeasonID = "";
        public int RaceEvent;
        public long RaceStartTimestamp;
        public bool Setup;
        public bool Finished;
        public List<long> LapLocks = new();
        public List<PairDoc> Rivals = new();
    }

    /// <summary>The lap a roll lands on, once the request has been checked against the world.</summary>
    internal sealed class LapTarget
    {
        public RaceHeader Race = null!;
        public string TeamId = "";
        public PairDoc Pair = null!;
        public string LapPath = "";
        public bool Live;

        /// <summary>Reads the lap document the first time it is asked for.</summary>
        public Func<LapDoc>? ReadLap;

        /// <summary>Where the lap is kept parsed between rolls; null where the caller keeps nothing.</summary>
        public RaceDocuments? Kept;

        private LapDoc? m_Lap;

        /// <summary>The lap document, read when first needed: most rolls land no speed and no overtake, and never need it.</summary>
        public LapDoc Lap
        {
            get => m_Lap ??= ReadLap!();
            set => m_Lap = value;
        }

        public LapTeamDoc Own => Lap.TeamA.TeamId == TeamId ? Lap.TeamA : Lap.TeamB;
        public string RivalId => Pair.TeamA == TeamId ? Pair.TeamB : Pair.TeamA;
    }

    /// <summary>
    /// Where a roll lands: the odds it is drawn with, a script that fixes its results, and where its speed and its
    /// overtake go. The lap roll and the simulator roll play the same game on different tables.
    /// </summary>
    public sealed class RollArena
    {
        public int[] Weights = Array.Empty<int>();

        /// <summary>What a roll's XP is multiplied by here.</summary>
        public int XPMultiplier = 1;

        /// <summary>The scripted result this many rolls on (0: this roll, 1: the next); null where no script holds one.</summary>
        public Func<int, int?>? Scripted;

        public Action<int> AddSpeed = _ => { };
        public Func<int, int, WorldRandom, (OvertakeData, string)> Overtake = null!;

        /// <summary>Notes on the kept offer where the overtake was rolled, so its answer can be checked.</summary>
        public Action<DiceOffersDoc> RememberOvertake = _ => { };

        /// <summary>Runs before the roll is written, for what the arena keeps in the game data.</summary>
        public Action? Finish;

        /// <summary>Where the teams a gift reads are kept parsed between rolls; null reads them afresh.</summary>
        public RaceDocuments? Kept;
    }

    /// <param name="kept">The race, lap and team records kept parsed between rolls (the writer's alone); null reads afresh.</param>
    public static DiceGameResponse Roll(DocumentTransaction tx, long worldSeed, string uid, DiceGameRequest request, bool tutorial, RaceDocuments? kept = null)
    {
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        var balance = CoreLoopBalance.Read(tx);
        RequireStep(balance, request.Multiplier);

        // The tutorial's rolls follow its script while the main tutorial runs; after it, the tutorial name rolls as the game does.
        var tutorialData = gameData["TutorialData"] as JsonObject;
        CoreLoopBalance.TutorialRace? script = tutorial && !MainTutorialDone(tutorialData) ? ScriptedRace(CoreLoopBalance.ReadTutorial(tx), tutorialData) : null;
        int step = script == null ? 0 : WorldBalance.IntOf(tutorialData?["CurrentTutorialRaceStep"]) ?? 0;
        int race = WorldBalance.IntOf(tutorialData?["CurrentTutorialRace"]) ?? 0;
        if (script != null && (step < 0 || step >= script.RaceEvents.Count))
            throw FunctionException.InvalidArgument("The licence race has no scripted rolls left.");
        LapTarget? target = script == null ? FindLap(tx, uid, gameData, request, kept) : null;

        var arena = new RollArena
        {
            Weights = target?.Live == true ? balance.LiveWeights : balance.PracticeWeights,
            Scripted = script == null ? null : k => step + k < script.RaceEvents.Count ? script.RaceEvents[step + k].SpinResult : null,
            AddSpeed = speed =>
            {
                if (target != null) AddLapSpeed(tx, target, uid, speed);
                else AddTutorialSpeed(tutorialData!, script!, speed);
            },
            Overtake = (level, m, random) => target != null
                ? Overtake(tx, target, uid, balance, level, m, random)
                : TutorialOvertake(script!, step, balance, level, m),
            RememberOvertake = o =>
            {
                o.SeasonID = target?.Race.SeasonID ?? "";
                o.TeamID = target?.TeamId ?? "";
                o.Race = target?.Race.ID ?? -1;
                o.Lap = target != null ? request.Lap : step;
                o.SimulatorID = -1;
                o.EventID = -1;
                o.ScriptedSuccess = script == null ? null : ScriptedOvertakeSucceeds(script, step);
            },
            Finish = script == null ? null : () =>
            {
                tutorialData!["CurrentTutorialRaceStep"] = step + 1;
                MarkTutorialRollPaid(gameData, race, step);
            },
            Kept = kept,
        };
        if (script != null && TutorialRollPaid(gameData, race, step))
            return ReplayScripted(tx, worldSeed, uid, gameData, balance, request.Multiplier, arena);
        return Decide(tx, worldSeed, uid, gameData, balance, request.Multiplier, arena);
    }

    /// <summary>The multiplier must be one of the balance's energy steps.</summary>
    public static void RequireStep(CoreLoopBalance balance, int multiplier)
    {
        if (!balance.EnergyMultipliers.Contains(multiplier))
            throw FunctionException.InvalidArgument("Multiplier must be one of the energy steps: " + string.Join(", ", balance.EnergyMultipliers) + ".");
    }

    /// <summary>
    /// Charges, decides and grants one roll on an arena the caller has checked: the announced result comes up
    /// (unless the player is not trusted), the one after is drawn and announced, and everything is written at once.
    /// </summary>
    public static DiceGameResponse Decide(DocumentTransaction tx, long worldSeed, string uid, JsonObject gameData, CoreLoopBalance balance, int multiplier, RollArena arena)
    {
        bool trusted = !(gameData["NonTrustedUser"] is JsonValue nt && nt.TryGetValue(out bool untrusted) && untrusted);
        int stored = WorldBalance.IntOf(gameData["NextDiceResult"]) ?? RESULT_NONE;
        // A step is rolled only by a player holding its floor as well as its cost: a bigger step is not kept for the
        // rolls whose announced result pays most.
        int stepIndex = balance.EnergyMultipliers.IndexOf(multiplier);
        int floor = stepIndex >= 0 && stepIndex < balance.EnergyMultipliersMinEnergy.Count ? balance.EnergyMultipliersMinEnergy[stepIndex] : 0;
        if (PlayerEnergy.Energy(gameData) < Math.Max(multiplier, floor))
        {
            // Nothing is charged or drawn: the announced result still waits for the next roll.
            return new DiceGameResponse
            {
                ResultCode = CODE_NOT_ENOUGH_ENERGY, NT = !trusted, NextResult = stored, EnergyData = PlayerEnergy.Data(gameData),
            };
        }

        var grant = new RewardGrant(tx, uid, gameData, balance);
        grant.ChangeEnergy(-multiplier);
        int[] weights = arena.Weights;
        int result;
        if (arena.Scripted?.Invoke(0) is int scripted) result = scripted;
        else if (trusted && IsResult(stored)) result = stored;
        else result = Draw(worldSeed, uid, gameData, weights);
        int next = arena.Scripted?.Invoke(1) ?? Draw(worldSeed, uid, gameData, weights);

        var reply = new DiceGameResponse { Result = result, NextResult = next, NT = !trusted };
        var random = new WorldRandom(worldSeed, "dice-offer", uid, WorldBalance.IntOf(gameData["DiceRolls"]) ?? 0);
        int m = multiplier;
        switch (result)
        {
            case MATCH3_SPEED:
                reply.Val = Reward(balance.MatchThreeRewards, DIE_SPEED) * m;
                arena.AddSpeed(reply.Val);
                break;
            case MATCH3_ENERGY:
                reply.Val = Reward(balance.MatchThreeRewards, DIE_ENERGY) * m;
                grant.ChangeEnergy(reply.Val);
                break;
            case MATCH3_DEFEND:
            {
                // Defends stop at the cap; what the cap turns away comes back as energy, in proportion.
                int offered = Reward(balance.MatchThreeRewards, DIE_DEFEND) * m;
                int gained = Math.Clamp(balance.MaxDefends - grant.Defends, 0, offered);
                reply.Val = gained;
                if (gained > 0) grant.SetDefends(grant.Defends + gained);
                int refund = offered == 0 ? 0 : m * (offered - gained) / offered;
                if (refund > 0)
                {
                    reply.EnergyRefund = true;
                    reply.EnergyRefundAmount = refund;
                    grant.ChangeEnergy(refund);
                }
                break;
            }
            case MATCH3_GIFT:
                reply.GiftOptions = GiftOptions(tx, uid, gameData, balance, random, arena.Kept);
                SaveOffers(tx, uid, o => { o.GiftOptions = reply.GiftOptions; o.GiftTimestamp = tx.NowMs; });
                break;
            case MATCH3_OVERTAKE:
            {
                (OvertakeData offered, reply.OvertakeUserId) = arena.Overtake(grant.Level, m, random);
                // The player sees the overtake without its defended lanes: they come with the lane choice's answer,
                // so a lane cannot be picked from the reply.
                reply.OvertakeData = WithHiddenLanes(offered);
                SaveOffers(tx, uid, o =>
                {
                    o.Overtake = offered;
                    o.OvertakeUserId = reply.OvertakeUserId ?? "";
                    arena.RememberOvertake(o);
                    o.OvertakeTimestamp = tx.NowMs;
                });
                break;
            }
            default:
                if (IsXPResult(result))
                {
                    // Roll XP grows with the level, as the level targets do, so every level takes a like number of rolls.
                    reply.Val = XPOf(balance, result) * m * grant.Level * arena.XPMultiplier;
                    grant.AddXP(reply.Val);
                }
                break;
        }

        arena.Finish?.Invoke();
        gameData["NextDiceResult"] = next;
        gameData["NonTrustedUser"] = !trusted;
        grant.GameDataChanged();
        grant.Write();
        reply.EnergyData = PlayerEnergy.Data(gameData);
        // Every XP result carries the XP part, even one that grants nothing.
        reply.XP = grant.XPResponse() ?? (IsXPResult(result) ? NoXP(grant) : null);
        return reply;
    }

    private static bool MainTutorialDone(JsonObject? tutorial) =>
        tutorial == null || PlayerEnergy.Long(tutorial, "TutorialCompletedTimestamp") > 0
        || (tutorial["CompletedBranchIDs"] is JsonArray done && done.Any(n => WorldBalance.IntOf(n) == MAIN_BRANCH));

    // The licence race the player is in; past the last one the tutorial has no script left and rolls as the game does.
    private static CoreLoopBalance.TutorialRace? ScriptedRace(List<CoreLoopBalance.TutorialRace> races, JsonObject? tutorial)
    {
        int race = WorldBalance.IntOf(tutorial?["CurrentTutorialRace"]) ?? 0;
        return race >= 0 && race < races.Count ? races[race] : null;
    }

    /// <summary>Checks the roll against the world: the player's own team, a race it rides, a lap still open.</summary>
    internal static LapTarget FindLap(DocumentTransaction tx, string uid, JsonObject gameData, DiceGameRequest request, RaceDocuments? kept = null)
    {
        if (!TeamWorld.IsSegmentId(request.SeasonID)) throw FunctionException.InvalidArgument("SeasonID must name a season.");
        if (!TeamWorld.IsSegmentId(request.TeamID)) throw FunctionException.InvalidArgument("TeamID must name a team.");
        if (request.Lap < 0 || request.Lap >= Races.LAPS) throw FunctionException.InvalidArgument("Lap must be from 0 to " + (Races.LAPS - 1) + ".");
        string racePath = Races.RacePath(request.SeasonID, request.Race);
        RaceHeader race = (kept != null ? kept.RaceHeaders.Read(tx, racePath) : tx.Get<RaceHeader>(racePath)) ?? throw FunctionException.NotFound("No such race.");
        string own = race.RaceEvent == Seasons.EVENT_WORLD_CUP ? Text(gameData["TeamIDNational"]) : Text(gameData["TeamID"]);
        if (request.TeamID != own || !(kept != null ? RaceTeams.HasMember(tx, own, uid, kept) : RaceTeams.HasMember(tx, own, uid)))
            throw FunctionException.PermissionDenied("A roll is for the player's own team in this race.");
        PairDoc pair = race.Rivals.FirstOrDefault(p => Races.IsRaced(p) && (p.TeamA == own || p.TeamB == own))
            ?? throw FunctionException.PermissionDenied("The player's team does not ride this race.");
        if (!race.Setup) throw FunctionException.InvalidArgument("The race is not open for rolls yet.");
        if (race.Finished || tx.NowMs >= race.LapLocks[request.Lap]) throw FunctionException.InvalidArgument("The lap is locked.");
        string lapPath = Races.LapPath(race.SeasonID, race.ID, Races.FixtureId(pair), request.Lap);
        // Live is the server's word, not the request's: the live table gives other odds.
        var target = new LapTarget
        {
            Race = race, TeamId = own, Pair = pair, LapPath = lapPath, Live = tx.NowMs >= race.RaceStartTimestamp, Kept = kept,
            ReadLap = () => tx.Get<LapDoc>(lapPath) ?? throw FunctionException.NotFound("The lap has no document."),
        };
        // A kept lap costs no more to read than a look whether it exists, and the speed and overtake read it again.
        if (kept != null) target.Lap = kept.Laps.Read(tx, lapPath) ?? throw FunctionException.NotFound("The lap has no document.");
        else if (!tx.Exists(lapPath)) throw FunctionException.NotFound("The lap has no document.");
        return target;
    }

    /// <summary>The next result of the player's stream; each draw moves the stream on.</summary>
    private static int Draw(long worldSeed, string uid, JsonObject gameData, int[] weights)
    {
        int rolls = WorldBalance.IntOf(gameData["DiceRolls"]) ?? 0;
        gameData["DiceRolls"] = rolls + 1;
        var random = new WorldRandom(worldSeed, "dice", uid, rolls);
        int total = weights.Sum();
        if (total <= 0) return SINGLE_XP;
        long pick = (long)(random.Next() % (ulong)total);
        for (int result = 0; result < weights.Length; result++)
        {
            pick -= weights[result];
            if (pick < 0) return result;
        }
        return weights.Length - 1;
    }

    private static int Reward(Dictionary<int, int> rewards, int die) => rewards.GetValueOrDefault(die);

    private static int XPOf(CoreLoopBalance b, int result) => result switch
    {
        MATCH3_XP => Reward(b.MatchThreeRewards, DIE_XP),
        MATCH3_XP_PLUS => Reward(b.MatchThreeRewards, DIE_XP_PLUS),
        PAIR_XP => Reward(b.PairRewards, DIE_XP),
        PAIR_XP_PLUS => Reward(b.PairRewards, DIE_XP_PLUS),
        SINGLE_XP => Reward(b.SingleRewards, DIE_XP),
        SINGLE_XP_PLUS => Reward(b.SingleRewards, DIE_XP_PLUS),
        _ => 0,
    };

    private static JsonObject NoXP(RewardGrant grant) => new()
    {
        ["XP"] = WorldBalance.IntOf(grant.GameData["XP"]) ?? 0, ["XPGained"] = 0, ["Level"] = grant.Level, ["LevelUp"] = false,
        ["Rewards"] = new JsonArray(), ["RewardResponse"] = null,
    };

    /// <summary>Speed goes to the player's own entry of the lap, which every team-mate's lap listener hears.</summary>
    internal static void AddLapSpeed(DocumentTransaction tx, LapTarget target, string uid, int speed)
    {
        if (speed <= 0) return;
        LapTeamDoc own = target.Own;
        // The kept record is about to change: until it is written it stands for no stored text.
        target.Kept?.Laps.Forget(target.LapPath);
        own.PlayerSpeedEntries ??= new();
        own.PlayerSpeedEntries[uid] = checked(own.PlayerSpeedEntries.GetValueOrDefault(uid) + speed);
        tx.Set(target.LapPath, target.Lap);
        target.Kept?.Laps.Keep(tx, target.LapPath, target.Lap);
    }

    // The licence race's speed is kept on the player: it starts from the race's initial speed.
    private static void AddTutorialSpeed(JsonObject tutorial, CoreLoopBalance.TutorialRace script, int speed)
    {
        int current = WorldBalance.IntOf(tutorial["CurrentTutorialRaceSpeed"]) ?? 0;
        tutorial["CurrentTutorialRaceSpeed"] = (current > 0 ? current : script.PlayerInitialSpeed) + speed;
    }

    /// <summary>Up to three club team-mates, each with a gift drawn from the balance; bots' XP and energy gifts are scaled.</summary>
    private static List<GiftOption> GiftOptions(DocumentTransaction tx, string uid, JsonObject gameData, CoreLoopBalance b, WorldRandom random, RaceDocuments? kept)
    {
        var options = new List<GiftOption>();
        string teamId = Text(gameData["TeamID"]);
        if (!TeamWorld.IsSegmentId(teamId)) return options;
        var mates = Mates(tx, teamId, kept).Where(mm => mm.UserID != uid).ToList();
        while (mates.Count > 0 && options.Count < GIFT_OPTIONS)
        {
            int i = random.RangeInclusive(0, mates.Count - 1);
            var mate = mates[i];
            mates.RemoveAt(i);
            bool bot = mate.Bot;
            var gift = b.GiftRewards[random.RangeInclusive(0, b.GiftRewards.Count - 1)];
            double scale = !bot ? 1 : RewardGrant.Plain(gift.Type) == RewardGrant.XP ? b.GiftBotXPScalar : RewardGrant.Plain(gift.Type) == RewardGrant.ENERGY ? b.GiftBotEnergyScalar : 1;
            options.Add(new GiftOption
            {
                UserID = mate.UserID,
                UserName = mate.DisplayName,
                UserLevel = mate.Level ?? 1,
                Reward = new WorldBalance.Reward { Type = gift.Type, Amount = Math.Max(1, (int)(gift.Amount * scale)) },
                BoostMultiplier = random.NextDouble() < b.GiftBoostChance ? (float)b.GiftBoostMultiplier : 1f,
            });
        }
        return options;
    }

    /// <summary>
    /// An overtake on the rival team's member who owns the lap (else one drawn from its members). A real player
    /// defends as many lanes as its defend tokens (one lane always stays open); a bot one lane in two rolls.
    /// </summary>
    private static (OvertakeData, string) Overtake(DocumentTransaction tx, LapTarget target, string uid, CoreLoopBalance b, int level, int m, WorldRandom random)
    {
        var rivals = Mates(tx, target.RivalId, target.Kept);
        LapTeamDoc rivalLap = target.Lap.TeamA.TeamId == target.RivalId ? target.Lap.TeamA : target.Lap.TeamB;
        TeamMates.Mate? defender = rivals.FirstOrDefault(mm => mm.UserID == rivalLap.Owner1)
                                   ?? (rivals.Count > 0 ? rivals[random.RangeInclusive(0, rivals.Count - 1)] : null);
        string defenderId = defender?.UserID ?? "";
        bool bot = defender == null || defender.Bot;
        int defended = bot
            ? random.RangeInclusive(0, 1)
            : Math.Min(2, WorldBalance.IntOf(tx.Get(Players.Document(defenderId, Players.SUBSCRIBED_DATA))?["Defends"]) ?? 0);
        var data = NewOvertake(b, level, m, Lanes(defended, random));
        data.Target = defender?.DisplayName ?? "";
        data.TargetTeamID = target.RivalId;
        data.FixtureID = Races.FixtureId(target.Pair);
        data.PlayersLap = target.Own.Owner1 == uid || target.Own.Owner2 == uid;
        return (data, defenderId);
    }

    // Every gift and overtake of a team's players reads the same team, so the rolls keep it parsed.
    private static IReadOnlyList<TeamMates.Mate> Mates(DocumentTransaction tx, string teamId, RaceDocuments? kept) =>
        (kept != null ? kept.Mates.Read(tx, RaceTeams.TeamPath(teamId)) : TeamMates.Of(tx.Get(RaceTeams.TeamPath(teamId))))?.Members ?? Array.Empty<TeamMates.Mate>();

    // The script says whether the overtake succeeds; the client lays out the lanes to match it.
    private static (OvertakeData, string) TutorialOvertake(CoreLoopBalance.TutorialRace script, int step, CoreLoopBalance b, int level, int m)
    {
        bool succeeds = ScriptedOvertakeSucceeds(script, step);
        var data = NewOvertake(b, level, m, succeeds ? new List<bool> { false, true, false } : new List<bool> { true, true, true });
        data.Target = script.RivalPlayerName;
        data.TargetTeamID = script.RivalTeamId;
        return (data, "");
    }

    /// <summary>The overtake as the player is sent it before the choice: every lane open.</summary>
    public static OvertakeData WithHiddenLanes(OvertakeData o) => new()
    {
        Target = o.Target, TargetTeamID = o.TargetTeamID, FixtureID = o.FixtureID, Lanes = [false, false, false],
        Speed = o.Speed, XPSuccess = o.XPSuccess, XPFail = o.XPFail, XPSuccessTR = o.XPSuccessTR, XPFailTR = o.XPFailTR,
        MaxDefends = o.MaxDefends, PlayersLap = o.PlayersLap, Multiplier = o.Multiplier,
    };

    /// <summary>The defended lanes an answer shows: the offer's, with the chosen lane as the outcome has it.</summary>
    public static JsonArray AnsweredLanes(OvertakeData offered, int index, bool passes)
    {
        var lanes = new JsonArray();
        for (int i = 0; i < 3; i++)
            lanes.Add(i == index ? !passes : i < offered.Lanes.Count && offered.Lanes[i]);
        return lanes;
    }

    public static OvertakeData NewOvertake(CoreLoopBalance b, int level, int m, List<bool> lanes) => new()
    {
        Lanes = lanes,
        Speed = b.OvertakeSpeed * m,
        XPSuccess = b.OvertakeXPSuccess * m * level,
        XPFail = b.OvertakeXPFail * m * level,
        MaxDefends = b.MaxDefends,
        Multiplier = m,
    };

    public static List<bool> Lanes(int defended, WorldRandom random)
    {
        var lanes = new List<bool> { false, false, false };
        for (int placed = 0; placed < Math.Clamp(defended, 0, 2);)
        {
            int lane = random.RangeInclusive(0, 2);
            if (lanes[lane]) continue;
            lanes[lane] = true;
            placed++;
        }
        return lanes;
    }

    public static void SaveOffers(DocumentTransaction tx, string uid, Action<DiceOffersDoc> change)
    {
        string path = DiceOffersDoc.PathOf(uid);
        var offers = tx.Get<DiceOffersDoc>(path) ?? new DiceOffersDoc();
        change(offers);
        tx.Set(path, offers);
    }

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
