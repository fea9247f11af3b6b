using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Inbox;

/// <summary>The inbox as a full screen of the navigation frame: the same list as the inbox dialog.</summary>
public class NewsScreen : UIScreen
{
    public const string SCREEN = "NewsScreen";

    /// <summary>Tallest list on the page: the portrait canvas less the bars, the title and the buttons.</summary>
    private const float LIST_HEIGHT = 1080;

    public readonly InboxContent m_Content = new(screenForm: true);

    public NewsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true };
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        GameObject logic = new("ButtonLogic", root);
        page.Add(Views.Label("Title", UIText.Get(InboxContent.TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        m_Content.maxListHeight = LIST_HEIGHT;
        m_Content.Build(page, logic, LIST_HEIGHT);
        page.Add(Views.ButtonRow(Views.Button("Announcements", Theme.Secondary, m_Content.m_AnnouncementsButton!)));
    }

    public override void OnEnter()
    {
        m_Content.Open();
        base.OnEnter();
    }

    public override void OnExit()
    {
        base.OnExit();
        m_Content.Close();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        m_Content.Update(GameObject.Loop?.Time.FrameCount ?? 0);
    }
}
