using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The numbers of the roll game, energy and XP ("Balance", "DiceBalance", "TutorialBalance"), each with the default
/// the rules fall back to when a document or key is missing, so a bare database still plays.
/// </summary>
public sealed class CoreLoopBalance
{
    public const int RESULT_COUNT = 11;

    public sealed class Battery
    {
        public int Batteries = 1;
        public int RechargeIntervalTime = 5;
        public int RechargeIntervalEnergy = 5;
        public int MaxCapacity = 50;

        public long IntervalMs => Math.Max(1, RechargeIntervalTime) * 60_000L;
    }

    public sealed class XPLevel
    {
        public int ID;
        public int XP;
        public List<WorldBalance.Reward> Rewards = new();
    }

    public sealed class TutorialStep
    {
        public int SpinResult = -1;
        public string ExtraData = "";
    }

    public sealed class TutorialRace
    {
        public int PlayerInitialSpeed;
        public List<TutorialStep> RaceEvents = new();
        public string RivalTeamId = "";
        public string RivalTeamName = "";
        public string RivalPlayerName = "";
    }

    /// <summary>Refill rules by battery count; the first entry stands in for a count without one.</summary>
    public List<Battery> Batteries = new() { new Battery() };

    /// <summary>How soon the first refill is due once the tutorial resets the refills.</summary>
    public int TutorialRefillRemainingSeconds = 60;

    /// <summary>The energy steps the roll screen offers; the step is both the cost and the multiplier.</summary>
    public List<int> EnergyMultipliers = new() { 1, 2, 3, 5, 10 };

    /// <summary>The energy a player must hold for each step of <see cref="EnergyMultipliers"/> to be rolled, same order.</summary>
    public List<int> EnergyMultipliersMinEnergy = new() { 0, 20, 40, 100, 200 };

    public List<XPLevel> XPLevels = new();
    public double RaceRewardXPMultiplier = 1.0;

    /// <summary>What one card face grants at multiplier 1, for three, two and one matching cards.</summary>
    public Dictionary<int, int> MatchThreeRewards = new() { [0] = 30, [1] = 40, [2] = 80, [3] = 10, [4] = 1, [5] = 1, [6] = 1 };
    public Dictionary<int, int> PairRewards = new() { [1] = 15, [2] = 30 };
    public Dictionary<int, int> SingleRewards = new() { [1] = 5, [2] = 10 };

    public List<WorldBalance.Reward> GiftRewards = new() { new WorldBalance.Reward { Type = 4, Amount = 10 } };
    public double GiftBoostChance = 0.02;
    public double GiftBoostMultiplier = 1.5;
    public double GiftBotXPScalar = 1;
    public double GiftBotEnergyScalar = 1;
    public int MaxDefends = 3;

    /// <summary>The overtake's prizes at multiplier 1 (XP also grows with the level, as all roll XP does).</summary>
    public int OvertakeSpeed = 40;
    public int OvertakeXPSuccess = 20;
    public int OvertakeXPFail = 5;

    /// <summary>Result weights by result number, for practice rolls and for rolls in a live race.</summary>
    public int[] PracticeWeights = { 20, 8, 4, 8, 4, 6, 4, 12, 14, 8, 12 };
    public int[] LiveWeights = { 24, 6, 4, 6, 4, 10, 6, 10, 12, 8, 10 };

    /// <summary>The refill rules of a battery count: its own entry, else the first.</summary>
    public Battery BatteryFor(int batteries) => Batteries.FirstOrDefault(b => b.Batteries == batteries) ?? Batteries[0];

    /// <summary>The XP that fills a level: the table's figure, else the level squared times 100, as the client shows it.</summary>
    public int XPTarget(int level) => XPLevels.FirstOrDefault(l => l.ID == level)?.XP is > 0 and var xp ? xp : Math.Max(1, level * level * 100);

    /// <summary>What reaching a level grants.</summary>
    public List<WorldBalance.Reward> LevelRewards(int level) => XPLevels.FirstOrDefault(l => l.ID == level)?.Rewards ?? new();

    private static readonly string[] s_Documents = { "Balance", "DiceBalance" };
    private static readonly string[] s_Paths = s_Documents.Select(id => DocumentPath.NormalizeDocument(WorldBalance.TitlePath(id))!).ToArray();
    private static readonly Utf8Reader<byte[]> s_Copy = utf8 => utf8.ToArray();
    private sealed record Parsed(byte[]?[] Raw, CoreLoopBalance Balance);
    private sealed record ParsedTutorial(string? Raw, List<TutorialRace> Races);

