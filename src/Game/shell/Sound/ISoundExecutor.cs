using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Gives the sound controller, or creates one from a template.</summary>
public interface ISoundExecutor
{
    SoundController? Controller { get; }

    SoundController? InstanceController(Template template);
}
