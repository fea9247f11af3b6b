/*
 * Moves a scroll view's content so that a chosen target lands at a set fraction of the viewport.
 * SetScrollTarget works out the start and end positions, then Update calls ProcessScroll each
 * frame until the move ends. One timer covers both phases: it runs from -scrollDelay to 0 while
 * waiting and from 0 to scrollTime while easing. A non-null m_ScrollTarget marks a scroll in
 * progress.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>Scrolls a scroll view to bring a target to a given place in its viewport, after a delay and with easing.</summary>
public class ScrollToBehaviourKRV : Component
{
    public enum Mode
    {
        Horizontal = 0,
        Vertical = 1,
    }

    private const float ARRIVED_DISTANCE = 5;

    public RectTransform? viewPort;
    public ScrollRect? scrollRect;
    public float scrollDelay = 0.5f;
    public float scrollTime = 0.5f;
    public EaseCurve easingMode = EaseCurve.Linear;
    public float centeringOffset = 0.5f;
    private RectTransform? m_ScrollTarget;
    private Vector2 m_TargetPosition;
    private Vector2 m_StartPosition;
    private float m_ScrollTimer;
    private Mode m_Mode;
    private Action? m_OnComplete;

    public bool isScrolling => m_ScrollTarget != null;

    public Vector2 targetPosition => m_TargetPosition;

    public void SetScrollTarget(RectTransform target, Mode mode, bool instantUpdate, Action? onComplete)
    {
        if (scrollRect?.Content is not { } content)
            return;
        m_Mode = mode;
        // A new scroll replaces the callback of an unfinished one, which is then not called.
        m_OnComplete = onComplete;
        m_ScrollTarget = target;
        // Layout is settled first because the positions read below depend on it.
        UISystem.Find(GameObject.Loop)?.LayoutAll();
        m_StartPosition = content.AnchoredPosition;
        // Taking the difference cancels the current scroll offset. A target 900 below the
        // content's top, in a view 400 high with offset 0.5, gives 900 - 200 = 700, so y becomes
        // -700.
        Vector2 c = content.Position, t = target.Position;
        Rect view = (viewPort ?? scrollRect.Viewport).Rect;
        // Layout space grows downward: moving the content up (negative y) brings a lower target into view.
        m_TargetPosition = mode == Mode.Vertical
            ? new Vector2(m_StartPosition.X, -Math.Clamp(t.Y - c.Y - centeringOffset * view.Height, 0, content.Rect.Height))
            : new Vector2(-Math.Clamp(t.X - c.X - centeringOffset * view.Width, 0, content.Rect.Width), m_StartPosition.Y);
        if (instantUpdate)
        {
            // Starting the timer at its end makes ProcessScroll place the content and call
            // onComplete before this method returns.
            m_ScrollTimer = scrollTime;
            ProcessScroll();
        }
        else
            m_ScrollTimer = -scrollDelay;
    }

    public void OnEnter()
    {
        m_ScrollTarget = null;
        m_ScrollTimer = -scrollDelay;
    }

    protected override void Update()
    {
        if (m_ScrollTarget != null)
            ProcessScroll();
    }

    public void ProcessScroll()
    {
        if (m_ScrollTarget == null || scrollRect?.Content is not { } content)
            return;
        UISystem.Find(GameObject.Loop)?.LayoutAll();
        if (m_ScrollTimer < scrollTime)
            m_ScrollTimer += GameObject.Loop.Time.DeltaTime;
        float e = Math.Clamp(EasingUtility.EaseByType(easingMode, 0, 1, scrollTime > 0 ? m_ScrollTimer / scrollTime : 1), 0, 1);
        if (m_ScrollTimer < 0)
            e = 0;
        content.AnchoredPosition = m_StartPosition + (m_TargetPosition - m_StartPosition) * e;
        // A move shorter than 5 finishes on its first pass, even inside the delay.
        if (m_ScrollTimer >= scrollTime || Vector2.Distance(m_StartPosition, m_TargetPosition) < ARRIVED_DISTANCE)
        {
            m_ScrollTarget = null;
            // Target and callback are cleared before the call, so a callback can start another
            // scroll without losing it.
            Action? done = m_OnComplete;
            m_OnComplete = null;
            done?.Invoke();
        }
    }
}
