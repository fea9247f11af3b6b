/*
 * Turns tween time into progress with pure functions of one float, so calls share no changing
 * state. Evaluate clamps its input and picks by switch, while Curve hands out the bare function
 * from a table and leaves the range of t to whoever calls it. Each Out form is its In form turned
 * half round, 1 - In(1 - t). The InOut and OutIn forms, apart from OutInSin, run those two at half
 * height over u = 2t, changing over at t = 0.5.
 */
namespace Pitwall.Engine.Tweening;

/// <summary>
/// The engine's easing curves, each a map from 0..1 time to progress. Tweens take them as <c>Func&lt;float, float&gt;</c>
/// (<see cref="Tween.SetEase"/>); <see cref="Evaluate"/> picks one by name.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Sets how far the Back curves swing out of range: InBack stays below 0 until t = BACK / (BACK
    /// + 1), about 0.63, and bottoms out near -0.1 at t = 0.42.
    /// </summary>
    private const float BACK = 1.70158f;
    private const float HALF_PI = MathF.PI / 2f;
    private const float ELASTIC_PERIOD = 0.3f;
    /// <summary>
    /// A quarter of ELASTIC_PERIOD, so ElasticSin(0) is sin(-pi/2) = -1 and OutElastic starts at 1
    /// - 1 = 0. Change the two constants together.
    /// </summary>
    private const float ELASTIC_SHIFT = 0.075f;

    /// <summary>The named curve at t, with t clamped into [0, 1]; linear for a value that names no curve.</summary>
    public static float Evaluate(EaseCurve curve, float t)
    {
        // Needed before the circular curves, whose square roots give NaN once t is far enough
        // outside the range.
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            EaseCurve.InQuad => InQuad(t),
            EaseCurve.OutQuad => OutQuad(t),
            EaseCurve.InOutQuad => InOutQuad(t),
            EaseCurve.OutInQuad => OutInQuad(t),
            EaseCurve.InCubic => InCubic(t),
            EaseCurve.OutCubic => OutCubic(t),
            EaseCurve.InOutCubic => InOutCubic(t),
            EaseCurve.OutInCubic => OutInCubic(t),
            EaseCurve.InQuart => InQuart(t),
            EaseCurve.OutQuart => OutQuart(t),
            EaseCurve.InOutQuart => InOutQuart(t),
            EaseCurve.OutInQuart => OutInQuart(t),
            EaseCurve.InQuint => InQuint(t),
            EaseCurve.OutQuint => OutQuint(t),
            EaseCurve.InOutQuint => InOutQuint(t),
            EaseCurve.OutInQuint => OutInQuint(t),
            EaseCurve.InSin => InSin(t),
            EaseCurve.OutSin => OutSin(t),
            EaseCurve.InOutSin => InOutSin(t),
            EaseCurve.OutInSin => OutInSin(t),
            EaseCurve.InExp => InExp(t),
            EaseCurve.OutExp => OutExp(t),
            EaseCurve.InOutExp => InOutExp(t),
            EaseCurve.OutInExp => OutInExp(t),
            EaseCurve.InCirc => InCirc(t),
            EaseCurve.OutCirc => OutCirc(t),
            EaseCurve.InOutCirc => InOutCirc(t),
            EaseCurve.OutInCirc => OutInCirc(t),
            EaseCurve.InElastic => InElastic(t),
            EaseCurve.OutElastic => OutElastic(t),
            EaseCurve.InOutElastic => InOutElastic(t),
            EaseCurve.OutInElastic => OutInElastic(t),
            EaseCurve.InBounce => InBounce(t),
            EaseCurve.OutBounce => OutBounce(t),
            EaseCurve.InOutBounce => InOutBounce(t),
            EaseCurve.OutInBounce => OutInBounce(t),
            EaseCurve.InBack => InBack(t),
            EaseCurve.OutBack => OutBack(t),
            EaseCurve.InOutBack => InOutBack(t),
            EaseCurve.OutInBack => OutInBack(t),
            _ => Linear(t),
        };
    }

    /// <summary>
    /// Indexed by the numeric value of EaseCurve, so the order here must follow the enum's values;
    /// a misplaced entry makes Curve and Evaluate disagree. A new curve needs both a place here and
    /// an arm in the switch. The uint casts in Curve turn a negative value into a huge one, so one
    /// comparison rejects both ends.
    /// </summary>
    private static readonly Func<float, float>[] s_Curves =
    [
        Linear, InQuad, OutQuad, InOutQuad, OutInQuad, InCubic, OutCubic, InOutCubic, OutInCubic,
        InQuart, OutQuart, InOutQuart, OutInQuart, InQuint, OutQuint, InOutQuint, OutInQuint,
        InSin, OutSin, InOutSin, OutInSin, InExp, OutExp, InOutExp, OutInExp,
        InCirc, OutCirc, InOutCirc, OutInCirc, InElastic, OutElastic, InOutElastic, OutInElastic,
        InBounce, OutBounce, InOutBounce, OutInBounce, InBack, OutBack, InOutBack, OutInBack,
    ];

    /// <summary>The named curve as a function of unclamped t (a tween's ease); null for a value that names no curve.</summary>
    public static Func<float, float>? Curve(EaseCurve curve) => (uint)curve < (uint)s_Curves.Length ? s_Curves[(int)curve] : null;

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;

    /// <summary>
    /// Equals 1 - (1 - t)², so t = 0.5 gives 0.75.
    /// </summary>
    public static float OutQuad(float t) => -t * (t - 2f);

    /// <summary>
    /// The halves are u²/2 and 1 - (2 - u)²/2 with u = 2t: t = 0.25 gives 0.125 and t = 0.75 gives
    /// 0.875.
    /// </summary>
    public static float InOutQuad(float t) => 2f * t < 1f ? 0.5f * (2f * t) * (2f * t) : -0.5f * ((2f * t - 1f) * (2f * t - 3f) - 1f);

    /// <summary>
    /// Fast at both ends and flat in the middle: t = 0.25 gives 0.375 and t = 0.75 gives 0.625.
    /// </summary>
    public static float OutInQuad(float t) => 2f * t < 1f ? -0.5f * (2f * t) * (2f * t - 2f) : 0.5f * (2f * t - 1f) * (2f * t - 1f) + 0.5f;

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t) => Cube(t - 1f) + 1f;

    public static float InOutCubic(float t) => 2f * t < 1f ? 0.5f * Cube(2f * t) : 0.5f * (Cube(2f * t - 2f) + 2f);

    /// <summary>
    /// An odd power keeps the sign of 2t - 1, so one formula serves both halves: t = 0.25 gives 0.5
    /// - 0.0625 = 0.4375.
    /// </summary>
    public static float OutInCubic(float t) => 0.5f * Cube(2f * t - 1f) + 0.5f;

    public static float InQuart(float t) => Quart(t);

    /// <summary>
    /// An even power loses the sign of t - 1, so it is subtracted from 1 here, where the cubic and
    /// quintic forms add 1.
    /// </summary>
    public static float OutQuart(float t) => 1f - Quart(t - 1f);

    public static float InOutQuart(float t) => 2f * t < 1f ? 0.5f * Quart(2f * t) : -0.5f * (Quart(2f * t - 2f) - 2f);

    /// <summary>
    /// Quart is positive on both sides of the middle, so the first half must subtract it and the
    /// second add it.
    /// </summary>
    public static float OutInQuart(float t) => 2f * t < 1f ? 0.5f - 0.5f * Quart(2f * t - 1f) : 0.5f + 0.5f * Quart(2f * t - 1f);

    public static float InQuint(float t) => Quint(t);

    public static float OutQuint(float t) => Quint(t - 1f) + 1f;

    public static float InOutQuint(float t) => 2f * t < 1f ? 0.5f * Quint(2f * t) : 0.5f * (Quint(2f * t - 2f) + 2f);

    public static float OutInQuint(float t) => 0.5f * Quint(2f * t - 1f) + 0.5f;

    public static float InSin(float t) => 1f - MathF.Cos(t * HALF_PI);

    public static float OutSin(float t) => MathF.Sin(t * HALF_PI);

    public static float InOutSin(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);

    /// <summary>
    /// Mirrors InOutSin across the straight line instead of joining two halves, so the slope in the
    /// middle is 2 - pi/2, about 0.43, and not zero.
    /// </summary>
    public static float OutInSin(float t) => 2f * t - (0.5f - 0.5f * MathF.Cos(MathF.PI * t));

    /// <summary>
    /// Gives exactly 1 at t = 1, but 2^-10, about 0.001, at t = 0.
    /// </summary>
    public static float InExp(float t) => MathF.Pow(2f, 10f * (t - 1f));

    public static float OutExp(float t) => 1f - MathF.Pow(2f, -10f * t);

    public static float InOutExp(float t) => 2f * t < 1f ? 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) : 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));

    public static float OutInExp(float t) => 2f * t < 1f ? 0.5f * (1f - MathF.Pow(2f, -10f * 2f * t)) : 0.5f + 0.5f * MathF.Pow(2f, 10f * (2f * t - 2f));

    /// <summary>
    /// A quarter circle; t must stay within -1 to 1 or the root is NaN.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(1f - t * t);

    public static float OutCirc(float t) => MathF.Sqrt(1f - (t - 1f) * (t - 1f));

    public static float InOutCirc(float t) => 2f * t < 1f ? -0.5f * (MathF.Sqrt(1f - (2f * t) * (2f * t)) - 1f) : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);

    public static float OutInCirc(float t) => 2f * t < 1f ? 0.5f * MathF.Sqrt(1f - (2f * t - 1f) * (2f * t - 1f)) : 1f - 0.5f * MathF.Sqrt(1f - (2f * t - 1f) * (2f * t - 1f));

    /// <summary>
    /// The power grows from 2^-10 to 1 and scales the swing; at t = 1 the sine is -1, so the
    /// leading minus makes the result 1.
    /// </summary>
    public static float InElastic(float t) => -MathF.Pow(2f, 10f * (t - 1f)) * ElasticSin(t - 1f);

    public static float OutElastic(float t) => 1f + MathF.Pow(2f, -10f * t) * ElasticSin(t);

    public static float InOutElastic(float t) => 2f * t < 1f ? -0.5f * MathF.Pow(2f, 10f * (2f * t - 1f)) * ElasticSin(2f * t - 1f) : 1f + 0.5f * MathF.Pow(2f, -10f * (2f * t - 1f)) * ElasticSin(2f * t - 1f);

    public static float OutInElastic(float t) => 2f * t < 1f ? 0.5f + 0.5f * MathF.Pow(2f, -10f * 2f * t) * ElasticSin(2f * t) : 0.5f - 0.5f * MathF.Pow(2f, 10f * (2f * t - 2f)) * ElasticSin(2f * t - 2f);

    public static float InBounce(float t) => 1f - Bounce(1f - t);

    public static float OutBounce(float t) => Bounce(t);

    /// <summary>
    /// The first half runs Bounce backwards, so the small bounces come first: t = 0.25 gives 0.5 -
    /// 0.5 * Bounce(0.5), about 0.117.
    /// </summary>
    public static float InOutBounce(float t) => 2f * t < 1f ? 0.5f - 0.5f * Bounce(1f - 2f * t) : 0.5f + 0.5f * Bounce(2f * t - 1f);

    public static float OutInBounce(float t) => 2f * t < 1f ? 0.5f * Bounce(2f * t) : 1f - 0.5f * Bounce(2f - 2f * t);

    public static float InBack(float t) => t * t * ((BACK + 1f) * t - BACK);

    public static float OutBack(float t) => 1f + (t - 1f) * (t - 1f) * ((BACK + 1f) * (t - 1f) + BACK);

    public static float InOutBack(float t) => 2f * t < 1f ? 0.5f * (2f * t) * (2f * t) * ((BACK + 1f) * 2f * t - BACK) : 1f + 0.5f * (2f * t - 2f) * (2f * t - 2f) * ((BACK + 1f) * (2f * t - 2f) + BACK);

    /// <summary>
    /// Overshoots 0.5 to about 0.55 before the middle, then dips to about 0.45 after it, as the
    /// sign of BACK flips between the halves.
    /// </summary>
    public static float OutInBack(float t) => 2f * t < 1f ? 0.5f + 0.5f * (2f * t - 1f) * (2f * t - 1f) * ((BACK + 1f) * (2f * t - 1f) + BACK) : 0.5f + 0.5f * (2f * t - 1f) * (2f * t - 1f) * ((BACK + 1f) * (2f * t - 1f) - BACK);

    /// <summary>The oscillation of the elastic curves: a sine of period 0.3, shifted by 0.075.</summary>
    public static float ElasticSin(float x) => MathF.Sin((x - ELASTIC_SHIFT) * (2f * MathF.PI) / ELASTIC_PERIOD);

    private static float Cube(float x) => x * x * x;

    private static float Quart(float x) => x * x * x * x;

    private static float Quint(float x) => x * x * x * x * x;

    /// <summary>
    /// Four parabolas of one steepness, 7.5625 = 2.75², so the first reaches 1 exactly at x =
    /// 1/2.75. Each later one is centred on its own span and raised so that it also meets 1 at the
    /// edges, which keeps the curve unbroken; the widths, centres and offsets must change together.
    /// </summary>
    private static float Bounce(float x)
    {
        if (x < 1f / 2.75f)
            return 7.5625f * x * x;
        if (x < 2f / 2.75f)
        {
            // Measures x from the middle of this span: x = 0.5 becomes about -0.045, giving 0.0156
            // + 0.75 = 0.7656.
            x -= 1.5f / 2.75f;
            return 7.5625f * x * x + 0.75f;
        }
        if (x < 2.5f / 2.75f)
        {
            x -= 2.25f / 2.75f;
            return 7.5625f * x * x + 0.9375f;
        }
        x -= 2.625f / 2.75f;
        return 7.5625f * x * x + 0.984375f;
    }
}
