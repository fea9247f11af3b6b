using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>The game's log: a thin facade over the engine's log, so every line of the client passes one place.</summary>
public static class Debug
{
    private const string CATEGORY = "Game";

    public static void Log(object? message, object? context = null) => Pitwall.Engine.Log.Info(Text(message, context), CATEGORY);

    public static void LogInfo(object? message, object? context = null) => Log(message, context);

    public static void LogWarning(object? message, object? context = null) => Pitwall.Engine.Log.Warning(Text(message, context), CATEGORY);

    public static void LogError(object? message, object? context = null) => Pitwall.Engine.Log.Error(Text(message, context), CATEGORY);

    public static void LogException(Exception exception) => Pitwall.Engine.Log.Exception(exception, "", CATEGORY);

    public static void LogException(Exception exception, object? context) =>
        Pitwall.Engine.Log.Exception(exception, context?.ToString() ?? "", CATEGORY);

    public static void LogFormat([StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        Log(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogFormat(object? context, [StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        Log(string.Format(CultureInfo.InvariantCulture, format, args), context);

    public static void LogWarningFormat([StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogWarningFormat(object? context, [StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        LogWarning(string.Format(CultureInfo.InvariantCulture, format, args), context);

    public static void LogErrorFormat([StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogErrorFormat(object? context, [StringSyntax(StringSyntaxAttribute.CompositeFormat)] string format, params object?[] args) =>
        LogError(string.Format(CultureInfo.InvariantCulture, format, args), context);

    public static void LogCat(params object?[] values) => Log(Concat(values));

    public static void LogInfoCat(params object?[] values) => Log(Concat(values));

    public static void LogWarningCat(params object?[] values) => LogWarning(Concat(values));

    public static void LogErrorCat(params object?[] values) => LogError(Concat(values));

    // Assertions are empty in the client: a false condition neither logs nor stops the game.
    public static void Assert(bool condition)
    {
    }

    public static void Assert(bool condition, object? message)
    {
    }

    public static void AssertFormat(bool condition, string format, params object?[] args)
    {
    }

    // There is no scene editor to draw debug lines in; the calls are accepted and do nothing.
    public static void DrawLine(Vector3 start, Vector3 end)
    {
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
    }

    public static void DrawRay(Vector3 start, Vector3 direction)
    {
    }

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true)
    {
    }

    /// <summary>Stops in an attached debugger; nothing otherwise.</summary>
    public static void Break()
    {
        if (System.Diagnostics.Debugger.IsAttached)
            System.Diagnostics.Debugger.Break();
    }

    public static void DebugBreak() => Break();

    /// <summary>Raised when the developer console is asked to clear its lines.</summary>
    public static event Action? DeveloperConsoleCleared
    {
        add => E.DeveloperConsoleCleared += value;
        remove => E.DeveloperConsoleCleared -= value;
    }

    private static EventState E => ClientContext.Statics<EventState>();

    /// <summary>The handlers and console state of this client: two clients in one process never share them.</summary>
    private sealed class EventState
    {
        public Action? DeveloperConsoleCleared;
        public bool DeveloperConsoleVisible;
    }

    public static void ClearDeveloperConsole() => E.DeveloperConsoleCleared?.Invoke();

    /// <summary>Whether the current client's developer console is shown.</summary>
    public static bool developerConsoleVisible
    {
        get => E.DeveloperConsoleVisible;
        set => E.DeveloperConsoleVisible = value;
    }

#if DEBUG
    public static bool isDebugBuild => true;
#else
    public static bool isDebugBuild => false;
#endif

    private static string Text(object? message, object? context)
    {
        string text = message?.ToString() ?? "Null";
        return context == null ? text : text + " (" + context + ")";
    }

    private static string Concat(object?[]? values)
    {
        if (values == null || values.Length == 0)
            return "";
        var sb = new StringBuilder();
        foreach (object? value in values)
            sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
