/*
 * Matches the highlight targets of one tutorial step to overlay frames by index: the target at
 * position i in the source list is outlined by the frames in container i. Showing a step gathers
 * its targets once through the tutorial manager, and each late update then only repositions the
 * frames over that list. A target that appears later is not picked up until the search runs again.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>Frames the controls a step talks about; the frames follow their targets every frame, so a resize moves them too.</summary>
public class TutorialMask : Component
{
    public class HighlightsContainer
    {
        public RectTransform?[] HighlightTransforms = [];
    }

    public HighlightsContainer[] m_HighlightTransforms = [];
    public float m_WidthPadding = -5;
    public float m_HeightPadding = -5;
    public UITutorialStep? m_TutorialStep;
    public readonly List<RectTransform> m_HighlightSources = new();

    public IReadOnlyList<RectTransform> HighlightSources => m_HighlightSources;

    protected static TutorialManager? Manager => Game.instance?.tutorialManager;

    public virtual bool TrySetupTarget(int id) => FindMaskTargets(id);

    public virtual void Show(UITutorialStep step)
    {
        m_TutorialStep = step;
        FindMaskTargets(step.ID);
        UpdateTransforms();
        GameObject.SetActive(true);
        // Containers beyond the number of targets are turned off: with two targets and three
        // containers, 0 and 1 show and 2 is hidden.
        for (int i = 0; i < m_HighlightTransforms.Length; i++)
            foreach (RectTransform? frame in m_HighlightTransforms[i].HighlightTransforms)
                frame?.GameObject.SetActive(i < m_HighlightSources.Count);
    }

    public virtual bool FindMaskTargets(int id)
    {
        // Refills the same list in the manager's order (dialogs, navigation, current screen),
        // which decides the container each target gets. Neither moves nor shows a frame.
        m_HighlightSources.Clear();
        foreach (TutorialMaskTarget target in Manager?.GetMaskTargets() ?? [])
            if (target.TutorialId == id && target.Target is { } rt)
                m_HighlightSources.Add(rt);
        return m_HighlightSources.Count > 0;
    }

    /// <summary>
    /// Turns off the frames only; the sources and this object's active state stay as they were.
    /// </summary>
    public virtual void Hide()
    {
        foreach (HighlightsContainer container in m_HighlightTransforms)
            foreach (RectTransform? frame in container.HighlightTransforms)
                frame?.GameObject.SetActive(false);
    }

    public virtual void UpdateTransforms()
    {
        // Stops at the shorter list, so targets beyond the last container get no frame.
        for (int i = 0; i < m_HighlightSources.Count && i < m_HighlightTransforms.Length; i++)
            foreach (RectTransform? frame in m_HighlightTransforms[i].HighlightTransforms)
                if (frame != null)
                    CopyWithOffset(m_HighlightSources[i], frame, m_WidthPadding, m_HeightPadding);
    }

    protected override void LateUpdate() => UpdateTransforms();

    /// <summary>
    /// Lays a node of the overlay over a control of another canvas: the control's drawn rectangle, grown by the
    /// paddings, in the overlay's own layout space.
    /// </summary>
    public static void CopyWithOffset(RectTransform source, RectTransform frame, float widthPadding, float heightPadding)
    {
        RectTransform? parent = frame.Parent;
        if (parent == null)
            return;
        Rect screen = source.ScreenRect;
        UITransform t = parent.Transform;
        Vector2 min = t.Inverse(new Vector2(screen.X, screen.Y));
        Vector2 max = t.Inverse(new Vector2(screen.XMax, screen.YMax));
        // Half the padding goes on each side, keeping the frame centred. A negative padding
        // shrinks it: at -5, a control 100 wide at x 200 gives width 95 from 202.5.
        var size = new Vector2(MathF.Abs(max.X - min.X) + widthPadding, MathF.Abs(max.Y - min.Y) + heightPadding);
        var topLeft = new Vector2(MathF.Min(min.X, max.X) - widthPadding / 2, MathF.Min(min.Y, max.Y) - heightPadding / 2) - parent.Rect.Position;
        frame.Anchors = AnchorPreset.TopLeft;
        if (frame.Size != size)
            frame.Size = size;
        if (frame.AnchoredPosition != topLeft)
            frame.AnchoredPosition = topLeft;
    }
}
