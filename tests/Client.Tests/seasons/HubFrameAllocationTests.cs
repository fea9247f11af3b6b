namespace Pitwall.Client.Tests.Seasons;

/// <summary>The hub when nothing happens: the frame allocates nothing, so no collection ever interrupts it.</summary>
[Collection(ClientStaticsCollection.NAME)]
public sealed class HubFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_at_the_hub_allocates_nothing()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // Past the once-a-second checks (due notifications) at least twice.
        h.RunFor(3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.RunFor(3f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
