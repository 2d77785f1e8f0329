using System.Numerics;
using Atrium.Engine.Mathematics;
using Jitter2.Collision.Shapes;

namespace Atrium.Engine.Physics;

/// <summary>
/// An upright capsule along its object's y axis. <see cref="Height"/> is the total height, caps
/// included; every property may change at run time and takes effect at the next step. Sizes are
/// metres before the object's scale (the radius scales with the larger of its x and z scales);
/// a value that is not finite throws <see cref="ArgumentException"/> and leaves the capsule as it was.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinimumRadius = 1e-4f;

    /// <summary>
    /// Length 1 is the default height 2 less two caps of radius 0.5.
    /// </summary>
    private readonly CapsuleShape _capsule = new(0.5f, 1f);
    private readonly ColliderShape _shape;
    private readonly RigidBodyShape[] _shapes;
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public CapsuleCollider()
    {
        _shape = new ColliderShape(_capsule, this);
        _shapes = [_shape];
    }

    /// <summary>The capsule's centre in its object's own coordinates: the object's origin by default.</summary>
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

    /// <summary>0.5 m by default; a negative radius counts as its size.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            FiniteArgument.Check(value, nameof(Radius));
            _radius = MathF.Abs(value);
            MarkShapeChanged();
        }
    }

    /// <summary>Total height, 2 m by default; a height below twice the radius gives a sphere, a negative one counts as its size.</summary>
    public float Height
    {
        get => _height;
        set
        {
            FiniteArgument.Check(value, nameof(Height));
            _height = MathF.Abs(value);
            MarkShapeChanged();
        }
    }

    internal override IReadOnlyList<RigidBodyShape> Shapes => _shapes;

    internal override Bounds LocalBounds =>
        new(_center, new Vector3(2f * _radius, MathF.Max(_height, 2f * _radius), 2f * _radius));

    internal override bool FitShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // The cross-section must stay round, so the larger of the x and z scales sets the radius.
        float radius = MathF.Max(_radius * MathF.Max(s.X, s.Z), MinimumRadius);
        // With the defaults at scale (2, 1, 1) the radius is 1 and the length 2 - 2 = 0, a sphere;
        // the clamp stops larger radii from making it negative.
        float length = MathF.Max(_height * s.Y - 2f * radius, 0f);
        bool changed = false;
        if (MathF.Abs(radius - _capsule.Radius) > 1e-7f)
        {
            _capsule.Radius = radius;
            changed = true;
        }
        if (MathF.Abs(length - _capsule.Length) > 1e-7f)
        {
            _capsule.Length = length;
            changed = true;
        }
        // The signed scale moves the centre to the other side on a mirrored object.
        var offset = translation + Vector3.Transform(_center * scale, rotation);
        return _shape.SetPose(offset, rotation) | changed;
    }
}
