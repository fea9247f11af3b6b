using Pitwall.Engine;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.Common;

/// <summary>A float that eases from its value to a target after a delay; its owner calls <see cref="Update"/> once a frame.</summary>
public sealed class AnimatedFloat
{
    public enum State
    {
        Idle = 0,
        Animating = 1,
    }

    public enum Animation
    {
        Animate = 0,
        DontAnimate = 1,
    }

    private State m_State = State.Idle;
    private float m_StateTimer;
    private EaseCurve m_Curve = EaseCurve.Linear;
    private float m_AnimationDelay;
    private float m_AnimationDuration = 1f;
    private float m_Value;
    private float m_PreviousValue;
    private float m_TargetValue;

    public float value => m_Value;

    public float targetValue => m_TargetValue;

    public State state => m_State;

    /// <summary>Progress of the move from its start to its target; 1 when start and target coincide.</summary>
    public float value01
    {
        get
        {
            float span = m_TargetValue - m_PreviousValue;
            // A move of no length is complete; dividing by its zero span would give NaN or infinity.
            if (span == 0f)
                return 1f;
            return (m_Value - m_PreviousValue) / span;
        }
    }

    public void SetValue(float target, Animation animation, float delay, float duration, EaseCurve curve)
    {
        m_AnimationDelay = delay;
        m_AnimationDuration = duration;
        m_Curve = curve;

        if (animation == Animation.DontAnimate)
        {
            if (!MathsUtility.FloatApproximately(m_Value, target))
            {
                SetState(State.Idle);
                m_Value = target;
                m_TargetValue = target;
            }
            return;
        }

        if (MathsUtility.FloatApproximately(m_TargetValue, target) && MathsUtility.FloatApproximately(m_Value, m_TargetValue))
            return;
        m_TargetValue = target;
        SetState(State.Animating);
        m_PreviousValue = m_Value;
    }

    public void SetValue(float startingValue, float target, Animation animation, float delay, float duration, EaseCurve curve)
    {
        m_Value = startingValue;
        m_PreviousValue = startingValue;
        m_TargetValue = startingValue;
        SetValue(target, animation, delay, duration, curve);
    }

    public void SetValue(float target, Animation animation) =>
        SetValue(target, animation, m_AnimationDelay, m_AnimationDuration, m_Curve);

    public void SetValueNoAnimation(float newValue) => m_Value = newValue;

    /// <summary>Advances the move by one frame of the engine clock.</summary>
    public void Update(bool useUnscaledTime = false) =>
        Advance(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Advance(float deltaTime)
    {
        if (m_State != State.Animating)
            return;
        m_StateTimer += deltaTime;
        if (!(m_StateTimer > m_AnimationDelay))
            return;

        // A move of no (or negative) length lands at once instead of never.
        float t = m_AnimationDuration > 0f ? MathsUtility.Clamp01((m_StateTimer - m_AnimationDelay) / m_AnimationDuration) : 1f;
        m_Value = EasingUtility.EaseByType(m_Curve, m_PreviousValue, m_TargetValue, t);
        if (MathF.Abs(1f - t) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(t), 1f), float.Epsilon * 8f))
        {
            SetState(State.Idle);
            m_Value = m_TargetValue;
        }
    }

    public void FinishAnimation()
    {
        SetState(State.Idle);
        m_Value = m_TargetValue;
    }

    public void SetState(State newState)
    {
        m_State = newState;
        m_StateTimer = 0f;
    }

    public void SetCurve(EaseCurve curve) => m_Curve = curve;

    public void SetAnimationDelay(float delay) => m_AnimationDelay = delay;

    public void SetAnimationDuration(float duration) => m_AnimationDuration = duration;
}
