namespace Pitwall.Engine.UI;

/// <summary>Clips the node's children to its rectangle, for drawing and for hit-testing alike.</summary>
public sealed class RectMask : UIBehaviour
{
    /// <summary>Grows (positive) or shrinks the clip rectangle, in reference pixels.</summary>
    public RectOffset Padding { get; set; }

    /// <summary>The clip in canvas pixels.</summary>
    public Rect ClipRect
    {
        get
        {
            RectTransform rt = RectTransform;
            Rect r = rt.Rect.Inset(-Padding.Left, -Padding.Top, -Padding.Right, -Padding.Bottom);
            return rt.Transform.Apply(r);
        }
    }
}
