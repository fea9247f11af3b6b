using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>The track view's vehicle dots; they start hidden.</summary>
public class UIVehicleManager : Component
{
    public GameObject?[] m_Vehicles = [];

    protected override void Awake()
    {
        foreach (GameObject? dot in m_Vehicles)
            dot?.SetActive(false);
    }
}