    // Replaced whole, so readers on other threads see one set or the other.
    private static volatile Parsed? s_Cached;
    private static volatile ParsedTutorial? s_CachedTutorial;

    /// <summary>The numbers as the title documents stand in the transaction; parsed again only when a text changes.</summary>
    public static CoreLoopBalance Read(DocumentTransaction tx)
    {
        // Every roll asks: the texts are compared where they lie, and copied only when one changed.
        if (s_Cached is { } c && Unchanged(tx, c.Raw)) return c.Balance;
        var raw = s_Paths.Select(path => tx.ReadUtf8(path, s_Copy)).ToArray();
        var parsed = Parse(raw.Select(t => t == null ? null : JsonNode.Parse(t) as JsonObject).ToArray());
        s_Cached = new Parsed(raw, parsed);
        return parsed;
    }

    private static bool Unchanged(DocumentTransaction tx, byte[]?[] raw)
    {
        for (int i = 0; i < s_Paths.Length; i++)
        {
            byte[]? kept = raw[i];
            // 0: missing, 1: the kept text, 2: another text.
            int found = tx.ReadUtf8(s_Paths[i], utf8 => kept != null && utf8.SequenceEqual(kept) ? 1 : 2);
            if (found != (kept == null ? 0 : 1)) return false;
        }
        return true;
    }

    /// <summary>The licence races of "TutorialBalance"; only the tutorial's rolls ask, so the game's rolls never read it.</summary>
    public static List<TutorialRace> ReadTutorial(DocumentTransaction tx)
    {
        string? raw = tx.ReadJson(WorldBalance.TitlePath("TutorialBalance"));
        if (s_CachedTutorial is { } c && c.Raw == raw) return c.Races;
        var races = ParseTutorial(raw == null ? null : JsonNode.Parse(raw) as JsonObject);
        s_CachedTutorial = new ParsedTutorial(raw, races);
        return races;
    }

    private static CoreLoopBalance Parse(JsonObject?[] docs)
    {
        var b = new CoreLoopBalance();
        if (docs[0] is { } balance)
        {
            if (balance["EnergyBalance"] is JsonObject energy)
            {
                b.TutorialRefillRemainingSeconds = Int(energy["TutorialRefillRemainingSeconds"]) ?? b.TutorialRefillRemainingSeconds;
                var batteries = (energy["BatteriesData"] as JsonArray)?.OfType<JsonObject>().Select(e => new Battery
                {
                    Batteries = Int(e["Batteries"] ?? e["m_Batteries"]) ?? 1,
                    RechargeIntervalTime = Math.Max(1, Int(e["RechargeIntervalTime"] ?? e["m_RechargeIntervalTime"]) ?? 5),
                    RechargeIntervalEnergy = Math.Max(0, Int(e["RechargeIntervalEnergy"] ?? e["m_RechargeIntervalEnergy"]) ?? 5),
                    MaxCapacity = Math.Max(0, Int(e["MaxCapacity"] ?? e["m_MaxCapacity"]) ?? 50),
                }).ToList();
                if (batteries is { Count: > 0 }) b.Batteries = batteries;
            }
            if ((balance["BalanceDataArray"] as JsonObject)?["EnergyMultipliers"] is JsonArray steps && steps.Count > 0)
            {
                // Each step keeps its own floor: a floor missing from the balance counts as none.
                JsonArray? floors = (balance["BalanceDataArray"] as JsonObject)?["EnergyMultipliersMinEnergy"] as JsonArray;
                var pairs = steps.Select((n, i) => (Step: Int(n) ?? 0, Floor: floors != null && i < floors.Count ? Int(floors[i]) ?? 0 : 0)).Where(p => p.Step > 0).ToList();
                b.EnergyMultipliers = pairs.ConvertAll(p => p.Step);
                b.EnergyMultipliersMinEnergy = pairs.ConvertAll(p => Math.Max(0, p.Floor));
            }
            if (balance["XPLevels"] is JsonArray levels)
            {
                b.XPLevels = levels.OfType<JsonObject>().Select(l => new XPLevel
                {
                    ID = Int(l["ID"]) ?? 0,
                    XP = Int(l["XP"]) ?? 0,
                    Rewards = Rewards(l["Rewards"]),
                }).ToList();
            }
            if ((balance["BalanceDataFloat"] as JsonObject)?["RaceRewardXPMultiplier"] is JsonValue m && m.TryGetValue(out double multiplier))
                b.RaceRewardXPMultiplier = multiplier;
        }
        if (docs[1]?["DiceBalance"] is JsonObject dice)
        {
            ReadDieRewards(dice["MatchThreeRewards"], b.MatchThreeRewards);
            ReadDieRewards(dice["PairRewards"], b.PairRewards);
            ReadDieRewards(dice["SingleRewards"], b.SingleRewards);
            var gifts = Rewards(dice["GiftRewards"]);
            if (gifts.Count > 0) b.GiftRewards = gifts;
            b.GiftBoostChance = Double(dice["GiftBoostChance"]) ?? b.GiftBoostChance;
            b.GiftBoostMultiplier = Double(dice["GiftBoostMultiplier"]) ?? b.GiftBoostMultiplier;
            b.GiftBotXPScalar = Double(dice["GiftBotXPScalar"]) ?? b.GiftBotXPScalar;
            b.GiftBotEnergyScalar = Double(dice["GiftBotEnergyScalar"]) ?? b.GiftBotEnergyScalar;
            b.MaxDefends = Math.Max(0, Int(dice["MaxDefends"]) ?? b.MaxDefends);
            if (dice["OvertakeRewards"] is JsonObject overtake)
            {
                b.OvertakeSpeed = Int(overtake["Speed"]) ?? b.OvertakeSpeed;
                b.OvertakeXPSuccess = Int(overtake["XPSuccess"]) ?? b.OvertakeXPSuccess;
                b.OvertakeXPFail = Int(overtake["XPFail"]) ?? b.OvertakeXPFail;
            }
            b.PracticeWeights = Weights(dice["Balance"]) ?? b.PracticeWeights;
            b.LiveWeights = Weights(dice["LiveRaceBalance"]) ?? b.LiveWeights;
        }
        return b;
    }

