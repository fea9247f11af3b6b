/*
 * Loads, swaps, shows and unloads the scene that pictures the race, and loads the tutorial scene.
 * LoadRaceScene does the main work: it finds the MatchRepresentation among the scene's roots and
 * keeps it in m_RaceRepresentation, and a null there means that no race picture is known.
 * Background loads leave the picture hidden and record its scene number, which later foreground
 * loads are compared with. The public methods put the busy overlay up before a wait, and the end
 * of the routine or its callback takes it down.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>The race and tutorial scenes.</summary>
public partial class UIManager
{
    // ---- Race and tutorial scenes ----

    public void LoadFieldSceneOnBoot() => StartRoutine(LoadRaceScene(FIELD_SCREEN, background: true, null));

    public void LoadFieldScene(Action? callback)
    {
        // Without a callback the live race opens. A caller's own callback has to hide the busy
        // overlay itself, as ShowLiveRace does.
        callback ??= ShowLiveRace;
        if (m_RaceRepresentation == null)
        {
            dialogBoxManager?.TalkingToServerDialogBox?.Show();
            StartRoutine(LoadRaceScene(FIELD_SCREEN, background: false, callback));
        }
        else
        {
            // The picture is already known, so the callback runs at once, before this method
            // returns and without the overlay.
            callback();
        }
    }

    /// <summary>Shows the live race, loading the named race scene first when no race picture is known.</summary>
    public void LoadFieldScene(string sceneName)
    {
        if (m_RaceRepresentation != null)
        {
            ShowLiveRace();
            return;
        }
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        StartRoutine(LoadRaceScene(sceneName, background: false, ShowLiveRace));
    }

    public bool IsCircuitScreenLoaded() => m_RaceRepresentation != null;

    /// <summary>Swaps the race scene for a fresh one, loaded in the background, behind the busy overlay.</summary>
    public void SwitchCircuitScene()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        StartRoutine(SwitchCircuitRoutine());
    }

    private IEnumerator SwitchCircuitRoutine()
    {
        if (m_RaceRepresentation != null)
        {
            // The name is read before the reference is dropped. With the reference null,
            // IsCircuitScreenLoaded answers false for the whole swap.
            string name = m_RaceRepresentation.GameObject.Scene.Name;
            m_RaceRepresentation = null;
            yield return AsyncScreenUnload(name, null);
        }
        // Starts only after the unload has ended; otherwise LoadRaceScene would find the old scene
        // still loaded and take it again.
        yield return LoadRaceScene(FIELD_SCREEN, background: true, null);
        dialogBoxManager?.TalkingToServerDialogBox?.Hide();
    }

    /// <summary>Unloads the race scene and goes back to the hub.</summary>
    public void UnloadCircuitScene()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Show();
        // By the race scene's own name: the active scene may be the first scene, which holds the root object.
        string name = m_RaceRepresentation?.GameObject.Scene.Name ?? FIELD_SCREEN;
        StartRoutine(AsyncScreenUnload(name, () =>
        {
            // Cleared only when the unload is over, unlike in SwitchCircuitRoutine. The callback
            // also runs if the scene was not loaded, so the hub opens and the overlay goes either
            // way.
            m_RaceRepresentation = null;
            ChangeScreen(nameof(SeasonScreen), true);
            dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        }));
    }

    /// <summary>
    /// The current screen decides whether the picture shows; with no current screen it is hidden.
    /// In 2D mode the object is left as it is.
    /// </summary>
    public void EnableRaceScene()
    {
        if (m_RaceRepresentation == null || GraphicsQualityManager.IsIn2DMode)
            return;
        m_RaceRepresentation.GameObject.SetActive(m_CurrentScreen?.raceRepresentationEnabled ?? false);
    }

    public void DisableRaceScene()
    {
        if (m_RaceRepresentation == null || GraphicsQualityManager.IsIn2DMode)
            return;
        m_RaceRepresentation.GameObject.SetActive(false);
    }

    public void LoadTutorialScreen(Action? callback) => StartRoutine(LoadTutorialRoutine(callback));

    /// <summary>
    /// An already loaded scene is reused without waiting for an operation. The load counts as low
    /// priority, so it does not raise the priority of others.
    /// </summary>
    private IEnumerator LoadRaceScene(string sceneName, bool background, Action? callback)
    {
        IncrementLoading(highPriority: false);
        SceneManager scenes = GameObject.Loop.Scenes;
        if (!scenes.IsLoaded(sceneName))
        {
            SceneOperation op = scenes.LoadAdditive(sceneName);
            while (op.Progress < 1f)
                yield return null;
        }
        Scene? scene = scenes.GetLoaded(sceneName);
        // A stable number per scene name, so the foreground check compares scenes, not load order.
        int index = scene != null ? ClientScenes.BuildIndex(sceneName) : -1;
        // Only a background load records the number; a foreground load makes its scene the active
        // one instead.
        if (background)
            m_RaceScreenIndex = index;
        else if (scene != null)
            scenes.SetActive(scene);
        if (scene != null)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (root.GetComponent<MatchRepresentation>() is MatchRepresentation race)
                {
                    m_RaceRepresentation = race;
                    // Hidden as soon as it is found, so it does not show during the frame before
                    // the callback.
                    root.SetActive(false);
                    break;
                }
            }
        }
        DecrementLoading();
        yield return null;
        callback?.Invoke();
        // Runs after the callback and so overrides an active state set there. Example: a
        // background load of a scene records its number and leaves the picture off; a foreground
        // load of the same name gets the same number and turns it on. A different name leaves it
        // off.
        if (m_RaceRepresentation != null)
            m_RaceRepresentation.GameObject.SetActive(!background && index == m_RaceScreenIndex);
    }

    private IEnumerator LoadTutorialRoutine(Action? callback)
    {
        SceneManager scenes = GameObject.Loop.Scenes;
        // A scene that is not registered is skipped; the holder then becomes null and the callback
        // still runs.
        if (!scenes.IsLoaded(TUTORIAL_SCENE) && scenes.IsRegistered(TUTORIAL_SCENE))
        {
            SceneOperation op = scenes.LoadAdditive(TUTORIAL_SCENE);
            while (op.Progress < 1f)
                yield return null;
        }
        Scene? scene = scenes.GetLoaded(TUTORIAL_SCENE);
        tutorialScreenHolder = scene?.RootObjects.Select(r => r.GetComponent<TutorialScreenHolder>()).FirstOrDefault(h => h != null);
        callback?.Invoke();
    }

    /// <summary>
    /// Takes the overlay down first, since this is also the end of a load that put it up.
    /// </summary>
    private void ShowLiveRace()
    {
        dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        LiveRaceAllLapsScreen.Open(LiveRaceAllLapsScreen.Mode.LiveRace, true);
    }

    /// <summary>
    /// Awake and Update build the safe area from this size.
    /// </summary>
    private Vector2Size CanvasSize()
    {
        System.Numerics.Vector2 size = GameObject.Loop.Renderer.CanvasSize;
        return new Vector2Size(size.X, size.Y);
    }

    private readonly record struct Vector2Size(float Width, float Height);
}
