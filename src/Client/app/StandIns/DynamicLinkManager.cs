/// <summary>Stand-in for invite deep links: started once, ticked each frame, no links.</summary>
public class DynamicLinkManager
{
    public bool m_Started;

    public void OnStart() => m_Started = true;

    public void OnUpdate()
    {
    }
}