    private static List<TutorialRace> ParseTutorial(JsonObject? doc)
    {
        if (doc?["TutorialRaces"] is not JsonArray races) return new();
        return races.OfType<JsonObject>().Select(r =>
        {
            var rival = (r["FakeTeams"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault();
            return new TutorialRace
            {
                PlayerInitialSpeed = Int(r["PlayerInitialSpeed"]) ?? 0,
                RaceEvents = (r["RaceEvents"] as JsonArray)?.OfType<JsonObject>().Select(e => new TutorialStep
                {
                    SpinResult = Int(e["SpinResult"]) ?? -1,
                    ExtraData = e["ExtraData"] is JsonValue v && v.TryGetValue(out string? s) ? s : "",
                }).ToList() ?? new(),
                RivalTeamId = Text(rival?["TeamId"]),
                RivalTeamName = Text(rival?["TeamName"]),
                RivalPlayerName = Text(rival?["PlayerName"]),
            };
        }).ToList();
    }

    private static void ReadDieRewards(JsonNode? node, Dictionary<int, int> into)
    {
        if (node is not JsonArray list || list.Count == 0) return;
        into.Clear();
        foreach (var entry in list.OfType<JsonObject>())
            into[Int(entry["DieType"]) ?? -1] = Math.Max(0, Int(entry["Reward"]) ?? 0);
    }

    // Weights by result number; a result the list leaves out never comes up.
    private static int[]? Weights(JsonNode? balance)
    {
        if ((balance as JsonObject)?["ResultWeights"] is not JsonArray list || list.Count == 0) return null;
        var weights = new int[RESULT_COUNT];
        foreach (var entry in list.OfType<JsonObject>())
        {
            int result = Int(entry["ResultType"]) ?? -1;
            if (result >= 0 && result < RESULT_COUNT) weights[result] += Math.Max(0, Int(entry["Weight"]) ?? 0);
        }
        return weights.Sum() > 0 ? weights : null;
    }

    private static List<WorldBalance.Reward> Rewards(JsonNode? node) =>
        node is JsonArray a ? a.OfType<JsonObject>().Select(r => new WorldBalance.Reward { Type = Int(r["Type"]) ?? -1, Amount = Int(r["Amount"]) ?? 0 }).ToList() : new();

    private static int? Int(JsonNode? n) => WorldBalance.IntOf(n);

    private static double? Double(JsonNode? n) => n is JsonValue v && v.TryGetValue(out double d) ? d : null;

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
