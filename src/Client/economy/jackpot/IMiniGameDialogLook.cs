using Pitwall.Client.UI;
using Pitwall.Engine.UI;

/// <summary>A mini-game dialog that draws its own card in the dialog layer.</summary>
public interface IMiniGameDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
