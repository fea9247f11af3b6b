using System.Numerics;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.Common;

/// <summary>
/// The game's easing curves. Each curve comes as (start, end, t) for floats and vectors, and as f(t) from 0 to 1,
/// which is what the tweens take as their ease function; the f(t) forms are the engine's own curves.
/// </summary>
public static class EasingUtility
{
    public enum Easing
    {
        Linear = 0,
        InQuad = 1,
        OutQuad = 2,
        InOutQuad = 3,
        OutInQuad = 4,
        InCubic = 5,
        OutCubic = 6,
        InOutCubic = 7,
        OutInCubic = 8,
        InQuart = 9,
        OutQuart = 10,
        InOutQuart = 11,
        OutInQuart = 12,
        InQuint = 13,
        OutQuint = 14,
        InOutQuint = 15,
        OutInQuint = 16,
        InSin = 17,
        OutSin = 18,
        InOutSin = 19,
        OutInSin = 20,
        InExp = 21,
        OutExp = 22,
        InOutExp = 23,
        OutInExp = 24,
        InCirc = 25,
        OutCirc = 26,
        InOutCirc = 27,
        OutInCirc = 28,
        InElastic = 29,
        OutElastic = 30,
        InOutElastic = 31,
        OutInElastic = 32,
        InBounce = 33,
        OutBounce = 34,
        InOutBounce = 35,
        OutInBounce = 36,
        InBack = 37,
        OutBack = 38,
        InOutBack = 39,
        OutInBack = 40,
    }

    private const float HALF_PI = MathF.PI / 2f;

    private static readonly Func<float, float>[] s_Curves =
    [
        Linear,
        InQuad,
        OutQuad,
        InOutQuad,
        OutInQuad,
        InCubic,
        OutCubic,
        InOutCubic,
        OutInCubic,
        InQuart,
        OutQuart,
        InOutQuart,
        OutInQuart,
        InQuint,
        OutQuint,
        InOutQuint,
        OutInQuint,
        InSin,
        OutSin,
        InOutSin,
        OutInSin,
        InExp,
        OutExp,
        InOutExp,
        OutInExp,
        InCirc,
        OutCirc,
        InOutCirc,
        OutInCirc,
        InElastic,
        OutElastic,
        InOutElastic,
        OutInElastic,
        InBounce,
        OutBounce,
        InOutBounce,
        OutInBounce,
        InBack,
        OutBack,
        InOutBack,
        OutInBack,
    ];

    /// <summary>The curve as an ease function f(t); null for a value that names no curve.</summary>
    public static Func<float, float>? GetCurve(Easing curve) => (uint)curve < (uint)s_Curves.Length ? s_Curves[(int)curve] : null;

    /// <summary>The curve from start to end at t, with t clamped into [0, 1]; 0 for a value that names no curve.</summary>
    public static float EaseByType(Easing curve, float start, float end, float t) => Evaluate(curve, start, end, MathsUtility.Clamp01(t));

    /// <summary>The curve applied to each component; t is not clamped; the zero vector for a value that names no curve.</summary>
    public static Vector3 EaseByType(Easing curve, Vector3 start, Vector3 end, float t) =>
        new(Evaluate(curve, start.X, end.X, t), Evaluate(curve, start.Y, end.Y, t), Evaluate(curve, start.Z, end.Z, t));

