/*
 * Selects which sub-panel PlayerProfilePanelRootController builds; any value but Profile gives the
 * leaderboards strip.
 */
namespace Throttlevale.Game.Screens;

public enum PlayerProfileType
{
    Leaderboards = 0,
    Profile = 1,
}
