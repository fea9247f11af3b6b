using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// Casts a car's shadow in the 2D picture: a shadow image offset from the car in the direction the light throws
/// it. Told where to stand and to refresh, it places its image again.
/// </summary>
public class ShadowProjector : Component
{
    /// <summary>Design pixels of shadow offset for one unit of projector offset.</summary>
    public const float PIXELS_PER_UNIT = 0.6f;

    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    /// <summary>The car position the projector offset is measured from.</summary>
    public Vector3 FollowTarget;
    public int Refreshes { get; private set; }

    public void RefreshFollowTarget()
    {
        Refreshes++;
        if (GameObject.GetComponent<RectTransform>() is { } rt)
        {
            Vector3 offset = Position - FollowTarget;
            rt.AnchoredPosition = new Vector2(offset.X, offset.Y) * PIXELS_PER_UNIT;
        }
    }
}
