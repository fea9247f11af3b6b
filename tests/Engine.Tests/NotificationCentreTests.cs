/*
 * A centre built with no file path is given two notifications and asked for the due ones at chosen
 * times. Time is passed in as an argument, so nothing here waits on the real clock.
 */
using Pitwall.Engine.Platform;

namespace Pitwall.Engine.Tests;

/// <summary>The desktop's notification schedule as the game asks it once a second.</summary>
public sealed class NotificationCentreTests
{
    private static readonly DateTime s_Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void Asking_with_nothing_due_allocates_nothing_and_what_falls_due_is_taken_once()
    {
        var centre = new FileNotificationCentre(null, () => NotificationPermission.Allowed);
        centre.Schedule(new ScheduledNotification { Id = 1, Title = "later", FireTime = s_Now.AddMinutes(5) });
        centre.Schedule(new ScheduledNotification { Id = 2, Title = "soon", FireTime = s_Now.AddMinutes(1) });
        // An unmeasured first call keeps one-time allocations out of the count below.
        centre.TakeDue(s_Now);

        int taken = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            taken += centre.TakeDue(s_Now).Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, taken);

        // Two minutes on, the one set for minute 1 is due and the one for minute 5 is not. Taking
        // it also removes it from Scheduled.
        Assert.Equal(["soon"], centre.TakeDue(s_Now.AddMinutes(2)).Select(n => n.Title));
        Assert.Empty(centre.TakeDue(s_Now.AddMinutes(2)));
        Assert.Equal(["later"], centre.Scheduled.Select(n => n.Title));
    }
}
