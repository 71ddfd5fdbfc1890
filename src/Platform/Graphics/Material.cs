using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>Surface look shared by the renderers that use it: a base colour and an unlit emission colour.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy with its own values (a renderer's own instance).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the vertex colours and lit.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Added after lighting, before fog.</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Used by renderers without a material.</summary>
    public static Material Default { get; } = new("Default");

    public override string ToString() => Name;
}
