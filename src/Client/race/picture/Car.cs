using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// A car of the race scene: its drawn parts (the body takes the base picture, the details the shading picture) and
/// the shadow that follows the light.
/// </summary>
public class Car : Component
{
    public const string BASE_TEXTURE = "BaseTexture";
    public const string MATCAP_TEXTURE = "MatCapTexture";
    /// <summary>How far behind the car, along the light, the shadow projector stands.</summary>
    public const float SHADOW_DISTANCE = 15;

    /// <summary>The car's drawn parts: the body first, then the details.</summary>
    public Image?[] m_MeshRenderers = [];
    /// <summary>The light whose rotation gives the shadow's direction, when the scene has one.</summary>
    public Quaternion? m_LightSourceTransform;
    public ShadowProjector? m_ShadowProjectionObject;
    /// <summary>Where the car stands in the scene.</summary>
    public Vector3 m_Position;

    protected override void Start()
    {
        if (m_LightSourceTransform is { } light)
            SetupShadow(light);
    }

    public void SetupShadow(Quaternion lightRotation)
    {
        ShadowProjector? projector = m_ShadowProjectionObject;
        if (projector == null || !projector.GameObject.ActiveInHierarchy)
            return;
        projector.Position = m_Position + Vector3.Transform(-Vector3.UnitZ, lightRotation) * SHADOW_DISTANCE;
        projector.Rotation = lightRotation;
        projector.FollowTarget = m_Position;
        projector.RefreshFollowTarget();
    }

    /// <summary>Each part's own material: the base picture on the body's slot, the shading picture on the details' slot.</summary>
    public void SetAppearance(Sprite? baseTexture, Sprite? matcapTexture, Quaternion lightRotation)
    {
        SetupShadow(lightRotation);
        foreach (Image? part in m_MeshRenderers)
        {
            if (part == null)
                continue;
            string slot = part.GameObject.Name == "Body" ? BASE_TEXTURE : MATCAP_TEXTURE;
            Sprite? picture = slot == BASE_TEXTURE ? baseTexture : matcapTexture;
            if (picture != null)
                part.Sprite = picture;
        }
    }

    /// <summary>The body takes the team's colour; the details keep theirs.</summary>
    public void SetColour(Color colour)
    {
        if (m_MeshRenderers.Length > 0 && m_MeshRenderers[0] is { } body && body.Color != colour)
            body.Color = colour;
    }
}
