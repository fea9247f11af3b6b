using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Rewards given to one player inside the caller's transaction: hard currency, energy, XP with its level-ups,
/// defend tokens and season-pass medals land in the player's documents, and the reply part carries the new totals
/// (the client replaces its own with them).
/// </summary>
public sealed class RewardGrant
{
    public const int SPEED = 0;
    public const int HC = 1;
    public const int DEFEND_TOKENS = 2;
    public const int XP = 3;
    public const int ENERGY = 4;
    public const int SEASON_PASS_MEDALS = 14;
    public const int XP_S = 19, XP_M = 20, XP_L = 21;
    public const int ENERGY_S = 22, ENERGY_M = 23, ENERGY_L = 24, ENERGY_XL = 34, ENERGY_XXL = 35, ENERGY_XXXL = 36;
    public const int SPEED_S = 25, SPEED_L = 27;
    public const int HC_XS = 28, HC_XXL = 33;

    private readonly DocumentTransaction m_Tx;
    private readonly string m_Uid;
    private readonly CoreLoopBalance m_Balance;
    private JsonObject? m_Subscribed;
    private readonly HashSet<string> m_GameFields = new();
    private bool m_WholeGameData, m_SubscribedChanged, m_HCChanged, m_EnergyChanged, m_DefendsChanged;
    private int m_XPGained;
    private bool m_XPChanged;
    private readonly List<WorldBalance.Reward> m_LevelRewards = new();
    private int m_LevelsGained;

    public RewardGrant(DocumentTransaction tx, string uid, JsonObject gameData, CoreLoopBalance balance)
    {
        m_Tx = tx;
        m_Uid = uid;
        GameData = gameData;
        m_Balance = balance;
    }

    /// <summary>The player's game data as the grant leaves it (written by <see cref="Write"/>).</summary>
    public JsonObject GameData { get; }

    public int Level => Math.Max(1, WorldBalance.IntOf(GameData["XPLevel"]) ?? 1);

    public static bool IsXP(int type) => type is XP or XP_S or XP_M or XP_L;

    /// <summary>The sized kinds count as their plain kind; the amount is the amount.</summary>
    public static int Plain(int type) => type switch
    {
        XP_S or XP_M or XP_L => XP,
        ENERGY_S or ENERGY_M or ENERGY_L or ENERGY_XL or ENERGY_XXL or ENERGY_XXXL => ENERGY,
        >= HC_XS and <= HC_XXL => HC,
        >= SPEED_S and <= SPEED_L => SPEED,
        _ => type,
    };

    public void Add(WorldBalance.Reward reward) => Add(reward.Type, reward.Amount);

    /// <summary>Adds one reward; kinds that belong to other features (cosmetics, points) are not this grant's.</summary>
    public void Add(int type, int amount)
    {
        if (amount <= 0) return;
        switch (Plain(type))
        {
            case HC:
                GameData["Tokens"] = checked((WorldBalance.IntOf(GameData["Tokens"]) ?? 0) + amount);
                m_HCChanged = true;
                m_GameFields.Add("Tokens");
                break;
            case ENERGY:
                ChangeEnergy(amount);
                break;
            case XP:
                AddXP(amount);
                break;
            case DEFEND_TOKENS:
                SetDefends(checked(Defends + amount));
                break;
            case SEASON_PASS_MEDALS:
                AddMedals(amount);
                break;
        }
    }

    /// <summary>Energy up or down (never below 0), the refill interval kept in step with the player's battery.</summary>
    public void ChangeEnergy(int delta)
    {
        if (delta == 0) return;
        PlayerEnergy.Set(GameData, checked(PlayerEnergy.Energy(GameData) + delta), PlayerEnergy.BatteryOf(m_Tx, GameData, m_Balance), m_Tx.NowMs);
        m_EnergyChanged = true;
        m_GameFields.Add("Energy");
        m_GameFields.Add("EnergyRefillStartTimestamp");
    }

    /// <summary>
    /// XP within the level; each filled level moves the player up one and grants that level's rewards. The level
    /// rewards' own XP is left out, so a level-up never feeds another.
    /// </summary>
    public void AddXP(int amount)
    {
        if (amount <= 0) return;
        int level = Level;
        long xp = (WorldBalance.IntOf(GameData["XP"]) ?? 0) + (long)amount;
        while (xp >= m_Balance.XPTarget(level))
        {
            xp -= m_Balance.XPTarget(level);
            level++;
            m_LevelsGained++;
            foreach (var reward in m_Balance.LevelRewards(level))
            {
                m_LevelRewards.Add(reward);
                if (!IsXP(reward.Type)) Add(reward);
            }
        }
        GameData["XP"] = (int)xp;
        GameData["XPLevel"] = level;
        m_XPGained = checked(m_XPGained + amount);
        m_XPChanged = true;
        m_GameFields.Add("XP");
        m_GameFields.Add("XPLevel");
    }

