/*
 * Opens the debug menu when its button is pressed; the whole look-up is null-conditional, so a
 * press before the UI exists does nothing.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Application.DevTools;

/// <summary>The button that opens the debug menu.</summary>
public class UIConsoleButton : Component
{
    public ActionButton? m_Button;

    protected override void Awake()
    {
        m_Button ??= GameObject.GetComponent<ActionButton>();
        m_Button?.SetListener(OnPressed);
    }

    public static void OnPressed() => UIManager.instance?.dialogBoxManager?.GetDialog<UIDebugMenuDialogBox>()?.Show();
}
