/*
 * Moves one scene camera through a queue of pose changes. SwitchToCamera turns a request into a
 * queued event, and CheckQueue either starts the oldest one or marks the running one for abort.
 * Play starts Move, which waits, blends and hands over to ReturnTimer, which runs Move again for
 * the way back. They share m_CurrentEvent: its timers count down in place, and the routines test
 * its Abort flag as they step, so an override takes effect at the routine's next step, not inside
 * the call.
 */
using System.Collections;
using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// Moves the race scene's main camera between its poses through a queue of timed camera events: each switch waits
/// its start delay, moves over its transition, holds, then returns (to the return camera last named, else the main
/// pose). A newer request ends an event that may be overridden; one that may not makes the queue wait. Its routines
/// run on the app's root object, so they go on while the scene object is hidden.
/// </summary>
public class CameraSwitcher : Component
{
    public SwitchableCamera?[] m_Cameras = new SwitchableCamera?[(int)CameraEvent.Count];
    public SwitchableCamera? m_DefaultCamera;
    public readonly List<QueuedCameraSwitchEvent> m_Queue = new();
    /// <summary>
    /// Stays set through the delay, the move, the hold and the way back; CheckQueue starts another
    /// event only when this is null.
    /// </summary>
    public QueuedCameraSwitchEvent? m_CurrentEvent;
    public SwitchableCamera? m_CurrentCamera;
    public SwitchableCamera? m_ReturnCamera;
    public CameraShakeInstance? m_CameraShakeInstance;
    public bool m_StartCamShake;
    /// <summary>The shake service; the scene's own when not set.</summary>
    public CameraShaker? m_Shaker;
    private readonly Random m_Random = new();

    public CameraEvent CurrentCamera => m_CurrentCamera?.EventType ?? CameraEvent.None;

    /// <summary>
    /// The camera that moves belongs to the default pose; the other poses only lend their default
    /// values.
    /// </summary>
    private SceneCamera? MainCamera => m_DefaultCamera?.Cam;

    private Component RoutineHost => (Component?)App.instance ?? this;

    protected override void Awake() => m_CurrentCamera ??= m_DefaultCamera;

    public void SwitchToCamera(CameraEvent cameraEvent, bool playShake = false, bool canBeOverridden = true, float? timeTillReturn = null,
        float? startDelay = null, float? transitionTime = null, CameraEvent returnCamera = CameraEvent.None)
    {
        // m_CurrentCamera changes only once the start delay has run out, so a repeated request
        // made during the delay passes this test and is queued too.
        if (m_CurrentCamera != null && m_CurrentCamera.EventType == cameraEvent)
            return;
        SwitchableCamera? pose = Find(cameraEvent);
        if (pose == null)
            return;
        m_StartCamShake = playShake;
        m_Queue.Add(new QueuedCameraSwitchEvent
        {
            Camera = pose,
            ReturnCamera = returnCamera,
            ReturnDelay = timeTillReturn ?? pose.DefaultReturnTime,
            StartDelay = startDelay ?? pose.DefaultStartDelay,
            TransitionTime = transitionTime ?? pose.DefaultTransitionTime,
            CanBeOverridden = canBeOverridden,
        });
        CheckQueue();
    }

    public void SwitchToMainCamera() => SwitchToCamera(CameraEvent.Main);

    public void SwitchToRandomCamera()
    {
        if (m_Cameras.Length == 0)
            return;
        SwitchableCamera? pose = m_Cameras[m_Random.Next(m_Cameras.Length)];
        if (pose != null)
            SwitchToCamera(pose.EventType);
    }

    /// <summary>Back on the main pose at once; waiting events stay queued.</summary>
    public void ResetMainCamera()
    {
        m_CurrentCamera = m_DefaultCamera;
        m_CurrentEvent = null;
        if (m_DefaultCamera != null && MainCamera is { } main)
            Place(main, m_DefaultCamera.DefaultPosition, m_DefaultCamera.DefaultRotation, m_DefaultCamera.DefaultFOV, m_DefaultCamera.DefaultNearClippingPlane, m_DefaultCamera.DefaultFarClippingPlane);
    }

    public void StartCameraShake(CameraEvent cameraEvent)
    {
        if (Find(cameraEvent) is { } pose)
            StartCameraShake(pose);
    }

    public void StartCameraShake(SwitchableCamera pose)
    {
        CameraShaker? shaker = m_Shaker ??= GameObject.GetComponent<CameraShaker>();
        if (shaker == null)
            return;
        // The old shake fades out while the new one fades in, so both run together for a while.
        // Play gets here before Move changes m_CurrentCamera, so the fade time is that of the pose
        // being left.
        m_CameraShakeInstance?.StartFadeOut(m_CurrentCamera?.ShakerValues.ShakerFadeTime ?? 0);
        CameraShakerValueHolder v = pose.ShakerValues;
        m_CameraShakeInstance = shaker.StartShake(v.ShakerAmplitude, v.ShakerRoughness, v.ShakerFadeTime);
    }

    private SwitchableCamera? Find(CameraEvent cameraEvent)
    {
        // Matches on EventType, not on the slot index, so the array may hold gaps and any order;
        // the first match wins.
        foreach (SwitchableCamera? pose in m_Cameras)
            if (pose != null && pose.EventType == cameraEvent)
                return pose;
        return null;
    }

