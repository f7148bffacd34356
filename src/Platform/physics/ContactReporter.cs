/*
 * Collects the collider pairs that touch or overlap after a world step and calls the matching
 * callbacks on the components at both sides. Report runs a fixed sequence: contacts and triggers
 * stamp their pair records with the current step number, Diff turns those stamps into a list of
 * events, and Deliver sends the events. User code runs only in Deliver, when the pair table is
 * already up to date, so a callback may remove colliders. Forget may therefore be called between
 * steps or from inside a callback; the records it drops are marked dead and checked again before
 * every send.
 */
namespace HazardRide.Platform.Physics;

using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Turns the world's contacts and the trigger overlaps of each step into enter / stay / exit
/// reports. Pairs are keyed by the two colliders; a pair seen this step and not before enters, one
/// seen again stays, one no longer seen exits. A collider leaving the world drops its pairs without
/// reports. Pair records and their report objects are pooled, so a steady step allocates nothing.
/// </summary>
internal sealed class ContactReporter(PhysicsWorld world, Engine engine)
{
    private enum Kind : byte { Enter, Stay, Exit }

    /// <summary>
    /// A is the collider with the lower id, whichever body the solver lists first. Seen holds the
    /// step of the last sighting, and Touching says whether an enter event has already been queued.
    /// </summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public bool Trigger, Touching, Dead;
        public long Seen;
        /// <summary>
        /// ForA is what A's side receives, so it names B as the other collider; ForB is the mirror
        /// image.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>
    /// An event refers to the live record rather than a copy, so a record must not be reused before
    /// its events are delivered.
    /// </summary>
    private readonly record struct Event(Pair Pair, Kind Kind);

    /// <summary>
    /// Each callback has its own bit, so one int can hold the set a component type overrides:
    /// OnTriggerEnter together with OnCollisionStay gives 1 + 16 = 17.
    /// </summary>
    private const int TriggerEnterFlag = 1, TriggerStayFlag = 2, TriggerExitFlag = 4, CollisionEnterFlag = 8, CollisionStayFlag = 16, CollisionExitFlag = 32;
    private static readonly ConcurrentDictionary<Type, int> overrides = new();
    // The reporter's own copy of the override table: plain lookups on the delivery path.
    private readonly Dictionary<Type, int> localOverrides = new();

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly Stack<Pair> pool = new();
    /// <summary>
    /// Records already out of the pair table that queued events or callbacks may still refer to;
    /// they wait here until the next Report.
    /// </summary>
    private readonly List<Pair> retired = new();
    private readonly List<Event> events = new();
    /// <summary>
    /// Scratch list for both Forget and Diff. Diff has finished with it before Deliver runs
    /// callbacks, so a Forget from a callback can overwrite it.
    /// </summary>
    private readonly List<long> keys = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private long step;

    /// <summary>The report hook: runs after each world step.</summary>
    public void Report(float dt)
    {
        // The first step is number 1, so the 0 that a fresh record carries in Seen never counts as
        // seen.
        step++;
        // Records retired during the previous step or since become reusable only now, after their
        // last events went out. A Collision object kept by a callback beyond this point can be
        // refilled for another pair.
        foreach (var p in retired) pool.Push(p);
        retired.Clear();
        CollectContacts();
        CollectTriggers();
        Diff();
        Deliver();
    }

    /// <summary>Drops every pair of a collider quietly (it was disabled, destroyed or rebuilt into another kind).</summary>
    public void Forget(Collider c)
    {
        keys.Clear();
        foreach (var kv in pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) keys.Add(kv.Key);
        // The keys are gathered first so that the table is not changed while it is being
        // enumerated. Taking the record out of the table also keeps Diff from retiring it a second
        // time or queuing an exit for it.
        foreach (long k in keys)
        {
            var p = pairs[k];
            pairs.Remove(k);
            p.Dead = true;
            retired.Add(p);
        }
    }

    /// <summary>
    /// Finds or creates the record for two colliders in either order. A record found keeps the
    /// trigger value it was created with; a collider that changes kind must go through Forget
    /// first.
    /// </summary>
    private Pair GetPair(Collider a, Collider b, bool trigger)
    {
        if (a.id > b.id) (a, b) = (b, a);
        long key = KeyOf(a, b);
        if (pairs.TryGetValue(key, out var p)) return p;
        p = pool.Count > 0 ? pool.Pop() : new Pair();
        // A pooled record still holds its previous pair's state, so every field that steers events
        // is reset here. Contacts and velocities are refilled by CollectContacts at the first
        // sighting.
        p.A = a; p.B = b; p.Trigger = trigger; p.Touching = false; p.Dead = false; p.Seen = 0;
        p.ForA.Collider = b; p.ForA.ThisCollider = a;
        p.ForB.Collider = a; p.ForB.ThisCollider = b;
        pairs[key] = p;
        return p;
    }

