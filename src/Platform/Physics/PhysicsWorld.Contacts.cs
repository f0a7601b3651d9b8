/*
 * Turns solver contacts and trigger overlaps into enter messages. After a world step the two scans
 * only collect pending entries, and the two dispatch methods send them later from a copied batch,
 * so handlers may add or remove colliders without disturbing a list that is being walked. `_pairs`
 * remembers touches across steps and `_overlaps` the trigger pairs of the last scan, which keeps a
 * lasting touch from being reported again. Contacts are sorted by creation order before sending;
 * triggers go out in scan order.
 */
using Jitter2.Dynamics;
using RuvevEzarKicking.Platform.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RuvevEzarKicking.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private void ScanContacts()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                var key = data.Key;
                if (!_pairs.TryGetValue(key, out var pair))
                {
                    pair = new ContactPair();
                    _pairs[key] = pair;
                }
                if (pair.LastSeen == _stepIndex) continue; // seen from the other body already
                // Stamped even without a push: as long as the arbiter exists the pair is not
                // stale, while `LastTouch` moves only on a real push.
                pair.LastSeen = _stepIndex;
                if (!Pushed(ref data)) continue;
                pair.LastTouch = _time;
                if (pair.Touching) continue;
                pair.Touching = true;
                _pendingContacts.Add(MakePending(arbiter, ref data));
            }
        }
        // Removing the entry is what lets the pair report again, and both tests must hold. With
        // steps of 0.02 s, a last push at 1.00 and the arbiter gone from 1.02, the entry is still
        // there at 1.08 and goes at 1.12. A pair that was never pushed goes as soon as its arbiter
        // does.
        foreach (var (key, pair) in _pairs)
            if (pair.LastSeen != _stepIndex && _time - pair.LastTouch > SeparationTime) _stalePairs.Add(key);
        foreach (var key in _stalePairs) _pairs.Remove(key);
        _stalePairs.Clear();
    }

    // A contact counts once the solver has actually pushed the two apart; speculative contacts that never close do not.
    private static bool Pushed(ref ContactData d)
    {
        // An impulse is read only where the slot's shifted bit is set, and one positive impulse
        // among the four is enough.
        var mask = d.UsageMask;
        return ((mask & (ContactData.MaskContact0 << 4)) != 0 && d.Contact0.Impulse > 0f)
            || ((mask & (ContactData.MaskContact1 << 4)) != 0 && d.Contact1.Impulse > 0f)
            || ((mask & (ContactData.MaskContact2 << 4)) != 0 && d.Contact2.Impulse > 0f)
            || ((mask & (ContactData.MaskContact3 << 4)) != 0 && d.Contact3.Impulse > 0f);
    }

    private PendingContact MakePending(Arbiter arbiter, ref ContactData d)
    {
        // A lookup gives null for a shape that is no longer registered; `DispatchContacts` drops
        // such an entry.
        _byShape.TryGetValue(d.Key.Key1, out var a);
        _byShape.TryGetValue(d.Key.Key2, out var b);
        var body1 = arbiter.Body1;
        // make a the collider of Body1
        if (a?.Registration is { } ra && BodyOf(ra) != body1) (a, b) = (b, a);
        var points = new List<ContactPoint>(4);
        var p1 = body1.Position.ToGame();
        // The test below is wider than in `Pushed`: either bit admits a slot and no impulse is
        // asked for, so the points can include some that carried no push.
        var mask = d.UsageMask;
        if ((mask & (ContactData.MaskContact0 | ContactData.MaskContact0 << 4)) != 0) points.Add(new ContactPoint(p1 + d.Contact0.RelativePosition1.ToGame(), d.Contact0.Normal.ToGame()));
        if ((mask & (ContactData.MaskContact1 | ContactData.MaskContact1 << 4)) != 0) points.Add(new ContactPoint(p1 + d.Contact1.RelativePosition1.ToGame(), d.Contact1.Normal.ToGame()));
        if ((mask & (ContactData.MaskContact2 | ContactData.MaskContact2 << 4)) != 0) points.Add(new ContactPoint(p1 + d.Contact2.RelativePosition1.ToGame(), d.Contact2.Normal.ToGame()));
        if ((mask & (ContactData.MaskContact3 | ContactData.MaskContact3 << 4)) != 0) points.Add(new ContactPoint(p1 + d.Contact3.RelativePosition1.ToGame(), d.Contact3.Normal.ToGame()));
        // Read after the world has stepped, so this is the linear velocity the solver left,
        // Body1's minus Body2's, without any spin.
        var relative = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).ToGame();
        return new PendingContact(a, b, points.ToArray(), relative);
    }

    private static JBody? BodyOf(ColliderRegistration r) => r.StaticBody ?? r.Owner?.Body;

    private void DispatchContacts()
    {
        if (_pendingContacts.Count == 0) return;
        var batch = _pendingContacts.ToArray();
        // Emptied before the first handler runs, so if an exception from a handler ends the loop,
        // the rest of the batch is not sent again next step.
        _pendingContacts.Clear();
        // In the order the colliders were made, not the order the library found the pairs in, so
        // a game and its replay in a fresh world hand them out alike.
        if (batch.Length > 1) Array.Sort(batch, ByColliders);
        foreach (var p in batch)
        {
            if (p.A is null || p.B is null) continue;
            // the normal of the solver pushes B away from A
            Send(p.A, p.B, Flip(p.Points), -p.RelativeVelocity);
            // Each receiver gets the other's velocity minus its own. If A moves at (0, 0, 5) and B
            // rests, B is told (0, 0, 5) and A (0, 0, -5).
            Send(p.B, p.A, p.Points, p.RelativeVelocity);
        }
    }

    /// <summary>
    /// Makes a new array because B still receives the original points after A has had the flipped
    /// ones.
    /// </summary>
    private static ContactPoint[] Flip(ContactPoint[] points)
    {
        var flipped = new ContactPoint[points.Length];
        for (var i = 0; i < points.Length; i++) flipped[i] = points[i] with { Normal = -points[i].Normal };
        return flipped;
    }

    private static void Send(Collider self, Collider other, ContactPoint[] points, Vector3 relative)
    {
        // Checked for each send, as a handler earlier in the batch may have destroyed either
        // collider.
        if (self.IsDestroyed || other.IsDestroyed) return;
        var collision = new Collision(other.SceneObject, other, points, relative);
        self.SceneObject.SendCollisionEnter(collision);
        var body = self.AttachedRigidBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, self.SceneObject)) body.SceneObject.SendCollisionEnter(collision);
    }

    private void ScanTriggers()
    {
        _overlapsNext.Clear();
        // Walks the colliders attached to bodies only, so neither static colliders nor other
        // triggers ever enter a trigger.
        foreach (var trigger in _triggers)
        {
            foreach (var rb in _bodies)
            {
                foreach (var c in rb.Colliders)
                {
                    if (c.Registration is null || ReferenceEquals(rb, trigger.AttachedRigidBody)) continue;
                    if (!Overlaps(trigger, c)) continue;
                    var pair = (trigger, c);
                    _overlapsNext.Add(pair);
                    if (!_overlaps.Contains(pair)) _pendingTriggers.Add(pair);
                }
            }
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private void DispatchTriggers()
    {
        if (_pendingTriggers.Count == 0) return;
        var batch = _pendingTriggers.ToArray();
        _pendingTriggers.Clear();
        foreach (var (trigger, other) in batch)
        {
            if (trigger.IsDestroyed || other.IsDestroyed) continue;
            // The entering side is told on its own object and its body's; the trigger's side only
            // on the trigger's own object.
            other.SceneObject.SendTriggerEnter(trigger);
            var body = other.AttachedRigidBody;
            if (body is not null && !ReferenceEquals(body.SceneObject, other.SceneObject)) body.SceneObject.SendTriggerEnter(trigger);
            trigger.SceneObject.SendTriggerEnter(other);
        }
    }

    /// <summary>
    /// Each pair is first put in creation order, so it sorts alike whichever way round the library
    /// reported it: (7, 2) and (2, 5) become (2, 7) and (2, 5), and the second goes first.
    /// </summary>
    private static readonly Comparison<PendingContact> ByColliders = static (x, y) =>
    {
        var (x1, x2) = Ordered(x);
        var (y1, y2) = Ordered(y);
        var first = CompareMade(x1, y1);
        return first != 0 ? first : CompareMade(x2, y2);
    };

    private static (Collider? First, Collider? Second) Ordered(in PendingContact p) =>
        CompareMade(p.A, p.B) <= 0 ? (p.A, p.B) : (p.B, p.A);

    // Objects are numbered as they are made; colliders on one object stand in the order they were added.
    private static int CompareMade(Collider? a, Collider? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return 1;
        if (b is null) return -1;
        var objects = a.SceneObject.InstanceId.CompareTo(b.SceneObject.InstanceId);
        if (objects != 0) return objects;
        var components = a.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], a)) return -1;
            if (ReferenceEquals(components[i], b)) return 1;
        }
        return 0;
    }

    private sealed class ContactPair
    {
        /// <summary>
        /// Starts at 0 while `_stepIndex` is at least 1 during a scan, so a new pair is not taken
        /// for one already seen.
        /// </summary>
        public int LastSeen;
        public double LastTouch = double.NegativeInfinity;
        public bool Touching;
    }

    private readonly record struct PendingContact(Collider? A, Collider? B, ContactPoint[] Points, Vector3 RelativeVelocity);
}
