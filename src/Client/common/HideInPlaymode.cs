using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>Hides a scene's helper object (markers, guides) as soon as the game runs it.</summary>
public sealed class HideInPlaymode : Component
{
    protected override void Start() => GameObject.SetActive(false);
}
