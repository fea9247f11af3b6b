namespace Pitwall.Client.Economy.Energy;

public static partial class XP
{
    /// <summary>The XP part of replies: the new totals, the gain and whether a level was crossed.</summary>
    public class XPResponse
    {
        public int XP;
        public int XPGained;
        public int Level;
        public bool LevelUp;
        public RewardData[] Rewards = [];
        public ApplyRewardResponse? RewardResponse;

        /// <summary>The player's tokens and energy when the reply carrying this part was read, before its own totals landed.</summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public int? TokensWhenRead { get; }

        [System.Text.Json.Serialization.JsonIgnore]
        public int? EnergyWhenRead { get; }

        public XPResponse()
        {
            UserData.PlayerGameData? game = Game.instance?.UserData.gameData;
            TokensWhenRead = game?.Tokens;
            EnergyWhenRead = game?.Energy;
        }

        /// <summary>
        /// The level's grant as it still holds when its dialog closes. Its totals are the player's as of the reply that
        /// crossed the level; a total that changed since came from a later reply, which holds the level's rewards
        /// already, so the older one is left out rather than set back over it (a licence claimed while the dialog
        /// waited would otherwise lose its tokens and energy again).
        /// </summary>
        public ApplyRewardResponse? GrantStillCurrent(UserData.PlayerGameData? game)
        {
            ApplyRewardResponse? grant = RewardResponse;
            if (grant == null || game == null)
                return grant;
            bool staleTokens = grant.HC is int hc && hc != game.Tokens && TokensWhenRead is int tokens && tokens != game.Tokens;
            bool staleEnergy = grant.EnergyData is { } energy && energy.Energy != game.Energy && EnergyWhenRead is int held && held != game.Energy;
            if (!staleTokens && !staleEnergy)
                return grant;
            ApplyRewardResponse current = grant.ShallowCopy();
            if (staleTokens)
                current.HC = null;
            if (staleEnergy)
                current.EnergyData = null;
            return current;
        }
    }
}
