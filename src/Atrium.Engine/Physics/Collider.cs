using System.Numerics;
using Atrium.Engine.Core;
using Atrium.Engine.Mathematics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Atrium.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Without a rigid body on the object or above it the
/// collider is static and follows its object whenever that object (or an ancestor) moves.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger volume reports entries and exits instead of blocking; off by default.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Body?.ClearContactCache();
        }
    }

    /// <summary>The rigid body that carries this collider; null for a static collider and while switched off.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>World-space box around the collider, in metres.</summary>
    public Bounds Bounds
    {
        get
        {
            var shapes = Shapes;
            if (Body == null || shapes.Count == 0)
                return LocalBounds.Transform(SceneObject.LocalToWorld);
            var box = shapes[0].WorldBoundingBox;
            var min = (Vector3)box.Min;
            var max = (Vector3)box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    // ----- bookkeeping of the physics world -----

    /// <summary>The body holding this collider's shapes: its own static body or its rigid body's.</summary>
    internal JBody? Body { get; set; }

    /// <summary>Place among the world's static colliders, or −1.</summary>
    internal int StaticIndex { get; set; } = -1;

    protected void MarkShapeChanged()
    {
        if (Body != null && AttachedRigidBody == null) Scene.Physics.OnStaticReshaped(this);
    }

    internal abstract IReadOnlyList<RigidBodyShape> Shapes { get; }

    /// <summary>The collider's box in its object's own coordinates.</summary>
    internal abstract Bounds LocalBounds { get; }

    /// <summary>
    /// Fits the shapes to the collider's properties, placed at a pose in the body's frame, with
    /// the object's world scale; false when nothing changed.
    /// </summary>
    internal abstract bool FitShapes(Vector3 translation, Quaternion rotation, Vector3 scale);

    protected internal override void OnEnabled() => Scene.Physics.Register(this);

    protected internal override void OnDisabled() => Scene.Physics.Unregister(this);
}
