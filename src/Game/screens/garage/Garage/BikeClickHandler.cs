using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Screens;

/// <summary>
/// On every garage bike: reports a tap on the bike's collider and flashes the bike's own materials after an upgrade.
/// </summary>
public class BikeClickHandler : Component
{
    public const string EmissionColorProperty = "_EmissionColor";
    public static readonly int EmissionColor = Shader.PropertyToID(EmissionColorProperty);
    public static readonly Color FlashColor = new(0.96484375f, 0.95703125f, 0.64453125f, 1f);
    public const float FlashSeconds = 0.35f;

    public readonly List<MeshRenderer> bikeRenderers = [];

    /// <summary>The one tap listener (assigned, not added to).</summary>
    public Action<GameObject>? OnClick;

    private readonly List<Material> _flashed = [];

    protected override void Awake() => GameObject.GetComponentsInChildren(bikeRenderers, true);

    /// <summary>A pointer press landed on the bike's collider.</summary>
    public void Press() => OnClick?.Invoke(GameObject);

    /// <summary>Flashes every emissive material of the bike and back to black.</summary>
    public void Upgrade()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(Flash());
    }

    private IEnumerator Flash()
    {
        yield return null;
        _flashed.Clear();
        foreach (MeshRenderer renderer in bikeRenderers)
        {
            if (!renderer.IsAlive()) continue;
            foreach (Material? material in renderer.SharedMaterials)
                if (material is not null && material.HasProperty(EmissionColor) && !_flashed.Contains(material)) _flashed.Add(material);
        }
        foreach (Material material in _flashed) FlashOne(material);
    }

    private static void FlashOne(Material material)
    {
        Tweener<Color>? up = null;
        up = Tween.To(() => material.GetColor(EmissionColor), c => material.SetColor(EmissionColor, c), FlashColor, FlashSeconds)
            .SetTarget(material)
            .OnComplete(() => Tween.To(() => material.GetColor(EmissionColor), c => material.SetColor(EmissionColor, c), Color.Black, FlashSeconds)
                .SetTarget(material)
                .OnKill(() => material.SetColor(EmissionColor, Color.Black)))
            .OnKill(() =>
            {
                // A flash cut short ends dark, not lit.
                if (!up!.IsComplete) material.SetColor(EmissionColor, Color.Black);
            });
    }
}
