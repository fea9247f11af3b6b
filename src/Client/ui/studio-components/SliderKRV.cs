using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A slider that also drives a fill image with the value it is given (a fraction 0 to 1).</summary>
public class SliderKRV : Slider
{
    public Image? fillImage;

    public override void Set(float input, bool sendCallback)
    {
        base.Set(input, sendCallback);
        if (fillImage != null)
            fillImage.FillAmount = input;
    }
}