    /// <summary>
    /// Puts the lower id in the upper 32 bits, so both argument orders give the same key: ids 3 and
    /// 7 give (3 &lt;&lt; 32) | 7 = 12884901895. The uint cast stops sign extension of the low half
    /// from overwriting the high half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private bool SeenThisStep(Collider a, Collider b) => pairs.TryGetValue(KeyOf(a, b), out var p) && p.Seen == step;

    private void CollectContacts()
    {
        var contacts = world.World.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A slot without any active contact point does not count as touching, so its pair can
            // exit.
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!world.shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !world.shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (ReferenceEquals(c1, c2)) continue;
            // Which collider sits on the solver's body 1 (the normal points from body 1 towards body 2).
            if (c1.body is null || !c1.body.Handle.Equals(cd.Body1)) (c1, c2) = (c2, c1);
            var p = GetPair(c1, c2, trigger: false);
            // Records are ordered by id but the solver's data by body, so this notes which report
            // belongs to body 1.
            bool firstIsA = ReferenceEquals(p.A, c1);
            // Two colliders can share several contact entries, for instance with several shapes
            // each. The first entry of the step clears the old points and the later ones add to
            // them.
            if (p.Seen != step)
            {
                p.Seen = step;
                p.ForA.ClearContacts();
                p.ForB.ClearContacts();
                // Velocities from before the step are used because the solver has already changed
                // the current ones. With A at 5 along x and B at rest, A's report gets 5 and B's
                // gets -5.
                Vector3 va = VelocityOf(p.A), vb = VelocityOf(p.B);
                p.ForA.RelativeVelocity = va - vb;
                p.ForB.RelativeVelocity = vb - va;
            }
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddPoint(p, firstIsA, ref b1, ref b2, ref cd.Contact0);
            if ((mask & ContactData.MaskContact1) != 0) AddPoint(p, firstIsA, ref b1, ref b2, ref cd.Contact1);
            if ((mask & ContactData.MaskContact2) != 0) AddPoint(p, firstIsA, ref b1, ref b2, ref cd.Contact2);
            if ((mask & ContactData.MaskContact3) != 0) AddPoint(p, firstIsA, ref b1, ref b2, ref cd.Contact3);
        }
    }

    /// <summary>
    /// The solver's normal points from body 1 to body 2, so the first collider gets it negated.
    /// Separation is the gap measured along that normal: with the normal up, p1 at height 1.00 and
    /// p2 at 0.98, it is -0.02, an overlap.
    /// </summary>
    private static void AddPoint(Pair p, bool firstIsA, ref RigidBodyData b1, ref RigidBodyData b2, ref ContactData.Contact c)
    {
        JVector p1 = b1.Position + c.RelativePosition1;
        JVector p2 = b2.Position + c.RelativePosition2;
        Vector3 n = c.Normal.ToV();
        float separation = JVector.Dot(p2 - p1, c.Normal);
        var onFirst = new ContactPoint { Point = p1.ToV(), Normal = -n, Separation = separation };
        var onSecond = new ContactPoint { Point = p2.ToV(), Normal = n, Separation = separation };
        (firstIsA ? p.ForA : p.ForB).AddContact(onFirst);
        (firstIsA ? p.ForB : p.ForA).AddContact(onSecond);
    }

    private static Vector3 VelocityOf(Collider c) => c.attached is { body: not null } rb ? rb.preStepVelocity : Vector3.zero;

    /// <summary>Overlap tests of every trigger against the colliders near it; a pair needs a body on at least one side.</summary>
    private void CollectTriggers()
    {
        var triggers = world.triggers;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                var shape = trigger.shapes[s];
                world.QueryTree(shape.WorldBoundingBox, candidates);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IColliderShape cs || candidates[k] is not RigidBodyShape other) continue;
                    var o = cs.Owner;
                    // Colliders on the same body are skipped, so the parts of a compound object do
                    // not trigger each other.
                    if (ReferenceEquals(o, trigger) || !o.InWorld || ReferenceEquals(o.body, trigger.body)) continue;
                    if (trigger.attached is null && o.attached is null) continue;
                    if (o.IsTrigger && o.id < trigger.id) continue; // the pair is tested from the other trigger
                    if (!world.LayersCollide(trigger.SceneObject.Layer, o.SceneObject.Layer)) continue;
                    if (SeenThisStep(trigger, o) || !Overlaps(shape, other)) continue; // one overlapping triangle of a mesh is enough
                    // Only the stamp is needed here, since trigger callbacks receive the other
                    // collider and no contact data.
                    GetPair(trigger, o, trigger: true).Seen = step;
                }
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        // The overlap test needs a position and orientation from both bodies; a shape without a
        // body counts as not overlapping.
        if (a.RigidBody is null || b.RigidBody is null) return false;
        JVector pa = a.RigidBody.Position, pb = b.RigidBody.Position;
        JQuaternion oa = a.RigidBody.Orientation, ob = b.RigidBody.Orientation;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// A pair first seen at step 10 and last seen at step 11 yields Enter at 10, Stay at 11 and
    /// Exit at 12, where it also leaves the table.
    /// </summary>
    private void Diff()
    {
        events.Clear();
        keys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            if (p.Seen == step)
            {
                events.Add(new Event(p, p.Touching ? Kind.Stay : Kind.Enter));
                p.Touching = true;
            }
            else
            {
                if (p.Touching) events.Add(new Event(p, Kind.Exit));
                keys.Add(kv.Key);
            }
        }
        foreach (long k in keys)
        {
            var p = pairs[k];
            pairs.Remove(k);
            // An exit report carries no contact points, but keeps the other collider and the
            // relative velocity of the last touching step.
            p.ForA.ClearContacts();
            p.ForB.ClearContacts();
            retired.Add(p);
        }
    }

    private void Deliver()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var (p, kind) = events[i];
            if (p.Trigger)
            {
                int flag = kind switch { Kind.Enter => TriggerEnterFlag, Kind.Stay => TriggerStayFlag, _ => TriggerExitFlag };
                SendToSide(p, p.A, flag, p.B, null);
                SendToSide(p, p.B, flag, p.A, null);
            }
            else
            {
                int flag = kind switch { Kind.Enter => CollisionEnterFlag, Kind.Stay => CollisionStayFlag, _ => CollisionExitFlag };
                SendToSide(p, p.A, flag, null, p.ForA);
                SendToSide(p, p.B, flag, null, p.ForB);
            }
        }
        events.Clear();
    }

    /// <summary>Reports to the components of the collider's object, then of its body's object when that is another one.</summary>
    private void SendToSide(Pair p, Collider self, int flag, Collider? other, Collision? collision)
    {
        if (Stale(p)) return;
        Send(p, self.SceneObject, flag, other, collision);
        var rb = self.attached;
        // Staleness is checked again because a callback in the first send may have removed either
        // collider.
        if (rb is not null && !Stale(p) && !ReferenceEquals(rb.SceneObject, self.SceneObject)) Send(p, rb.SceneObject, flag, other, collision);
    }

    /// <summary>A pair whose collider left the world since the step (even one whose exit is pending) reports nothing more.</summary>
    private static bool Stale(Pair p) => p.Dead || !p.A.InWorld || !p.B.InWorld;

    private void Send(Pair p, SceneObject target, int flag, Collider? other, Collision? collision)
    {
        // The count is read afresh on each pass because callbacks can add or remove components.
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (Stale(p)) return;
            var c = comps[i];
            if (c is Transform) continue;
            if ((Flags(c.GetType()) & flag) == 0 || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            // An exception is logged against its component, and the remaining components still get
            // their report.
            try
            {
                switch (flag)
                {
                    case TriggerEnterFlag: c.OnTriggerEnter(other!); break;
                    case TriggerStayFlag: c.OnTriggerStay(other!); break;
                    case TriggerExitFlag: c.OnTriggerExit(other!); break;
                    case CollisionEnterFlag: c.OnCollisionEnter(collision!); break;
                    case CollisionStayFlag: c.OnCollisionStay(collision!); break;
                    default: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                engine.Log.Exception(c, StepName(flag), ex);
            }
        }
    }

    private static string StepName(int flag) => flag switch
    {
        TriggerEnterFlag => nameof(Component.OnTriggerEnter),
        TriggerStayFlag => nameof(Component.OnTriggerStay),
        TriggerExitFlag => nameof(Component.OnTriggerExit),
        CollisionEnterFlag => nameof(Component.OnCollisionEnter),
        CollisionStayFlag => nameof(Component.OnCollisionStay),
        _ => nameof(Component.OnCollisionExit),
    };

    /// <summary>
    /// Asks the shared table only the first time this reporter meets a type, so the reflection in
    /// OverridesOf is not repeated for each report.
    /// </summary>
    private int Flags(Type t)
    {
        if (!localOverrides.TryGetValue(t, out int f)) localOverrides[t] = f = OverridesOf(t);
        return f;
    }

    private static int OverridesOf(Type t) => overrides.GetOrAdd(t, static type =>
    {
        int f = 0;
        if (Overrides(type, nameof(Component.OnTriggerEnter), typeof(Collider))) f |= TriggerEnterFlag;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Collider))) f |= TriggerStayFlag;
        if (Overrides(type, nameof(Component.OnTriggerExit), typeof(Collider))) f |= TriggerExitFlag;
        if (Overrides(type, nameof(Component.OnCollisionEnter), typeof(Collision))) f |= CollisionEnterFlag;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Collision))) f |= CollisionStayFlag;
        if (Overrides(type, nameof(Component.OnCollisionExit), typeof(Collision))) f |= CollisionExitFlag;
        return f;
    });

    /// <summary>
    /// GetMethod finds the most derived version, so a declaring type other than Component means a
    /// subclass supplies its own. The method must exist on Component with exactly this argument, or
    /// the lookup gives null and this throws.
    /// </summary>
    private static bool Overrides(Type type, string method, Type arg) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { arg })!.DeclaringType != typeof(Component);
}
