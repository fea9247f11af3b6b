using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application;

/// <summary>The drawn parts the two boot screens share: the backdrop, the game's word mark and plain texts.</summary>
public static class BootScreenLooks
{
    public const string GAME_NAME = "PITWALL";
    private const float MARK_SIZE = 128;
    private const float MARK_TOP = 420;
    private const float STRIPE_WIDTH = 260;
    private const float STRIPE_HEIGHT = 12;
    private static readonly Color s_BackdropBottom = new(0x12, 0x16, 0x1B);

    /// <summary>A dark track-grey backdrop with a soft fall-off towards the bottom.</summary>
    public static RectTransform Backdrop(GameObject root)
    {
        RectTransform back = Views.Fill("Backdrop", root);
        back.With(new Image { Color = Color.White, RaycastTarget = false });
        back.With(new GradientEffect { From = Theme.Background, To = s_BackdropBottom });
        return back;
    }

    /// <summary>The word mark in the upper third with an accent stripe under it.</summary>
    public static RectTransform WordMark(GameObject root)
    {
        var mark = new RectTransform("WordMark", root) { Anchors = AnchorPreset.Top, Size = new Vector2(1080, MARK_SIZE * 1.5f + Theme.Space6), AnchoredPosition = new Vector2(0, MARK_TOP) };
        RectTransform name = mark.Add(Text("Name", GAME_NAME, MARK_SIZE, Theme.Text, Fonts.CondensedBold));
        name.Anchors = AnchorPreset.Top;
        name.Size = new Vector2(1080, MARK_SIZE * 1.3f);
        var stripe = new RectTransform("Stripe") { Anchors = AnchorPreset.Bottom, Size = new Vector2(STRIPE_WIDTH, STRIPE_HEIGHT) };
        stripe.With(new Image { Color = Theme.Accent, CornerRadius = STRIPE_HEIGHT / 2, RaycastTarget = false });
        mark.Add(stripe);
        return mark;
    }

    /// <summary>A text node of the theme, sized by a layout group or by its own anchors.</summary>
    public static RectTransform Text(string name, string text, float size, Color color, Font? font = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = new RectTransform(name);
        rt.With(new Pitwall.Engine.UI.Label(text) { FontSize = size, Color = color, Font = font ?? Fonts.Regular, Alignment = align, WordWrap = true });
        rt.With(new LayoutElement { PreferredHeight = MathF.Ceiling(size * 1.4f) });
        return rt;
    }

    public static Pitwall.Engine.UI.Label LabelOf(RectTransform rt) => rt.GameObject.GetComponent<Pitwall.Engine.UI.Label>()!;
}
