using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

/// <summary>
/// Edits the club team's settings (its leader) or creates a new team: the name, how players join, the minimum
/// level and the tags; the badge and colours are composed on the badge creator. Apply is on only for a valid name
/// and, when editing, for something that differs from the team as it stands.
/// </summary>
public partial class AdminScreen : UIScreen
{
    public enum Mode
    {
        Edit = 0,
        Create = 1,
    }

    public enum AdminCategory
    {
        Name = 0,
        Tags = 1,
        RecruitementState = 2,
        MinLevel = 3,
        COUNT = 4,
    }

    public const string UPDATE_TEAM_SETTINGS = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_UPDATE_TEAM_SETTINGS;
    public const int MINIMUM_NAME_LENGTH = ProfaneUtility.MIN_NAME_LENGTH;
    public const int MAXIMUM_NAME_LENGTH = ProfaneUtility.MAX_NAME_LENGTH;
    public const string CREATE_TEAM_COST = "CreateTeamHCCost";
    public const string TEAM_MIN_LEVELS = "TeamMinLevels";
    public const int CREATE_LABEL = 8000369;
    public const int APPLY_LABEL = 8000020;

    public ActionButton? m_ApplyButton;
    public ActionButton? m_CancelButton;
    public GameObject?[] m_CreateTeamObjects = [];
    public GameObject?[] m_EditTeamObjects = [];
    public InputField? m_NameInput;
    public ToggleKRV?[] m_RecruitmentToggles = [];
    public ToggleKRV?[] m_MinTeamLevelToggles = [];
    public Label?[] m_MinTeamLevelLabels = [];
    public ToggleKRV?[] m_TagToggles = [];
    public UITeamBadge? m_TeamBadge;
    public ActionButton? m_EditTeamBadge;
    public Image? m_PrimaryColor;
    public Image? m_SecondaryColor;
    public Image? m_TertiaryColor;
    public Image? m_TrimColor;

    public Mode m_Mode;
    public readonly TeamsData.TeamData m_CreateTeamData = new() { TeamCosmetics = new int[5], Tags = new List<TeamsData.Tag>() };
    public TeamsData.TeamData? m_TeamData;
    public int m_NewRecruitState;
    public List<TeamsData.Tag> m_NewTags = new();
    public int m_NewMinLevelIndex;
    public readonly bool[] m_CategoryChanged = new bool[(int)AdminCategory.COUNT];
    public bool m_ValidName;

    public AdminScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    private static TeamsData? Teams => ClientContext.Require().TeamSession.Teams;

    public override void OnStart()
    {
        base.OnStart();
        m_ApplyButton?.SetListener(OnApplyButton);
        m_CancelButton?.SetListener(() => UIManager.instance?.OnBackButton());
        m_EditTeamBadge?.SetListener(OnEditTeamBadgeButton);
    }

    /// <summary>Sets the screen up for editing the club team or creating a new one and opens it.</summary>
    public void ShowAdminScreenMode(Mode mode)
    {
        m_Mode = mode;
        if (mode == Mode.Create)
        {
            ResetDataForTeamCreation();
            TeamsSession.Current?.Teams?.RemoveTeam("");
            m_TeamData = m_CreateTeamData;
        }
        else
        {
            m_TeamData = Teams?.PlayerTeamData;
        }
        if (m_ApplyButton != null)
            m_ApplyButton.Label = ApplyLabel(mode);
        SetupAdminOptions();
        if (m_ApplyButton != null)
            m_ApplyButton.Interactable = mode == Mode.Create && m_ValidName;
        GameUtility.SetActive(m_CreateTeamObjects, mode == Mode.Create);
        GameUtility.SetActive(m_EditTeamObjects, mode == Mode.Edit);
        UIManager.instance?.ChangeScreen(nameof(AdminScreen), true);
    }

