using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>Marks a control that a step's button mask lays its own tap area over, and presses when the step completes.</summary>
public class TutorialButtonMaskTarget : TutorialMaskTarget
{
    public Button? ButtonToPress;
    public Toggle? ToggleToPress;
    public RectTransform? HitArea;
}
