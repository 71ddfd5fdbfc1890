using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>The full-screen loading screen, made once by the project installer from its template.</summary>
public class PreloaderView : Component
{
}
