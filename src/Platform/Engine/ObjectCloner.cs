/*
 * Duplicates a GameObject tree in two passes inside one World build scope. CopyTree first creates
 * the copies depth first and records each original with its copy in a map; after the root is
 * placed, RemapFields uses the finished map to redirect references. The passes cannot be merged,
 * because a component may refer to an object that is copied later. The reflection results are
 * cached per type and shared by all calls.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Throttlevale.Engine;

/// <summary>
/// Copies a live hierarchy: every component is copied field by field, and references to objects and components inside
/// the copied hierarchy (also inside arrays and lists) point to their copies.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    /// <summary>
    /// The method is protected, hence reflection. It copies fields without running a constructor,
    /// and only shallowly, which is why engine state and references are repaired afterwards.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject original, Transform? parent, bool setPose, (Vector3 position, Quaternion rotation) pose)
    {
        // Keys compare by identity, so a type's own Equals cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        BuildScope scope = World.BeginBuild();
        GameObject copy;
        try
        {
            copy = CopyTree(original, map);
            copy.Name = original.Name + " (Clone)";
            if (parent is not null) copy.Transform.SetParent(parent, false);
            copy.Transform.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
            copy.Transform.LocalScale = original.Transform.LocalScale;
            // The local pose fits only under the original's own parent. Under another parent, or
            // none, the original's world pose is applied instead.
            if (parent is null || original.Transform.Parent != parent)
            {
                copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            }
            // Comes last so that the caller's pose overrides the ones above.
            if (setPose) copy.Transform.SetPositionAndRotation(pose.position, pose.rotation);
            // Transforms are skipped because each copy received its own from its new GameObject,
            // not from a field copy.
            foreach (var (from, to) in map)
                if (from is Component && from is not Transform) RemapFields((Component)to, map);
        }
        finally
        {
            // Runs on failure too, so an exception does not leave the build scope open.
            World.EndBuild(scope);
        }
        return copy;
    }

    public static T Counterpart<T>(T original, GameObject copy) where T : Component
    {
        // The copy was made of the component's own object, so it sits at the same index there.
        int index = original.GameObject.Components.IndexOf(original);
        // Matching by position instead of type tells apart two components of one type.
        return (T)copy.Components[index];
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var go = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) go.SetActive(false);
        // Both the object and its transform are recorded, since a field may refer to either.
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        go.Transform.LocalScale = source.Transform.LocalScale;
        foreach (Component c in source.Components)
        {
            // The new object already has its transform. A destroyed component gets no map entry,
            // so references to it stay as they were.
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            ResetEngineState(clone);
            // Until this assignment the clone still names the source object as its owner.
            clone._gameObject = go;
            go.Components.Add(clone);
            map[c] = clone;
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            GameObject child = CopyTree(source.Transform.GetChild(i).GameObject, map);
            child.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    private static void ResetEngineState(Component c)
    {
        // The field copy brought along the original's lifecycle flags, slots, routines and id.
        // Without this reset the copy would pass for already awoken and started, and share the
        // original's identity. A new engine-managed field on Component needs its reset here.
        c.Awoken = false;
        c.Started = false;
        c.Running = false;
        c.InPendingStart = false;
        c.FixedSlot = c.UpdateSlot = c.LateSlot = -1;
        c.ActiveRoutines = null;
        c.IsDestroyed = false;
        c.InstanceId = EngineObject.NextInstanceId();
    }

    private static void RemapFields(Component target, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in FieldsOf(target.GetType()))
        {
            object? value = field.GetValue(target);
            if (value is null) continue;
            if (value is EngineObject eo)
            {
                // An object outside the copied tree is not in the map, so both components go on
                // sharing it.
                if (map.TryGetValue(eo, out object? mapped)) field.SetValue(target, mapped);
            }
            else if (value is Array { Rank: 1 } array)
            {
                // The copy gets arrays and lists of its own, not shared with the original.
                var copy = (Array)array.Clone();
                // Value-type elements are finished after the clone; references inside structs are
                // not followed.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item && map.TryGetValue(item, out object? m)) copy.SetValue(m, i);
                field.SetValue(target, copy);
            }
            else if (value is IList list && value.GetType().IsGenericType &&
                     (value.GetType().GetGenericTypeDefinition() == typeof(List<>) ||
                      typeof(EngineObject).IsAssignableFrom(value.GetType().GetGenericArguments()[0])))
            {
                // Needs a public parameterless constructor on the list type. Two fields that
                // shared one list end up with separate copies.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // Order and nulls are kept: an inside object, an outside object and null become
                // the copy, the same outside object and null.
                foreach (object? item in list) copy.Add(item is not null && map.TryGetValue(item, out object? m) ? m : item);
                field.SetValue(target, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        // The dictionary is shared between calls, so lookup and insertion happen under one lock.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? known)) return known;
            var fields = new List<FieldInfo>();
            // GetFields on a derived type omits the private fields of its bases, so each level is
            // read separately. Stopping at Component keeps the engine's own fields out of the
            // remapping.
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            FieldInfo[] result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
