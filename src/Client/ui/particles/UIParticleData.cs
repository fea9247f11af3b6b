using Pitwall.Engine;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.UI.Particles;

/// <summary>How the particles of one type look and move; the defaults are the values a new entry starts with.</summary>
public class UIParticleData
{
    public UIParticleType Type = UIParticleType.HardCurrency;
    public Sprite? Sprite;
    /// <summary>Drawn when no sprite is set: the particle is a disc of this colour.</summary>
    public Color Colour = Color.White;
    public bool UseExactNumberIfLessThanSmall;
    public int SmallAmount = 6;
    public int MediumAmount = 15;
    public int LargeAmount = 20;
    public int MediumThreshold;
    public int LargeThreshold;
    public bool ConvergeSpawn;
    public float DelayBetweenSpawn = 0.05f;
    public float PosSpreadMin;
    public float PosSpreadMax;
    public float StartScaleMin = 0.8f;
    public float StartScaleMax = 1.4f;
    public float ScaleSpeed = 5;
    public float SpawnSpeedMin;
    public float SpawnSpeedMax;
    public EaseCurve InitialEasing = EaseCurve.Linear;
    public float FirstDestinationThreshold = 0.01f;
    public float DelayAfterSpawn;
    public float DestinationThreshold = 0.5f;
    public float SpeedMin = 2;
    public float SpeedMax = 4;
    public float BoostSpeedThreshold = 2;
    /// <summary>Uniform scale over the flight's progress (0 at the scatter point, 1 at the target); none keeps scale 1.</summary>
    public Func<float, float>? ScaleAnimationCurve;
    public bool ShouldRotate;
    public float RotationMin = 5;
    public float RotationMax = 5;

    private WaitForSeconds? m_SpawnWait;

    /// <summary>The wait between two launches, made once so a flight allocates no waits.</summary>
    internal WaitForSeconds SpawnWait => m_SpawnWait is { } w && w.Seconds == DelayBetweenSpawn ? w : m_SpawnWait = new WaitForSeconds(DelayBetweenSpawn);
}
