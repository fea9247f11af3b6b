/*
 * Steps a small hand-built scene at a tenth of a second per frame to check how the camera
 * switches, shakes and orbits. The constructor puts the camera, shaker and switcher on one root
 * object and gives the switcher four poses that all drive that camera. A switch request goes
 * through m_CurrentEvent while it plays, and requests that cannot start wait in m_Queue; the tests
 * read both, along with the camera's position. The orbit test adds its own gesture source and
 * moves the same camera.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Race;

/// <summary>The race scene's camera switcher, shake and orbit cameras, frame-stepped on a manual clock.</summary>
public sealed class RaceSceneCameraTests : IDisposable
{
    /// <summary>
    /// The step turns times into frames: the poses' 0.5 s transition takes about five frames and
    /// their 1 s return about ten.
    /// </summary>
    private readonly FrameDriver m_Driver = new(step: 0.1f);
    private readonly SceneCamera m_Camera;
    private readonly CameraSwitcher m_Switcher;
    private readonly CameraShaker m_Shaker;

    public RaceSceneCameraTests()
    {
        var root = new GameObject("Scene");
        m_Camera = root.AddComponent(new SceneCamera());
        m_Shaker = root.AddComponent(new CameraShaker { m_Camera = m_Camera });
        var poses = new List<SwitchableCamera>();
        // Main comes first because poses[0] becomes the default camera and the starting position
        // below.
        foreach (CameraEvent e in new[] { CameraEvent.Main, CameraEvent.SuccessfulOvertake, CameraEvent.Overtaken, CameraEvent.GainedSpeed })
        {
            var pose = new GameObject(e.ToString(), root);
            // Each pose's X and field of view come from its enum value, so a position tells which
            // pose was reached: Main gives X 0 and 40, SuccessfulOvertake X 1 and 39.
            poses.Add(pose.AddComponent(new SwitchableCamera
            {
                EventType = e, DefaultPosition = new Vector3((int)e, 0, -10), DefaultFOV = 40 - (int)e, Cam = m_Camera,
                DefaultReturnTime = 1, DefaultTransitionTime = 0.5f,
            }));
        }
        m_Camera.Position = poses[0].DefaultPosition;
        m_Switcher = root.AddComponent(new CameraSwitcher { m_Cameras = poses.ToArray(), m_DefaultCamera = poses[0] });
        m_Driver.Frame();
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// Runs frames until the condition holds and fails if the limit is reached: 400 frames are 40
    /// seconds of scene time, far more than a switch and its return need.
    /// </summary>
    private void Until(Func<bool> done) => Assert.True(m_Driver.RunUntil(done, 400) < 400);

    [Fact]
    public void A_switch_moves_holds_and_returns_and_a_request_for_the_pose_reached_last_is_ignored()
    {
        m_Switcher.SwitchToCamera(CameraEvent.SuccessfulOvertake);
        // The switch is current as soon as it is requested, before any frame runs.
        Assert.NotNull(m_Switcher.m_CurrentEvent);
        // Two frames are 0.2 s of a 0.5 s move: CurrentCamera already names the target while the
        // camera is still between X 0 and 1.
        m_Driver.Frames(2);
        Assert.Equal(CameraEvent.SuccessfulOvertake, m_Switcher.CurrentCamera);
        Assert.InRange(m_Camera.Position.X, 0.01f, 0.99f);
        // Exact equality works only because the move ends on the pose itself and does not just
        // come close to it.
        Until(() => m_Camera.Position.X == 1);
        Assert.Equal(39, m_Camera.FieldOfView);
        // Asked again while it holds there: nothing new is queued.
        m_Switcher.SwitchToCamera(CameraEvent.SuccessfulOvertake);
        Assert.Empty(m_Switcher.m_Queue);
        // The event stays current through the hold and the way back, so the main pose can be
        // checked exactly only once it is null.
        Until(() => m_Switcher.m_CurrentEvent == null);
        Assert.Equal(CameraEvent.Main, m_Switcher.CurrentCamera);
        Assert.Equal(new Vector3(0, 0, -10), m_Camera.Position);
        Assert.Equal(40, m_Camera.FieldOfView);
    }

    [Fact]
    public void Three_requests_while_an_overridable_switch_plays_end_it_play_the_first_and_leave_the_others_waiting()
    {
        m_Switcher.SwitchToCamera(CameraEvent.SuccessfulOvertake);
        m_Driver.Frames(2);
        m_Switcher.SwitchToCamera(CameraEvent.Overtaken);
        m_Switcher.SwitchToCamera(CameraEvent.GainedSpeed);
        m_Switcher.SwitchToCamera(CameraEvent.Overtaken);
        // The third waiting request marks the playing switch for ending, but nothing is swapped
        // until the next frame: the queue goes from three to two when the first Overtaken starts.
        // The repeated Overtaken keeps its own place.
        Assert.True(m_Switcher.m_CurrentEvent!.Abort);
        Assert.Equal(3, m_Switcher.m_Queue.Count);
        m_Driver.Frame();
        Assert.Equal(CameraEvent.Overtaken, m_Switcher.m_CurrentEvent!.Camera!.EventType);
        Assert.Equal(2, m_Switcher.m_Queue.Count);
        Until(() => m_Switcher.m_CurrentEvent == null);
        Assert.Equal(CameraEvent.Main, m_Switcher.CurrentCamera);
        // Back home, the waiting ones still wait; the next request starts the oldest of them.
        Assert.Equal(2, m_Switcher.m_Queue.Count);
        m_Switcher.SwitchToCamera(CameraEvent.SuccessfulOvertake);
        // The request just made is not the one that plays: GainedSpeed has waited longest and
        // starts at once, without a frame.
        Assert.Equal(CameraEvent.GainedSpeed, m_Switcher.m_CurrentEvent!.Camera!.EventType);
    }

    [Fact]
    public void A_switch_that_may_not_be_overridden_keeps_requests_waiting_and_a_zero_transition_snaps_on_its_first_frame()
    {
        m_Switcher.SwitchToCamera(CameraEvent.GainedSpeed, canBeOverridden: false, transitionTime: 0, returnCamera: CameraEvent.Overtaken);
        m_Driver.Frames(2);
        // The camera is exactly on the GainedSpeed pose, X 3, after two frames; with the default
        // 0.5 s transition it would still be on its way.
        Assert.Equal(new Vector3(3, 0, -10), m_Camera.Position);
        m_Switcher.SwitchToCamera(CameraEvent.SuccessfulOvertake);
        Assert.False(m_Switcher.m_CurrentEvent!.Abort);
        Assert.Single(m_Switcher.m_Queue);
        // It goes back to the return camera it named, not the main pose.
        Until(() => m_Switcher.m_CurrentEvent == null);
        Assert.Equal(CameraEvent.Overtaken, m_Switcher.CurrentCamera);
        // Finishing the switch does not start the waiting request; it stays queued after the
        // return.
        Assert.Single(m_Switcher.m_Queue);
    }

    [Fact]
    public void A_shake_offsets_the_camera_while_it_runs_and_a_new_shake_fades_the_old_one_out_to_nothing()
    {
        // Version serves as a change counter: if it is the same after three frames, an idle shaker
        // has not touched the camera.
        int before = m_Camera.Version;
        m_Driver.Frames(3);
        Assert.Equal(before, m_Camera.Version);
        m_Switcher.StartCameraShake(CameraEvent.Main);
        // Kept now because the second StartCameraShake puts its own instance in this field.
        CameraShakeInstance first = m_Switcher.m_CameraShakeInstance!;
        m_Driver.Frames(5);
        Assert.NotEqual(Vector3.Zero, m_Camera.ShakeOffset);
        m_Switcher.StartCameraShake(CameraEvent.Overtaken);
        Assert.True(first.IsFadingOut);
        // The new shake has to be ended as well, or the count of active shakes would not reach
        // zero by the first one's fade alone.
        m_Switcher.m_CameraShakeInstance!.StartFadeOut(0.3f);
        Until(() => m_Shaker.ActiveShakes == 0);
        Assert.Equal(Vector3.Zero, m_Camera.ShakeOffset);
        // Still once nothing shakes: the camera does not change.
        before = m_Camera.Version;
        m_Driver.Frames(3);
        Assert.Equal(before, m_Camera.Version);
    }

    /// <summary>
    /// Opposite pinches take the zoom to different places, and the allowed pitch range follows it:
    /// 80 to 90 in one case, 35 to 60 in the other.
    /// </summary>
    [Theory]
    [InlineData(100f, 80f, 90f)]
    [InlineData(-100f, 35f, 60f)]
    public void The_car_locked_orbit_keeps_its_pitch_within_the_limits_of_its_zoom(float pinch, float minPitch, float maxPitch)
    {
        var gestures = new GameObject("Gestures").AddComponent(new TouchGestures());
        // Gestures, the pointer check and the screen size are handed in, so the orbit runs without
        // a real screen or touch input.
        var orbit = new GameObject("Orbit").AddComponent(new CarLockCameraBehaviour
        {
            minZoom = 2, maxZoom = 10, initialZoom = 6, m_Camera = m_Camera, m_Gestures = gestures, m_PointerOverUI = () => false, m_ScreenSize = new Vector2(1080, 1920),
        });
        m_Driver.Frame();
        gestures.RaisePinch(pinch);
        for (int i = 0; i < 30; i++)
        {
            // The vertical drag swings 600 up and down in turn to push the pitch against both
            // limits, while the steady 40 sideways keeps the orbit turning.
            gestures.RaiseDrag(new Vector2(40, i % 2 == 0 ? 600 : -600));
            m_Driver.Frame();
            // The limits are asked for again after each frame, since they depend on the zoom.
            Assert.InRange(orbit.m_CurrentPitch, orbit.GetMinPitch(), orbit.GetMaxPitch());
        }
        Assert.Equal(minPitch, orbit.GetMinPitch(), 3);
        Assert.Equal(maxPitch, orbit.GetMaxPitch(), 3);
        // The camera sits the zoom away from the car.
        Assert.Equal(orbit.m_CurrentZoom, Vector3.Distance(m_Camera.Position, orbit.target), 3);
    }
}
