/*
 * Gives derived commands one place to change a player's total score and the scores of the current
 * level. Each Add or Remove computes the new value and hands it to the matching Setup method,
 * which stores it. The total is clamped and announced by an event, while level scores are stored
 * as given, followed by a call to Level.FixScore.
 */
using Throttlevale.Game.Race;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Command base with the score setters of a player. Add and Remove go through the matching Setup, so an override of
/// Setup sees every change; a negative score is stored as 0.
/// </summary>
public abstract class BaseUpdatePlayerCommand : BaseCommand
{
    public PlayersHolderModel PlayersHolderModel => GameController.Instance.PlayersHolderModel;

    public GameSettingsModel GameSettingsModel => GameController.Instance.GameSettingsModel;

    public virtual void AddTotalScore(PlayerModel player, int score) => SetupTotalScore(player, player.TotalScore + score);

    /// <summary>
    /// Removing more than the player has is allowed: 30 minus 50 passes -20 on, and SetupTotalScore
    /// stores 0.
    /// </summary>
    public virtual void RemoveTotalScore(PlayerModel player, int score) => SetupTotalScore(player, player.TotalScore - score);

    /// <summary>Sets the total; the main player's new total goes out as <see cref="EventGlobal.E_MainPlayerUpdateTotalScore"/>.</summary>
    public virtual void SetupTotalScore(PlayerModel player, int score)
    {
        player.TotalScore = Math.Max(score, 0);
        // The payload is read back after the clamp, so listeners get the stored total and not the
        // requested one. With no dispatcher the total still changes, but no event goes out.
        if (player.Main) dispatcher?.Dispatch(EventGlobal.E_MainPlayerUpdateTotalScore, player.TotalScore);
    }

    public virtual void AddCurrentLevelCloseOvertakesScore(PlayerModel player, int score) =>
        SetupCurrentLevelCloseOvertakesScore(player, player.Level.CloseOvertakesScore + score);

    public virtual void RemoveCurrentLevelCloseOvertakesScore(PlayerModel player, int score) =>
        SetupCurrentLevelCloseOvertakesScore(player, player.Level.CloseOvertakesScore - score);

    /// <summary>
    /// An override that doesn't call this base method must store the score and call FixScore
    /// itself. No event is dispatched from here, unlike for the total.
    /// </summary>
    public virtual void SetupCurrentLevelCloseOvertakesScore(PlayerModel player, int score)
    {
        player.Level.CloseOvertakesScore = score;
        player.Level.FixScore();
    }

    /// <summary>
    /// Distance has no Add or Remove pair, so the caller passes the whole level distance score,
    /// which replaces the previous one.
    /// </summary>
    public virtual void SetupCurrentLevelTotalDistanceScore(PlayerModel player, int score)
    {
        player.Level.TotalDistanceScore = score;
        player.Level.FixScore();
    }

    public virtual void AddCurrentLevelHighSpeedScore(PlayerModel player, int score) =>
        SetupCurrentLevelHighSpeedScore(player, player.Level.HightSpeedScore + score);

    public virtual void RemoveCurrentLevelHighSpeedScore(PlayerModel player, int score) =>
        SetupCurrentLevelHighSpeedScore(player, player.Level.HightSpeedScore - score);

    public virtual void SetupCurrentLevelHighSpeedScore(PlayerModel player, int score)
    {
        player.Level.HightSpeedScore = score;
        player.Level.FixScore();
    }

    public virtual void AddCurrentLevelOppositeDirectionsScore(PlayerModel player, int score) =>
        SetupCurrentLevelOppositeDirectionsScore(player, player.Level.OppositeDirectionsScore + score);

    public virtual void RemoveCurrentLevelOppositeDirectionsScore(PlayerModel player, int score) =>
        SetupCurrentLevelOppositeDirectionsScore(player, player.Level.OppositeDirectionsScore - score);

    public virtual void SetupCurrentLevelOppositeDirectionsScore(PlayerModel player, int score)
    {
        player.Level.OppositeDirectionsScore = score;
        player.Level.FixScore();
    }

    public void DispatchUpdateCurrentLevelScore(PlayerModel player)
    {
    }
}
