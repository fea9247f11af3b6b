using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>Tells a player with a national team that their country is in the world cup, and can take them to the national team.</summary>
public class WorldCupSelectedDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9035095;
    public const int BODY_TEXT = 9035096;
    public const int INFO_LABEL = 9035097;
    public const int CLOSE_LABEL = 9035093;
    public const int REWARD_LINES = 4;

    public UITeamBadge? m_CountryBadge;
    public UIRewardEntry?[] m_RewardEntries = [];
    public ActionButton? m_InfoButton;
    public Label? m_PercentLabel;
    private bool m_ShowTutorial;
    private ActionButton? m_CloseButton;

    public bool showTutorial => m_ShowTutorial;

    public override void BuildView(GameObject root)
    {
        m_InfoButton = ActionButton.Create(root, "InfoButton", UIText.Get(INFO_LABEL));
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        m_CloseButtons.Add(m_CloseButton);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_InfoButton?.SetListener(OnInfoButtonPressed);
    }

    public override void Show()
    {
        base.Show();
        m_ShowTutorial = false;
        Game? game = Game.instance;
        if (game?.TeamsData.NationalTeamData is { } national)
            m_CountryBadge?.SetupNationality(national.NationalityId);
        SeasonViews.ShowRewards(m_RewardEntries, WorldCupStartedDialogBox.WinnerRewards(game));
        CompetitionViews.Set(m_PercentLabel, "1%");
    }

    /// <summary>To the national team, where the world cup is raced.</summary>
    public void OnInfoButtonPressed()
    {
        m_ShowTutorial = true;
        Hide();
        manager?.CloseAll();
        Game? game = Game.instance;
        manager?.TalkingToServerDialogBox?.Show(true);
        if (game != null && game.CurrentTeamMode != Game.TeamMode.National)
            game.ToggleTeamMode();
        UIManager.instance?.ChangeScreen(CompetitionEntryPoints.TEAM_SCREEN, true);
        // The tour of the national team runs once: a branch already done would hold the game in a tutorial it never
        // shows again.
        if (game?.tutorialManager is { } tutorial && tutorial.TutorialData?.CompletedBranchIDs.Contains(TutorialManager.WORLD_CUP_TUTORIAL_BRANCH) == false)
            tutorial.StartBranch(TutorialManager.WORLD_CUP_TUTORIAL_BRANCH, OnBranchStarted);
        else
            OnBranchStarted();
    }

    public void OnBranchStarted()
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // The tour's first step waits for the dialogs to close, the busy overlay among them: it is tried again now.
        Game.instance?.tutorialManager.TryShowMainTutorial();
    }

    public override void Hide()
    {
        base.Hide();
        if (!m_ShowTutorial)
            Game.instance?.popupNotificationQueue.ShowNextNotification();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform badgeRow = card.Add(SeasonViews.Row("Badge", 128));
        SeasonViews.Gap(badgeRow, 0);
        var cell = new RectTransform("CountryBadge");
        Image backing = cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        cell.With(new LayoutElement { PreferredWidth = 128, MinWidth = 128, PreferredHeight = 128, FlexibleWidth = 0 });
        badgeRow.Add(cell);
        m_CountryBadge = cell.GameObject.AddComponent(new UITeamBadge { m_Backing = backing });
        SeasonViews.Gap(badgeRow, 0);
        RectTransform percent = card.Add(SeasonViews.Row("Percent", Theme.BodySize * 1.5f));
        SeasonViews.Text(percent, "Body", UIText.Get(BODY_TEXT), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        // Both halves flexible alike: the text and its figure meet in the middle.
        m_PercentLabel = SeasonViews.Text(percent, "Value", "", Theme.SubheadingSize, Theme.Money, bold: true, align: TextAnchor.MiddleLeft);
        RectTransform rewards = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        m_RewardEntries = new UIRewardEntry?[REWARD_LINES];
        for (int i = 0; i < REWARD_LINES; i++)
            m_RewardEntries[i] = SeasonViews.Reward(rewards, "Reward" + i);
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!), Views.Button("Info", Theme.Primary, m_InfoButton!)));
        visual.SetCard(card);
    }
}
