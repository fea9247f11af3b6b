/*
 * Tests controls whose behaviour depends on time, geometry or the frame loop: the repeat button,
 * the radial slider, the alpha toggle and the billboard. Input is simulated by calling the pointer
 * handlers directly, while FrameDriver advances the loop by a chosen number of seconds. The repeat
 * tests share the Repeat and Hold helpers, which record when the action fired and keep the press
 * at a set length.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class SmallControlTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// Returns a button and the list of unscaled times at which it fired. The lambda adds to a
    /// local list because C# does not allow an out parameter to be captured. One frame is run
    /// before returning, so the button has been through the loop before its first press.
    /// </summary>
    private UIRepeatButton Repeat(out List<double> fired)
    {
        var rect = new RectTransform("Repeat") { Size = new Vector2(100, 100) };
        var graphic = rect.GameObject.AddComponent(new Image());
        var button = rect.GameObject.AddComponent(new UIRepeatButton { TargetGraphic = graphic });
        var times = new List<double>();
        button.OnDoAction += () => times.Add(m_Driver.Loop.Time.UnscaledTime);
        fired = times;
        m_Driver.Frame();
        return button;
    }

    /// <summary>
    /// Press, let time pass, release. Actions can fire while RunFor is running as well as on the
    /// release, so a count taken afterwards covers both.
    /// </summary>
    private void Hold(UIRepeatButton button, float seconds)
    {
        button.OnPointerDown(new PointerEventData());
        m_Driver.RunFor(seconds);
        button.OnPointerUp(new PointerEventData());
    }

    /// <summary>
    /// 0.3 seconds is shorter than the first delay of about half a second, so no repeat has fired
    /// and the single action comes from the release.
    /// </summary>
    [Fact]
    public void A_short_press_is_one_tap_on_release()
    {
        UIRepeatButton button = Repeat(out List<double> fired);
        Hold(button, 0.3f);
        Assert.Single(fired);
        Assert.False(button.pressed);
    }

    /// <summary>
    /// The first action comes after 0.5 seconds and the next ones 0.15 apart: 0.5, 0.65, 0.8 and
    /// 0.95. The fifth would be due at 1.1, after the release at 1.0. A count of exactly 4 also
    /// proves that the release adds no tap once repeats have fired.
    /// </summary>
    [Fact]
    public void Holding_fires_after_the_first_delay_then_every_repeat_and_not_again_on_release()
    {
        UIRepeatButton button = Repeat(out List<double> fired);
        double start = m_Driver.Loop.Time.UnscaledTime;
        Hold(button, 1f);
        Assert.Equal(4, fired.Count);
        double[] expected = [0.5, 0.65, 0.8, 0.95];
        // Actions can only fire on a frame, so each time is given a small window, wider on the
        // late side.
        for (int i = 0; i < 4; i++)
            Assert.InRange(fired[i] - start, expected[i] - 0.02, expected[i] + 0.03);
    }

    [Fact]
    public void Holding_runs_on_unscaled_time_and_a_press_without_tapping_does_nothing()
    {
        UIRepeatButton button = Repeat(out List<double> fired);
        // With TimeScale at 0 scaled time stands still, so the one action during a 0.6 second hold
        // has to come from unscaled time.
        m_Driver.Loop.Time.TimeScale = 0;
        try
        {
            Hold(button, 0.6f);
            Assert.Single(fired);
            fired.Clear();
            button.SetAllowTapState(false);
            // 0.2 seconds would normally end in a tap on release, so an empty list shows that
            // SetAllowTapState(false) blocks that path.
            Hold(button, 0.2f);
            Assert.Empty(fired);
        }
        finally
        {
            m_Driver.Loop.Time.TimeScale = 1;
        }
    }

    /// <summary>
    /// The hold would reach 0.8 seconds in total, enough for repeats, but the button is disabled at
    /// 0.3. No pointer up is sent, so the button has to clear pressed by itself.
    /// </summary>
    [Fact]
    public void A_button_made_non_interactable_while_held_stops_and_clears_its_press()
    {
        UIRepeatButton button = Repeat(out List<double> fired);
        button.OnPointerDown(new PointerEventData());
        m_Driver.RunFor(0.3f);
        button.Interactable = false;
        m_Driver.RunFor(0.5f);
        Assert.Empty(fired);
        Assert.False(button.pressed);
    }

    /// <summary>
    /// Positions are offsets from the centre with y growing downwards, so Top is (0, -100). With
    /// the default angles, values 0 to 1 cover half the circle: clockwise from Top, 0.5 is on the
    /// right and 1 at the bottom. Counter-clockwise puts 0.5 on the left. A value of 2 lands where
    /// 1 does, so input is clamped.
    /// </summary>
    [Theory]
    [InlineData(UIRadialSlider.RadialOrigin.Top, true, 0f, 0f, -100f)]
    [InlineData(UIRadialSlider.RadialOrigin.Top, true, 0.5f, 100f, 0f)]
    [InlineData(UIRadialSlider.RadialOrigin.Top, true, 1f, 0f, 100f)]
    [InlineData(UIRadialSlider.RadialOrigin.Top, false, 0.5f, -100f, 0f)]
    [InlineData(UIRadialSlider.RadialOrigin.Bottom, true, 0f, 0f, 100f)]
    [InlineData(UIRadialSlider.RadialOrigin.Left, true, 0f, -100f, 0f)]
    [InlineData(UIRadialSlider.RadialOrigin.Right, true, 0.5f, 0f, 100f)]
    [InlineData(UIRadialSlider.RadialOrigin.Top, true, 2f, 0f, 100f)]
    public void The_dial_marker_sits_on_its_circle_by_value(UIRadialSlider.RadialOrigin origin, bool clockwise, float value, float x, float y)
    {
        var marker = new RectTransform("Marker");
        var slider = new RectTransform("Dial").GameObject.AddComponent(new UIRadialSlider
        {
            m_TransformToMove = marker, m_DistanceFromCenter = 100, m_StartPosition = origin, m_Clockwise = clockwise, m_RotateTransform = true,
        });
        slider.SetAlpha(value);
        Assert.Equal(x, marker.AnchoredPosition.X, 3);
        Assert.Equal(y, marker.AnchoredPosition.Y, 3);

        // The same value again changes nothing, even a marker moved by hand.
        marker.AnchoredPosition = new Vector2(7, 7);
        slider.SetAlpha(value);
        Assert.Equal(new Vector2(7, 7), marker.AnchoredPosition);
    }

    /// <summary>
    /// The starting alpha is 0.9 rather than 1, so the test can tell restoring the earlier value
    /// from simply setting full opacity. The object stays active throughout, which means its
    /// components keep running while it is invisible.
    /// </summary>
    [Fact]
    public void Alpha_as_active_hides_by_alpha_stops_touches_drops_out_of_layout_and_keeps_the_object_running()
    {
        var panel = new RectTransform("Panel");
        var group = panel.GameObject.AddComponent(new CanvasGroup { Alpha = 0.9f });
        var layout = panel.GameObject.AddComponent(new LayoutElement());
        var toggle = panel.GameObject.AddComponent(new UICanvasAlphaAsActive());

        toggle.SetActive(false);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.False(group.Interactable);
        Assert.True(layout.IgnoreLayout);
        Assert.False(toggle.IsActive);

        toggle.SetActive(true);
        Assert.Equal(0.9f, group.Alpha);
        Assert.True(group.BlocksRaycasts && group.Interactable);
        Assert.False(layout.IgnoreLayout);
        Assert.True(toggle.IsActive);
    }

    /// <summary>
    /// The sign has a SceneCamera on its parent and the loose one does not. Both start at 30
    /// degrees, so after one frame only the sign may have been reset to 0.
    /// </summary>
    [Fact]
    public void A_billboard_in_the_race_picture_is_drawn_unturned_after_the_updates_and_left_alone_without_a_camera()
    {
        var picture = new RectTransform("Picture");
        picture.GameObject.AddComponent(new SceneCamera());
        var sign = new RectTransform("Sign", picture.GameObject) { Rotation = 30 };
        sign.GameObject.AddComponent(new UIBillboard());
        var loose = new RectTransform("Loose") { Rotation = 30 };
        loose.GameObject.AddComponent(new UIBillboard());

        m_Driver.Frame();
        Assert.Equal(0, sign.Rotation);
        Assert.Equal(30, loose.Rotation);
    }
}
