using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// Base of every dialog: placed once, hidden, in the "DialogBoxes" scene; callers fetch it by class, fill it
/// through its own show and it hides itself when closed.
/// </summary>
public abstract class UIDialogBox : Component
{
    public delegate void DialogOpenedDelegate(bool opened, UIDialogBox dialog);

    private static DialogOpenedDelegate? s_OnDialogOpened
    {
        get => S.OnDialogOpened;
        set => S.OnDialogOpened = value;
    }

    private static Action<UIDialogBox>? s_OnDialogBoxOpened
    {
        get => S.OnDialogBoxOpened;
        set => S.OnDialogBoxOpened = value;
    }

    private static Action<UIDialogBox>? s_OnDialogBoxClosed
    {
        get => S.OnDialogBoxClosed;
        set => S.OnDialogBoxClosed = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public DialogOpenedDelegate? OnDialogOpened;
        public Action<UIDialogBox>? OnDialogBoxOpened;
        public Action<UIDialogBox>? OnDialogBoxClosed;
    }

    public readonly List<ActionButton> m_CloseButtons = new();
    public bool m_HideUIAndBackground;
    public bool m_CloseOtherDialogs;
    public bool m_CanBeClosedWithBackButton = true;
    public bool m_ShowDialogTopBar;
    public bool m_TransitionShow;
    public float m_TransitionTime = 0.5f;
    /// <summary>The scale the transition starts from; the game's own dialogs start close to full size.</summary>
    public float m_TransitionStartScale = 0.2f;
    public EaseCurve m_TransitionEase = EaseCurve.OutBack;
    /// <summary>Whether the transition also fades the dialog in.</summary>
    public bool m_TransitionFade;

    private float m_TransitionScale = 1f;
    private float m_TransitionAlpha = 1f;
    private bool m_Created;

    public static event DialogOpenedDelegate? OnDialogOpened
    {
        add => s_OnDialogOpened += value;
        remove => s_OnDialogOpened -= value;
    }

    public static event Action<UIDialogBox>? OnDialogBoxOpened
    {
        add => s_OnDialogBoxOpened += value;
        remove => s_OnDialogBoxOpened -= value;
    }

    public static event Action<UIDialogBox>? OnDialogBoxClosed
    {
        add => s_OnDialogBoxClosed += value;
        remove => s_OnDialogBoxClosed -= value;
    }

    /// <summary>The transition's current scale of the dialog's card (1 when none runs).</summary>
    public float transitionScale => m_TransitionScale;

    public float transitionAlpha => m_TransitionAlpha;

    public bool CanBeClosedWithBackButton => m_CanBeClosedWithBackButton;

    public bool closeButtonsActive
    {
        set
        {
            foreach (ActionButton b in m_CloseButtons)
                b.SetShown(value);
        }
    }

    public bool closeButtonsInteractable
    {
        set
        {
            foreach (ActionButton b in m_CloseButtons)
                b.Interactable = value;
        }
    }

    protected static UIDialogBoxManager? manager => UIManager.instance?.dialogBoxManager;

    /// <summary>Builds the dialog's tree under its object, before it is created.</summary>
    public virtual void BuildView(GameObject root)
    {
    }

    /// <summary>Runs once when the dialog's object is created: every close button closes it.</summary>
    public virtual void OnCreate()
    {
        if (m_Created)
            return;
        m_Created = true;
        foreach (ActionButton b in m_CloseButtons)
            b.SetListener(OnCloseButton);
    }

    public virtual void ProcessEnterTransistion()
    {
        StopAllRoutines();
        m_TransitionScale = m_TransitionStartScale;
        m_TransitionAlpha = m_TransitionFade ? 0f : 1f;
        StartRoutine(EnterTransition());
    }

    public virtual void Show()
    {
        UIDialogBoxManager? mgr = manager;
        if (m_CloseOtherDialogs)
            mgr?.CloseAll();
        if (m_ShowDialogTopBar)
            mgr?.ToggleDialogTopBar(true);
        GameObject.SetActive(true);
        // Started once active: a routine of an inactive dialog would stop with its first enable.
        if (m_TransitionShow)
            ProcessEnterTransistion();
        s_OnDialogOpened?.Invoke(true, this);
        s_OnDialogBoxOpened?.Invoke(this);
        if (m_HideUIAndBackground)
        {
            UIManager.instance?.currentScreen?.SetUIActive(false, false, true);
            mgr?.ShowSafetyBacking(true);
        }
    }

    public virtual void Hide()
    {
        UIDialogBoxManager? mgr = manager;
        if (mgr != null)
            mgr.closedFrame = GameObject.Loop.Time.FrameCount;
        GameObject.SetActive(false);
        m_TransitionScale = 1f;
        m_TransitionAlpha = 1f;
        s_OnDialogOpened?.Invoke(false, this);
        s_OnDialogBoxClosed?.Invoke(this);
        if (m_HideUIAndBackground)
        {
            UIManager.instance?.currentScreen?.SetUIActive(true, false, true);
            mgr?.ShowSafetyBacking(false);
        }
        if (m_ShowDialogTopBar)
            mgr?.ToggleDialogTopBar(false);
    }

    public virtual bool IsActive() => GameObject.ActiveSelf;

    public virtual void OnCloseButton() => Hide();

    /// <summary>Empties the class-wide events (a test or a restart of the whole UI).</summary>
    internal static void ClearEvents()
    {
        s_OnDialogOpened = null;
        s_OnDialogBoxOpened = null;
        s_OnDialogBoxClosed = null;
    }

    private IEnumerator EnterTransition()
    {
        float duration = MathF.Max(0.0001f, m_TransitionTime);
        float start = m_TransitionStartScale;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            m_TransitionScale = start + (1f - start) * Ease.Evaluate(m_TransitionEase, t);
            if (m_TransitionFade)
                m_TransitionAlpha = Ease.Evaluate(EaseCurve.OutCubic, t);
            yield return null;
            // Dialog transitions run on unscaled time, whatever the game's time scale.
            elapsed += GameObject.Loop.Time.UnscaledDeltaTime;
        }
        m_TransitionScale = 1f;
        m_TransitionAlpha = 1f;
    }
}
