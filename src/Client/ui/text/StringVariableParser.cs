namespace Pitwall.Client.UI.Text;

/// <summary>
/// One-shot values that the next composed text reads. Callers set what they need right before localising;
/// the two text values are emptied after every composed text.
/// </summary>
public static partial class StringVariableParser
{
    public static long longValue
    {
        get => S.LongValue;
        set => S.LongValue = value;
    }

    public static int intValue1
    {
        get => S.IntValue1;
        set => S.IntValue1 = value;
    }

    public static int intValue2
    {
        get => S.IntValue2;
        set => S.IntValue2 = value;
    }

    public static int intValue3
    {
        get => S.IntValue3;
        set => S.IntValue3 = value;
    }

    public static float floatValue1
    {
        get => S.FloatValue1;
        set => S.FloatValue1 = value;
    }

    public static string? ordinalNumberString
    {
        get => S.OrdinalNumberString;
        set => S.OrdinalNumberString = value;
    }

    public static string stringValue1
    {
        get => S.StringValue1;
        set => S.StringValue1 = value;
    }

    public static string stringValue2
    {
        get => S.StringValue2;
        set => S.StringValue2 = value;
    }

    public static object? tweetSender
    {
        get => S.TweetSender;
        set => S.TweetSender = value;
    }

    public static object? mediaOutlet
    {
        get => S.MediaOutlet;
        set => S.MediaOutlet = value;
    }

    public static object? raceData
    {
        get => S.RaceData;
        set => S.RaceData = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public long LongValue;
        public int IntValue1;
        public int IntValue2;
        public int IntValue3;
        public float FloatValue1;
        public string? OrdinalNumberString;
        public string StringValue1 = string.Empty;
        public string StringValue2 = string.Empty;
        public object? TweetSender;
        public object? MediaOutlet;
        public object? RaceData;
    }

    // Typed loosely until the tweet and season records exist; the text variables only pass them on.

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