    // The (start, end, t) forms rather than the f(t) table: a few of them use their own formulas.
    private static float Evaluate(Easing curve, float start, float end, float t) => curve switch
    {
        Easing.Linear => Linear(start, end, t),
        Easing.InQuad => InQuad(start, end, t),
        Easing.OutQuad => OutQuad(start, end, t),
        Easing.InOutQuad => InOutQuad(start, end, t),
        Easing.OutInQuad => OutInQuad(start, end, t),
        Easing.InCubic => InCubic(start, end, t),
        Easing.OutCubic => OutCubic(start, end, t),
        Easing.InOutCubic => InOutCubic(start, end, t),
        Easing.OutInCubic => OutInCubic(start, end, t),
        Easing.InQuart => InQuart(start, end, t),
        Easing.OutQuart => OutQuart(start, end, t),
        Easing.InOutQuart => InOutQuart(start, end, t),
        Easing.OutInQuart => OutInQuart(start, end, t),
        Easing.InQuint => InQuint(start, end, t),
        Easing.OutQuint => OutQuint(start, end, t),
        Easing.InOutQuint => InOutQuint(start, end, t),
        Easing.OutInQuint => OutInQuint(start, end, t),
        Easing.InSin => InSin(start, end, t),
        Easing.OutSin => OutSin(start, end, t),
        Easing.InOutSin => InOutSin(start, end, t),
        Easing.OutInSin => OutInSin(start, end, t),
        Easing.InExp => InExp(start, end, t),
        Easing.OutExp => OutExp(start, end, t),
        Easing.InOutExp => InOutExp(start, end, t),
        Easing.OutInExp => OutInExp(start, end, t),
        Easing.InCirc => InCirc(start, end, t),
        Easing.OutCirc => OutCirc(start, end, t),
        Easing.InOutCirc => InOutCirc(start, end, t),
        Easing.OutInCirc => OutInCirc(start, end, t),
        Easing.InElastic => InElastic(start, end, t),
        Easing.OutElastic => OutElastic(start, end, t),
        Easing.InOutElastic => InOutElastic(start, end, t),
        Easing.OutInElastic => OutInElastic(start, end, t),
        Easing.InBounce => InBounce(start, end, t),
        Easing.OutBounce => OutBounce(start, end, t),
        Easing.InOutBounce => InOutBounce(start, end, t),
        Easing.OutInBounce => OutInBounce(start, end, t),
        Easing.InBack => InBack(start, end, t),
        Easing.OutBack => OutBack(start, end, t),
        Easing.InOutBack => InOutBack(start, end, t),
        Easing.OutInBack => OutInBack(start, end, t),
        _ => 0f,
    };

    public static float Linear(float t) => Ease.Linear(t);

    public static float Linear(float start, float end, float t) => start + (end - start) * Linear(t);

    public static Vector3 Linear(Vector3 start, Vector3 end, float t) =>
        new(Linear(start.X, end.X, t), Linear(start.Y, end.Y, t), Linear(start.Z, end.Z, t));

    public static float InQuad(float t) => Ease.InQuad(t);

    public static float InQuad(float start, float end, float t) => start + (end - start) * InQuad(t);

    public static Vector3 InQuad(Vector3 start, Vector3 end, float t) =>
        new(InQuad(start.X, end.X, t), InQuad(start.Y, end.Y, t), InQuad(start.Z, end.Z, t));

    public static float OutQuad(float t) => Ease.OutQuad(t);

    public static float OutQuad(float start, float end, float t) => start + (end - start) * OutQuad(t);

    public static Vector3 OutQuad(Vector3 start, Vector3 end, float t) =>
        new(OutQuad(start.X, end.X, t), OutQuad(start.Y, end.Y, t), OutQuad(start.Z, end.Z, t));

    public static float InOutQuad(float t) => Ease.InOutQuad(t);

    public static float InOutQuad(float start, float end, float t) => start + (end - start) * InOutQuad(t);

    public static Vector3 InOutQuad(Vector3 start, Vector3 end, float t) =>
        new(InOutQuad(start.X, end.X, t), InOutQuad(start.Y, end.Y, t), InOutQuad(start.Z, end.Z, t));

    public static float OutInQuad(float t) => Ease.OutInQuad(t);

    public static float OutInQuad(float start, float end, float t) => start + (end - start) * OutInQuad(t);

    public static Vector3 OutInQuad(Vector3 start, Vector3 end, float t) =>
        new(OutInQuad(start.X, end.X, t), OutInQuad(start.Y, end.Y, t), OutInQuad(start.Z, end.Z, t));

    public static float InCubic(float t) => Ease.InCubic(t);

    public static float InCubic(float start, float end, float t) => start + (end - start) * InCubic(t);

    public static Vector3 InCubic(Vector3 start, Vector3 end, float t) =>
        new(InCubic(start.X, end.X, t), InCubic(start.Y, end.Y, t), InCubic(start.Z, end.Z, t));

    public static float OutCubic(float t) => Ease.OutCubic(t);

    public static float OutCubic(float start, float end, float t) => start + (end - start) * OutCubic(t);

    public static Vector3 OutCubic(Vector3 start, Vector3 end, float t) =>
        new(OutCubic(start.X, end.X, t), OutCubic(start.Y, end.Y, t), OutCubic(start.Z, end.Z, t));

    public static float InOutCubic(float t) => Ease.InOutCubic(t);

