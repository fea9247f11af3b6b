using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

/// <summary>
/// The result animation of one side of a lap row: each "Hit" or "Miss" plays one ball, which flies in, lands (a
/// hit scores with a flash, a miss fades off) and then ends. It tells its row when the ball lands and when it ends,
/// in that order, once per ball.
/// </summary>
public class LiveRaceResultAnimator : Component
{
    public const string HIT = "Hit";
    public const string MISS = "Miss";
    /// <summary>When the ball lands, and when its clip ends, in seconds from its trigger.</summary>
    public const float LAND_TIME = 0.32f;
    public const float BALL_TIME = 0.56f;
    public const float TRAVEL = 360;

    public LiveRaceLapEntry? m_LiveRaceLap;
    public RectTransform? m_Ball;
    public Image? m_BallImage;
    public Image? m_Flash;
    public Color m_BallColour = Color.White;

    private bool m_Playing;
    private bool m_Hit;
    private bool m_Landed;
    private float m_Time;

    public bool isPlaying => m_Playing;

    /// <summary>Plays one ball: "Hit" or "Miss".</summary>
    public void SetTrigger(string trigger)
    {
        m_Hit = trigger == HIT;
        m_Playing = true;
        m_Landed = false;
        m_Time = 0;
        Pose(0);
    }

    /// <summary>Stops mid-ball without telling the row (its row was set up afresh).</summary>
    public void Stop()
    {
        m_Playing = false;
        if (m_Flash != null)
            m_Flash.Color = m_Flash.Color.WithAlpha(0);
    }

    protected override void OnDisable() => m_Playing = false;

    protected override void Update()
    {
        if (!m_Playing)
            return;
        m_Time += Time.DeltaTime;
        Pose(m_Time);
        if (!m_Landed && m_Time >= LAND_TIME)
        {
            m_Landed = true;
            OnBallHit();
        }
        if (m_Playing && m_Time >= BALL_TIME)
        {
            m_Playing = false;
            OnBallAnimationEnd();
        }
    }

    public void OnBallHit() => m_LiveRaceLap?.OnBallHit();

    public void OnBallAnimationEnd() => m_LiveRaceLap?.OnBallAnimationEnded();

    // The ball eases in to the line; a hit stays and flashes, a miss sails on and fades.
    private void Pose(float t)
    {
        float flight = Math.Clamp(t / LAND_TIME, 0, 1);
        float eased = 1 - (1 - flight) * (1 - flight);
        float after = Math.Clamp((t - LAND_TIME) / (BALL_TIME - LAND_TIME), 0, 1);
        if (m_Ball != null)
        {
            float x = -TRAVEL * (1 - eased) + (m_Hit ? 0 : TRAVEL * 0.5f * after);
            m_Ball.AnchoredPosition = new Vector2(x, m_Hit ? 0 : -24 * after);
        }
        if (m_BallImage != null)
            m_BallImage.Color = m_BallColour.WithAlpha(m_Hit ? 1 : 1 - after);
        if (m_Flash != null)
            m_Flash.Color = m_Flash.Color.WithAlpha(m_Hit && t >= LAND_TIME ? 0.6f * (1 - after) : 0);
    }
}
