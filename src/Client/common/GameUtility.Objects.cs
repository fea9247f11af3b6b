using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    public const float DEFAULT_IMAGE_FILL_AMOUNT_IF_DIFFERENT_TOLERANCE = 0.001953125f;
    public const int DEFAULT_SLIDER_INCREMENTS = 1000;

    private const float CANVAS_GROUP_ALPHA_TOLERANCE = 0.01f;
    private const float COPY_TRANSFORM_SHRINK = 5f;

    private static bool IsMissing(GameObject? gameObject) => gameObject == null || gameObject.IsDestroyed;

    // Activation: every setter writes only a change, so frame updates can call them freely.

    public static void SetActive(GameObject? gameObject, bool active)
    {
        if (!IsMissing(gameObject) && gameObject!.ActiveSelf != active)
            gameObject.SetActive(active);
    }

    /// <summary>Activates the object a component (a rect transform, a script) sits on.</summary>
    public static void SetActive(Component? component, bool active)
    {
        if (!IsMissing(component))
            SetActive(component!.GameObject, active);
    }

    public static void SetActive(GameObject?[]? gameObjects, bool active)
    {
        if (gameObjects == null)
            return;
        foreach (GameObject? gameObject in gameObjects)
            SetActive(gameObject, active);
    }

    public static void SetActive(Component?[] components, bool active)
    {
        ArgumentNullException.ThrowIfNull(components);
        foreach (Component? component in components)
            SetActive(component, active);
    }

    public static void SetActive(IReadOnlyList<GameObject?> gameObjects, bool active)
    {
        ArgumentNullException.ThrowIfNull(gameObjects);
        foreach (GameObject? gameObject in gameObjects)
            SetActive(gameObject, active);
    }

    /// <summary>The entry at index gets the state, every other entry the opposite (an index outside: all the opposite).</summary>
    public static void SetActive(GameObject?[] gameObjects, bool active, int index)
    {
        ArgumentNullException.ThrowIfNull(gameObjects);
        for (int i = 0; i < gameObjects.Length; i++)
            SetActive(gameObjects[i], i == index ? active : !active);
    }

    public static void SetActive<T>(T?[] components, bool active, int index) where T : Component
    {
        ArgumentNullException.ThrowIfNull(components);
        for (int i = 0; i < components.Length; i++)
            SetActive(components[i], i == index ? active : !active);
    }

    public static void ToggleActive(GameObject? gameObject)
    {
        if (!IsMissing(gameObject))
            gameObject!.SetActive(!gameObject.ActiveSelf);
    }

    public static void SetComponentActive(Component? behaviour, bool active)
    {
        if (!IsMissing(behaviour) && behaviour!.Enabled != active)
            behaviour.Enabled = active;
    }

    // Interaction and appearance.

    /// <summary>Buttons, toggles, sliders and the other selectables.</summary>
    public static void SetInteractable(Selectable? selectable, bool interactable)
    {
        if (!IsMissing(selectable) && selectable!.Interactable != interactable)
            selectable.Interactable = interactable;
    }

    public static void SetInteractable(Button?[]? buttons, bool interactable)
    {
        if (buttons == null)
            return;
        foreach (Button? button in buttons)
            SetInteractable(button, interactable);
    }

    public static void SetInteractable(CanvasGroup? group, bool interactable)
    {
        if (!IsMissing(group) && group!.Interactable != interactable)
            group.Interactable = interactable;
    }

    public static bool ButtonIsClickable(Button? button) =>
        !IsMissing(button) && button!.Interactable && button.GameObject.ActiveInHierarchy;

    /// <summary>Sets a toggle without calling one listener (the caller's own); the others hear the change.</summary>
    public static void SetValue(Toggle? toggle, bool value, Action<bool>? listenerToIgnore)
    {
        if (IsMissing(toggle) || toggle!.IsOn == value)
            return;
        if (listenerToIgnore != null)
            toggle.OnValueChanged.RemoveListener(listenerToIgnore);
        toggle.IsOn = value;
        if (listenerToIgnore != null)
            toggle.OnValueChanged.AddListener(listenerToIgnore);
    }

    public static void SetColorBlock(Selectable? selectable, ColorBlock colours)
    {
        if (!IsMissing(selectable) && selectable!.Colors != colours)
            selectable.Colors = colours;
    }

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        if (!IsMissing(image) && sprite != null)
            image!.Sprite = sprite;
    }

    public static void SetSprite(Image?[]? images, Sprite? sprite)
    {
        if (images == null || images.Length == 0 || sprite == null)
            return;
        foreach (Image? image in images)
            SetSprite(image, sprite);
    }

    public static void SetSpriteCanBeNull(Image? image, Sprite? sprite)
    {
        if (!IsMissing(image))
            image!.Sprite = sprite;
    }

    /// <summary>Sets the colour; an image without a sprite is made fully transparent.</summary>
    public static void SetImageColour(Image? image, Color colour)
    {
        if (IsMissing(image))
            return;
        Color target = image!.Sprite == null ? colour.WithAlpha(0) : colour;
        if (image.Color != target)
            image.Color = target;
    }

    public static void SetImageColour(Image?[]? images, Color colour)
    {
        if (images == null)
            return;
        foreach (Image? image in images)
            SetImageColour(image, colour);
    }

    public static void SetImageRaycastTarget(Image? image, bool block)
    {
        if (!IsMissing(image) && image!.RaycastTarget != block)
            image.RaycastTarget = block;
    }

    public static void SetCanvasGroupAlpha(CanvasGroup? group, float alpha)
    {
        if (!IsMissing(group) && MathF.Abs(group!.Alpha - alpha) > CANVAS_GROUP_ALPHA_TOLERANCE)
            group.Alpha = alpha;
    }

    public static void SetCanvasGroupAlpha(CanvasGroup?[]? groups, float alpha)
    {
        if (groups == null)
            return;
        foreach (CanvasGroup? group in groups)
            SetCanvasGroupAlpha(group, alpha);
    }

    public static void SetCanvasGroupBlocksRaycasts(CanvasGroup? group, bool block)
    {
        if (!IsMissing(group) && group!.BlocksRaycasts != block)
            group.BlocksRaycasts = block;
    }

    /// <summary>Sets a fill in [0, 1] (not-a-number counts as 0) when it moved by more than the tolerance.</summary>
    public static void SetImageFillAmountIfDifferent(Image? image, float fill, float tolerance = DEFAULT_IMAGE_FILL_AMOUNT_IF_DIFFERENT_TOLERANCE)
    {
        if (IsMissing(image))
        {
            Debug.LogWarning("Tried to set image fill on a null image!");
            return;
        }
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (!MathsUtility.Approximately(image!.FillAmount, fill, tolerance))
            image.FillAmount = fill;
    }

    /// <summary>Sets a value clamped into the slider's range when it moved by more than one of its steps.</summary>
    public static void SetSliderAmountIfDifferent(Slider? slider, float value, int sliderSteps = DEFAULT_SLIDER_INCREMENTS)
    {
        if (IsMissing(slider))
            return;
        float lo = MathF.Min(slider!.MinValue, slider.MaxValue), hi = MathF.Max(slider.MinValue, slider.MaxValue);
        value = float.IsNaN(value) ? 0f : value;
        value = Math.Clamp(value, lo, hi);
        float step = MathF.Abs((slider.MaxValue - slider.MinValue) / Math.Max(1, sliderSteps));
        if (MathF.Abs(slider.Value - value) > step)
            slider.Value = value;
    }

    public static void SetNormalizedSliderAmountIfDifferent(Slider? slider, float value, int sliderSteps = DEFAULT_SLIDER_INCREMENTS)
    {
        if (IsMissing(slider))
            return;
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (MathF.Abs(slider!.NormalizedValue - value) > 1f / Math.Max(1, sliderSteps))
            slider.NormalizedValue = value;
    }

    // Hierarchy and layout.

    /// <summary>Re-parents only when the parent differs; true when it changed.</summary>
    public static bool SetParent(GameObject? child, GameObject? parent, bool worldPositionStays = false)
    {
        if (IsMissing(child) || child!.Parent == parent)
            return false;
        RectTransform? rt = worldPositionStays ? child.GetComponent<RectTransform>() : null;
        Vector2 position = rt?.Position ?? default;
        child.SetParent(parent);
        if (rt != null)
        {
            // Lay the node out under its new parent first, so the move is measured from where it now is.
            UILayout.ArrangeNow(rt.Parent ?? rt);
            rt.SetPosition(position);
        }
        return true;
    }

    public static bool SetParent(RectTransform? child, RectTransform? parent, bool worldPositionStays = false) =>
        !IsMissing(child) && SetParent(child!.GameObject, parent?.GameObject, worldPositionStays);

    /// <summary>Moves the object among its siblings only when its index differs; true when moved.</summary>
    public static bool SetSiblingIndex(GameObject? gameObject, int index)
    {
        if (IsMissing(gameObject) || gameObject!.SiblingIndex == index)
            return false;
        gameObject.SetSiblingIndex(index);
        return true;
    }

    public static bool SetSiblingIndex(RectTransform? transform, int index) =>
        !IsMissing(transform) && SetSiblingIndex(transform!.GameObject, index);

    /// <summary>True when the parent is above the object (the object itself does not count).</summary>
    public static bool IsParentInHierarchy(GameObject? gameObject, GameObject? parent)
    {
        if (gameObject == null || parent == null)
            return false;
        for (GameObject? p = gameObject.Parent; p != null; p = p.Parent)
        {
            if (p == parent)
                return true;
        }
        return false;
    }

    public static bool IsChildInHierarchy(GameObject? gameObject, GameObject? child) => IsParentInHierarchy(child, gameObject);

    /// <summary>"Root/Panel/Button".</summary>
    public static string GetPath(GameObject? gameObject)
    {
        if (gameObject == null)
            return "";
        var names = new Stack<string>();
        for (GameObject? o = gameObject; o != null; o = o.Parent)
            names.Push(o.Name);
        return string.Join('/', names);
    }

    /// <summary>The object's own component of the type, else the nearest ancestor's.</summary>
    public static T? FindInParents<T>(GameObject? gameObject) where T : class =>
        IsMissing(gameObject) ? null : gameObject!.GetComponentInParent<T>();

    public static T GetOrAddComponent<T>(GameObject gameObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Puts the destination over the source: when their sizes differ it takes the source's anchoring and a size
    /// 5 units smaller (plus the offsets); in every case it moves to the source's position.
    /// </summary>
    public static void CopyTransform(RectTransform? source, RectTransform? destination, float offset = 0f, float heightOffset = 0f)
    {
        if (IsMissing(source) || IsMissing(destination))
            return;
        Rect s = source!.Rect, d = destination!.Rect;
        if (s.Width != d.Width || s.Height != d.Height)
        {
            destination.AnchoredPosition = source.AnchoredPosition;
            destination.AnchorMin = source.AnchorMin;
            destination.AnchorMax = source.AnchorMax;
            destination.OffsetMin = source.OffsetMin;
            destination.OffsetMax = source.OffsetMax;
            destination.Pivot = source.Pivot;
            destination.SetSizeWithCurrentAnchors(true, s.Width - COPY_TRANSFORM_SHRINK + offset);
            destination.SetSizeWithCurrentAnchors(false, s.Height - COPY_TRANSFORM_SHRINK + heightOffset);
        }
        MoveTo(destination, source.Position);
    }

    /// <summary>As <see cref="CopyTransform(RectTransform?, RectTransform?, float, float)"/>, sized by offsets and a scale instead.</summary>
    public static void CopyTransformWithOffset(RectTransform? source, RectTransform? destination, float widthOffset, float heightOffset, RectTransform? scaleSource = null)
    {
        if (IsMissing(source) || IsMissing(destination))
            return;
        Rect s = source!.Rect, d = destination!.Rect;
        if (s.Width != d.Width || s.Height != d.Height)
        {
            destination.Pivot = source.Pivot;
            destination.AnchoredPosition = source.AnchoredPosition;
            destination.AnchorMin = source.AnchorMin;
            destination.AnchorMax = source.AnchorMax;
            destination.OffsetMin = source.OffsetMin;
            destination.OffsetMax = source.OffsetMax;
            Vector2 scale = IsMissing(scaleSource) ? Vector2.One : scaleSource!.LocalScale;
            destination.SetSizeWithCurrentAnchors(true, scale.X * (s.Width + widthOffset));
            destination.SetSizeWithCurrentAnchors(false, scale.Y * (s.Height + heightOffset));
        }
        MoveTo(destination, source.Position);
    }

    // The destination's own anchoring may just have changed: measure from its current place.
    private static void MoveTo(RectTransform destination, Vector2 position)
    {
        UILayout.ArrangeNow(destination);
        destination.SetPosition(position);
    }

    /// <summary>
    /// Whether a touch falls on a node, for overlay canvases whose coordinates are screen pixels. The corners and the
    /// rectangle are the caller's, so the test allocates nothing: corner 0 is the minimum, 2 the maximum.
    /// </summary>
    public static bool IsClickOnTapDetectOverlayObject(Vector2 touchPosition, RectTransform? target, ref Rect rect, Vector2[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (IsMissing(target) || corners.Length < 4)
            return false;
        Rect r = target!.ScreenRect;
        corners[0] = new Vector2(r.X, r.Y);
        corners[1] = new Vector2(r.X, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.Y);
        rect = new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[1].Y - corners[0].Y);
        return rect.Contains(touchPosition);
    }

    /// <summary>A texture of one colour, uploaded through the current loop's renderer.</summary>
    public static TextureHandle MakeTex(int width, int height, Color colour)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        GameLoop loop = GameLoop.Current ?? throw new InvalidOperationException("Textures need a running game loop.");
        byte[] pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = colour.R;
            pixels[i + 1] = colour.G;
            pixels[i + 2] = colour.B;
            pixels[i + 3] = colour.A;
        }
        return loop.Renderer.CreateTexture(width, height, pixels);
    }

    // Listeners.

    public static void AddOnClickListener(Button? button, Action? action, bool clearPreviousListeners = true)
    {
        if (IsMissing(button) || action == null)
            return;
        if (clearPreviousListeners)
            button!.OnClick.RemoveAllListeners();
        button!.OnClick.AddListener(action);
    }

    public static void AddOnClickListener(Button?[]? buttons, Action? action)
    {
        if (buttons == null || action == null)
            return;
        foreach (Button? button in buttons)
            AddOnClickListener(button, action, clearPreviousListeners: false);
    }

    /// <summary>A click listener that passes the argument given now.</summary>
    public static void AddOnClickListener<T>(Button? button, Action<T>? action, T argument)
    {
        if (IsMissing(button) || action == null)
            return;
        button!.OnClick.AddListener(() => action(argument));
    }

    public static void RemoveOnClickListener(Button? button, Action? action)
    {
        if (!IsMissing(button) && action != null)
            button!.OnClick.RemoveListener(action);
    }

    public static void RemoveOnClickListener(Button?[]? buttons, Action? action)
    {
        if (buttons == null || action == null)
            return;
        foreach (Button? button in buttons)
            RemoveOnClickListener(button, action);
    }

    public static void RemoveAllOnClickListeners(Button? button)
    {
        if (!IsMissing(button))
            button!.OnClick.RemoveAllListeners();
    }

    public static void RemoveAllOnClickListeners(Button?[]? buttons)
    {
        if (buttons == null)
            return;
        foreach (Button? button in buttons)
            RemoveAllOnClickListeners(button);
    }

    public static void AddToggleOnValueChangedListener(Toggle? toggle, Action<bool>? action)
    {
        if (!IsMissing(toggle) && action != null)
            toggle!.OnValueChanged.AddListener(action);
    }

    public static void RemoveToggleOnValueChangedListener(Toggle? toggle, Action<bool>? action)
    {
        if (!IsMissing(toggle) && action != null)
            toggle!.OnValueChanged.RemoveListener(action);
    }

    public static void RemoveAllToggleOnValueChangedListeners(Toggle? toggle)
    {
        if (!IsMissing(toggle))
            toggle!.OnValueChanged.RemoveAllListeners();
    }

    /// <summary>
    /// Drops the listeners of every control on the object and its active descendants: the click and value-changed
    /// listeners of buttons, toggles and sliders, and those of the screens' logic buttons. An unloading screen takes
    /// the inactive ones too, so a hidden button keeps no callbacks.
    /// </summary>
    public static void RemoveAllListeners(GameObject? root, bool includeInactive = false)
    {
        if (IsMissing(root))
            return;
        foreach (Button button in root!.GetComponentsInChildren<Button>(includeInactive))
            button.OnClick.RemoveAllListeners();
        foreach (Toggle toggle in root.GetComponentsInChildren<Toggle>(includeInactive))
            toggle.OnValueChanged.RemoveAllListeners();
        foreach (Slider slider in root.GetComponentsInChildren<Slider>(includeInactive))
            slider.OnValueChanged.RemoveAllListeners();
        foreach (IHasListeners control in root.GetComponentsInChildren<IHasListeners>(includeInactive))
            control.RemoveAllListeners();
    }

    /// <summary>Unsubscribes every handler of a callback, one by one, and clears the reference.</summary>
    public static void NullAnAction(ref Action? action)
    {
        if (action == null)
            return;
        foreach (Delegate handler in action.GetInvocationList())
            action -= (Action)handler;
        action = null;
    }

    public static void NullAnAction<T>(ref Action<T>? action)
    {
        if (action == null)
            return;
        foreach (Delegate handler in action.GetInvocationList())
            action -= (Action<T>)handler;
        action = null;
    }

    public static void NullAnAction<T1, T2>(ref Action<T1, T2>? action)
    {
        if (action == null)
            return;
        foreach (Delegate handler in action.GetInvocationList())
            action -= (Action<T1, T2>)handler;
        action = null;
    }

    public static void NullAnAction<T1, T2, T3>(ref Action<T1, T2, T3>? action)
    {
        if (action == null)
            return;
        foreach (Delegate handler in action.GetInvocationList())
            action -= (Action<T1, T2, T3>)handler;
        action = null;
    }
}
