using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;

namespace Throttlevale.Game.Content;

/// <summary>The rider, his first-person hands and the grips they hold, as put on a race bike.</summary>
public readonly record struct RiderRig(
    CustomRiderAnimController Rider, CustomRiderAnimController Hands, Transform Seat, Transform HandsHolder,
    Transform RightGrip, Transform LeftGrip)
{
    public const string SeatName = BikeTemplates.RiderSeat;
    public const string HandsHolderName = BikeTemplates.FirstHandsHolder;
    public const string RightGripName = BikeTemplates.RightGrip;
    public const string LeftGripName = BikeTemplates.LeftGrip;

    /// <summary>The hand targets added under each grip: the grip turned so that the fingers wrap forward, palm down.</summary>
    public const string RightHandTargetName = "RightHandIK";
    public const string LeftHandTargetName = "LeftHandIK";

    /// <summary>Fallback places (seat top, holder, grips) on a bike facing +Z without the markers.</summary>
    public static readonly Vector3 FallbackSeat = new(0f, 0.3f, -0.28f);
    public static readonly Vector3 FallbackHandsHolder = new(0f, 0.8f, 0.2f);
    public static readonly Vector3 FallbackRightGrip = new(0.26f, 0.5f, 0.48f);
    public static readonly Vector3 FallbackLeftGrip = new(-0.26f, 0.5f, 0.48f);

    /// <summary>
    /// Creates "Rider" under the bike's seat holder and "RiderHands" under its hands holder and sets both up with the
    /// grips through the race set-up's own step (<see cref="GameController.CreateRider"/>). The bike's player view
    /// (its own, else the one on the object) names the holders; those it lacks are taken from the markers, which are
    /// added at the fallback places when the bike has none.
    /// </summary>
    public static RiderRig Attach(BikeController bike)
    {
        Transform root = bike.Transform;
        PlayerControllerView view = bike.PlayerView ?? bike.GetComponent<PlayerControllerView>()
            ?? throw new InvalidOperationException("The bike has no player view");
        view.bikeController ??= bike;
        view.bikeBody ??= FindOrAdd(root, SeatName, FallbackSeat, Quaternion.Identity).GameObject;
        view.firstHandsHolder ??= FindOrAdd(root, HandsHolderName, FallbackHandsHolder, Quaternion.Identity).GameObject;
        view.riderRightHand ??= HandTarget(FindOrAdd(root, RightGripName, FallbackRightGrip, Quaternion.Identity), right: true).GameObject;
        view.riderLeftHand ??= HandTarget(FindOrAdd(root, LeftGripName, FallbackLeftGrip, Quaternion.Identity), right: false).GameObject;

        (CustomRiderAnimController? rider, CustomRiderAnimController? hands) = GameController.CreateRider(view,
            Resources.LoadTemplate(RiderTemplates.Rider), Resources.LoadTemplate(RiderTemplates.RiderHands));
        if (rider is null || hands is null)
            throw new InvalidOperationException("The rider templates are not registered");
        return new RiderRig(rider, hands, view.bikeBody.Transform, view.firstHandsHolder.Transform,
            view.riderRightHand.Transform, view.riderLeftHand.Transform);
    }

    /// <summary>The hand target under a grip (added once): fingers (the hand's -Y) forward and the palm down on the bar.</summary>
    public static Transform HandTarget(Transform grip, bool right) => right
        ? FindOrAdd(grip, RightHandTargetName, Vector3.Zero, Mathx.LookRotation(-Vector3.UnitX, -Vector3.UnitZ))
        : FindOrAdd(grip, LeftHandTargetName, Vector3.Zero, Mathx.LookRotation(Vector3.UnitX, -Vector3.UnitZ));

    /// <summary>True when the bike template carries its own seat and grip markers.</summary>
    public static bool HasMarkers(GameObject bike) =>
        FindDeep(bike.Transform, SeatName) is not null && FindDeep(bike.Transform, RightGripName) is not null
        && FindDeep(bike.Transform, LeftGripName) is not null;

    private static Transform FindOrAdd(Transform root, string name, Vector3 local, Quaternion rotation)
    {
        if (FindDeep(root, name) is { } found) return found;
        var marker = new GameObject(name);
        marker.Transform.SetParent(root, false);
        marker.Transform.SetLocalPositionAndRotation(local, rotation);
        return marker.Transform;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } deeper) return deeper;
        }
        return null;
    }
}
