namespace Throttlevale.Game.Race;

/// <summary>The players of the run, with cached lookups of the main player and the first other one.</summary>
public class PlayersHolderModel
{
    private readonly List<PlayerModel> players = [];
    private PlayerModel? mainPlayer;
    private PlayerModel? enemyPlayer;

    public List<PlayerModel> Players => players;

    /// <summary>The player flagged main; a missing one is looked up again next time.</summary>
    public PlayerModel? MainPlayer => mainPlayer ??= FindPlayer(true);

    public PlayerModel? EnemyPlayer => enemyPlayer ??= FindPlayer(false);

    public PlayerModel? FindPlayer(bool isMainPlayer)
    {
        foreach (PlayerModel player in players)
            if (player.Main == isMainPlayer) return player;
        return null;
    }

    public void Clear()
    {
        mainPlayer = null;
        enemyPlayer = null;
        players.Clear();
    }
}
