/*
 * Fills a scene with 3000 objects and checks that 100 further frames allocate no managed memory on
 * the calling thread. Small components exercise Update, FixedUpdate, LateUpdate and routines,
 * spread by different divisors so that objects carry varying mixes. The 120 warm-up steps must
 * come before the first reading, or start-up work would be counted.
 */
using System.Collections;
using System.Numerics;

namespace Throttlevale.Engine.Tests;

public sealed class AllocationTests : EngineTest
{
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(0f, 90f * Time.DeltaTime, 0f);
    }

    private sealed class Mover : Component
    {
        public Vector3 Velocity = new(0f, 0f, 1f);
        protected override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private sealed class Follower : Component
    {
        public Vector3 Seen;
        protected override void LateUpdate() => Seen = Transform.Position + Transform.Forward;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Shared by the waiters, since a new wait object on each pass would itself allocate.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.05f);
        public int Ticks;

        protected override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                Ticks++;
                // Ticks is raised first, so the waits run in the order next frame, fixed update,
                // end of frame, pause, then repeat.
                yield return (Ticks % 4) switch
                {
                    0 => Pause,
                    1 => null,
                    2 => WaitForFixedUpdate.Instance,
                    _ => WaitForEndOfFrame.Instance,
                };
            }
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        Transform? parent = null;
        for (int i = 0; i < 3000; i++)
        {
            var go = new GameObject("Object");
            // In each ten, object 0 becomes the parent, 1 to 3 its children, and 4 to 9 stay at
            // the root. The first pass sets parent before any child needs it.
            if (i % 10 == 0) parent = go.Transform;
            else if (i % 10 < 4) go.Transform.SetParent(parent, false); // small hierarchies
            if (i % 3 == 0) go.AddComponent<Spinner>();
            if (i % 7 == 0) go.AddComponent<Mover>();
            if (i % 11 == 0) go.AddComponent<Follower>();
            if (i % 150 == 0) go.AddComponent<Waiter>();
            if (i % 5 == 0) go.AddComponent<Marker>();
        }
        Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the routines kept running, so the zero above was not measured on idle ones.
        Assert.All(EngineObject.FindObjectsByType<Waiter>(), w => Assert.True(w.Ticks > 50));
    }
}
