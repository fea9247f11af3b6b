using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The team chat's messages: who may write to a team's chat, what a stored message may hold, and how many stay.
/// The sender is always the signed-in caller; nothing in the request names him.
/// </summary>
public static class ChatMessages
{
    /// <summary>Messages kept per chat; the client shows the newest few, older ones drop off the front.</summary>
    public const int MAX_MESSAGES = 100;

    /// <summary>
    /// Adds the caller's message to the team's chat. The caller must be a member of the team, and the team must be
    /// his club or his national team. Answers the stored message.
    /// </summary>
    public static JsonObject Submit(DocumentTransaction tx, string uid, string? teamId, long localSentTimestamp, string? message)
    {
        JsonObject game = Membership.GameData(tx, uid) ?? throw FunctionException.InvalidArgument("The player has no game data.");
        bool ownTeam = !string.IsNullOrEmpty(teamId) && (teamId == TeamWorld.Text(game, "TeamID") || teamId == TeamWorld.Text(game, "TeamIDNational"));
        TeamDocument? team = ownTeam ? TeamWorld.Load(tx, teamId) : null;
        if (team?.Member(uid) is not { Bot: false })
            throw FunctionException.PermissionDenied("Only the team's members may write in its chat.");
        string text = Clean(message ?? "", team, uid);
        if (text.Trim().Length == 0)
            throw FunctionException.InvalidArgument("The message is empty.");
        if (text.Length > ChatTags.MAX_MESSAGE_LENGTH)
            throw FunctionException.InvalidArgument("The message is too long.");

        string path = TeamWorld.TeamPath(team.ID, TeamWorld.CHAT_DATA);
        JsonObject chat = tx.Get(path) ?? TeamWorld.NewChat();
        if (chat["Messages"] is not JsonArray messages)
            chat["Messages"] = messages = new JsonArray();
        var item = new JsonObject
        {
            ["Message"] = text,
            ["Timestamp"] = tx.NowMs,
            ["LocalSentTimestamp"] = localSentTimestamp,
            ["UserId"] = uid,
        };
        messages.Add(item);
        while (messages.Count > MAX_MESSAGES)
            messages.RemoveAt(0);
        tx.Set(path, chat);
        // The chat badge of every member compares his last read time with this.
        team.LastChatUpdatedTimestamp = tx.NowMs;
        TeamWorld.Save(tx, team, TitleBalance.Read(tx));
        return item;
    }

    /// <summary>
    /// The message as stored: line breaks and control characters go; a tag keeps its one shape only when it names a
    /// member of the team (or the whole team, from its leader), and then shows that member's own name; any other tag
    /// becomes its visible "@" text. Everything else is the player's text and is kept as typed: every client shows
    /// it literally.
    /// </summary>
    public static string Clean(string message, TeamDocument team, string sender)
    {
        var plain = new StringBuilder(message.Length);
        foreach (char c in message)
            plain.Append(char.IsControl(c) ? ' ' : c);
        bool leader = team.IsLeader(sender);
        return ChatTags.Tag.Replace(plain.ToString(), m => Retag(m, team, leader));
    }

    private static string Retag(Match m, TeamDocument team, bool senderLeads)
    {
        string target = m.Groups["id"].Value;
        string name = m.Groups["name"].Value;
        if (target == ChatTags.TAG_ALL)
            return senderLeads ? ChatTags.Build(ChatTags.TAG_ALL, "All") : "@" + name;
        TeamMemberEntry? member = team.Member(target);
        return member == null ? "@" + name : ChatTags.Build(member.UserID, member.DisplayName);
    }
}
