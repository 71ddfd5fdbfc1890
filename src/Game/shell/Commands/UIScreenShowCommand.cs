/*
 * Turns a screen name into a visible canvas for the commands derived from it. Both ways of opening
 * share the same path: check the name, load the template, reuse or create the instance, then
 * configure its canvas. Each step that fails logs its own error and yields null, and the caller
 * stops there. UIController holds the opened instances, so a second request for a screen
 * reconfigures the existing object instead of creating another.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.UI;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Opens a screen from the template "Prefabs/UI/" + its canvas name: the instance already opened in this scene, or a
/// new one registered with the screen manager; as an overlay (the active panel) or on the main camera.
/// </summary>
public abstract class UIScreenShowCommand : BaseCommand
{
    public const string TemplatePath = "Prefabs/UI/";
    public const string ERROR_SCREEN_NAME = "Screen name is null or empty";
    public const string ERROR_TEMPLAATE = "Screen template is null";
    public const string ERROR_CAMERA = "Camera not found";
    public const string ERROR_INSTANCE = "Screen instance is null";
    public const string ERROR_CANVAS = "Canvas is null";
    public const string ANIMATION_SHOW = "ShowScreen";
    public const string ANIMATION_IDLE = "IdleScreen";
    public const string ANIMATION_HIDE = "HideScreen";
    private const string CloneSuffix = "(Clone)";

    protected GameModel GameModel => GameController.Instance.GameModel;

    /// <summary>Sorting order of the opened canvas.</summary>
    public virtual int CanvasOrderLayer => GameModel.CounterSortingOrder + 1;

    /// <summary>Plane distance of a camera canvas.</summary>
    public virtual int CanvasDistance => DialogDistanceConst.DEFFAULT;

    /// <summary>
    /// Null means either that the screen did not open or that it lacks the component; in the second
    /// case the screen stays open and registered.
    /// </summary>
    public virtual T? ShowScreenOverlay<T>(string screenName) where T : class => ShowScreenOverlay(screenName)?.GetComponent<T>();

    public virtual GameObject? ShowScreenOverlay(string screenName)
    {
        if (string.IsNullOrEmpty(screenName))
        {
            LogError(ERROR_SCREEN_NAME);
            return null;
        }
        Template? template = LoadScreen(screenName);
        if (template is null) return null;
        GameObject? instance = InstanceScreen(template);
        if (instance is null) return null;
        UpdateCanvasOverlay(instance);
        // Only the overlay path marks the screen as the active panel; ShowScreenWithCamera leaves
        // the active panel as it was.
        UIController.Instance.SetActivePanel(screenName);
        return instance;
    }

    public virtual T? ShowScreenWithCamera<T>(string screenName) where T : class => ShowScreenWithCamera(screenName)?.GetComponent<T>();

    public virtual GameObject? ShowScreenWithCamera(string screenName)
    {
        if (string.IsNullOrEmpty(screenName))
        {
            LogError(ERROR_SCREEN_NAME);
            return null;
        }
        Template? template = LoadScreen(screenName);
        if (template is null) return null;
        // Looked up before the instance is made, so a missing camera leaves no new, unconfigured
        // screen behind in the scene.
        Camera? camera = FindCamera();
        if (camera is null) return null;
        GameObject? instance = InstanceScreen(template);
        if (instance is null) return null;
        UpdateCanvasCameraSettings(instance, camera);
        return instance;
    }

    protected Template? LoadScreen(string screenName)
    {
        Template? template = Resources.LoadTemplate(TemplatePath + screenName);
        if (template is null) LogError(ERROR_TEMPLAATE);
        return template;
    }

    protected GameObject? InstanceScreen(Template template)
    {
        // The lookup uses the template's name, so a new instance has to be registered under that
        // same name to be found next time.
        GameObject? instance = UIController.Instance.TryGetUIPanel(template.Name);
        if (instance is null)
        {
            instance = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
            if (instance is not null)
            {
                // Removes the suffix of copied objects before registering: "CanvasStore(Clone)"
                // becomes "CanvasStore". With the suffix left on, the lookup above would miss the
                // instance and a second copy would be created.
                instance.Name = instance.Name.Replace(CloneSuffix, "").Trim();
                UIController.Instance.AddToPool(instance.Name, instance);
            }
        }
        if (instance is null) LogError(ERROR_INSTANCE);
        return instance;
    }

    protected void UpdateCanvasOverlay(GameObject instance)
    {
        Canvas? canvas = instance.GetComponent<Canvas>();
        if (canvas is null)
        {
            // The error ends only the canvas setup; the caller still returns the instance.
            LogError(ERROR_CANVAS);
            return;
        }
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = CanvasOrderLayer;
    }

    protected Camera? FindCamera()
    {
        // The tag takes precedence, and the name is tried only when no object carries the tag.
        GameObject? go = GameObject.FindWithTag(Camera.MainCameraTag) ?? GameObject.Find(Camera.MainCameraName);
        Camera? camera = go?.GetComponent<Camera>();
        if (camera is null) LogError(ERROR_CAMERA);
        return camera;
    }

    protected void UpdateCanvasCameraSettings(GameObject instance, Camera camera)
    {
        Canvas? canvas = instance.GetComponent<Canvas>();
        if (canvas is null)
        {
            LogError(ERROR_CANVAS);
            return;
        }
        // Assigned at each opening, so a reused instance gets the camera found this time. The
        // render mode is not touched here and stays as the instance has it.
        canvas.WorldCamera = camera;
        canvas.SortingOrder = CanvasOrderLayer;
        canvas.PlaneDistance = CanvasDistance;
    }
}
