using Pitwall.Engine;

namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>Relays the loop's focus, pause and quit notifications to the libraries, on the main thread, in subscription order.</summary>
public sealed class ApplicationEvents : IDisposable
{
    private readonly GameLoop m_Loop;

    public ApplicationEvents(GameLoop loop)
    {
        m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        m_Loop.FocusChanged += OnFocus;
        m_Loop.PauseChanged += OnPause;
        m_Loop.Quitting += OnQuit;
    }

    public event Action<bool>? Focused;

    public event Action<bool>? Paused;

    public event Action? Quitting;

    /// <summary>True once the app has begun quitting.</summary>
    public bool IsQuitting { get; private set; }

    private void OnFocus(bool focused) => Focused?.Invoke(focused);

    private void OnPause(bool paused) => Paused?.Invoke(paused);

    private void OnQuit()
    {
        IsQuitting = true;
        Quitting?.Invoke();
    }

    public void Dispose()
    {
        m_Loop.FocusChanged -= OnFocus;
        m_Loop.PauseChanged -= OnPause;
        m_Loop.Quitting -= OnQuit;
    }
}
