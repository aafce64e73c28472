using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Penvale.Engine;

// Contact bookkeeping. The library reports begin/end once per touching contact, and one collider pair can
// have several contacts (one per chain segment), so a pair counts its contacts: it enters on the first and
// exits on the last. Removing a fixture or disabling a body ends its contacts through the same path, which
// gives exits on disable, destroy and deactivation. Events are queued and delivered after the step.
public sealed partial class PhysicsWorld
{
    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly struct PhysicsEvent(EventKind kind, Pair pair, Collision? forA, Collision? forB)
    {
        public readonly EventKind Kind = kind;
        public readonly Pair Pair = pair;
        public readonly Collision? ForA = forA;
        public readonly Collision? ForB = forB;
    }

    private sealed class Pair
    {
        public (long, long) Key;
        public Collider A = null!, B = null!;
        public RigidBody? BodyA, BodyB;
        public int Count;
        public bool Trigger;
        public int EnterStep;
        public int TriggerIndex = -1;
    }

    private readonly Dictionary<(long, long), Pair> pairs = new();
    private readonly Dictionary<Contact, Pair> contactPairs = new();
    private readonly List<Pair> triggerPairs = new();
    private readonly List<PhysicsEvent> events = new();
    private static readonly Vector2[] NoPoints = Array.Empty<Vector2>();

    /// <summary>Number of collider pairs in contact now (triggers included).</summary>
    public int TouchingPairCount => pairs.Count;

    /// <summary>True while the two colliders touch or overlap.</summary>
    public bool AreTouching(Collider a, Collider b) => pairs.ContainsKey(KeyOf(a, b));

    private static (long, long) KeyOf(Collider a, Collider b) => a.Seq < b.Seq ? (a.Seq, b.Seq) : (b.Seq, a.Seq);

    private bool OnBeginContact(Contact contact)
    {
        if (disposed) return true;
        if (contact.FixtureA.Tag is not Collider ca || contact.FixtureB.Tag is not Collider cb) return true;
        if (contactPairs.ContainsKey(contact)) return true; // reported twice: count it once
        var key = KeyOf(ca, cb);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = new Pair
            {
                Key = key, A = ca, B = cb, BodyA = ca.boundBody, BodyB = cb.boundBody,
                Trigger = ca.IsTrigger || cb.IsTrigger, EnterStep = stepIndex,
            };
            pairs[key] = pair;
            if (pair.Trigger)
            {
                pair.TriggerIndex = triggerPairs.Count;
                triggerPairs.Add(pair);
                events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair, null, null));
            }
            else
            {
                MakeCollisions(contact, ca, cb, pair, out var forA, out var forB);
                events.Add(new PhysicsEvent(EventKind.CollisionEnter, pair, forA, forB));
            }
        }
        pair.Count++;
        contactPairs[contact] = pair;
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (disposed) return;
        if (!contactPairs.Remove(contact, out var pair)) return;
        if (--pair.Count > 0) return;
        pairs.Remove(pair.Key);
        if (pair.Trigger)
        {
            RemoveTriggerPair(pair);
            events.Add(new PhysicsEvent(EventKind.TriggerExit, pair, null, null));
        }
        else
        {
            var va = pair.BodyA?.body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
            var vb = pair.BodyB?.body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
            var forA = new Collision(pair.A, pair.B, pair.BodyB, NoPoints, Vector2.Zero, va - vb);
            var forB = new Collision(pair.B, pair.A, pair.BodyA, NoPoints, Vector2.Zero, vb - va);
            events.Add(new PhysicsEvent(EventKind.CollisionExit, pair, forA, forB));
        }
    }

    private void RemoveTriggerPair(Pair pair)
    {
        int i = pair.TriggerIndex;
        if (i < 0 || i >= triggerPairs.Count || triggerPairs[i] != pair) return;
        var last = triggerPairs[^1];
        triggerPairs[i] = last; last.TriggerIndex = i;
        triggerPairs.RemoveAt(triggerPairs.Count - 1);
        pair.TriggerIndex = -1;
    }

    private static void MakeCollisions(Contact contact, Collider ca, Collider cb, Pair pair, out Collision forA, out Collision forB)
    {
        // The contact may list the fixtures the other way round from our pair.
        contact.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> pts);
        int count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++) points[i] = pts[i].ToNumerics();
        var normalAtoB = n.ToNumerics();
        var va = pair.BodyA?.body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        var vb = pair.BodyB?.body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        // For A the other (B) pushes along -normal; for B along +normal.
        forA = new Collision(ca, cb, pair.BodyB, points, -normalAtoB, va - vb);
        forB = new Collision(cb, ca, pair.BodyA, points, normalAtoB, vb - va);
    }

    private void QueueStays()
    {
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.EnterStep < stepIndex) events.Add(new PhysicsEvent(EventKind.TriggerStay, p, null, null));
        }
    }

    /// <summary>Delivers the queued callbacks. Changes made by receivers are applied at once (the world is not
    /// stepping); exits they cause are delivered in a further round.</summary>
    internal void DeliverCallbacks()
    {
        if (disposed) return;
        RunPending();
        for (int round = 0; round < 8 && events.Count > 0; round++)
        {
            var batch = ListPool<PhysicsEvent>.Rent();
            try
            {
                batch.AddRange(events);
                events.Clear();
                foreach (var ev in batch)
                {
                    var p = ev.Pair;
                    DeliverSide(ev.Kind, p.A, p.B, p.BodyA, ev.ForA);
                    DeliverSide(ev.Kind, p.B, p.A, p.BodyB, ev.ForB);
                }
            }
            finally { ListPool<PhysicsEvent>.Return(batch); }
        }
        if (events.Count > 0) { Log.Warning("Physics callbacks kept raising new events; the rest wait for the next step."); }
    }

    private static void DeliverSide(EventKind kind, Collider self, Collider other, RigidBody? selfBody, Collision? collision)
    {
        bool exit = kind is EventKind.TriggerExit or EventKind.CollisionExit;
        if (self.destroyed && !exit) return;
        // A destroyed collider's object still hears its exits. The receivers are copied: a callback may add or
        // remove components, or raise further events delivered within this call.
        bool own = self.Owner.IsAlive;
        bool body = selfBody.IsAlive && selfBody.Owner.IsAlive && !ReferenceEquals(selfBody.Owner, self.Owner);
        if (!own && !body) return;
        var list = ListPool<Component>.Rent();
        try
        {
            if (own) list.AddRange(self.Owner.Components);
            if (body) list.AddRange(selfBody!.Owner.Components);
            if (list.Count > 0) Deliver(list, kind, other, collision, exit);
        }
        finally { ListPool<Component>.Return(list); }
    }

    private static void Deliver(List<Component> list, EventKind kind, Collider other, Collision? collision, bool exit)
    {
        foreach (var c in list)
        {
            if (c.destroyed || !c.created) continue;
            if (!exit && !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case EventKind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in {c.GetType().Name}.{kind} on {(c.Owner.IsAlive ? c.Owner.Name : "none")}: {ex.Message}");
                Log.Exception(ex);
            }
        }
    }
}