    public static float InOutCubic(float start, float end, float t) => start + (end - start) * InOutCubic(t);

    public static Vector3 InOutCubic(Vector3 start, Vector3 end, float t) =>
        new(InOutCubic(start.X, end.X, t), InOutCubic(start.Y, end.Y, t), InOutCubic(start.Z, end.Z, t));

    public static float OutInCubic(float t) => Ease.OutInCubic(t);

    public static float OutInCubic(float start, float end, float t) => start + (end - start) * OutInCubic(t);

    public static Vector3 OutInCubic(Vector3 start, Vector3 end, float t) =>
        new(OutInCubic(start.X, end.X, t), OutInCubic(start.Y, end.Y, t), OutInCubic(start.Z, end.Z, t));

    public static float InQuart(float t) => Ease.InQuart(t);

    public static float InQuart(float start, float end, float t) => start + (end - start) * InQuart(t);

    public static Vector3 InQuart(Vector3 start, Vector3 end, float t) =>
        new(InQuart(start.X, end.X, t), InQuart(start.Y, end.Y, t), InQuart(start.Z, end.Z, t));

    public static float OutQuart(float t) => Ease.OutQuart(t);

    public static float OutQuart(float start, float end, float t) => start + (end - start) * OutQuart(t);

    public static Vector3 OutQuart(Vector3 start, Vector3 end, float t) =>
        new(OutQuart(start.X, end.X, t), OutQuart(start.Y, end.Y, t), OutQuart(start.Z, end.Z, t));

    public static float InOutQuart(float t) => Ease.InOutQuart(t);

    public static float InOutQuart(float start, float end, float t) => start + (end - start) * InOutQuart(t);

    public static Vector3 InOutQuart(Vector3 start, Vector3 end, float t) =>
        new(InOutQuart(start.X, end.X, t), InOutQuart(start.Y, end.Y, t), InOutQuart(start.Z, end.Z, t));

    public static float OutInQuart(float t) => Ease.OutInQuart(t);

    public static float OutInQuart(float start, float end, float t) => start + (end - start) * OutInQuart(t);

    public static Vector3 OutInQuart(Vector3 start, Vector3 end, float t) =>
        new(OutInQuart(start.X, end.X, t), OutInQuart(start.Y, end.Y, t), OutInQuart(start.Z, end.Z, t));

    public static float InQuint(float t) => Ease.InQuint(t);

    public static float InQuint(float start, float end, float t) => start + (end - start) * InQuint(t);

    public static Vector3 InQuint(Vector3 start, Vector3 end, float t) =>
        new(InQuint(start.X, end.X, t), InQuint(start.Y, end.Y, t), InQuint(start.Z, end.Z, t));

    public static float OutQuint(float t) => Ease.OutQuint(t);

    public static float OutQuint(float start, float end, float t) => start + (end - start) * OutQuint(t);

    public static Vector3 OutQuint(Vector3 start, Vector3 end, float t) =>
        new(OutQuint(start.X, end.X, t), OutQuint(start.Y, end.Y, t), OutQuint(start.Z, end.Z, t));

    public static float InOutQuint(float t) => Ease.InOutQuint(t);

    public static float InOutQuint(float start, float end, float t) => start + (end - start) * InOutQuint(t);

    public static Vector3 InOutQuint(Vector3 start, Vector3 end, float t) =>
        new(InOutQuint(start.X, end.X, t), InOutQuint(start.Y, end.Y, t), InOutQuint(start.Z, end.Z, t));

    public static float OutInQuint(float t) => Ease.OutInQuint(t);

    public static float OutInQuint(float start, float end, float t) => start + (end - start) * OutInQuint(t);

    public static Vector3 OutInQuint(Vector3 start, Vector3 end, float t) =>
        new(OutInQuint(start.X, end.X, t), OutInQuint(start.Y, end.Y, t), OutInQuint(start.Z, end.Z, t));

    public static float InSin(float t) => Ease.InSin(t);

    public static float InSin(float start, float end, float t) => end - (end - start) * MathF.Cos(t * HALF_PI);

    public static Vector3 InSin(Vector3 start, Vector3 end, float t) =>
        new(InSin(start.X, end.X, t), InSin(start.Y, end.Y, t), InSin(start.Z, end.Z, t));

    public static float OutSin(float t) => Ease.OutSin(t);

    public static float OutSin(float start, float end, float t) => start + (end - start) * OutSin(t);

