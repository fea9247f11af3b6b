namespace Pitwall.Engine.Tweening;

/// <summary>A few stock easing curves; any <c>Func&lt;float, float&gt;</c> mapping 0..1 time to progress can be used instead.</summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = static t => t;
    public static readonly Func<float, float> InQuad = static t => t * t;
    public static readonly Func<float, float> OutQuad = static t => 1 - (1 - t) * (1 - t);
    public static readonly Func<float, float> InOutQuad = static t => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
    public static readonly Func<float, float> OutCubic = static t => 1 - MathF.Pow(1 - t, 3);

    /// <summary>Overshoots a little and settles: dialogs popping in.</summary>
    public static readonly Func<float, float> OutBack = static t =>
    {
        const float C1 = 1.70158f, C3 = C1 + 1;
        return 1 + C3 * MathF.Pow(t - 1, 3) + C1 * MathF.Pow(t - 1, 2);
    };
}
