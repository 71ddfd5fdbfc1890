using System.Numerics;

namespace Throttlevale.Graphics;

public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>The three bones an inverse-kinematics goal moves, and the side the middle joint bends toward.</summary>
/// <param name="BendHint">Direction in the animator object's space that the elbow or knee points to; zero keeps the
/// bend of the animated pose.</param>
public readonly record struct IKChain(string Upper, string Lower, string End, Vector3 BendHint);

/// <summary>Which bones of a model make up its limbs, for the animator's inverse-kinematics goals.</summary>
public sealed class Avatar
{
    private readonly IKChain?[] _chains = new IKChain?[4];

    public Avatar(string name = "Avatar") => Name = name;

    public string Name { get; }

    public Avatar SetChain(AvatarIKGoal goal, IKChain chain)
    {
        _chains[(int)goal] = chain;
        return this;
    }

    public Avatar SetChain(AvatarIKGoal goal, string upper, string lower, string end, Vector3 bendHint) =>
        SetChain(goal, new IKChain(upper, lower, end, bendHint));

    public IKChain? GetChain(AvatarIKGoal goal) => _chains[(int)goal];
}
