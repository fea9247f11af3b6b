/*
 * Checks the GameUtility helpers that change scene objects: active state, interaction flags,
 * images, sliders, listeners, hierarchy and layout. Each test hangs its own nodes under m_Root
 * through Node, calls a helper and compares the resulting state. Several helpers are meant to skip
 * writes that change nothing, so Probe counts enables and disables, and other tests count listener
 * calls. Tests that compare screen positions run a frame of m_Driver before reading them, so that
 * layout has been worked out. xUnit creates a new instance per test, so nodes and driver are not
 * shared.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

public sealed class ObjectHelperTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly RectTransform m_Root;

    public ObjectHelperTests()
    {
        m_Root = new RectTransform("root");
        // The hierarchy test searches upwards from a nested node and expects to arrive at this
        // canvas.
        m_Root.With(new Canvas());
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>Counts how often its object was switched on and off.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts at 1 in the tests, not 0, because attaching the probe to an active object already
        /// enables it.
        /// </summary>
        public int Enables;
        public int Disables;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// The tests need only the sprite's identity, so its texture handle is put together directly
    /// and no pixels are supplied.
    /// </summary>
    private static Pitwall.Engine.Sprite MakeSprite() => new(new TextureHandle(1, 8, 8), "dot");

    /// <summary>
    /// Without a parent the node goes under m_Root. It is anchored to one corner, so its size stays
    /// as given and does not stretch with the parent.
    /// </summary>
    private RectTransform Node(string name, Vector2 size, RectTransform? parent = null) =>
        (parent ?? m_Root).Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Size = size });

    /// <summary>
    /// The objects start active, so each probe has seen one enable and no disable before a test
    /// acts.
    /// </summary>
    private (GameObject[] Objects, Probe[] Probes) Four()
    {
        var objects = new GameObject[4];
        var probes = new Probe[4];
        for (int i = 0; i < 4; i++)
        {
            objects[i] = Node("item" + i, new(10, 10)).GameObject;
            probes[i] = objects[i].AddComponent(new Probe());
        }
        return (objects, probes);
    }

    [Fact]
    public void SetActive_writes_only_changes()
    {
        (GameObject[] objects, Probe[] probes) = Four();
        GameUtility.SetActive(objects[0], true);
        GameUtility.SetActive(probes[1], false);
        // Repeats the call on an object that is already off; the single disable counted below
        // shows that nothing was written again.
        GameUtility.SetActive(probes[1], false);
        GameUtility.SetActive((GameObject?)null, true);
        Assert.Equal((1, 0), (probes[0].Enables, probes[0].Disables));
        Assert.Equal((1, 1), (probes[1].Enables, probes[1].Disables));
        // This object was switched off above, so toggling turns it back on.
        GameUtility.ToggleActive(objects[1]);
        Assert.True(objects[1].ActiveSelf);
        GameUtility.SetActive(new List<GameObject?> { objects[2], null }, false);
        Assert.False(objects[2].ActiveSelf);
        GameUtility.SetComponentActive(probes[3], false);
        // Only the component is switched off: the probe sees a disable while its object stays
        // active.
        Assert.Equal((true, 1), (objects[3].ActiveSelf, probes[3].Disables));
    }

    /// <summary>
    /// An index outside the array, such as -1 or 4, is not an error: no entry matches, so all four
    /// are hidden.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, false, true, false })]
    [InlineData(-1, new[] { false, false, false, false })]
    [InlineData(4, new[] { false, false, false, false })]
    public void SetActive_by_index_shows_one_and_hides_the_rest(int index, bool[] expected)
    {
        (GameObject[] objects, Probe[] probes) = Four();
        GameUtility.SetActive(objects, true, index);
        Assert.Equal(expected, objects.Select(o => o.ActiveSelf).ToArray());
        // The second pass, through the component overload, finds the state already right and must
        // leave it alone.
        GameUtility.SetActive(probes, true, index);
        Assert.Equal(expected, objects.Select(o => o.ActiveSelf).ToArray());
        // This catches a helper that hides everything and then shows the chosen one. With index 2
        // the end state would look right, but item 2 would have been disabled twice, once in each
        // pass.
        Assert.All(probes, p => Assert.True(p.Disables <= 1));
    }

    [Fact]
    public void Interaction_flags_and_clickability()
    {
        Button button = Node("button", new(100, 40)).With(new Button());
        GameUtility.SetInteractable([button, null], false);
        Assert.False(GameUtility.ButtonIsClickable(button));
        GameUtility.SetInteractable(button, true);
        Assert.True(GameUtility.ButtonIsClickable(button));
        // The button is still interactable at this point; hiding its object is enough to make it
        // unclickable.
        GameUtility.SetActive(button, false);
        Assert.False(GameUtility.ButtonIsClickable(button));
        Assert.False(GameUtility.ButtonIsClickable(null));

        CanvasGroup group = Node("group", new(10, 10)).With(new CanvasGroup { Alpha = 0.5f });
        GameUtility.SetCanvasGroupAlpha(group, 0.505f);
        // A change of 0.005 is too small to be written, while the 0.02 step that follows is.
        Assert.Equal(0.5f, group.Alpha);
        GameUtility.SetCanvasGroupAlpha([group, null], 0.52f);
        Assert.Equal(0.52f, group.Alpha);
        GameUtility.SetInteractable(group, false);
        GameUtility.SetCanvasGroupBlocksRaycasts(group, false);
        Assert.Equal((false, false), (group.Interactable, group.BlocksRaycasts));

        // The colour block is copied from the default with one colour replaced, so the comparison
        // below covers the whole block.
        var colours = ColorBlock.Default with { Normal = UIConstants.negativeColor };
        GameUtility.SetColorBlock(button, colours);
        Assert.Equal(colours, button.Colors);
    }

    [Fact]
    public void Images_sprites_colours_and_fills()
    {
        Image plain = Node("plain", new(10, 10)).With(new Image());
        Image withSprite = Node("sprite", new(10, 10)).With(new Image());
        Pitwall.Engine.Sprite sprite = MakeSprite();
        GameUtility.SetSprite([withSprite, null], sprite);
        // SetSprite ignores a null sprite and keeps the current one; clearing takes
        // SetSpriteCanBeNull.
        GameUtility.SetSprite(withSprite, null);
        Assert.Same(sprite, withSprite.Sprite);
        GameUtility.SetImageColour([plain, withSprite, null], UIConstants.positiveColor);
        // An image without a sprite is made fully transparent instead of taking the colour, which
        // would otherwise appear as a filled rectangle.
        Assert.Equal(0, plain.Color.A);
        Assert.Equal(UIConstants.positiveColor, withSprite.Color);
        GameUtility.SetSpriteCanBeNull(withSprite, null);
        Assert.Null(withSprite.Sprite);
        GameUtility.SetImageRaycastTarget(plain, false);
        Assert.False(plain.RaycastTarget);

        Image fill = Node("fill", new(10, 10)).With(new Image { Type = Image.ImageType.Filled, FillAmount = 0.5f });
        // The difference of 0.001 is below the write limit, so the old amount stays. Larger
        // changes are held to the range 0 to 1, and NaN ends up as 0.
        GameUtility.SetImageFillAmountIfDifferent(fill, 0.501f);
        Assert.Equal(0.5f, fill.FillAmount);
        GameUtility.SetImageFillAmountIfDifferent(fill, 1.5f);
        Assert.Equal(1f, fill.FillAmount);
        GameUtility.SetImageFillAmountIfDifferent(fill, float.NaN);
        Assert.Equal(0f, fill.FillAmount);

        var capture = new CaptureLogSink();
        // The sink is attached only around the null call and detached in the finally block, so it
        // leaves the loop even if the check fails.
        m_Driver.Loop.LogSinks.Add(capture);
        try
        {
            GameUtility.SetImageFillAmountIfDifferent(null, 1f);
            Assert.True(capture.Contains("Tried to set image fill on a null image!"));
        }
        finally
        {
            m_Driver.Loop.LogSinks.Remove(capture);
        }
    }

    [Fact]
    public void Sliders_move_only_by_more_than_one_step()
    {
        Slider slider = Node("slider", new(200, 20)).With(new Slider { MinValue = 0, MaxValue = 200 });
        int changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);
        // A move of 0.1 is ignored and one of 0.3 is applied, so the limit lies between them. The
        // listener count shows that the ignored move raised no event.
        GameUtility.SetSliderAmountIfDifferent(slider, 0.1f);
        Assert.Equal((0f, 0), (slider.Value, changes));
        GameUtility.SetSliderAmountIfDifferent(slider, 0.3f);
        Assert.Equal(0.3f, slider.Value);
        // The target is held to the slider's range, so 500 becomes 200, and NaN below falls back
        // to 0.
        GameUtility.SetSliderAmountIfDifferent(slider, 500f);
        Assert.Equal(200f, slider.Value);
        GameUtility.SetSliderAmountIfDifferent(slider, float.NaN);
        Assert.Equal(0f, slider.Value);
        // The normalised form has its own small limit: 0.0005 of this slider is 0.1 in value, and
        // it is ignored.
        GameUtility.SetNormalizedSliderAmountIfDifferent(slider, 0.0005f);
        Assert.Equal(0f, slider.NormalizedValue);
        GameUtility.SetNormalizedSliderAmountIfDifferent(slider, 2f);
        Assert.Equal(1f, slider.NormalizedValue);
        // The four events are the moves to 0.3, 200, 0 and the normalised 1; the two ignored calls
        // add none.
        Assert.Equal(4, changes);
        GameUtility.SetSliderAmountIfDifferent(null, 1f);
    }

    [Fact]
    public void Click_listeners_with_and_without_clearing()
    {
        Button a = Node("a", new(10, 10)).With(new Button());
        Button b = Node("b", new(10, 10)).With(new Button());
        int clicks = 0;
        void Click() => clicks++;
        GameUtility.AddOnClickListener(a, Click);
        GameUtility.AddOnClickListener(a, Click);
        // The form for one button clears earlier listeners first, so adding the same handler twice
        // leaves one.
        Assert.Equal(1, a.OnClick.ListenerCount);
        GameUtility.AddOnClickListener([a, null, b], Click);
        GameUtility.AddOnClickListener([a, b], Click);
        // The array form adds without clearing: the first button goes from 1 to 3 and the second
        // from 0 to 2, with the null entry skipped.
        Assert.Equal((3, 2), (a.OnClick.ListenerCount, b.OnClick.ListenerCount));
        GameUtility.RemoveOnClickListener([a, b], Click);
        // Removing takes away one registration per button, not all equal ones.
        Assert.Equal((2, 1), (a.OnClick.ListenerCount, b.OnClick.ListenerCount));

        int seen = -1;
        int row = 7;
        GameUtility.AddOnClickListener<int>(b, r => seen = r, row);
        // Changing the variable after registering must not matter: the handler receives the 7 that
        // was passed in, not the 8.
        row = 8;
        b.Press();
        // The single click shows that the overload with a value kept the Click already on this
        // button, unlike the plain form for one button.
        Assert.Equal((7, 1), (seen, clicks));
        GameUtility.RemoveAllOnClickListeners([a, b]);
        Assert.Equal((0, 0), (a.OnClick.ListenerCount, b.OnClick.ListenerCount));
        GameUtility.AddOnClickListener(a, null);
        Assert.Equal(0, a.OnClick.ListenerCount);
    }

    [Fact]
    public void SetValue_skips_only_the_ignored_listener()
    {
        Toggle toggle = Node("toggle", new(10, 10)).With(new Toggle());
        int own = 0, other = 0;
        void Own(bool _) => own++;
        GameUtility.AddToggleOnValueChangedListener(toggle, Own);
        GameUtility.AddToggleOnValueChangedListener(toggle, _ => other++);
        // The change reaches the other listener but not Own. The second call sets the same value,
        // so it raises no event and the other count stays at 1.
        GameUtility.SetValue(toggle, true, Own);
        GameUtility.SetValue(toggle, true, Own);
        Assert.Equal((true, 0, 1), (toggle.IsOn, own, other));
        toggle.IsOn = false;
        // Own runs on an ordinary change, which proves that SetValue skipped it only for that call
        // and left it registered.
        Assert.Equal((1, 2), (own, other));
        GameUtility.RemoveToggleOnValueChangedListener(toggle, Own);
        Assert.Equal(1, toggle.OnValueChanged.ListenerCount);
        GameUtility.RemoveAllToggleOnValueChangedListeners(toggle);
        Assert.Equal(0, toggle.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void RemoveAllListeners_clears_active_controls_under_an_object()
    {
        RectTransform panel = Node("panel", new(100, 100));
        Button button = Node("button", new(10, 10), panel).With(new Button());
        Slider slider = Node("slider", new(10, 10), panel).With(new Slider());
        RectTransform hidden = Node("hidden", new(10, 10), panel);
        Toggle hiddenToggle = hidden.With(new Toggle());
        button.OnClick.AddListener(() => { });
        slider.OnValueChanged.AddListener(_ => { });
        hiddenToggle.OnValueChanged.AddListener(_ => { });
        // Hidden after its listener is added, so the default call passes over this branch and the
        // toggle keeps its one listener.
        hidden.GameObject.SetActive(false);
        GameUtility.RemoveAllListeners(panel.GameObject);
        Assert.Equal((0, 0, 1), (button.OnClick.ListenerCount, slider.OnValueChanged.ListenerCount, hiddenToggle.OnValueChanged.ListenerCount));
    }

    /// <summary>
    /// An ActionButton keeps its own listener list, which the helper has to clear along with those
    /// of the engine's controls. The same panel is cleared twice: the first call reaches only the
    /// visible button, and the second, with inactive objects included, reaches the hidden toggle
    /// and button.
    /// </summary>
    [Fact]
    public void RemoveAllListeners_with_inactive_ones_also_clears_hidden_controls_and_logic_buttons()
    {
        RectTransform panel = Node("panel", new(100, 100));
        RectTransform hidden = Node("hidden", new(10, 10), panel);
        Toggle hiddenToggle = hidden.With(new Toggle());
        ActionButton shown = ActionButton.Create(panel.GameObject, "shown");
        ActionButton hiddenButton = ActionButton.Create(hidden.GameObject, "hiddenButton");
        hiddenToggle.OnValueChanged.AddListener(_ => { });
        shown.AddListener(() => { });
        hiddenButton.AddListener(() => { });
        hidden.GameObject.SetActive(false);

        GameUtility.RemoveAllListeners(panel.GameObject);
        Assert.Equal((1, 0, 1), (hiddenToggle.OnValueChanged.ListenerCount, shown.ListenerCount, hiddenButton.ListenerCount));
        GameUtility.RemoveAllListeners(panel.GameObject, includeInactive: true);
        Assert.Equal((0, 0), (hiddenToggle.OnValueChanged.ListenerCount, hiddenButton.ListenerCount));
    }

    private static event Action<int, string, float>? s_ThreeArguments;

    [Fact]
    public void NullAnAction_drops_every_subscriber()
    {
        int calls = 0;
        Action? plain = () => calls++;
        plain += () => calls++;
        plain += () => calls++;
        // Passed by reference because delegates are immutable: dropping the subscribers means
        // overwriting the caller's own variable with null.
        GameUtility.NullAnAction(ref plain);
        Assert.Null(plain);
        plain += () => calls += 10;
        plain();
        // Exactly 10 shows that only the handler added afterwards ran; the three earlier ones
        // would have made it 13.
        Assert.Equal(10, calls);

        s_ThreeArguments += (_, _, _) => calls++;
        // This local holds a copy of the event's delegate, so the call below clears the local and
        // the event keeps its own list.
        Action<int, string, float>? three = s_ThreeArguments;
        GameUtility.NullAnAction(ref three);
        Assert.Null(three);
        // A variable that is already null is accepted and stays null.
        Action<bool>? one = null;
        GameUtility.NullAnAction(ref one);
        Assert.Null(one);
    }

    [Fact]
    public void Hierarchy_helpers()
    {
        RectTransform parent = Node("parent", new(100, 100));
        RectTransform child = Node("child", new(10, 10), parent);
        RectTransform other = Node("other", new(10, 10));
        // The result tells whether anything moved: false here because the child already has this
        // parent, true for the real move below.
        Assert.False(GameUtility.SetParent(child, parent));
        Assert.True(GameUtility.SetParent(other, child));
        // The ancestor may be several levels up: other sits under child, which sits under parent.
        // An object does not count as its own ancestor, and a null object gives false.
        Assert.True(GameUtility.IsParentInHierarchy(other.GameObject, parent.GameObject));
        Assert.False(GameUtility.IsParentInHierarchy(other.GameObject, other.GameObject));
        Assert.True(GameUtility.IsChildInHierarchy(parent.GameObject, other.GameObject));
        Assert.False(GameUtility.IsParentInHierarchy(null, parent.GameObject));
        Assert.Equal("root/parent/child/other", GameUtility.GetPath(other.GameObject));

        RectTransform second = Node("second", new(10, 10), parent);
        Assert.True(GameUtility.SetSiblingIndex(second, 0));
        Assert.False(GameUtility.SetSiblingIndex(second, 0));
        // Moving second to the front pushes child from index 0 to 1.
        Assert.Equal(1, child.GameObject.SiblingIndex);

        Assert.Same(m_Root.GetComponent<Canvas>(), GameUtility.FindInParents<Canvas>(other.GameObject));
        Assert.Null(GameUtility.FindInParents<Slider>(other.GameObject));
        CanvasGroup added = GameUtility.GetOrAddComponent<CanvasGroup>(child.GameObject);
        // The second call must find the component added by the first instead of adding another.
        Assert.Same(added, GameUtility.GetOrAddComponent<CanvasGroup>(child.GameObject));
    }

    [Fact]
    public void SetParent_can_keep_the_world_position()
    {
        RectTransform left = Node("left", new(100, 100));
        RectTransform right = Node("right", new(100, 100));
        // The two parents are placed apart, so an item that merely kept its offset of (20, 30)
        // would jump when moved between them.
        right.AnchoredPosition = new Vector2(500, 300);
        RectTransform item = Node("item", new(10, 10), left);
        item.AnchoredPosition = new Vector2(20, 30);
        // A frame is needed before the position is read, and another after the move, so that both
        // readings come from a finished layout.
        m_Driver.Frame();
        Vector2 before = item.Position;
        GameUtility.SetParent(item, right, worldPositionStays: true);
        m_Driver.Frame();
        Assert.Equal(before, item.Position);
    }

    [Fact]
    public void CopyTransform_sizes_only_when_the_sizes_differ()
    {
        RectTransform source = Node("source", new(200, 100));
        source.AnchoredPosition = new Vector2(40, 60);
        RectTransform same = Node("same", new(200, 100));
        RectTransform smaller = Node("smaller", new(50, 50));
        m_Driver.Frame();
        GameUtility.CopyTransform(source, same);
        GameUtility.CopyTransform(source, smaller, 3, 1);
        m_Driver.Frame();
        Assert.Equal((source.Position, new Vector2(200, 100)), (same.Position, same.SizeDelta));
        // The sizes differ here, so the target is resized: the extra arguments 3 and 1 turn 200 by
        // 100 into 198 by 96.
        Assert.Equal(new Vector2(198, 96), smaller.SizeDelta);
        Assert.Equal(source.Position, smaller.Position);

        RectTransform scaled = Node("scaled", new(50, 50));
        RectTransform scaleSource = Node("scale", new(1, 1));
        scaleSource.LocalScale = new Vector2(2, 0.5f);
        m_Driver.Frame();
        GameUtility.CopyTransformWithOffset(source, scaled, 10, 20, scaleSource);
        m_Driver.Frame();
        // The offsets are added before scaling: (200 + 10) * 2 is 420 and (100 + 20) * 0.5 is 60.
        Assert.Equal(new Vector2(420, 60), scaled.SizeDelta);
        Assert.Equal(source.Position, scaled.Position);
    }

    [Fact]
    public void Overlay_tap_test_fills_the_callers_storage()
    {
        RectTransform target = Node("target", new(100, 50));
        target.AnchoredPosition = new Vector2(10, 20);
        m_Driver.Frame();
        // The caller owns the rectangle and the array of four corners and reuses them for both
        // calls; the rectangle is filled with the target's screen area.
        Rect rect = default;
        var corners = new Vector2[4];
        Vector2 inside = target.ScreenRect.Center;
        Assert.True(GameUtility.IsClickOnTapDetectOverlayObject(inside, target, ref rect, corners));
        Assert.Equal(target.ScreenRect, rect);
        // The target is 100 wide, so a point 500 to the right of its centre is well outside.
        Assert.False(GameUtility.IsClickOnTapDetectOverlayObject(inside + new Vector2(500, 0), target, ref rect, corners));
    }

    [Fact]
    public void MakeTex_uploads_one_colour()
    {
        TextureHandle texture = GameUtility.MakeTex(4, 2, UIConstants.positiveColor);
        Assert.True(texture.IsValid);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
    }
}
