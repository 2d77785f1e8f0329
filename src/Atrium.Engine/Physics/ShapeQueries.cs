using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Atrium.Engine.Physics;

/// <summary>
/// Casts and overlap queries against the tree of one world. The filters are made once, so a
/// query allocates nothing. Shapes that contain the start of a cast are skipped, so a cast from
/// inside one's own capsule sees what lies beyond it; but bodies rest a few millimetres deep in
/// the ground, so static surfaces up to <see cref="Skin"/> behind the start count as hit at
/// distance zero, and a probe from the feet of a standing body still finds the floor.
/// </summary>
internal sealed class ShapeQueries
{
    public const float Skin = 0.02f;

    // A start on a surface reads as just outside it after rounding (a probe from a capsule's
    // lowest point hits that capsule at 3e-7 m); within this it counts as inside.
    private const float OnSurface = 1e-3f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.RayCastFilterPre _staticRayPre;
    private readonly DynamicTree.SweepCastFilterPre _staticSweepPre;
    private readonly List<IDynamicTreeProxy> _found = new();
    private readonly SphereShape _sphere = new(1f);
    private int _mask;
    private bool _withTriggers;

    public ShapeQueries()
    {
        _rayPre = Accepts;
        _rayPost = static r => r.Lambda > OnSurface;
        _sweepPre = Accepts;
        _sweepPost = static r => r.Lambda > OnSurface;
        _staticRayPre = AcceptsStatic;
        _staticSweepPre = AcceptsStatic;
    }

    public RaycastHit? Ray(DynamicTree tree, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        var back = origin - direction * Skin;
        if (tree.RayCast(back, direction, Skin + OnSurface, _staticRayPre, _rayPost, out var proxy, out var normal, out float lambda)
            && lambda - Skin <= maxDistance && ColliderShape.ColliderOf(proxy) is { } touched)
            return new RaycastHit(back + direction * lambda, normal, MathF.Max(0f, lambda - Skin), touched);
        if (!tree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda))
            return null;
        var collider = ColliderShape.ColliderOf(proxy);
        if (collider == null || lambda > maxDistance) return null;
        return new RaycastHit(origin + direction * lambda, normal, lambda, collider);
    }

    public RaycastHit? Sphere(DynamicTree tree, Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        JVector dir = direction;
        JVector back = origin - direction * Skin;
        if (tree.SweepCastSphere(radius, back, dir, Skin + OnSurface, _staticSweepPre, _sweepPost, out var proxy, out _, out _, out var towardsObstacle, out float lambda)
            && lambda - Skin <= maxDistance && ColliderShape.ColliderOf(proxy) is { } touched)
            return SphereHit((Vector3)back + direction * lambda, radius, towardsObstacle, direction, MathF.Max(0f, lambda - Skin), touched);
        JVector start = origin;
        if (!tree.SweepCastSphere(radius, start, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out _, out towardsObstacle, out lambda))
            return null;
        var collider = ColliderShape.ColliderOf(proxy);
        if (collider == null || lambda > maxDistance) return null;
        return SphereHit(origin + direction * lambda, radius, towardsObstacle, direction, lambda, collider);
    }

    // The sweep's normal points from the sphere towards the obstacle.
    private static RaycastHit SphereHit(Vector3 centre, float radius, Vector3 towardsObstacle, Vector3 direction, float distance, Collider collider)
    {
        var n = towardsObstacle.LengthSquared() > 0f ? Vector3.Normalize(towardsObstacle) : direction;
        return new RaycastHit(centre + n * radius, -n, distance, collider);
    }

    public List<Collider> OverlapSphere(DynamicTree tree, Vector3 centre, float radius, int mask, bool withTriggers)
    {
        _mask = mask;
        _withTriggers = withTriggers;
        _sphere.Radius = radius;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _found.Clear();
        tree.Query(_found, box);
        var result = new List<Collider>();
        JVector position = centre;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in _found)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody == null) continue;
            var collider = ColliderShape.ColliderOf(proxy)!;
            if (result.Contains(collider)) continue;
            JQuaternion orientation = shape.RigidBody.Orientation;
            JVector bodyPosition = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(_sphere, shape, identity, orientation, position, bodyPosition)) result.Add(collider);
        }
        _found.Clear();
        return result;
    }

    private bool AcceptsStatic(IDynamicTreeProxy proxy) =>
        Accepts(proxy) && ColliderShape.ColliderOf(proxy)!.AttachedRigidBody == null;

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        var c = ColliderShape.ColliderOf(proxy);
        return c != null && ((_mask >> c.SceneObject.Layer) & 1) != 0 && (_withTriggers || !c.IsTrigger);
    }
}
