namespace Pitwall.Engine.Tweening;

/// <summary>
/// The engine's only stock curve. Eases are plain <c>Func&lt;float, float&gt;</c> mapping 0..1 time to progress; the game
/// plugs its own set of curves into <see cref="Tween.SetEase"/>.
/// </summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = static t => t;
}
