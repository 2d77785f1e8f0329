using Atrium.Engine.Core;

namespace Atrium.Engine.Rendering;

/// <summary>Holds the mesh an object draws with its <see cref="MeshRenderer"/>.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
