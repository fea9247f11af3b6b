namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>
/// Shows the error warning for an exception a frame caught. Each kind of failure is shown once a run: one that
/// repeats every frame must not reopen the warning as soon as the player closes it.
/// </summary>
public sealed class UnhandledExceptionWarnings
{
    private readonly HashSet<string> m_Shown = new(StringComparer.Ordinal);

    public void OnFrameException(Exception exception)
    {
        if (UIManager.instance?.dialogBoxManager?.GetDialog<UIUnhandledExceptionWarning>() is not { } warning || warning.IsActive())
            return;
        if (!m_Shown.Add(Signature(exception)))
            return;
        warning.Show(exception.ToString());
    }

    /// <summary>The exception's type and the first frame of its stack: what makes two failures the same one.</summary>
    public static string Signature(Exception exception)
    {
        string stack = exception.StackTrace ?? "";
        int end = stack.IndexOf('\n');
        return exception.GetType().FullName + "|" + (end < 0 ? stack : stack[..end]).Trim();
    }
}
