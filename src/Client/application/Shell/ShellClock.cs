namespace Pitwall.Client.Application.Shell;

/// <summary>The wall clock the shell reads (pause length, set-up retry); tests replace it.</summary>
public static class ShellClock
{
    public static DateTime UtcNow => S.UtcNow();

    public static void Set(Func<DateTime> utcNow) => S.UtcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));

    public static void Reset() => S.UtcNow = static () => DateTime.UtcNow;

    private static StaticState S => ClientContext.Statics<StaticState>();

    // Each client reads its own clock (a test's client its test's).
    private sealed class StaticState
    {
        public Func<DateTime> UtcNow = static () => DateTime.UtcNow;
    }
}
