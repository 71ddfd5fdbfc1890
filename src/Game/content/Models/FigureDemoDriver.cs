using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Puts the figure through its animations for the gallery, in a loop of <see cref="CycleSeconds"/>: riding with
/// swaying lean and tuck, slowing to a stop (layer 1 fades out), paddling in reverse, then riding off again.
/// </summary>
public sealed class FigureDemoDriver : Component
{
    public const float CycleSeconds = 14f;

    private static readonly int MoveXId = Animator.StringToHash(HumanoidAnimations.MoveX);
    private static readonly int MoveYId = Animator.StringToHash(HumanoidAnimations.MoveY);
    private static readonly int ReverseId = Animator.StringToHash(HumanoidAnimations.Reverse);

    private Animator? _animator;
    private float _time;

    protected override void Start() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator is null) return;
        _time += Time.DeltaTime;
        float t = _time % CycleSeconds;

        // Riding 0..8 s, stopping 8..9, reversing 9..12, setting off 12..14.
        float riding = t < 8f ? 1f : t < 9f ? 9f - t : t < 12f ? 0f : (t - 12f) * 0.5f;
        _animator.SetLayerWeight(HumanoidAnimations.RidingLayer, riding);
        _animator.SetBool(ReverseId, t >= 9f && t < 12f);
        _animator.SetFloat(MoveXId, MathF.Sin(_time * 0.9f) * riding);
        _animator.SetFloat(MoveYId, (0.5f + 0.5f * MathF.Sin(_time * 0.37f)) * riding);
    }
}
