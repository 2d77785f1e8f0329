using System.Numerics;

namespace Atrium.Engine.Rendering;

/// <summary>One sub-mesh of a mesh and the transform to apply, for <see cref="Mesh.Combine"/>.</summary>
public readonly record struct CombineInstance(Mesh Mesh, int SubMesh, Matrix4x4 Transform);
