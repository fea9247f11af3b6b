using Pitwall.Client.UI;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>A dialog of the season screens that draws its own card in the dialog layer.</summary>
public interface ISeasonDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
