using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// The drawn side of a dialog. It lives beside the dialog's own object so it can fade out after the dialog has
/// closed: the dialog is hidden at once (the back key and the open list see it closed), the picture eases away.
/// </summary>
public sealed class DialogVisual : Component
{
    private readonly List<Action> m_Bindings = new();
    private readonly List<Action> m_OnOpen = new();
    private UIDialogBox m_Dialog = null!;
    private GameObject m_Content = null!;
    private CanvasGroup m_Group = null!;
    private RectTransform? m_Card;
    private bool m_WasOpen;
    private float m_OutElapsed = -1f;
    private float m_OutFromAlpha = 1f;

    public UIDialogBox Dialog => m_Dialog;

    /// <summary>True while anything of the dialog is drawn (open, or fading out).</summary>
    public bool IsDrawn => m_Content.ActiveSelf;

    public float Alpha => m_Group.Alpha;

    /// <summary>Makes the visual layer of a dialog under a parent; the content starts hidden.</summary>
    public static DialogVisual Create(UIDialogBox dialog, GameObject parent, out RectTransform content)
    {
        RectTransform holder = Views.Fill(dialog.GetType().Name + "Visual", parent);
        content = Views.Fill("Content", holder.GameObject);
        var group = content.With(new CanvasGroup());
        content.GameObject.SetActive(false);
        var visual = holder.With(new DialogVisual());
        visual.m_Dialog = dialog;
        visual.m_Content = content.GameObject;
        visual.m_Group = group;
        return visual;
    }

    /// <summary>The node the transition scales (the card).</summary>
    public void SetCard(RectTransform card) => m_Card = card;

    /// <summary>Copies a value of the dialog into the picture each frame while it is drawn.</summary>
    public void Bind(Action binding) => m_Bindings.Add(binding);

    /// <summary>Runs each time the dialog opens (texts that do not change while it is open).</summary>
    public void OnOpen(Action binding) => m_OnOpen.Add(binding);

    protected override void LateUpdate()
    {
        bool open = m_Dialog.GameObject != null && m_Dialog.IsActive();
        if (open)
        {
            if (!m_Content.ActiveSelf)
                m_Content.SetActive(true);
            if (!m_WasOpen)
            {
                // The newest dialog is drawn over the others, whatever its place in the dialog list.
                GameObject.SetAsLastSibling();
                Run(m_OnOpen);
            }
            m_OutElapsed = -1f;
            m_WasOpen = true;
            m_Group.BlocksRaycasts = true;
            m_Group.Interactable = true;
            m_Group.Alpha = m_Dialog.transitionAlpha;
            if (m_Card != null)
                m_Card.Scale = m_Dialog.transitionScale;
            Run(m_Bindings);
            return;
        }
        if (m_WasOpen)
        {
            m_WasOpen = false;
            m_OutElapsed = 0f;
            m_OutFromAlpha = m_Group.Alpha;
            // A closing picture takes no more taps.
            m_Group.BlocksRaycasts = false;
            m_Group.Interactable = false;
        }
        if (m_OutElapsed < 0f)
            return;
        m_OutElapsed += GameObject.Loop.Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_OutElapsed / Theme.DialogOutTime, 0f, 1f);
        float e = Ease.Evaluate(EaseCurve.OutCubic, t);
        m_Group.Alpha = m_OutFromAlpha * (1f - e);
        if (m_Card != null)
            m_Card.Scale = 1f - (1f - Theme.DialogStartScale) * 0.5f * e;
        if (t >= 1f)
        {
            m_OutElapsed = -1f;
            m_Content.SetActive(false);
        }
    }

    private void Run(List<Action> bindings)
    {
        foreach (Action b in bindings)
        {
            try
            {
                b();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Drawing {m_Dialog.GetType().Name} failed", "UI");
            }
        }
    }
}
