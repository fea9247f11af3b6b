using Pitwall.Client.UI;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Services.Adverts;

/// <summary>A dialog of the advert services that builds its own card.</summary>
public interface IAdvertDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
