/*
 * Pairs buttons with test cameras by position: Start runs Setup, which gives each used entry its
 * index and SetTestingCamera as callback, so a press comes back here and switches the camera
 * objects.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>The developer's panel of test cameras: one button each; choosing one leaves only that camera active.</summary>
public class CameraTestPanel : Component
{
    public GameObject?[] m_TestingCameras = [];
    public CameraTestEntry?[] m_CameraTestUIEntries = [];

    protected override void Start() => Setup();

    public void Setup()
    {
        for (int i = 0; i < m_CameraTestUIEntries.Length; i++)
        {
            CameraTestEntry? entry = m_CameraTestUIEntries[i];
            if (entry == null)
                continue;
            // With three cameras and five entries, entries 3 and 4 are hidden.
            bool used = i < m_TestingCameras.Length;
            if (used)
                entry.Setup(i, SetTestingCamera);
            entry.GameObject.SetActive(used);
        }
    }

    public void SetTestingCamera(int index)
    {
        // An index outside the array switches them all off.
        for (int i = 0; i < m_TestingCameras.Length; i++)
            m_TestingCameras[i]?.SetActive(i == index);
    }

    public void ToggleTestingUI() => GameObject.SetActive(!GameObject.ActiveSelf);
}
