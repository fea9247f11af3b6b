namespace Pitwall.Engine.Platform;

/// <summary>Whether the player is looking at the window: it has the focus and is not minimised.</summary>
public sealed class WindowAttention : IDisposable
{
    private readonly GameLoop m_Loop;
    private bool m_Focused = true;
    private bool m_Paused;

    public WindowAttention(GameLoop loop)
    {
        m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        m_Loop.FocusChanged += OnFocus;
        m_Loop.PauseChanged += OnPause;
    }

    public bool IsLooking => m_Focused && !m_Paused;

    private void OnFocus(bool focused) => m_Focused = focused;

    private void OnPause(bool paused) => m_Paused = paused;

    public void Dispose()
    {
        m_Loop.FocusChanged -= OnFocus;
        m_Loop.PauseChanged -= OnPause;
    }
}
