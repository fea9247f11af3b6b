using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>Relays an animation event to a callback set in code.</summary>
public class UIAnimationTriggerCallback : Component
{
    public Action? mCallback;

    public void Setup(Action? callback) => mCallback = callback;

    /// <summary>Bound to the animation's event.</summary>
    public void Callback() => mCallback?.Invoke();

    /// <summary>Binds <see cref="Callback"/> to a named event of an animator.</summary>
    public void BindTo(Pitwall.Engine.UI.Animator animator, string eventName) => animator.On(eventName, Callback);
}
