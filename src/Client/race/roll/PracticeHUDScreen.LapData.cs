namespace Pitwall.Client.Race.Roll;

public partial class PracticeHUDScreen
{
    /// <summary>One team on the lap: its id, the lap's first owner, its lap speed and its race total so far.</summary>
    public class LapData
    {
        public string Team = "";
        public string Owner = "";
        public int Speed;
        public int AllLapsSpeed;

        public LapData()
        {
        }

        public LapData(string team, int speed)
        {
            Team = team;
            Speed = speed;
        }
    }
}
