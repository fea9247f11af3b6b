/*
 * Hides an object by changing its canvas group's alpha, touch flags and layout flag instead of
 * deactivating it. The first SetActive call captures the shown state from the components, and
 * later calls switch between that state and the hidden one. The group must therefore hold its
 * shown look when SetActive first runs.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// Shows and hides an object by its canvas group's alpha, so its components keep running while hidden; a hidden
/// object catches no touches and, with a layout element, drops out of its parent's layout.
/// </summary>
public class UICanvasAlphaAsActive : Component
{
    public bool m_ForceAlphaValues;
    public float m_OnAlphaValue = 1;
    public float m_OnAlpha = 1;
    public float m_OffAlpha;
    private bool m_HasSetActive;
    private LayoutElement? m_Layout;
    private CanvasGroup? m_CanvasGroup;
    private bool m_OnInteractable;
    private bool m_OnBlocksRaycasts;
    private bool m_IgnoreLayout = true;
    private bool m_Captured;

    /// <summary>
    /// The exact comparison works because SetActive writes this same value; a group part-way
    /// through a fade counts as not active.
    /// </summary>
    public bool IsActive => m_CanvasGroup != null && m_CanvasGroup.Alpha == m_OnAlpha;

    public void SetDefaultAlpha()
    {
        m_OnAlpha = 1;
        m_OffAlpha = 0;
    }

    public void SetActive(bool active)
    {
        Capture();
        if (m_HasSetActive && StateHolds(active))
            return;
        if (!m_HasSetActive)
        {
            // The object is activated once, even when the first request is to hide it, so that its
            // components run from then on.
            m_HasSetActive = true;
            GameObject.SetActive(true);
        }
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.Alpha = active ? m_OnAlpha : m_OffAlpha;
            m_CanvasGroup.BlocksRaycasts = active && m_OnBlocksRaycasts;
            m_CanvasGroup.Interactable = active && m_OnInteractable;
        }
        // Hiding sets the flag; showing restores the captured one, so an element that ignored
        // layout from the start still does.
        if (m_Layout != null)
            m_Layout.IgnoreLayout = !active || m_IgnoreLayout;
    }

    private bool StateHolds(bool active)
    {
        bool alphaHolds = m_CanvasGroup == null || (m_CanvasGroup.Alpha == m_OnAlpha) == active;
        bool layoutHolds = m_Layout == null || m_Layout.IgnoreLayout == !active;
        return alphaHolds && layoutHolds;
    }

    private void Capture()
    {
        if (m_Captured)
            return;
        m_Captured = true;
        m_CanvasGroup = GetComponent<CanvasGroup>();
        m_Layout = GetComponent<LayoutElement>();
        if (m_CanvasGroup != null)
        {
            m_OnBlocksRaycasts = m_CanvasGroup.BlocksRaycasts;
            m_OnInteractable = m_CanvasGroup.Interactable;
        }
        if (m_Layout != null)
            m_IgnoreLayout = m_Layout.IgnoreLayout;
        // Without forcing, a group captured at alpha 0.8 goes back to 0.8 when shown; with no
        // group the field keeps its value.
        m_OnAlpha = m_ForceAlphaValues ? m_OnAlphaValue : m_CanvasGroup?.Alpha ?? m_OnAlpha;
    }
}