    // Create's label carries the price of a new team with the money sprite.
    private static string ApplyLabel(Mode mode)
    {
        if (mode == Mode.Edit)
            return TeamViews.T(APPLY_LABEL);
        int cost = TeamsSession.Current?.Balance?.GetIntOrDefault(CREATE_TEAM_COST, 0) ?? 0;
        var builder = new StringBuilder();
        builder.Append(TeamViews.T(CREATE_LABEL)).Append(' ').Append(UIConstants.CASH_ICON).Append(cost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return builder.ToString();
    }

    /// <summary>A new team starts open, from the lowest level band, with an empty name and no badge chosen.</summary>
    public void ResetDataForTeamCreation()
    {
        m_CreateTeamData.ID = "";
        m_CreateTeamData.TeamName = "";
        m_CreateTeamData.RecruitmentState = TeamsData.RecruitmentState.Open;
        m_CreateTeamData.MinPlayerLevelIdx = 0;
        m_CreateTeamData.TeamCosmetics = new int[5];
    }

    public override void OnEnter()
    {
        // A player without a team came from the forced team choice: no bars, so the hub of a team he does not
        // have stays out of reach until he has made or joined one.
        bool hasTeam = !string.IsNullOrEmpty(TeamsSession.Current?.User?.gameData?.TeamID);
        NavigationSettings.showTopBar = hasTeam;
        NavigationSettings.showBottomBar = hasTeam;
        TeamScreenViews.ClearTopBar(m_Page, hasTeam, Theme.Space3);
        TeamScreenViews.ClearBottomBar(m_Page, hasTeam);
        base.OnEnter();
        if (m_TeamData == null)
            return;
        m_TeamBadge?.Setup(m_TeamData.ID, m_TeamData.TeamCosmetics);
        if (TeamsSession.Current?.Teams is { BadgeAndColourData: not null } manager && m_TeamData.TeamCosmetics.Length > 2)
        {
            TeamColours colours = manager.GetTeamColours(m_TeamData.TeamCosmetics[2]);
            if (m_PrimaryColor != null) m_PrimaryColor.Color = colours.PrimaryColor;
            if (m_SecondaryColor != null) m_SecondaryColor.Color = colours.SecondaryColor;
            if (m_TertiaryColor != null) m_TertiaryColor.Color = colours.TertiaryColor;
            if (m_TrimColor != null) m_TrimColor.Color = colours.TrimColor;
        }
    }

    /// <summary>Fills the options from the record; the name check runs on the name filled in.</summary>
    public void SetupAdminOptions()
    {
        TeamsData.TeamData? team = m_TeamData;
        if (team == null)
            return;
        Array.Clear(m_CategoryChanged);
        m_NameInput?.SetTextWithoutNotify(team.TeamName);
        OnTeamNameChanged(team.TeamName);
        Array.Clear(m_CategoryChanged);
        m_NewRecruitState = (int)team.RecruitmentState;
        for (int i = 0; i < m_RecruitmentToggles.Length; i++)
            SetQuietly(m_RecruitmentToggles[i], i == m_NewRecruitState);
        m_NewMinLevelIndex = team.MinPlayerLevelIdx;
        for (int i = 0; i < m_MinTeamLevelToggles.Length; i++)
            SetQuietly(m_MinTeamLevelToggles[i], i == m_NewMinLevelIndex);
        SetupMinTeamLevels();
        m_NewTags = team.Tags == null ? new List<TeamsData.Tag>() : new List<TeamsData.Tag>(team.Tags);
        for (int i = 0; i < m_TagToggles.Length; i++)
            SetQuietly(m_TagToggles[i], m_NewTags.Contains((TeamsData.Tag)i));
    }

    // No change event is raised, so the toggle's on look is re-applied by hand.
    private static void SetQuietly(ToggleKRV? toggle, bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
        toggle?.Refresh();
    }

    private void SetupMinTeamLevels()
    {
        int[]? levels = TeamsSession.Current?.Balance?.GetArrayOrDefault(TEAM_MIN_LEVELS);
        if (levels == null)
            return;
        for (int i = 0; i < m_MinTeamLevelToggles.Length; i++)
        {
            bool shown = i < levels.Length;
            m_MinTeamLevelToggles[i]?.GameObject.SetActive(shown);
            if (shown && i >= 1 && i < m_MinTeamLevelLabels.Length && m_MinTeamLevelLabels[i] is Label label)
                label.Text = levels[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "+";
        }
    }

    /// <summary>A name is valid with 3 to 16 characters, no listed word and none of the text tags' characters.</summary>
    public static bool IsValidName(string? name) =>
        name != null && name.Length >= MINIMUM_NAME_LENGTH && name.Length <= MAXIMUM_NAME_LENGTH
        && !ProfaneUtility.IsProfaneName(name) && !ProfaneUtility.HasMarkupCharacters(name);

    public void OnTeamNameChanged(string text)
    {
        m_ValidName = IsValidName(text);
        if (m_NameInput?.TextComponent is Label field)
            field.Color = m_ValidName ? Color.White : new Color(255, 0, 0);
        if (m_ApplyButton != null)
            m_ApplyButton.Interactable = m_ValidName;
        SetCategoryChanged(AdminCategory.Name, text != (m_TeamData?.TeamName ?? ""));
    }

    /// <summary>In edit mode apply is on for a valid name and any category that differs; create follows the name alone.</summary>
    public void SetCategoryChanged(AdminCategory category, bool changed)
    {
        if (m_Mode == Mode.Create)
            return;
        m_CategoryChanged[(int)category] = changed;
        if (m_ApplyButton != null)
            m_ApplyButton.Interactable = m_ValidName && (changed || m_CategoryChanged.Any(c => c));
    }

    public void OnRecruitementToggle(bool isOn, int index)
    {
        if (!isOn)
            return;
        m_NewRecruitState = index;
        SetCategoryChanged(AdminCategory.RecruitementState, index != (int)(m_TeamData?.RecruitmentState ?? 0));
    }

    public void OnMinLevelToggle(bool isOn, int index)
    {
        if (!isOn)
            return;
        m_NewMinLevelIndex = index;
        SetCategoryChanged(AdminCategory.MinLevel, index != (m_TeamData?.MinPlayerLevelIdx ?? 0));
    }

    // The comparison follows order: a tag turned off and on again moves to the end and counts as a change.
    public void OnTagToggle(bool isOn, int index)
    {
        var tag = (TeamsData.Tag)index;
        if (isOn)
            m_NewTags.Add(tag);
        else
            m_NewTags.Remove(tag);
        List<TeamsData.Tag> current = m_TeamData?.Tags ?? new List<TeamsData.Tag>();
        bool changed = current.Count != m_NewTags.Count || current.Where((t, i) => m_NewTags[i] != t).Any();
        SetCategoryChanged(AdminCategory.Tags, changed);
    }

    public void OnEditTeamBadgeButton()
    {
        TeamsData.TeamData? team = m_TeamData;
        Mode mode = m_Mode;
        if (team != null)
            UIManager.instance?.GetScreen<BadgeCreatorScreen>(screen => screen.ShowCreateBadgeScreenMode(team, mode));
    }

    public void OnApplyButton()
    {
        string name = m_NameInput?.Text ?? "";
        // The button is only on for a valid name; a press that races a change is checked again.
        if (!IsValidName(name) || m_TeamData == null)
            return;
        var request = new TeamsData.UpdateTeamSettingsRequest
        {
            CurrentTeamId = TeamsSession.Current?.User?.gameData?.TeamID ?? "",
            DisplayName = name,
            RecruitState = (TeamsData.RecruitmentState)m_NewRecruitState,
            MinLevelIndex = m_NewMinLevelIndex,
            Tags = new List<TeamsData.Tag>(m_NewTags),
            TeamCosmetics = m_TeamData.TeamCosmetics,
        };
        if (m_Mode == Mode.Create)
        {
            Teams?.CreateTeam(request);
            return;
        }
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_TEAM_SETTINGS, request, OnSettingsUpdated, CloudFunctions.OnErrorCallback);
    }

    private void OnSettingsUpdated(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out TeamsData.TeamData? team) && team != null && Teams is { } teams)
        {
            team.SortMembers();
            teams.PlayerTeamData = team;
        }
        App.instance?.stateManager.OnBackButton();
    }
}
