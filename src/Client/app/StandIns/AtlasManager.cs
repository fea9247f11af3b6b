/// <summary>Stand-in for the sprite atlas service; the icons are drawn by the UI theme for now.</summary>
public class AtlasManager
{
    public bool m_Started;

    public void OnStart() => m_Started = true;
}
