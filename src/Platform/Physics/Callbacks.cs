/*
 * Trigger and Collision deliver one physics event to one object: they gather its components into a
 * shared list, drop those whose type has no matching override, and call the rest through accessors
 * that reach the non-public methods. The override flags come from reflection and are cached per
 * type, and Learn can fill that cache before the first contact. The list and the cache are static
 * and unlocked, so calls must stay on one thread. Calls may nest, because each one uses and then
 * removes only its own tail of the list.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Throttlevale.Engine;

namespace Throttlevale.Physics;

/// <summary>
/// Calls the trigger and collision callbacks of an object's components: only those whose class overrides the
/// callback (checked once per type). As in common engines, disabled components receive them too.
/// </summary>
internal static class Callbacks
{
    /// <summary>
    /// One bit per callback, so a type's whole set fits in one value: overriding OnTriggerEnter and
    /// OnCollisionExit gives 1 | 16 = 17.
    /// </summary>
    [Flags]
    private enum Has : byte
    {
        None = 0,
        TriggerEnter = 1,
        TriggerExit = 2,
        CollisionEnter = 4,
        CollisionStay = 8,
        CollisionExit = 16,
    }

    /// <summary>
    /// Types without any override are stored too, as None, so they are not reflected over again.
    /// </summary>
    private static readonly Dictionary<Type, Has> Overrides = [];
    /// <summary>
    /// Used as a stack of ranges, which avoids allocating a list per event. It relies on
    /// GetComponents appending and not clearing.
    /// </summary>
    private static readonly List<Component> Targets = new(16);

    /// <summary>
    /// The runtime supplies the body and finds the method by this name and signature on Component.
    /// Renaming it there or changing its parameter compiles but fails when called; the strings in
    /// OverridesOf must change with it.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnTriggerEnter")]
    private static extern void CallTriggerEnter(Component c, Collider other);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnTriggerExit")]
    private static extern void CallTriggerExit(Component c, Collider other);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnCollisionEnter")]
    private static extern void CallCollisionEnter(Component c, Collision collision);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnCollisionStay")]
    private static extern void CallCollisionStay(Component c, Collision collision);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "OnCollisionExit")]
    private static extern void CallCollisionExit(Component c, Collision collision);

    public static void Trigger(bool enter, GameObject go, Collider other)
    {
        Has wanted = enter ? Has.TriggerEnter : Has.TriggerExit;
        int start = Targets.Count;
        go.GetComponents(Targets);
        // Nested dispatches append after this range and clean up after themselves.
        for (int i = start; i < Targets.Count; i++)
        {
            Component c = Targets[i];
            // Tested just before each call, because an earlier callback in this loop may have
            // destroyed the component.
            if (c.IsDestroyed || (OverridesOf(c.GetType()) & wanted) == 0) continue;
            try
            {
                if (enter) CallTriggerEnter(c, other);
                else CallTriggerExit(c, other);
            }
            catch (Exception e)
            {
                // Catching per component lets the remaining ones still get the event and lets the
                // clean-up below run.
                Log.Exception(e, "trigger callback of component " + c.GetType().Name);
            }
        }
        Targets.RemoveRange(start, Targets.Count - start);
    }

    /// <param name="kind">0 enter, 1 stay, 2 exit.</param>
    public static void Collision(int kind, GameObject go, Collision collision)
    {
        // Any kind other than 0 or 1 counts as exit, here and in the switch below; the two must
        // agree, or the filter would test a different callback from the one called.
        Has wanted = kind == 0 ? Has.CollisionEnter : kind == 1 ? Has.CollisionStay : Has.CollisionExit;
        int start = Targets.Count;
        go.GetComponents(Targets);
        // If three components sit at 0..2 and a callback starts a dispatch with two more, those
        // take 3..4 and are gone on return, so Count is 3 again.
        for (int i = start; i < Targets.Count; i++)
        {
            Component c = Targets[i];
            if (c.IsDestroyed || (OverridesOf(c.GetType()) & wanted) == 0) continue;
            try
            {
                switch (kind)
                {
                    case 0: CallCollisionEnter(c, collision); break;
                    case 1: CallCollisionStay(c, collision); break;
                    default: CallCollisionExit(c, collision); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "collision callback of component " + c.GetType().Name);
            }
        }
        Targets.RemoveRange(start, Targets.Count - start);
    }

    /// <summary>
    /// Looks up the callbacks of the components of newly registered colliders (and their bodies' objects) ahead of
    /// their first contact, so that the reflection behind it does not fall into a race frame.
    /// </summary>
    public static void Learn(List<PhysicsCollider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            PhysicsCollider c = colliders[i];
            if (c.IsDestroyed) continue;
            Learn(c.GameObject);
            // A collider may sit on a different object from its body; the check avoids scanning
            // the same object twice.
            if (c.Attached is { IsDestroyed: false } rb && rb.GameObject != c.GameObject) Learn(rb.GameObject);
        }
        // The caller's list is emptied, so a collider is learned once per registration.
        colliders.Clear();
    }

    private static void Learn(GameObject go)
    {
        int start = Targets.Count;
        go.GetComponents(Targets);
        // The result is dropped; the call is made to fill the cache.
        for (int i = start; i < Targets.Count; i++) OverridesOf(Targets[i].GetType());
        Targets.RemoveRange(start, Targets.Count - start);
    }

    private static Has OverridesOf(Type type)
    {
        if (Overrides.TryGetValue(type, out Has known)) return known;
        Has found = Has.None;
        if (IsOverridden(type, "OnTriggerEnter", typeof(Collider))) found |= Has.TriggerEnter;
        if (IsOverridden(type, "OnTriggerExit", typeof(Collider))) found |= Has.TriggerExit;
        if (IsOverridden(type, "OnCollisionEnter", typeof(Collision))) found |= Has.CollisionEnter;
        if (IsOverridden(type, "OnCollisionStay", typeof(Collision))) found |= Has.CollisionStay;
        if (IsOverridden(type, "OnCollisionExit", typeof(Collision))) found |= Has.CollisionExit;
        Overrides[type] = found;
        return found;
    }

    private static bool IsOverridden(Type type, string name, Type argument)
    {
        // The exact parameter type is required, so an overload with other arguments is not picked
        // up. Inherited methods are found as well.
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [argument], null);
        // GetBaseDefinition leads back to the first virtual declaration, so a method that merely
        // hides Component's with "new" is rejected. The last test rejects Component's own version,
        // while an override in an intermediate base class still counts.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