    /// <summary>The caller changed the game data itself: the whole document is written, not only the grant's fields.</summary>
    public void GameDataChanged() => m_WholeGameData = true;

    public int Defends => WorldBalance.IntOf(Subscribed["Defends"]) ?? 0;

    public void SetDefends(int defends)
    {
        Subscribed["Defends"] = Math.Max(0, defends);
        m_DefendsChanged = m_SubscribedChanged = true;
    }

    // Medals count for the season they are won in; the first of a new season starts the count again.
    private void AddMedals(int amount)
    {
        int season = WorldBalance.IntOf(m_Tx.Get(SharedDocuments.SEASON_DATA)?["SeasonIteration"]) ?? 0;
        int trophies = WorldBalance.IntOf(Subscribed["TrophiesSeason"]) == season ? WorldBalance.IntOf(Subscribed["Trophies"]) ?? 0 : 0;
        Subscribed["Trophies"] = checked(trophies + amount);
        Subscribed["TrophiesSeason"] = season;
        m_SubscribedChanged = true;
        SeasonPassSeasons.AddTeamMedals(m_Tx, m_Uid, GameData["TeamID"]?.GetValue<string>() ?? "", season, amount);
    }

    private JsonObject Subscribed => m_Subscribed ??= m_Tx.Get(Players.Document(m_Uid, Players.SUBSCRIBED_DATA)) ?? new JsonObject();

    /// <summary>The XP part of a reply, or null when no XP was given.</summary>
    public JsonObject? XPResponse()
    {
        if (!m_XPChanged) return null;
        var rewards = new JsonArray();
        foreach (var r in m_LevelRewards) rewards.Add(new JsonObject { ["Type"] = r.Type, ["Amount"] = r.Amount });
        JsonObject? levelGrant = null;
        if (m_LevelsGained > 0)
        {
            // The level rewards are in the totals already; this part hands the client the same totals when the dialog closes.
            levelGrant = new JsonObject();
            if (m_LevelRewards.Any(r => Plain(r.Type) == HC)) levelGrant["HC"] = WorldBalance.IntOf(GameData["Tokens"]) ?? 0;
            if (m_LevelRewards.Any(r => Plain(r.Type) == ENERGY)) levelGrant["EnergyData"] = PlayerEnergy.Data(GameData);
        }
        return new JsonObject
        {
            ["XP"] = WorldBalance.IntOf(GameData["XP"]) ?? 0,
            ["XPGained"] = m_XPGained,
            ["Level"] = Level,
            ["LevelUp"] = m_LevelsGained > 0,
            ["Rewards"] = rewards,
            ["RewardResponse"] = levelGrant,
        };
    }

    /// <summary>The reply part with the new totals of every kind that changed.</summary>
    public JsonObject Reply()
    {
        var reply = new JsonObject();
        if (m_EnergyChanged) reply["EnergyData"] = PlayerEnergy.Data(GameData);
        if (XPResponse() is { } xp) reply["XP"] = xp;
        if (m_HCChanged) reply["HC"] = WorldBalance.IntOf(GameData["Tokens"]) ?? 0;
        if (m_DefendsChanged) reply["Defends"] = Defends;
        return reply;
    }

    /// <summary>Writes what changed: the game data, the subscribed data and, after a level-up, the profile's level.</summary>
    public void Write()
    {
        if (m_WholeGameData) m_Tx.Set(Players.Document(m_Uid, Players.GAME_DATA), GameData);
        else if (m_GameFields.Count > 0) m_Tx.Update(Players.Document(m_Uid, Players.GAME_DATA), m_GameFields.ToDictionary(f => f, f => (object?)GameData[f]?.DeepClone()));
        if (m_SubscribedChanged) m_Tx.Set(Players.Document(m_Uid, Players.SUBSCRIBED_DATA), Subscribed);
        if (m_LevelsGained > 0)
        {
            m_Tx.UpdateIfExists(Players.Document(m_Uid, Players.PROFILE_DATA), new Dictionary<string, object?> { ["Level"] = Level });
            MemberEntries.Follow(m_Tx, m_Uid);
        }
    }
}
