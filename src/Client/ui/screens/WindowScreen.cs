using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>A desktop window: the screen manager's safe area, the renderer's canvas, always portrait, no phone events.</summary>
public sealed class WindowScreen : IDeviceScreen
{
    public Rect SafeArea => UIManager.safeArea;

    public UISafeAreaHelper.Orientation Orientation => UISafeAreaHelper.Orientation.Portrait;

    public bool IsMobilePlatform => false;

    public (float Width, float Height) ScreenSize(GameLoop loop) => (loop.Renderer.CanvasSize.X, loop.Renderer.CanvasSize.Y);
}
