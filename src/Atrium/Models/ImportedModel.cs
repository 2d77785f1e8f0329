using Atrium.Engine.Mathematics;
using Atrium.Engine.Rendering;

namespace Atrium.Models;

/// <summary>
/// A glTF model as the engine draws it: one mesh in the model's own axes (turned into the
/// engine's left-handed ones) with a sub-mesh per material, and its bounds.
/// </summary>
public sealed class ImportedModel
{
    public ImportedModel(Mesh mesh, Material[] materials)
    {
        Mesh = mesh;
        Materials = materials;
    }

    public Mesh Mesh { get; }

    /// <summary>One per sub-mesh of <see cref="Mesh"/>.</summary>
    public Material[] Materials { get; }

    public Bounds Bounds => Mesh.Bounds;
}
