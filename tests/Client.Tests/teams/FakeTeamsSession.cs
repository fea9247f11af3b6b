/*
 * Stands in for the real session in tests of the team screens. A value or handler that a test
 * supplies is used, and whatever it leaves unset is forwarded to the real session held in m_Real.
 * A test can so replace one part, such as the player's data, and leave the others live.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The session's real view with the parts a test gives replaced.</summary>
public sealed class FakeTeamsSession : ITeamsSession
{
    private readonly ITeamsSession m_Real = Game.LinkTeamsSession(null!);
    private PlayerCosmeticsManager? m_Players;
    private UserData? m_User;
    private BalanceDataDocument? m_Balance;

    public PlayerCosmeticsManager? Players
    {
        // Null means "not replaced", so setting null brings the real value back and cannot imitate
        // missing data.
        get => m_Players ?? m_Real.Players;
        set => m_Players = value;
    }

    public TeamCosmeticsManager? Teams => m_Real.Teams;

    public UserData? User
    {
        get => m_User ?? m_Real.User;
        set => m_User = value;
    }

    public BalanceDataDocument? Balance
    {
        get => m_Balance ?? m_Real.Balance;
        set => m_Balance = value;
    }

    public bool MainTutorialFinished => m_Real.MainTutorialFinished;

    public Action<string, Action<string, string>>? OnFacebookProfile { get; set; }
    public Action<string, string, Action<string, Sprite?>>? OnFacebookPicture { get; set; }
    public Action<CloudData.SearchForTeamsRequest, Action<List<TeamsData.TeamData>>?, Action<CloudFunctions.ExecutedFunctionError>?>? OnSearch { get; set; }

    public void SearchTeams(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        // A handler takes over the whole search, so it must call onResult or onError itself.
        if (OnSearch != null)
            OnSearch(request, onResult, onError);
        else
            m_Real.SearchTeams(request, onResult, onError);
    }

    public void OpenCreateTeam(AdminScreen screen) => m_Real.OpenCreateTeam(screen);

    public void FacebookProfile(string playerId, Action<string, string> answer)
    {
        // The test's handler comes first, then the replaced user for its own ID, then the real
        // session.
        if (OnFacebookProfile != null)
            OnFacebookProfile(playerId, answer);
        else if (m_User?.profile is { } own && own.ID == playerId)
            answer(own.FacebookID, own.ProfilePic);
        else
            m_Real.FacebookProfile(playerId, answer);
    }

    public void FacebookPicture(string userId, string address, Action<string, Sprite?> answer)
    {
        if (OnFacebookPicture != null)
            OnFacebookPicture(userId, address, answer);
        else
            m_Real.FacebookPicture(userId, address, answer);
    }
}
