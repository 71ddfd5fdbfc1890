using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Data;

/// <summary>The player's fractional level: the whole part is the level reached, the fraction the progress to the next.</summary>
public interface ILevelSystem
{
    IReadonlyReactiveProperty<float> Level { get; }
}
