using Atrium.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Atrium.Engine.Physics;

/// <summary>
/// Finds, after each step, which colliders of rigid bodies lie inside which trigger volumes, and
/// reports entries and exits to the components of both objects (and of the body's object).
/// </summary>
internal sealed class TriggerTracker
{
    private readonly record struct Pair(Collider Trigger, Collider Other);

    /// <summary>The objects of the rigid bodies on each side, kept for reports after a side has left the world.</summary>
    private readonly record struct Bodies(SceneObject? OfTrigger, SceneObject? OfOther);

    private readonly Scene _scene;
    private Dictionary<Pair, Bodies> _inside = new();
    private Dictionary<Pair, Bodies> _found = new();
    private readonly List<KeyValuePair<Pair, Bodies>> _entered = new();
    private readonly List<KeyValuePair<Pair, Bodies>> _exited = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly Stack<List<Component>> _receiverLists = new();

    public TriggerTracker(Scene scene) => _scene = scene;

    public void Update(List<RigidBody> bodies, DynamicTree tree, LayerCollisionMatrix matrix)
    {
        _found.Clear();
        foreach (var rb in bodies)
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                var shapes = c.Shapes;
                for (int i = 0; i < shapes.Count; i++) FindTriggersAround(rb, c, shapes[i], tree, matrix);
            }

        _entered.Clear();
        _exited.Clear();
        foreach (var kv in _found)
            if (!_inside.ContainsKey(kv.Key)) _entered.Add(kv);
        foreach (var kv in _inside)
            if (!_found.ContainsKey(kv.Key)) _exited.Add(kv);
        (_inside, _found) = (_found, _inside);
        _found.Clear();

        foreach (var kv in _exited) Report(kv.Key, kv.Value, entered: false, forced: false);
        foreach (var kv in _entered)
            if (_inside.ContainsKey(kv.Key)) // a report before this one may have removed it
                Report(kv.Key, kv.Value, entered: true, forced: false);
        _entered.Clear();
        _exited.Clear();
    }

    /// <summary>A collider leaves the world: whatever it was inside of, or held inside, it leaves now.</summary>
    public void Forget(Collider collider)
    {
        List<KeyValuePair<Pair, Bodies>>? gone = null;
        foreach (var kv in _inside)
            if (kv.Key.Trigger == collider || kv.Key.Other == collider) (gone ??= new()).Add(kv);
        if (gone == null) return;
        foreach (var kv in gone) _inside.Remove(kv.Key);
        foreach (var kv in gone) Report(kv.Key, kv.Value, entered: false, forced: true);
    }

    public void Clear() => _inside.Clear();

    private void FindTriggersAround(RigidBody rb, Collider c, RigidBodyShape shape, DynamicTree tree, LayerCollisionMatrix matrix)
    {
        _query.Clear();
        var box = shape.WorldBoundingBox;
        tree.Query(_query, box);
        foreach (var proxy in _query)
        {
            var trigger = ColliderShape.ColliderOf(proxy);
            if (trigger == null || !trigger.IsTrigger || trigger.Body == c.Body) continue;
            if (matrix.IsIgnored(c.SceneObject.Layer, trigger.SceneObject.Layer)) continue;
            var pair = new Pair(trigger, c);
            if (_found.ContainsKey(pair)) continue;
            if (Overlap(shape, (RigidBodyShape)proxy)) _found.Add(pair, new Bodies(trigger.AttachedRigidBody?.SceneObject, rb.SceneObject));
        }
        _query.Clear();
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        JQuaternion oa = a.RigidBody.Orientation;
        JQuaternion ob = b.RigidBody.Orientation;
        JVector pa = a.RigidBody.Position;
        JVector pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private void Report(Pair pair, Bodies bodies, bool entered, bool forced)
    {
        Send(pair.Trigger.SceneObject, pair.Other, entered, forced);
        if (bodies.OfTrigger != null && bodies.OfTrigger != pair.Trigger.SceneObject) Send(bodies.OfTrigger, pair.Other, entered, forced);
        Send(pair.Other.SceneObject, pair.Trigger, entered, forced);
        if (bodies.OfOther != null && bodies.OfOther != pair.Other.SceneObject) Send(bodies.OfOther, pair.Trigger, entered, forced);
    }

    // Exits forced by a disable or a destruction also reach components that are switching off
    // with their object, so that nobody keeps counting a collider as inside.
    private void Send(SceneObject target, Collider other, bool entered, bool forced)
    {
        var receivers = _receiverLists.Count > 0 ? _receiverLists.Pop() : new List<Component>();
        receivers.AddRange(target.Components);
        var runner = _scene.Runner;
        foreach (var c in receivers)
        {
            if (c.IsDestroyed || !(forced ? c.IsCreated : c.IsActiveAndEnabled)) continue;
            if (runner == null)
            {
                Call(c, other, entered);
                continue;
            }
            try { Call(c, other, entered); }
            catch (Exception e) when (runner.ReportIfCaught(e)) { }
        }
        receivers.Clear();
        _receiverLists.Push(receivers);
    }

    private static void Call(Component c, Collider other, bool entered)
    {
        if (entered) c.OnTriggerEntered(other);
        else c.OnTriggerExited(other);
    }
}
