/*
 * Poses a race rider each frame from the bike's speed and the rider's inputs, and holds both hands
 * on the grips. SetupRider has to run before Update does anything; it stores the bike and grips
 * and chooses the input source, the AI controller for an opponent or the InputHolder found in
 * Start otherwise. Update hands the bike's speed to Animate, which sets the blend parameters and
 * the weight of layer 1. The hands are placed separately, in the animator's IKPass event, which is
 * hooked only while the component is enabled.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Graphics;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Drives the rider's animator from the bike's speed and the rider's inputs, and pins both hands to the handlebar grips.
/// </summary>
public class CustomRiderAnimController : Component
{
    public MeshRenderer? characterRenderer;
    public Animator? cmpAnimator;
    public Ragdoll? ragdoll;
    private BikeController? _bikeController;
    private Transform? _rightHandIk;
    private Transform? _leftHandIk;
    private float _speed;
    private InputHolder? _carControllerInput;
    private CustomRaceAIController? _customRaceAIController;

    private static readonly int Reverse = Animator.StringToHash("Reverse");
    private static readonly int MoveY = Animator.StringToHash("MoveY");
    private static readonly int MoveX = Animator.StringToHash("MoveX");

    private bool _isInit;
    private bool _isOpponent;
    /// <summary>
    /// The animator the handler was added to, so OnDisable detaches from that one even if
    /// cmpAnimator has been reassigned since.
    /// </summary>
    private Animator? _ikAnimator;
    private Action<Animator>? _onIK;

    public Ragdoll? Ragdoll => ragdoll;
    public bool IsInit => _isInit;
    public float Speed => _speed;
    public BikeController? BikeController => _bikeController;
    public Transform? RightHandIK => _rightHandIk;
    public Transform? LeftHandIK => _leftHandIk;

    protected override void Awake()
    {
        if (!cmpAnimator.IsAlive()) cmpAnimator = GetComponentInChildren<Animator>(true);
        if (!ragdoll.IsAlive()) ragdoll = GetComponent<Ragdoll>();
    }

    protected override void Start() => _carControllerInput = InputHolder.Find();

    protected override void OnEnable()
    {
        if (!cmpAnimator.IsAlive()) return;
        _ikAnimator = cmpAnimator;
        _ikAnimator.IKPass += _onIK ??= OnAnimatorIK;
    }

    protected override void OnDisable()
    {
        if (_ikAnimator is not null && _onIK is not null) _ikAnimator.IKPass -= _onIK;
        _ikAnimator = null;
    }

    /// <summary>Stores the grips, the bike and the driver, and starts animating.</summary>
    public void SetupRider(Transform? rightHandIK, Transform? leftHandIK, BikeController? bikeController,
        CustomRaceAIController? customRaceAIController, bool isOpponent)
    {
        _rightHandIk = rightHandIK;
        _leftHandIk = leftHandIK;
        _bikeController = bikeController;
        _customRaceAIController = customRaceAIController;
        _isOpponent = isOpponent;
        _isInit = true;
    }

    /// <summary>The rider's colour: the suit material of <see cref="characterRenderer"/> on every part that shares it.</summary>
    public void SetCharacterColor(Color color)
    {
        if (!characterRenderer.IsAlive()) return;
        // With two or more materials the suit is the second one; other parts are coloured when
        // their first shared material is the same.
        Material? suit = characterRenderer.SharedMaterials.Length > 1 ? characterRenderer.SharedMaterials[1] : characterRenderer.SharedMaterial;
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>(true))
            if (r == characterRenderer || (suit is not null && r.SharedMaterial == suit)) r.ColorOverride = color;
    }

    protected override void Update()
    {
        if (!_isInit || !cmpAnimator.IsAlive() || !_bikeController.IsAlive()) return;
        Animate(_bikeController.SpeedInHour, Time.DeltaTime);
    }

    /// <summary>One frame of the rider animation at this speed per hour.</summary>
    public void Animate(float speed, float deltaTime)
    {
        if (!cmpAnimator.IsAlive()) return;
        Animator animator = cmpAnimator;
        _speed = speed;
        // Layer 1 fades in with speed, 0.5 at 7.5; outside this range, or while reversing, it
        // keeps its last weight.
        if (speed > 0.1f && speed < 15f && !animator.GetBool(Reverse)) animator.SetLayerWeight(1, speed / 15f);

        float acceleration, steering;
        if (_isOpponent)
        {
            acceleration = _customRaceAIController.IsAlive() ? _customRaceAIController.Acceleration : 0f;
            steering = _customRaceAIController.IsAlive() ? _customRaceAIController.Horizontal : 0f;
        }
        else
        {
            // The ?. below only tests for null, so a destroyed holder is dropped here and both
            // inputs read 0.
            if (!_carControllerInput.IsAlive()) _carControllerInput = null;
            acceleration = _carControllerInput?.Acceleration ?? 0f;
            steering = _carControllerInput?.Horizontal ?? 0f;
        }

        // Near-full braking reverses only once the layer weight is under 0.1, that is after
        // slowing below about 1.5. The weight then stays frozen, so Reverse holds until the brake
        // is eased.
        animator.SetBool(Reverse, acceleration < -0.9f && animator.GetLayerWeight(1) < 0.1f);
        // Coasting and braking count half: at speed 100 MoveY is 0.25, and 0.5 at full throttle.
        float a = acceleration < 0f ? 0.5f : 0.5f + 0.5f * MathF.Min(acceleration, 1f);
        animator.SetFloat(MoveY, Mathx.Clamp01(a * speed / 200f));
        float m = animator.GetFloat(MoveX);
        // The share of the steering gap closed this frame, 0.2 at 0.02 s; the clamp stops
        // overshoot on long frames.
        float k = Mathx.Clamp01(deltaTime * 10f);
        float e = Mathx.Clamp01(speed / 20f);
        // The scaled value is read back next frame, so low speed damps the lean repeatedly: full
        // steering at speed 10 with k 0.2 gives 0.1, then 0.14, and settles near 0.17.
        animator.SetFloat(MoveX, (m + (steering - m) * k) * e);
    }

    private void OnAnimatorIK(Animator animator)
    {
        // Both grips are needed; with one gone, neither hand is pinned.
        if (!_rightHandIk.IsAlive() || !_leftHandIk.IsAlive()) return;
        Pin(animator, AvatarIKGoal.RightHand, _rightHandIk);
        Pin(animator, AvatarIKGoal.LeftHand, _leftHandIk);
    }

    private static void Pin(Animator animator, AvatarIKGoal goal, Transform grip)
    {
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, grip.Position);
        animator.SetIKRotation(goal, grip.Rotation);
    }
}
