namespace Pitwall.Client.UI.Text;

// Durations, last-seen times and ordinals: the game's fixed ids.
public readonly partial struct LocId
{
    public static readonly LocId DurationDaysHours = new(8000094);
    public static readonly LocId DurationHoursMinutes = new(8000093);
    public static readonly LocId DurationMinutesSeconds = new(8000095);
    public static readonly LocId DurationSeconds = new(8000096);
    public static readonly LocId SeenOneDayAgo = new(8000097);
    public static readonly LocId SeenDaysAgo = new(8000098);
    public static readonly LocId SeenOneHourAgo = new(8000099);
    public static readonly LocId SeenHoursAgo = new(8000100);
    public static readonly LocId SeenOneMinuteAgo = new(8000101);
    public static readonly LocId SeenMinutesAgo = new(8000102);
    public static readonly LocId SeenJustNow = new(8000103);

    /// <summary>The ordinal of 0, shown as "1st".</summary>
    public static readonly LocId OrdinalFallback = new(3000044);

    /// <summary>The ordinal text of n from 1 to 100; 0 for any other number.</summary>
    public static LocId Ordinal(int n) => n is >= 1 and <= 100 ? new LocId(8000121 + n) : None;
}
