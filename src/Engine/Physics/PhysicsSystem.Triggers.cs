using Jitter2.Collision.Shapes;

namespace Dustline.Engine;

// Trigger contacts. Triggers take no part in collisions (the pair filter drops them); after each step every
// trigger asks the world what overlaps it, and the set is compared with the previous step's. A pair reports
// when the layers collide, the pair is not ignored, and at least one side moves: it belongs to a rigid body
// or is a character controller. A collider that leaves the world ends its pairs; their exits go out at the
// next step.
public sealed partial class PhysicsSystem
{
    private readonly List<Collider> triggers = new();
    private readonly Dictionary<long, TriggerPair> pairs = new();
    private readonly List<TriggerPair> pairList = new();
    private readonly List<TriggerPair> endedPairs = new();
    private readonly List<(TriggerPair pair, TriggerEvent kind)> events = new();
    private readonly List<Behaviour> receivers = new();
    private int triggerStamp;

    private enum TriggerEvent { Enter, Stay, Exit }

    private sealed class TriggerPair(Collider trigger, Collider other, long key)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly long Key = key;
        public bool Alive = true;
        public bool Entered;
        public int Stamp;
    }

    /// <summary>Trigger pairs touching now (for diagnostics and tests).</summary>
    public int TriggerPairCount => pairs.Count;

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.id, b.id);
        var hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool Moves(Collider c) => c.attachedTo is not null || c is CharacterController;

    private bool TriggerPairAllowed(Collider trigger, Collider other)
    {
        if (other == trigger || other.owner == trigger.owner) return false;
        if (trigger.attachedTo is not null && trigger.attachedTo == other.attachedTo) return false;
        if (!Moves(trigger) && !Moves(other)) return false;
        return MayCollide(trigger, other);
    }

    private void StepTriggers()
    {
        triggerStamp++;
        events.Clear();
        foreach (var p in endedPairs) events.Add((p, TriggerEvent.Exit));
        endedPairs.Clear();

        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shape is not { } ts) continue;
            var box = ts.WorldBoundingBox;
            foreach (var proxy in Candidates(box))
            {
                if (proxy is not RigidBodyShape shape || ColliderShapes.ColliderOf(proxy) is not { } other) continue;
                if (other.binding is null || !TriggerPairAllowed(t, other)) continue;
                var key = PairKey(t, other);
                pairs.TryGetValue(key, out var pair);
                if (pair is not null && pair.Stamp == triggerStamp) continue; // met from the other trigger already
                if (!Overlaps(ts, ts.RigidBody.Orientation, ts.RigidBody.Position, shape)) continue;
                if (pair is null)
                {
                    pair = new TriggerPair(t, other, key);
                    pairs.Add(key, pair);
                    pairList.Add(pair);
                    events.Add((pair, TriggerEvent.Enter));
                }
                else events.Add((pair, TriggerEvent.Stay));
                pair.Stamp = triggerStamp;
            }
        }

        foreach (var p in pairList)
        {
            if (!p.Alive || p.Stamp == triggerStamp) continue;
            p.Alive = false;
            pairs.Remove(p.Key);
            events.Add((p, TriggerEvent.Exit));
        }
        pairList.RemoveAll(p => !p.Alive);

        if (events.Count > 0) DispatchTriggerEvents();
    }

    /// <summary>Ends the pairs of a collider that leaves the world.</summary>
    private void EndTriggerPairs(Collider c)
    {
        foreach (var p in pairList)
        {
            if (!p.Alive || (p.Trigger != c && p.Other != c)) continue;
            p.Alive = false;
            pairs.Remove(p.Key);
            endedPairs.Add(p);
        }
    }

    private void DispatchTriggerEvents()
    {
        var list = events.ToArray();
        events.Clear();
        foreach (var (p, kind) in list)
        {
            switch (kind)
            {
                case TriggerEvent.Enter:
                    if (!p.Alive) continue;
                    p.Entered = true;
                    break;
                case TriggerEvent.Stay:
                    if (!p.Alive || !p.Entered) continue;
                    break;
                default:
                    if (!p.Entered) continue;
                    p.Entered = false;
                    break;
            }
            Send(p.Trigger, p.Other, kind);
            Send(p.Other, p.Trigger, kind);
        }
    }

    /// <summary>Calls the hook on the running scripts of <paramref name="self"/>'s object and of its rigid body's object.</summary>
    private void Send(Collider self, Collider other, TriggerEvent kind)
    {
        var obj = self.owner;
        if (obj is null) return;
        receivers.Clear();
        Collect(obj);
        if (self.attachedTo?.owner is { } rbObj && rbObj != obj) Collect(rbObj);
        if (receivers.Count == 0) return;
        var targets = receivers.ToArray();
        foreach (var b in targets)
        {
            if (!b.Ticking) continue;
            switch (kind)
            {
                case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                default: b.OnTriggerExit(other); break;
            }
        }
    }

    private void Collect(GameObject obj)
    {
        foreach (var c in obj.components)
            if (c is Behaviour b && b.Ticking) receivers.Add(b);
    }
}
