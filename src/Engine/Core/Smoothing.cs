namespace Pitwall.Engine;

/// <summary>The smoothing steps the toolkit and the game share, so a spring moves the same wherever it is used.</summary>
public static class Smoothing
{
    /// <summary>One step of a critically damped spring from current towards target, with no speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0f == output > target)
        {
            // Landed on the target: at rest (dividing by the step would give NaN on a zero-length frame).
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
