using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>One reward slot of a pass level: its rewards, and a collect button, a lock or a collected mark by its state.</summary>
public class SeasonPassReward : UIWidgetBase
{
    public enum SeasonPassRewardState
    {
        Upcoming = 0,
        AvailableToCollect = 1,
        Collected = 2,
        Locked = 3,
    }

    public class RewardStateContainer
    {
        public GameObject?[] Objects = [];
    }

    public const int NO_REWARD_TEXT = 8000678;

    public RewardStateContainer[] m_RewardStates = [];
    public Image? m_Image;
    public Label? m_Label;
    public UIRewardEntry? m_RewardEntry;
    public ActionButton? m_CollectButton;
    public ActionButton?[] m_LockedButtons = [];
    public GameObject? m_ImageContainer;
    public GameObject? m_TeamIconContainer;
    public GameObject? m_TeamColourContainer;
    public GameObject? m_TeamBackgroundContainer;
    public GameObject? m_LiveryContainer;
    public GameObject? m_ProfilePictureContainer;
    /// <summary>The primary, secondary, tertiary and trim colours of a colour-set reward.</summary>
    public Image?[] m_RewardTeamColours = [];
    public Image?[] m_PaintTinColours = [];
    public Image? m_TeamBackgroundBackingImage;
    public Image? m_TeamIconImage;
    public Image? m_PlayerIconImage;

    private SeasonPassRewardState m_CurrentState;
    private readonly List<RewardData> m_Shown = new();
    private readonly AsyncSprite m_CosmeticHandle = new();
    private RewardType? m_ContainerType;

    /// <summary>Kinds a slot names rather than counts; the others show their amount with their icon.</summary>
    private static readonly Dictionary<RewardType, int> s_TypeNames = new()
    {
        [RewardType.DefendTokens] = 9026012,
        [RewardType.TeamIcon] = 9036050,
        [RewardType.TeamColour] = 9036051,
        [RewardType.TeamBackground] = 9036052,
        [RewardType.Livery] = 9036053,
        [RewardType.PlayerIcon] = 9036054,
    };

    /// <summary>The kind whose look the slot shows (its own container, or the image for every other kind); none while hidden.</summary>
    public RewardType? containerType => m_ContainerType;

    public SeasonPassRewardState currentState => m_CurrentState;

    /// <summary>The rewards as shown, XP already multiplied by the level.</summary>
    public IReadOnlyList<RewardData> shownRewards => m_Shown;

    public void Setup(SeasonPassRewardState state, RewardData[]? rewards, int multiplierLevel, Action? claim, Action? locked)
    {
        m_CurrentState = state;
        m_CollectButton?.RemoveAllListeners();
        if (claim != null)
            m_CollectButton?.AddListener(claim);
        foreach (ActionButton? b in m_LockedButtons)
        {
            b?.RemoveAllListeners();
            if (locked != null)
                b?.AddListener(locked);
        }
        for (int i = 0; i < m_RewardStates.Length; i++)
            CompetitionViews.SetAll(m_RewardStates[i].Objects, i == (int)state);
        m_Shown.Clear();
        if (rewards == null || rewards.Length == 0)
        {
            CompetitionViews.Set(m_Label, UIText.Get(NO_REWARD_TEXT));
            GameUtility.SetActive(GameObject, false);
            GameUtility.SetActive(m_ProfilePictureContainer, false);
            m_ContainerType = null;
            return;
        }
        GameUtility.SetActive(GameObject, true);
        foreach (RewardData r in rewards)
            m_Shown.Add(SeasonRules.IsXP(r.Type) ? new RewardData(r.Type, r.Amount * Math.Max(1, multiplierLevel)) : r);
        if (m_Shown.Count > 1)
        {
            // A pack: every reward on one line, over the image's look.
            SetRewardContainer(RewardType.None);
            m_RewardEntry?.Setup(m_Shown, UIRewardEntry.RewardState.None);
            if (m_RewardEntry?.m_Image != null)
                m_RewardEntry.m_Image.Color = Theme.Accent;
            return;
        }
        RewardData one = m_Shown[0];
        SetRewardContainer(one.Type);
        if (s_TypeNames.TryGetValue(one.Type, out int name))
        {
            // A kind of its own: its name, and what it unlocks in its container.
            m_RewardEntry?.Setup(one, UIRewardEntry.RewardState.None, 0);
            CompetitionViews.Set(m_Label, UIText.Get(name));
            GameUtility.SetActive(m_RewardEntry?.m_Image?.GameObject, false);
        }
        else
        {
            SeasonViews.ShowReward(m_RewardEntry, one);
            SetRewardIcon(one.Type);
        }
        ShowCosmetic(one);
    }

