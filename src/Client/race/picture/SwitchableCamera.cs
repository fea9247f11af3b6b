using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>A camera pose of the race scene: where the main camera goes for one camera event, and how it gets there.</summary>
public class SwitchableCamera : Component
{
    public CameraEvent EventType;
    public float DefaultReturnTime = 2.5f;
    public float DefaultTransitionTime = 0.5f;
    public float DefaultStartDelay;
    public Vector3 DefaultPosition;
    public Quaternion DefaultRotation = Quaternion.Identity;
    /// <summary>The camera this pose moves (the scene's main camera).</summary>
    public SceneCamera? Cam;
    public float DefaultFOV = 40;
    public float DefaultNearClippingPlane = 0.3f;
    public float DefaultFarClippingPlane = 1000;
    public CameraShakerValueHolder ShakerValues = new();
}
