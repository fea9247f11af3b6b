/// <summary>
/// Stand-in for the tutorial manager until the tutorial lands. Its version check reads whether the player has
/// finished the main tutorial; a player who has not would start it, but its overlay does not exist yet, so the
/// version is marked validated without starting a branch and readiness never waits on it.
/// </summary>
public class TutorialManager : BaseGameManager
{
    public const int MAIN_TUTORIAL_BRANCH = 0;

    public bool m_VersionValidated;
    public bool m_Initialised;
    public bool m_IsMainTutorialComplete;
    public bool m_InActiveTutorial;

    /// <summary>A tutorial step holds the roll button; no step does until the tutorial's overlay exists.</summary>
    public bool m_BlockRolls;

    public UserData.TutorialUserData? TutorialData { get; private set; }

    // Until the tutorial exists there is nothing to finish: a new player is not held back from the season's races,
    // the real rolls or the badges that wait for it.
    public bool MainTutorialFinished => m_Initialised;

    /// <summary>Rolls wait while a tutorial step holds them.</summary>
    public bool BlockRolls => m_BlockRolls;

    /// <summary>
    /// Automatic refills start once the tutorial has shown its out-of-energy step; without the overlay, a player who
    /// finished the main tutorial has seen it.
    /// </summary>
    public bool CanAutoClaimEnergy => MainTutorialFinished;

    /// <summary>The scripted roll of the licence race the player is in; none until the tutorial's races exist.</summary>
    public TutorialRacesScriptableObject.TutorialRaceStep? CurrentTutorialRaceStep => null;

    public bool NoActiveTutorial => m_Initialised && !m_InActiveTutorial;

    /// <summary>No tutorial race is shown until the tutorial's own screens exist.</summary>
    public bool HasTutorialRaceToShow => false;

    public SeasonsData.RaceData? CurrentRaceData => null;

    /// <summary>The store opens once the tutorial has shown it; without the tutorial's steps it is always open.</summary>
    public bool CanOpenStore() => true;

    public void ValidateVersion()
    {
        RefreshTutorialData();
        m_Initialised = true;
        m_VersionValidated = true;
    }

    /// <summary>Takes the tutorial record from the player's current game data.</summary>
    public void RefreshTutorialData()
    {
        TutorialData = Game.instance?.UserData.gameData?.TutorialData;
        m_IsMainTutorialComplete = TutorialData?.CompletedBranchIDs.Contains(MAIN_TUTORIAL_BRANCH) ?? false;
    }

    /// <summary>The player's team; fake tutorial teams come with the tutorial.</summary>
    public TeamsData.TeamData? GetTeamData(string teamId) =>
        Game.instance?.TeamsData.PlayerTeamData is { } team && team.ID == teamId ? team : null;

    public void SetupLicenseRaces()
    {
    }

    public void CheckResumingOvertake()
    {
    }
}
