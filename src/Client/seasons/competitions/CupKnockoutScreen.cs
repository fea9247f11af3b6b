using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>
/// One cup's 32-team knockout bracket a stage at a time, sliding between stages. After a watched cup race it opens in
/// its post-race form with the result and a continue button back to the hub.
/// </summary>
public partial class CupKnockoutScreen : UIScreen
{
    public const int STAGES = 5;
    public const int FINAL_STAGE = 4;

    public ActionButton? m_PreviousStageButton;
    public ActionButton? m_NextStageButton;
    public ActionButton? m_InfoButton;
    public UIKnockoutPairing[] m_KnockoutPairingEntries = [];
    public UIKnockoutEntry? m_FinalEntry;
    public Label? m_CupStageLabel;
    public Label? m_CupTypeLabel;
    public Image? m_CupSlimImage;
    public Image? m_CupLargeImage;
    public ScrollRect? m_ScrollView;
    public VerticalLayoutGroup? m_VerticalLayout;
    public int m_StageOuterPadding = 20;
    public RectTransform? m_SlidingContent;
    public float m_AnimationOffset = 1250;
    public float m_AnimationTime = 0.5f;
    public EaseCurve m_AnimationOutEasing = EaseCurve.InSin;
    public EaseCurve m_AnimationInEasing = EaseCurve.OutSin;
    public GameObject? m_PostRaceAnimation;
    public GameObject? m_PostRaceWon;
    public GameObject? m_PostRaceLost;

    private int m_BaseStageOuterPadding = 20;
    private int m_CurrentStage;
    private bool m_IsPostRaceFlow;
    private int m_CupType;
    private UIKnockoutPairing? m_PlayerTeamPairing;
    private SeasonsData.CupData? m_CupData;
    private bool m_Transitioning;

    public CupKnockoutScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public int currentStage => m_CurrentStage;

    public int cupType => m_CupType;

    public bool isPostRaceFlow => m_IsPostRaceFlow;

    public bool isTransitioning => m_Transitioning;

    public UIKnockoutPairing? playerTeamPairing => m_PlayerTeamPairing;

    public SeasonsData.CupData? cupData => m_CupData;

    /// <summary>Opens the bracket of a cup kind: the world cup for its kind, the player's club cup for any other.</summary>
    public static void Show(int cupType)
    {
        UIManager? ui = UIManager.instance;
        ui?.GetScreen<CupKnockoutScreen>(screen =>
        {
            screen.m_CupType = cupType;
            ui.ChangeScreen(nameof(CupKnockoutScreen), true);
        });
    }

    /// <summary>The post-race form after a watched cup race: won or lost, then the bracket with a continue button.</summary>
    public static void ShowScreenWithAnimation(int cupType, bool won)
    {
        UIManager? ui = UIManager.instance;
        ui?.GetScreen<CupKnockoutScreen>(screen =>
        {
            GameUtility.SetActive(screen.m_PostRaceWon, won);
            GameUtility.SetActive(screen.m_PostRaceLost, !won);
            screen.m_IsPostRaceFlow = true;
            Show(cupType);
        });
    }

    public override void OnStart()
    {
        base.OnStart();
        m_PreviousStageButton?.SetListener(OnPreviousStageButton);
        m_NextStageButton?.SetListener(OnNextStageButton);
        m_InfoButton?.SetListener(OnInfoButton);
        if (m_VerticalLayout != null)
            m_BaseStageOuterPadding = (int)m_VerticalLayout.Padding.Top;
    }

