namespace Pitwall.Client.Race.Simulator;

public partial class SimulatorHUDScreen
{
    /// <summary>One entry of the event's speed ranking: a player's or a bot's id and its speed.</summary>
    public class PlayerSpeedData
    {
        public string Player = "";
        public int Speed;

        public PlayerSpeedData()
        {
        }

        public PlayerSpeedData(string player, int speed)
        {
            Player = player;
            Speed = speed;
        }
    }

    /// <summary>The body of a simulator roll.</summary>
    public class SimulatorDiceRequest
    {
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
        public string TeamID = "";
        public string? TeamIDNational;
        public int Multiplier;
        public int Defends;
        public string? PlayerAhead;
        public string? PlayerBehind;
    }

    /// <summary>The simulator roll's reply: the lap roll's fields, with the overtaken player under its own key (not read).</summary>
    public class SimulatorDiceResponse : DiceGameManager.DiceGameResponse
    {
        public string? OvertakeUserID;
    }

    /// <summary>The lane chosen in a simulator overtake.</summary>
    public class OvertakeRequest
    {
        public DiceGameManager.OvertakeData? OvertakeData;
        public int Index;
        public string SeasonID = "";
        public int SimulatorID;
        public int EventID;
    }
}
