using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pitwall.Engine;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    private const float LUMA_THRESHOLD = 0.6f;

    public static Color ColorFromInts(int r, int g, int b, int a) => Color.FromFloats(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color ColorFromInts(int r, int g, int b) => Color.FromFloats(r / 255f, g / 255f, b / 255f, 1f);

    public static Color GetNormalisedColor(int r, int g, int b) => ColorFromInts(r, g, b);

    public static Color GetNormalisedColor(int r, int g, int b, int a) => ColorFromInts(r, g, b, a);

    /// <summary>
    /// Colour channels written on the 0-255 scale (x red, y green, z blue, w alpha) made a colour;
    /// an alpha of 1 or less is taken as already normalised.
    /// </summary>
    public static Color NormaliseColor(Vector4 color) =>
        Color.FromFloats(color.X / 255f, color.Y / 255f, color.Z / 255f, color.W > 1f ? color.W / 255f : color.W);

    public static Color GetColorIgnoringAlpha(Color a, Color b) => a with { A = b.A };

    public static bool ColorEquals(Color a, Color b) =>
        MathsUtility.FloatApproximately(a.Rf, b.Rf) && MathsUtility.FloatApproximately(a.Gf, b.Gf)
        && MathsUtility.FloatApproximately(a.Bf, b.Bf) && MathsUtility.FloatApproximately(a.Af, b.Af);

    public static float GetLumaValue(Color color) => (2f * color.Rf + 3f * color.Gf + color.Bf) / 6f;

    /// <summary>The high-luma colour for a bright compared colour (luma above 0.6), else the low-luma one.</summary>
    public static Color SetColorAccordingToTheLuma(Color compare, Color lowLuma, Color highLuma) =>
        GetLumaValue(compare) > LUMA_THRESHOLD ? highLuma : lowLuma;

    /// <summary>"RRGGBB", upper case, no alpha, no prefix.</summary>
    public static string ColorToHex(Color color) => color.R.ToString("X2", CultureInfo.InvariantCulture)
        + color.G.ToString("X2", CultureInfo.InvariantCulture) + color.B.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>Reads "RRGGBB" (more characters are ignored); a short or non-hexadecimal text is a format error.</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length < 6)
            throw new FormatException($"Colour text \"{hex}\" needs six hexadecimal digits.");
        return new Color((byte)HexByte(hex, 0), (byte)HexByte(hex, 2), (byte)HexByte(hex, 4));
    }

    /// <summary>The value clamped into the old range and mapped linearly onto the new one; newMin for an empty old range.</summary>
    public static float ConvertValueToNewRange(float value, float oldMin, float oldMax, float newMin, float newMax)
    {
        if (oldMax == oldMin)
            return newMin;
        float lo = MathF.Min(oldMin, oldMax);
        float hi = MathF.Max(oldMin, oldMax);
        value = value < lo ? lo : value > hi ? hi : value;
        return newMin + (value - oldMin) / (oldMax - oldMin) * (newMax - newMin);
    }

    public static float GetY(float x, Vector2 point, float m) => m * x + (point.Y - point.X * m);

    public static float GetX(float y, Vector2 point, float m) => (y - (point.Y - point.X * m)) / m;

    /// <summary>The y at x of the line through both points; NaN when they share an x.</summary>
    public static float GetY(float x, Vector2 point1, Vector2 point2)
    {
        if (point1.X == point2.X)
            return float.NaN;
        float m = (point2.Y - point1.Y) / (point2.X - point1.X);
        return GetY(x, point1, m);
    }

    /// <summary>Out of range goes to the opposite bound: below min gives max, above max gives min.</summary>
    public static int Wrap(int value, int min, int max)
    {
        if (value < min)
            return max;
        if (value > max)
            return min;
        return value;
    }

    /// <summary>Moves the rotation one frame towards the target with critically damped smoothing.</summary>
    public static Quaternion QuaternionSmoothDamp(Quaternion rotation, Quaternion target, ref Quaternion derivative, float smoothTime) =>
        QuaternionSmoothDamp(rotation, target, ref derivative, smoothTime, Time.DeltaTime);

    internal static Quaternion QuaternionSmoothDamp(Quaternion rotation, Quaternion target, ref Quaternion derivative, float smoothTime, float deltaTime)
    {
        if (deltaTime < float.Epsilon)
            return rotation;
        if (Quaternion.Dot(rotation, target) <= 0f)
            target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);

        var r = new Vector4(
            Smoothing.SmoothDamp(rotation.X, target.X, ref derivative.X, smoothTime, deltaTime),
            Smoothing.SmoothDamp(rotation.Y, target.Y, ref derivative.Y, smoothTime, deltaTime),
            Smoothing.SmoothDamp(rotation.Z, target.Z, ref derivative.Z, smoothTime, deltaTime),
            Smoothing.SmoothDamp(rotation.W, target.W, ref derivative.W, smoothTime, deltaTime));
        float length = r.Length();
        r = length > 0.00001f ? r / length : Vector4.Zero;

        var d = new Vector4(derivative.X, derivative.Y, derivative.Z, derivative.W);
        float rr = Vector4.Dot(r, r);
        if (rr > 0f)
            d -= r * (Vector4.Dot(r, d) / rr);
        derivative = new Quaternion(d.X, d.Y, d.Z, d.W);
        return new Quaternion(r.X, r.Y, r.Z, r.W);
    }

    public static float MetersToMiles(float meters) => meters * 0.000621371204f;

    public static float MilesToMeters(float miles) => miles * 1609.344f;

    public static float MilesPerHourToMetersPerSecond(float mph) => mph * 0.44704f;

    public static float MetersPerSecondToMilesPerHour(float metersPerSecond) => metersPerSecond * 2.23693633f;

    public static float MetersPerSecondToKilometersPerHour(float metersPerSecond) => metersPerSecond * 3600f / 1000f;

    public static double ConvertBytesToMegabytes(long bytes) => (float)bytes / 1024f / 1024f;

    /// <summary>
    /// Shuffles the list in place with the engine's random source into a single cycle: no element keeps its place
    /// (a b c becomes b c a or c a b), which the card faces rely on to never show the result on the first card.
    /// </summary>
    public static void ShuffleList<T>(ref List<T>? list)
    {
        if (list == null)
            return;
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = EngineRandom.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static bool GetSubList<T>(List<List<T>>? lists, int index, out List<T>? list)
    {
        list = null;
        if (lists == null || index < 0 || index >= lists.Count || lists[index] == null)
            return false;
        list = lists[index];
        return true;
    }

    /// <summary>The member the text names (case-sensitive, numbers accepted); the value 0 when it cannot be read.</summary>
    public static T GetEnumFromValue<T>(string? text) where T : struct, Enum =>
        text != null && Enum.TryParse(text, false, out T value) ? value : default;

    /// <summary>The first attribute of that type on the member the value names; null for no member or no attribute.</summary>
    public static TAttribute? GetAttribute<TAttribute>(Enum value) where TAttribute : Attribute
    {
        string? name = Enum.GetName(value.GetType(), value);
        if (name == null)
            return null;
        FieldInfo? field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<TAttribute>(false);
    }

    /// <summary>Reads a value of the type from culture-independent text; an unreadable text throws the converter's error.</summary>
    public static object? ConvertStringToObject(string text, Type type) =>
        TypeDescriptor.GetConverter(type).ConvertFromInvariantString(text);

    /// <summary>A 64-bit number kept in the preferences as text; -1 when missing or not a number.</summary>
    public static long GetLongValueFromStringPlayerPrefs(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return -1;
        Preferences? prefs = GameLoop.Current?.Preferences;
        if (prefs == null)
            return -1;
        string text = prefs.GetString(key, "-1");
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : -1;
    }

    /// <summary>Stores a 64-bit number as text and saves the preferences at once; false when there is nowhere to store it.</summary>
    public static bool TrySetStringPlayerPrefFromLong(string? key, long value)
    {
        Preferences? prefs = GameLoop.Current?.Preferences;
        if (string.IsNullOrEmpty(key) || prefs == null)
            return false;
        prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
        return true;
    }

    /// <summary>The names other screens know the 64-bit preference helpers by.</summary>
    public static long GetLongValueFromStringPrefs(string? key) => GetLongValueFromStringPlayerPrefs(key);

    public static bool TrySetStringPrefFromLong(string? key, long value) => TrySetStringPlayerPrefFromLong(key, value);

    /// <summary>True for the countries whose names put the family name first.</summary>
    internal static bool UseEasternNamingConvention(Nationality.Country country) => country is Nationality.Country.Cambodia
        or Nationality.Country.China or Nationality.Country.Hungary or Nationality.Country.Japan
        or Nationality.Country.NorthKorea or Nationality.Country.SouthKorea or Nationality.Country.Vietnam;

    private static int HexByte(string hex, int at)
    {
        if (!int.TryParse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v))
            throw new FormatException($"Colour text \"{hex}\" has a non-hexadecimal pair at {at}.");
        return v;
    }
}
