using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>The sky material of one camera, beside the scene's <see cref="RenderSettings.Skybox"/>; a mirror's camera copies it.</summary>
public sealed class Skybox : Component
{
    public Material? Material { get; set; }
}
