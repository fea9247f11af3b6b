using Pitwall.Engine;

namespace Pitwall.Client.Services.Sharing;

/// <summary>
/// The screen capture: the next finished frame as an RGB image, handed over once it is drawn. What is kept out of
/// captures (the developer overlay) is hidden for that frame and shown again with the image.
/// </summary>
public static class KRVScreenshotUtility
{
    private static readonly List<GameObject> s_KeptOut = new();

    /// <summary>Hides <paramref name="gameObject"/> from every capture, as if it were not on the screen.</summary>
    public static void KeepOutOfCaptures(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        s_KeptOut.RemoveAll(g => g.IsDestroyed);
        if (!s_KeptOut.Contains(gameObject))
            s_KeptOut.Add(gameObject);
    }

    public static void CaptureScreenshotToTexture(Action<CapturedImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        GameLoop? loop = GameLoop.Current;
        if (loop == null)
        {
            onCaptured(null);
            return;
        }
        s_KeptOut.RemoveAll(g => g.IsDestroyed);
        List<GameObject> hidden = s_KeptOut.Where(g => g.ActiveSelf).ToList();
        foreach (GameObject g in hidden)
            g.SetActive(false);
        loop.Renderer.CaptureFrame(image =>
        {
            foreach (GameObject g in hidden)
                if (!g.IsDestroyed)
                    g.SetActive(true);
            onCaptured(image);
        });
    }
}
