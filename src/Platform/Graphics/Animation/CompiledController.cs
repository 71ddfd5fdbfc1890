/*
 * Turns an editable AnimatorController into arrays linked by index, so that playing it needs no
 * lookups by name for bones, conditions or blend parameters. The CompiledController constructor
 * does the work in order: it indexes the parameters, gathers the bones and clips of every layer,
 * then builds each layer's motion nodes, bone mask and transitions. Setup mistakes such as a
 * missing parameter or a destination in another layer throw InvalidOperationException there.
 * Compiling also freezes the motions used.
 */
namespace Throttlevale.Graphics;

/// <summary>
/// Parameter is an index into CompiledController.Parameters. Type is copied from that parameter,
/// and the pair of Type and Mode has been checked by the time Transition creates this.
/// </summary>
internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);

internal sealed class CompiledTransition(AnimatorTransition source, int destination, CompiledCondition[] conditions)
{
    public readonly AnimatorTransition Source = source;
    /// <summary>
    /// Index into the States of the layer that owns the transition, not across layers.
    /// </summary>
    public readonly int Destination = destination;
    public readonly CompiledCondition[] Conditions = conditions;
}

internal sealed class CompiledState(AnimatorState source, MotionNode node)
{
    public readonly AnimatorState Source = source;
    public readonly MotionNode Node = node;
    /// <summary>
    /// Empty until the CompiledController constructor fills it in, in the order of the source
    /// state's transitions.
    /// </summary>
    public CompiledTransition[] Transitions = [];
}

internal sealed class CompiledLayer(AnimatorLayer source, bool[] mask, CompiledState[] states, int defaultState)
{
    public readonly AnimatorLayer Source = source;
    public readonly bool Additive = source.Blending == AnimatorLayerBlending.Additive;
    /// <summary>
    /// One entry per index of BonePaths: true when the layer's mask contains that path, or when the
    /// layer has no mask.
    /// </summary>
    public readonly bool[] Mask = mask;
    public readonly CompiledState[] States = states;
    public readonly int DefaultState = defaultState;
    public CompiledTransition[] AnyState = [];

    /// <summary>
    /// Returns the first state with exactly this name, or -1 when there is none.
    /// </summary>
    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Source.Name == name) return i;
        return -1;
    }
}

/// <summary>A controller resolved to indices: bones, parameters, states and conditions.</summary>
internal sealed class CompiledController
{
    private readonly Dictionary<int, int> _parameterIndex = [];

    public readonly AnimatorController Source;
    public readonly string[] BonePaths;
    public readonly AnimatorParameter[] Parameters;
    public readonly CompiledLayer[] Layers;
    public readonly int Depth;
    public readonly int Widest;
    public readonly AnimationClip[] Clips;

    public CompiledController(AnimatorController source)
    {
        Source = source;
        Parameters = source.Parameters.ToArray();
        // If two parameters share an id, the later one wins the lookup.
        for (int i = 0; i < Parameters.Length; i++) _parameterIndex[Parameters[i].Id] = i;

        var bones = new BoneTable();
        var clips = new List<AnimationClip>();
        // Bones of all layers are gathered before any motion compiles, because nodes and masks
        // share one table and BonePaths is a snapshot of it; a bone added later would have no
        // entry there.
        foreach (AnimatorLayer layer in source.Layers)
            foreach (AnimatorState state in layer.States)
            {
                state.Motion.CollectBones(bones);
                state.Motion.CollectClips(clips);
            }
        BonePaths = bones.Paths.ToArray();
        Clips = clips.ToArray();

        // One context serves all layers, so a motion used by several states is compiled once.
        // FloatParameter reads Parameters and the index, which must be filled by now.
        var context = new CompileContext(bones, FloatParameter);
        Layers = new CompiledLayer[source.Layers.Count];
        for (int l = 0; l < Layers.Length; l++)
        {
            AnimatorLayer layer = source.Layers[l];
            // At least one state is required, as index 0 is the fallback when no default state is
            // set.
            if (layer.States.Count == 0) throw new InvalidOperationException($"Layer '{layer.Name}' of '{source.Name}' has no states");
            var states = layer.States.Select(s => new CompiledState(s, context.Node(s.Motion))).ToArray();
            var mask = new bool[BonePaths.Length];
            for (int b = 0; b < mask.Length; b++) mask[b] = layer.Mask?.Contains(BonePaths[b]) ?? true;
            int defaultState = layer.DefaultState is { } d ? IndexOf(layer, d) : 0;
            var compiled = new CompiledLayer(layer, mask, states, defaultState);
            for (int s = 0; s < states.Length; s++)
                states[s].Transitions = layer.States[s].Transitions.Select(t => Transition(layer, t)).ToArray();
            compiled.AnyState = layer.AnyStateTransitions.Select(t => Transition(layer, t)).ToArray();
            Layers[l] = compiled;
            foreach (CompiledState s in states)
            {
                // Maxima over all layers, so scratch space sized from them fits any state's
                // motion. Depth stays 0 when no state uses a blend tree.
                Depth = Math.Max(Depth, s.Node.Depth);
                Widest = Math.Max(Widest, s.Node.Widest);
            }
        }
    }

    /// <summary>Index of a parameter by id, or -1.</summary>
    public int ParameterIndex(int id) => _parameterIndex.TryGetValue(id, out int i) ? i : -1;

    /// <summary>
    /// Looks for the state itself rather than its name, and only in the given layer, so a
    /// transition cannot lead into another layer.
    /// </summary>
    private static int IndexOf(AnimatorLayer layer, AnimatorState state)
    {
        for (int i = 0; i < layer.States.Count; i++)
            if (layer.States[i] == state) return i;
        throw new InvalidOperationException($"State '{state.Name}' is not in layer '{layer.Name}'");
    }

    /// <summary>
    /// Passed to the compile context for blend trees. An Int parameter is refused too, not just a
    /// missing one.
    /// </summary>
    private int FloatParameter(string name)
    {
        int index = ParameterIndex(AnimatorHash.Of(name));
        if (index < 0 || Parameters[index].Type != AnimatorParameterType.Float)
            throw new InvalidOperationException($"Blend trees of '{Source.Name}' need a float parameter '{name}'");
        return index;
    }

    private CompiledTransition Transition(AnimatorLayer layer, AnimatorTransition t)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            AnimatorCondition c = t.Conditions[i];
            int index = ParameterIndex(AnimatorHash.Of(c.Parameter));
            if (index < 0) throw new InvalidOperationException($"A transition of '{Source.Name}' tests the missing parameter '{c.Parameter}'");
            AnimatorParameterType type = Parameters[index].Type;
            // Bool and Trigger take only If and IfNot, Float only Greater and Less, and Int takes
            // Greater, Less and the remaining modes. A Float tested with If therefore throws
            // during compilation, before the controller can play.
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"A transition of '{Source.Name}' tests the {type} '{c.Parameter}' with {c.Mode}");
            conditions[i] = new CompiledCondition(index, type, c.Mode, c.Threshold);
        }
        return new CompiledTransition(t, IndexOf(layer, t.Destination), conditions);
    }
}
