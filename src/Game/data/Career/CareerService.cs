using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Data;

/// <summary>
/// The career and challenge missions: the list rebuilt once per run from the remote mission map, a lookup by id, the
/// challenge tuning document and the formulas.
/// </summary>
public class CareerService
{
    private readonly MissionConfigsAsset _missionConfigsAsset;
    private readonly Dictionary<string, MissionConfig> _missionsById = new(StringComparer.Ordinal);
    private MissionsDataModel _missionFormulaDataModel = new();
    private MissionFormula? _missionFormula;
    private bool _isInitialized;

    static CareerService()
    {
        EngineRuntime.Resetting += () => Instance = null;
    }

    public CareerService(MissionConfigsAsset missionConfigsAsset)
    {
        _missionConfigsAsset = missionConfigsAsset;
    }

    public static CareerService? Instance { get; private set; }

    public List<MissionConfig> MissionConfigs => _missionConfigsAsset.MissionConfigs;

    /// <summary>"missions_config": the challenge tuning, copied into the race at race set-up.</summary>
    public MissionsDataModel MissionFormulaDataModel => _missionFormulaDataModel;

    /// <summary>The remote flag "is_missions_map_enabled"; cleared when the mission list cannot be read.</summary>
    public bool IsMapEnabled { get; set; }

    /// <summary>The entry at the challenge index of the race set up last; its reward pays the challenge.</summary>
    public MissionConfig? LastPlayedMission { get; set; }

    private MissionFormula Formula => _missionFormula ??= new MissionFormula(_missionFormulaDataModel, this);

    /// <summary>Reads the remote documents and rebuilds the list; once per run after the first success.</summary>
    public void Init()
    {
        if (_isInitialized) return;
        Instance = this;
        RemoteConfigController? remote = RemoteConfigController.appController;
        IsMapEnabled = remote?.GetBooleanValue(GameConstants.IsMissionsMapEnabled) ?? false;
        _missionFormulaDataModel = remote?.GetJSON<MissionsDataModel>(GameConstants.MissionsConfig) ?? BuiltInMissionsConfig();
        _missionFormula = new MissionFormula(_missionFormulaDataModel, this);

        MissionMapDataModel? map = remote?.GetJSON<MissionMapDataModel>(GameConstants.MissionMapConfig);
        if (map?.missions is not { Length: > 0 } entries)
        {
            Log.Error("No mission configs. Disabling mission map feature");
            IsMapEnabled = false;
            return;
        }

        MissionConfigs.Clear();
        // The lookup follows the list, so ids added before do not count as duplicates of the new list.
        _missionsById.Clear();
        foreach (MissionData data in entries)
        {
            if (data is null) continue;
            if (data.description == MissionDescription.Undefined)
            {
                Log.Error("missionData.description Undefined: " + data.id);
                continue;
            }
            if (GetMissionById(data.id) is not null)
            {
                Log.Error("MissionConfig duplicate: " + data.id);
                continue;
            }
            MissionConfig config = new MissionConfig().Initialize(data);
            AddMissionConfig(config);
            config.difficultyCalculated = CalcDifficultyCareer(MissionConfigs.Count - 1);
        }
        _isInitialized = true;
    }

    public MissionConfig? GetMissionByIndex(int index) =>
        index >= 0 && index < MissionConfigs.Count ? MissionConfigs[index] : null;

    public MissionConfig? GetMissionById(string? id) =>
        id is not null && _missionsById.TryGetValue(id, out MissionConfig? config) ? config : null;

    public void AddMissionConfig(MissionConfig config)
    {
        MissionConfigs.Add(config);
        if (config.id is not null) _missionsById[config.id] = config;
    }

    /// <summary>The index of this very object in the list; -1 when it is not there.</summary>
    public int GetMissionIndex(MissionConfig mission)
    {
        List<MissionConfig> list = MissionConfigs;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], mission)) return i;
        return -1;
    }

    // ---- career ----

    public float CalcDistanceCareer(int index) => Formula.CalcDistanceCareer(index);

    public int CalcAmountOfCheckPointsCareer(int index) => Formula.CalcAmountOfCheckpointsCareer(index);

    public float CalcDistanceCheckpointCareer(int index) => Formula.CalcDistanceCheckpointCareer(index);

    public float CalcTimerNextCheckpointCareer(int index) => Formula.CalcTimerNextCheckpointCareer(index);

    public MissionDifficulty CalcDifficultyCareer(int index) => Formula.CalcDifficultyCareer(index);

    // ---- challenge ----

    public float CalcDistanceMission(int index) => MissionFormula.DistanceMission(_missionFormulaDataModel, index);

    public int CalcAmountOfCheckPointsMission(int index) => Formula.CalcAmountOfCheckpointsMission(index);

    public float CalcDistanceCheckpointMission(int index) => Formula.CalcDistanceCheckpointMission(index);

    public float CalcTimerNextCheckpointMission(int index) => Formula.CalcTimerNextCheckpointMission(index);

    public MissionDifficulty CalcDifficultyMission(int index) => MissionDifficulty.Easy;

    public float CalcBaseSpeed(int index) => Formula.CalcBaseSpeed(index);

    /// <summary>The built-in "missions_config", or the class defaults when even that cannot be read.</summary>
    private static MissionsDataModel BuiltInMissionsConfig() =>
        FieldJson.FromJson<MissionsDataModel>(DefaultConfigPathConst.LoadConfig(DefaultConfigPathConst.MissionsConfigPath))
        ?? new MissionsDataModel();
}
