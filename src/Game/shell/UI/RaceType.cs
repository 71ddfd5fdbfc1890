namespace Throttlevale.Game.Shell;

/// <summary>The kind of race.</summary>
public enum RaceType
{
    Endless = 0,
    Challenge = 1,
    Race = 2,
    Career = 3,
    Competition = 4,
}
