namespace Atrium.Models;

/// <summary>
/// What one model may ask to be built, checked before anything is built: a file of a few
/// hundred bytes can claim a hundred million vertices, nest nodes deeper than the stack
/// reaches, place one mesh thousands of times, or hold a picture that decodes to gigabytes.
/// Each bound lies well past the furniture and building parts a presentation shows; the
/// format page lists them.
/// </summary>
public static class ModelLimits
{
    /// <summary>A .glb, or a .gltf with its buffers and pictures together.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public const int MaxNodes = 10_000;

    /// <summary>Levels of nodes under nodes.</summary>
    public const int MaxDepth = 64;

    /// <summary>Nodes of the scene that place a mesh (one mesh placed by many nodes counts each time).</summary>
    public const int MaxInstances = 2_000;

    /// <summary>Vertices and triangles of the model as built, every placement of a mesh counted.</summary>
    public const int MaxVertices = 500_000, MaxTriangles = 500_000;

    /// <summary>How far a vertex may lie from the model's origin, in the model's metres.</summary>
    public const float MaxExtent = 10_000f;

    /// <summary>A picture wider or taller than this is refused from its header, before it is decoded.</summary>
    public const int MaxPictureSide = 8192;

    /// <summary>Pixels of all of a model's pictures decoded together (four of 4096 × 4096).</summary>
    public const long MaxPicturePixels = 4L * 4096 * 4096;

    /// <summary>A picture larger than this a side is scaled down (by halves) to fit before it is kept.</summary>
    public const int MaxTextureSide = 2048;
}
