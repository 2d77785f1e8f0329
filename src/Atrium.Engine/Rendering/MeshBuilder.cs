using System.Numerics;

namespace Atrium.Engine.Rendering;

/// <summary>
/// Collects generated geometry (quads, boxes, triangles) into sub-meshes and makes a mesh.
/// Faces are flat-shaded: every face gets its own vertices. Positions and sizes are in metres.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };

    /// <summary>Sub-mesh the next faces go into, 0 at first; grows the list as needed.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public int SubMesh
    {
        get => _current;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "sub-mesh numbers start at 0");
            while (_subMeshes.Count <= value) _subMeshes.Add(new List<int>());
            _current = value;
        }
    }
    private int _current;

    /// <summary>Vertex colour of the next vertices; white by default.</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(VertexColor);
        return _positions.Count - 1;
    }

    /// <summary>
    /// A triangle of existing vertices; front face clockwise seen from the front. The indices are
    /// checked when the mesh is made: <see cref="ToMesh"/> throws for one that names no vertex.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = _subMeshes[_current];
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// A quad of four corners given clockwise as seen from the front (p0 bottom-left, p1
    /// top-left, p2 top-right, p3 bottom-right); uv runs 0..uvSize from p0.
    /// </summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uvSize)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(0, uvSize.Y));
        int c = AddVertex(p2, n, new Vector2(uvSize.X, uvSize.Y));
        int d = AddVertex(p3, n, new Vector2(uvSize.X, 0));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => AddQuad(p0, p1, p2, p3, Vector2.One);

    /// <summary>
    /// A rectangle around a centre, facing the viewer whose right and up are given (half
    /// lengths included): the normal points towards that viewer.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector2 uvSize)
    {
        AddQuad(center - halfRight - halfUp, center - halfRight + halfUp, center + halfRight + halfUp, center + halfRight - halfUp, uvSize);
    }

    /// <summary>
    /// An axis-aligned box (after the optional transform). With <paramref name="uvPerMetre"/>
    /// the texture coordinates follow the face sizes, so tiles keep their size on long walls;
    /// without it (0) every face runs 0..1.
    /// Faces left out of <paramref name="faces"/> are not made: those that something else covers.
    /// <paramref name="beforeFace"/> gets each made face's outward normal (in the box's frame,
    /// before the transform) just before the face is added, to choose its sub-mesh or colour.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Matrix4x4? transform = null, float uvPerMetre = 0f, BoxFaces faces = BoxFaces.All,
        Action<Vector3>? beforeFace = null)
    {
        var h = size * 0.5f;
        var m = transform ?? Matrix4x4.Identity;
        Vector3 T(Vector3 p) => Vector3.Transform(center + p, m);
        Vector2 Uv(float w, float hh) => uvPerMetre > 0 ? new Vector2(w * uvPerMetre, hh * uvPerMetre) : Vector2.One;
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        void Face(BoxFaces which, Vector3 normal, Vector3 c, Vector3 r, Vector3 u, float w, float hh)
        {
            if ((faces & which) == 0) return;
            beforeFace?.Invoke(normal);
            AddQuad(T(c - r - u), T(c - r + u), T(c + r + u), T(c + r - u), Uv(w, hh));
        }
        Face(BoxFaces.Front, Vector3.UnitZ, z, -x, y, size.X, size.Y);   // seen from +z: its right is −x
        Face(BoxFaces.Back, -Vector3.UnitZ, -z, x, y, size.X, size.Y);
        Face(BoxFaces.Right, Vector3.UnitX, x, z, y, size.Z, size.Y);    // seen from +x: its right is +z
        Face(BoxFaces.Left, -Vector3.UnitX, -x, -z, y, size.Z, size.Y);
        Face(BoxFaces.Top, Vector3.UnitY, y, x, z, size.X, size.Z);      // seen from above with +z up the picture
        Face(BoxFaces.Bottom, -Vector3.UnitY, -y, x, -z, size.X, size.Z);
    }

    /// <exception cref="ArgumentException">A triangle names a vertex that is not there.</exception>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _colors.Any(c => c != Color.White) ? _colors.ToArray() : Array.Empty<Color>(),
        };
        mesh.SubMeshCount = _subMeshes.Count;
        for (int s = 0; s < _subMeshes.Count; s++) mesh.SetIndices(_subMeshes[s].ToArray(), s);
        mesh.RecalculateBounds();
        return mesh;
    }
}
