/*
 * Moves the camera between its riding place and a crash view of the thrown rider. Start finds the
 * rider and registers the camera with him; SetCrash frees him from the bike and starts
 * CrashRoutine, which measures the scene, waits, then detaches the camera. LateUpdate then places
 * the camera each frame, and Reset undoes it all. The crash configuration read in Start picks the
 * mode for both the routine and LateUpdate.
 */
using System.Collections;
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The crash camera's behaviour: watches the thrown rider, level behind his head (impulse mode) or gliding after his
/// hips at the offset it had at the crash (throw mode), and puts camera and rider back on <see cref="Reset"/>.
/// </summary>
public class CrashCameraView : Component
{
    /// <summary>The tag of the rider object the camera looks for when it starts.</summary>
    public const string RiderTag = "Rider";

    public GameObject? defaultParent;
    public Vector3 defaultPosition = new(0f, 0f, -3f);
    public Ragdoll? rider;
    public float verticalOffset = -0.2f;
    public float damping = 0.5f;
    private bool _isCrash;
    private readonly WaitForSeconds _delay1 = new(0.3f);
    private readonly WaitForSeconds _delay2 = new(0f);
    private Transform? _riderParent;
    private Vector3 _dampingVelocity;
    private Vector3 _offset;
    /// <summary>
    /// Read once in Start; its enabled flag selects throw mode (true) or impulse mode (false).
    /// </summary>
    private Ragdoll.CrashConfig _crashConfig;
    private float _crashHeight = 1.2f;
    private Routine? _routine;

    public bool IsCrash => _isCrash;
    public float CrashHeight => _crashHeight;
    public Transform? RiderParent => _riderParent;
    public bool ThrowMode => _crashConfig.enabled;

    protected override void Start()
    {
        _crashConfig = Ragdoll.ReadCrashConfig();
        GameObject? riderObject = GameObject.FindWithTag(RiderTag);
        rider = riderObject?.GetComponent<Ragdoll>();
        if (!rider.IsAlive())
        {
            // Null turns SetCrash and LateUpdate into no-ops and makes Reset handle the camera
            // alone.
            rider = null;
            return;
        }
        // Remembered before SetCrash clears the rider's parent, since Reset needs it to seat him
        // again.
        _riderParent = rider.Transform.Parent;
        rider.SetCamera(this);
    }

    /// <summary>The rider is thrown: he leaves the bike and the camera starts following.</summary>
    public void SetCrash()
    {
        if (!rider.IsAlive()) return;
        rider.Transform.SetParent(null, true);
        // A crash during the wait of an earlier one replaces its routine, so two never move the
        // camera together.
        StopRoutine(_routine);
        _routine = StartRoutine(CrashRoutine());
    }

    /// <summary>Camera back under its default parent, rider back on the bike.</summary>
    public void Reset()
    {
        StopRoutine(_routine);
        _routine = null;
        Transform.SetParent(defaultParent.IsAlive() ? defaultParent.Transform : null, false);
        Transform.LocalPosition = defaultPosition;
        Transform.LocalRotation = Quaternion.Identity;
        if (rider.IsAlive())
        {
            Transform r = rider.Transform;
            r.SetParent(_riderParent.IsAlive() ? _riderParent : null, false);
            r.LocalPosition = Vector3.Zero;
            r.LocalScale = Vector3.One;
            r.LocalRotation = Quaternion.Identity;
        }
        _isCrash = false;
        _dampingVelocity = Vector3.Zero;
    }

    private IEnumerator CrashRoutine()
    {
        if (_crashConfig.enabled)
        {
            Vector3 hips = rider!.Hips.IsAlive() ? rider.Hips!.Position : rider.Transform.Position;
            // Measured before the wait and the move to the default position, so the glide keeps
            // the distance seen at the moment of the crash.
            _offset = Transform.Position - hips;
            _crashHeight = hips.Y + verticalOffset;
            yield return _delay2;
            // Set while the camera still has its parent; the detach below then keeps the resulting
            // world position.
            Transform.LocalPosition = defaultPosition;
            _isCrash = true;
            _dampingVelocity = Vector3.Zero;
            Transform.SetParent(null, true);
        }
        else
        {
            Vector3 head = rider!.Head.IsAlive() ? rider.Head!.Position : rider.Transform.Position;
            // A head at 1.5 with the default offset of -0.2 gives a camera height of 1.3.
            _crashHeight = head.Y + verticalOffset;
            yield return _delay1;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X, _crashHeight, p.Z);
            _isCrash = true;
            Transform.SetParent(null, true);
        }
        _routine = null;
    }

    protected override void LateUpdate()
    {
        if (!rider.IsAlive()) return;
        if (!_crashConfig.enabled)
        {
            if (!rider.Head.IsAlive()) return;
            Vector3 head = rider.Head.Position;
            Vector3 f = Transform.Forward;
            // Three units back along the view direction, with the height fixed: a head at X 0, Z 0
            // and a forward of (0, 0, 1) put the camera at Z -3. A tilted view has shorter X and Z
            // parts, so the camera comes closer.
            Transform.Position = new Vector3(head.X - 3f * f.X, _crashHeight, head.Z - 3f * f.Z);
            Transform.LookAt(head);
        }
        else if (_isCrash)
        {
            Vector3 hips = rider.Hips.IsAlive() ? rider.Hips.Position : rider.Transform.Position;
            // The velocity field carries the motion from frame to frame, which is why a new crash
            // and Reset both zero it.
            Transform.Position = Mathx.SmoothDamp(Transform.Position, hips + _offset, ref _dampingVelocity, damping,
                float.PositiveInfinity, Time.DeltaTime);
        }
    }
}