    /// <summary>Shows the container of a kind alone: the cosmetics have their own, every other kind the image's.</summary>
    public void SetRewardContainer(RewardType type)
    {
        m_ContainerType = type;
        GameUtility.SetActive(m_TeamIconContainer, type == RewardType.TeamIcon);
        GameUtility.SetActive(m_TeamColourContainer, type == RewardType.TeamColour);
        GameUtility.SetActive(m_TeamBackgroundContainer, type == RewardType.TeamBackground);
        GameUtility.SetActive(m_LiveryContainer, type == RewardType.Livery);
        GameUtility.SetActive(m_ProfilePictureContainer, type == RewardType.PlayerIcon);
        GameUtility.SetActive(m_ImageContainer, type is not (RewardType.TeamIcon or RewardType.TeamColour or RewardType.TeamBackground or RewardType.Livery or RewardType.PlayerIcon));
    }

    /// <summary>The kind's look on the slot's image.</summary>
    public void SetRewardIcon(RewardType type) => m_RewardEntry?.SetRewardIcon(type);

    // The unlocked item itself: the badge logo, the colour set, the badge's backing or the player icon of that id.
    private void ShowCosmetic(RewardData reward)
    {
        TeamCosmeticsManager? teams = Game.instance?.teamCosmeticsManager;
        switch (reward.Type)
        {
            case RewardType.TeamIcon when teams?.BadgeAndColourData != null && m_TeamIconImage != null:
                Load(teams.GetBadgeLogo(reward.Amount).Icon, m_TeamIconImage);
                break;
            case RewardType.TeamColour when teams?.BadgeAndColourData != null:
                TeamColours colours = teams.GetTeamColours(reward.Amount);
                Color[] set = [colours.PrimaryColor, colours.SecondaryColor, colours.TertiaryColor, colours.TrimColor];
                for (int i = 0; i < m_RewardTeamColours.Length && i < set.Length; i++)
                    GameUtility.SetImageColour(m_RewardTeamColours[i], set[i]);
                foreach (Image? tin in m_PaintTinColours)
                    GameUtility.SetImageColour(tin, colours.PrimaryColor);
                break;
            case RewardType.TeamBackground when teams?.BadgeAndColourData != null && m_TeamBackgroundBackingImage != null:
                Load(teams.GetBadgeBackground(reward.Amount).Backing, m_TeamBackgroundBackingImage);
                break;
            case RewardType.PlayerIcon when m_PlayerIconImage != null && Game.instance?.playerCosmeticsManager.GetPlayerIcon(reward.Amount) is { } icon:
                Load(icon.Icon, m_PlayerIconImage);
                break;
        }
    }

    private void Load(string key, Image image)
    {
        if (key.Length == 0)
            return;
        m_CosmeticHandle.Load(key, () =>
        {
            if (m_CosmeticHandle.sprite != null)
                image.Sprite = m_CosmeticHandle.sprite;
            image.Color = Color.White;
        });
    }

    protected override void OnDestroy()
    {
        m_CosmeticHandle.OnDestroy();
        base.OnDestroy();
    }
}
