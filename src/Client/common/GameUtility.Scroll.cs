using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

// Layout space runs downwards: a content that moves up has a smaller y. Vertical adjustments are written for that.
public static partial class GameUtility
{
    public enum AnchorType
    {
        X = 0,
        Y = 1,
        Both = 2,
    }

    public enum AnchorLocation
    {
        Top = 0,
        CenterVertical = 1,
        Bottom = 2,
        Left = 3,
        CenterHorizontal = 4,
        Right = 5,
    }

    // The elasticity a scroll view had before the snaps of this frame zeroed it.
    private sealed class PendingElasticity
    {
        public float Original;
        public int Routines;
    }

    private static readonly ConditionalWeakTable<ScrollRect, PendingElasticity> s_PendingElasticity = new();

    /// <summary>Places the content so that the target sits at the location (top, centre or bottom of the view).</summary>
    public static void SnapScrollRectTo(RectTransform? target, ScrollRect? scrollRect, AnchorType anchorType, AnchorLocation location, RectTransform? viewportRect = null)
    {
        if (IsMissing(scrollRect) || IsMissing(target))
            return;
        PrepareSnap(scrollRect!, out RectTransform? content);
        if (content == null)
            return;
        Vector2 d = ContentMinusTarget(content, target!);
        Vector2 position = content.AnchoredPosition;
        switch (anchorType)
        {
            case AnchorType.Y:
            {
                float viewHeight = IsMissing(viewportRect) ? scrollRect!.RectTransform.Height : viewportRect!.Height;
                float y = d.Y;
                if (location == AnchorLocation.Top)
                    y += target!.Height * 0.5f;
                else if (location == AnchorLocation.CenterVertical)
                    y += viewHeight * 0.5f;
                else if (location == AnchorLocation.Bottom)
                    y += viewHeight - target!.Height * 0.5f;
                position.Y = y;
                break;
            }
            case AnchorType.X:
                position.X = d.X;
                break;
            default:
                position = d;
                break;
        }
        content.AnchoredPosition = position;
    }

    /// <summary>Places the content at <see cref="GetScrollTarget"/> for the target's node.</summary>
    public static void SnapScrollRectTo(Component? target, ScrollRect? scrollRect, AnchorType anchorType, float offset = 0f)
    {
        if (IsMissing(scrollRect) || IsMissing(target))
            return;
        RectTransform? targetRect = target!.GetComponent<RectTransform>();
        if (targetRect == null)
            return;
        PrepareSnap(scrollRect!, out RectTransform? content);
        if (content == null)
            return;
        SetLocalPosition(content, ScrollTarget(targetRect, scrollRect!, content, anchorType, offset));
    }

    /// <summary>Sets the normalised position, clamped into [0, 1]: horizontal for X, vertical otherwise.</summary>
    public static void SnapScrollRectTo(float normalisedPosition, ScrollRect? scrollRect, AnchorType anchorType)
    {
        if (IsMissing(scrollRect))
            return;
        PrepareSnap(scrollRect!, out _);
        float value = float.IsNaN(normalisedPosition) ? 0f : Math.Clamp(normalisedPosition, 0f, 1f);
        if (anchorType == AnchorType.X)
            scrollRect!.HorizontalNormalizedPosition = value;
        else
            scrollRect!.VerticalNormalizedPosition = value;
    }

    /// <summary>The name other screens know the snap by.</summary>
    public static void SnapScrollViewTo(RectTransform? target, ScrollRect? scrollRect, AnchorType anchorType, AnchorLocation location, RectTransform? viewportRect = null) =>
        SnapScrollRectTo(target, scrollRect, anchorType, location, viewportRect);

    public static void SnapScrollViewTo(Component? target, ScrollRect? scrollRect, AnchorType anchorType, float offset = 0f) =>
        SnapScrollRectTo(target, scrollRect, anchorType, offset);

    public static void SnapScrollViewTo(float normalisedPosition, ScrollRect? scrollRect, AnchorType anchorType) =>
        SnapScrollRectTo(normalisedPosition, scrollRect, anchorType);

    /// <summary>
    /// The content position (its pivot relative to its parent's) that shows the target; vertically the content
    /// moves up by at most its own height. Nothing is moved.
    /// </summary>
    public static Vector2 GetScrollTarget(Component? target, ScrollRect? scrollRect, AnchorType anchorType, float offset = 0f)
    {
        RectTransform? targetRect = IsMissing(target) ? null : target!.GetComponent<RectTransform>();
        if (targetRect == null || IsMissing(scrollRect) || scrollRect!.Content == null)
            return Vector2.Zero;
        return ScrollTarget(targetRect, scrollRect, scrollRect.Content, anchorType, offset);
    }

