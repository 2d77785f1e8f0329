using System.Numerics;

namespace Atrium.Desktop.Rendering;

/// <summary>
/// The one place where engine matrices (System.Numerics, row vectors) become the window
/// library's: those are the transpose.
/// </summary>
public static class RaylibMatrices
{
    public static Matrix4x4 ToRaylib(Matrix4x4 engine) => Matrix4x4.Transpose(engine);
}
