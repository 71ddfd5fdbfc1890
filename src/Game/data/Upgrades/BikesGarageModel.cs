using Throttlevale.Engine;
using Throttlevale.Game.Screens;

namespace Throttlevale.Game.Data;

/// <summary>The selected garage bike and its shown object.</summary>
public class BikesGarageModel
{
    /// <summary>The bike carousel of the current garage scene.</summary>
    public GarageBikesHolderView? GarageBikesHolderView { get; set; }

    /// <summary>The garage bike list the garage set-up gave the carousel; it outlives the garage scene.</summary>
    public GarageBike[] GarageBikes { get; set; } = [];

    /// <summary>Index in the garage bike list of the selected bike.</summary>
    public int SelectedBikeIndex { get; set; }

    /// <summary>The bike object shown in the garage.</summary>
    public GameObject? SelectedBikeModel { get; private set; }

    public BikeClickHandler? BikeClickHandler { get; set; }

    /// <summary>Selects and stores the index; a first choice other than the first bike is remembered once.</summary>
    public void SaveSelectedBikeIndex(int index)
    {
        SelectedBikeIndex = index;
        if (index > 0 && !Prefs.HasKey(PrefsConst.BIKE_WAS_CHANGED))
            Prefs.SetInt(PrefsConst.BIKE_WAS_CHANGED, 1);
        Prefs.SetInt(PrefsConst.GARAGE_SELECTED_BIKE, index);
    }

    /// <summary>Loads the stored selection into <see cref="SelectedBikeIndex"/>; on a fresh install stores 0.</summary>
    public void GetSelectedBikeIndex()
    {
        if (!Prefs.HasKey(PrefsConst.GARAGE_SELECTED_BIKE))
        {
            SelectedBikeIndex = 0;
            SaveSelectedBikeIndex(0);
            return;
        }
        SelectedBikeIndex = Prefs.GetInt(PrefsConst.GARAGE_SELECTED_BIKE);
    }

    public void SetSelectedBikeModel(GameObject? bike) => SelectedBikeModel = bike;

    /// <summary>Destroys the shown bike object, if any.</summary>
    public void ClearSelectedBikeModel()
    {
        if (SelectedBikeModel.IsAlive()) EngineObject.Destroy(SelectedBikeModel);
        SelectedBikeModel = null;
    }
}
