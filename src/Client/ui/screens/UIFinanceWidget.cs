/*
 * Shows one currency value, either written straight to the label or counted up or down over
 * m_ChangeDuration. SetValue starts the count from m_LastValue, and Update advances it and
 * rewrites the label only when the shown number would differ enough. RefreshValue feeds it from
 * NavigationData.Source, and the store button is wired only while the component is enabled.
 */
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>One currency counter of the top bar: written at once or counted towards a new value; its button opens the store.</summary>
public class UIFinanceWidget : Component
{
    public const string PARTICLES_ANIMATION = "ParticlePulse";
    private const float MIN_STEP = 0.005f;
    private const float ABBREVIATE_FROM = 100;

    public UserData.CurrencyType m_CurrencyType;
    public Label? m_Label;
    public float m_ChangeDuration = 3f;
    public ActionButton? m_StoreButton;
    public RectTransform? m_ParticleTarget;
    private readonly AnimatedFloat m_Lerp = new();
    /// <summary>
    /// The value last written to the label, not the target; it is where the next count starts.
    /// </summary>
    private float m_LastValue;


    public UserData.CurrencyType currencyType => m_CurrencyType;

    public RectTransform? particleTarget => m_ParticleTarget;

    public float lastValue => m_LastValue;

    public bool isAnimating => m_Lerp.state == AnimatedFloat.State.Animating;

    protected override void OnEnable() => m_StoreButton?.SetListener(OnStoreButton);

    protected override void OnDisable() => m_StoreButton?.RemoveListener(OnStoreButton);

    public void SetValue(float value, bool animate)
    {
        if (animate)
        {
            m_Lerp.SetValue(m_LastValue, value, AnimatedFloat.Animation.Animate, 0, m_ChangeDuration, EaseCurve.Linear);
            return;
        }
        // Start and end are the same and the state is forced to Idle, which stops a running count
        // from overwriting this value in the next Update.
        m_Lerp.SetValue(value, value, AnimatedFloat.Animation.DontAnimate, 0, 0, EaseCurve.Linear);
        m_Lerp.SetState(AnimatedFloat.State.Idle);
        m_LastValue = value;
        GameUtility.SetOptionalTextIntValue(m_Label, (long)value, GameUtility.NumberMode.Money);
    }

    public void RefreshValue(bool animate)
    {
        INavigationSource data = NavigationData.Source;
        // Without player data the label keeps its number rather than dropping to 0.
        if (data.HasPlayerData)
            SetValue(data.GetCurrencyValue((int)m_CurrencyType), animate);
    }

    protected override void Update()
    {
        if (m_Lerp.state != AnimatedFloat.State.Animating)
            return;
        m_Lerp.Update();
        float v = m_Lerp.value;
        if (v >= ABBREVIATE_FROM)
        {
            // From 100 up, only a new whole number is written: 150.2 to 150.9 leaves the label
            // alone, 151.1 writes 151 and stores 151 as the last value.
            if (MathF.Floor(v) != MathF.Floor(m_LastValue))
            {
                m_LastValue = MathF.Floor(v);
                GameUtility.SetOptionalTextIntValue(m_Label, (long)v, GameUtility.NumberMode.Abbreviation);
            }
        }
        // Counting down below 100 writes too, or a spend would leave the old number showing.
        else if (MathF.Abs(v - m_LastValue) >= MIN_STEP)
        {
            m_LastValue = v;
            GameUtility.SetOptionalTextIntValue(m_Label, (long)v, GameUtility.NumberMode.Money);
        }
    }

    private void OnStoreButton() => ClientContext.Current?.Frame.OpenStore(m_CurrencyType);

    /// <summary>The store opener: the locked notice while the store may not open yet, else the store screen.</summary>
    public static void OpenStoreScreen(UserData.CurrencyType currency, bool canOpenStore)
    {
        if (!canOpenStore)
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>()?
                .Show(null, default(LocId), null, LocId.Ok, LocId.StoreLockedText, LocId.StoreLockedTitle);
            return;
        }
        // Energy and Simulator have their own store sections; other currencies open the Currency
        // section.
        StoreScreen.OpenSection(currency switch
        {
            UserData.CurrencyType.Energy => StoreScreen.StoreSection.Energy,
            UserData.CurrencyType.Simulator => StoreScreen.StoreSection.Bundles,
            _ => StoreScreen.StoreSection.Currency,
        });
    }
}
