using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation.Shapes;

/// <summary>Reshaping made meshes: stretching a round one into an oval, joining several into one.</summary>
internal static class MeshShaping
{
    /// <summary>
    /// The mesh scaled along its axes, its normals turned to stay square to its faces, so that an
    /// oval lights as one (a scaled object's normals would be left to the drawing to mend).
    /// </summary>
    public static Mesh Stretched(Mesh mesh, Vector3 scale)
    {
        var stretched = new Mesh(mesh.Name)
        {
            Positions = mesh.Positions.Select(p => p * scale).ToArray(),
            Normals = mesh.Normals.Select(n => Vector3.Normalize(n / scale)).ToArray(),
            Uv = mesh.Uv,
            Colors = mesh.Colors,
        };
        stretched.SubMeshCount = mesh.SubMeshCount;
        for (int s = 0; s < mesh.SubMeshCount; s++) stretched.SetIndices(mesh.GetIndices(s), s);
        stretched.RecalculateBounds();
        return stretched;
    }

    /// <summary>
    /// One mesh of one sub-mesh from several, each placed by its matrix. Vertices keep their
    /// order, so faces laid out as a builder's quads stay so and nothing else becomes one.
    /// </summary>
    public static Mesh Joined(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        bool anyColors = parts.Any(p => p.Mesh.Colors.Length > 0);
        foreach (var (mesh, place) in parts)
        {
            int first = positions.Count;
            var normalPlace = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                positions.Add(Vector3.Transform(mesh.Positions[v], place));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals.Length > v ? mesh.Normals[v] : Vector3.UnitY, normalPlace)));
                uv.Add(mesh.Uv.Length > v ? mesh.Uv[v] : Vector2.Zero);
                if (anyColors) colors.Add(mesh.Colors.Length > v ? mesh.Colors[v] : Color.White);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++) indices.AddRange(mesh.GetIndices(s).Select(i => i + first));
        }
        var joined = new Mesh(name) { Positions = positions.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Colors = colors.ToArray() };
        joined.SetIndices(indices.ToArray(), 0);
        joined.RecalculateBounds();
        return joined;
    }
}
