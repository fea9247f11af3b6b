using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>A bare screen whose back button unloads the race scene and returns to the hub.</summary>
public class EmptyScreen : UIScreen
{
    public ActionButton? m_BackButton;

    public override void BuildView(GameObject root) => m_BackButton ??= ActionButton.Create(root, "BackButton");

    public override void OnStart()
    {
        base.OnStart();
        m_BackButton?.SetListener(() => UIManager.instance?.UnloadCircuitScene());
    }
}