    /// <summary>The content's anchored position that puts the target at the location; nothing is moved or rebuilt.</summary>
    public static Vector2 GetScrollRectTargetPosition(RectTransform? target, ScrollRect? scrollRect, AnchorType anchorType, AnchorLocation location)
    {
        if (IsMissing(target) || IsMissing(scrollRect) || scrollRect!.Content == null)
            return Vector2.Zero;
        RectTransform content = scrollRect.Content;
        Vector2 d = ContentMinusTarget(content, target!);
        Vector2 view = scrollRect.RectTransform.SizeDelta;
        float x = d.X, y = d.Y;
        switch (location)
        {
            case AnchorLocation.Top:
                y += target!.Height * 0.5f;
                break;
            case AnchorLocation.CenterVertical:
                y += view.Y * 0.5f;
                break;
            case AnchorLocation.Bottom:
                y += view.Y - target!.Height * 0.5f;
                break;
            case AnchorLocation.Left:
                x -= view.X - target!.Width * 0.5f;
                break;
            case AnchorLocation.CenterHorizontal:
                x -= view.X * 0.5f;
                break;
            case AnchorLocation.Right:
                x -= target!.Width * 0.5f;
                break;
        }
        return anchorType switch
        {
            AnchorType.X => new Vector2(x, content.AnchoredPosition.Y),
            AnchorType.Y => new Vector2(content.AnchoredPosition.X, y),
            _ => new Vector2(x, y),
        };
    }

    /// <summary>
    /// Restores a scroll view's elasticity after some frames. Snaps zero it so a jump does not bounce; when several
    /// snaps hit one view in a frame, every routine restores the value from before the first.
    /// </summary>
    public static IEnumerator ResetElasticity(ScrollRect? scrollRect, int framesToWait)
    {
        if (IsMissing(scrollRect))
            yield break;
        PendingElasticity pending = RememberElasticity(scrollRect!);
        int frames = framesToWait;
        while (frames > 0)
        {
            frames--;
            yield return null;
        }
        pending.Routines--;
        if (pending.Routines <= 0)
            s_PendingElasticity.Remove(scrollRect!);
        if (!IsMissing(scrollRect))
            scrollRect!.Elasticity = pending.Original;
    }

    private static PendingElasticity RememberElasticity(ScrollRect scrollRect)
    {
        // A pending entry counts only while the view still has the zero a snap gave it; otherwise it is left over
        // from a routine that was stopped and the current value is the one to keep.
        if (!s_PendingElasticity.TryGetValue(scrollRect, out PendingElasticity? pending) || scrollRect.Elasticity != 0f)
        {
            pending = new PendingElasticity { Original = scrollRect.Elasticity };
            s_PendingElasticity.AddOrUpdate(scrollRect, pending);
        }
        pending.Routines++;
        return pending;
    }

    private static void PrepareSnap(ScrollRect scrollRect, out RectTransform? content)
    {
        content = scrollRect.Content;
        // The restore must be running before the elasticity is zeroed: its first step remembers the value.
        Component owner = App.instance is { IsActiveAndEnabled: true } app && app.GameObject.Loop == scrollRect.GameObject.Loop
            ? app
            : scrollRect;
        owner.StartRoutine(ResetElasticity(scrollRect, 1));
        scrollRect.Elasticity = 0f;
        if (content != null)
            UILayout.ForceRebuildLayoutImmediate(content);
    }

    // Both positions are pivots in layout space, so the difference is the same in the scroll view's own space.
    private static Vector2 ContentMinusTarget(RectTransform content, RectTransform target) => content.Position - target.Position;

    private static Vector2 LocalPosition(RectTransform rt) => rt.Parent == null ? rt.Position : rt.Position - rt.Parent.Position;

    private static void SetLocalPosition(RectTransform rt, Vector2 local) =>
        rt.SetPosition(rt.Parent == null ? local : rt.Parent.Position + local);

    private static Vector2 ScrollTarget(RectTransform target, ScrollRect scrollRect, RectTransform content, AnchorType anchorType, float offset)
    {
        // The viewport's place in the scroll view (nothing when the view is its own viewport).
        Vector2 v = scrollRect.Viewport.Position - scrollRect.RectTransform.Position;
        Vector2 t = LocalPosition(target);
        Vector2 current = LocalPosition(content);
        if (anchorType == AnchorType.Y)
        {
            float y = target.Rect.Height * offset - (v.Y + t.Y);
            return new Vector2(current.X, Math.Clamp(y, -content.Rect.Height, 0f));
        }
        float x = -(target.Rect.Width * offset) - (v.X + t.X);
        return new Vector2(x, current.Y);
    }
}
