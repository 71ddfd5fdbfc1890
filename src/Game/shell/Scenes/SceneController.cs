using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>Switches scenes: records the change in the scene model and starts a single-mode asynchronous load.</summary>
public class SceneController : Component
{
    /// <summary>
    /// <see cref="SceneModel.Current"/> changes at once, before the new scene exists; the end of the load is for the
    /// caller to watch through <see cref="SceneModel.Operation"/>.
    /// </summary>
    public void LoadScene(SceneModel sceneModel, string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            Log.Error("Scene is null");
            return;
        }
        sceneModel.Last = sceneModel.Current;
        StartRoutine(LoadRoutine(sceneModel, sceneName));
    }

    private static IEnumerator LoadRoutine(SceneModel sceneModel, string sceneName)
    {
        SceneLoadOperation operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        sceneModel.Current = sceneName;
        sceneModel.Operation = operation;
        yield return null;
    }
}
