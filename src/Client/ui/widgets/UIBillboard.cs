using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// Keeps an object facing the main camera. The race picture is drawn straight from its camera, panned and zoomed but
/// never rolled, so facing the camera means being drawn unturned: after the frame's updates (an animation's turn
/// included) the object's rotation is set back to the camera's, none.
/// </summary>
public class UIBillboard : Component
{
    protected override void LateUpdate()
    {
        if (MainCamera() == null || GameObject.GetComponent<RectTransform>() is not { } rect)
            return;
        if (rect.Rotation != 0)
            rect.Rotation = 0;
    }

    // The scene's camera is on the root of the picture the object belongs to.
    private SceneCamera? MainCamera() => GameObject.GetComponentInParent<SceneCamera>();
}
