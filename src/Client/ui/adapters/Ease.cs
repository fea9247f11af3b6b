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

/// <summary>Evaluates an <see cref="EaseCurve"/> at t in [0, 1] with the game's one set of curves.</summary>
public static class Ease
{
    public static float Evaluate(EaseCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            EaseCurve.OutCubic => EasingUtility.OutCubic(t),
            EaseCurve.InCubic => EasingUtility.InCubic(t),
            EaseCurve.OutBack => EasingUtility.OutBack(t),
            EaseCurve.InOutSin => EasingUtility.InOutSin(t),
            _ => EasingUtility.Linear(t),
        };
    }
}
