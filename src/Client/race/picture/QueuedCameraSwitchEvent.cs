namespace Pitwall.Client.Race.Picture;

/// <summary>One camera switch waiting in the switcher's queue; its times count down in place.</summary>
public class QueuedCameraSwitchEvent
{
    public SwitchableCamera? Camera;
    public CameraEvent ReturnCamera = CameraEvent.None;
    public float TransitionTime;
    public float ReturnDelay;
    public float StartDelay;
    public bool Abort;
    public bool CanBeOverridden = true;
}
