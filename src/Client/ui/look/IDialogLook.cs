using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>A dialog that builds its own card in the shared dialog look.</summary>
public interface IDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
