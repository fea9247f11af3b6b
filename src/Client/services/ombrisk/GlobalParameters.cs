using System.Text;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>
/// The members every event carries: the app's own, then "user_id" and "session_id". The JSON text is made again
/// only when a member changes, so queueing an event costs no text work.
/// </summary>
public sealed class GlobalParameters
{
    private ICustomGlobalParameters? m_Custom;
    private string? m_UserId;
    private string? m_SessionId;
    private string? m_Json;

    public ICustomGlobalParameters? CustomGlobalParameters
    {
        get => m_Custom;
        set
        {
            m_Custom = value;
            m_Json = null;
        }
    }

    public string? UserId
    {
        get => m_UserId;
        set
        {
            m_UserId = value;
            m_Json = null;
        }
    }

    public string? SessionId
    {
        get => m_SessionId;
        set
        {
            m_SessionId = value;
            m_Json = null;
        }
    }

    public string ToJson() => m_Json ??= Build();

    private string Build()
    {
        var members = new Dictionary<string, object?>();
        if (m_Custom?.ToDictionary() is { } custom)
            foreach (var pair in custom)
                members[pair.Key] = pair.Value;
        // A custom member of either name keeps its place and takes the client's value.
        members["user_id"] = m_UserId;
        members["session_id"] = m_SessionId;
        var builder = new StringBuilder(128);
        Json.Write(builder, members);
        return builder.ToString();
    }
}
