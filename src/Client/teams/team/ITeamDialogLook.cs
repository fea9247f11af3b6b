using Pitwall.Client.UI;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>A team dialog that draws its own card into the dialog layer.</summary>
public interface ITeamDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
