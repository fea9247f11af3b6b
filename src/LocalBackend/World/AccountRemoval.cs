using Pitwall.LocalBackend.Auth;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// What clearing a player's data and deleting an account take away: every team membership (a leader's team passes
/// on as any departure does), the player's documents and presence, and for a deletion the account itself.
/// </summary>
public static class AccountRemoval
{
    /// <summary>
    /// Takes the player out of every team that lists him as a member or a join request, not only the two his game
    /// data names: an entry left behind by anything earlier would otherwise outlive him.
    /// </summary>
    public static void LeaveEveryTeam(DocumentTransaction tx, string uid)
    {
        TitleBalance? balance = null;
        foreach (string teamId in TeamsListing(tx, uid))
        {
            TeamDocument? team = TeamWorld.Load(tx, teamId);
            if (team == null)
                continue;
            balance ??= TitleBalance.Read(tx);
            bool requested = team.ReceivedJoinRequests.RemoveAll(r => r.UserId == uid) > 0;
            if (team.Member(uid) != null)
                TeamWorld.RemoveMember(tx, team, uid, balance, TeamWorld.EVENT_PLAYER_LEFT);
            else if (requested)
                TeamWorld.Save(tx, team, balance);
        }
        TeamWorld.SetPlayerClubTeam(tx, uid, "");
        tx.UpdateIfExists(TeamWorld.PlayerPath(uid, Players.GAME_DATA), new Dictionary<string, object?> { ["TeamIDNational"] = "", ["HasTeamNational"] = false });
    }

    /// <summary>The player's documents, pending session and presence node go; the account stays.</summary>
    public static void ClearPlayer(DocumentTransaction tx, string uid)
    {
        LeaveEveryTeam(tx, uid);
        foreach (string id in Players.DOCUMENTS)
            tx.Delete(Players.Document(uid, id));
        tx.Delete(SpendBands.DocumentPath(uid));
        tx.Delete(Functions.AuthFunctions.PENDING_SESSIONS + uid);
    }

    /// <summary>
    /// Deletes the account and all it left: memberships, documents, presence (with the writes its sockets left for
    /// their close, which would make it again), its deletion jobs; its sockets end once this commits.
    /// </summary>
    public static void DeleteAccount(DocumentTransaction tx, string uid, BackendServices services)
    {
        ClearPlayer(tx, uid);
        string status = "Status/" + uid;
        tx.Delete(status);
        using (var c = tx.Command("DELETE FROM on_disconnect WHERE path = $p"))
        {
            c.Parameters.AddWithValue("$p", status);
            c.ExecuteNonQuery();
        }
        services.Scheduler.CancelByPayload(tx, Players.DELETION_JOB, "Uid", uid);
        AccountStore.Delete(tx, services.Store, uid);
        tx.AfterCommit(() => services.Listeners.DropSocketsOf(uid));
    }

    private static List<string> TeamsListing(DocumentTransaction tx, string uid)
    {
        using var c = tx.Command(
            "SELECT json_extract(data, '$.ID') FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData' AND (" +
            "EXISTS (SELECT 1 FROM json_each(data, '$.Members') AS m WHERE json_extract(m.value, '$.UserID') = $u) OR " +
            "EXISTS (SELECT 1 FROM json_each(data, '$.ReceivedJoinRequests') AS r WHERE json_extract(r.value, '$.UserId') = $u)) ORDER BY path");
        c.Parameters.AddWithValue("$u", uid);
        var ids = new List<string>();
        using var r = c.ExecuteReader();
        while (r.Read())
            if (!r.IsDBNull(0) && r.GetValue(0) is string id) ids.Add(id);
        return ids;
    }
}