    public override void OnEnter()
    {
        // The post-race form leads on with a continue button in place of the navigation; otherwise back leads back.
        NavigationSettings.showBottomBarContinue = m_IsPostRaceFlow;
        NavigationSettings.showBottomBarNavigation = !m_IsPostRaceFlow;
        NavigationSettings.showTopBarBack = !m_IsPostRaceFlow;
        base.OnEnter();
        Game? game = Game.instance;
        m_CupData = m_CupType == SeasonsData.WORLD_CUP ? game?.SeasonsData.WorldCup : game?.SeasonsData.PlayerCup;
        int drawn = m_CupData?.Rounds?.Count ?? 0;
        int start = Math.Clamp(m_IsPostRaceFlow ? drawn - 2 : drawn - 1, 0, FINAL_STAGE);
        int shownType = (int?)m_CupData?.CupType ?? m_CupType;
        CupEmblem.Paint(m_CupSlimImage, shownType);
        CupEmblem.Paint(m_CupLargeImage, shownType);
        CompetitionViews.Set(m_CupTypeLabel, CompetitionViews.CupName(shownType));
        if (m_SlidingContent != null)
            m_SlidingContent.AnchoredPosition = new System.Numerics.Vector2(0, m_SlidingContent.AnchoredPosition.Y);
        SetStage(start, true);
        GameUtility.SetActive(m_PostRaceAnimation, m_IsPostRaceFlow);
    }

    public override void OnExit()
    {
        m_IsPostRaceFlow = false;
        GameUtility.SetActive(m_PostRaceAnimation, false);
        if (m_SlidingContent != null)
            Tween.Kill(m_SlidingContent.GameObject);
        m_Transitioning = false;
        base.OnExit();
    }

    public override UIManager.NavigationResult OnContinueButton()
    {
        LeagueScreen.ToHub();
        return UIManager.NavigationResult.HandledByScreen;
    }

    /// <summary>After a cup race back leads on as continue does: the race just run lies behind, never to be re-entered.</summary>
    public override UIManager.NavigationResult OnBackButton() => m_IsPostRaceFlow ? OnContinueButton() : base.OnBackButton();

    public void SetStage(int stage, bool force)
    {
        if (stage == m_CurrentStage && !force)
            return;
        int old = m_CurrentStage;
        m_CurrentStage = Math.Clamp(stage, 0, FINAL_STAGE);
        CompetitionViews.Set(m_CupStageLabel, CompetitionViews.RoundName(m_CurrentStage));
        if (force)
        {
            Refresh();
            UpdateStageButtonState();
            UISystem.Find(GameObject.Loop)?.LayoutAll();
            if (m_PlayerTeamPairing != null)
                GameUtility.SnapScrollViewTo(m_PlayerTeamPairing, m_ScrollView, GameUtility.AnchorType.Y, 0f);
            else if (m_ScrollView != null)
                m_ScrollView.VerticalNormalizedPosition = 0.5f;
            return;
        }
        if (m_PreviousStageButton != null)
            m_PreviousStageButton.Interactable = false;
        if (m_NextStageButton != null)
            m_NextStageButton.Interactable = false;
        TransitionStage(old, m_CurrentStage);
    }

    /// <summary>The pairings of the shown stage from the cup's drawn rounds; stages not drawn yet show undrawn pairings.</summary>
    public void Refresh()
    {
        int s = m_CurrentStage;
        List<SeasonsData.CupRound>? rounds = m_CupData?.Rounds;
        SeasonsData.CupRound? round = rounds != null && s < rounds.Count ? rounds[s] : null;
        SeasonsData.CupRound? next = rounds != null && s + 1 < rounds.Count ? rounds[s + 1] : null;
        SeasonsData.RaceData? race = m_CupData?.Races is { } races && s < races.Length ? races[s] : null;
        m_PlayerTeamPairing = null;
        int pairings = PairingCount(s);
        for (int i = 0; i < m_KnockoutPairingEntries.Length; i++)
        {
            UIKnockoutPairing pairing = m_KnockoutPairingEntries[i];
            if (i < pairings)
            {
                if (round != null)
                {
                    if (pairing.Setup(race, next, PairAt(round, 2 * i), PairAt(round, 2 * i + 1)))
                        m_PlayerTeamPairing = pairing;
                }
                else
                {
                    pairing.Setup();
                }
                pairing.GameObject.SetActive(!pairing.isEmpty);
            }
            else
            {
                pairing.GameObject.SetActive(false);
            }
        }
        if (m_FinalEntry != null)
        {
            if (s == FINAL_STAGE)
            {
                SeasonsData.RivalPair? pair = round != null ? PairAt(round, 0) : null;
                if (pair != null)
                    m_FinalEntry.Setup(race, next, pair);
                else
                    m_FinalEntry.Setup();
            }
            m_FinalEntry.GameObject.SetActive(s == FINAL_STAGE);
        }
        if (m_VerticalLayout != null)
        {
            float padding = m_BaseStageOuterPadding + s * m_StageOuterPadding;
            m_VerticalLayout.Padding = new RectOffset(m_VerticalLayout.Padding.Left, padding, m_VerticalLayout.Padding.Right, padding);
        }
    }

