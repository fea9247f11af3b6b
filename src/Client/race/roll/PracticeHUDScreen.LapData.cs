public partial class PracticeHUDScreen
{
    /// <summary>One team's standing on the lap: its id and its lap speed; the list is kept best first.</summary>
    public class LapData
    {
        public string Team = "";
        public int Speed;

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
