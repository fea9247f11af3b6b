using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend;

/// <summary>Who may read which document, as the hosted backend's rules would say.</summary>
public static class ReadRules
{
    /// <summary>Team documents that outsiders see (search results, info cards, rivals).</summary>
    public static readonly IReadOnlySet<string> PUBLIC_TEAM_DOCUMENTS = new HashSet<string> { DocumentIds.Team.TEAM_DATA, DocumentIds.Team.TEAM_PRESENCE, DocumentIds.Team.TEAM_STATS };

    /// <summary>Player documents that every signed-in player sees (profile caches, player cards).</summary>
    public static readonly IReadOnlySet<string> PUBLIC_PLAYER_DOCUMENTS = new HashSet<string> { DocumentIds.Player.PROFILE_DATA, DocumentIds.Player.PLAYER_STATS };

    /// <summary>True when <paramref name="uid"/> may read the document at the normalized <paramref name="path"/>.</summary>
    public static bool CanRead(string uid, string path, DocumentStore store) => CanRead(uid, path, store.IsTeamMember);

    /// <summary>As above, asking <paramref name="isTeamMember"/> (team id, uid) for private team documents.</summary>
    public static bool CanRead(string uid, string path, Func<string, string, bool> isTeamMember)
    {
        // Asked for every listener of every change and every document of a query's result: the path is read where it
        // lies, its segments counted and the first four marked.
        ReadOnlySpan<char> p = path;
        int count = p.Count('/') + 1;
        Span<Range> s = stackalloc Range[5];
        p.Split(s, '/');
        switch (p[s[0]])
        {
            case "Shared":
            case "TitleData":
            case "Seasons":
                return true;
            case "Users":
                // Other players' profiles and statistics feed the player cards; the rest is the owner's.
                return count >= 2 && (p[s[1]].SequenceEqual(uid) || (count == 4 && p[s[2]] is "PlayerData" && PUBLIC_PLAYER_DOCUMENTS.Contains(p[s[3]].ToString())));
            case "Teams":
                if (count < 2) return false;
                if (count == 4 && p[s[2]] is "TeamDataCollection" && PUBLIC_TEAM_DOCUMENTS.Contains(p[s[3]].ToString())) return true;
                return isTeamMember(p[s[1]].ToString(), uid);
            case "Status":
                return count == 2 && p[s[1]].SequenceEqual(uid);
            default:
                return false;
        }
    }

    /// <summary>
    /// A membership look-up that reads each team's members once: for one request or one publish, where every
    /// document of a team would otherwise read the same team document again.
    /// </summary>
    public static Func<string, string, bool> MembershipOnce(DocumentStore store)
    {
        var known = new Dictionary<(string TeamId, string Uid), bool>();
        return (teamId, uid) =>
        {
            if (!known.TryGetValue((teamId, uid), out bool member)) known[(teamId, uid)] = member = store.IsTeamMember(teamId, uid);
            return member;
        };
    }

    /// <summary>The realtime path a user may write: its own "/Status/" node only.</summary>
    public static bool CanWriteRealtime(string uid, string path) => path == DocumentPaths.Status(uid);
}
