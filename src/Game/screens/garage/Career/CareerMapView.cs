/*
 * Scales the map to cover its frame when the canvas is enabled, and fills the mission panel from a
 * MissionConfig. CareerMediator drives it: it calls RefreshMissionCurUi for the selected mission
 * and moves Map so that the selected pin meets PinCenterPivot. Groups of alternative objects are
 * switched off together before one is switched on, so nothing from the previous mission stays
 * visible. The bike's name and picture come from the garage selection, not from the mission.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Game.Race;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The career map's widgets, carried by "CanvasCareerMap": the zoomable map with its pins and the panel describing
/// the selected mission.
/// </summary>
public class CareerMapView : BaseView
{
    public Text _bikeName = null!;
    public Image _bikeImage = null!;
    public Text _bonusCoinsText = null!;
    public Text _mapName = null!;
    public Text _missionTitle = null!;
    public Text _missionDescription = null!;
    public GameObject[] _mapDesertObjs = [];
    public GameObject[] _mapSnowObjs = [];
    public GameObject[] _mapHighwayObjs = [];
    public GameObject _difficulty1Obj = null!;
    public GameObject _difficulty2Obj = null!;
    public GameObject _difficulty3Obj = null!;
    public GameObject _daytimeMorningObj = null!;
    public GameObject _daytimeDayObj = null!;
    public GameObject _daytimeEveningObj = null!;
    public GameObject _daytimeNightObj = null!;
    public CoinsDisplayView _coinsDisplayView = null!;
    /// <summary>
    /// Optional: when it is missing, SetPlayable falls back to the plain playBtn.
    /// </summary>
    public PlayButtonView? playButtonView;
    public Button garageBikeBtn = null!;
    public Button garageBtn = null!;
    public Button backBtn = null!;
    public Button playBtn = null!;
    /// <summary>
    /// Child order matters here: CareerMediator gives child i the mission at index i.
    /// </summary>
    public RectTransform missionPinsParent = null!;
    public RectTransform map = null!;
    public ScrollRect scrollView = null!;
    public RectTransform envelopeSize = null!;
    public RectTransform pinCenterPivot = null!;
    public Vector2 centerOffset;
    public float minScale = 1f;
    /// <summary>
    /// A multiple of the covering scale, not an absolute scale: with a covering scale of 0.6, the
    /// value 3 allows zooming up to 1.8.
    /// </summary>
    public float maxScale = 3f;

    public Button BackBtn => backBtn;
    public Button PlayBtn => playBtn;
    public Button GarageBikeBtn => garageBikeBtn;
    public Button GarageBtn => garageBtn;
    public CoinsDisplayView CoinsDisplayView => _coinsDisplayView;
    public RectTransform Map => map;
    public RectTransform PinCenterPivot => pinCenterPivot;
    public Vector2 CenterOffset => centerOffset;

    /// <summary>
    /// Set at the first enabling that finds the map widgets, so reopening the screen does not throw
    /// away the scroll position.
    /// </summary>
    private bool _centred;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (map is null || envelopeSize is null || scrollView is null) return;
        if (!_centred)
        {
            scrollView.NormalizedPosition = new Vector2(0.5f, 0.5f);
            _centred = true;
        }
        Vector2 envelope = envelopeSize.Rect.Size, size = map.Rect.Size;
        // A map without a size would make the divisions below meaningless, so its scale and zoom
        // limits are left as they are.
        if (size.X <= 0f || size.Y <= 0f) return;
        // The larger ratio wins, so that both sides are covered. A 1000 x 600 frame over a 2000 x
        // 1000 map gives 0.5 and 0.6; 0.6 makes the map 1200 x 600, while 0.5 would leave it 100
        // short in height.
        float s = MathF.Max(envelope.X / size.X, envelope.Y / size.Y);
        map.LocalScale = new Vector3(s, s, 1f);
        // The map always covers its frame: no zooming out past that.
        scrollView.MinZoom = new Vector3(s, s, 1f);
        scrollView.MaxZoom = new Vector3(s * maxScale, s * maxScale, 1f);
    }

    /// <summary>Play on or greyed.</summary>
    public void SetPlayable(bool on)
    {
        if (playButtonView is not null) playButtonView.SetPlayBtnInteractable(on);
        else playBtn.Interactable = on;
    }

    /// <summary>Fills the mission panel; Play is greyed while the mission is locked.</summary>
    public void RefreshMissionCurUi(MissionConfig mission, bool isPlayLocked)
    {
        GarageBikesHolder? holder = GameController.Instance.BikesGarageModel?.GarageBikesHolderView?.garageBikesHolder;
        GarageBike[] bikes = holder?.GarageBikes ?? [];
        int bikeIndex = UIController.Instance.UiSelectedBikeIndex;
        // An index outside the list, or an empty slot, leaves the bike name and picture from the
        // last refresh.
        if (bikeIndex >= 0 && bikeIndex < bikes.Length && bikes[bikeIndex] is { } bike)
        {
            _bikeName.Value = bike.name ?? "";
            // Takes the first sprite whose name contains the bike's id, case-sensitively. A bike
            // without an id matches nothing, and its image is then hidden.
            _bikeImage.Sprite = Array.Find(holder!.BikeImages, s => bike.id is not null && s.Name.Contains(bike.id, StringComparison.Ordinal));
            _bikeImage.GameObject.SetActive(_bikeImage.Sprite is not null);
        }
        // The index counts from 0 and the title from 1, so index 4 reads as mission 5; with no
        // career service, -1 gives 0.
        int index = GameController.Instance.CareerService?.GetMissionIndex(mission) ?? -1;
        _missionTitle.Value = CoinsText.Localized("mission") + " " + (index + 1);
        _missionDescription.Value = mission.description == MissionDescription.ReachFinishInTime ? CoinsText.Localized("reach_finish_in_time") : "";
        _bonusCoinsText.Value = mission.rewardCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _mapName.Value = CoinsText.Localized(mission.roadId + PrefsConst.ROAD_ID);
        SetPlayable(!isPlayLocked);

        // Any road other than "desert" or "snow", a null one included, shows the highway objects.
        _mapDesertObjs.SetActiveAll(false);
        _mapSnowObjs.SetActiveAll(false);
        _mapHighwayObjs.SetActiveAll(false);
        (mission.roadId switch { "desert" => _mapDesertObjs, "snow" => _mapSnowObjs, _ => _mapHighwayObjs }).SetActiveAll(true);

        // The night object is the fallback for any daytime not named in the switch.
        _daytimeMorningObj.SetActive(false);
        _daytimeDayObj.SetActive(false);
        _daytimeEveningObj.SetActive(false);
        _daytimeNightObj.SetActive(false);
        (mission.daytime switch
        {
            MissionDaytime.Evening => _daytimeEveningObj,
            MissionDaytime.Day => _daytimeDayObj,
            MissionDaytime.Morning => _daytimeMorningObj,
            _ => _daytimeNightObj,
        }).SetActive(true);

        // Anything but Medium or Hard shows the first difficulty mark.
        _difficulty1Obj.SetActive(false);
        _difficulty2Obj.SetActive(false);
        _difficulty3Obj.SetActive(false);
        (mission.difficultyCalculated switch
        {
            MissionDifficulty.Medium => _difficulty2Obj,
            MissionDifficulty.Hard => _difficulty3Obj,
            _ => _difficulty1Obj,
        }).SetActive(true);
    }
}
