using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI;

/// <summary>The drawn frame around screens: for now the back and continue buttons the screens ask for.</summary>
public static class NavigationLooks
{
    private const float BACK_WIDTH = 240;
    private const float CONTINUE_WIDTH = 420;

    public static void Build(RectTransform root, UINavigation nav)
    {
        RectTransform back = Views.Button("Back", Theme.Secondary, nav.backButton!, Theme.MinTapTarget);
        back.Anchors = AnchorPreset.TopLeft;
        back.Size = new Vector2(BACK_WIDTH, Theme.MinTapTarget);
        back.AnchoredPosition = new Vector2(Theme.ScreenPadding, Theme.ScreenPadding);
        root.Add(back);

        RectTransform cont = Views.Button("Continue", Theme.Primary, nav.continueButton!);
        cont.Anchors = AnchorPreset.BottomRight;
        cont.Size = new Vector2(CONTINUE_WIDTH, Theme.ButtonHeight);
        cont.AnchoredPosition = new Vector2(-Theme.ScreenPadding, -Theme.ScreenPadding);
        root.Add(cont);

        // Relabelled whenever a screen applies its settings, so a language change shows on the next screen.
        void Relabel()
        {
            nav.backButton!.Label = UIText.Get(LocId.Back);
            nav.continueButton!.Label = UIText.Get(LocId.Continue);
        }
        Relabel();
        nav.Changed += Relabel;
        nav.backButton!.SetShown(false);
        nav.continueButton!.SetShown(false);
    }
}
