/*
 * Builds the team settings page, which serves both creating and editing a team. BuildView creates
 * the logic buttons first, then both titles, a scrolling column of cards for name, badge,
 * recruitment, minimum level and tags, and last the button row. It stores the controls in the
 * screen's fields and connects the name field and the toggles to their change handlers. Each
 * toggle array is ordered by choice, and a handler learns which choice changed only from the index
 * captured here.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

public partial class AdminScreen
{
    public const int CREATE_TITLE = 9016700;
    public const int EDIT_TITLE = 9016701;
    public const int NAME_CAPTION = 9016702;
    public const int NAME_RULES = 9016703;
    public const int BADGE_CAPTION = 9016704;
    public const int EDIT_BADGE_LABEL = 9016705;
    public const int RECRUITMENT_CAPTION = 9016706;
    public const int MIN_LEVEL_CAPTION = 9016707;
    public const int TAGS_CAPTION = 9016708;
    public const int ANY_LEVEL_LABEL = 9016709;
    public const int CANCEL_LABEL = 8000018;
    /// <summary>
    /// Choice 0 is "any level" and has its text from the start; choices 1 to 5 are built with empty
    /// text.
    /// </summary>
    public const int MIN_LEVEL_TOGGLES = 6;

    private RectTransform? m_Page;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space3);
        m_Page = page;
        // The bottom padding adds the navigation bar's height, so the button row ends above the
        // bar. The lookup relies on Page having put a vertical layout group on the node and fails
        // if it has not.
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2);
        // The logic buttons exist before the visible ones because those are built around them
        // further down. No click listener is attached to them in this method.
        GameObject logic = new("ButtonLogic", root);
        m_ApplyButton = ActionButton.Create(logic, "ApplyButton", TeamViews.T(APPLY_LABEL));
        m_CancelButton = ActionButton.Create(logic, "CancelButton", TeamViews.T(CANCEL_LABEL));
        m_EditTeamBadge = ActionButton.Create(logic, "EditTeamBadge", TeamViews.T(EDIT_BADGE_LABEL));

        Label create = TeamViews.Text(page, "CreateTitle", TeamViews.T(CREATE_TITLE), Theme.TitleSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
        Label edit = TeamViews.Text(page, "EditTitle", TeamViews.T(EDIT_TITLE), Theme.TitleSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
        // Both titles are built every time; the two arrays let the screen show one set and hide
        // the other, and can take further objects that belong to just one of the uses.
        m_CreateTeamObjects = [create.GameObject];
        m_EditTeamObjects = [edit.GameObject];

        // Only the cards go into the scrolling content. The titles and the button row are added to
        // the page itself, so they stay in place while the settings scroll.
        RectTransform content = TeamViews.Scroll(page, "Settings", out _, Theme.Space3);

        RectTransform nameCard = TeamViews.Card("Name", Theme.Space3, Theme.Space1);
        content.Add(nameCard);
        TeamViews.Text(nameCard, "Caption", TeamViews.T(NAME_CAPTION), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        var field = new RectTransform("NameInput");
        m_NameInput = TeamScreenViews.Field(field, TeamViews.T(NAME_RULES), Theme.Text, MAXIMUM_NAME_LENGTH);
        m_NameInput.OnValueChanged.AddListener(OnTeamNameChanged);
        nameCard.Add(field);

        RectTransform badgeCard = TeamViews.Card("Badge", Theme.Space3, Theme.Space1);
        content.Add(badgeCard);
        TeamViews.Text(badgeCard, "Caption", TeamViews.T(BADGE_CAPTION), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform badgeRow = TeamViews.Row("BadgeRow", 140, Theme.Space3);
        badgeCard.Add(badgeRow);
        m_TeamBadge = TeamViews.Badge(badgeRow, 140);
        RectTransform swatches = TeamViews.Row("Colours", 64, Theme.Space1);
        // Lets the swatches take the width left over between the badge and the edit button.
        swatches.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        badgeRow.Add(swatches);
        m_PrimaryColor = Swatch(swatches, "Primary");
        m_SecondaryColor = Swatch(swatches, "Secondary");
        m_TertiaryColor = Swatch(swatches, "Tertiary");
        m_TrimColor = Swatch(swatches, "Trim");
        TeamViews.Button(badgeRow, "EditBadge", Theme.Secondary, m_EditTeamBadge, 300);

        RectTransform recruitCard = TeamViews.Card("Recruitment", Theme.Space3, Theme.Space1);
        content.Add(recruitCard);
        TeamViews.Text(recruitCard, "Caption", TeamViews.T(RECRUITMENT_CAPTION), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform recruitRow = TeamViews.Row("States", Theme.MinTapTarget, Theme.Space2);
        recruitCard.Add(recruitRow);
        // With switching off disallowed, one recruitment state stays chosen once one has been
        // picked.
        var recruitGroup = recruitRow.With(new ToggleGroup { AllowSwitchOff = false });
        // Sized by the labels of the team rows, so toggle i stands for the same state as pill i
        // there.
        m_RecruitmentToggles = new ToggleKRV?[UITransferTeamEntry.RECRUITMENT_STATE_LABEL.Length];
        for (int i = 0; i < m_RecruitmentToggles.Length; i++)
        {
            // A for loop has a single variable that all its lambdas would share. Without this copy
            // each toggle would report the value after the loop, which is 3 here, instead of its
            // own index.
            int index = i;
            var toggle = (ToggleKRV)TeamViews.Tab(recruitRow, "State" + i, TeamViews.T(UITransferTeamEntry.RECRUITMENT_STATE_LABEL[i]), recruitGroup);
            toggle.OnValueChanged.AddListener(on => OnRecruitementToggle(on, index));
            m_RecruitmentToggles[i] = toggle;
        }

        RectTransform levelCard = TeamViews.Card("MinLevel", Theme.Space3, Theme.Space1);
        content.Add(levelCard);
        TeamViews.Text(levelCard, "Caption", TeamViews.T(MIN_LEVEL_CAPTION), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform levelRow = TeamViews.Row("Levels", Theme.MinTapTarget, Theme.Space1);
        levelCard.Add(levelRow);
        var levelGroup = levelRow.With(new ToggleGroup { AllowSwitchOff = false });
        m_MinTeamLevelToggles = new ToggleKRV?[MIN_LEVEL_TOGGLES];
        m_MinTeamLevelLabels = new Label?[MIN_LEVEL_TOGGLES];
        for (int i = 0; i < MIN_LEVEL_TOGGLES; i++)
        {
            int index = i;
            var toggle = (ToggleKRV)TeamViews.Tab(levelRow, "Level" + i, i == 0 ? TeamViews.T(ANY_LEVEL_LABEL) : "", levelGroup);
            toggle.OnValueChanged.AddListener(on => OnMinLevelToggle(on, index));
            m_MinTeamLevelToggles[i] = toggle;
            // The label is searched among the toggle's direct children and kept so that the level
            // can be written into it later; the entry is null if no child has one.
            m_MinTeamLevelLabels[i] = toggle.GameObject.Children.Select(c => c.GetComponent<Label>()).FirstOrDefault(l => l != null);
        }

        RectTransform tagCard = TeamViews.Card("Tags", Theme.Space3, Theme.Space1);
        content.Add(tagCard);
        TeamViews.Text(tagCard, "Caption", TeamViews.T(TAGS_CAPTION), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_TagToggles = new ToggleKRV?[TeamDataDialog.TAG_TEXTS.Length];
        RectTransform? tagRow = null;
        // Tab is given a group, so the tags get this one, which allows nothing to be chosen, until
        // they are taken out of it below.
        var noGroup = new GameObject("NoGroup", root).AddComponent(new ToggleGroup { AllowSwitchOff = true });
        for (int i = 0; i < m_TagToggles.Length; i++)
        {
            // A new row begins at every third tag: 0 to 2 go into TagRow0, 3 to 5 into TagRow1.
            // Index 0 always opens a row, so tagRow is set before its first use.
            if (i % 3 == 0)
            {
                tagRow = TeamViews.Row("TagRow" + (i / 3), Theme.MinTapTarget, Theme.Space2);
                tagCard.Add(tagRow);
            }
            int index = i;
            var toggle = (ToggleKRV)TeamViews.Tab(tagRow!, "Tag" + i, TeamViews.T(TeamDataDialog.TAG_TEXTS[i]), noGroup);
            // Tags are chosen freely: each toggle stands alone.
            toggle.Group = null;
            // Connected after the toggle has left the group, so that any change from that step
            // isn't taken for a choice of the player.
            toggle.OnValueChanged.AddListener(on => OnTagToggle(on, index));
            m_TagToggles[i] = toggle;
        }

        RectTransform buttons = Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, m_CancelButton),
            Views.Button("Apply", Theme.Primary, m_ApplyButton));
        page.Add(buttons);
    }

    /// <summary>
    /// Adds a round colour sample and returns its image so that the screen can recolour it. It
    /// takes no taps; colours are changed through the edit button beside it.
    /// </summary>
    private static Image Swatch(RectTransform parent, string name)
    {
        var swatch = new RectTransform(name);
        swatch.With(new LayoutElement { PreferredWidth = 56, PreferredHeight = 56, MinWidth = 56 });
        Image image = swatch.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 2, OutlineColor = Theme.Stroke, RaycastTarget = false });
        parent.Add(swatch);
        return image;
    }
}
