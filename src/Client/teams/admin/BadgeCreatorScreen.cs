using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Admin;

/// <summary>
/// The leader composes the team badge: backing, logo and colour set, each chosen from the catalogue, with locked
/// entries shown but not selectable. Editing sends the new badge to the backend; creating only changes the team
/// being created, which the administration screen sends with the creation.
/// </summary>
public class BadgeCreatorScreen : UIScreen
{
    public const string UPDATE_COSMETICS = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_UPDATE_TEAM_COSMETICS;
    public const int TITLE_TEXT = 9016720;
    public const int BACKGROUND_TAB = 9016721;
    public const int LOGO_TAB = 9016722;
    public const int COLOUR_TAB = 9016723;
    public const int APPLY_LABEL = 9016724;
    public const int SAVE_LABEL = 9016008;
    public const int CANCEL_LABEL = 8000018;
    public const float CELL_SIZE = 200;

    /// <summary>The backend's answer: the team's cosmetics as stored.</summary>
    public class UpdateTeamCosmeticsResponse
    {
        public int[] Cosmetics = [];
    }

    /// <summary>One cell of a choice grid.</summary>
    public sealed class Cell
    {
        public Toggle? Toggle;
        public GameObject? Root;
        public GameObject? Locked;
        public Image? Backing;
        public Image? Logo;
        public Image?[] Colours = [];
        public int Id = -1;
        public bool Unlocked;
        public SpriteLoad? Load;
    }

    public UITeamBadge? m_Preview;
    public ActionButton? m_ApplyButton;
    public ActionButton? m_CancelButton;
    public Toggle? m_BackgroundTab;
    public Toggle? m_LogoTab;
    public Toggle? m_ColourTab;
    public GameObject? m_BackgroundSelection;
    public GameObject? m_LogoSelection;
    public GameObject? m_ColourSelection;
    public readonly List<Cell> m_BackgroundCells = new();
    public readonly List<Cell> m_LogoCells = new();
    public readonly List<Cell> m_ColourCells = new();
    public int m_StartBackgroundId;
    public int m_StartLogoId;
    public int m_StartColourId;
    public int m_CurrentBackgroundId;
    public int m_CurrentLogoId;
    public int m_CurrentColourId;
    public TeamsData.TeamData? m_TeamData;
    public AdminScreen.Mode m_Mode;
    public int m_PendingPreviewLoads;
    private SpriteLoad? m_PreviewLogo;
    private SpriteLoad? m_PreviewBacking;
    private int m_PreviewRequest;
    private bool m_Filling;
    private RectTransform? m_Page;

    public BadgeCreatorScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    private static TeamCosmeticsManager? Cosmetics => TeamsSession.Current?.Teams;

    /// <summary>Opens the creator on a team record, in the administration screen's mode.</summary>
    public void ShowCreateBadgeScreenMode(TeamsData.TeamData team, AdminScreen.Mode mode)
    {
        m_TeamData = team;
        m_Mode = mode;
        // An existing team's badge is stored by this button; a new team's waits for the team's creation.
        if (m_ApplyButton != null)
            m_ApplyButton.Label = TeamViews.T(mode == AdminScreen.Mode.Edit ? SAVE_LABEL : APPLY_LABEL);
        UIManager.instance?.ChangeScreen(nameof(BadgeCreatorScreen), true);
    }

