using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>Holds the mesh an object draws with its <see cref="MeshRenderer"/>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A cheaper mesh of the same surfaces (its sub-meshes the same), drawn instead once the
    /// camera is farther than <see cref="FarDistance"/> from the object's bounds, where what it
    /// leaves out is too small to see.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Metres; infinity by default, so the far mesh is never drawn.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Draws the far mesh (when it has one) from any distance, the camera inside the object included.</summary>
    public bool ForceFar { get; set; }

    /// <summary>The far mesh when it has the mesh's sub-meshes, so it can stand in for it; otherwise none.</summary>
    public Mesh? MatchingFarMesh => FarMesh is { } far && Mesh is { } mesh && far.SubMeshCount == mesh.SubMeshCount ? far : null;

    /// <summary>The mesh to draw seen from a camera this far from the object.</summary>
    public Mesh? MeshAt(float distance) => (ForceFar || distance > FarDistance) && MatchingFarMesh is { } far ? far : Mesh;
}
