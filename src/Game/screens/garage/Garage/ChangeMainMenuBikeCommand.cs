using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Screens;

/// <summary>
/// Puts a garage bike on the turntable: the ridden one, or the one of the payload's index. A newer change cancels
/// the load still pending, so repeated changes leave one bike.
/// </summary>
public class ChangeMainMenuBikeCommand : BaseCommand
{
    public const float TurntableScale = 2.5f;
    public static readonly Vector3 UnturnedEuler = new(0f, -90f, 0f);

    /// <summary>Payload of <see cref="EventGlobal.E_ChangeMainMenuBike"/>: the garage bike index to show.</summary>
    public sealed class InData(int index)
    {
        public int Index { get; } = index;
    }

    private static AssetHandle<GameObject>? _pending;

    public override void Execute()
    {
        BikesGarageModel model = GameController.Instance.BikesGarageModel;
        model.ClearSelectedBikeModel();
        _pending?.Release();
        _pending = null;

        GarageBikesHolderView? view = model.GarageBikesHolderView;
        if (!view.IsAlive() || view.CurrentBikeHolder is not { } holder)
        {
            LogError("GarageBikesHolderView is null");
            return;
        }
        int index = eventData?.Data is InData data ? data.Index : model.SelectedBikeIndex;
        GarageBike[] bikes = view.GarageBikesHolder.GarageBikes;
        if (index < 0 || index >= bikes.Length || bikes[index]?.id is not { } id)
        {
            LogError("No garage bike at " + index);
            return;
        }
        // The carousel copy's turn when there is one; unturned otherwise.
        Quaternion? rotation = index < view.Bikes.Count && view.Bikes[index] is { } shown && shown.IsAlive()
            ? shown.Transform.Rotation
            : null;

        AssetHandle<GameObject> handle = Assets.InstantiateAsync(GarageBikeMath.TemplatePath + id, holder.Transform);
        _pending = handle;
        handle.Completed += h => OnLoaded(h, model, rotation);
    }

    private static void OnLoaded(AssetHandle<GameObject> handle, BikesGarageModel model, Quaternion? rotation)
    {
        if (_pending == handle) _pending = null;
        if (handle.Status != AssetStatus.Succeeded || handle.Result is not { } bike)
        {
            Engine.Log.Error("Garage bike failed to load: " + handle.Error);
            return;
        }
        bike.Transform.Position = Vector3.Zero;
        if (rotation is { } turn) bike.Transform.Rotation = turn;
        else bike.Transform.EulerAngles = UnturnedEuler;
        bike.AddComponent<AutoReleaseAsset>().Init(handle, true);
        bike.Transform.LocalScale = new Vector3(TurntableScale);
        model.SetSelectedBikeModel(bike);
        model.BikeClickHandler = bike.GetComponent<BikeClickHandler>();
    }
}
