using System.Numerics;
using Throttlevale.Engine;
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
    /// grips, the way the race set-up does; holders and grips missing on the bike are added at the fallback places.
    /// </summary>
    public static RiderRig Attach(BikeController bike)
    {
        Transform root = bike.Transform;
        Transform seat = FindOrAdd(root, SeatName, FallbackSeat, Quaternion.Identity);
        Transform holder = FindOrAdd(root, HandsHolderName, FallbackHandsHolder, Quaternion.Identity);
        Transform rightGrip = FindOrAdd(root, RightGripName, FallbackRightGrip, Quaternion.Identity);
        Transform leftGrip = FindOrAdd(root, LeftGripName, FallbackLeftGrip, Quaternion.Identity);
        // Fingers (the hand's -Y) forward and palms down on the bar.
        Transform right = FindOrAdd(rightGrip, RightHandTargetName, Vector3.Zero, Mathx.LookRotation(-Vector3.UnitX, -Vector3.UnitZ));
        Transform left = FindOrAdd(leftGrip, LeftHandTargetName, Vector3.Zero, Mathx.LookRotation(Vector3.UnitX, -Vector3.UnitZ));

        CustomRiderAnimController rider = Create(RiderTemplates.Rider, seat);
        CustomRiderAnimController hands = Create(RiderTemplates.RiderHands, holder);
        rider.SetupRider(right, left, bike, null, false);
        hands.SetupRider(right, left, bike, null, false);
        if (bike.PlayerView is { } view) view.rider = rider.GameObject;
        return new RiderRig(rider, hands, seat, holder, right, left);
    }

    /// <summary>True when the bike template carries its own seat and grip markers.</summary>
    public static bool HasMarkers(GameObject bike) =>
        FindDeep(bike.Transform, SeatName) is not null && FindDeep(bike.Transform, RightGripName) is not null
        && FindDeep(bike.Transform, LeftGripName) is not null;

    private static CustomRiderAnimController Create(string template, Transform parent)
    {
        Template t = Resources.LoadTemplate(template)
            ?? throw new InvalidOperationException("The template \"" + template + "\" is not registered");
        return EngineObject.Instantiate(t, parent).GetComponent<CustomRiderAnimController>()!;
    }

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
