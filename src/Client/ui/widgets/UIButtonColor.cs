/*
 * Paints the Button or Toggle on its object, and its Image if there is one, from a static colour
 * table chosen by mode. The public mode and alpha are what is wanted, and the private current pair
 * is what was last applied. Update compares the two each frame and repaints on a difference, so
 * code or an animation can simply write the public fields. OnEnable repaints unconditionally, and
 * SetMode repaints at once instead of waiting for the next Update.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// Gives a button or toggle one of six fixed state palettes by role, so every screen's buttons share one set of
/// state colours; re-applied whenever the mode or the alpha changes (an animation may drive the alpha).
/// </summary>
public class UIButtonColor : Component
{
    public enum ColorMode
    {
        Regular = 0,
        Confirm = 1,
        Cancel = 2,
        Close = 3,
        Continue = 4,
        Tutorial = 5,
    }

    /// <summary>
    /// Measured against the last applied alpha, not the last frame's, so slow fades add up: from 1,
    /// 0.99995 is skipped but 0.99985 repaints.
    /// </summary>
    private const float ALPHA_STEP = 0.0001f;

    public static readonly Color regularNormalColor = Rgb(255, 255, 255);
    public static readonly Color regularHighlightedColor = Rgb(255, 255, 255);
    public static readonly Color regularPressedColor = Rgb(205, 205, 205);
    public static readonly Color regularDisabledColor = Rgb(94, 94, 94);
    public static readonly Color confirmNormalColor = Rgb(0, 255, 0);
    public static readonly Color confirmHighlightedColor = Rgb(0, 255, 50);
    public static readonly Color confirmPressedColor = Rgb(50, 255, 0);
    public static readonly Color confirmDisabledColor = Rgb(94, 94, 94);
    public static readonly Color cancelNormalColor = Rgb(171, 60, 60);
    public static readonly Color cancelHighlightedColor = Rgb(156, 40, 40);
    public static readonly Color cancelPressedColor = Rgb(129, 24, 24);
    public static readonly Color cancelDisabledColor = Rgb(94, 94, 94);
    public static readonly Color closeNormalColor = Rgb(83, 96, 104);
    public static readonly Color closeHighlightedColor = Rgb(61, 70, 75);
    public static readonly Color closePressedColor = Rgb(43, 50, 54);
    public static readonly Color closeDisabledColor = Rgb(94, 94, 94);
    public static readonly Color continueNormalColor = Rgb(230, 166, 37);
    public static readonly Color continueHighlightedColor = Rgb(208, 150, 34);
    public static readonly Color continuePressedColor = Rgb(161, 116, 25);
    public static readonly Color continueDisabledColor = Rgb(94, 94, 94);
    /// <summary>
    /// All four tutorial states are equal, so the control looks the same pressed or disabled; the
    /// other palettes share one grey for disabled.
    /// </summary>
    public static readonly Color tutorialNormalColor = Rgb(77, 177, 210);
    public static readonly Color tutorialHighlightedColor = Rgb(77, 177, 210);
    public static readonly Color tutorialPressedColor = Rgb(77, 177, 210);
    public static readonly Color tutorialDisabledColor = Rgb(77, 177, 210);

    public ColorMode m_Mode;
    public float m_Alpha = 1f;
    /// <summary>
    /// Starts as Regular, the same as an unset m_Mode, so for a default component the first paint
    /// comes from OnEnable, not from a difference seen in Update.
    /// </summary>
    private ColorMode m_CurrentMode;
    private float m_CurrentAlpha = 1f;
    private Image? m_Image;
    private Button? m_Button;
    private Toggle? m_Toggle;

    public ColorMode currentMode => m_CurrentMode;

    protected override void Awake()
    {
        m_Image = GetComponent<Image>();
        m_Button = GetComponent<Button>();
        m_Toggle = GetComponent<Toggle>();
    }

    protected override void OnEnable() => UpdateColors();

    protected override void Update()
    {
        if (m_CurrentMode != m_Mode || MathF.Abs(m_CurrentAlpha - m_Alpha) > ALPHA_STEP)
            UpdateColors();
    }

    public void SetMode(ColorMode mode)
    {
        // Compared with the applied mode, so repeating the mode already on show costs no repaint.
        if (mode == m_CurrentMode)
            return;
        m_Mode = mode;
        UpdateColors();
    }

    public void UpdateColors()
    {
        // Recorded before the control is looked for; otherwise an object with neither Button nor
        // Toggle would fail the comparison in Update and come back here every frame.
        m_CurrentMode = m_Mode;
        m_CurrentAlpha = m_Alpha;
        // A Button wins when both are present. Before Awake has filled these fields nothing is
        // painted.
        Selectable? control = (Selectable?)m_Button ?? m_Toggle;
        if (control == null)
            return;
        ColorBlock block = control.Colors;
        // A mode outside the enum falls through to the control's existing block, which then keeps
        // its own colours and alpha.
        block = m_Mode switch
        {
            ColorMode.Regular => SetColorBlock(block, regularNormalColor, regularHighlightedColor, regularPressedColor, regularDisabledColor),
            ColorMode.Confirm => SetColorBlock(block, confirmNormalColor, confirmHighlightedColor, confirmPressedColor, confirmDisabledColor),
            ColorMode.Cancel => SetColorBlock(block, cancelNormalColor, cancelHighlightedColor, cancelPressedColor, cancelDisabledColor),
            ColorMode.Close => SetColorBlock(block, closeNormalColor, closeHighlightedColor, closePressedColor, closeDisabledColor),
            ColorMode.Continue => SetColorBlock(block, continueNormalColor, continueHighlightedColor, continuePressedColor, continueDisabledColor),
            ColorMode.Tutorial => SetColorBlock(block, tutorialNormalColor, tutorialHighlightedColor, tutorialPressedColor, tutorialDisabledColor),
            _ => block,
        };
        control.Colors = block;
        // The image is tinted here with zero duration, so it matches the new block immediately,
        // using the disabled colour when the control can't be used.
        m_Image?.CrossFadeColor(control.IsInteractable() ? block.Normal : block.Disabled, 0, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>The four state colours with this component's alpha; the block's other values stay.</summary>
    public ColorBlock SetColorBlock(ColorBlock block, Color normal, Color highlighted, Color pressed, Color disabled) =>
        block with
        {
            Normal = normal.WithAlpha(m_Alpha),
            Highlighted = highlighted.WithAlpha(m_Alpha),
            Pressed = pressed.WithAlpha(m_Alpha),
            Disabled = disabled.WithAlpha(m_Alpha),
        };

    private static Color Rgb(byte r, byte g, byte b) => new(r, g, b);
}
