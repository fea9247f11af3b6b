/// <summary>Stand-in for the energy manager until energy lands: its set-up only logs.</summary>
public class EnergyManager : BaseGameManager
{
    public int SetupCalls { get; private set; }

    public void Setup()
    {
        SetupCalls++;
        Pitwall.Engine.Log.Info("EnergyManager.Setup (stand-in)");
    }
}