    public static Vector3 OutSin(Vector3 start, Vector3 end, float t) =>
        new(OutSin(start.X, end.X, t), OutSin(start.Y, end.Y, t), OutSin(start.Z, end.Z, t));

    public static float InOutSin(float t) => Ease.InOutSin(t);

    public static float InOutSin(float start, float end, float t) => start + (end - start) * InOutSin(t);

    public static Vector3 InOutSin(Vector3 start, Vector3 end, float t) =>
        new(InOutSin(start.X, end.X, t), InOutSin(start.Y, end.Y, t), InOutSin(start.Z, end.Z, t));

    public static float OutInSin(float t) => Ease.OutInSin(t);

    public static float OutInSin(float start, float end, float t) => start + (end - start) * OutInSin(t);

    public static Vector3 OutInSin(Vector3 start, Vector3 end, float t) =>
        new(OutInSin(start.X, end.X, t), OutInSin(start.Y, end.Y, t), OutInSin(start.Z, end.Z, t));

    public static float InExp(float t) => Ease.InExp(t);

    public static float InExp(float start, float end, float t) => start + (end - start) * InExp(t);

    public static Vector3 InExp(Vector3 start, Vector3 end, float t) =>
        new(InExp(start.X, end.X, t), InExp(start.Y, end.Y, t), InExp(start.Z, end.Z, t));

    public static float OutExp(float t) => Ease.OutExp(t);

    public static float OutExp(float start, float end, float t) => start + (end - start) * OutExp(t);

    public static Vector3 OutExp(Vector3 start, Vector3 end, float t) =>
        new(OutExp(start.X, end.X, t), OutExp(start.Y, end.Y, t), OutExp(start.Z, end.Z, t));

    public static float InOutExp(float t) => Ease.InOutExp(t);

    public static float InOutExp(float start, float end, float t) => start + (end - start) * InOutExp(t);

    public static Vector3 InOutExp(Vector3 start, Vector3 end, float t) =>
        new(InOutExp(start.X, end.X, t), InOutExp(start.Y, end.Y, t), InOutExp(start.Z, end.Z, t));

    public static float OutInExp(float t) => Ease.OutInExp(t);

    public static float OutInExp(float start, float end, float t) => start + (end - start) * OutInExp(t);

    public static Vector3 OutInExp(Vector3 start, Vector3 end, float t) =>
        new(OutInExp(start.X, end.X, t), OutInExp(start.Y, end.Y, t), OutInExp(start.Z, end.Z, t));

    public static float InCirc(float t) => Ease.InCirc(t);

    public static float InCirc(float start, float end, float t) => start + (end - start) * InCirc(t);

    public static Vector3 InCirc(Vector3 start, Vector3 end, float t) =>
        new(InCirc(start.X, end.X, t), InCirc(start.Y, end.Y, t), InCirc(start.Z, end.Z, t));

    public static float OutCirc(float t) => Ease.OutCirc(t);

    public static float OutCirc(float start, float end, float t) => start + (end - start) * OutCirc(t);

    public static Vector3 OutCirc(Vector3 start, Vector3 end, float t) =>
        new(OutCirc(start.X, end.X, t), OutCirc(start.Y, end.Y, t), OutCirc(start.Z, end.Z, t));

    public static float InOutCirc(float t) => Ease.InOutCirc(t);

    public static float InOutCirc(float start, float end, float t) => start + (end - start) * InOutCirc(t);

    public static Vector3 InOutCirc(Vector3 start, Vector3 end, float t) =>
        new(InOutCirc(start.X, end.X, t), InOutCirc(start.Y, end.Y, t), InOutCirc(start.Z, end.Z, t));

    public static float OutInCirc(float t) => Ease.OutInCirc(t);

    public static float OutInCirc(float start, float end, float t) => start + (end - start) * OutInCirc(t);

    public static Vector3 OutInCirc(Vector3 start, Vector3 end, float t) =>
        new(OutInCirc(start.X, end.X, t), OutInCirc(start.Y, end.Y, t), OutInCirc(start.Z, end.Z, t));

    public static float InElastic(float t) => Ease.InElastic(t);

    public static float InElastic(float start, float end, float t) => start + (end - start) * InElastic(t);

    public static Vector3 InElastic(Vector3 start, Vector3 end, float t) =>
        new(InElastic(start.X, end.X, t), InElastic(start.Y, end.Y, t), InElastic(start.Z, end.Z, t));

