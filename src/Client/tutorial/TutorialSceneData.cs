using System.Text.Json;
using System.Text.Json.Serialization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// The tutorial's authored steps ("Tutorial/TutorialScene" among the assets): per game screen, its steps with their
/// texts, conditions, actions and the controls they frame or press, found by name in the live screens.
/// </summary>
public sealed class TutorialSceneData
{
    public const string RESOURCE_PATH = "Tutorial/TutorialScene";

    /// <summary>Where a step's control lives: the current screen, the navigation frame or the dialog layer.</summary>
    public enum TargetLayer
    {
        Screen = 0,
        Navigation = 1,
        Dialogs = 2,
    }

    public enum PanelPlace
    {
        Top = 0,
        Middle = 1,
        Bottom = 2,
    }

    public sealed class Target
    {
        public TargetLayer Layer;
        /// <summary>An object name (searched depth-first) or an "a/b/c" path under the layer.</summary>
        public string Path = "";
    }

    public sealed class Step
    {
        public int Id;
        public int Title;
        public int Text;
        public PanelPlace Place = PanelPlace.Bottom;
        public bool Visible = true;
        public List<TutorialStep.ShowStepCondition> Conditions = new();
        public List<TutorialStep.StepAction> ShowActions = new();
        public List<TutorialStep.StepAction> CompletionActions = new();
        public string? TargetScreen;
        public int TargetRaceIndex;
        public int TargetRollIndex;
        public int WaitSeconds;
        /// <summary>The step's panel carries the player's header (name and licence).</summary>
        public bool PlayerDetails;
        public List<Target> Highlights = new();
        public Target? Button;
    }

    public sealed class Screen
    {
        public string Name = "";
        public List<Step> Steps = new();
    }

    public List<Screen> Screens = new();

    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The authored steps from the assets; empty (with a logged error) when the file is missing or malformed.</summary>
    public static TutorialSceneData Load(AssetStore? assets)
    {
        try
        {
            string? json = assets?.LoadText(RESOURCE_PATH);
            if (json != null && JsonSerializer.Deserialize<TutorialSceneData>(json, s_Options) is { } data)
                return data;
            Log.Error("The tutorial's steps are missing (" + RESOURCE_PATH + ").", TutorialManager.CATEGORY);
        }
        catch (JsonException ex)
        {
            Log.Error("The tutorial's steps could not be read: " + ex.Message, TutorialManager.CATEGORY);
        }
        return new TutorialSceneData();
    }

    public static TutorialSceneData Parse(string json) => JsonSerializer.Deserialize<TutorialSceneData>(json, s_Options) ?? new TutorialSceneData();

    public IEnumerable<(Screen Screen, Step Step)> AllSteps() => Screens.SelectMany(s => s.Steps.Select(step => (s, step)));

    public Step? Find(int id) => AllSteps().Select(p => p.Step).FirstOrDefault(s => s.Id == id);

    /// <summary>A step's start-up skip test without its overlay object: its licence race condition is already passed.</summary>
    public bool CanBootSkip(int id, UserData.TutorialUserData progress)
    {
        Step? step = Find(id);
        if (step == null)
            return false;
        return !step.Conditions.Contains(TutorialStep.ShowStepCondition.InLicenseRaceState)
            || progress.CurrentTutorialRace > step.TargetRaceIndex
            || (progress.CurrentTutorialRace == step.TargetRaceIndex && progress.CurrentTutorialRaceStep >= step.TargetRollIndex);
    }

    /// <summary>
    /// Marks the controls the steps name in the live screens, navigation frame and dialogs, once per control and
    /// step; a control that is not built (a screen not loaded yet) is marked when it is.
    /// </summary>
    public void AttachTargets(UIManager ui)
    {
        foreach ((Screen screen, Step step) in AllSteps())
        {
            foreach (Target target in step.Highlights)
                Attach(ui, screen, step.Id, target, button: false);
            if (step.Button != null)
                Attach(ui, screen, step.Id, step.Button, button: true);
        }
    }

    /// <summary>
    /// The first part of a path is found at any depth, the rest walks direct children; of several objects so named,
    /// the first that fits (for a button target, one that can be pressed).
    /// </summary>
    public static GameObject? Resolve(GameObject root, string path, bool button = false)
    {
        string[] parts = path.Split('/');
        foreach (GameObject first in Named(root, parts[0]))
        {
            GameObject? node = first;
            for (int i = 1; i < parts.Length && node != null; i++)
                node = node.Children.FirstOrDefault(c => c.Name == parts[i] && !c.IsDestroyed);
            if (node != null && (!button || node.GetComponent<Button>() != null || node.GetComponent<Toggle>() != null))
                return node;
        }
        return null;
    }

    private static IEnumerable<GameObject> Named(GameObject node, string name)
    {
        foreach (GameObject child in node.Children)
        {
            if (child.IsDestroyed)
                continue;
            if (child.Name == name)
                yield return child;
            foreach (GameObject deeper in Named(child, name))
                yield return deeper;
        }
    }

    private static void Attach(UIManager ui, Screen screen, int id, Target target, bool button)
    {
        GameObject? root = target.Layer switch
        {
            TargetLayer.Navigation => ui.navigation?.GameObject,
            TargetLayer.Dialogs => ui.dialogBoxManager?.GameObject,
            _ => ui.currentScreen?.GameObject is { } current && (current.Name == screen.Name || screen.Name == TutorialScreenHolder.DIALOG_BOXES) ? current : null,
        };
        if (root == null || string.IsNullOrEmpty(target.Path) || Resolve(root, target.Path, button) is not { } node)
            return;
        foreach (TutorialMaskTarget existing in node.GetComponents<TutorialMaskTarget>())
            if (existing.TutorialId == id && (existing is TutorialButtonMaskTarget) == button)
                return;
        if (button)
        {
            node.AddComponent(new TutorialButtonMaskTarget
            {
                TutorialId = id,
                TargetTransform = node.GetComponent<RectTransform>(),
                ButtonToPress = node.GetComponent<Button>(),
                ToggleToPress = node.GetComponent<Toggle>(),
            });
        }
        else
        {
            node.AddComponent(new TutorialMaskTarget { TutorialId = id, TargetTransform = node.GetComponent<RectTransform>() });
        }
    }
}
