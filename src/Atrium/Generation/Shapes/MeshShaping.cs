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

    /// <summary>One mesh of one sub-mesh from several, each placed by its matrix.</summary>
    public static Mesh Joined(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var joined = Mesh.Combine(parts.SelectMany(p => Enumerable.Range(0, p.Mesh.SubMeshCount).Select(s => new CombineInstance(p.Mesh, s, p.Place))), mergeSubMeshes: true);
        joined.Name = name;
        return joined;
    }
}
