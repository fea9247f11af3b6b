using System.Numerics;

namespace Pitwall.Client.Common;

/// <summary>Small numeric helpers: tolerant comparisons, rounding (halves to even), multiples, statistics, angles.</summary>
public static class MathsUtility
{
    public const float SQUARE_MAGNITUDE_THRESHOLD_FOR_SAFE_NORMALIZE = 1e-10f;

    private const float ZERO_TOLERANCE = 0.00001f;

    /// <summary>The last few 3-component vectors pushed, averaged.</summary>
    public sealed class Vector3MovingAverage
    {
        private readonly int m_MovingAverageLength;
        private int m_InsertionPtr;
        private int m_CurrentEntries;
        private readonly float[] x;
        private readonly float[] y;
        private readonly float[] z;
        private Vector3 m_CurrentPosition;

        public Vector3MovingAverage(int length = 10)
        {
            if (length < 1)
                throw new ArgumentOutOfRangeException(nameof(length), length, "A moving average needs at least one slot.");
            m_MovingAverageLength = length;
            x = new float[length];
            y = new float[length];
            z = new float[length];
        }

        public void PushVector(Vector3 position)
        {
            m_CurrentEntries = Math.Min(m_CurrentEntries + 1, m_MovingAverageLength);
            x[m_InsertionPtr] = position.X;
            y[m_InsertionPtr] = position.Y;
            z[m_InsertionPtr] = position.Z;
            m_InsertionPtr = (m_InsertionPtr + 1) % m_MovingAverageLength;
        }

        /// <summary>The average of the entries pushed so far; the zero vector before the first push.</summary>
        public Vector3 GetVector()
        {
            if (m_CurrentEntries == 0)
            {
                // Averaging no entries would be 0 / 0; callers get a usable position instead of NaN.
                m_CurrentPosition = Vector3.Zero;
                return m_CurrentPosition;
            }
            float sx = 0f, sy = 0f, sz = 0f;
            for (int i = 0; i < m_CurrentEntries; i++)
            {
                sx += x[i];
                sy += y[i];
                sz += z[i];
            }
            m_CurrentPosition = new Vector3(sx / m_CurrentEntries, sy / m_CurrentEntries, sz / m_CurrentEntries);
            return m_CurrentPosition;
        }

        public void Reset()
        {
            m_InsertionPtr = 0;
            m_CurrentEntries = 0;
        }

        public void Clear() => Reset();
    }

    /// <summary>The engine's float comparison: equal within a millionth of the larger magnitude.</summary>
    internal static bool FloatApproximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public static bool ApproximatelyZero(float a) => a > -ZERO_TOLERANCE && a < ZERO_TOLERANCE;

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;

    public static bool CanBeSafelyNormalized(Vector3 vector) => vector.LengthSquared() >= SQUARE_MAGNITUDE_THRESHOLD_FOR_SAFE_NORMALIZE;

    public static bool CanBeSafelyNormalized(Vector2 vector) => vector.LengthSquared() >= SQUARE_MAGNITUDE_THRESHOLD_FOR_SAFE_NORMALIZE;

    /// <summary>(value - min) / (max - min) clamped into [0, 1]; 1 when the range is empty.</summary>
    public static float NormaliseValue(float value, float max, float min = 0f)
    {
        if (max == min)
            return 1f;
        return Clamp01((value - min) / (max - min));
    }

    public static double NormaliseValue(double value, double max, double min = 0d)
    {
        if (max == min)
            return 1d;
        double t = (value - min) / (max - min);
        return t > 1d ? 1d : t <= 0d ? 0d : t;
    }

    public static float DistanceToRange(float value, float rangeMin, float rangeMax)
    {
        if (value < rangeMin)
            return rangeMin - value;
        if (value > rangeMax)
            return value - rangeMax;
        return 0f;
    }

    /// <summary>One wrap step: a value further out than one range width stays out of range.</summary>
    public static int Wrap(int value, int min, int max)
    {
        if (value < min)
            return max + value - min;
        if (value > max)
            return value - (max - min);
        return value;
    }

    /// <summary>Wraps the value into [min, max] by whole range widths.</summary>
    public static float Wrap(float value, float min, float max)
    {
        if (value >= min && value <= max)
            return value;
        if (!float.IsFinite(value))
            return value;
        // Stepping one range at a time never ends for an empty range, and takes forever for far values.
        if (!(max > min))
            throw new ArgumentException($"Wrap needs max ({max}) greater than min ({min}).", nameof(max));
        float range = max - min;
        if (value < min)
            value += range * MathF.Ceiling((min - value) / range);
        else
            value -= range * MathF.Ceiling((value - max) / range);
        // Float rounding can leave the result a hair outside; a few single steps settle it.
        for (int i = 0; i < 4 && value < min; i++)
            value += range;
        for (int i = 0; i < 4 && value > max; i++)
            value -= range;
        return Math.Clamp(value, min, max);
    }

    public static int ClampToInt(float value, int min, int max)
    {
        int rounded = (int)MathF.Round(value, MidpointRounding.ToEven);
        return rounded < min ? min : rounded > max ? max : rounded;
    }

