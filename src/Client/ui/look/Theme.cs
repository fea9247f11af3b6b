using Pitwall.Engine;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// The game's one visual language: colours, type scale, spacing, corner radii, button styles and motion, in
/// reference pixels of the 1080 x 1920 canvas. Screens and dialogs read these, never literals.
/// </summary>
public static class Theme
{
    // Colour.
    public static readonly Color Background = new(0x1E, 0x24, 0x2B);
    public static readonly Color Surface = UIConstants.bootUpColor;
    public static readonly Color SurfaceRaised = new(0x37, 0x41, 0x4C);
    public static readonly Color Stroke = new(0x46, 0x52, 0x5F);
    public static readonly Color Text = UIConstants.whiteColor;
    public static readonly Color TextSecondary = new(0xA9, 0xB4, 0xC0);
    public static readonly Color TextFaded = UIConstants.whiteColor.WithAlpha(UIConstants.fadedTextAlpha);
    public static readonly Color Accent = new(0xFF, 0x7A, 0x1A);
    public static readonly Color Accent2 = new(0x35, 0xC8, 0xF0);
    public static readonly Color Positive = UIConstants.positiveColor;
    public static readonly Color Negative = UIConstants.negativeColor;
    public static readonly Color Money = new(0xFF, 0xC8, 0x3D);
    public static readonly Color XP = new(0x9B, 0x7C, 0xFF);
    public static readonly Color Dim = new(0, 0, 0, 153);

    // Type scale.
    public const float TitleSize = 64;
    public const float HeadingSize = 48;
    public const float SubheadingSize = 40;
    public const float BodySize = 36;
    public const float CaptionSize = 28;
    public const float SmallSize = 24;

    // Spacing grid of 8.
    public const float Space1 = 8;
    public const float Space2 = 16;
    public const float Space3 = 24;
    public const float Space4 = 32;
    public const float Space6 = 48;
    public const float Space8 = 64;
    public const float ScreenPadding = 32;
    public const float CardPadding = 32;
    public const float StrokeWidth = 2;

    // Shape.
    public const float CardRadius = 24;
    public const float ButtonRadius = 16;
    public const float RowRadius = 16;
    public const float PillRadius = 999;
    public const float ButtonHeight = 120;
    public const float MinTapTarget = 96;
    public const float RowHeight = 140;
    public const float DialogWidth = 920;

    // Motion, in seconds.
    public const float DialogInTime = 0.18f;
    public const float DialogOutTime = 0.12f;
    public const float DialogStartScale = 0.92f;
    public const float ScreenFadeTime = 0.2f;
    public const float PressTime = 0.06f;
    public const float PressedScale = 0.96f;
    public const float CounterTime = 0.6f;

    // Canvas layers: screens, then the navigation frame, then dialogs, then the start-up cover.
    public const int ScreenLayer = 0;
    public const int NavigationLayer = 10;
    public const int DialogLayer = 20;
    public const int CoverLayer = 30;

    /// <summary>The look of a button kind.</summary>
    public readonly record struct ButtonStyle(Color Fill, Color Label, Color Outline, float OutlineWidth);

    public static readonly ButtonStyle Primary = new(Accent, Text, Color.Clear, 0);
    public static readonly ButtonStyle Secondary = new(SurfaceRaised, Text, Stroke, StrokeWidth);
    public static readonly ButtonStyle Link = new(Color.Clear, Accent2, Color.Clear, 0);
    public static readonly ButtonStyle Danger = new(Negative, Text, Color.Clear, 0);

    /// <summary>The tint of a pressed or disabled button over its fill.</summary>
    public static readonly Color PressedTint = new(220, 220, 220);
    public static readonly Color DisabledTint = new(255, 255, 255, 110);

    /// <summary>Applies the game's dialog motion: a small scale-in with a fade.</summary>
    public static void ApplyDialogMotion(UIDialogBox dialog)
    {
        dialog.m_TransitionShow = true;
        dialog.m_TransitionTime = DialogInTime;
        dialog.m_TransitionStartScale = DialogStartScale;
        dialog.m_TransitionEase = EaseCurve.OutCubic;
        dialog.m_TransitionFade = true;
    }
}
