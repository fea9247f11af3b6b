using Pitwall.Engine;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// The busy overlay around backend calls. The connected form shows a slow-server notice after a while and stays
/// until the caller hides it; the no-connection form shows the notice at once and hides itself when the network is back.
/// </summary>
public class TalkingToServerDialogBox : UIDialogBox
{
    public GameObject[] m_ResponseFromServerTakingTooLong = [];
    public float m_TimeToConsiderServerTakingTooLong = 6f;
    private float m_ElapsedTime;
    private bool m_HasConnection = true;
    private bool m_HideConnectionIssueByTimer;
    private bool m_NoticeShown;

    public bool hasConnection => m_HasConnection;

    public override void BuildView(GameObject root)
    {
        if (m_ResponseFromServerTakingTooLong.Length > 0)
            return;
        var notice = new GameObject("SlowServerNotice", root);
        notice.SetActive(false);
        m_ResponseFromServerTakingTooLong = [notice];
    }

    public bool isNoticeShown => m_NoticeShown;

    public float elapsedTime => m_ElapsedTime;

    public TalkingToServerDialogBox()
    {
        m_CanBeClosedWithBackButton = false;
    }

    public override void Show() => Show(true);

    public void Show(bool hasConnection)
    {
        base.Show();
        m_ElapsedTime = 0f;
        SetNotice(false);
        m_HasConnection = hasConnection;
        m_HideConnectionIssueByTimer = false;
    }

    /// <summary>The busy overlay whose slow-server notice is never shown by time (store purchases).</summary>
    public void ShowWithoutServerTakingTooLong()
    {
        Show();
        m_HideConnectionIssueByTimer = true;
    }

    protected override void Update()
    {
        // The player's time on the sign-in sheet is not the server's: the slow-server clock starts when it closes.
        if (ClientContext.Current?.SocialSheetOpen == true)
            m_ElapsedTime = 0f;
        else
            m_ElapsedTime += GameObject.Loop.Time.DeltaTime;
        if ((m_ElapsedTime > m_TimeToConsiderServerTakingTooLong && !m_HideConnectionIssueByTimer) || !m_HasConnection)
        {
            SetNotice(true);
            if (!m_HasConnection && ReachabilityProvider.IsReachable)
                Hide();
        }
    }

    private void SetNotice(bool shown)
    {
        m_NoticeShown = shown;
        foreach (GameObject o in m_ResponseFromServerTakingTooLong)
            o.SetActive(shown);
    }
}
