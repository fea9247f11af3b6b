using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>Reads the window's mouse and keyboard: the left button is finger 0, Escape is the back key.</summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    // Keys that repeat while held, as text editing expects.
    private static readonly (KeyboardKey Raw, Key Ours)[] s_Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly RaylibRenderer m_Renderer;
    private readonly X11ButtonEvents? m_Buttons;
    private readonly List<bool> m_ButtonChanges = new(8);
    private bool m_Held;

    internal RaylibInput(RaylibRenderer renderer)
    {
        m_Renderer = renderer;
        m_Buttons = X11ButtonEvents.TryOpen();
    }

    public void Poll(ref RawInput raw, List<Key> keysPressed, List<int> typed)
    {
        raw.PointerWindow = Raylib.GetMousePosition();
        raw.PointerClicksBetween = 0;
        if (m_Buttons != null)
        {
            ReadButtonChanges(ref raw);
            // The window's client area starts at its position on the screen.
            if (m_ButtonChanges.Count > 0 && m_Buttons.TryPointerOnScreen(out System.Numerics.Vector2 at))
                raw.PointerWindow = at - Raylib.GetWindowPosition();
        }
        else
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

    private void ReadButtonChanges(ref RawInput raw)
    {
        m_ButtonChanges.Clear();
        m_Buttons!.Drain(m_ButtonChanges);
        m_Held = FoldButtonChanges(m_Held, m_ButtonChanges, Raylib.IsCursorOnScreen(), out raw.PointerClicksBetween);
        raw.PointerHeld = m_Held;
    }

    /// <summary>
    /// The held state after a poll's ordered button changes, and the clicks that went down and up within it. The raw
    /// stream is the whole screen's: a press counts only over this window, while a release always ends a press of
    /// ours (a drag may end outside).
    /// </summary>
    internal static bool FoldButtonChanges(bool held, IReadOnlyList<bool> changes, bool cursorOverWindow, out int clicksBetween)
    {
        clicksBetween = 0;
        bool pressedThisPoll = false;
        foreach (bool pressed in changes)
        {
            if (pressed && !held && cursorOverWindow)
            {
                held = true;
                pressedThisPoll = true;
            }
            else if (!pressed && held)
            {
                held = false;
                if (pressedThisPoll)
                    clicksBetween++;
                pressedThisPoll = false;
            }
        }
        return held;
    }

    public void Dispose() => m_Buttons?.Dispose();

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
