/*
 * Writes the player's score as text, "x 5" for 5, starting from "x 0" on loading; without a live
 * text the call does nothing.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Race;

/// <summary>The in-race score panel.</summary>
public class InGameView : BaseView
{
    public Text? player1Score;

    public void LoadView() => MainPlayerUpdateScore(0);

    public void MainPlayerUpdateScore(int score)
    {
        if (player1Score.IsAlive()) player1Score.Value = string.Format("x {0}", score);
    }

    public void RemoveView()
    {
    }
}
