/*
 * Checks scene props through their public state, with no window and no loaded scene. Each test
 * builds its own GameObjects, attaches the component under test and then calls it directly, so the
 * test picks the exact area, time step or light. The stand is tested for geometry, the trails for
 * timing, the shadow for position and refresh count, and the vehicle dots for their first state.
 * Only the shadow test runs an engine frame itself.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>The race scene's props: the crowd stand's corners and crowd places, the wheel trails' rhythm, the car's shadow.</summary>
public sealed class RaceScenePropsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case inherits another's
    /// driver.
    /// </summary>
    private readonly FrameDriver m_Driver = new(step: 0.1f);

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// Both edges count: width 2 at spacing 0.5 gives 5 columns, depth 1 gives 3 rows, so 15
    /// places. A spacing of 0 across gives a single column, hence 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 0.5f, 0.5f, 15)]
    [InlineData(30f, 4f, 2f, 1f, 1f, 15)]
    [InlineData(0f, 2f, 1f, 0f, 0.5f, 3)]
    public void A_stand_lays_its_crowd_on_a_grid_over_its_area_two_units_up(float angle, float width, float depth, float across, float up, int expected)
    {
        var stand = new GameObject("Stand").AddComponent(new CrowdStand { m_Position = new Vector3(5, 1, 2), m_Area = new CrowdStand.CrowdArea { width = width, depth = depth, angle = angle } });
        stand.RecalculateArea();
        var points = new List<Vector3>();
        stand.GenerateProbePoints(points, across, up);
        Assert.Equal(expected, points.Count);
        Assert.Equal(stand.pointA + 2 * Vector3.UnitY, points[0]);
        float slope = MathF.Tan(angle * MathF.PI / 180f);
        // A and D are opposite corners, and the tilt raises one as much as it lowers the other. At
        // 30 degrees and depth 2 the slope is about 0.577, so A is at height 1.577 and D at 0.423.
        Assert.Equal(new Vector3(5 + width / 2, 1 + depth / 2 * slope, 2 - depth / 2), stand.pointA);
        Assert.Equal(new Vector3(5 - width / 2, 1 - depth / 2 * slope, 2 + depth / 2), stand.pointD);
    }

    [Fact]
    public void Trails_with_equal_times_alternate_at_a_fixed_rhythm_after_a_random_first_wait()
    {
        var car = new GameObject("Car");
        var trail = new GameObject("Trail", car).AddComponent(new ParticleEmitter { Rate = 10, Looping = true });
        var trails = new WheelTrails { m_Trails = [trail], m_MinTimeEmitting = 0.5f, m_MaxTimeEmitting = 0.5f, m_MinTimeTriggerTrail = 1f, m_MaxTimeTriggerTrail = 1f };
        car.AddComponent(trails);
        Assert.InRange(trails.m_TrailElapsedTime, 0f, 1f);
        Assert.False(trail.IsEmitting);
        // The first wait starts at a random point, so stepping by what is left of the 1 lands on
        // the trigger whatever was drawn.
        trails.Step(1f - trails.m_TrailElapsedTime);
        Assert.True(trail.IsEmitting);
        for (int i = 0; i < 4; i++)
        {
            trails.Step(0.5f);
            Assert.False(trail.IsEmitting);
            trails.Step(0.99f);
            Assert.False(trail.IsEmitting);
            trails.Step(0.01f);
            Assert.True(trail.IsEmitting);
        }
        trails.DisableWheelTrails();
        Assert.False(trail.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_car_casts_its_shadow_behind_along_the_light_and_keeps_it_where_it_is_without_a_light_or_projector()
    {
        var car = new GameObject("Car");
        var shadowRt = new RectTransform("Shadow", car);
        var projector = shadowRt.With(new ShadowProjector());
        shadowRt.AnchoredPosition = new Vector2(7, 7);
        var dark = car.AddComponent(new Car { m_ShadowProjectionObject = projector, m_Position = new Vector3(1, 2, 3) });
        m_Driver.Frame();
        Assert.Equal(new Vector2(7, 7), shadowRt.AnchoredPosition);
        Assert.Equal(0, projector.Refreshes);

        var light = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        dark.SetupShadow(light);
        Assert.Equal(1, projector.Refreshes);
        Vector3 expected = new Vector3(1, 2, 3) + Vector3.Transform(-Vector3.UnitZ, light) * Car.SHADOW_DISTANCE;
        // The quarter turn about Y takes -Z to -X, so the shadow lies SHADOW_DISTANCE along -X
        // from the car. The tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(expected, projector.Position) < 1e-4f);

        projector.GameObject.SetActive(false);
        dark.SetupShadow(Quaternion.Identity);
        Assert.Equal(1, projector.Refreshes);
    }

    [Fact]
    public void The_track_views_vehicle_dots_start_hidden()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        // No frame runs before the asserts, so the dots must be hidden by the time AddComponent
        // returns.
        new GameObject("TrackView").AddComponent(new UIVehicleManager { m_Vehicles = [a, b] });
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }
}
