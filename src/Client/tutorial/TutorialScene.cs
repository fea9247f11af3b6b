/*
 * Turns the loaded tutorial data into a tree of objects on one canvas. Register ties Build to the
 * tutorial scene's name; Build adds the two blockers, then a full-size screen object per game
 * screen, and lets BuildStep add each step beneath it. A step gets a highlight layer, a button
 * layer and a text panel, all handed to its UITutorialStep before that is attached. The result is
 * only the overlay: the controls to be framed are marked separately by
 * TutorialSceneData.AttachTargets.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// Builds the "Tutorial" scene from the authored steps: the holder on a canvas above the dialogs, its input blocker,
/// and per game screen an overlay screen with one step panel per step.
/// </summary>
public static class TutorialScene
{
    /// <summary>Above the dialogs (a step may talk about one), below the cover that hides a reload.</summary>
    public const int LAYER = Theme.DialogLayer + 5;
    public const int CONTINUE_TEXT = 9061000;
    public const float PANEL_WIDTH = 960;
    /// <summary>
    /// Given to both masks as width and height padding; half of it also goes into the frames'
    /// corner radius.
    /// </summary>
    public const float FRAME_PADDING = 24;
    /// <summary>
    /// The number of frames built in advance for each step's highlight layer, whether or not the
    /// step uses them.
    /// </summary>
    public const int HIGHLIGHTS = 3;

    /// <summary>
    /// The data is read when the scene is built, not when it is registered. With no running game
    /// loop Load receives null, logs an error and returns empty data, so the scene is built without
    /// steps.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(UIManager.TUTORIAL_SCENE, _ => Build(TutorialSceneData.Load(GameLoop.Current?.Assets)));

    public static TutorialScreenHolder Build(TutorialSceneData data)
    {
        var rootRt = new RectTransform(UIManager.TUTORIAL_SCENE);
        GameObject root = rootRt.GameObject;
        Views.CanvasRoot(root, LAYER);
        // Added before the step screens, so it comes ahead of them among the root's children.
        RectTransform blocker = Views.Fill("InputBlocker", root);
        TutorialTapBlocker taps = blocker.With(new TutorialTapBlocker());
        RectTransform internet = Views.Fill("InternetBlocker", root);
        internet.With(new Image { Color = Theme.Dim });
        var holder = new TutorialScreenHolder { m_InputBlocker = blocker.GameObject, m_InternetBlocker = internet.GameObject };
        taps.OnBlockedTap += holder.OnBlockedTap;
        foreach (TutorialSceneData.Screen screen in data.Screens)
        {
            RectTransform screenRt = Views.Fill(screen.Name, root);
            screenRt.With(new TutorialScreen());
            foreach (TutorialSceneData.Step step in screen.Steps)
                BuildStep(screenRt, step);
        }
        blocker.GameObject.SetActive(false);
        // The holder is attached last, so whatever it does on being added finds the blockers,
        // screens and steps in place.
        root.AddComponent(holder);
        return holder;
    }

    private static UITutorialStep BuildStep(RectTransform screen, TutorialSceneData.Step data)
    {
        RectTransform stepRt = Views.Fill("Step" + data.Id, screen.GameObject);
        GameObject logic = new("ButtonLogic", stepRt.GameObject);
        // The three lists are copied, so a step that changes its own leaves the loaded data as it
        // was.
        var step = new UITutorialStep
        {
            m_ID = data.Id,
            m_Visible = data.Visible,
            m_TargetScreen = data.TargetScreen,
            m_TargetRaceIndex = data.TargetRaceIndex,
            m_TargetRollIndex = data.TargetRollIndex,
            m_WaitSeconds = data.WaitSeconds,
            m_ShowStepConditions = new List<TutorialStep.ShowStepCondition>(data.Conditions),
            m_StepShowActions = new List<TutorialStep.StepAction>(data.ShowActions),
            m_StepCompletionActions = new List<TutorialStep.StepAction>(data.CompletionActions),
        };

        RectTransform highlights = Views.Fill("Highlight", stepRt.GameObject);
        var highlightMask = new TutorialMask { m_WidthPadding = FRAME_PADDING, m_HeightPadding = FRAME_PADDING };
        // Each frame sits in a container of its own, so the mask can treat the highlights one by
        // one.
        highlightMask.m_HighlightTransforms = Enumerable.Range(0, HIGHLIGHTS)
            .Select(i => new TutorialMask.HighlightsContainer { HighlightTransforms = [Frame(highlights, "Frame" + i)] }).ToArray();
        highlights.With(highlightMask);

        RectTransform buttonLayer = Views.Fill("ButtonMask", stepRt.GameObject);
        var fakeRt = new RectTransform("FakeButton", buttonLayer.GameObject) { Anchors = AnchorPreset.TopLeft };
        fakeRt.With(new Image { Color = Color.Clear });
        Button fake = fakeRt.With(new Button { PressedScale = 1 });
        var buttonMask = new TutorialButtonMask
        {
            m_WidthPadding = FRAME_PADDING, m_HeightPadding = FRAME_PADDING, m_FakeButton = fake, m_ButtonTarget = fakeRt,
            m_HighlightTransforms = [new TutorialMask.HighlightsContainer { HighlightTransforms = [Frame(buttonLayer, "Frame")] }],
        };
        buttonLayer.With(buttonMask);
        // A tap on the clear button goes to the mask, not straight to the framed control.
        fake.OnClick.AddListener(buttonMask.OnFakeButton);
        // The frame was added to this layer after the button, so the button is moved back to the
        // end, past the frame.
        fakeRt.GameObject.SetAsLastSibling();

        // Created before the panel because Panel places it in its Continue row.
        step.m_ConfirmButton = ActionButton.Create(logic, "ConfirmButton", UIText.Get(CONTINUE_TEXT));
        step.m_Panel = stepRt.Add(Panel(data, step.m_ConfirmButton));
        if (data.PlayerDetails)
            step.m_PlayerDetails = PlayerHeader(step.m_Panel);
        step.m_Place = data.Place;
        step.m_HighlightMask = highlightMask;
        step.m_ButtonMask = buttonMask;
        step.m_HighlightNoButton = highlights.GameObject;
        step.m_HighlightWithButton = buttonLayer.GameObject;
        stepRt.GameObject.AddComponent(step);
        // Both masks start hidden.
        highlightMask.Hide();
        buttonMask.Hide();
        return step;
    }

    // A frame around the framed control: the accent outline over a faint wash, never taking a tap.
    private static RectTransform Frame(RectTransform parent, string name)
    {
        var frame = new RectTransform(name, parent.GameObject) { Anchors = AnchorPreset.TopLeft, Size = new Vector2(10, 10) };
        // The corner radius is the button radius plus 24 / 2 = 12, which rounds the frame more
        // than the control it surrounds.
        frame.With(new Image
        {
            Color = Theme.Accent.WithAlpha(0.12f), CornerRadius = Theme.ButtonRadius + FRAME_PADDING / 2, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false,
        });
        frame.GameObject.SetActive(false);
        return frame;
    }

    /// <summary>Puts a step's panel at the top, the middle or the bottom of the window, clear of the bars.</summary>
    public static void Place(RectTransform card, TutorialSceneData.PanelPlace place)
    {
        // Bottom, and any value not listed, falls to the last case here and in the margin below;
        // the two switches must agree.
        card.Anchors = place switch
        {
            TutorialSceneData.PanelPlace.Top => AnchorPreset.Top,
            TutorialSceneData.PanelPlace.Middle => AnchorPreset.Center,
            _ => AnchorPreset.Bottom,
        };
        // A positive offset moves the panel down and a negative one up, so Top is pushed below the
        // top bar and Bottom is lifted above the bottom bar, each with the same extra gap.
        float margin = place switch
        {
            TutorialSceneData.PanelPlace.Top => NavigationLooks.TOP_BAR_HEIGHT + Theme.Space4,
            TutorialSceneData.PanelPlace.Middle => 0,
            _ => -(NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space4),
        };
        card.AnchoredPosition = new Vector2(0, margin);
    }

    // The player's name and licence at the head of the panel, filled each time the step shows.
    private static UIPlayerDetails PlayerHeader(RectTransform panel)
    {
        RectTransform header = SeasonViews.Row("PlayerDetails", Theme.BodySize * 1.6f);
        header.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        panel.Add(header);
        // The panel already holds its title, text and button row by now, so the header has to be
        // moved to the front to stand above them.
        header.GameObject.SetSiblingIndex(0);
        SeasonViews.Gap(header, Theme.Space2);
        var details = header.GameObject.AddComponent(new UIPlayerDetails());
        details.m_PlayerName = SeasonViews.Text(header, "PlayerName", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        details.m_LicenseLabel = SeasonViews.Text(header, "Licence", "", Theme.CaptionSize, Theme.Accent, bold: true, width: 260, align: TextAnchor.MiddleRight);
        SeasonViews.Gap(header, Theme.Space2);
        return details;
    }

    private static RectTransform Panel(TutorialSceneData.Step data, ActionButton confirm)
    {
        RectTransform card = Views.Card("Panel", PANEL_WIDTH);
        Place(card, data.Place);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        // The panel itself takes taps, so one beside the button does not pass through to what lies
        // behind.
        card.GetComponent<Image>()!.RaycastTarget = true;
        // A title id of 0 means the step has no title, and no label is made for it.
        if (data.Title != 0)
            card.Add(Views.Label("Title", UIText.Get(data.Title), Theme.HeadingSize, Theme.Accent, bold: true));
        RectTransform text = card.Add(Views.Label("Text", UIText.Get(data.Text), Theme.BodySize, Theme.Text));
        // Relies on Views.Label creating a ThemeLabel; wrapping is switched on so that long step
        // texts stay within the panel's width.
        ThemeLabel label = text.GameObject.GetComponent<ThemeLabel>()!;
        label.WordWrap = true;
        card.Add(Views.ButtonRow(Views.Button("Continue", Theme.Primary, confirm))).GameObject.Name = "ContinueRow";
        return card;
    }
}
