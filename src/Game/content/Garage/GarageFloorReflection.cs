using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>The garage floor's mirror: a reflective floor material and the <see cref="MirrorReflection"/> feeding it.</summary>
public static class GarageFloorReflection
{
    /// <summary>How much of the reflection shows on the floor.</summary>
    public const float Strength = 0.28f;

    /// <summary>
    /// Makes the floor's materials reflective (they keep colour and texture) and adds the mirror. The mirror plane
    /// passes through the floor object's position with its up direction as normal, so the object's origin should lie
    /// on the floor's top surface. The reflection draws only while "is_reflection_in_garage_enabled" is on (off by
    /// default); until then the floor draws as a plain lit floor.
    /// </summary>
    public static MirrorReflection AddTo(GameObject floor)
    {
        ArgumentNullException.ThrowIfNull(floor);
        if (floor.GetComponent<MeshRenderer>() is { } renderer)
        {
            var materials = new Material?[renderer.MaterialCount];
            for (int i = 0; i < materials.Length; i++)
            {
                Material source = renderer.GetSharedMaterial(i) ?? Material.Default;
                var reflective = new Material(Shader.ReflectiveFloor, source.Name + " (Reflective)")
                {
                    Color = source.Color,
                    EmissionColor = source.EmissionColor,
                    MainTexture = source.MainTexture,
                    MainTextureScale = source.MainTextureScale,
                    MainTextureOffset = source.MainTextureOffset,
                };
                reflective.SetFloat(Shader.ReflectionStrengthProperty, Strength);
                materials[i] = reflective;
            }
            renderer.SharedMaterials = materials;
        }
        return floor.GetComponent<MirrorReflection>() ?? floor.AddComponent<MirrorReflection>();
    }
}
