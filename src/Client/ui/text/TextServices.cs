using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>The text services and text variables of the current client, as its context holds them.</summary>
public static class TextServices
{
    /// <summary>The current client's text services; a client without them is a wiring fault.</summary>
    public static ITextServices Current => ClientContext.Require().Text;

    /// <summary>The session's game state read by text variables; null until a session exists.</summary>
    public static ITextVariableSource? Variables => ClientContext.Require().TextVariables;

    /// <summary>Reads a text asset of the current client as UTF-8; null when missing.</summary>
    public static string? LoadResourceText(string path) => LoadResourceText(Current, path);

    /// <summary>Reads a text asset as UTF-8; null when missing.</summary>
    public static string? LoadResourceText(ITextServices services, string path)
    {
        ArgumentNullException.ThrowIfNull(services);
        byte[]? bytes = services.LoadResourceBytes(path);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }
}
