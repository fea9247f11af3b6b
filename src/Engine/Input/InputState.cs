using System.Text;
using System.Numerics;

namespace Pitwall.Engine;

/// <summary>Keys the game reads directly (text editing and the back key); everything else is text input.</summary>
public enum Key
{
    None = 0,
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    SelectAll,
    Copy,
    Cut,
    Paste,
    F1,
    Grave,
}

/// <summary>Raw input of one frame as a source reports it, in window pixels.</summary>
public struct RawInput
{
    public Vector2 PointerWindow;
    public bool PointerHeld;
    /// <summary>Presses whose release came before the same poll: clicks too quick for the held state to show.</summary>
    public int PointerClicksBetween;
    public float Wheel;
    public bool Ctrl;
    public bool Shift;
}

/// <summary>Where input comes from: the window, or a test.</summary>
public interface IInputSource
{
    /// <summary>Reads this frame's input; keys and typed characters are appended to the lists.</summary>
    void Poll(ref RawInput raw, List<Key> keysPressed, List<int> typed);

    string? GetClipboard();

    void SetClipboard(string text);
}

/// <summary>The input of the current frame, in canvas pixels (the mouse is touch, finger 0).</summary>
public sealed class InputState
{
    private readonly List<Key> m_Keys = new(8);
    private readonly List<int> m_Typed = new(16);
    private RawInput m_Raw;
    private bool m_WasHeld;
    private int m_PendingClicks;
    private bool m_ReplayingClick;
    private Vector2 m_LastPointer;
    private bool m_HasPointer;
    private string? m_HeadlessClipboard;

    public InputState(IInputSource? source = null) => Source = source;

    public IInputSource? Source { get; set; }

    /// <summary>Maps window pixels to canvas pixels; set by the renderer's letterbox.</summary>
    public Func<Vector2, Vector2> WindowToCanvas { get; set; } = static p => p;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }
    /// <summary>Pinch as ctrl + wheel: positive zooms in.</summary>
    public float Pinch { get; private set; }
    public bool Ctrl => m_Raw.Ctrl;
    public bool Shift => m_Raw.Shift;
    public bool BackPressed { get; private set; }
    /// <summary>This frame's back key closed a text field's keyboard, which is all it does, as on a phone.</summary>
    public bool BackTakenByText { get; private set; }
    public IReadOnlyList<Key> KeysPressed => m_Keys;
    /// <summary>Codepoints typed this frame, in order.</summary>
    public IReadOnlyList<int> Typed => m_Typed;

    public bool WasPressed(Key key) => m_Keys.Contains(key);

    public string? GetClipboard() => Source != null ? Source.GetClipboard() : m_HeadlessClipboard;

    public void SetClipboard(string text)
    {
        if (Source != null)
            Source.SetClipboard(text);
        else
            m_HeadlessClipboard = text;
    }

    internal void Poll()
    {
        m_Keys.Clear();
        m_Typed.Clear();
        m_Raw.Wheel = 0;
        Source?.Poll(ref m_Raw, m_Keys, m_Typed);
        Vector2 p = WindowToCanvas(m_Raw.PointerWindow);
        PointerPosition = p;
        // No jump from the origin on the first frame.
        PointerDelta = m_HasPointer ? p - m_LastPointer : Vector2.Zero;
        m_HasPointer = true;
        m_LastPointer = p;
        bool held = ReplayQuickClicks(m_Raw.PointerHeld, m_Raw.PointerClicksBetween);
        PointerDown = held && !m_WasHeld;
        PointerUp = !held && m_WasHeld;
        PointerHeld = held;
        m_WasHeld = held;
        Wheel = m_Raw.Ctrl ? 0 : m_Raw.Wheel;
        Pinch = m_Raw.Ctrl ? m_Raw.Wheel : 0;
        BackPressed = m_Keys.Contains(Key.Back);
        BackTakenByText = false;
    }

    /// <summary>A focused text field used this frame's back key to close its keyboard.</summary>
    public void TakeBackForText() => BackTakenByText = BackPressed;

    // A click that fell wholly between two polls is played back as a frame held and a frame released, so every
    // reader of the held state (buttons, drags) sees it; several wait their turn, in order.
    private bool ReplayQuickClicks(bool held, int clicksBetween)
    {
        m_PendingClicks += clicksBetween;
        if (m_ReplayingClick)
        {
            m_ReplayingClick = false;
            return false;
        }
        if (m_PendingClicks > 0 && !m_WasHeld)
        {
            m_PendingClicks--;
            m_ReplayingClick = true;
            return true;
        }
        return held;
    }
}

/// <summary>Input fed by tests: positions are already in canvas pixels.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Key> m_Keys = new();
    private readonly Queue<int> m_Typed = new();
    private string? m_Clipboard;
    private int m_QuickClicks;

    public Vector2 Pointer { get; set; }
    public bool Held { get; set; }
    public float PendingWheel { get; set; }
    public bool Ctrl { get; set; }
    public bool Shift { get; set; }

    public void PressKey(Key key) => m_Keys.Enqueue(key);

    /// <summary>A press and release that both fall before the next poll, as a quick click or a touchpad tap.</summary>
    public void QuickClick() => m_QuickClicks++;

    public void Type(string text)
    {
        foreach (Rune r in text.EnumerateRunes())
            m_Typed.Enqueue(r.Value);
    }

    public void Poll(ref RawInput raw, List<Key> keysPressed, List<int> typed)
    {
        raw.PointerWindow = Pointer;
        raw.PointerHeld = Held;
        raw.Wheel = PendingWheel;
        raw.Ctrl = Ctrl;
        raw.Shift = Shift;
        raw.PointerClicksBetween = m_QuickClicks;
        m_QuickClicks = 0;
        PendingWheel = 0;
        while (m_Keys.TryDequeue(out Key k))
            keysPressed.Add(k);
        while (m_Typed.TryDequeue(out int c))
            typed.Add(c);
    }

    public string? GetClipboard() => m_Clipboard;

    public void SetClipboard(string text) => m_Clipboard = text;
}
