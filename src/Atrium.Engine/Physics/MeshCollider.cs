using System.Numerics;
using System.Runtime.InteropServices;
using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Atrium.Engine.Physics;

/// <summary>
/// A static collider made of the triangles of a mesh (every sub-mesh). It stays static even
/// under a rigid body: triangles have no volume to give a body mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Mesh? _builtMesh;
    private int _builtMeshVersion = -1;
    private Vector3 _builtScale = new(float.NaN);
    private RigidBodyShape[] _shapes = [];
    private Bounds _localBounds;

    /// <summary>The mesh whose triangles collide; changes to it are picked up at the next step.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Collides with the triangles of a mesh made from positions and triangle indices.</summary>
    /// <exception cref="ArgumentNullException">An array is null.</exception>
    /// <exception cref="ArgumentException">The indices are not whole triangles or name a vertex that is not there.</exception>
    public void SetTriangles(Vector3[] positions, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var mesh = new Mesh("Collision") { Positions = positions };
        mesh.SetIndices(indices, 0);
        Mesh = mesh;
    }

    /// <summary>The triangles colliding now; a new or edited mesh counts from the next step or cast.</summary>
    public int TriangleCount => _shapes.Length;

    internal override IReadOnlyList<RigidBodyShape> Shapes => _shapes;

    internal override Bounds LocalBounds => _localBounds;

    /// <summary>The mesh was replaced or edited since the triangles were built.</summary>
    internal bool MeshChanged => !ReferenceEquals(_mesh, _builtMesh) || (_mesh != null && _mesh.Version != _builtMeshVersion);

    internal override bool FitShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (ReferenceEquals(_mesh, _builtMesh) && (_mesh == null || _mesh.Version == _builtMeshVersion) && ColliderShape.Near(scale, _builtScale))
            return false;
        var body = Body;
        if (body != null && _shapes.Length > 0) body.RemoveShapes(_shapes, MassInertiaUpdateMode.Preserve);
        _shapes = Build(scale);
        _builtMesh = _mesh;
        _builtMeshVersion = _mesh?.Version ?? -1;
        _builtScale = scale;
        if (body != null && _shapes.Length > 0) body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        return true;
    }

    private RigidBodyShape[] Build(Vector3 scale)
    {
        if (_mesh == null || _mesh.VertexCount == 0)
        {
            _localBounds = default;
            return [];
        }
        var positions = _mesh.Positions;
        var vertices = new JVector[positions.Length];
        for (int i = 0; i < positions.Length; i++) vertices[i] = positions[i] * scale;
        var indices = new List<int>();
        for (int s = 0; s < _mesh.SubMeshCount; s++) indices.AddRange(_mesh.GetIndices(s));
        if (indices.Count == 0)
        {
            _localBounds = default;
            return [];
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        _localBounds = Bounds.FromMinMax(min, max);
        var triangles = new TriangleMesh(vertices, CollectionsMarshal.AsSpan(indices), true);
        var shapes = new RigidBodyShape[triangles.Indices.Length];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new MeshTriangleShape(triangles, i, this);
        return shapes;
    }
}
