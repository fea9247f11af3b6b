/*
 * Turns a team's badge into three ids, held as a start set and a current set, and writes the
 * current set back only if the two differ. ShowCreateBadgeScreenMode must store the record and
 * mode before the screen opens, because OnEnter reads the ids from that record, draws the preview
 * and opens the logo tab. Opening a tab refills its cells; a cell toggled on passes through
 * OnCellToggled, which changes one current id and refreshes the preview. Apply then writes to the
 * record directly or sends a request whose reply is written into it. BuildView has to run before
 * OnStart's listeners and the lists have anything to attach to.
 */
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
        /// <summary>
        /// Starts empty, so a reply without this field fails the length check in OnCosmeticsUpdated
        /// and leaves the record alone.
        /// </summary>
        public int[] Cosmetics = [];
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
    public BackgroundSelection? m_BackgroundList;
    public LogoSelection? m_LogoList;
    public ColourSelection? m_ColourList;

    /// <summary>
    /// Empty until BuildView has made the lists, so filling or releasing cells before then loops
    /// over nothing.
    /// </summary>
    public IReadOnlyList<BadgeSelectionEntry> m_BackgroundCells => m_BackgroundList?.Entries ?? [];
    public IReadOnlyList<BadgeSelectionEntry> m_LogoCells => m_LogoList?.Entries ?? [];
    public IReadOnlyList<BadgeSelectionEntry> m_ColourCells => m_ColourList?.Entries ?? [];
    /// <summary>
    /// The badge as it stood on entry; Apply compares the current ids with these to tell whether
    /// there is anything to store.
    /// </summary>
    public int m_StartBackgroundId;
    public int m_StartLogoId;
    public int m_StartColourId;
    public int m_CurrentBackgroundId;
    public int m_CurrentLogoId;
    public int m_CurrentColourId;
    public TeamsData.TeamData? m_TeamData;
    public AdminScreen.Mode m_Mode;
    /// <summary>
    /// Counts down from 2, one for the logo and one for the backing; the preview is drawn when it
    /// reaches 0.
    /// </summary>
    public int m_PendingPreviewLoads;
    private SpriteLoad? m_PreviewLogo;
    private SpriteLoad? m_PreviewBacking;
    /// <summary>
    /// Number of the latest DrawPreview call; a load callback carrying an older number is ignored.
    /// </summary>
    private int m_PreviewRequest;
    /// <summary>
    /// True while Fill rewrites cells, so that a toggle event raised by the refill is not taken for
    /// the player's choice.
    /// </summary>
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
        // The record is kept by reference, so ids written to it later show on the administration
        // screen, which holds the same object and redraws its badge on entry.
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
        // Switching tabs also turns the old tab off; only the "on" event is acted on, so one
        // switch fills one list.
        m_BackgroundTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(0); });
        m_LogoTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(1); });
        m_ColourTab?.OnValueChanged.AddListener(on => { if (on) ShowTab(2); });
    }

    public override void OnEnter()
    {
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space3);
        base.OnEnter();
        int[] cosmetics = m_TeamData?.TeamCosmetics ?? new int[5];
        // The manager's entry for the team is preferred; the record's own slots are the fallback,
        // and without a record the ids come from five zeros.
        TeamCosmetics? entry = m_TeamData != null ? Cosmetics?.GetTeamCosmetics(m_TeamData, null) : null;
        m_StartBackgroundId = m_CurrentBackgroundId = entry?.BadgeBgId ?? Slot(cosmetics, 0);
        m_StartLogoId = m_CurrentLogoId = entry?.LogoId ?? Slot(cosmetics, 1);
        m_StartColourId = m_CurrentColourId = entry?.TeamColoursId ?? Slot(cosmetics, 2);
        DrawPreview();
        if (m_LogoTab != null)
        {
            // Setting a toggle to the value it already has raises no event. Turning it off
            // silently first makes the next line a real change, so ShowTab(1) runs and refills the
            // logos even if that tab was left open on the last visit.
            m_LogoTab.SetIsOnWithoutNotify(false);
            m_LogoTab.IsOn = true;
        }
    }

    public override void OnExit()
    {
        m_PreviewLogo?.Release();
        m_PreviewBacking?.Release();
        // Colour cells are left out because FillColour loads nothing. Clearing Load keeps the next
        // fill from releasing the same load again.
        foreach (BadgeSelectionEntry cell in m_BackgroundCells.Concat(m_LogoCells))
        {
            cell.Load?.Release();
            cell.Load = null;
        }
        base.OnExit();
    }

    /// <summary>
    /// A short array reads as 0 past its end: with [12, 5], slot 1 gives 5 and slot 2 gives 0.
    /// </summary>
    private static int Slot(int[] cosmetics, int slot) => slot < cosmetics.Length ? cosmetics[slot] : 0;

    /// <summary>Loads the chosen logo and backing and draws the preview once both have arrived.</summary>
    public void DrawPreview()
    {
        TeamCosmeticsManager? manager = Cosmetics;
        if (manager?.BadgeAndColourData == null)
            return;
        // Number and count are set before either load starts, so a callback finds them already
        // belonging to this request.
        int request = ++m_PreviewRequest;
        m_PendingPreviewLoads = 2;
        m_PreviewLogo?.Release();
        m_PreviewBacking?.Release();
        m_PreviewLogo = CosmeticArt.LoadAsync(manager.GetBadgeLogo(m_CurrentLogoId).Icon, _ => PreviewLoaded(request));
        m_PreviewBacking = CosmeticArt.LoadAsync(manager.GetBadgeBackground(m_CurrentBackgroundId).Backing, _ => PreviewLoaded(request));
    }

    private void PreviewLoaded(int request)
    {
        // The number is tested first, so a stale callback never touches the count. If request 5
        // replaces request 4, late arrivals for 4 stop here; the first for 5 takes the count from
        // 2 to 1 and returns, the second takes it to 0 and draws.
        if (request != m_PreviewRequest || --m_PendingPreviewLoads > 0)
            return;
        // The colour id is read now, not when loading began, so a colour picked in the meantime is
        // used.
        m_Preview?.Setup(m_PreviewBacking?.Sprite, m_PreviewLogo?.Sprite, m_CurrentColourId);
    }

    private void ShowTab(int tab)
    {
        // The lists are switched before the catalogue is checked; without a catalogue the tab
        // still changes but its cells are not refilled.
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

    /// <summary>
    /// Pairs cells with records by position and hides the cells left over: with 24 cells and 10
    /// records, cells 0 to 9 are filled and 10 to 23 hidden.
    /// </summary>
    private void Fill<T>(IReadOnlyList<BadgeSelectionEntry> cells, List<T> records, TeamCosmetics.CosmeticsIndex slot, int currentId, Action<BadgeSelectionEntry, T> fill) where T : BaseCosmetic
    {
        m_Filling = true;
        for (int i = 0; i < cells.Count; i++)
        {
            BadgeSelectionEntry cell = cells[i];
            if (i >= records.Count)
            {
                cell.Root.SetActive(false);
                continue;
            }
            T record = records[i];
            cell.Root.SetActive(true);
            // Must be set before fill runs, since the picture callbacks compare this id with the
            // record they loaded for.
            cell.Id = record.ID;
            cell.Unlocked = IsSelectable(record, slot);
            GameUtility.SetActive(cell.Locked, !cell.Unlocked);
            if (cell.Toggle != null)
            {
                cell.Toggle.Interactable = cell.Unlocked;
                // The current choice is marked even when its record is locked; the cell then shows
                // as chosen but cannot be tapped.
                cell.Toggle.SetIsOnWithoutNotify(record.ID == currentId);
            }
            fill(cell, record);
        }
        m_Filling = false;
    }

    private void FillBackground(BadgeSelectionEntry cell, TeamBadgeBackground record)
    {
        cell.Load?.Release();
        // The tint is taken from the colour set in hand at filling time, so a new colour set
        // reaches these cells when the backing tab is next opened.
        Color tint = Cosmetics?.GetTeamColours(m_CurrentColourId).TrimColor ?? Color.White;
        cell.Load = CosmeticArt.LoadAsync(record.Backing, load =>
        {
            // The cell may have been given another record while this picture loaded; the id check
            // drops the late one. A load without a sprite leaves the image transparent instead of
            // a plain tinted square.
            if (cell.Backing != null && cell.Id == record.ID)
            {
                cell.Backing.Sprite = load.Sprite;
                cell.Backing.Color = load.Sprite == null ? Color.Clear : tint;
            }
        });
    }

    private void FillLogo(BadgeSelectionEntry cell, TeamIcon record)
    {
        cell.Load?.Release();
        cell.Load = CosmeticArt.LoadAsync(record.Icon, load =>
        {
            if (cell.Logo != null && cell.Id == record.ID)
            {
                // White leaves the logo in its own colours, unlike the backing, which takes the
                // trim colour.
                cell.Logo.Sprite = load.Sprite;
                cell.Logo.Color = load.Sprite == null ? Color.Clear : Color.White;
            }
        });
    }

    private static void FillColour(BadgeSelectionEntry cell, TeamColours record)
    {
        Color[] colours = [record.PrimaryColor, record.SecondaryColor, record.TertiaryColor, record.TrimColor];
        for (int i = 0; i < cell.Colours.Length && i < colours.Length; i++)
            if (cell.Colours[i] != null)
                cell.Colours[i]!.Color = colours[i];
    }

    private void OnCellToggled(BadgeSelectionEntry cell, bool on)
    {
        // Choosing a cell also turns the previous one off; that event is dropped because the new
        // cell's "on" event carries the change.
        if (!on || m_Filling || !cell.Unlocked)
            return;
        switch (cell)
        {
            case BackgroundSelectionEntry:
                OnBackgroundChanged(cell.Id);
                break;
            case LogoSelectionEntry:
                OnLogoChanged(cell.Id);
                break;
            default:
                OnColourChanged(cell.Id);
                break;
        }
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
        // Returns without writing when there is no record or when all three ids equal those on
        // entry, so picking another logo and then the first one again sends nothing.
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
            // Hands the new ids to the manager's entry too, because OnEnter reads its starting ids
            // from there before looking at the record.
            Cosmetics?.GetTeamCosmetics(m_TeamData, null).UpdateCosmeticsSync(m_TeamData.TeamCosmetics);
            Back();
            return;
        }
        // The request gets a copy, so the record keeps its old badge until the backend has
        // answered. Slots past the third travel along unchanged.
        int[] copy = (int[])(m_TeamData.TeamCosmetics ?? new int[5]).Clone();
        // Makes room for the three writes below: [7] becomes [7, 0, 0, 0, 0]. Arrays of three or
        // more keep their length.
        if (copy.Length < 3)
            Array.Resize(ref copy, 5);
        copy[0] = m_CurrentBackgroundId;
        copy[1] = m_CurrentLogoId;
        copy[2] = m_CurrentColourId;
        var request = new TeamsData.UpdateTeamCosmeticsRequest { TeamId = m_TeamData.ID, TeamCosmetics = copy };
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_COSMETICS, request, OnCosmeticsUpdated, CloudFunctions.OnErrorCallback);
    }

    /// <summary>
    /// Guarantees that slots 0 to 2 can be written. A missing or short array is replaced by one of
    /// five, with the old values copied to the front and zeros after them.
    /// </summary>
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
        // The ids stored by the backend are taken, not the ones picked here. An unreadable or
        // short reply changes nothing in the record, and the screen closes in both cases.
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
        // The two buttons are made first on an object of their own; the button row at the end of
        // this method is given them to drive its visible buttons.
        GameObject logic = new("ButtonLogic", root);
        m_ApplyButton = ActionButton.Create(logic, "ApplyButton", TeamViews.T(APPLY_LABEL));
        m_CancelButton = ActionButton.Create(logic, "CancelButton", TeamViews.T(CANCEL_LABEL));

        TeamViews.Text(page, "Title", TeamViews.T(TITLE_TEXT), Theme.TitleSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
        RectTransform previewRow = TeamViews.Row("Preview", 280, 0, TextAnchor.MiddleCenter);
        page.Add(previewRow);
        m_Preview = TeamViews.Badge(previewRow, 280);

        RectTransform tabs = TeamViews.Row("Tabs", Theme.MinTapTarget, Theme.Space2);
        page.Add(tabs);
        // One tab is kept on at a time, and tapping the open tab does not turn it off.
        var group = tabs.With(new ToggleGroup { AllowSwitchOff = false });
        m_BackgroundTab = TeamViews.Tab(tabs, "BackgroundTab", TeamViews.T(BACKGROUND_TAB), group);
        m_LogoTab = TeamViews.Tab(tabs, "LogoTab", TeamViews.T(LOGO_TAB), group);
        m_ColourTab = TeamViews.Tab(tabs, "ColourTab", TeamViews.T(COLOUR_TAB), group);

        var body = new RectTransform("Lists");
        // The lists take whatever height the title, preview, tabs and buttons leave.
        body.With(new LayoutElement { FlexibleHeight = 1 });
        page.Add(body);
        m_BackgroundList = BadgeSelection.Create<BackgroundSelection>(body);
        m_LogoList = BadgeSelection.Create<LogoSelection>(body);
        m_ColourList = BadgeSelection.Create<ColourSelection>(body);
        // Setting the handler after the cells are built is in time, since a cell looks it up at
        // the moment it is toggled.
        foreach (BadgeSelection list in new BadgeSelection[] { m_BackgroundList, m_LogoList, m_ColourList })
            list.OnEntryToggled = OnCellToggled;
        m_BackgroundSelection = m_BackgroundList.GameObject;
        m_LogoSelection = m_LogoList.GameObject;
        m_ColourSelection = m_ColourList.GameObject;

        page.Add(Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, m_CancelButton),
            Views.Button("Apply", Theme.Primary, m_ApplyButton)));
    }
}