    private void CheckQueue()
    {
        if (m_Queue.Count == 0)
            return;
        if (m_CurrentEvent == null)
        {
            m_CurrentEvent = m_Queue[0];
            m_Queue.RemoveAt(0);
            Play();
        }
        else if (m_CurrentEvent.CanBeOverridden)
        {
            // The running routine starts the queue's head when it sees this mark. The head's own
            // delay is dropped so that it takes over without a further pause.
            m_CurrentEvent.Abort = true;
            m_Queue[0].StartDelay = 0;
        }
    }

    private void Play()
    {
        QueuedCameraSwitchEvent current = m_CurrentEvent!;
        // An event that names no return camera leaves the earlier one in force; a name without a
        // matching pose sets null, which sends the return to the default pose.
        if (current.ReturnCamera != CameraEvent.None)
            m_ReturnCamera = Find(current.ReturnCamera);
        if (m_StartCamShake && current.Camera != null)
            StartCameraShake(current.Camera);
        // An inactive scene moves nothing: the event stays current until the camera is reset.
        if (GameObject.ActiveInHierarchy && current.Camera != null)
            RoutineHost.StartRoutine(Move(current.Camera, returning: false));
    }

    // Ends an aborted current event and starts the next one; true when the running routine must stop.
    private bool EndIfAborted()
    {
        if (m_CurrentEvent is not { Abort: true })
            return false;
        // Cleared first, or CheckQueue would not start the next event. That start launches a new
        // Move, so a caller that went on would have two routines placing the same camera.
        m_CurrentEvent = null;
        CheckQueue();
        return true;
    }

    private IEnumerator Move(SwitchableCamera target, bool returning)
    {
        float dt() => GameObject.Loop.Time.DeltaTime;
        // A delay of 0 still waits one frame: at 0.02 s a frame it ends at -0.02. That negative
        // rest stays in the event, so the way back, which shares the event, skips this loop.
        while (m_CurrentEvent != null && m_CurrentEvent.StartDelay >= 0)
        {
            if (EndIfAborted())
                yield break;
            m_CurrentEvent.StartDelay -= dt();
            yield return null;
        }
        m_CurrentCamera = target;
        SceneCamera? main = MainCamera;
        // Read after the delay, so a move that overrides another starts from wherever the camera
        // then stands.
        Vector3 fromPosition = main?.Position ?? Vector3.Zero;
        Quaternion fromRotation = main?.Rotation ?? Quaternion.Identity;
        float fromFov = main?.FieldOfView ?? target.DefaultFOV, fromNear = main?.NearClipPlane ?? 0, fromFar = main?.FarClipPlane ?? 0;
        float elapsed = 0;
        // A transition time of 0 skips the loop, and with it the division by that time.
        while (m_CurrentEvent != null && elapsed < m_CurrentEvent.TransitionTime)
        {
            if (EndIfAborted())
                yield break;
            float s = Math.Clamp(elapsed / m_CurrentEvent.TransitionTime, 0f, 1f);
            if (main != null)
                Place(main, Slerp(fromPosition, target.DefaultPosition, s), Quaternion.Slerp(fromRotation, target.DefaultRotation, s),
                    fromFov + (target.DefaultFOV - fromFov) * s, fromNear + (target.DefaultNearClippingPlane - fromNear) * s,
                    fromFar + (target.DefaultFarClippingPlane - fromFar) * s);
            yield return null;
            elapsed += dt();
        }
        // The last blended step falls short of the pose: for 1 s at 0.3 s a frame, s runs 0, 0.3,
        // 0.6, 0.9 and the loop ends. This closes the gap.
        if (main != null)
            Place(main, target.DefaultPosition, target.DefaultRotation, target.DefaultFOV, target.DefaultNearClippingPlane, target.DefaultFarClippingPlane);
        if (returning)
        {
            m_CurrentEvent = null;
            if (m_StartCamShake && m_DefaultCamera != null)
                StartCameraShake(m_DefaultCamera);
            m_StartCamShake = false;
            yield break;
        }
        yield return ReturnTimer();
    }

    private IEnumerator ReturnTimer()
    {
        // A hold of 0 lasts one frame and a negative one is skipped.
        while (m_CurrentEvent != null && m_CurrentEvent.ReturnDelay >= 0)
        {
            if (EndIfAborted())
                yield break;
            m_CurrentEvent.ReturnDelay -= GameObject.Loop.Time.DeltaTime;
            yield return null;
        }
        SwitchableCamera? back = m_ReturnCamera ?? m_DefaultCamera;
        if (back != null)
            yield return Move(back, returning: true);
    }

    private static void Place(SceneCamera camera, Vector3 position, Quaternion rotation, float fov, float near, float far)
    {
        camera.Position = position;
        camera.Rotation = rotation;
        camera.FieldOfView = fov;
        camera.NearClipPlane = near;
        camera.FarClipPlane = far;
    }

    /// <summary>Turns one position vector into another: the direction swings, the length changes linearly.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float s)
    {
        s = Math.Clamp(s, 0f, 1f);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(from, to, s);
        Vector3 a = from / la, b = to / lb;
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 direction;
        // Nearly parallel directions would divide by a sine close to 0, so they are blended
        // linearly.
        if (angle < 1e-4f)
            direction = Vector3.Normalize(Vector3.Lerp(a, b, s));
        else
            direction = (MathF.Sin((1 - s) * angle) * a + MathF.Sin(s * angle) * b) / MathF.Sin(angle);
        // The swing is about the origin: from (2,0,0) to (0,0,4) at s = 0.5 the direction is
        // (0.71,0,0.71) and the length 3, giving about (2.12,0,2.12), where a straight blend would
        // cut inside at (1,0,2).
        return direction * (la + (lb - la) * s);
    }
}
