/*
 * Plays a controller's state machines on a hierarchy of bones. Evaluate gets the Runtime from
 * Prepare, advances parameters and layer states, blends the layers into one pose, writes it to the
 * bones and then runs the IK handlers. Parameter, weight and state calls only change the Runtime,
 * so they show at the next Evaluate. A Runtime belongs to one Animator and one CompiledController,
 * and Prepare replaces it when either differs, so get it there instead of keeping a reference.
 * Bones and IK chains are looked up once and remembered through BonesBound and ChainsBound.
 */
using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Graphics;

/// <summary>
/// Chooses the delta that Step passes to Evaluate. A direct call to Evaluate uses the caller's own
/// delta, whatever the mode.
/// </summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops when the time scale is 0.</summary>
    Normal,
    /// <summary>Real time, for menus that animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones under its object: parameters drive the layers' state
/// machines and blend trees, the layers are blended by weight, the pose is written to the bones' local transforms,
/// then <see cref="IKPass"/> lets scripts set limb goals that a two-bone solver reaches. Bones bind by path when the
/// animator is first enabled with a controller; their values at that moment are the bind pose. While disabled the
/// animator leaves the bones alone (a ragdoll can take them over).
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private Avatar? _avatar;
    /// <summary>
    /// May be null before first use, or still belong to another animator after a copy; Prepare
    /// sorts out both cases.
    /// </summary>
    private Runtime? _runtime;
    /// <summary>
    /// Problems already logged by this animator. Kind 0 is a missing parameter, 1 a wrong parameter
    /// type, 2 a missing state, 3 a missing layer and 4 a missing bone; the key is an id, a name
    /// hash or a layer index.
    /// </summary>
    private HashSet<(int Kind, int Key)>? _warned;
    private bool _inIKPass;
    internal int SystemSlot = -1;

    private Subscribers? _ikPass;

    /// <summary>
    /// Raised every frame after the pose is written, with every goal's weights back at 0; set the goals here and they
    /// are solved right after.
    /// </summary>
    public event Action<Animator> IKPass
    {
        add => IKSubscribers().Handlers += value;
        remove => IKSubscribers().Handlers -= value;
    }

    /// <summary>True while the IK pass runs (goals set outside it are cleared before the next pass).</summary>
    public bool InIKPass => _inIKPass;

    /// <summary>Handlers tagged with their animator, so that a copied animator does not call its original's.</summary>
    private sealed class Subscribers(Animator owner)
    {
        public readonly Animator Owner = owner;
        public Action<Animator>? Handlers;
    }

    private Subscribers IKSubscribers()
    {
        // In a copied animator the field can still point to the original's object. Adding to that
        // would change the original's handlers, so the copy gets its own empty one.
        if (_ikPass is null || _ikPass.Owner != this) _ikPass = new Subscribers(this);
        return _ikPass;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Setting the same controller again keeps the states and parameters as they are.
            if (_controller == value) return;
            _controller = value;
            // A disabled animator binds later, in OnEnable. Setting null leaves the old Runtime in
            // its field, so Prepare can still hand its bind pose to the next controller.
            if (value is not null && IsActiveAndEnabled) Prepare()?.BindBones(this);
        }
    }

    /// <summary>The limbs for the inverse-kinematics goals; without one the goals do nothing.</summary>
    public Avatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            // The stored chain bones came from the previous avatar. Clearing the flag makes the
            // next IK use look them up again once there is an avatar.
            if (_runtime is { } rt) rt.ChainsBound = false;
        }
    }

    /// <summary>Playback rate of states, cross-fades and parameter damping; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Every clip of the controller, with names and lengths.</summary>
    public IReadOnlyList<AnimationClip> Clips => _controller is null ? [] : Prepare()!.Compiled.Clips;

    /// <summary>The id of a parameter name, the same in every controller; keep it rather than passing names.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    // Parameters

    public bool HasParameter(int id) => Prepare() is { } rt && rt.Compiled.ParameterIndex(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value)
    {
        // Stores the value asked for. Transition conditions read it at once, while the nodes get
        // the copy in Context.Floats, which Advance moves toward it when the parameter has a damp
        // time.
        if (Find(id, AnimatorParameterType.Float) is (Runtime rt, int i)) rt.Floats[i] = value;
    }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    /// <summary>
    /// Returns the value as set, not the damped one, and 0 for a missing or wrongly typed
    /// parameter.
    /// </summary>
    public float GetFloat(int id) => Find(id, AnimatorParameterType.Float) is (Runtime rt, int i) ? rt.Floats[i] : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorParameterType.Int) is (Runtime rt, int i)) rt.Ints[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Find(id, AnimatorParameterType.Int) is (Runtime rt, int i) ? rt.Ints[i] : 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorParameterType.Bool) is (Runtime rt, int i)) rt.Ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    /// <summary>A bool, or whether a trigger is still set.</summary>
    public bool GetBool(int id) => Find(id, AnimatorParameterType.Bool, orTrigger: true) is (Runtime rt, int i) && rt.Ints[i] != 0;

    /// <summary>Sets a trigger: it stays set until a transition testing it fires.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id)
    {
        // A trigger is a flag and not a counter: setting it twice before a transition fires gives
        // one firing.
        if (Find(id, AnimatorParameterType.Trigger) is (Runtime rt, int i)) rt.Ints[i] = 1;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorParameterType.Trigger) is (Runtime rt, int i)) rt.Ints[i] = 0;
    }

    // Layers and states

    public int LayerCount => Prepare()?.Compiled.Layers.Length ?? 0;

    public string GetLayerName(int layer) => Layer(layer) is (Runtime rt, int l) ? rt.Compiled.Layers[l].Source.Name : "";

    public int GetLayerIndex(string name)
    {
        // Without a controller this gives -1 and logs nothing, so it can be used to test for a
        // layer.
        if (Prepare() is not { } rt) return -1;
        for (int i = 0; i < rt.Compiled.Layers.Length; i++)
            if (rt.Compiled.Layers[i].Source.Name == name) return i;
        return -1;
    }

    /// <summary>Weight of a layer over the ones below, 0..1; the base layer always weighs 1.</summary>
    public float GetLayerWeight(int layer) => Layer(layer) is (Runtime rt, int l) ? (l == 0 ? 1f : rt.Layers[l].Weight) : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // The base layer is ignored without a warning, because WritePose gives it full weight
        // anyway.
        if (Layer(layer) is (Runtime rt, int l) && l > 0) rt.Layers[l].Weight = Mathx.Clamp01(weight);
    }

    /// <summary>
    /// During a fade this names the state being faded into, because Begin switches State at the
    /// start of the fade.
    /// </summary>
    public string GetCurrentStateName(int layer = 0) =>
        Layer(layer) is (Runtime rt, int l) ? rt.Compiled.Layers[l].States[rt.Layers[l].State].Source.Name : "";

    public bool IsInState(string state, int layer = 0) => GetCurrentStateName(layer) == state;

    public bool IsInTransition(int layer = 0) => Layer(layer) is (Runtime rt, int l) && rt.Layers[l].Previous >= 0;

    /// <summary>Play-throughs of the current state so far (its time over its motion's length).</summary>
    public float GetNormalizedTime(int layer = 0) => Layer(layer) is (Runtime rt, int l) ? rt.NormalizedTime(l) : 0f;

    /// <summary>Jumps to a state, at a normalized time, without a cross-fade.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f) => CrossFade(state, 0f, layer, normalizedTime);

    /// <summary>Fades from the current state into another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0, float normalizedTime = 0f)
    {
        if (Layer(layer) is not (Runtime rt, int l)) return;
        int index = rt.Compiled.Layers[l].StateIndex(state);
        if (index < 0)
        {
            // The key is the state name alone, so the same missing name on two layers is reported
            // once.
            if (FirstWarning(2, AnimatorHash.Of(state))) Log.Warning($"Animator '{Name}': layer {l} has no state '{state}'");
            return;
        }
        rt.Begin(l, index, duration, normalizedTime);
    }

    // Inverse kinematics

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (Goal(goal) is not { } rt) return;
        rt.Goals[(int)goal].Position = position;
        // The flag tells a goal placed at the world origin from one that was not placed. A
        // position alone moves nothing: RunIK skips a goal while both its weights are 0.
        rt.Goals[(int)goal].PositionSet = true;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (Goal(goal) is not { } rt) return;
        rt.Goals[(int)goal].Rotation = rotation;
        // Without this flag RunIK keeps the end bone's animated rotation.
        rt.Goals[(int)goal].RotationSet = true;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (Goal(goal) is { } rt) rt.Goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (Goal(goal) is { } rt) rt.Goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => Goal(goal) is { } rt ? rt.Goals[(int)goal].PositionWeight : 0f;
    public float GetIKRotationWeight(AvatarIKGoal goal) => Goal(goal) is { } rt ? rt.Goals[(int)goal].RotationWeight : 0f;

    /// <summary>The goal's position as set in this pass, else where the animated limb ends.</summary>
    public Vector3 GetIKPosition(AvatarIKGoal goal)
    {
        if (Goal(goal) is not { } rt) return Vector3.Zero;
        ref GoalState g = ref rt.Goals[(int)goal];
        // Outside a pass this can still return the goal left from the last one, as goals are
        // cleared only when the next pass begins. With no goal and no chain bone the result is
        // zero.
        return g.PositionSet ? g.Position : rt.ChainEnd(goal)?.Position ?? Vector3.Zero;
    }

    public Quaternion GetIKRotation(AvatarIKGoal goal)
    {
        if (Goal(goal) is not { } rt) return Quaternion.Identity;
        ref GoalState g = ref rt.Goals[(int)goal];
        return g.RotationSet ? g.Rotation : rt.ChainEnd(goal)?.Rotation ?? Quaternion.Identity;
    }

    // Bones and stepping

    /// <summary>The bound bone at a path of the controller, or null.</summary>
    public Transform? GetBone(string path)
    {
        if (Prepare() is not { } rt) return null;
        if (!rt.BonesBound) rt.BindBones(this);
        // Only paths the controller uses are known here, so a transform that exists in the
        // hierarchy but is in none of its poses gives null.
        int i = Array.IndexOf(rt.Compiled.BonePaths, path);
        return i >= 0 ? rt.Bones[i] : null;
    }

    /// <summary>Binds the bones again and takes their current local values as the bind pose.</summary>
    public void Rebind()
    {
        // The values taken include whatever pose was last written. Called in the middle of an
        // animation, this makes that animated pose the new bind pose.
        if (Prepare() is { } rt) rt.BindBones(this, takePose: true);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the bones now.</summary>
    public void Evaluate(float deltaTime)
    {
        if (Prepare() is not { } rt) return;
        if (!rt.BonesBound) rt.BindBones(this);
        // The order matters: states advance first so the pose shows this frame's time, and IK
        // comes last because it bends the written pose and WritePose would overwrite it. A delta
        // of 0 moves no time, but a ready transition can still fire.
        rt.Advance(deltaTime * Speed);
        rt.WritePose();
        RunIK(rt);
    }

    internal void Step() => Evaluate(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void OnEnable()
    {
        // Enabling again keeps the bones and the bind pose already found, so a pose left by
        // something else in the meantime is not taken as the bind pose.
        if (_controller is not null && Prepare() is { BonesBound: false } rt) rt.BindBones(this);
        AnimatorSystem.Add(this);
    }

    protected override void OnDisable() => AnimatorSystem.Remove(this);

    private void RunIK(Runtime rt)
    {
        // The owner check keeps a copied animator from calling its original's handlers before it
        // has any of its own.
        Action<Animator>? handlers = _ikPass is { } subscribers && subscribers.Owner == this ? subscribers.Handlers : null;
        if (handlers is null || _avatar is null) return;
        if (!rt.ChainsBound) rt.BindChains(this, _avatar);
        // Goals last for one pass, so handlers must set targets and weights again every frame.
        for (int g = 0; g < rt.Goals.Length; g++) rt.Goals[g] = default;
        _inIKPass = true;
        try
        {
            handlers.Invoke(this);
        }
        catch (Exception e)
        {
            // A throwing handler stops the ones after it, but goals set before the throw are still
            // solved below.
            Log.Exception(e);
        }
        finally
        {
            _inIKPass = false;
        }
        for (int g = 0; g < rt.Goals.Length; g++)
        {
            ref GoalState goal = ref rt.Goals[g];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) continue;
            Transform? upper = rt.ChainBones[g * 3], lower = rt.ChainBones[g * 3 + 1], end = rt.ChainBones[g * 3 + 2];
            if (upper is null || lower is null || end is null) continue;
            // A goal with a weight but no target aims at where the animated limb already ends.
            // Setting only a rotation weight therefore leaves the hand or foot in place.
            Vector3 position = goal.PositionSet ? goal.Position : end.Position;
            Quaternion rotation = goal.RotationSet ? goal.Rotation : end.Rotation;
            // The hint is a direction in this object's space and turns with it; a zero hint is
            // passed on as zero.
            Vector3 hint = rt.Hints[g] == Vector3.Zero ? Vector3.Zero : Transform.TransformDirection(rt.Hints[g]);
            TwoBoneIK.Solve(upper, lower, end, position, rotation, goal.PositionWeight, goal.RotationWeight, hint);
        }
    }

    // Lookups

    private Runtime? Prepare()
    {
        // Nearly every public call comes through here. Null means there is no controller, and
        // callers then do nothing or return a default.
        AnimatorController? controller = _controller;
        if (controller is null) return null;
        CompiledController compiled = controller.Compiled();
        Runtime? rt = _runtime;
        if (rt is not null && rt.Owner == this && rt.Compiled == compiled) return rt;
        // A copied animator shares its original's runtime: it takes a fresh one that starts from the same values.
        // A new controller keeps the bind pose of the bones the old one knew.
        rt = new Runtime(this, compiled, rt);
        // The new Runtime starts with BonesBound false, so the next Evaluate or GetBone finds the
        // bones under this animator.
        _runtime = rt;
        return rt;
    }

    private (Runtime, int)? Find(int id, AnimatorParameterType type, bool orTrigger = false)
    {
        Runtime? rt = Prepare();
        // With no controller the index is -1 too, so that case takes the same warning path as an
        // unknown parameter.
        int index = rt?.Compiled.ParameterIndex(id) ?? -1;
        if (rt is null || index < 0)
        {
            if (FirstWarning(0, id)) Log.Warning($"Animator '{Name}': no parameter '{AnimatorHash.NameOf(id)}'");
            return null;
        }
        AnimatorParameterType actual = rt.Compiled.Parameters[index].Type;
        // A type mismatch is refused because floats and ints live in separate arrays. GetBool
        // alone passes orTrigger, as triggers share Ints with bools.
        if (actual != type && !(orTrigger && actual == AnimatorParameterType.Trigger))
        {
            if (FirstWarning(1, id)) Log.Warning($"Animator '{Name}': parameter '{AnimatorHash.NameOf(id)}' is a {actual}, not a {type}");
            return null;
        }
        return (rt, index);
    }

    private (Runtime, int)? Layer(int layer)
    {
        // Checks the index for the layer calls; a bad one logs once and gives null, which callers
        // turn into an empty name, 0, false or no action.
        Runtime? rt = Prepare();
        if (rt is null || layer < 0 || layer >= rt.Compiled.Layers.Length)
        {
            if (FirstWarning(3, layer)) Log.Warning($"Animator '{Name}': no layer {layer}");
            return null;
        }
        return (rt, layer);
    }

    private Runtime? Goal(AvatarIKGoal goal)
    {
        // The cast turns a negative value into a large one, so one comparison rejects both ends:
        // -1 becomes 4294967295.
        if ((uint)goal > (uint)AvatarIKGoal.RightHand) return null;
        return Prepare();
    }

    /// <summary>True the first time a problem is seen; the message is built only then.</summary>
    private bool FirstWarning(int kind, int key) => (_warned ??= []).Add((kind, key));

    /// <summary>
    /// State and Previous are indexes into the layer's compiled states, and Previous is -1 when no
    /// fade runs. The times are in seconds and are not wrapped here; a looping node wraps its own.
    /// </summary>
    internal struct LayerState
    {
        public int State;
        public float Time;
        public int Previous;
        public float PreviousTime;
        public float FadeDuration;
        public float FadeTime;
        public float Weight;
    }

    /// <summary>
    /// The default value means no target and no weight. Its Rotation is then all zeros and not a
    /// valid rotation, so check RotationSet before using it.
    /// </summary>
    internal struct GoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
        public bool PositionSet;
        public bool RotationSet;
    }

    /// <summary>Everything one animator keeps between frames, with its preallocated pose buffers.</summary>
    internal sealed class Runtime
    {
        /// <summary>
        /// Lets Prepare notice that a copied animator is holding its original's Runtime.
        /// </summary>
        public readonly Animator Owner;
        public readonly CompiledController Compiled;
        /// <summary>
        /// Values as set by the caller; the damped ones are in Context.Floats.
        /// </summary>
        public readonly float[] Floats;
        /// <summary>
        /// Speed of each damped parameter, carried by SmoothDamp from one frame to the next.
        /// </summary>
        public readonly float[] Velocities;
        /// <summary>
        /// Holds integers, bools as 0 or 1, and triggers, at the parameter's own index. Floats and
        /// Ints are both full length, so one index serves either array.
        /// </summary>
        public readonly int[] Ints;
        public readonly LayerState[] Layers;
        public readonly EvaluationContext Context;
        /// <summary>
        /// Final gathers the blended layers. Current and Fading are scratch for one layer at a time
        /// and are overwritten by the next.
        /// </summary>
        public readonly PoseBuffer Final, Current, Fading;
        /// <summary>
        /// Follows the order of Compiled.BonePaths; a bone that was not found stays null and is
        /// skipped when writing.
        /// </summary>
        public readonly Transform?[] Bones;
        public bool BonesBound;
        /// <summary>
        /// Marks bones whose bind values were really read or carried over, as opposed to the
        /// identity defaults.
        /// </summary>
        public readonly bool[] BindKnown;
        public readonly GoalState[] Goals = new GoalState[4];
        /// <summary>
        /// Upper, lower and end bone for each goal in turn, so goal 2 uses entries 6, 7 and 8.
        /// </summary>
        public readonly Transform?[] ChainBones = new Transform?[12];
        public readonly Vector3[] Hints = new Vector3[4];
        public bool ChainsBound;

        public Runtime(Animator owner, CompiledController compiled, Runtime? copyFrom)
        {
            Owner = owner;
            Compiled = compiled;
            int p = compiled.Parameters.Length, bones = compiled.BonePaths.Length;
            Floats = new float[p];
            Velocities = new float[p];
            Ints = new int[p];
            Layers = new LayerState[compiled.Layers.Length];
            Context = new EvaluationContext(bones, p, compiled.Depth, compiled.Widest);
            Final = new PoseBuffer(bones);
            Current = new PoseBuffer(bones);
            Fading = new PoseBuffer(bones);
            Bones = new Transform?[bones];
            BindKnown = new bool[bones];
            // A bone that is not found keeps these defaults; a scale of zero or an all-zero
            // rotation would spoil the blending.
            Array.Fill(Context.Bind.Rotation, Quaternion.Identity);
            Array.Fill(Context.Bind.Scale, Vector3.One);

            // Same controller, so this is a copied animator: it continues with the same
            // parameters, states and bind pose. Bones are left out because the copy has its own
            // hierarchy, and damping speeds restart at 0.
            if (copyFrom is not null && copyFrom.Compiled == compiled)
            {
                copyFrom.Floats.CopyTo(Floats, 0);
                copyFrom.Context.Floats.CopyTo(Context.Floats, 0);
                copyFrom.Ints.CopyTo(Ints, 0);
                copyFrom.Layers.CopyTo(Layers, 0);
                Context.Bind.CopyFrom(copyFrom.Context.Bind);
                copyFrom.BindKnown.CopyTo(BindKnown, 0);
                return;
            }
            if (copyFrom is not null)
            {
                // Bones may now stand in a pose the old controller wrote, so reading them afresh
                // would take an animated pose as bind. Values are matched by path, as the two
                // controllers can order their bones differently.
                for (int b = 0; b < bones; b++)
                {
                    int old = Array.IndexOf(copyFrom.Compiled.BonePaths, compiled.BonePaths[b]);
                    if (old < 0 || !copyFrom.BindKnown[old]) continue;
                    Context.Bind.Rotation[b] = copyFrom.Context.Bind.Rotation[old];
                    Context.Bind.Position[b] = copyFrom.Context.Bind.Position[old];
                    Context.Bind.Scale[b] = copyFrom.Context.Bind.Scale[old];
                    BindKnown[b] = true;
                }
            }
            for (int i = 0; i < p; i++)
            {
                AnimatorParameter parameter = compiled.Parameters[i];
                // The damped copy starts at the default as well, or the parameter would glide up
                // from 0 on the first frames.
                Floats[i] = Context.Floats[i] = parameter.DefaultFloat;
                Ints[i] = parameter.DefaultInt;
            }
            for (int l = 0; l < Layers.Length; l++)
            {
                CompiledLayer layer = compiled.Layers[l];
                Layers[l] = new LayerState { State = layer.DefaultState, Previous = -1, Weight = l == 0 ? 1f : Mathx.Clamp01(layer.Source.DefaultWeight) };
            }
        }

        /// <summary>Finds the bones; the first time (or when asked) their current local values become the bind pose.</summary>
        public void BindBones(Animator animator, bool takePose = false)
        {
            for (int i = 0; i < Bones.Length; i++)
            {
                string path = Compiled.BonePaths[i];
                // An empty path means the animator's own object.
                Transform? bone = path.Length == 0 ? animator.Transform : animator.Transform.Find(path);
                Bones[i] = bone;
                if (bone is null)
                {
                    if (animator.FirstWarning(4, AnimatorHash.Of(path))) Log.Warning($"Animator '{animator.Name}': no bone at '{path}'");
                    continue;
                }
                // Known bind values are kept, since the bone may already be animated; only Rebind
                // asks for new ones.
                if (BindKnown[i] && !takePose) continue;
                Context.Bind.Rotation[i] = bone.LocalRotation;
                Context.Bind.Position[i] = bone.LocalPosition;
                Context.Bind.Scale[i] = bone.LocalScale;
                BindKnown[i] = true;
            }
            // Set even when some bones are missing, so the search is not repeated every frame. A
            // bone added later is picked up after Rebind.
            BonesBound = true;
        }

        public void BindChains(Animator animator, Avatar avatar)
        {
            for (int g = 0; g < 4; g++)
            {
                Hints[g] = Vector3.Zero;
                // Cleared first, so a chain that the new avatar lacks does not keep the old
                // avatar's bones.
                ChainBones[g * 3] = ChainBones[g * 3 + 1] = ChainBones[g * 3 + 2] = null;
                if (avatar.GetChain((AvatarIKGoal)g) is not { } chain) continue;
                ChainBones[g * 3] = Bone(animator, chain.Upper);
                ChainBones[g * 3 + 1] = Bone(animator, chain.Lower);
                ChainBones[g * 3 + 2] = Bone(animator, chain.End);
                Hints[g] = chain.BendHint;
            }
            ChainsBound = true;
        }

        private static Transform? Bone(Animator animator, string path)
        {
            // Chain bones are searched from the animator's object and need not be used by the
            // controller.
            Transform? bone = path.Length == 0 ? animator.Transform : animator.Transform.Find(path);
            if (bone is null && animator.FirstWarning(4, AnimatorHash.Of(path))) Log.Warning($"Animator '{animator.Name}': no bone at '{path}'");
            return bone;
        }

        public Transform? ChainEnd(AvatarIKGoal goal)
        {
            // Lets GetIKPosition and GetIKRotation work before the first IK pass has bound the
            // chains.
            if (!ChainsBound && Owner._avatar is { } avatar) BindChains(Owner, avatar);
            return ChainBones[(int)goal * 3 + 2];
        }

        public float NormalizedTime(int layer)
        {
            ref LayerState s = ref Layers[layer];
            float length = Compiled.Layers[layer].States[s.State].Node.Length;
            // Grows past 1 on loops: 3 s in a 2 s motion gives 1.5. A motion without length counts
            // as played once, so an exit time up to 1 does not block its transitions.
            return length > 0f ? s.Time / length : 1f;
        }

        public void Begin(int layer, int state, float duration, float normalizedTime)
        {
            ref LayerState s = ref Layers[layer];
            float length = Compiled.Layers[layer].States[state].Node.Length;
            if (duration > 0f)
            {
                // Starting a fade during another makes the state that was fading in the new
                // Previous; the older one drops out at once.
                s.Previous = s.State;
                s.PreviousTime = s.Time;
                s.FadeDuration = duration;
                s.FadeTime = 0f;
            }
            else
            {
                // A duration of 0 also ends any fade in progress.
                s.Previous = -1;
            }
            s.State = state;
            // Turns play-throughs into seconds: 0.5 in a 2 s motion starts at 1 s.
            s.Time = normalizedTime * length;
        }

        public void Advance(float dt)
        {
            for (int i = 0; i < Floats.Length; i++)
            {
                float damp = Compiled.Parameters[i].DampTime;
                Context.Floats[i] = damp > 0f
                    ? Mathx.SmoothDamp(Context.Floats[i], Floats[i], ref Velocities[i], damp, float.PositiveInfinity, dt)
                    : Floats[i];
            }
            for (int l = 0; l < Layers.Length; l++)
            {
                CompiledLayer layer = Compiled.Layers[l];
                ref LayerState s = ref Layers[l];
                // Transitions are tested only when no fade is running. A trigger set during a fade
                // stays set and can fire once the fade is over.
                if (s.Previous < 0)
                {
                    // Any-state transitions come before the state's own, and within each list the
                    // first ready one wins.
                    CompiledTransition? fire = FirstReady(layer.AnyState, l, true) ?? FirstReady(layer.States[s.State].Transitions, l, false);
                    if (fire is not null)
                    {
                        // Triggers are cleared only for the transition that fires, so another
                        // layer waiting on the same trigger finds it gone if it comes later in the
                        // loop.
                        Consume(fire);
                        Begin(l, fire.Destination, fire.Source.Duration, 0f);
                    }
                }
                // Runs after the transition, so a state entered in this frame already gets this
                // frame's time.
                s.Time += dt * layer.States[s.State].Source.Speed;
                if (s.Previous >= 0)
                {
                    // The old state keeps playing while it fades out, at its own speed.
                    s.PreviousTime += dt * layer.States[s.Previous].Source.Speed;
                    s.FadeTime += dt;
                    // Stepping 0.1 s through a 0.25 s fade ends it on the third step, at 0.3. From
                    // then on only the new state is evaluated.
                    if (s.FadeTime >= s.FadeDuration) s.Previous = -1;
                }
            }
        }

        private CompiledTransition? FirstReady(CompiledTransition[] transitions, int layer, bool fromAnyState)
        {
            ref LayerState s = ref Layers[layer];
            for (int t = 0; t < transitions.Length; t++)
            {
                CompiledTransition transition = transitions[t];
                // Without this an any-state transition whose condition stays true would restart
                // its own state again and again.
                if (fromAnyState && transition.Destination == s.State) continue;
                // An exit time of 0.9 on a 2 s motion holds the transition back until 1.8 s.
                if (transition.Source.ExitTime is float exit && NormalizedTime(layer) < exit) continue;
                if (Holds(transition.Conditions)) return transition;
            }
            return null;
        }

        private bool Holds(CompiledCondition[] conditions)
        {
            // All conditions must hold. An empty list passes, which lets a transition depend on
            // its exit time alone.
            for (int i = 0; i < conditions.Length; i++)
            {
                CompiledCondition c = conditions[i];
                float value = c.Type == AnimatorParameterType.Float ? Floats[c.Parameter] : Ints[c.Parameter];
                bool holds = c.Mode switch
                {
                    AnimatorConditionMode.If => value != 0f,
                    AnimatorConditionMode.IfNot => value == 0f,
                    AnimatorConditionMode.Greater => value > c.Threshold,
                    AnimatorConditionMode.Less => value < c.Threshold,
                    AnimatorConditionMode.Equal => Ints[c.Parameter] == (int)c.Threshold,
                    _ => Ints[c.Parameter] != (int)c.Threshold,
                };
                if (!holds) return false;
            }
            return true;
        }

        /// <summary>
        /// Bools and numbers keep their values; only triggers tested by this transition go back to
        /// 0.
        /// </summary>
        private void Consume(CompiledTransition transition)
        {
            foreach (CompiledCondition c in transition.Conditions)
                if (c.Type == AnimatorParameterType.Trigger) Ints[c.Parameter] = 0;
        }

        /// <summary>Evaluates the layers into the final pose and writes it to the bones.</summary>
        public void WritePose()
        {
            PoseBuffer bind = Context.Bind;
            for (int l = 0; l < Layers.Length; l++)
            {
                float weight = l == 0 ? 1f : Layers[l].Weight;
                // Layers without weight are not evaluated, though Advance still moves their states
                // on.
                if (weight <= 0f) continue;
                PoseBuffer pose = EvaluateLayer(l);
                CompiledLayer layer = Compiled.Layers[l];
                if (l == 0)
                {
                    // The base layer replaces the whole buffer, which clears the last frame's
                    // result before the upper layers add to it.
                    Final.CopyFrom(pose);
                    continue;
                }
                bool[] mask = layer.Mask;
                for (int b = 0; b < Final.Count; b++)
                {
                    // Bones this layer does not drive, or that its mask leaves out, keep the
                    // result of the layers below.
                    if (!pose.Has[b] || !mask[b]) continue;
                    if (layer.Additive)
                    {
                        // An additive layer adds its difference from the bind pose. With bind
                        // position 1, pose position 1.4 and weight 0.5 it adds 0.2, whatever the
                        // layers below gave.
                        Quaternion delta = Quaternion.Inverse(bind.Rotation[b]) * pose.Rotation[b];
                        // The difference goes on the right to match how it was taken: if Final
                        // still equals the bind rotation and the weight is 1, the product is
                        // exactly the layer's own rotation.
                        Final.Rotation[b] = Final.Rotation[b] * Quaternion.Slerp(Quaternion.Identity, delta, weight);
                        Final.Position[b] += (pose.Position[b] - bind.Position[b]) * weight;
                        Final.Scale[b] += (pose.Scale[b] - bind.Scale[b]) * weight;
                    }
                    else
                    {
                        // Blends from the result so far, so layer order matters: at weight 1 the
                        // layer fully replaces those below on this bone.
                        Final.Rotation[b] = Quaternion.Slerp(Final.Rotation[b], pose.Rotation[b], weight);
                        Final.Position[b] = Vector3.Lerp(Final.Position[b], pose.Position[b], weight);
                        Final.Scale[b] = Vector3.Lerp(Final.Scale[b], pose.Scale[b], weight);
                    }
                    Final.Has[b] = true;
                }
            }
            for (int b = 0; b < Bones.Length; b++)
            {
                Transform? bone = Bones[b];
                if (bone is null) continue;
                bone.SetLocalPositionAndRotation(Final.Position[b], Final.Rotation[b]);
                if (bone.LocalScale != Final.Scale[b]) bone.LocalScale = Final.Scale[b];
            }
        }

        /// <summary>
        /// Returns one of the shared scratch buffers, valid only until the next call, so the caller
        /// must use it before evaluating another layer.
        /// </summary>
        private PoseBuffer EvaluateLayer(int l)
        {
            ref LayerState s = ref Layers[l];
            CompiledState[] states = Compiled.Layers[l].States;
            states[s.State].Node.Evaluate(Context, s.Time, Current, 0);
            if (s.Previous < 0) return Current;
            states[s.Previous].Node.Evaluate(Context, s.PreviousTime, Fading, 0);
            // Begin sets Previous only for a duration above 0, so this does not divide by zero. At
            // 0.1 s of a 0.4 s fade the new state has a share of 0.25.
            Fading.BlendToward(Current, Mathx.Clamp01(s.FadeTime / s.FadeDuration));
            return Fading;
        }
    }
}
