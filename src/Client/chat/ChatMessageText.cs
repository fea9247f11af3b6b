using System.Text;
using System.Text.RegularExpressions;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine.Text;

namespace Pitwall.Client.Chat;

/// <summary>
/// How a chat message is shown: its tags of the one tag shape in bold, everything else exactly as the sender
/// typed it. No markup of the sender's is ever read, so "&lt;/noparse&gt;" or "&lt;link=...&gt;" shows as typed.
/// </summary>
public static class ChatMessageText
{
    /// <summary>The rich text a label draws for the message; tags naming <paramref name="ownUserId"/> in the accent colour.</summary>
    public static string ToRichText(string? message, string? ownUserId = null)
    {
        if (string.IsNullOrEmpty(message))
            return "";
        var b = new StringBuilder(message.Length + 16);
        int at = 0;
        foreach (Match m in ChatTags.Tag.Matches(message))
        {
            RichText.AppendEscaped(b, message.Substring(at, m.Index - at));
            string target = m.Groups["id"].Value;
            bool own = ownUserId != null && (target == ownUserId || target == ChatTags.TAG_ALL);
            b.Append(own ? "<b><color=#FF7A1A>@" : "<b>@");
            RichText.AppendEscaped(b, m.Groups["name"].Value);
            b.Append(own ? "</color></b> " : "</b> ");
            at = m.Index + m.Length;
        }
        RichText.AppendEscaped(b, message.Substring(at));
        return b.ToString();
    }

    /// <summary>The message as a reader sees it, without any markup: tags as "@Name".</summary>
    public static string ToPlainText(string? message) =>
        string.IsNullOrEmpty(message) ? "" : ChatTags.Tag.Replace(message, m => "@" + m.Groups["name"].Value + " ");

    /// <summary>The message tags the whole team (the leader's call to everyone).</summary>
    public static bool TagsWholeTeam(string? message)
    {
        if (string.IsNullOrEmpty(message))
            return false;
        foreach (Match m in ChatTags.Tag.Matches(message))
        {
            if (m.Groups["id"].Value == ChatTags.TAG_ALL)
                return true;
        }
        return false;
    }
}
