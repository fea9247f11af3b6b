using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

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
