using System.Globalization;
using Pitwall.Engine;

namespace Pitwall.Client.Application;

/// <summary>
/// A desktop: OpenGL counts as "other" (not a phone's OpenGL ES), memory from the operating system when it says,
/// graphics memory a fixed 2 GB since a desktop cannot ask, the loop's canvas height, and the host's render
/// texture (a headless run has none, so the scale is only kept).
/// </summary>
public sealed class DesktopGraphicsDevice : IGraphicsDevice
{
    public const string DEVICE_TYPE = "OpenGLCore";
    public const int GRAPHICS_MEMORY_MB = 2048;
    private const int UNKNOWN_MEMORY_MB = 4096;

    private readonly GameLoop m_Loop;
    private readonly Action<float>? m_RenderScale;
    private int? m_SystemMemory;

    public DesktopGraphicsDevice(GameLoop loop, Action<float>? renderScale)
    {
        m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        m_RenderScale = renderScale;
    }

    public string DeviceType => DEVICE_TYPE;

    public int SystemMemorySize => m_SystemMemory ??= ReadSystemMemory();

    public int GraphicsMemorySize => GRAPHICS_MEMORY_MB;

    public float ScreenHeight => m_Loop.Renderer.CanvasSize.Y;

    public void SetRenderScale(float scale) => m_RenderScale?.Invoke(scale);

    private static int ReadSystemMemory()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return UNKNOWN_MEMORY_MB;
    }
}
