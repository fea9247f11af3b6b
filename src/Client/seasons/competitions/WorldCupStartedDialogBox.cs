/*
 * Shows the qualified countries and the winner's rewards, and reports to the backend that the
 * player has seen them before it closes. BuildLook creates the badge and reward widgets that Show
 * later fills. Hide only sends the report; the real closing happens in OnWorldCupStartObserved
 * once the call succeeds, while OnObserveFailed makes the close button usable again. After
 * closing, control passes either to WorldCupSelectedDialogBox or to the next queued notification.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>A start-up popup when the world cup starts: the countries that qualified and the winner's rewards.</summary>
public class WorldCupStartedDialogBox : UIDialogBox, IDialogLook, IPopupNotification
{
    public class ObserveWorldCupStartedRequest
    {
        public int WorldCupSeasonIt;
    }

    public const string OBSERVE_WORLDCUP_STARTED = Pitwall.BackendSdk.Vocabulary.FunctionNames.WORLDCUP_OBSERVE_WORLDCUP_STARTED;
    public const int TITLE_TEXT = 9035090;
    public const int COUNTRIES_TEXT = 9035091;
    public const int WINNER_REWARDS_TEXT = 9035092;
    public const int CLOSE_LABEL = 9035093;

    /// <summary>As many badges as a bracket has teams, so every qualified country is shown.</summary>
    public const int BADGES = 32;
    public const int REWARD_LINES = 4;

    public UITeamBadge?[] m_NationalTeamBadges = [];
    public UIRewardEntry?[] m_RewardEntries = [];

    private ActionButton? m_CloseButton;
    /// <summary>
    /// True from the moment the report is sent until it succeeds or fails; Hide uses it to keep one
    /// request in flight at a time.
    /// </summary>
    private bool m_Observing;
    private int m_ShownCountries;

    public int shownCountries => m_ShownCountries;

    public override void BuildView(GameObject root)
    {
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // The button runs the overridden Hide, so pressing it starts the report instead of closing
        // at once.
        m_CloseButton?.SetListener(Hide);
    }

    public bool ShowPopup(PopupNotificationQueue.NotificationType type)
    {
        // Without world cup data nothing is opened, and the false result tells the caller so.
        if (Game.instance?.SeasonsData.WorldCup == null)
            return false;
        Show();
        return true;
    }

    public override void Show()
    {
        base.Show();
        m_Observing = false;
        // A successful close leaves the button disabled, so each new showing has to enable it
        // again.
        if (m_CloseButton != null)
            m_CloseButton.Interactable = true;
        Game? game = Game.instance;
        SharedData.SharedWorldCupData.WorldCupClassifiedCountryData[] countries = game?.SharedData.WorldCup?.ClassifiedCountries ?? [];
        // Capped by the widgets there are: 20 countries with 32 badges give 20, and 40 countries
        // would give 32.
        m_ShownCountries = Math.Min(countries.Length, m_NationalTeamBadges.Length);
        for (int i = 0; i < m_NationalTeamBadges.Length; i++)
        {
            UITeamBadge? badge = m_NationalTeamBadges[i];
            if (badge == null)
                continue;
            // Badges past the end of the list are switched off, which also clears those left from
            // an earlier showing. With 20 countries, indexes 0 to 19 are on and 20 to 31 off.
            badge.GameObject.SetActive(i < countries.Length);
            if (i < countries.Length)
                badge.SetupNationality(countries[i].CountryID);
        }
        SeasonViews.ShowRewards(m_RewardEntries, WinnerRewards(game));
    }

    /// <summary>The rewards of the world cup's last round, its winner's.</summary>
    public static RewardData[]? WinnerRewards(Game? game)
    {
        CupsBalanceData? cup = game?.TitleData.CupsData?.GetCupBalance(CupsBalanceData.CupType.WorldCup);
        // Takes the last entry of RoundRewards, so with five rounds it reads index 4. The result
        // is null when the balance data is missing or has no rounds. WorldCupSelectedDialogBox
        // uses this method for its rewards too.
        return cup?.RoundRewards is { Length: > 0 } rounds ? rounds[^1]?.m_Rewards : null;
    }

    /// <summary>Closing tells the backend first; the dialog closes once it has answered.</summary>
    public override void Hide()
    {
        Game? game = Game.instance;
        // With no game there is nothing to report from, and a dialog that is not active has
        // nothing to confirm, so both cases close directly.
        if (game == null || !IsActive())
        {
            base.Hide();
            return;
        }
        if (m_Observing)
            return;
        m_Observing = true;
        if (m_CloseButton != null)
            m_CloseButton.Interactable = false;
        // Read once and captured by the success callback, so the value stored locally is the one
        // that was sent, even if the world cup data changes while the call is running.
        int iteration = game.SeasonsData.WorldCup?.SeasonIteration ?? 0;
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(OBSERVE_WORLDCUP_STARTED, new ObserveWorldCupStartedRequest { WorldCupSeasonIt = iteration },
            _ => OnWorldCupStartObserved(iteration), OnObserveFailed);
    }

    public void OnWorldCupStartObserved(int iteration)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        m_Observing = false;
        Game? game = Game.instance;
        // Keeps the local player data in step with what the backend was just told.
        if (game?.UserData.gameData is { } data)
            data.LastObservedStartWorldCupSeasonIt = iteration;
        // Calls the base version on purpose: this class's own Hide would find the dialog still
        // active and send the report again.
        base.Hide();
        // Only one of the two follows. The selected dialog shows the next notification from its
        // own Hide, unless the player leaves for the national team, so advancing the queue here as
        // well would put two popups up together.
        if (game?.UserData.gameData?.HasNationalTeamAccess() == true && manager?.GetDialog<WorldCupSelectedDialogBox>() is { } selected)
            selected.Show();
        else
            game?.popupNotificationQueue.ShowNextNotification();
    }

    // The dialog stays open; closing it again asks again.
    private void OnObserveFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_Observing = false;
        if (m_CloseButton != null)
            m_CloseButton.Interactable = true;
        CloudFunctions.OnErrorCallback(error);
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        SeasonViews.Text(card, "Countries", UIText.Get(COUNTRIES_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        var grid = new RectTransform("Badges");
        // Eight fixed columns lay the 32 badges out in four rows; the fitter below lets the grid's
        // height follow its rows.
        grid.With(new GridLayoutGroup { CellSize = new Vector2(88, 88), Spacing = new Vector2(Theme.Space1, Theme.Space1), Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount, ConstraintCount = 8, ChildAlignment = TextAnchor.UpperCenter });
        grid.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        card.Add(grid);
        m_NationalTeamBadges = new UITeamBadge?[BADGES];
        for (int i = 0; i < BADGES; i++)
        {
            var cell = new RectTransform("Badge" + i);
            Image backing = cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
            grid.Add(cell);
            m_NationalTeamBadges[i] = cell.GameObject.AddComponent(new UITeamBadge { m_Backing = backing });
        }
        SeasonViews.Text(card, "WinnerRewards", UIText.Get(WINNER_REWARDS_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        RectTransform rewards = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        m_RewardEntries = new UIRewardEntry?[REWARD_LINES];
        for (int i = 0; i < REWARD_LINES; i++)
            m_RewardEntries[i] = SeasonViews.Reward(rewards, "Reward" + i);
        // Relies on BuildView having created m_CloseButton first.
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Primary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