    /// <summary>Pairing widgets of a stage: a quarter of its races' teams, 8, 4, 2, 1 and none for the final.</summary>
    public static int PairingCount(int stage) => 32 / (1 << stage) / 4;

    private static SeasonsData.RivalPair? PairAt(SeasonsData.CupRound round, int index) =>
        round.RoundPairs != null && index < round.RoundPairs.Count ? round.RoundPairs[index] : null;

    public void UpdateStageButtonState()
    {
        if (m_NextStageButton != null)
            m_NextStageButton.Interactable = m_CurrentStage < FINAL_STAGE;
        if (m_PreviousStageButton != null)
            m_PreviousStageButton.Interactable = m_CurrentStage > 0;
    }

    /// <summary>
    /// Slides the bracket out, refreshes it for the new stage at the same scroll position and slides it back in; the
    /// next stage comes in from the reading side's end, so the bracket reads the same way in right-to-left languages.
    /// </summary>
    public void TransitionStage(int oldStage, int newStage)
    {
        RectTransform? content = m_SlidingContent;
        if (content == null)
        {
            Refresh();
            UpdateStageButtonState();
            return;
        }
        bool right = newStage > oldStage;
        float direction = (right ? 1 : -1) * (Localisation.IsRightToLeft ? -1 : 1);
        m_Transitioning = true;
        Tween.Kill(content.GameObject);
        MoveStage(content, 0, -direction * m_AnimationOffset, m_AnimationOutEasing).OnComplete(() =>
        {
            float normalised = m_ScrollView?.VerticalNormalizedPosition ?? 0;
            Refresh();
            if (m_ScrollView != null)
            {
                UISystem.Find(GameObject.Loop)?.LayoutAll();
                m_ScrollView.VerticalNormalizedPosition = normalised;
            }
            MoveStage(content, direction * m_AnimationOffset, 0, m_AnimationInEasing).OnComplete(() =>
            {
                m_Transitioning = false;
                UpdateStageButtonState();
            });
        });
    }

    /// <summary>One slide: the content's horizontal position from start to target over the animation time; its vertical position stays.</summary>
    public Tween MoveStage(RectTransform content, float start, float target, EaseCurve easing)
    {
        content.AnchoredPosition = new System.Numerics.Vector2(start, content.AnchoredPosition.Y);
        return Tween.To(start, target, m_AnimationTime, x => content.AnchoredPosition = new System.Numerics.Vector2(x, content.AnchoredPosition.Y))
            .SetEase(t => Ease.Evaluate(easing, t))
            .SetTarget(content.GameObject);
    }

    public void OnPreviousStageButton()
    {
        if (m_CurrentStage > 0 && !m_Transitioning)
            SetStage(m_CurrentStage - 1, false);
    }

    public void OnNextStageButton()
    {
        if (m_CurrentStage <= FINAL_STAGE - 1 && !m_Transitioning)
            SetStage(m_CurrentStage + 1, false);
    }

    public void OnInfoButton() => CupsInfoDialogBox.Open(d => d.ShowCup((int?)m_CupData?.CupType ?? m_CupType));
}