    public static float OutElastic(float t) => Ease.OutElastic(t);

    public static float OutElastic(float start, float end, float t) => end + (end - start) * (MathF.Pow(2f, -10f * t) * Ease.ElasticSin(t));

    public static Vector3 OutElastic(Vector3 start, Vector3 end, float t) =>
        new(OutElastic(start.X, end.X, t), OutElastic(start.Y, end.Y, t), OutElastic(start.Z, end.Z, t));

    public static float InOutElastic(float t) => Ease.InOutElastic(t);

    public static float InOutElastic(float start, float end, float t) => start + (end - start) * InOutElastic(t);

    public static Vector3 InOutElastic(Vector3 start, Vector3 end, float t) =>
        new(InOutElastic(start.X, end.X, t), InOutElastic(start.Y, end.Y, t), InOutElastic(start.Z, end.Z, t));

    public static float OutInElastic(float t) => Ease.OutInElastic(t);

    public static float OutInElastic(float start, float end, float t) => start + (end - start) * OutInElastic(t);

    public static Vector3 OutInElastic(Vector3 start, Vector3 end, float t) =>
        new(OutInElastic(start.X, end.X, t), OutInElastic(start.Y, end.Y, t), OutInElastic(start.Z, end.Z, t));

    public static float InBounce(float t) => Ease.InBounce(t);

    public static float InBounce(float start, float end, float t) => start + (end - start) * InBounce(t);

    public static Vector3 InBounce(Vector3 start, Vector3 end, float t) =>
        new(InBounce(start.X, end.X, t), InBounce(start.Y, end.Y, t), InBounce(start.Z, end.Z, t));

    public static float OutBounce(float t) => Ease.OutBounce(t);

    public static float OutBounce(float start, float end, float t) => start + (end - start) * OutBounce(t);

    public static Vector3 OutBounce(Vector3 start, Vector3 end, float t) =>
        new(OutBounce(start.X, end.X, t), OutBounce(start.Y, end.Y, t), OutBounce(start.Z, end.Z, t));

    public static float InOutBounce(float t) => Ease.InOutBounce(t);

    public static float InOutBounce(float start, float end, float t) => start + (end - start) * InOutBounce(t);

    public static Vector3 InOutBounce(Vector3 start, Vector3 end, float t) =>
        new(InOutBounce(start.X, end.X, t), InOutBounce(start.Y, end.Y, t), InOutBounce(start.Z, end.Z, t));

    public static float OutInBounce(float t) => Ease.OutInBounce(t);

    public static float OutInBounce(float start, float end, float t) => start + (end - start) * OutInBounce(t);

    public static Vector3 OutInBounce(Vector3 start, Vector3 end, float t) =>
        new(OutInBounce(start.X, end.X, t), OutInBounce(start.Y, end.Y, t), OutInBounce(start.Z, end.Z, t));

    public static float InBack(float t) => Ease.InBack(t);

    public static float InBack(float start, float end, float t) => start + (end - start) * InBack(t);

    public static Vector3 InBack(Vector3 start, Vector3 end, float t) =>
        new(InBack(start.X, end.X, t), InBack(start.Y, end.Y, t), InBack(start.Z, end.Z, t));

    public static float OutBack(float t) => Ease.OutBack(t);

    public static float OutBack(float start, float end, float t) => start + (end - start) * OutBack(t);

    public static Vector3 OutBack(Vector3 start, Vector3 end, float t) =>
        new(OutBack(start.X, end.X, t), OutBack(start.Y, end.Y, t), OutBack(start.Z, end.Z, t));

    public static float InOutBack(float t) => Ease.InOutBack(t);

    public static float InOutBack(float start, float end, float t) => start + (end - start) * InOutBack(t);

    public static Vector3 InOutBack(Vector3 start, Vector3 end, float t) =>
        new(InOutBack(start.X, end.X, t), InOutBack(start.Y, end.Y, t), InOutBack(start.Z, end.Z, t));

    public static float OutInBack(float t) => Ease.OutInBack(t);

    public static float OutInBack(float start, float end, float t) => start + (end - start) * OutInBack(t);

    public static Vector3 OutInBack(Vector3 start, Vector3 end, float t) =>
        new(OutInBack(start.X, end.X, t), OutInBack(start.Y, end.Y, t), OutInBack(start.Z, end.Z, t));
}
