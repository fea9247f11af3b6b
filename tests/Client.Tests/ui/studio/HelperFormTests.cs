/*
 * Exercises small UI helpers on objects built in code: animator queries, the shared show and hide
 * setter, and a content fitter with a width cap. The animator and panel tests call GameUtility
 * directly, including with null entries or a null animator, which must be tolerated. The fitter
 * test runs its update by hand and then a layout pass, because the width is only known after both.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class HelperFormTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one has its own driver, disposed when the
    /// case ends.
    /// </summary>
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Theory]
    [InlineData("Flip", AnimatorParameterType.Trigger, true)]
    [InlineData("Flip", AnimatorParameterType.Bool, false)]
    [InlineData("Selected", AnimatorParameterType.Bool, true)]
    [InlineData("Speed", AnimatorParameterType.Float, true)]
    [InlineData("Declared", AnimatorParameterType.Int, true)]
    [InlineData("Declared", AnimatorParameterType.Float, false)]
    [InlineData("Missing", AnimatorParameterType.Trigger, false)]
    public void An_animator_answers_whether_it_has_a_parameter_of_a_type(string name, AnimatorParameterType type, bool has)
    {
        var animator = new GameObject("Card").AddComponent(new Animator());
        animator.AddState("Idle").AddState("Shown");
        // Conditions on a transition also make their parameters known: Flip, Selected and Speed
        // are found without an AddParameter call, each under the type its condition implies.
        animator.AddTransition("Idle", "Shown").OnTrigger("Flip").WhenBool("Selected", true);
        animator.AddTransition(null, "Idle").WhenFloat("Speed", AnimatorCompare.Less, 0.5f);
        animator.AddParameter("Declared", AnimatorParameterType.Int);
        Assert.Equal(has, GameUtility.HasParameterOfType(animator, name, type));
    }

    [Fact]
    public void An_animator_answers_whether_it_has_a_state_by_name_or_hash_and_a_missing_one_answers_no()
    {
        var animator = new GameObject("Card").AddComponent(new Animator());
        animator.AddState("Reset").AddState("Match3");
        Assert.True(GameUtility.HasStateWithName(animator, "Match3"));
        Assert.True(GameUtility.HasStateWithName(animator, Animator.StringToHash("Reset")));
        Assert.False(GameUtility.HasStateWithName(animator, "NoMatch"));
        Assert.False(GameUtility.HasStateWithName(animator, Animator.StringToHash("NoMatch")));
        // A null animator answers no instead of throwing, so callers need no check of their own.
        Assert.False(GameUtility.HasStateWithName(null, "Reset"));
        Assert.False(GameUtility.HasParameterOfType(null, "Flip", AnimatorParameterType.Trigger));
    }

    [Fact]
    public void Alpha_panels_are_shown_and_hidden_through_the_shared_setter_and_a_missing_one_is_skipped()
    {
        // The third slot stays null on purpose: the array overload has to step over it, and the
        // assertion below takes only the first two.
        var panels = new UICanvasAlphaAsActive?[3];
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject("Panel" + i);
            go.AddComponent(new CanvasGroup());
            panels[i] = go.AddComponent(new UICanvasAlphaAsActive());
        }
        GameUtility.SetActive(panels, false);
        Assert.All(panels.Take(2), p => Assert.False(p!.IsActive));
        GameUtility.SetActive(panels[0], true);
        Assert.True(panels[0]!.IsActive);
    }

    /// <summary>
    /// A preferred width of 300 over a maximum of 200 gives 200 and turns the fit to Unconstrained;
    /// 150 is under the maximum, so the fit stays PreferredSize and the box becomes 150.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, 200f, ContentSizeFitter.FitMode.Unconstrained)]
    [InlineData(150f, 200f, 150f, ContentSizeFitter.FitMode.PreferredSize)]
    public void A_capped_fitter_fits_to_the_preferred_width_up_to_its_maximum(float preferred, float max, float width, ContentSizeFitter.FitMode fit)
    {
        var root = new RectTransform("Root");
        // The starting width of 10 matches neither expected result, so a fitter that did nothing
        // would fail.
        var box = root.Add(new RectTransform("Box") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(10, 50) });
        box.With(new LayoutElement { PreferredWidth = preferred });
        var fitter = box.With(new ContentSizeFitterKRV { useMaxWidth = true, maxWidth = max, HorizontalFit = ContentSizeFitter.FitMode.PreferredSize });
        // No frame is driven in this test, so the references and the update that settles the fit
        // mode are run by hand, before the layout that reads it.
        fitter.GetReferences();
        fitter.DoUpdate();
        UILayout.Layout(root, new Rect(0, 0, 1080, 1920));
        Assert.Equal(fit, fitter.HorizontalFit);
        Assert.Equal(width, box.Rect.Width, 1);
    }
}
