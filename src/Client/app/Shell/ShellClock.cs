namespace Pitwall.Client.Shell;

/// <summary>The wall clock the shell reads (pause length, set-up retry); tests replace it.</summary>
public static class ShellClock
{
    private static Func<DateTime> s_UtcNow = static () => DateTime.UtcNow;

    public static DateTime UtcNow => s_UtcNow();

    public static void Set(Func<DateTime> utcNow) => s_UtcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));

    public static void Reset() => s_UtcNow = static () => DateTime.UtcNow;
}
