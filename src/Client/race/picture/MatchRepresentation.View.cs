/*
 * Builds the race picture as a tree of UI nodes and keeps it fitted to its window. BuildScene
 * creates everything in design pixels, stores the nodes in the component's fields and attaches the
 * component last. From then on SetViewport records a new window and marks the framing stale, and
 * LateUpdate turns the scene camera's framing into a scale and offset of the camera node. The
 * poses, the shaker and the test cameras all act on that one SceneCamera, never on the node
 * itself. AdvanceTrack and PaintCars change only the track's scroll and the cars' colours.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

// The 2D race scene: the track seen from above in a band the current screen leaves open, the two cars on their
// lanes, their overlays on the verges, and the scene's camera framing it all.
public partial class MatchRepresentation
{
    /// <summary>The picture is designed in this box and scaled to the window it is shown in.</summary>
    public static readonly Vector2 DESIGN_SIZE = new(1080, 256);
    public const int SCENE_LAYER = Theme.ScreenLayer - 5;
    /// <summary>How fast the track markings pass under the cars, in design pixels per second.</summary>
    public const float TRACK_SPEED = 320f;
    /// <summary>
    /// Design pixels along x. The car centres are 260 apart and a car is 176 long, which leaves a
    /// gap of 84 between them; each overlay stands 10 to the left of its car.
    /// </summary>
    private const float LEADER_X = 680, TRAILER_X = 420, OVERLAY_SHIFT = -10;
    private static readonly Vector2 s_CarSize = new(176, 88);

    public RectTransform? m_Viewport;
    /// <summary>
    /// Child of m_Viewport. Only this node is scaled and panned, while its parent keeps the
    /// window's size and masks what falls outside.
    /// </summary>
    public RectTransform? m_CameraNode;
    public RaceTrackGraphic? m_Track;
    public SceneCamera? m_SceneCamera;
    public Car? m_PlayerCar;
    public Car? m_RivalCar;
    public Car? m_SimulatorCar;
    // Until a screen gives its window: a band across the middle of the canvas.
    private Rect m_ViewportRect = new(0, 860, DESIGN_SIZE.X, DESIGN_SIZE.Y);
    /// <summary>
    /// The camera Version that LateUpdate applied last; -1 stands for none, so that the next
    /// LateUpdate places the node again.
    /// </summary>
    private int m_AppliedCamera = -1;

    /// <summary>Builds the race scene: its root carries the picture.</summary>
    public static GameObject BuildScene()
    {
        var rootRt = new RectTransform(UIManager.FIELD_SCREEN);
        GameObject root = rootRt.GameObject;
        Views.CanvasRoot(root, SCENE_LAYER);
        rootRt.Add(Views.Fill("Backdrop")).With(new Image { Color = Theme.Background, RaycastTarget = false });
        // The component is created here but joins the root only at the end, so its lifecycle
        // methods cannot run while its fields are half filled.
        var picture = new MatchRepresentation();
        var viewport = new RectTransform("Viewport") { Anchors = AnchorPreset.TopLeft };
        rootRt.Add(viewport);
        viewport.With(new RectMask());
        picture.m_Viewport = viewport;
        // Centred in the window at the full design size, so scaling it keeps the middle of the
        // design box, (540, 128), on the middle of the window as long as there is no pan.
        var cameraNode = new RectTransform("Camera") { Anchors = AnchorPreset.Center, Size = DESIGN_SIZE };
        viewport.Add(cameraNode);
        picture.m_CameraNode = cameraNode;

        // The background: three design widths of track, moved along x as the lead changes.
        var background = new RectTransform("Background") { Anchors = AnchorPreset.Left, Pivot = new Vector2(0, 0.5f), Size = new Vector2(DESIGN_SIZE.X * 3, DESIGN_SIZE.Y) };
        cameraNode.Add(background);
        picture.m_Track = background.With(new RaceTrackGraphic
        {
            Crowd = RaceViews.Art(RaceViews.CROWD), Tree = RaceViews.Art(RaceViews.TREE), ChequerX = DESIGN_SIZE.X * 1.6f,
        });
        picture.m_BackgroundTransform = background;
        // The background is 3240 wide and hangs from its left edge. At -1080 the box shows its
        // middle third; at -940 it stands 140 further right and still reaches past both sides of
        // the box.
        picture.m_PlayerWinBackgroundPosition = -DESIGN_SIZE.X;
        picture.m_RivalWinBackgroundPosition = -DESIGN_SIZE.X + 140;
        background.AnchoredPosition = new Vector2(picture.m_PlayerWinBackgroundPosition, 0);
        var stand = new GameObject("CrowdStand", background.GameObject);
        stand.AddComponent(new CrowdStand());

        Vector2 lanes = picture.m_Track.LaneCentres;
        // LaneCentres holds fractions of the track's height, so they are multiplied by the design
        // height to get the y of each lane.
        float playerLane = lanes.X * DESIGN_SIZE.Y, rivalLane = lanes.Y * DESIGN_SIZE.Y;
        float overlayTop = 30, overlayBottom = DESIGN_SIZE.Y - 30;

        RectTransform none = cameraNode.Add(Views.Fill("None"));
        RectTransform practice = cameraNode.Add(Views.Fill("Practice"));
        RectTransform simulator = cameraNode.Add(Views.Fill("Simulator"));
        // The order counts, because the loop near the end of this method leaves only index 0, the
        // empty container, switched on.
        picture.m_StateContainers = [none.GameObject, practice.GameObject, simulator.GameObject];

        // Where each element stands with the player ahead (or level) and with the rival ahead.
        RectTransform Anchor(string name, float x, float y) => practice.Add(Point(name, x, y));
        // In these four arrays, as in m_PlayerWidgets and m_RivalWidgets below, index 0 is the car
        // and index 1 the overlay. The markers share the parent and the top-left anchoring of the
        // real widgets, so a marker's position can be given to the matching widget unchanged. A
        // new element needs an entry at the same index in each array of its side.
        picture.m_PlayerWinPlayerWidgets = [Anchor("PlayerWinPlayerCar", LEADER_X, playerLane), Anchor("PlayerWinPlayerOverlay", LEADER_X + OVERLAY_SHIFT, overlayTop)];
        picture.m_PlayerWinRivalWidgets = [Anchor("PlayerWinRivalCar", TRAILER_X, rivalLane), Anchor("PlayerWinRivalOverlay", TRAILER_X + OVERLAY_SHIFT, overlayBottom)];
        picture.m_RivalWinPlayerWidgets = [Anchor("RivalWinPlayerCar", TRAILER_X, playerLane), Anchor("RivalWinPlayerOverlay", TRAILER_X + OVERLAY_SHIFT, overlayTop)];
        picture.m_RivalWinRivalWidgets = [Anchor("RivalWinRivalCar", LEADER_X, rivalLane), Anchor("RivalWinRivalOverlay", LEADER_X + OVERLAY_SHIFT, overlayBottom)];

        // The cars and overlays start in the player-ahead layout, matching the background position
        // set above.
        RectTransform playerCar = BuildCar(practice, "PlayerCar", LEADER_X, playerLane, out picture.m_PlayerCar, out ParticleEmitter playerSmoke, out ParticleEmitter playerConfetti);
        RectTransform rivalCar = BuildCar(practice, "RivalCar", TRAILER_X, rivalLane, out picture.m_RivalCar, out ParticleEmitter rivalSmoke, out ParticleEmitter rivalConfetti);
        RectTransform playerOverlay = BuildOverlay(practice, "PlayerOverlay", LEADER_X + OVERLAY_SHIFT, overlayTop, out RaceCarUI playerUI);
        RectTransform rivalOverlay = BuildOverlay(practice, "RivalOverlay", TRAILER_X + OVERLAY_SHIFT, overlayBottom, out RaceCarUI rivalUI);
        picture.m_PlayerWidgets = [playerCar, playerOverlay];
        picture.m_RivalWidgets = [rivalCar, rivalOverlay];
        picture.m_PlayerRaceCarUI = [playerUI];
        picture.m_RivalRaceCarUI = [rivalUI];
        picture.m_SmokePlayerParticleSystems = [playerSmoke];
        picture.m_SmokeRivalParticleSystems = [rivalSmoke];
        picture.m_PlayerConfettiPS = playerConfetti;
        picture.m_RivalConfettiPS = rivalConfetti;
        // There is one ball for each direction, since the start and end points are written into
        // its clip. Both fly midway between the two lanes.
        picture.m_Match3BallAnimatorLTR = BuildBall(practice, "BallLTR", TRAILER_X, LEADER_X, (playerLane + rivalLane) / 2);
        picture.m_Match3BallAnimatorRTL = BuildBall(practice, "BallRTL", LEADER_X, TRAILER_X, (playerLane + rivalLane) / 2);
        var dots = new GameObject("TrackView", practice.GameObject);
        dots.AddComponent(new UIVehicleManager { m_Vehicles = [VehicleDot(practice, "PlayerDot", Theme.Accent), VehicleDot(practice, "RivalDot", Theme.Accent2)] });

        // The simulator's event is the player's own run: one car on the track.
        BuildCar(simulator, "SimulatorCar", (LEADER_X + TRAILER_X) / 2, (playerLane + rivalLane) / 2, out picture.m_SimulatorCar, out ParticleEmitter simSmoke, out _);
        // No field keeps this emitter, so it is set to start by itself when the simulator
        // container is switched on.
        simSmoke.PlayOnEnable = true;

        picture.m_RealWidgetContainers = [practice.Add(Views.Fill("RealWidgets")).GameObject];
        picture.m_FakeWidgetContainers = [practice.Add(Views.Fill("FakeWidgets")).GameObject];

        // Created before the shaker, the poses and the test cameras because each of them is handed
        // this same instance.
        picture.m_SceneCamera = root.AddComponent(new SceneCamera());
        root.AddComponent(new CameraShaker { m_Camera = picture.m_SceneCamera });
        BuildCameraPoses(root, picture.m_SceneCamera);
        for (int i = 0; i < picture.m_StateContainers.Length; i++)
            picture.m_StateContainers[i]!.SetActive(i == 0);
        root.AddComponent(picture);
        // Gives the viewport its starting band, so the picture has a size even if no screen ever
        // calls SetViewport.
        picture.ApplyViewport();
        return root;
    }

    /// <summary>
    /// A marker without size: it draws nothing and only carries a position.
    /// </summary>
    private static RectTransform Point(string name, float x, float y) =>
        new(name) { Anchors = AnchorPreset.TopLeft, Size = Vector2.Zero, AnchoredPosition = new Vector2(x, y) };

    /// <summary>
    /// Builds one car around its centre and hands back the Car and the two emitters that callers
    /// may want to keep. Wheel trails and the shadow stay internal to the car. Everything hangs
    /// under the returned node, so moving that node moves the whole car.
    /// </summary>
    private static RectTransform BuildCar(RectTransform parent, string name, float x, float y, out Car car, out ParticleEmitter smoke, out ParticleEmitter confetti)
    {
        var rt = new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Pivot = new Vector2(0.5f, 0.5f), Size = s_CarSize, AnchoredPosition = new Vector2(x, y) };
        parent.Add(rt);
        var smokeRt = rt.Add(new RectTransform("Smoke") { Anchors = AnchorPreset.Left, Size = Vector2.Zero, AnchoredPosition = new Vector2(4, 0) });
        smoke = smokeRt.With(Smoke());
        var trails = new WheelTrails
        {
            m_Trails = [Trail(rt, "TrailTop", -s_CarSize.Y * 0.32f), Trail(rt, "TrailBottom", s_CarSize.Y * 0.32f)],
            m_MinTimeEmitting = 0.5f, m_MaxTimeEmitting = 1.4f, m_MinTimeTriggerTrail = 1.5f, m_MaxTimeTriggerTrail = 4f,
        };
        // Negative insets let the shadow reach 10 beyond the car on each side, making it 196 by
        // 108 under a car of 176 by 88.
        RectTransform shadow = rt.Add(new RectTransform("Shadow") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(-10) });
        RaceViews.ArtImage(shadow, RaceViews.CAR_SHADOW, Color.White);
        // The name matters: Car.SetAppearance gives the base picture to the part called "Body" and
        // the shading picture to any other.
        RectTransform body = rt.Add(Views.Fill("Body"));
        Image bodyImage = RaceViews.ArtImage(body, RaceViews.CAR_BODY, Theme.Accent);
        RectTransform detail = rt.Add(Views.Fill("Detail"));
        Image detailImage = RaceViews.ArtImage(detail, RaceViews.CAR_DETAIL, Color.White);
        var confettiRt = rt.Add(new RectTransform("Confetti") { Anchors = AnchorPreset.Center, Size = Vector2.Zero, AnchoredPosition = new Vector2(0, 10) });
        confetti = confettiRt.With(Confetti(RaceViews.CONFETTI_COLOURS[0]));
        // The caller receives only the first colour's emitter; the other two hang under it at the
        // same point.
        for (int i = 1; i < 3; i++)
            confettiRt.Add(new RectTransform("Confetti" + i) { Anchors = AnchorPreset.Center, Size = Vector2.Zero }).With(Confetti(RaceViews.CONFETTI_COLOURS[i]));
        rt.GameObject.AddComponent(trails);
        // The body must come first in m_MeshRenderers, because Car.SetColour tints index 0 alone.
        car = rt.GameObject.AddComponent(new Car { m_MeshRenderers = [bodyImage, detailImage], m_ShadowProjectionObject = shadow.With(new ShadowProjector()) });
        return rt;
    }

    /// <summary>
    /// A puff grows to 2.6 times its starting size, so one of 40 ends at 104, while only its alpha
    /// fades. At 34 a second and at most 0.95 seconds of life about 32 are alive together, which
    /// fits under the limit of 40; raising the rate or the lifetime means raising that limit too.
    /// </summary>
    private static ParticleEmitter Smoke() => new()
    {
        Sprite = RaceViews.Art(RaceViews.PUFF), MaxParticles = 40, Rate = 34, Looping = true, Duration = 1,
        LifetimeMin = 0.55f, LifetimeMax = 0.95f, SpeedMin = 90, SpeedMax = 170, Direction = 270, Spread = 40, Drag = 0.6f,
        SizeMin = 26, SizeMax = 40, SizeOverLife = static t => 1 + 1.6f * t,
        StartColor = new Color(0xC8, 0xCE, 0xD6, 0xB4), EndColor = new Color(0xC8, 0xCE, 0xD6, 0x00), SpawnExtents = new Vector2(4, 14),
    };

    /// <summary>
    /// The second burst comes at 0.25 seconds, when the first one's pieces, which live at least
    /// 0.9, are still flying. The limit of 24 therefore has to hold both bursts, 14 + 8 = 22.
    /// </summary>
    private static ParticleEmitter Confetti(Color colour) => new()
    {
        Sprite = RaceViews.Art(RaceViews.CONFETTI), MaxParticles = 24, Looping = false, Duration = 0.9f,
        Bursts = { new ParticleBurst(0, 14), new ParticleBurst(0.25f, 8) },
        LifetimeMin = 0.9f, LifetimeMax = 1.4f, SpeedMin = 260, SpeedMax = 520, Direction = 0, Spread = 130,
        Gravity = new Vector2(0, 720), Drag = 0.4f, SizeMin = 14, SizeMax = 22, SpinMin = -540, SpinMax = 540,
        StartColor = colour, EndColor = colour.WithAlpha(0f), SpawnExtents = new Vector2(40, 8),
    };

    /// <summary>
    /// Particles leave every 1/30 second at a fixed speed of 300, so they lie 10 apart at a size of
    /// 9 and read as a nearly solid line. With no spread it stays straight, and it is at most 135
    /// long.
    /// </summary>
    private static ParticleEmitter Trail(RectTransform car, string name, float y)
    {
        var rt = car.Add(new RectTransform(name) { Anchors = AnchorPreset.Left, Size = Vector2.Zero, AnchoredPosition = new Vector2(46, y) });
        return rt.With(new ParticleEmitter
        {
            MaxParticles = 24, Rate = 30, Looping = true, LifetimeMin = 0.35f, LifetimeMax = 0.45f, SpeedMin = 300, SpeedMax = 300,
            Direction = 270, Spread = 0, SizeMin = 9, SizeMax = 9, StartColor = new Color(0x12, 0x14, 0x17, 0x90), EndColor = new Color(0x12, 0x14, 0x17, 0x00),
        });
    }

    private static RectTransform BuildOverlay(RectTransform parent, string name, float x, float y, out RaceCarUI ui)
    {
        const float CHIP = 52;
        RectTransform row = RaceViews.Row(name, CHIP, Theme.Space1, TextAnchor.MiddleCenter);
        row.Anchors = AnchorPreset.TopLeft;
        row.Pivot = new Vector2(0.5f, 0.5f);
        // The width is fixed and the content centred, so the overlay stays centred on x whichever
        // chips are shown or hidden.
        row.Size = new Vector2(760, CHIP);
        row.AnchoredPosition = new Vector2(x, y);
        parent.Add(row);
        ui = row.With(new RaceCarUI());
        ui.m_ProfileOwner1 = RaceViews.SpeedChip(row, "Owner1", CHIP, withName: true, withItem: true);
        ui.m_ProfileOwner2 = RaceViews.SpeedChip(row, "Owner2", CHIP - 8, withName: true, withItem: false);
        var assists = new TeamSpeedLeaderboardEntry?[3];
        for (int i = 0; i < assists.Length; i++)
            assists[i] = RaceViews.SpeedChip(row, "Assist" + i, CHIP - 12, withName: false, withItem: false);
        ui.m_Assists = assists;
        var more = new RectTransform("More") { Size = new Vector2(76, CHIP - 12) };
        more.With(new LayoutElement { PreferredWidth = 76, PreferredHeight = CHIP - 12 });
        more.With(new Image { Color = Theme.Accent2, CornerRadius = Theme.PillRadius, RaycastTarget = true });
        ActionButton moreButton = ActionButton.Create(more.GameObject, "MoreButton");
        ui.m_AssistingAdditionalButton = moreButton;
        // The Button takes the pointer press and passes it on to the ActionButton, so whoever
        // listens to m_AssistingAdditionalButton hears real presses as well as clicks made from
        // code.
        more.With(new Button { PressedScale = Theme.PressedScale }).OnClick.AddListener(() => moreButton.Click());
        RectTransform moreLabel = more.Add(Views.Label("Count", "", Theme.SmallSize, Theme.Background, bold: true));
        moreLabel.Anchors = AnchorPreset.Stretch;
        moreLabel.Insets = new RectOffset(0);
        // The label is stretched over the pill by its anchors, so its own layout element must stay
        // out of any layout. The lookup relies on Views.Label having added that element and fails
        // at once if it has not.
        moreLabel.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ui.m_AssistingAdditionalSumLabel = moreLabel.GameObject.GetComponent<ThemeLabel>();
        row.Add(more);
        ui.m_AssistingAdditionalSum = more.GameObject;
        // Called only after the assist chips and the sum object have been assigned. Together with
        // the next line it leaves the first owner as the chip a new overlay starts with.
        ui.HideAssisters();
        ui.m_ProfileOwner2.GameObject.SetActive(false);
        return row;
    }

    // A ball lobbed from one car to the other, then gone.
    private static Animator BuildBall(RectTransform parent, string name, float fromX, float toX, float y)
    {
        // The clips switch the child "Ball" on and off by that name, so the animator sits on this
        // holder, which stays active.
        var holder = new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Size = Vector2.Zero };
        parent.Add(holder);
        var ball = new RectTransform("Ball") { Anchors = AnchorPreset.TopLeft, Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(44, 44), AnchoredPosition = new Vector2(fromX, y) };
        RaceViews.ArtImage(ball, RaceViews.BALL, Color.White);
        holder.Add(ball);
        ball.GameObject.SetActive(false);
        var animator = holder.With(new Animator());
        animator.AddState("Idle", new AnimationClip("Idle", 0.01f).Active("Ball", (0, false)));
        var lob = new AnimationClip(THROW_BALL, 0.7f);
        // For the ball from 420 to 680 the top of the arc comes at 0.35 seconds, at x 550 and 90
        // above the lane middle, where it is also largest. The last key at 0.7 hides it on
        // arrival.
        lob.Active("Ball", (0, true), (0.7f, false))
            .AnchoredPosition("Ball", (0, new Vector2(fromX, y)), (0.35f, new Vector2((fromX + toX) / 2, y - 90)), (0.7f, new Vector2(toX, y)))
            .Scale("Ball", (0, 0.8f), (0.35f, 1.3f), (0.7f, 0.8f));
        animator.AddState(THROW_BALL, lob);
        // The null source ties the throw to no particular state, and AllowSelf lets a new trigger
        // restart a lob still in flight. Without it a quick second throw would be lost.
        animator.AddTransition(null, THROW_BALL).OnTrigger(THROW_BALL).AllowSelf();
        animator.AddTransition(THROW_BALL, "Idle").AfterExitTime(1);
        return animator;
    }

    private static GameObject VehicleDot(RectTransform parent, string name, Color colour)
    {
        var dot = new RectTransform(name) { Anchors = AnchorPreset.TopRight, Size = new Vector2(18, 18), AnchoredPosition = new Vector2(-24, 24) };
        dot.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        parent.Add(dot);
        return dot.GameObject;
    }

    // One pose per camera event, the main one first: closer on an overtake, wider for practice.
    private static void BuildCameraPoses(GameObject root, SceneCamera main)
    {
        (CameraEvent Event, Vector3 Position, float Fov)[] poses =
        [
            (CameraEvent.Main, new Vector3(0, 0, -10), 40), (CameraEvent.SuccessfulOvertake, new Vector3(1.2f, 0.5f, -10), 30),
            (CameraEvent.Overtaken, new Vector3(-1f, -0.5f, -10), 32), (CameraEvent.GainedSpeed, new Vector3(0.6f, 0, -10), 36),
            (CameraEvent.GainedDefend, new Vector3(0, -0.4f, -10), 36), (CameraEvent.GainedEnergy, new Vector3(0, 0.4f, -10), 36),
            (CameraEvent.LiveRaceMain, new Vector3(0, 0, -10), 38), (CameraEvent.Simulator, new Vector3(0, 0, -10), 42),
            (CameraEvent.PracticeWider, new Vector3(0, 0, -10), 48),
        ];
        // Each pose gets an object named after its event, and all of them drive the one scene
        // camera. A smaller field of view frames more closely: 30 for a successful overtake
        // against 40 for the main pose.
        var cameras = new SwitchableCamera[poses.Length];
        var holder = new GameObject("Cameras", root);
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = new GameObject(poses[i].Event.ToString(), holder);
            cameras[i] = pose.AddComponent(new SwitchableCamera
            {
                EventType = poses[i].Event,
                DefaultPosition = poses[i].Position,
                DefaultRotation = System.Numerics.Quaternion.Identity,
                DefaultFOV = poses[i].Fov,
                DefaultNearClippingPlane = 0.3f,
                DefaultFarClippingPlane = 1000f,
                Cam = main,
            });
        }
        // The scene starts in the first pose, which is also the switcher's default, so the main
        // event has to stay at the head of the table.
        main.Position = poses[0].Position;
        main.FieldOfView = poses[0].Fov;
        root.AddComponent(new CameraSwitcher { m_Cameras = cameras, m_DefaultCamera = cameras[0] });
        BuildTestCameras(root, main);
    }

    // The developer's test cameras, each on an object of its own that stays off until the test panel picks it; the
    // panel itself starts hidden (its toggle shows it).
    private static void BuildTestCameras(GameObject root, SceneCamera main)
    {
        // These behaviours write the same scene camera from their own LateUpdate, so two active at
        // once would overwrite each other's position.
        var holder = new GameObject("TestCameras", root);
        var carLock = new GameObject("CarLock", holder);
        carLock.AddComponent(new CarLockCameraBehaviour { m_Camera = main, target = Vector3.Zero });
        var orbit = new GameObject("Orbit", holder);
        orbit.AddComponent(new GenericOrbitCamera { mTransform = main, focusPoint = Vector3.Zero, distance = 10 });
        var rotate = new GameObject("Rotate", holder);
        rotate.AddComponent(new CameraRotate { m_Camera = main, target = Vector3.Zero });
        // The position in this array is the number on the button and the index passed to
        // SetTestingCamera: 0 is the car lock, 1 the orbit, 2 the rotation.
        GameObject[] testing = [carLock, orbit, rotate];
        foreach (GameObject camera in testing)
            camera.SetActive(false);
        var panelObject = new GameObject("CameraTestPanel", holder);
        var entries = new CameraTestEntry?[testing.Length];
        for (int i = 0; i < testing.Length; i++)
        {
            var entryObject = new GameObject("Camera" + i, panelObject);
            entries[i] = entryObject.AddComponent(new CameraTestEntry { m_ActivateButton = ActionButton.Create(entryObject, "ActivateButton", i.ToString(System.Globalization.CultureInfo.InvariantCulture)) });
        }
        panelObject.AddComponent(new CameraTestPanel { m_TestingCameras = testing, m_CameraTestUIEntries = entries });
        panelObject.SetActive(false);
    }

    /// <summary>Where on the canvas the picture shows (the window the current screen leaves open), in canvas pixels.</summary>
    public void SetViewport(Rect rect)
    {
        // An unchanged window costs nothing, and an empty one is ignored, so the last usable
        // window stays in force.
        if (rect == m_ViewportRect || rect.Width <= 0 || rect.Height <= 0)
            return;
        m_ViewportRect = rect;
        ApplyViewport();
    }

    public Rect Viewport => m_ViewportRect;

    private void ApplyViewport()
    {
        if (m_Viewport == null)
            return;
        m_Viewport.AnchoredPosition = new Vector2(m_ViewportRect.X, m_ViewportRect.Y);
        m_Viewport.Size = new Vector2(m_ViewportRect.Width, m_ViewportRect.Height);
        // The fit depends on the window as well as the camera. A resize does not change the
        // camera's Version, so without this reset a still camera would leave the picture at its
        // old scale.
        m_AppliedCamera = -1;
    }

    // The scene's camera frames the picture: its move and lens become a pan and zoom, its shake an offset. Nothing is
    // done while the camera stands still.
    protected override void LateUpdate()
    {
        if (m_CameraNode == null || m_SceneCamera == null || m_SceneCamera.Version == m_AppliedCamera)
            return;
        m_AppliedCamera = m_SceneCamera.Version;
        // The larger ratio makes the picture cover the window and crops the rest. A window of 1080
        // by 512 gives ratios 1 and 2, so the fit is 2, the picture becomes 2160 by 512 and the
        // mask cuts 540 from each side.
        float fit = MathF.Max(m_ViewportRect.Width / DESIGN_SIZE.X, m_ViewportRect.Height / DESIGN_SIZE.Y);
        (Vector2 pan, float zoom) = m_SceneCamera.Framing();
        m_CameraNode.Scale = fit * zoom;
        // The picture moves against the camera, and the pan is scaled because this position is in
        // window pixels: a pan of 30 at fit 2 and zoom 1 moves it by -60.
        m_CameraNode.AnchoredPosition = -pan * fit * zoom;
    }

    private void AdvanceTrack(float dt)
    {
        // The remainder keeps the scroll below 12960, so the float does not lose precision in a
        // long race. From 12955 a step of 0.05 seconds adds 16 and wraps to 11. At this speed a
        // full round takes 40.5 seconds.
        if (m_Track != null)
            m_Track.Scroll = (m_Track.Scroll + TRACK_SPEED * dt) % (DESIGN_SIZE.X * 12);
    }

    // The cars wear their team's colour; a team not known yet keeps the theme's.
    private void PaintCars()
    {
        // Car.SetColour writes only when the colour differs, so calling this again with the same
        // teams changes nothing.
        m_PlayerCar?.SetColour(TeamColour(m_TeamData, Theme.Accent));
        m_SimulatorCar?.SetColour(TeamColour(m_TeamData, Theme.Accent));
        m_RivalCar?.SetColour(TeamColour(m_RivalTeamData, Theme.Accent2));
    }

    private static Color TeamColour(TeamsData.TeamData? team, Color fallback)
    {
        // The fallback covers a missing team, game or cosmetics manager, and a manager whose badge
        // and colour data is not loaded yet.
        if (team == null || Game.instance?.teamCosmeticsManager is not { BadgeAndColourData: not null } manager)
            return fallback;
        TeamColours colours = manager.GetTeamColours(team);
        // An alpha of 0 counts as no colour set; used as a tint it would make the car's body
        // invisible.
        return colours.PrimaryColor.A == 0 ? fallback : colours.PrimaryColor;
    }
}
