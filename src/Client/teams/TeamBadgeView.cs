/*
 * Setup picks one of three paths: a cleared badge, a national team's colours and flag load, or an
 * entry from the TeamCosmeticsManager cache. Each path sets both images through Draw. Sprites may
 * arrive after Setup returns, so each callback carries the version of its Setup call and does
 * nothing once a later call has raised it.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// A team badge drawn from the team's cached cosmetics entry: the backing tinted with the colour set's trim colour,
/// the logo over it; redrawn when the entry's sprites arrive. A national team shows its flag instead.
/// </summary>
public sealed class TeamBadgeView : Component
{
    private Image? m_Backing;
    private Image? m_Logo;
    private TeamCosmetics? m_Entry;
    private int m_Version;
    private SpriteLoad? m_FlagLoad;

    public TeamCosmetics? entry => m_Entry;

    public static TeamBadgeView Create(RectTransform node, float size)
    {
        node.Size = new Vector2(size, size);
        var backing = new RectTransform("Backing") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The inset is a fifth of the size on each side: a badge of 100 gets insets of 20 and a
        // logo area of 60.
        var logo = new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(size * 0.2f) };
        var view = node.With(new TeamBadgeView());
        view.m_Backing = backing.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        view.m_Logo = logo.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        node.Add(backing);
        node.Add(logo);
        return view;
    }

    public void Setup(TeamsData.TeamData? team)
    {
        int version = ++m_Version;
        // Releasing an unfinished load also silences it, because SpriteLoad.Finish returns before
        // invoking the callback.
        m_FlagLoad?.Release();
        m_FlagLoad = null;
        TeamCosmeticsManager? manager = TeamsSession.Current?.Teams;
        if (team == null || manager?.BadgeAndColourData == null)
        {
            Draw(null, null, Color.Clear);
            return;
        }
        if (team.IsNationalTeam)
        {
            NationalTeamColours colours = manager.GetNationalColours((Nationality.Country)team.NationalityId);
            Draw(null, null, colours.MainColor);
            m_FlagLoad = CosmeticArt.LoadAsync(manager.GetNationalFlag(team.NationalityId).Icon, load =>
            {
                if (version == m_Version && m_Logo != null)
                    m_Logo.Sprite = load.Sprite;
            });
            return;
        }
        // Every made-up bot team carries the same id, so their badges are cached by look instead.
        string key = team.Fake ? team.ID + "/" + string.Join(",", team.TeamCosmetics ?? []) : team.ID;
        m_Entry = manager.GetTeamCosmetics(key, team.TeamCosmetics, () =>
        {
            if (version == m_Version)
                DrawEntry(manager);
        });
        // Needed even with the callback: an entry already loaded never queues it, and one that
        // loads at once runs it before m_Entry is assigned.
        DrawEntry(manager);
    }

    private void DrawEntry(TeamCosmeticsManager manager)
    {
        if (m_Entry == null)
            return;
        Draw(m_Entry.BadgeBacking, m_Entry.Logo, manager.GetTeamColours(m_Entry).TrimColor);
    }

    private void Draw(Sprite? backing, Sprite? logo, Color tint)
    {
        if (m_Backing != null)
        {
            m_Backing.Sprite = backing;
            // A sprite still missing is made clear, so a half-loaded entry shows just the part it
            // has.
            m_Backing.Color = backing == null ? Color.Clear : tint;
        }
        if (m_Logo != null)
        {
            m_Logo.Sprite = logo;
            m_Logo.Color = logo == null ? Color.Clear : Color.White;
        }
    }

    /// <summary>
    /// The flag load is this view's own; the entry's sprites belong to the shared cache and are not
    /// released here.
    /// </summary>
    protected override void OnDestroy() => m_FlagLoad?.Release();
}
