namespace Pitwall.Client.UI;

/// <summary>The few curves the screen and dialog transitions use.</summary>
public enum EaseCurve
{
    Linear = 0,
    OutCubic = 1,
    InCubic = 2,
    OutBack = 3,
    InOutSin = 4,
}

/// <summary>Evaluates an <see cref="EaseCurve"/> at t in [0, 1].</summary>
public static class Ease
{
    public static float Evaluate(EaseCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (curve)
        {
            case EaseCurve.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case EaseCurve.InCubic:
                return t * t * t;
            case EaseCurve.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                return 1f + u * u * ((s + 1f) * u + s);
            }
            case EaseCurve.InOutSin:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default:
                return t;
        }
    }
}
