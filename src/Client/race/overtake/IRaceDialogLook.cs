using Pitwall.Client.UI;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race;

/// <summary>A race dialog that draws its own look (the overtake lanes, the lap's contributors).</summary>
public interface IRaceDialogLook
{
    void BuildLook(DialogVisual visual, RectTransform content);
}
