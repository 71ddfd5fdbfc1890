using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Game.Content;

/// <summary>
/// Pins both hands of the animator on its object to two grip points in every IK pass, position and rotation at full
/// weight; with either grip missing both hands keep their animated pose.
/// </summary>
public sealed class GripHandsIK : Component
{
    private Animator? _animator;
    private Action<Animator>? _handler;

    public Transform? LeftGrip { get; set; }
    public Transform? RightGrip { get; set; }

    protected override void OnEnable()
    {
        _animator = GetComponent<Animator>();
        if (_animator is null)
        {
            Log.Warning($"{nameof(GripHandsIK)} on '{Name}' needs an animator on the same object");
            return;
        }
        _animator.IKPass += _handler ??= OnIK;
    }

    protected override void OnDisable()
    {
        if (_animator is not null && _handler is not null) _animator.IKPass -= _handler;
        _animator = null;
    }

    private void OnIK(Animator animator)
    {
        if (!LeftGrip.IsAlive() || !RightGrip.IsAlive()) return;
        Pin(animator, AvatarIKGoal.LeftHand, LeftGrip);
        Pin(animator, AvatarIKGoal.RightHand, RightGrip);
    }

    private static void Pin(Animator animator, AvatarIKGoal goal, Transform grip)
    {
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, grip.Position);
        animator.SetIKRotation(goal, grip.Rotation);
    }
}
