namespace Pitwall.Engine;

/// <summary>Hands a captured frame to the callbacks waiting for it; one that throws does not stop the others.</summary>
internal static class FrameCaptures
{
    public static void Deliver(List<Action<CapturedImage?>> waiting, CapturedImage? image)
    {
        Action<CapturedImage?>[] callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (Action<CapturedImage?> callback in callbacks)
        {
            try
            {
                callback(image);
            }
            catch (Exception ex)
            {
                GameLoop.ReportCaught(null, ex, "A frame capture's callback threw", "Renderer");
            }
        }
    }
}
