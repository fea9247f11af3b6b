/*
 * Caps a self-fitting rectangle at a maximum width, height or both. OnEnable collects the
 * components that report sizes; LateUpdate lets the base fitter work, then calls DoUpdate if the
 * rectangle has changed. DoUpdate compares the preferred size with the maximum and switches that
 * axis between the base's preferred fit and a size set here.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A content fitter that fits to the preferred size only up to a maximum, and holds the maximum beyond it.</summary>
public class ContentSizeFitterKRV : ContentSizeFitter
{
    public bool useMaxWidth;
    public bool useMaxHeight;
    public float maxWidth;
    public float maxHeight;
    private RectTransform? mRectTransform;
    private List<ILayoutSource>? mLayout;
    private List<LayoutElement>? mLayoutElements;
    private Rect mLastRect;

    protected override void OnEnable()
    {
        base.OnEnable();
        GetReferences();
    }

    public void GetReferences()
    {
        mRectTransform = RectTransform;
        mLayout = GameObject.GetComponents<ILayoutSource>();
        // Layout elements report sizes too, as overrides of what the sources say.
        mLayoutElements = GameObject.GetComponents<LayoutElement>();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (mRectTransform == null || mLayout == null || mRectTransform.Rect == mLastRect)
            return;
        // Stored before DoUpdate, so a resize made there counts as a change on the next frame and
        // is checked once more.
        mLastRect = mRectTransform.Rect;
        DoUpdate();
    }

    public void DoUpdate()
    {
        if (mRectTransform == null)
            return;
        if (useMaxWidth)
        {
            // With maxWidth 300, a preferred width of 340 turns the base fit off and sets 300,
            // while 280 or exactly 300 hands the axis back to the base.
            if (GetLayoutPrefereedWidth() > maxWidth)
            {
                HorizontalFit = FitMode.Unconstrained;
                mRectTransform.SetSizeWithCurrentAnchors(horizontal: true, maxWidth);
            }
            else
                HorizontalFit = FitMode.PreferredSize;
        }
        if (useMaxHeight)
        {
            if (GetLayoutPrefereedHeight() > maxHeight)
            {
                VerticalFit = FitMode.Unconstrained;
                mRectTransform.SetSizeWithCurrentAnchors(horizontal: false, maxHeight);
            }
            else
                VerticalFit = FitMode.PreferredSize;
        }
    }

    /// <summary>The largest preferred width of the layout elements on the object, -1 without any.</summary>
    public float GetLayoutPrefereedWidth()
    {
        float w = -1;
        if (mLayout != null)
            foreach (ILayoutSource source in mLayout)
                w = Math.Max(w, source.PreferredWidth);
        if (mLayoutElements != null)
            foreach (LayoutElement element in mLayoutElements)
                w = Math.Max(w, element.PreferredWidth);
        return w;
    }

    public float GetLayoutPrefereedHeight()
    {
        float h = -1;
        // Sources are asked for their height at the current width, since wrapped content grows
        // taller as it narrows; layout elements report a height that takes no width.
        float width = mRectTransform?.Rect.Width ?? 0;
        if (mLayout != null)
            foreach (ILayoutSource source in mLayout)
                h = Math.Max(h, source.GetPreferredHeight(width));
        if (mLayoutElements != null)
            foreach (LayoutElement element in mLayoutElements)
                h = Math.Max(h, element.PreferredHeight);
        return h;
    }
}
