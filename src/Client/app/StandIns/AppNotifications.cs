/// <summary>Stand-in for local notifications: counts the schedules it was asked for.</summary>
public class AppNotifications
{
    public bool m_Initialised;

    public int ScheduleCalls { get; private set; }

    public void Initialize() => m_Initialised = true;

    public void ScheduleNotifications()
    {
        ScheduleCalls++;
        Pitwall.Engine.Log.Info("Local notifications scheduled (stand-in)");
    }
}
