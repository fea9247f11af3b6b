/*
 * Forwards each read to the InputState of the loop that is current at that moment, keeping no
 * state itself; without a loop, positions and amounts read as zero and flags as false.
 */
using System.Numerics;

namespace Pitwall.Engine;

/// <summary>Static view of the current loop's input, for game code.</summary>
public static class Input
{
    private static InputState? Current => GameLoop.Current?.Input;

    public static Vector2 PointerPosition => Current?.PointerPosition ?? Vector2.Zero;
    public static bool PointerHeld => Current?.PointerHeld ?? false;
    public static bool PointerDown => Current?.PointerDown ?? false;
    public static bool PointerUp => Current?.PointerUp ?? false;
    public static bool BackPressed => Current?.BackPressed ?? false;
    public static float Wheel => Current?.Wheel ?? 0;
    public static float Pinch => Current?.Pinch ?? 0;
}
