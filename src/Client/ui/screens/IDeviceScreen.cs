using Pitwall.Engine;

/// <summary>The device's screen as the safe-area helpers see it: its size, safe area and orientation.</summary>
public interface IDeviceScreen
{
    /// <summary>The device's safe area in canvas pixels (y down).</summary>
    Rect SafeArea { get; }

    /// <summary>The device's orientation.</summary>
    UISafeAreaHelper.Orientation Orientation { get; }

    /// <summary>Phones report orientation and safe-area changes; the desktop only resizes.</summary>
    bool IsMobilePlatform { get; }

    /// <summary>The screen's size in pixels.</summary>
    (float Width, float Height) ScreenSize(GameLoop loop);
}

/// <summary>A desktop window: the screen manager's safe area, the renderer's canvas, always portrait, no phone events.</summary>
public sealed class WindowScreen : IDeviceScreen
{
    public Rect SafeArea => UIManager.safeArea;

    public UISafeAreaHelper.Orientation Orientation => UISafeAreaHelper.Orientation.Portrait;

    public bool IsMobilePlatform => false;

    public (float Width, float Height) ScreenSize(GameLoop loop) => (loop.Renderer.CanvasSize.X, loop.Renderer.CanvasSize.Y);
}