    public static long Lerp(long a, long b, float time)
    {
        double t = Clamp01(time);
        return (long)(b * t + a * (1d - t));
    }

    public static float RoundToScale(float value, float scale) => Round(value * scale) / scale;

    public static float RoundToDecimal(float value) => Round(value * 10f) / 10f;

    public static float RoundToDecimal(float value, float decimals)
    {
        float scale = MathF.Pow(10f, decimals);
        return Round(value * scale) / scale;
    }

    /// <summary>Nearest thousand, halves away from zero; negative values mirror positive ones.</summary>
    public static int RoundToNearestThousand(int value) => GameUtility.RoundToNearestStep(value, 1_000);

    public static int RoundToNearestThousand(float value) => RoundToNearestThousand((int)Round(value));

    /// <summary>Nearest hundred thousand, halves away from zero; negative values mirror positive ones.</summary>
    public static int RoundToNearestHundredThousands(int value) => GameUtility.RoundToNearestStep(value, 100_000);

    /// <summary>The next multiple strictly above the value.</summary>
    public static float NextMultipleOf(float value, float multiple)
    {
        multiple = SafeMultiple(multiple);
        if (value % multiple != 0f)
            return multiple * MathF.Ceiling(value / multiple);
        return value + multiple;
    }

    public static int NextMultipleOf(int value, int multiple)
    {
        multiple = multiple == 0 ? 1 : multiple;
        if (value % multiple != 0)
            return multiple * (int)MathF.Ceiling((float)value / multiple);
        return value + multiple;
    }

    /// <summary>The previous multiple strictly below the value.</summary>
    public static float PreviousMultipleOf(float value, float multiple)
    {
        multiple = SafeMultiple(multiple);
        if (value % multiple != 0f)
            return multiple * MathF.Floor(value / multiple);
        return value - multiple;
    }

    public static int PreviousMultipleOf(int value, int multiple)
    {
        multiple = multiple == 0 ? 1 : multiple;
        if (value % multiple != 0)
            return multiple * (int)MathF.Floor((float)value / multiple);
        return value - multiple;
    }

    public static float NearestMultipleOf(float value, float multiple)
    {
        multiple = SafeMultiple(multiple);
        return multiple * Round(value / multiple);
    }

    public static int NearestMultipleOf(int value, int multiple)
    {
        multiple = multiple == 0 ? 1 : multiple;
        return multiple * (int)Round((float)value / multiple);
    }

    public static float Mean<T>(IReadOnlyList<T> values) where T : INumberBase<T>
    {
        if (values.Count == 0)
            return 0f;
        float sum = 0f;
        foreach (T v in values)
            sum += float.CreateTruncating(v);
        return sum / values.Count;
    }

    /// <summary>Population variance.</summary>
    public static float Variance<T>(IReadOnlyList<T> values) where T : INumberBase<T>
    {
        if (values.Count == 0)
            return 0f;
        float mean = Mean(values);
        float sum = 0f;
        foreach (T v in values)
        {
            float d = float.CreateTruncating(v) - mean;
            sum += d * d;
        }
        return sum / values.Count;
    }

    public static float StdDev(IReadOnlyList<int> values) => MathF.Sqrt(Variance(values));

    public static float NormalizeEulerAngle01(float angle)
    {
        float a = angle % 360f;
        if (a < 0f)
            a += 360f;
        return a / 360f;
    }

    public static float EulerAngleFromNormalized(float value) => value * 360f;

    /// <summary>Where the line meets the plane; false when the line runs parallel to it (or has no direction).</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePosition, Vector3 lineDirection, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        // The distance along the line is measured in the same (unit) direction it is applied to;
        // mixing the raw and the unit direction put the point off the plane for any direction not of length 1.
        float length = lineDirection.Length();
        Vector3 direction = length > ZERO_TOLERANCE ? lineDirection / length : Vector3.Zero;
        float denominator = Vector3.Dot(direction, planeNormal);
        if (denominator == 0f)
            return false;
        float d = Vector3.Dot(planePoint - linePosition, planeNormal) / denominator;
        intersection = linePosition + d * direction;
        return true;
    }

    /// <summary>Merges overlapping (start, end) ranges in place; ranges that only touch stay apart.</summary>
    public static void CoalesceRanges(List<Vector2> ranges)
    {
        ranges.Sort((a, b) => a.X.CompareTo(b.X));
        int i = 0;
        while (i < ranges.Count - 1)
        {
            if (ranges[i].Y > ranges[i + 1].X)
            {
                ranges[i] = new Vector2(ranges[i].X, MathF.Max(ranges[i].Y, ranges[i + 1].Y));
                ranges.RemoveAt(i + 1);
            }
            else
            {
                i++;
            }
        }
    }

    internal static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    internal static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    private static double Clamp01(double value) => value < 0d ? 0d : value > 1d ? 1d : value;

    private static float SafeMultiple(float multiple) => FloatApproximately(multiple, 0f) ? 1f : multiple;
}
