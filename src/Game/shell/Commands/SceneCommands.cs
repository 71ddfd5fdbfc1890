/*
 * Switches the engine to another scene and keeps the scene model in step. The race command takes
 * the scene name from its event payload, the garage command uses a fixed one, and both go through
 * LoadScene. That method hands the executor a routine which starts the asynchronous load and
 * stores its operation in the model.
 */
using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>Loads a scene in single mode through the executor, recording the change in the scene model.</summary>
public abstract class LoadSceneCommand : BaseCommand
{
    [Inject] public IExecutor? executor;

    protected SceneModel Scene => GameController.Instance.SceneModel;

    public void LoadScene(string nameScene)
    {
        SceneModel scene = Scene;
        // Saved before the routine runs, because the routine overwrites Current as soon as the
        // load starts, not when it ends.
        scene.Last = scene.Current;
        executor!.Execute(LoadRoutine(scene, nameScene));
    }

    private static IEnumerator LoadRoutine(SceneModel scene, string nameScene)
    {
        SceneLoadOperation operation = SceneManager.LoadSceneAsync(nameScene, LoadSceneMode.Single);
        scene.Current = nameScene;
        scene.Operation = operation;
        yield return null;
    }
}

/// <summary>Loads the race scene named by the payload.</summary>
public class LoadGameSceneCommand : LoadSceneCommand
{
    public override void Execute()
    {
        string? name = eventData?.Data as string;
        // Stored before the check, so a missing, empty or non-string payload also replaces the
        // previous value.
        UIController.Instance.CurrentGameScene = name;
        if (string.IsNullOrEmpty(name))
        {
            LogError("Scene is null");
            return;
        }
        LoadScene(name);
    }
}

public class LoadGarageSceneCommand : LoadSceneCommand
{
    public override void Execute() => LoadScene(SceneConst.Garage);
}
