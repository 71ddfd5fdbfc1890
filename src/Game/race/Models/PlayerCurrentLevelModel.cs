/*
 * Holds one race's raw counters and derives its totals from them on each read, so no total is
 * stored or can go stale. Scores and coins are separate sets of counters that other code fills in.
 * The mission reward is the exception: it is worked out from the career service and UIController,
 * so Clear does not affect it. Call FixScore before reading TotalScore if a score may have gone
 * negative.
 */
using System.Numerics;
using Throttlevale.Game.Data;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Race;

/// <summary>The counters of the current race.</summary>
public class PlayerCurrentLevelModel
{
    private const int MissionBonusCoinFactor = 3;

    public int TotalDistanceCoins { get; set; }
    public int CloseOvertakesCoins { get; set; }
    public int HightSpeedCoins { get; set; }
    public int OppositeDirectionsCoins { get; set; }
    public int TrampolineJumpCountCoins { get; set; }
    public float TrampolineTimeBonus { get; set; }
    public int TotalDistanceScore { get; set; }
    public int CloseOvertakesScore { get; set; }
    public int HightSpeedScore { get; set; }
    public int OppositeDirectionsScore { get; set; }

    /// <summary>Whole seconds left on the mission timer at the finish.</summary>
    public int MissionBonus { get; set; }
    public int TrampolineJumpCount { get; set; }
    public int OvertakingCount { get; set; }

    /// <summary>The rider's position at the last one-second distance step.</summary>
    public Vector3 LastPositionBySecond { get; set; }

    /// <summary>Race distance in world units.</summary>
    public float TotalUnitDistance { get; set; }

    /// <summary>Highest speed of the race in km/h.</summary>
    public float MaxSpeedInHour { get; set; }
    public float LastUnitDistance { get; set; }
    public float HightSpeedTimerSecondCount { get; set; }

    /// <summary>Local wall-clock time of the last clear, in whole seconds since 1970.</summary>
    public int TotalTimerSecondInt { get; set; }

    /// <summary>
    /// Trampoline jumps add coins but have no part in this sum.
    /// </summary>
    public int TotalScore => TotalDistanceScore + CloseOvertakesScore + HightSpeedScore + OppositeDirectionsScore;

    /// <summary>
    /// Includes the live mission reward, so the result can change between reads without any counter
    /// here changing.
    /// </summary>
    public int TotalCoins => TotalDistanceCoins + CloseOvertakesCoins + HightSpeedCoins + OppositeDirectionsCoins
        + TrampolineJumpCountCoins + MissionBonusCoins + GetMissionRewardCoins();

    /// <summary>
    /// 12 seconds left give 36 coins.
    /// </summary>
    public int MissionBonusCoins => MissionBonusCoinFactor * MissionBonus;

    /// <summary>
    /// The cast drops the fraction: 4.9 gives 4.
    /// </summary>
    public int HightSpeedTimerSecondCountInt => (int)HightSpeedTimerSecondCount;

    public int MaxSpeedInHourInt => (int)MaxSpeedInHour;

    public float TotalKmDistance => TotalUnitDistance / 1000f;

    /// <summary>
    /// One decimal, with ties going to the even digit: 1250 units are 1.25 km and give 1.2.
    /// </summary>
    public float TotalKmDistanceRangeOne => MathF.Round(TotalUnitDistance / 1000f, 1, MidpointRounding.ToEven);

    /// <summary>The last played challenge mission's reward, when it was won and not won before; else 0.</summary>
    public int GetMissionRewardCoins()
    {
        if (UIController.RaceType != RaceType.Challenge) return 0;
        CareerService? career = CareerService.Instance;
        if (career is null || !career.IsMapEnabled) return 0;
        MissionConfig? mission = career.LastPlayedMission;
        if (mission is null || mission.rewardCoins < 0) return 0;
        // A mission below the saved mission number pays nothing, while one equal to it still pays.
        // With 4 saved, index 3 gives 0 and index 4 gives the reward, so advancing the saved
        // number turns this result to 0.
        if (career.GetMissionIndex(mission) < PrefsConst.GetMissionNumberIndex()) return 0;
        return UIController.LastMissionIsWin ? mission.rewardCoins : 0;
    }

    /// <summary>Sets each negative score to 0.</summary>
    public void FixScore()
    {
        if (CloseOvertakesScore < 0) CloseOvertakesScore = 0;
        if (TotalDistanceScore < 0) TotalDistanceScore = 0;
        if (HightSpeedScore < 0) HightSpeedScore = 0;
        if (OppositeDirectionsScore < 0) OppositeDirectionsScore = 0;
    }

    /// <summary>
    /// Zeroes the counters for a new race, except TotalTimerSecondInt, which is stamped with the
    /// current time.
    /// </summary>
    public void Clear()
    {
        TotalDistanceCoins = 0;
        CloseOvertakesCoins = 0;
        HightSpeedCoins = 0;
        OppositeDirectionsCoins = 0;
        TrampolineJumpCountCoins = 0;
        TrampolineTimeBonus = 0f;
        TotalDistanceScore = 0;
        CloseOvertakesScore = 0;
        HightSpeedScore = 0;
        OppositeDirectionsScore = 0;
        MissionBonus = 0;
        TrampolineJumpCount = 0;
        OvertakingCount = 0;
        LastPositionBySecond = Vector3.Zero;
        TotalUnitDistance = 0f;
        MaxSpeedInHour = 0f;
        LastUnitDistance = 0f;
        HightSpeedTimerSecondCount = 0f;
        // Rounds to the nearest second, not down, with halves going to the even one.
        TotalTimerSecondInt = (int)Math.Round(
            (GameClock.Now - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);
    }
}
