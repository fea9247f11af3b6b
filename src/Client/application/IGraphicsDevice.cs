namespace Pitwall.Client.Application;

/// <summary>The device facts the quality choice reads, and where its render scale goes.</summary>
public interface IGraphicsDevice
{
    /// <summary>The graphics API's name.</summary>
    string DeviceType { get; }

    /// <summary>System memory in MB.</summary>
    int SystemMemorySize { get; }

    /// <summary>Graphics memory in MB.</summary>
    int GraphicsMemorySize { get; }

    /// <summary>The height in pixels the canvas renders at before scaling.</summary>
    float ScreenHeight { get; }

    /// <summary>Applies a render scale (the window's render texture).</summary>
    void SetRenderScale(float scale);
}
