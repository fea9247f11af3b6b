using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Holds a store's writer inside one write until the returned source is set, so what is queued meanwhile waits.</summary>
internal static class HeldWriter
{
    /// <summary>The held write sets "Shared/Held" and ends true once released.</summary>
    public static async Task<(Task<bool> Held, TaskCompletionSource Release)> HoldAsync(DocumentStore store)
    {
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var held = store.WriteAsync(1, async tx =>
        {
            tx.Set("Shared/Held", new JsonObject { ["N"] = 1 });
            entered.SetResult();
            await release.Task;
            return true;
        });
        await entered.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return (held, release);
    }
}
