/*
 * Builds tweens over UI properties by handing Tween.To a getter, a setter, an end value and a
 * duration. Both lambdas capture the component, so they read and write the live property. The
 * tween is targeted at the component's GameObject, so TweenRunner.KillTarget has to be given that
 * object; passing the RectTransform or Graphic matches nothing.
 */
using System.Numerics;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tweening;

/// <summary>Tweens of the usual UI properties, each targeted at its object so it dies with it.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Gives both axes the same end value: 1.5 ends at (1.5, 1.5), even from an uneven scale.
    /// </summary>
    public static Tween TweenScale(this RectTransform rt, float to, float duration) =>
        Tween.To(() => rt.LocalScale, v => rt.LocalScale = v, new Vector2(to, to), duration).SetTarget(rt.GameObject);

    public static Tween TweenScale(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.LocalScale, v => rt.LocalScale = v, to, duration).SetTarget(rt.GameObject);

    public static Tween TweenAnchoredPosition(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, duration).SetTarget(rt.GameObject);

    public static Tween TweenSize(this RectTransform rt, Vector2 to, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, to, duration).SetTarget(rt.GameObject);

    public static Tween TweenRotation(this RectTransform rt, float to, float duration) =>
        Tween.To(() => rt.Rotation, v => rt.Rotation = v, to, duration).SetTarget(rt.GameObject);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g.GameObject);

    /// <summary>
    /// Each write rereads the colour and replaces only alpha, so RGB changed meanwhile is kept; a
    /// TweenColor running alongside writes alpha too.
    /// </summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Color.Af, v => g.Color = g.Color.WithAlpha(v), to, duration).SetTarget(g.GameObject);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, to, duration).SetTarget(group.GameObject);

    public static Tween TweenFill(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image.GameObject);
}
