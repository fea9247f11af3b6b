/// <summary>Stand-in for the gift manager: its set-up only logs.</summary>
public class GiftManager : BaseGameManager
{
    public int SetupCalls { get; private set; }

    public void Setup()
    {
        SetupCalls++;
        Pitwall.Engine.Log.Info("GiftManager.Setup (stand-in)");
    }
}
