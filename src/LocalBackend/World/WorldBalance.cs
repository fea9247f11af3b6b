/*
 * Turns four title documents into one typed set of numbers for races, tiers, cups and bots. Read
 * compares the stored texts with the bytes behind the cached set and returns that set while all
 * four match; otherwise it copies the texts, parses them and replaces the cache. Parse starts from
 * an instance holding the field defaults and overwrites only what the documents supply in a usable
 * form. The cached instance is shared between callers and its fields are mutable, so callers must
 * only read it.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Seed;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The title documents' numbers the racing world runs on ("Balance", "Tiers", "Cups", "BotsBalance"), each with
/// the default the world falls back to when a document or key is missing, so a bare database still races.
/// </summary>
public sealed class WorldBalance
{
    public sealed class TierRule
    {
        public int ID;
        public int TeamsPromoted = 2;
        public int TeamsDemoted = 2;
        public int ActiveTeamsPerChampionship = 12;
        public int PointsDistribution;
    }

    public sealed class Reward
    {
        public int Type;
        public int Amount;
    }

    public int SecondsBetweenLaps = 120;
    public int DaysForClaimingRaceRewards = 7;
    public int LiveRaceFreeEnergy = 5;
    public int TrophiesWinRace = 3;
    public int TrophiesBeatRival = 1;
    public List<int> BallsPerMatchplay = Enumerable.Repeat(3, 10).ToList();
    public List<TierRule> Tiers = Enumerable.Range(0, 4).Select(i => new TierRule { ID = i }).ToList();
    /// <summary>
    /// Keyed by the table ID a tier names in PointsDistribution; left empty, PointsFor uses its own
    /// 3, 1, 0.
    /// </summary>
    public Dictionary<int, int[]> PointTables = new();

    /// <summary>Minutes after midnight UTC of the championship, cup and world-cup races.</summary>
    public int RaceMinuteOfDay = 19 * 60;
    public int CupMinuteOfDay = 20 * 60;
    /// <summary>
    /// Parse reads no slot for this one, so it stays at 21:00 whatever the region timings say.
    /// </summary>
    public int WorldCupMinuteOfDay = 21 * 60;

    public List<double> BotPersonalityChances = new() { 0.2, 0.5, 0.3 };
    public List<(int Min, int Max)> BotSpeedRanges = new() { (0, 2), (2, 6), (4, 10) };

    /// <summary>Race rewards by match result (win, draw, loss).</summary>
    public Dictionary<int, List<Reward>> RaceRewards = new()
    {
        [0] = new() { new Reward { Type = 1, Amount = 10 }, new Reward { Type = 3, Amount = 100 } },
        [1] = new() { new Reward { Type = 1, Amount = 5 }, new Reward { Type = 3, Amount = 60 } },
        [2] = new() { new Reward { Type = 3, Amount = 30 } },
    };

    /// <summary>Per cup type: availability (0 all, 1 odd seasons, 2 even) and rewards by highest round.</summary>
    public int[] CupAvailability = { 0, 1, 2, 0 };
    /// <summary>
    /// The key is the cup type and the outer list's index is the round; a type whose cup lists no
    /// rounds has no entry, so look it up with that in mind.
    /// </summary>
    public Dictionary<int, List<List<Reward>>> CupRoundRewards = new();
    public Dictionary<int, List<List<Reward>>> CupObserveRewards = new();

    /// <summary>League points for a result (win, draw, loss) in a tier.</summary>
    public int PointsFor(int tier, int matchResult)
    {
        TierRule rule = TierOf(tier);
        int[] table = PointTables.GetValueOrDefault(rule.PointsDistribution) ?? new[] { 3, 1, 0 };
        // A result outside the table earns 0 instead of throwing: with 3, 1, 0, result 1 gives 1
        // and result 3 gives 0.
        return matchResult >= 0 && matchResult < table.Length ? table[matchResult] : 0;
    }

    /// <summary>
    /// An unknown tier gets the last rule, which after Parse's sort is the one with the largest ID.
    /// </summary>
    public TierRule TierOf(int tier) => Tiers.FirstOrDefault(t => t.ID == tier) ?? Tiers[^1];

    /// <summary>
    /// Tiers count downwards, so the lowest one has the largest ID: 3 with the default tiers 0 to
    /// 3.
    /// </summary>
    public int LowestTier => Tiers.Max(t => t.ID);

    public int HighestTier => Tiers.Min(t => t.ID);

    public static string TitlePath(string id) => DocumentPaths.TitleDocument(Seeder.CLIENT_VERSION, id);

    /// <summary>
    /// Parse picks documents by their position here, so a change of order must be made there too.
    /// This field must also stay above s_Paths, since static initialisers run in textual order.
    /// </summary>
    private static readonly string[] s_Documents = { DocumentIds.Title.BALANCE, DocumentIds.Title.TIERS, DocumentIds.Title.CUPS, DocumentIds.Title.BOTS_BALANCE };
    /// <summary>
    /// Raw holds the exact bytes Balance was parsed from, in s_Paths order, with null for a missing
    /// document.
    /// </summary>
    private sealed record Parsed(byte[]?[] Raw, WorldBalance Balance);

    // The title documents' normalised paths, as the transaction reads a text by.
    private static readonly string[] s_Paths = s_Documents.Select(id => DocumentPath.NormalizeDocument(TitlePath(id))!).ToArray();

    private static readonly Utf8Reader<byte[]> s_Copy = utf8 => utf8.ToArray();

    // Replaced whole, so readers on other threads see one set or the other.
    private static volatile Parsed? s_Cached;

    /// <summary>
    /// The numbers of the title documents as they stand in the transaction. Every world step asks; the documents
    /// change rarely, so their parsed numbers are kept until any of their texts changes.
    /// </summary>
    public static WorldBalance Read(DocumentTransaction tx)
    {
        // Compared where they lie, in the store's own text: only a changed title is copied and parsed again.
        if (s_Cached is { } c && Same(tx, c.Raw)) return c.Balance;
        var raw = s_Paths.Select(path => tx.ReadUtf8(path, s_Copy)).ToArray();
        // A missing document, or one whose root is not an object, reaches Parse as null and leaves
        // its defaults standing.
        var parsed = Parse(raw.Select(t => t == null ? null : JsonNode.Parse(t) as JsonObject).ToArray());
        s_Cached = new Parsed(raw, parsed);
        return parsed;
    }

    private static bool Same(DocumentTransaction tx, byte[]?[] raw)
    {
        for (int i = 0; i < s_Paths.Length; i++)
        {
            byte[]? kept = raw[i];
            // 1: the same text, 2: another; a missing document reads as 0.
            int found = tx.ReadUtf8(s_Paths[i], utf8 => kept != null && utf8.SequenceEqual(kept) ? 1 : 2);
            // A document missing then and now matches as 0 and 0; one that has appeared gives 2
            // and one that has gone gives 0 against 1, so both force a new parse.
            if (found != (kept == null ? 0 : 1)) return false;
        }
        return true;
    }

    private static WorldBalance Parse(JsonObject?[] docs)
    {
        var b = new WorldBalance();
        if (docs[0] is { } balance)
        {
            var ints = balance["BalanceData"] as JsonObject;
            // Zero or a negative number counts as missing here, while the energy and trophy values
            // below accept any number given.
            b.SecondsBetweenLaps = Positive(Int(ints, "SecondsBetweenLaps"), b.SecondsBetweenLaps);
            b.DaysForClaimingRaceRewards = Positive(Int(ints, "DaysForClaimingRaceRewards"), b.DaysForClaimingRaceRewards);
            b.LiveRaceFreeEnergy = Int(ints, "LiveRaceFreeEnergy") ?? b.LiveRaceFreeEnergy;
            b.TrophiesWinRace = Int(ints, "TrophiesWinRace") ?? b.TrophiesWinRace;
            b.TrophiesBeatRival = Int(ints, "TrophiesBeatRival") ?? b.TrophiesBeatRival;
            if ((balance["BalanceDataArray"] as JsonObject)?["BallsAmountPerMatchplay"] is JsonArray balls && balls.Count > 0)
                b.BallsPerMatchplay = balls.Select(n => IntOf(n) ?? 0).ToList();
            if (balance["PointDistributions"] is JsonArray tables)
            {
                foreach (var t in tables.OfType<JsonObject>())
                {
                    // A table without an ID is stored under 0, the distribution a tier also gets
                    // when it names none; of two tables with the same ID the later wins.
                    if (t["Points"] is JsonArray points && points.Count > 0)
                        b.PointTables[IntOf(t["ID"]) ?? 0] = points.Select(n => IntOf(n) ?? 0).ToArray();
                }
            }
            if (balance["RaceRewards"] is JsonArray rewards && rewards.Count > 0)
            {
                // The title's list replaces the defaults whole, so a result it leaves out has no
                // entry afterwards.
                b.RaceRewards.Clear();
                foreach (var r in rewards.OfType<JsonObject>())
                    b.RaceRewards[IntOf(r["Result"]) ?? 0] = Rewards(r["Rewards"]);
            }
            if (balance["TimingsBalance"] is JsonObject timings)
            {
                // A positive value in BalanceData wins over the one in TimingsBalance: 90 there
                // and 60 here gives 90, and 60 counts only when the first is missing or not
                // positive.
                b.SecondsBetweenLaps = Int(ints, "SecondsBetweenLaps") is > 0 ? b.SecondsBetweenLaps : Positive(Int(timings, "SecondsBetweenLaps"), b.SecondsBetweenLaps);
                if ((timings["RegionTimings"] as JsonArray)?.FirstOrDefault() is JsonObject region)
                {
                    b.RaceMinuteOfDay = Slot(region["RaceTimeSlots"], b.RaceMinuteOfDay);
                    b.CupMinuteOfDay = Slot(region["CupRaceTimeSlots"], b.CupMinuteOfDay);
                }
            }
        }
        if (docs[1]?["Tiers"] is JsonArray tiers && tiers.Count > 0)
        {
            // Sorted by ID because TierOf falls back to the last element.
            b.Tiers = tiers.OfType<JsonObject>().Select(t => new TierRule
            {
                ID = IntOf(t["ID"]) ?? 0,
                TeamsPromoted = Math.Max(0, IntOf(t["TeamsPromoted"]) ?? 2),
                TeamsDemoted = Math.Max(0, IntOf(t["TeamsDemoted"]) ?? 2),
                ActiveTeamsPerChampionship = Math.Max(2, IntOf(t["ActiveTeamsPerChampionship"]) ?? 12),
                PointsDistribution = IntOf(t["PointsDistribution"]) ?? 0,
            }).OrderBy(t => t.ID).ToList();
        }
        if (docs[2]?["Cups"] is JsonArray cups)
        {
            // The position in the array is the cup type, and entries beyond the availability table
            // are ignored.
            for (int type = 0; type < cups.Count && type < b.CupAvailability.Length; type++)
            {
                // Skipped without shifting, so the cups after it keep their types.
                if (cups[type] is not JsonObject cup) continue;
                b.CupAvailability[type] = IntOf(cup["Availability"]) ?? b.CupAvailability[type];
                if (cup["RoundRewards"] is JsonArray rounds)
                {
                    // Every element yields a list, empty when it is no object, so the index still
                    // equals the round.
                    b.CupRoundRewards[type] = rounds.Select(r => Rewards((r as JsonObject)?["Rewards"])).ToList();
                    b.CupObserveRewards[type] = rounds.Select(r => Rewards((r as JsonObject)?["ObserveRewards"])).ToList();
                }
            }
        }
        if (docs[3] is { } bots)
        {
            if (bots["PersonalitiesChances"] is JsonArray chances && chances.Count > 0)
                b.BotPersonalityChances = chances.Select(n => n?.GetValue<double>() ?? 0).ToList();
            // Max is raised to Min when it is smaller, so a range is never reversed: 6 and 2
            // becomes 6 to 6.
            if (bots["SpeedContributionBalance"] is JsonArray ranges && ranges.Count > 0)
                b.BotSpeedRanges = ranges.OfType<JsonObject>().Select(r => (IntOf(r["Min"]) ?? 0, Math.Max(IntOf(r["Min"]) ?? 0, IntOf(r["Max"]) ?? 0))).ToList();
        }
        return b;
    }

    private static List<Reward> Rewards(JsonNode? node) =>
        node is JsonArray a ? a.OfType<JsonObject>().Select(r => new Reward { Type = IntOf(r["Type"]) ?? -1, Amount = IntOf(r["Amount"]) ?? 0 }).ToList() : new();

    // A slot is written as HHMM (2215) or as whole hours (19).
    private static int Slot(JsonNode? node, int fallback)
    {
        // Only the first slot counts; an absent or empty list, or a first entry that is no number,
        // gives null and so the fallback.
        int? v = (node as JsonArray)?.Select(IntOf).FirstOrDefault();
        if (v is not { } slot || slot < 0) return fallback;
        // 2215 gives 22 * 60 + 15 = 1335 and 19 gives 1140. Anything under 100 is taken as hours
        // and wrapped at 24, so 24 gives 0 and 30 gives 360.
        return slot >= 100 ? (slot / 100 % 24) * 60 + slot % 100 % 60 : slot % 24 * 60;
    }

    private static int Positive(int? value, int fallback) => value is > 0 ? value.Value : fallback;

    private static int? Int(JsonObject? o, string key) => o == null ? null : IntOf(o[key]);

    /// <summary>
    /// Null means no number, which lets callers choose their own default with ??; text is not
    /// converted.
    /// </summary>
    internal static int? IntOf(JsonNode? n)
    {
        if (n is not JsonValue v) return null;
        if (v.TryGetValue(out int i)) return i;
        // Clamped so that a large number does not wrap: 3000000000 becomes 2147483647.
        if (v.TryGetValue(out long l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        // Fractions are cut towards zero, so 2.9 becomes 2.
        if (v.TryGetValue(out double d)) return (int)d;
        return null;
    }
}
