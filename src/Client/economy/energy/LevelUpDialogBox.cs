/*
 * Shows a reached level with its rewards and hands the rewards over when the player closes it.
 * BuildView makes the continue button, OnCreate attaches the close handler, and BuildLook builds
 * the card and gives its licence headers and reward rows to the dialog. Show then stores the
 * response and fills headers and rows, while the callback registered with OnOpen copies the stored
 * values into the remaining labels. OnCloseButton works from the stored response, not from what is
 * on screen. BuildView must run before BuildLook, which takes the first close button.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Energy;

/// <summary>Tells the player of a new level and its rewards; closing it grants them and goes on with the level-up sequence.</summary>
public class LevelUpDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9026001;
    public const int LEVEL_TEXT = 9026002;
    public const int NO_REWARDS_TEXT = 9026003;
    public const int CONTINUE_TEXT = 9026004;
    /// <summary>
    /// Limits what is displayed, not what closing grants: of six rewards the first four get a row.
    /// </summary>
    public const int REWARD_ROWS = 4;

    /// <summary>One player header per licence grade (B, A, super, complete); only the player's own shows.</summary>
    public UIPlayerDetails?[] m_LicensePlayerDetails = [];
    /// <summary>
    /// Empty until BuildLook hands over its rows; the loop in Show follows this length, so before
    /// that it shows no rewards.
    /// </summary>
    public LevelUpReward[] m_Rewards = [];
    public Action<XP.XPResponse>? m_OnClose;
    public XP.XPResponse? m_XpResponse;
    public string m_LevelText = "";
    public string m_PlayerName = "";
    /// <summary>
    /// Counted by Show and read when the card opens, where 0 brings up the no-rewards line.
    /// </summary>
    public int m_ShownRewards;

    public override void BuildView(GameObject root)
    {
        m_TransitionTime = 0.5f;
        m_TransitionEase = Pitwall.Engine.Tweening.EaseCurve.OutBack;
        // Adds a button only to an empty list, so a close button that is already there is kept and
        // no second one appears.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "ContinueButton", UIText.Get(CONTINUE_TEXT)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        foreach (ActionButton close in m_CloseButtons)
            close.SetListener(OnCloseButton);
    }

    /// <summary>Shows the new level and as many of its rewards as there are rows.</summary>
    public void Show(XP.XPResponse xp, Action<XP.XPResponse>? onClose)
    {
        m_XpResponse = xp;
        m_OnClose = onClose;
        m_PlayerName = Game.instance?.UserData.profile?.DisplayName ?? "";
        // Without a profile the grade falls back to None; ShowLicenceHeader clamps the number, so
        // it needs no range check here.
        ShowLicenceHeader((int)(Game.instance?.UserData.profile?.License ?? UserData.LicenseType.None));
        // The level goes into the parser's shared static value before the text is fetched, and the
        // value returns to 0 afterwards so that this level does not linger for later texts.
        StringVariableParser.intValue1 = xp.Level;
        m_LevelText = UIText.Get(LEVEL_TEXT);
        StringVariableParser.intValue1 = 0;
        RewardData[]? rewards = xp.Rewards;
        m_ShownRewards = 0;
        for (int i = 0; i < m_Rewards.Length; i++)
        {
            // With four rows and two rewards, rows 0 and 1 are filled and the count ends at 2,
            // while rows 2 and 3 are hidden, which also clears rows left from an earlier level.
            // Null rewards hide every row.
            bool shown = rewards != null && i < rewards.Length;
            m_Rewards[i].GameObject.SetActive(shown);
            if (shown)
            {
                m_Rewards[i].Setup(rewards![i]);
                m_ShownRewards++;
            }
        }
        // Comes after the fields are set, because the card's open callback reads the level text
        // and the reward count from them.
        base.Show();
        if (XP.IsReportedLevel(xp.Level))
            App.instance?.analytics.SendPlayerReachedLevel(xp.Level);
    }

    /// <summary>The header of the player's licence grade (clamped to the headers there are), filled; the others hidden.</summary>
    public void ShowLicenceHeader(int licence)
    {
        // Must precede the clamp: with no headers its upper bound would be -1, below the lower
        // bound 0, and Math.Clamp would throw.
        if (m_LicensePlayerDetails.Length == 0)
            return;
        // With four headers, 6 becomes 3 and -1 becomes 0.
        int shown = Math.Clamp(licence, 0, m_LicensePlayerDetails.Length - 1);
        for (int i = 0; i < m_LicensePlayerDetails.Length; i++)
        {
            // An empty slot is skipped; if it is the chosen one, no header shows and
            // shownLicenceHeader gives -1.
            if (m_LicensePlayerDetails[i] is not { } header)
                continue;
            header.GameObject.SetActive(i == shown);
            if (i == shown)
                header.SetupForPlayer();
        }
    }

    /// <summary>The licence grade whose header shows; -1 with none.</summary>
    public int shownLicenceHeader => Array.FindIndex(m_LicensePlayerDetails, h => h != null && h.GameObject.ActiveSelf);

    /// <summary>Hides the dialog, grants the level's rewards with their flights, then runs the sequence's next step.</summary>
    public override void OnCloseButton()
    {
        Hide();
        XP.XPResponse? xp = m_XpResponse;
        // Without a response the dialog only hides: nothing is granted and the callback does not
        // run.
        if (xp == null)
            return;
        // Granting precedes the callback, so the sequence's next step starts after the rewards
        // were parsed. Without a game the whole call is skipped, arguments included, yet the
        // callback still runs.
        Game.instance?.UserData.ParseUserRewards(xp.GrantStillCurrent(Game.instance.UserData.gameData), true, null);
        m_OnClose?.Invoke(xp);
        // A level can open a licence race: the hub's licence cards follow it.
        if (Game.instance?.tutorialManager is { MainTutorialFinished: false } && UIManager.instance?.currentScreen is SeasonScreen hub)
            hub.RefreshAllTutorialWidgets();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The dialog's card: title, the level badge, the player's name, the reward rows and the button.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, LevelUpDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.TitleSize, Theme.XP, bold: true));
        var badgeRow = new RectTransform("LevelBadge");
        badgeRow.With(new LayoutElement { PreferredHeight = 200 });
        var disc = new RectTransform("Disc") { Anchors = AnchorPreset.Center, Size = new Vector2(184, 184) };
        disc.With(new Image { Circle = true, Color = Theme.XP, OutlineWidth = 6, OutlineColor = Theme.Surface, RaycastTarget = false });
        RectTransform number = Views.Label("Number", "", 88, Theme.Text, bold: true);
        number.Anchors = AnchorPreset.Stretch;
        number.Insets = new RectOffset(0);
        // Leaves the number out of the layout, so its stretch anchors and zero insets alone make
        // it fill the disc.
        number.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        disc.Add(number);
        badgeRow.Add(disc);
        card.Add(badgeRow);
        ThemeLabel level = card.Add(Views.Label("Level", "", Theme.HeadingSize, Theme.Text, bold: true)).GameObject.GetComponent<ThemeLabel>()!;
        // The player's header in the colours of each licence grade: bronze, silver, gold, then the complete licence.
        Color[] grades = [new(0xCD, 0x8A, 0x4E), new(0xC9, 0xD1, 0xD9), Theme.Money, Theme.Positive];
        // One slot per grade colour, in the same order, because ShowLicenceHeader uses the licence
        // number as the index.
        dialog.m_LicensePlayerDetails = new UIPlayerDetails?[grades.Length];
        for (int g = 0; g < grades.Length; g++)
        {
            RectTransform header = SeasonViews.Row("LicenceHeader" + g, Theme.BodySize * 1.6f);
            header.With(new Image { Color = grades[g].WithAlpha(0.16f), CornerRadius = Theme.RowRadius, RaycastTarget = false });
            card.Add(header);
            SeasonViews.Gap(header, Theme.Space2);
            var details = header.GameObject.AddComponent(new UIPlayerDetails());
            details.m_PlayerName = SeasonViews.Text(header, "PlayerName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
            details.m_LicenseLabel = SeasonViews.Text(header, "Licence", "", Theme.CaptionSize, grades[g], bold: true, width: 260, align: TextAnchor.MiddleRight);
            SeasonViews.Gap(header, Theme.Space2);
            dialog.m_LicensePlayerDetails[g] = details;
            // Each header starts hidden until ShowLicenceHeader picks one.
            header.GameObject.SetActive(false);
        }
        ThemeLabel none = card.Add(Views.Label("NoRewards", UIText.Get(NO_REWARDS_TEXT), Theme.CaptionSize, Theme.TextSecondary)).GameObject.GetComponent<ThemeLabel>()!;
        var rows = new LevelUpReward[REWARD_ROWS];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = new RectTransform("Reward" + i);
            row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
            row.With(new LayoutElement { PreferredHeight = 104 });
            RectTransform type = Views.Label("Type", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
            // Type and amount both stretch over the whole row and are kept apart only by their
            // left and right alignment.
            type.Anchors = AnchorPreset.Stretch;
            type.Insets = new RectOffset(Theme.Space4, 0, 0, 0);
            RectTransform amount = Views.Label("Amount", "", Theme.SubheadingSize, Theme.Positive, bold: true, align: TextAnchor.MiddleRight);
            amount.Anchors = AnchorPreset.Stretch;
            amount.Insets = new RectOffset(0, 0, Theme.Space4, 0);
            row.Add(type);
            row.Add(amount);
            // The component sits on the row itself, so Show hides the entire row through the
            // component's GameObject.
            rows[i] = row.With(new LevelUpReward
            {
                m_RewardType = type.GameObject.GetComponent<ThemeLabel>(),
                m_RewardAmount = amount.GameObject.GetComponent<ThemeLabel>(),
            });
            card.Add(row);
        }
        dialog.m_Rewards = rows;
        card.Add(Views.Gap(Theme.Space1));
        // Index 0 relies on the button that BuildView ensured.
        card.Add(Views.ButtonRow(Views.Button("Continue", Theme.Primary, dialog.m_CloseButtons[0])));
        visual.SetCard(card);
        ThemeLabel numberLabel = number.GameObject.GetComponent<ThemeLabel>()!;
        // The level is not known while the card is being built, so the labels start empty and are
        // filled from the dialog's fields on opening.
        visual.OnOpen(() =>
        {
            // Shows 0 if no response was stored; the invariant culture keeps the number's format
            // independent of the device's language.
            numberLabel.Text = (dialog.m_XpResponse?.Level ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            level.Text = dialog.m_LevelText;
            none.GameObject.SetActive(dialog.m_ShownRewards == 0);
            dialog.m_CloseButtons[0].Label = UIText.Get(CONTINUE_TEXT);
        });
    }
}
