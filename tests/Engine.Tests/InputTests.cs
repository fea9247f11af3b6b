/*
 * Covers input from raw state to what game code reads. Tests set fields on the driver's fake input
 * and run frames, because presses, releases, wheel and typed text are worked out per frame and
 * last for one. The final two theories call static helpers of the Raylib classes directly: the
 * mapping between window and canvas, and the folding of button changes that happen within one
 * poll.
 */
using System.Numerics;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class InputTests
{
    [Fact]
    public void The_pointer_goes_down_is_held_drags_and_goes_up_over_frames()
    {
        using var driver = new FrameDriver();
        InputState input = driver.Loop.Input;
        driver.PointerMove(new Vector2(100, 200));
        driver.Frame();
        // The first position counts as a starting point; the delta is zero, not (100, 200).
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        driver.Input.Held = true;
        driver.Frame();
        Assert.True(input.PointerDown && input.PointerHeld && !input.PointerUp);

        driver.PointerMove(new Vector2(130, 160));
        driver.Frame();
        Assert.False(input.PointerDown);
        // The delta is the new position minus the last frame's: 130 - 100 and 160 - 200.
        Assert.Equal(new Vector2(30, -40), input.PointerDelta);

        driver.Input.Held = false;
        driver.Frame();
        // The release frame reports up and no longer held; one frame later the up flag is gone
        // too.
        Assert.True(input.PointerUp && !input.PointerHeld);
        driver.Frame();
        Assert.False(input.PointerUp);
    }

    [Theory]
    [InlineData(false, 2f, 0f)]
    [InlineData(true, 0f, 2f)]
    public void The_wheel_scrolls_and_with_ctrl_pinches_for_one_frame(bool ctrl, float wheel, float pinch)
    {
        using var driver = new FrameDriver();
        driver.Input.Ctrl = ctrl;
        // The same wheel amount is reported as either scroll or pinch, never both, depending on
        // Ctrl.
        driver.Input.PendingWheel = 2f;
        driver.Frame();
        Assert.Equal((wheel, pinch), (Input.Wheel, Input.Pinch));
        driver.Frame();
        Assert.Equal((0f, 0f), (Input.Wheel, Input.Pinch));
    }

    [Fact]
    public void Back_keys_and_typed_text_last_one_frame_and_the_clipboard_round_trips()
    {
        using var driver = new FrameDriver();
        driver.Input.Type("Ω1");
        driver.Input.PressKey(Key.Backspace);
        // Text and key are only queued above. With no Frame call before the assertions, PressBack
        // itself must bring all three into the loop in one go.
        driver.PressBack();
        Assert.True(Input.BackPressed);
        Assert.Equal(['Ω', '1'], driver.Loop.Input.Typed.Select(c => (char)c));
        Assert.True(driver.Loop.Input.WasPressed(Key.Backspace));
        driver.Frame();
        Assert.False(Input.BackPressed);
        Assert.Empty(driver.Loop.Input.Typed);

        driver.Loop.Input.SetClipboard("team code");
        Assert.Equal("team code", driver.Loop.Input.GetClipboard());
    }

    /// <summary>
    /// The smaller of the two ratios sets the scale and the rest is split evenly. A 1280 by 720
    /// window gives 720 / 1920 = 0.375, so the box is 405 wide, and (1280 - 405) / 2 = 437.5 is cut
    /// to 437.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1280, 720, 437, 0, 405, 720)]
    [InlineData(1080, 3000, 0, 540, 1080, 1920)]
    public void The_canvas_is_letterboxed_into_the_window_and_the_mouse_maps_back(float ww, float wh, float x, float y, float w, float h)
    {
        var canvas = new Vector2(1080, 1920);
        Rect box = RaylibRenderer.FitLetterbox(new Vector2(ww, wh), canvas);
        Assert.Equal(new Rect(x, y, w, h), box);

        Vector2 centre = RaylibRenderer.MapThroughLetterbox(box.Center, box, canvas);
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        // The box's own corner, not the window's, maps to the canvas origin.
        Assert.Equal(Vector2.Zero, RaylibRenderer.MapThroughLetterbox(box.Position, box, canvas));
    }

    /// <summary>
    /// A click is counted only when its press and its release both fall within the poll. In PRP the
    /// last press shows in the held state instead, and in RP from held the release belongs to an
    /// earlier press. Presses away from the window are ignored, but a release there still ends a
    /// hold.
    /// </summary>
    [Theory]
    // held before, changes (P press, R release), cursor over the window -> held after, clicks within the poll
    [InlineData(false, "PR", true, false, 1)]
    [InlineData(false, "PRPR", true, false, 2)]
    [InlineData(false, "PRP", true, true, 1)]
    [InlineData(false, "P", true, true, 0)]
    [InlineData(true, "R", false, false, 0)]
    [InlineData(true, "RP", true, true, 0)]
    [InlineData(false, "PR", false, false, 0)]
    [InlineData(false, "R", true, false, 0)]
    public void Raw_button_changes_fold_into_the_held_state_and_the_clicks_it_hides(bool before, string changes, bool over, bool after, int clicks)
    {
        // True stands for a press and false for a release, in the order they happened.
        bool[] list = changes.Select(c => c == 'P').ToArray();
        Assert.Equal(after, RaylibInput.FoldButtonChanges(before, list, over, out int between));
        Assert.Equal(clicks, between);
    }
}
