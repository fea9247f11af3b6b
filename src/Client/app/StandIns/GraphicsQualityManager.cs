/// <summary>Stand-in for graphics quality until its part lands: the race picture is always 2D.</summary>
public class GraphicsQualityManager
{
    public bool m_Started;

    public void OnStart() => m_Started = true;

    public static bool IsIn2DMode => true;
}
