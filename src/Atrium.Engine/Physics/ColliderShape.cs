using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Atrium.Engine.Physics;

/// <summary>
/// A convex shape placed in its body's frame, carrying the collider it belongs to so that
/// filters and casts can read the collider's layer and trigger flag.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private Vector3 _translation;
    private Quaternion _rotation = Quaternion.Identity;

    public ColliderShape(RigidBodyShape shape, Collider collider) : base(shape, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>Places the shape in the body's frame; false when it already sat there.</summary>
    public bool SetPose(Vector3 translation, Quaternion rotation)
    {
        if (Near(translation, _translation) && Near(rotation, _rotation)) return false;
        _translation = translation;
        _rotation = rotation;
        Translation = translation;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
        return true;
    }

    /// <summary>The collider behind a proxy of the tree, or null for proxies that are not ours.</summary>
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Collider,
        MeshTriangleShape t => t.Collider,
        _ => null,
    };

    internal static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;
}
