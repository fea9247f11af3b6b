using Pitwall.Engine;

namespace Pitwall.Client.Services.Sharing;

/// <summary>The screen capture: the next finished frame as an RGB image, handed over once it is drawn.</summary>
public static class KRVScreenshotUtility
{
    public static void CaptureScreenshotToTexture(Action<CapturedImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        GameLoop? loop = GameLoop.Current;
        if (loop == null)
        {
            onCaptured(null);
            return;
        }
        loop.Renderer.CaptureFrame(onCaptured);
    }
}
