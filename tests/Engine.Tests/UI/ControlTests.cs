/*
 * Builds small control trees under a canvas and drives them through a FrameDriver, which stands
 * for the screen, the keyboard and the clock. Input is queued or tapped, a frame is run, and then
 * the control's value and the list of its notifications are compared. xUnit makes a new instance
 * of the class for each test, so the driver is not shared between tests and Dispose ends it. Root,
 * Box and Field build the common parts.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

/// <summary>Toggles in groups, sliders and text fields driven through taps, drags and keys.</summary>
public class ControlTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    private static RectTransform Root()
    {
        RectTransform root = new("root");
        root.With(new Canvas());
        return root;
    }

    /// <summary>
    /// Places a box by its top-left corner, in the parent's coordinates, and gives it an Image so
    /// that taps have a graphic to hit.
    /// </summary>
    private static RectTransform Box(RectTransform parent, string name, Rect r)
    {
        RectTransform rt = parent.Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, AnchoredPosition = r.Position, Size = r.Size });
        rt.With(new Image());
        return rt;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_group_keeps_one_on_unless_it_allows_switching_off(bool allowOff)
    {
        RectTransform root = Root();
        var group = root.With(new ToggleGroup { AllowSwitchOff = allowOff });
        var toggles = new List<Toggle>();
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            Toggle t = Box(root, $"t{i}", new Rect(i * 200, 0, 180, 100)).With(new Toggle { Group = group });
            // A for loop has one variable for all its turns, so the listener captures a copy; with
            // i itself each change would be reported as toggle 3.
            int index = i;
            t.OnValueChanged.AddListener(v => changes.Add((index, v)));
            toggles.Add(t);
        }
        m_Driver.Frame();
        m_Driver.Tap(new Vector2(50, 50));
        m_Driver.Tap(new Vector2(250, 50));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The toggle that loses its place reports off before the tapped one reports on.
        Assert.Equal([(0, true), (0, false), (1, true)], changes);

        changes.Clear();
        m_Driver.Tap(new Vector2(250, 50));
        // Tapping the toggle that is already on turns it off only if the group allows none on;
        // otherwise nothing changes and nothing is reported.
        Assert.Equal(allowOff ? [(1, false)] : [], changes);
        Assert.Equal(!allowOff, toggles[1].IsOn);

        // The silent setter still makes the group switch the others off, and that is silent too:
        // the list of changes stays as it was.
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal(allowOff ? [(1, false)] : [], changes);
        Assert.Same(toggles[2], group.GetFirstActiveToggle());
        Assert.False(toggles[1].IsOn);
    }

    [Fact]
    public void An_off_switch_hides_its_on_layer_with_the_knob_it_holds_so_one_knob_shows_in_each_state()
    {
        RectTransform root = Root();
        RectTransform track = Box(root, "switch", new Rect(0, 0, 132, 72));
        RectTransform offKnob = Box(track, "offKnob", new Rect(8, 8, 56, 56));
        RectTransform on = track.Add(new RectTransform("on") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) });
        Image onFill = on.With(new Image());
        Image onKnob = Box(on, "onKnob", new Rect(68, 8, 56, 56)).GetComponent<Image>()!;
        // Only the fill is named as the toggle's graphic. The knob on it must fade because it is a
        // child of the fill's node.
        var toggle = track.With(new Toggle { Graphic = onFill, FadeDuration = 0.1f });
        toggle.SetIsOnWithoutNotify(false);
        m_Driver.Frame();

        // The tint's alpha as a fraction, 0 for hidden and 1 for fully shown.
        static float Shown(Graphic g) => g.Tint.A / 255f;
        Assert.Equal((0f, 0f), (Shown(onFill), Shown(onKnob)));
        Assert.Equal(1f, Shown(offKnob.GetComponent<Image>()!));

        // The point lies over child graphics, so the tap has to reach the toggle on their parent.
        m_Driver.Tap(new Vector2(60, 36));
        // Half a second outlasts the 0.1 s fade, so the layer has settled at one end.
        m_Driver.RunFor(0.5f);
        Assert.True(toggle.IsOn);
        Assert.Equal((1f, 1f), (Shown(onFill), Shown(onKnob)));

        m_Driver.Tap(new Vector2(60, 36));
        m_Driver.RunFor(0.5f);
        Assert.False(toggle.IsOn);
        Assert.Equal((0f, 0f), (Shown(onFill), Shown(onKnob)));
    }

    [Theory]
    // direction, whole numbers, tap at fraction of the track -> value (0..10)
    [InlineData(Slider.SliderDirection.LeftToRight, false, 0.25f, 2.5f)]
    [InlineData(Slider.SliderDirection.LeftToRight, true, 0.26f, 3f)]
    [InlineData(Slider.SliderDirection.RightToLeft, false, 0.25f, 7.5f)]
    [InlineData(Slider.SliderDirection.TopToBottom, true, 0.9f, 9f)]
    [InlineData(Slider.SliderDirection.BottomToTop, false, 0.9f, 1f)]
    public void Slider_maps_taps_along_its_direction(Slider.SliderDirection direction, bool whole, float at, float expected)
    {
        RectTransform root = Root();
        RectTransform node = Box(root, "slider", new Rect(100, 100, 400, 400));
        RectTransform fill = node.Add(new RectTransform("fill") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        var slider = node.With(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = whole, Direction = direction, FillRect = fill });
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        m_Driver.Frame();
        bool horizontal = direction is Slider.SliderDirection.LeftToRight or Slider.SliderDirection.RightToLeft;
        // The track runs from 100 to 500 on both axes. A tap at 0.25 is at x = 200, which gives
        // 2.5 from the left and 7.5 from the right; with whole numbers, 0.26 gives 2.6 and rounds
        // to 3.
        m_Driver.Tap(horizontal ? new Vector2(100 + 400 * at, 300) : new Vector2(300, 100 + 400 * at));
        Assert.Equal(expected, slider.Value, 3);
        // One tap tells the listeners exactly once.
        Assert.Equal([slider.Value], seen);
        // The fill follows; setting without notifying moves it too but tells no one.
        slider.SetValueWithoutNotify(20);
        // The 20 is clamped to MaxValue.
        Assert.Equal(10, slider.Value);
        Assert.Single(seen);
        m_Driver.Frame();
        // At the maximum the fill covers the whole track; the frame before this lets the layout
        // catch up.
        Assert.Equal(node.Rect, fill.Rect);
    }

    /// <summary>
    /// Builds a focusable box with a stretched label for its text and runs a frame so that it is
    /// laid out before use. The default limit of 0 does not shorten what is typed.
    /// </summary>
    private InputField Field(RectTransform root, InputField.LineType lines, int limit = 0, InputField.Content content = InputField.Content.Standard)
    {
        RectTransform node = Box(root, "field", new Rect(0, 0, 800, 300));
        RectTransform text = node.Add(new RectTransform("text") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        var label = text.With(new Label { FontSize = 36 });
        var field = node.With(new InputField { TextComponent = label, Lines = lines, CharacterLimit = limit, ContentType = content });
        m_Driver.Frame();
        return field;
    }

    [Fact]
    public void Typing_respects_the_limit_and_paste_replaces_a_selection()
    {
        InputField field = Field(Root(), InputField.LineType.SingleLine, limit: 12);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        m_Driver.Tap(new Vector2(400, 150));
        Assert.True(field.IsFocused);

        m_Driver.Input.Type("Scuderia Rossa Corse");
        m_Driver.Frame();
        // Of the 20 characters typed, the first 12 are kept and the rest dropped.
        Assert.Equal("Scuderia Ros", field.Text);
        m_Driver.Input.PressKey(Key.Backspace);
        m_Driver.Input.PressKey(Key.Backspace);
        m_Driver.Input.PressKey(Key.Backspace);
        m_Driver.Input.PressKey(Key.Backspace);
        m_Driver.Frame();
        Assert.Equal("Scuderia", field.Text);

        m_Driver.Input.SetClipboard("Blue\nArrow GP team");
        // Both keys are handled in the same frame and in order, so the paste finds the whole text
        // selected and replaces it.
        m_Driver.Input.PressKey(Key.SelectAll);
        m_Driver.Input.PressKey(Key.Paste);
        m_Driver.Frame();
        // A single line takes the newline as a space, and the limit still holds.
        Assert.Equal("Blue Arrow G", field.Text);
        // Each frame's edits are reported once with the final text: four backspaces give one
        // entry, and the paste shows no empty text in between.
        Assert.Equal(["Scuderia Ros", "Scuderia", "Blue Arrow G"], changes);
    }

    [Fact]
    public void Enter_submits_a_single_line_and_breaks_a_multi_line_one()
    {
        RectTransform root = Root();
        InputField single = Field(root, InputField.LineType.SingleLine);
        var submitted = new List<string>();
        var ended = new List<string>();
        single.OnSubmit.AddListener(submitted.Add);
        single.OnEndEdit.AddListener(ended.Add);
        single.ActivateInputField();
        m_Driver.Input.Type("42");
        // Enter comes in the same frame as the typing and must see the text already in place.
        m_Driver.Input.PressKey(Key.Enter);
        m_Driver.Frame();
        Assert.Equal(["42"], submitted);
        Assert.Equal(["42"], ended);
        Assert.False(single.IsFocused);

        // The second field takes the same rectangle, so the first is destroyed before it is built.
        GameObject.Destroy(single.GameObject);
        InputField multi = Field(root, InputField.LineType.MultiLineNewline);
        multi.ActivateInputField();
        m_Driver.Input.Type("Box");
        m_Driver.Input.PressKey(Key.Enter);
        m_Driver.Frame();
        m_Driver.Input.Type("now");
        m_Driver.Frame();
        Assert.Equal("Box\nnow", multi.Text);
        Assert.True(multi.IsFocused);
        // The break is a real second line in the label's layout, not just a character in the text.
        Assert.Equal(2, multi.TextComponent!.Layout.Lines.Count);
    }

    [Fact]
    public void Back_ends_editing_keeps_what_was_typed_with_it_and_is_marked_as_the_fields()
    {
        InputField field = Field(Root(), InputField.LineType.SingleLine);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        m_Driver.Input.Type("Pit");
        // Typed text and Back arrive in one frame; the text is applied before editing ends.
        m_Driver.Input.PressKey(Key.Back);
        m_Driver.Frame();
        Assert.Equal("Pit", field.Text);
        Assert.Equal(["Pit"], ended);
        Assert.False(field.IsFocused);
        // The flag tells the game that this press only closed the field and should not also go
        // back a screen.
        Assert.True(m_Driver.Loop.Input.BackTakenByText);

        // With no field in focus the key is the game's.
        m_Driver.PressBack();
        Assert.True(m_Driver.Loop.Input.BackPressed);
        Assert.False(m_Driver.Loop.Input.BackTakenByText);
    }

    [Fact]
    public void Number_fields_keep_only_what_makes_a_number()
    {
        InputField field = Field(Root(), InputField.LineType.SingleLine, content: InputField.Content.DecimalNumber);
        field.ActivateInputField();
        m_Driver.Input.Type("-1a2.5.0x");
        m_Driver.Frame();
        // Letters and the second point are dropped, while the leading minus and the first point
        // stay: -1, 2, .5, 0.
        Assert.Equal("-12.50", field.Text);
        // Setting Text from code passes the same filter. A minus after the first character is
        // dropped.
        field.Text = "3-4";
        Assert.Equal("34", field.Text);
    }
}
