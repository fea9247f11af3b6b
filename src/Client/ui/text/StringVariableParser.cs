/// <summary>
/// One-shot values that the next composed text reads. Callers set what they need right before localising;
/// the two text values are emptied after every composed text.
/// </summary>
public static partial class StringVariableParser
{
    public static long longValue;
    public static int intValue1;
    public static int intValue2;
    public static int intValue3;
    public static float floatValue1;
    public static string? ordinalNumberString;
    public static string stringValue1 = string.Empty;
    public static string stringValue2 = string.Empty;

    // Typed loosely until the tweet and season records exist; the text variables only pass them on.
    public static object? tweetSender;
    public static object? mediaOutlet;
    public static object? raceData;

    /// <summary>Back to the start values (a reload, or a test).</summary>
    public static void Reset()
    {
        longValue = 0;
        intValue1 = 0;
        intValue2 = 0;
        intValue3 = 0;
        floatValue1 = 0f;
        ordinalNumberString = null;
        stringValue1 = string.Empty;
        stringValue2 = string.Empty;
        tweetSender = null;
        mediaOutlet = null;
        raceData = null;
    }

    internal static void ResetStringValues()
    {
        stringValue1 = string.Empty;
        stringValue2 = string.Empty;
    }
}
