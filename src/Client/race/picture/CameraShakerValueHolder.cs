namespace Pitwall.Client.Race.Picture;

/// <summary>How hard, how fast and how gently a camera pose shakes.</summary>
public class CameraShakerValueHolder
{
    public float ShakerAmplitude = 1.5f;
    public float ShakerRoughness = 0.2f;
    /// <summary>Seconds the shake takes to come in, and to go out when the next one starts.</summary>
    public float ShakerFadeTime = 0.5f;
}
