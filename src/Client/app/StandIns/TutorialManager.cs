/// <summary>
/// Stand-in for the tutorial manager until the tutorial lands: there are no tutorial steps yet, so its start
/// validates the version and counts the main tutorial as complete.
/// </summary>
public class TutorialManager : BaseGameManager
{
    public bool m_VersionValidated;
    public bool m_Initialised;
    public bool m_IsMainTutorialComplete;
    public bool m_InActiveTutorial;

    public bool MainTutorialFinished => m_Initialised && m_IsMainTutorialComplete;

    public bool NoActiveTutorial => m_Initialised && m_IsMainTutorialComplete && !m_InActiveTutorial;

    public override void OnStart()
    {
        base.OnStart();
        ValidateVersion();
    }

    public void ValidateVersion()
    {
        m_IsMainTutorialComplete = true;
        m_Initialised = true;
        m_VersionValidated = true;
    }

    public void CheckResumingOvertake()
    {
    }
}
