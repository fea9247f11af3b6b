using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Pitwall.Client.Common;

/// <summary>Small helpers on arrays, lists, dictionaries, text builders, 2D vectors and binary readers.</summary>
public static class ExtensionMethodsUtility
{
    private const int READ_CHUNK = 4096;

    public static bool ContainsElement(this int[] array, int id) => Array.IndexOf(array, id) >= 0;

    public static bool IsInArrayScope<T>(this T[] array, int index) => index >= 0 && index < array.Length;

    public static bool IsInListScope<T>(this IList<T> list, int index) => index >= 0 && index < list.Count;

    public static int ClampIndex<T>(this IList<T> list, int index) => ClampIndex(list.Count, index, 0);

    public static int ClampIndex<T>(this T[] array, int index) => ClampIndex(array.Length, index, 0);

    public static int ClampIndex<T>(this T[] array, int index, int minValue) => ClampIndex(array.Length, index, minValue);

    /// <summary>One wrap step: an index more than one length out stays out of range.</summary>
    public static int WrapIndex<T>(this T[] array, int index)
    {
        if (index < 0)
            return index + array.Length;
        if (index >= array.Length)
            return index - array.Length;
        return index;
    }

    public static void Swap<T>(this IList<T> list, int a, int b) => (list[a], list[b]) = (list[b], list[a]);

    /// <summary>Fisher-Yates shuffle with the given generator.</summary>
    public static void Shuffle<T>(this IList<T> list, RandomGenerator generator)
    {
        for (int n = list.Count; n >= 2; n--)
        {
            int j = generator.Next(0, n);
            list.Swap(j, n - 1);
        }
    }

    /// <summary>An element drawn uniformly.</summary>
    public static T GetRandomElement<T>(this IList<T> list, RandomGenerator? generator = null)
    {
        if (list.Count == 0)
            throw new ArgumentException("Cannot pick an element of an empty list.", nameof(list));
        // Rounding u * (count - 1) would make the first and last elements half as likely as the others.
        return list[(generator ?? RandomUtility.globalRandomInstance).Next(0, list.Count)];
    }

    public static T GetRandomElementAlternative<T>(this IList<T> list, RandomGenerator? generator = null) =>
        GetRandomElement(list, generator);

    /// <summary>Finds an entry by id, starting two places before where an id usually sits.</summary>
    public static T? GetEntry<T>(this IList<T> list, int id, Func<T, int, bool> match)
    {
        int start = Math.Max(0, id - 2);
        for (int i = start; i < list.Count; i++)
        {
            if (match(list[i], id))
                return list[i];
        }
        for (int i = 0; i < start && i < list.Count; i++)
        {
            if (match(list[i], id))
                return list[i];
        }
        Debug.LogWarning("Entry not found: " + id);
        return default;
    }

    /// <summary>The entry with the largest numeric value above -1; the first on ties; none when no value exceeds -1.</summary>
    public static KeyValuePair<TKey, TValue>? GetLargestValueKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary)
    {
        float best = -1f;
        KeyValuePair<TKey, TValue>? result = null;
        foreach (KeyValuePair<TKey, TValue> entry in dictionary)
        {
            string text = Convert.ToString(entry.Value, CultureInfo.InvariantCulture) ?? "";
            float number = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (number > best)
            {
                best = number;
                result = entry;
            }
        }
        return result;
    }

    public static int GetUniqueIntFromString(this string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        int sum = 0;
        foreach (char c in text)
            sum = unchecked(sum + c);
        return text.Length == 1 ? sum : sum % (text.Length - 1);
    }

    /// <summary>Position of the first ordinal occurrence of the text; -1 when absent or the builder is empty.</summary>
    public static int IndexOf(this StringBuilder _sb, string? text)
    {
        ArgumentNullException.ThrowIfNull(_sb);
        text ??= "";
        int length = _sb.Length;
        if (length == 0)
            return -1;
        int last = length - text.Length;
        for (int i = 0; i <= last; i++)
        {
            int k = 0;
            while (k < text.Length && _sb[i + k] == text[k])
                k++;
            if (k == text.Length)
                return i;
        }
        return -1;
    }

    /// <summary>The vector turned counter-clockwise by the angle in degrees.</summary>
    public static Vector2 Rotate(this Vector2 vector, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        return new Vector2(vector.X * cos - vector.Y * sin, vector.X * sin + vector.Y * cos);
    }

    public static byte[] ReadAllBytes(this BinaryReader reader)
    {
        using var stream = new MemoryStream();
        var buffer = new byte[READ_CHUNK];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) != 0)
            stream.Write(buffer, 0, read);
        return stream.ToArray();
    }

    /// <summary>Shallow copy of every instance field of the source's type onto the target.</summary>
    public static T Map<T>(this T target, T source)
    {
        if (source == null || target == null)
            return target;
        foreach (FieldInfo field in source.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            field.SetValue(target, field.GetValue(source));
        return target;
    }

    private static int ClampIndex(int length, int index, int minValue)
    {
        if (index < minValue)
            return minValue;
        if (index > length - 1)
            return length - 1;
        return index;
    }
}
