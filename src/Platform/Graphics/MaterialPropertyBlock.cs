using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Values that override a material's for one renderer (or one of its material slots) without copying the material,
/// so renderers with different paint still share one material and draw in one batch. The renderer draws with
/// "_Color", "_EmissionColor" and "_MainTex" of a block.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet Sheet = new();

    public bool IsEmpty => Sheet.Count == 0;

    public void Clear() => Sheet.Clear();

    public bool HasProperty(string name) => Sheet.Contains(Shader.PropertyToID(name));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Sheet.Set(id, ShaderPropertyType.Color, value.ToVector4(), null);

    /// <summary>The value set, else clear.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) =>
        Sheet.TryGet(id, out PropertySheet.Value v) ? new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W) : Color.Clear;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Sheet.Set(id, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f), null);

    public float GetFloat(string name) => Sheet.TryGet(Shader.PropertyToID(name), out PropertySheet.Value v) ? v.Vector.X : 0f;

    public void SetVector(string name, Vector4 value) => Sheet.Set(Shader.PropertyToID(name), ShaderPropertyType.Vector, value, null);

    public Vector4 GetVector(string name) => Sheet.TryGet(Shader.PropertyToID(name), out PropertySheet.Value v) ? v.Vector : Vector4.Zero;

    public void SetTexture(string name, Texture? value) => Sheet.Set(Shader.PropertyToID(name), ShaderPropertyType.Texture, Vector4.Zero, value);

    public Texture? GetTexture(string name) => Sheet.TryGet(Shader.PropertyToID(name), out PropertySheet.Value v) ? v.Texture : null;
}
