using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>The top bar's level, XP and XP bar; XP gains count up on the bar, a level-up fills it first.</summary>
public class UIXPWidget : Component
{
    public const float ANIMATION_TIME = 0.3f;
    private const float BAR_STEP = 0.001f;

    public Label? m_LevelLabel;
    public Label? m_XPLabel;
    public Label? m_MaxXPLabel;
    public Slider? m_XPBarSlider;
    public RectTransform? m_ParticleTarget;
    private Routine? m_Animation;

    /// <summary>Opens the level-up dialog for the new level; the XP owner plugs in here.</summary>

    public RectTransform? particleTarget => m_ParticleTarget;

    public bool isAnimating => m_Animation != null && !m_Animation.IsDone;

    public float barValue => m_XPBarSlider?.NormalizedValue ?? 0;

    public void SetValue(int xp)
    {
        GameUtility.SetOptionalTextIntValue(m_XPLabel, xp, GameUtility.NumberMode.XP_Abbreviation);
        INavigationSource data = NavigationData.Source;
        if (data.HasPlayerData)
            SetBar(Ratio(xp, data.GetXPTarget(data.Level)));
    }

    public void RefreshValue()
    {
        INavigationSource data = NavigationData.Source;
        if (!data.HasPlayerData)
            return;
        int target = data.GetXPTarget(data.Level);
        GameUtility.SetOptionalTextIntValue(m_XPLabel, data.XP, GameUtility.NumberMode.XP_Abbreviation);
        GameUtility.SetOptionalTextIntValue(m_MaxXPLabel, target, GameUtility.NumberMode.XP_Abbreviation);
        SetBar(Ratio(data.XP, target));
        GameUtility.SetOptionalTextIntValue(m_LevelLabel, data.Level);
    }

    /// <summary>Counts the bar to a reply's XP; on a level-up it fills the bar, then shows the new level.</summary>
    public void SetValueWithAnimation(XP.XPResponse response, Action? store = null)
    {
        // Run on the root object, so the count finishes even if the bar is hidden meanwhile.
        Component host = (Component?)App.instance ?? this;
        if (m_Animation != null && !m_Animation.IsDone)
            host.StopRoutine(m_Animation);
        m_Animation = host.StartRoutine(Animate(response, store));
    }

    private IEnumerator Animate(XP.XPResponse response, Action? store)
    {
        int xp = response.XP, level = response.Level;
        bool levelUp = response.LevelUp;
        INavigationSource data = NavigationData.Source;
        // A level-up counts to the completed level's target; the bar measures against the reply's level throughout.
        float target = levelUp ? data.GetXPTarget(data.Level) : xp;
        int denominator = data.GetXPTarget(level);
        float from = data.XP;
        float elapsed = 0;
        while (elapsed < ANIMATION_TIME)
        {
            elapsed += Time.DeltaTime;
            float v = from + (target - from) * Math.Clamp(elapsed / ANIMATION_TIME, 0f, 1f);
            GameUtility.SetOptionalTextIntValue(m_XPLabel, (long)v, GameUtility.NumberMode.XP_Abbreviation);
            SetBar(Ratio(v, denominator));
            yield return null;
        }
        // The reply's XP and level are the player's from here on.
        if (store != null)
            store();
        else
            data.SetXP(xp, level);
        int newTarget = denominator;
        if (levelUp)
        {
            GameUtility.SetOptionalTextIntValue(m_LevelLabel, level);
            ClientContext.Current?.Frame.ShowLevelUpDialog(response);
        }
        GameUtility.SetOptionalTextIntValue(m_XPLabel, xp, GameUtility.NumberMode.XP_Abbreviation);
        GameUtility.SetOptionalTextIntValue(m_MaxXPLabel, newTarget, GameUtility.NumberMode.XP_Abbreviation);
        SetBar(Ratio(xp, newTarget));
    }

    private static float Ratio(float xp, int target) => target > 0 ? Math.Clamp(xp / target, 0f, 1f) : 0f;

    private void SetBar(float value)
    {
        if (m_XPBarSlider != null && MathF.Abs(m_XPBarSlider.NormalizedValue - value) >= BAR_STEP)
            m_XPBarSlider.NormalizedValue = value;
    }
}