    public override void OnStart()
    {
        base.OnStart();
        m_ApplyButton?.SetListener(Apply);
        m_CancelButton?.SetListener(Back);
        m_BackgroundTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(0); });
        m_LogoTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(1); });
        m_ColourTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(2); });
    }

    public override void OnEnter()
    {
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space3);
        base.OnEnter();
        int[] cosmetics = m_TeamData?.TeamCosmetics ?? new int[5];
        TeamCosmetics? entry = m_TeamData != null ? Cosmetics?.GetTeamCosmetics(m_TeamData, null) : null;
        m_StartBackgroundId = m_CurrentBackgroundId = entry?.BadgeBgId ?? Slot(cosmetics, 0);
        m_StartLogoId = m_CurrentLogoId = entry?.LogoId ?? Slot(cosmetics, 1);
        m_StartColourId = m_CurrentColourId = entry?.TeamColoursId ?? Slot(cosmetics, 2);
        DrawPreview();
        if (m_LogoTab != null)
        {
            m_LogoTab.SetIsOnWithoutNotify(false);
            m_LogoTab.IsOn = true;
        }
    }

    public override void OnExit()
    {
        m_PreviewLogo?.Release();
        m_PreviewBacking?.Release();
        foreach (Cell cell in m_BackgroundCells.Concat(m_LogoCells))
        {
            cell.Load?.Release();
            cell.Load = null;
        }
        base.OnExit();
    }

    private static int Slot(int[] cosmetics, int slot) => slot < cosmetics.Length ? cosmetics[slot] : 0;

    /// <summary>Loads the chosen logo and backing and draws the preview once both have arrived.</summary>
    public void DrawPreview()
    {
        TeamCosmeticsManager? manager = Cosmetics;
        if (manager?.BadgeAndColourData == null)
            return;
        int request = ++m_PreviewRequest;
        m_PendingPreviewLoads = 2;
        m_PreviewLogo?.Release();
        m_PreviewBacking?.Release();
        m_PreviewLogo = CosmeticArt.LoadAsync(manager.GetBadgeLogo(m_CurrentLogoId).Icon, _ => PreviewLoaded(request));
        m_PreviewBacking = CosmeticArt.LoadAsync(manager.GetBadgeBackground(m_CurrentBackgroundId).Backing, _ => PreviewLoaded(request));
    }

    private void PreviewLoaded(int request)
    {
        if (request != m_PreviewRequest || --m_PendingPreviewLoads > 0)
            return;
        m_Preview?.Setup(m_PreviewBacking?.Sprite, m_PreviewLogo?.Sprite, m_CurrentColourId);
    }

    private void ShowTab(int tab)
    {
        GameUtility.SetActive(m_BackgroundSelection, tab == 0);
        GameUtility.SetActive(m_LogoSelection, tab == 1);
        GameUtility.SetActive(m_ColourSelection, tab == 2);
        TeamCosmeticsManager? manager = Cosmetics;
        if (manager?.BadgeAndColourData == null)
            return;
        switch (tab)
        {
            case 0:
                Fill(m_BackgroundCells, manager.GetAllTeamBackgrounds(), TeamCosmetics.CosmeticsIndex.BadgeBackground, m_CurrentBackgroundId, FillBackground);
                break;
            case 1:
                Fill(m_LogoCells, manager.GetAllTeamIcons(), TeamCosmetics.CosmeticsIndex.BadgeLogo, m_CurrentLogoId, FillLogo);
                break;
            default:
                Fill(m_ColourCells, manager.GetAllTeamColours(), TeamCosmetics.CosmeticsIndex.Colours, m_CurrentColourId, FillColour);
                break;
        }
    }

    /// <summary>A record is selectable when it is a default one or the club team has unlocked it.</summary>
    public static bool IsSelectable(BaseCosmetic record, TeamCosmetics.CosmeticsIndex slot) =>
        record.Source == CosmeticSource.Default || TeamsSession.TeamUnlockContains(slot, record.ID);

    private void Fill<T>(List<Cell> cells, List<T> records, TeamCosmetics.CosmeticsIndex slot, int currentId, Action<Cell, T> fill) where T : BaseCosmetic
    {
        m_Filling = true;
        for (int i = 0; i < cells.Count; i++)
        {
            Cell cell = cells[i];
            if (i >= records.Count)
            {
                cell.Root!.SetActive(false);
                continue;
            }
            T record = records[i];
            cell.Root!.SetActive(true);
            cell.Id = record.ID;
            cell.Unlocked = IsSelectable(record, slot);
            GameUtility.SetActive(cell.Locked, !cell.Unlocked);
            if (cell.Toggle != null)
            {
                cell.Toggle.Interactable = cell.Unlocked;
                cell.Toggle.SetIsOnWithoutNotify(record.ID == currentId);
            }
            fill(cell, record);
        }
        m_Filling = false;
    }

    private void FillBackground(Cell cell, TeamBadgeBackground record)
    {
        cell.Load?.Release();
        Color tint = Cosmetics?.GetTeamColours(m_CurrentColourId).TrimColor ?? Color.White;
        cell.Load = CosmeticArt.LoadAsync(record.Backing, load =>
        {
            if (cell.Backing != null && cell.Id == record.ID)
            {
                cell.Backing.Sprite = load.Sprite;
                cell.Backing.Color = load.Sprite == null ? Color.Clear : tint;
            }
        });
    }

    private void FillLogo(Cell cell, TeamIcon record)
    {
        cell.Load?.Release();
        cell.Load = CosmeticArt.LoadAsync(record.Icon, load =>
        {
            if (cell.Logo != null && cell.Id == record.ID)
            {
                cell.Logo.Sprite = load.Sprite;
                cell.Logo.Color = load.Sprite == null ? Color.Clear : Color.White;
            }
        });
    }

    private static void FillColour(Cell cell, TeamColours record)
    {
        Color[] colours = [record.PrimaryColor, record.SecondaryColor, record.TertiaryColor, record.TrimColor];
        for (int i = 0; i < cell.Colours.Length && i < colours.Length; i++)
            if (cell.Colours[i] != null)
                cell.Colours[i]!.Color = colours[i];
    }

    private void OnCellToggled(List<Cell> cells, Cell cell, bool on)
    {
        if (!on || m_Filling || !cell.Unlocked)
            return;
        if (ReferenceEquals(cells, m_BackgroundCells))
            OnBackgroundChanged(cell.Id);
        else if (ReferenceEquals(cells, m_LogoCells))
            OnLogoChanged(cell.Id);
        else
            OnColourChanged(cell.Id);
    }

    public void OnBackgroundChanged(int id)
    {
        m_CurrentBackgroundId = id;
        DrawPreview();
    }

    public void OnLogoChanged(int id)
    {
        m_CurrentLogoId = id;
        DrawPreview();
    }

    /// <summary>A new colour set only re-tints the backing; nothing is loaded.</summary>
    public void OnColourChanged(int id)
    {
        m_CurrentColourId = id;
        m_Preview?.UpdateColours(id);
    }

    public void Apply()
    {
        if (m_TeamData == null || m_CurrentBackgroundId == m_StartBackgroundId && m_CurrentLogoId == m_StartLogoId && m_CurrentColourId == m_StartColourId)
        {
            Back();
            return;
        }
        if (m_Mode == AdminScreen.Mode.Create)
        {
            EnsureSlots(m_TeamData);
            m_TeamData.TeamCosmetics[0] = m_CurrentBackgroundId;
            m_TeamData.TeamCosmetics[1] = m_CurrentLogoId;
            m_TeamData.TeamCosmetics[2] = m_CurrentColourId;
            Cosmetics?.GetTeamCosmetics(m_TeamData, null).UpdateCosmeticsSync(m_TeamData.TeamCosmetics);
            Back();
            return;
        }
        int[] copy = (int[])(m_TeamData.TeamCosmetics ?? new int[5]).Clone();
        if (copy.Length < 3)
            Array.Resize(ref copy, 5);
        copy[0] = m_CurrentBackgroundId;
        copy[1] = m_CurrentLogoId;
        copy[2] = m_CurrentColourId;
        var request = new TeamsData.UpdateTeamCosmeticsRequest { TeamId = m_TeamData.ID, TeamCosmetics = copy };
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_COSMETICS, request, OnCosmeticsUpdated, CloudFunctions.OnErrorCallback);
    }

    private static void EnsureSlots(TeamsData.TeamData team)
    {
        if (team.TeamCosmetics == null || team.TeamCosmetics.Length < 3)
        {
            int[] slots = new int[5];
            team.TeamCosmetics?.CopyTo(slots, 0);
            team.TeamCosmetics = slots;
        }
    }

    private void OnCosmeticsUpdated(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (m_TeamData != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out UpdateTeamCosmeticsResponse? reply) && reply != null && reply.Cosmetics.Length >= 3)
        {
            EnsureSlots(m_TeamData);
            for (int slot = 0; slot < 3; slot++)
                m_TeamData.TeamCosmetics[slot] = reply.Cosmetics[slot];
            Cosmetics?.GetTeamCosmetics(m_TeamData, null).UpdateCosmeticsSync(m_TeamData.TeamCosmetics);
            UIManager.instance?.navigation?.bottomBar?.UpdateTeamIcon(reply.Cosmetics[0], reply.Cosmetics[1]);
        }
        Back();
    }

    private static void Back() => App.instance?.stateManager.OnBackButton();

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space3);
        m_Page = page;
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2);
        GameObject logic = new("ButtonLogic", root);
        m_ApplyButton = ActionButton.Create(logic, "ApplyButton", TeamViews.T(APPLY_LABEL));
        m_CancelButton = ActionButton.Create(logic, "CancelButton", TeamViews.T(CANCEL_LABEL));

        TeamViews.Text(page, "Title", TeamViews.T(TITLE_TEXT), Theme.TitleSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
        RectTransform previewRow = TeamViews.Row("Preview", 280, 0, TextAnchor.MiddleCenter);
        page.Add(previewRow);
        m_Preview = TeamViews.Badge(previewRow, 280);

        RectTransform tabs = TeamViews.Row("Tabs", Theme.MinTapTarget, Theme.Space2);
        page.Add(tabs);
        var group = tabs.With(new ToggleGroup { AllowSwitchOff = false });
        m_BackgroundTab = TeamViews.Tab(tabs, "BackgroundTab", TeamViews.T(BACKGROUND_TAB), group);
        m_LogoTab = TeamViews.Tab(tabs, "LogoTab", TeamViews.T(LOGO_TAB), group);
        m_ColourTab = TeamViews.Tab(tabs, "ColourTab", TeamViews.T(COLOUR_TAB), group);

        var body = new RectTransform("Lists");
        body.With(new LayoutElement { FlexibleHeight = 1 });
        page.Add(body);
        m_BackgroundSelection = Grid(body, "BackgroundSelection", m_BackgroundCells, 4, CellKind.Backing);
        m_LogoSelection = Grid(body, "LogoSelection", m_LogoCells, 4, CellKind.Logo);
        m_ColourSelection = Grid(body, "ColourSelection", m_ColourCells, 3, CellKind.Colours);

        page.Add(Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, m_CancelButton),
            Views.Button("Apply", Theme.Primary, m_ApplyButton)));
    }

    private enum CellKind
    {
        Backing,
        Logo,
        Colours,
    }

    // The catalogue holds a few dozen of each, so every cell is built once and refilled on each showing.
    private const int CELLS = 24;

    private GameObject Grid(RectTransform body, string name, List<Cell> cells, int perRow, CellKind kind)
    {
        RectTransform holder = Views.Fill(name);
        body.Add(holder);
        holder.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        RectTransform content = TeamViews.Scroll(holder, "Scroll", out _, Theme.Space2);
        // The choice in hand stays chosen: tapping it again keeps it.
        var group = holder.With(new ToggleGroup { AllowSwitchOff = false });
        RectTransform? row = null;
        for (int i = 0; i < CELLS; i++)
        {
            if (i % perRow == 0)
            {
                row = TeamViews.Row("Row" + (i / perRow), CELL_SIZE, Theme.Space2, TextAnchor.MiddleCenter);
                content.Add(row);
            }
            var cell = new Cell();
            var node = new RectTransform("Cell" + i);
            node.With(new LayoutElement { PreferredWidth = CELL_SIZE, PreferredHeight = CELL_SIZE, FlexibleWidth = 1 });
            node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius });
            var ring = new RectTransform("Selected") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            Image ringImage = ring.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
            node.Add(ring);
            switch (kind)
            {
                case CellKind.Backing:
                    cell.Backing = node.Add(new RectTransform("Backing") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3) })
                        .With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false });
                    break;
                case CellKind.Logo:
                    cell.Logo = node.Add(new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space4) })
                        .With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false });
                    break;
                default:
                    var colours = new Image?[4];
                    float[] x = [-48, 48, -48, 48];
                    float[] y = [-36, -36, 36, 36];
                    for (int c = 0; c < 4; c++)
                        colours[c] = node.Add(new RectTransform("Colour" + c) { Anchors = AnchorPreset.Center, Size = new Vector2(80, 60), AnchoredPosition = new Vector2(x[c], y[c]) })
                            .With(new Image { CornerRadius = 12, Color = Color.White, RaycastTarget = false });
                    cell.Colours = colours;
                    break;
            }
            var locked = new RectTransform("Locked") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            locked.With(new Image { Color = Theme.Background.WithAlpha(0.65f), CornerRadius = Theme.RowRadius, RaycastTarget = false });
            var lockMark = new RectTransform("Lock") { Anchors = AnchorPreset.Center, Size = new Vector2(44, 36), AnchoredPosition = new Vector2(0, -8) };
            lockMark.With(new Image { Color = Theme.TextSecondary, CornerRadius = 6, RaycastTarget = false });
            locked.Add(lockMark);
            var shackle = new RectTransform("Shackle") { Anchors = AnchorPreset.Center, Size = new Vector2(28, 28), AnchoredPosition = new Vector2(0, 18) };
            shackle.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 6, OutlineColor = Theme.TextSecondary, RaycastTarget = false });
            locked.Add(shackle);
            node.Add(locked);
            cell.Locked = locked.GameObject;
            cell.Toggle = node.With(new Toggle { Graphic = ringImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale, Group = group });
            cell.Toggle.OnValueChanged.AddListener(on => OnCellToggled(cells, cell, on));
            cell.Root = node.GameObject;
            row!.Add(node);
            cells.Add(cell);
        }
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }
}
