using Pitwall.Engine;

namespace Pitwall.Client.Services.Events;

/// <summary>Event building must never break the game: whatever it throws stays here.</summary>
public static class HarbinthUtilities
{
    public static void QueueHarbinthEvent(Action? action)
    {
        if (action == null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Debug("An analytics event could not be built: " + e.Message, HarbinthLogger.TAG);
        }
    }
}
