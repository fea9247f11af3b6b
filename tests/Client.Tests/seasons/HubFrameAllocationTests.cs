namespace Pitwall.Client.Tests.Seasons;

/// <summary>The hub when nothing happens: the frame allocates nothing, so no collection ever interrupts it.</summary>
[Collection(Common.MeasuredAloneCollection.NAME)]
public sealed class HubFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_at_the_hub_allocates_nothing()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // Past the once-a-second checks (due notifications) at least twice; a failure names the frames that allocated.
        h.RunFor(3f);
        var loop = h.Driver.Loop;
        // On a loaded machine a picture's load can still be on its worker by then: nothing happens only once it is in.
        h.Driver.RunUntilReal(() => loop.Assets.PendingLoads == 0 && loop.Posts.Pending == 0, TimeSpan.FromSeconds(30));
        h.RunFor(1f);
        var seen = new List<string>();
        long total = 0;
        int frames = (int)MathF.Ceiling(3f / h.Driver.Step);
        for (int i = 0; i < frames; i++)
        {
            int pending = loop.Assets.PendingLoads, posts = loop.Posts.Pending;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Driver.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes != 0)
                seen.Add($"frame {i}: {bytes} B, loads {pending}, posts {posts}");
        }
        Assert.True(total == 0, string.Join("; ", seen));
    }
}
