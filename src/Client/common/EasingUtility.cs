using System.Numerics;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.Common;

/// <summary>
/// The engine's easing curves applied from a start to an end value, for floats and vectors; the curves themselves
/// and their names are the engine's (<see cref="Ease"/>, <see cref="EaseCurve"/>).
/// </summary>
public static class EasingUtility
{
    /// <summary>The curve from start to end at t, with t clamped into [0, 1]; 0 for a value that names no curve.</summary>
    public static float EaseByType(EaseCurve curve, float start, float end, float t) => Evaluate(curve, start, end, Math.Clamp(t, 0f, 1f));

    /// <summary>The curve applied to each component; t is not clamped; the zero vector for a value that names no curve.</summary>
    public static Vector3 EaseByType(EaseCurve curve, Vector3 start, Vector3 end, float t) =>
        Ease.Curve(curve) is { } f ? start + (end - start) * f(t) : Vector3.Zero;

    private static float Evaluate(EaseCurve curve, float start, float end, float t) =>
        Ease.Curve(curve) is { } f ? start + (end - start) * f(t) : 0f;
}
