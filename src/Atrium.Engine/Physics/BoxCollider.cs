using System.Numerics;
using Atrium.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Atrium.Engine.Physics;

/// <summary>
/// A box, in its object's axes and scaled with it. Sizes are metres before the object's scale;
/// a value that is not finite throws <see cref="ArgumentException"/> and leaves the box as it was.
/// </summary>
public sealed class BoxCollider : Collider
{
    private const float MinimumSize = 1e-4f;

    private readonly BoxShape _box = new(1f);
    private readonly ColliderShape _shape;
    private readonly RigidBodyShape[] _shapes;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public BoxCollider()
    {
        _shape = new ColliderShape(_box, this);
        _shapes = [_shape];
    }

    /// <summary>The box's centre in its object's own coordinates: the object's origin by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            FiniteArgument.Check(value, nameof(Center));
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Full extents along the object's axes, before its scale: 1 m each way by default. A negative
    /// extent counts as its size; a flat box collides as 0.1 mm thick.
    /// </summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            FiniteArgument.Check(value, nameof(Size));
            _size = Vector3.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override IReadOnlyList<RigidBodyShape> Shapes => _shapes;

    internal override Bounds LocalBounds => new(_center, _size);

    internal override bool FitShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // The absolute scale keeps a mirrored box positive and the floor keeps a flat one from
        // zero: size (2, 1, 0) at scale (-3, 1, 1) gives (6, 1, 0.0001).
        var size = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(MinimumSize));
        bool changed = false;
        if (!ColliderShape.Near(size, _box.Size))
        {
            _box.Size = size;
            changed = true;
        }
        var offset = translation + Vector3.Transform(_center * scale, rotation);
        // SetPose stands first, so it runs even when the size already changed.
        return _shape.SetPose(offset, rotation) | changed;
    }
}
