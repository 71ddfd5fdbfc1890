/*
 * Turns the path and the ray hits into steering, throttle and brake inputs for one opponent bike.
 * ForwardStep aims ahead on the path, picks a speed and a sideways offset, then lets StuckTest
 * look for a stall. The ray methods run after it in the same physics step, so it steers by hits
 * from an earlier one. A stall sets _reverse, and ReverseStep then runs in place of all of these
 * until its time is up. SetupHitPoints needs the config loaded and must come before the first
 * rays.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Physics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Race;

/// <summary>The opponent driver's racing line: aim and turn-prediction points, speed, dodging, rays and getting unstuck.</summary>
public partial class CustomRaceAIController
{
    public const float DefaultDodgeRate = 0.2f;
    public const float StuckThrottle = 0.1f;
    public const float StuckSpeed = 10f;

    private float BikeSpeed => _bikeController.IsAlive() ? _bikeController!.SpeedInHour : Vehicle?.SpeedInHour ?? 0f;

    private void ForwardStep()
    {
        if (AIPath is not { } path) return;
        RaceAIConfig config = _raceAIConfig;
        float speed = BikeSpeed;
        float dt = Time.DeltaTime;
        TargetPoint = path.GetRoutePoint(ProgressDistance + config.OffsetToTargetPoint + config.SpeedFactorToTargetPoint * speed);
        TurnPredictionPoint = path.GetRoutePoint(ProgressDistance + config.OffsetTurnPrediction + config.SpeedFactorToTurnPrediction * speed);

        float limit = ProgressPoint.SpeedLimit;
        // A turn point straight ahead allows the road's limit; one at or past the look angle
        // allows MinSpeed. With a minimum of 30, a limit of 90, a look angle of 45 and the point
        // 15 degrees off, wanted is 30 + 2/3 * 60 = 70.
        float factor = Mathx.Clamp01(1f - MathF.Abs(HorizontalAngleTo(TurnPredictionPoint.Position)) / MathF.Max(config.LookAngleSppedFactor, 1e-3f));
        float wanted = Math.Clamp(config.MinSpeed + factor * (limit - config.MinSpeed), config.MinSpeed, MathF.Max(config.MinSpeed, config.MaxSpeed));
        if (_aheadRb.IsAlive())
        {
            // Both blends pull the speed of the body ahead back toward wanted. A body at 60 with
            // 100 wanted and aggressiveness 0.5 gives 80; at distance 12 with a hit distance of 20
            // the second blend is 0.5 and gives 90.
            float v = VehicleKitSettings.PerHour(_aheadRb!.Velocity.Length());
            v = Mathx.Lerp(v, wanted, config.Aggressiveness);
            v = Mathx.Lerp(v, wanted, (_distanceToAheadCollider - 2f) / MathF.Max(config.ObstacleHitDistance, 1e-3f));
            wanted = MathF.Min(wanted, v);
        }
        // The limit counts again here because the clamp can lift wanted to MinSpeed on a slower
        // road. Speed 100 with 80 wanted gives -0.2, a light brake; near standstill full throttle
        // avoids a division by zero.
        float vertical = speed > 0.01f ? Math.Clamp(MathF.Min(limit, wanted) / speed - 1f, -1f, 1f) : 1f;

        CurrentHorizontalOffset = DodgeOffset(config, dt);
        Vector3 direction = Mathx.NormalizedOrZero(TargetPoint.Direction);
        // Heading +Z with +Y up, the cross product points to -X, so the minus makes a positive
        // offset move the aim right.
        _horizontalOffset = Vector3.Cross(direction, Transform.Up) * -CurrentHorizontalOffset;
        // A chosen lane sets the aim across the road.
        if (activeLine != -1 && LaneStartZ(activeLine) is { } laneZ) _horizontalOffset.Z = laneZ - TargetPoint.Position.Z;

        float maxSteer = _bikeController.IsAlive() ? _bikeController!.Steer.MaxSteerAngle : 25f;
        float steer = HorizontalAngleTo(TargetPoint.Position + _horizontalOffset) / MathF.Max(maxSteer, 1e-3f) * config.SetSteerAngleMultiplayer;
        horizontal = Math.Clamp(steer, -1f, 1f);
        SetVertical(vertical);
        StuckTest(config, speed, dt);
    }

    // The sideways offset toward its target: round what the forward rays hit, back to the line once the side is clear.
    private float DodgeOffset(RaceAIConfig config, float dt)
    {
        float offset = CurrentHorizontalOffset;
        float left = TargetPoint.OvertakeZoneLeft, right = TargetPoint.OvertakeZoneRight;
        bool hit0 = _mainHit[0], hit1 = _mainHit[1], hit2 = _mainHit[2];
        // Holding the present offset is the default, so a bike stays out while the rear ray on the
        // line's side still hits.
        float target = offset;
        if (hit0 && hit1)
        {
            // Ray 0 starts on the left and ray 1 on the right, so a nearer left hit sends the bike
            // right; a tie goes left.
            bool dodgeRight = config.OffsetToTargetPoint != 0f && _mainHits[0].Distance < _mainHits[1].Distance;
            target = dodgeRight ? right : -left;
        }
        else if (hit0) target = right;
        else if (hit1) target = -left;
        else if (hit2) target = offset >= 0f ? right : -left;
        else if ((offset > 0f && !_additionalHit[0]) || (offset < 0f && !_additionalHit[1])) target = 0f;
        // A nearer body means a quicker dodge: 5 away with a hit distance of 20 gives 0.75.
        float rate = _aheadRb.IsAlive() ? 1f - _distanceToAheadCollider / MathF.Max(config.ObstacleHitDistance, 1e-3f) : DefaultDodgeRate;
        offset = Mathx.MoveTowards(offset, target, rate * dt * config.ChangeHorizontalOffsetSpeed);
        // Math.Clamp throws when its minimum exceeds its maximum, which the inner Max rules out.
        return Math.Clamp(offset, -left, MathF.Max(-left, right));
    }

    // Stalled with the throttle open: reverse for a moment, or reset the bike when it stalls again too soon.
    private void StuckTest(RaceAIConfig config, float speed, float dt)
    {
        if (!(_vertical > StuckThrottle && MathF.Abs(speed - _prevSpeed) < 1f && speed < StuckSpeed))
        {
            // A single step that fails the test restarts the count, so only an unbroken stall
            // reaches ReverseWaitTime.
            _reverseTimer = 0f;
            return;
        }
        _reverseTimer += dt;
        if (_reverseTimer < config.ReverseWaitTime) return;
        _reverseTimer = 0f;
        if (Time.GameTime - _lastReverseTime > config.BetweenReverseTimeForReset)
        {
            // The inputs are flipped once and held, since ReverseStep does not rewrite them:
            // throttle 0.8 becomes brakeReverse 0.8.
            horizontal = -horizontal;
            SetVertical(-_vertical);
            _reverse = true;
            return;
        }
        horizontal = 0f;
        SetVertical(0f);
        _bikeController?.ResetVehicle();
    }

    private void ReverseStep()
    {
        _reverseTimer += Time.DeltaTime;
        if (_reverseTimer < _raceAIConfig.ReverseTime) return;
        _lastReverseTime = Time.GameTime;
        _reverseTimer = 0f;
        _reverse = false;
    }

    /// <summary>Degrees from the bike's heading to <paramref name="point"/> in its horizontal plane; above 0 to the right.</summary>
    private float HorizontalAngleTo(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(point);
        return MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
    }

    // Ray origins in the bike's space from its bounds: two forward rays at its sides and one ahead of its nose, two rear
    // rays at its tail.
    private void SetupHitPoints()
    {
        (Vector3 c, Vector3 e) = LocalBounds();
        float h = _raceAIConfig.HitPointHeight;
        _mainHitPoints[0] = new Vector3(-(e.X + _raceAIConfig.OffsetForMainHitPoints), h, e.Z);
        _mainHitPoints[1] = new Vector3(e.X + _raceAIConfig.OffsetForMainHitPoints, h, e.Z);
        _mainHitPoints[2] = new Vector3(c.X, h, e.Z + 1f);
        _additionalHitPoints[0] = new Vector3(-(e.X + _raceAIConfig.OffsetForAdditionalHitPoints), h, -e.Z);
        _additionalHitPoints[1] = new Vector3(e.X + _raceAIConfig.OffsetForAdditionalHitPoints, h, -e.Z);
        _halfLength = e.Z;
    }

    private float _halfLength;

    private (Vector3 Centre, Vector3 Extents) LocalBounds()
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh) continue;
            Bounds b = mesh.Bounds;
            Matrix4x4 m = r.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The bits of i pick the corner's signs: 5 is binary 101, giving +X, -Y, +Z.
                Vector3 corner = b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X,
                    (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
                Vector3 local = Transform.InverseTransformPoint(Vector3.Transform(corner, m));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        // With no mesh found, min is still infinite and above max, so a fixed box stands in.
        if (min.X > max.X) return (Vector3.Zero, new Vector3(0.4f, 0.6f, 1f));
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }

    private void UpdateForwardRays()
    {
        float now = Time.GameTime;
        if (now - _lastMainHitsTime < MainHitDelayTime) return;
        _lastMainHitsTime = now;
        float reach = ObstacleHitDistance;
        _aheadRb = null;
        _distanceToAheadCollider = float.PositiveInfinity;
        for (int i = 0; i < _mainHitPoints.Length; i++)
        {
            Vector3 local = _mainHitPoints[i];
            // The side rays slant inward; at a factor of 1 they meet the bike's centre line at the
            // full reach.
            Vector3 direction = Vector3.Normalize(new Vector3(-local.X * OffsetForMainHitDirections, 0f, reach));
            float length = i == 2 ? reach * 0.5f : reach;
            _mainHit[i] = Cast(local, direction, length, out _mainHits[i]);
            if (!_mainHit[i] || _mainHits[i].Distance >= _distanceToAheadCollider) continue;
            _distanceToAheadCollider = _mainHits[i].Distance;
            _aheadRb = _mainHits[i].Rigidbody;
        }
        // Here 0 means no body was found, not contact, so check _aheadRb before using the
        // distance.
        if (_aheadRb is null) _distanceToAheadCollider = 0f;
    }

    private void UpdateRearRays()
    {
        float now = Time.GameTime;
        if (now - _lastAdditionalHitsTime < AdditionalHitDelayTime) return;
        _lastAdditionalHitsTime = now;
        // These rays start at the tail, so the bike's own length is added to reach as far past the
        // nose as ObstacleHitDistance.
        float length = ObstacleHitDistance + 2f * _halfLength;
        for (int i = 0; i < _additionalHitPoints.Length; i++)
            _additionalHit[i] = Cast(_additionalHitPoints[i], Vector3.UnitZ, length, out _additionalHits[i]);
    }

    // A ray from a point in the bike's space along a direction in its space, the bike's own body left out.
    private bool Cast(Vector3 localOrigin, Vector3 localDirection, float length, out RaycastHit hit) =>
        PhysicsWorld.Raycast(Transform.TransformPoint(localOrigin), Transform.TransformDirection(localDirection), out hit, length,
            DetectionLayerMask.Value, QueryTriggerInteraction.Ignore, _vehicleRigidbody);
}
