using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>Reads the window's mouse and keyboard: the left button is finger 0, Escape is the back key.</summary>
public sealed class RaylibInput : IInputSource
{
    // Keys that repeat while held, as text editing expects.
    private static readonly (KeyboardKey Raw, Key Ours)[] s_Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly RaylibRenderer m_Renderer;

    internal RaylibInput(RaylibRenderer renderer) => m_Renderer = renderer;

    public void Poll(ref RawInput raw, List<Key> keysPressed, List<int> typed)
    {
        raw.PointerWindow = Raylib.GetMousePosition();
        raw.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.Wheel = Raylib.GetMouseWheelMove();
        raw.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        raw.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        // The key queue holds each press once; it is empty after the loop.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            Key key = Map((KeyboardKey)k, raw.Ctrl);
            if (key != Key.None)
                keysPressed.Add(key);
        }
        foreach ((KeyboardKey rawKey, Key ours) in s_Repeating)
            if (Raylib.IsKeyPressedRepeat(rawKey))
                keysPressed.Add(ours);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Ctrl shortcuts are keys, not text.
            if (!raw.Ctrl)
                typed.Add(c);
        }
    }

    public string? GetClipboard() => Raylib.GetClipboardText_();

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    /// <summary>The renderer whose letterbox maps the mouse to the canvas.</summary>
    public RaylibRenderer Renderer => m_Renderer;

    internal static Key Map(KeyboardKey key, bool ctrl) => key switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.Grave => Key.Grave,
        KeyboardKey.A when ctrl => Key.SelectAll,
        KeyboardKey.C when ctrl => Key.Copy,
        KeyboardKey.X when ctrl => Key.Cut,
        KeyboardKey.V when ctrl => Key.Paste,
        _ => Key.None,
    };
}
