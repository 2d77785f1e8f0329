using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>
/// The faces of axis-aligned boxes of one rigid group (a floor's structure, a furniture piece)
/// that the group's opaque solids cover: just in front of such a face there is solid all over
/// it, so no camera outside the solids sees it, from whatever side or height.
/// Tops are never covered: the walk's plan view cuts the solids open at any height (feet on a
/// stair included) and looks straight down into them, onto the tops inside.
/// </summary>
internal sealed class CoveredFaces
{
    /// <summary>Gaps and overlaps this small count as touching.</summary>
    private const float Tolerance = 1e-4f;

    private const float Far = 1e6f;

    private readonly List<(Vector3 Min, Vector3 Max)> _solids = new();

    /// <param name="solidBelow">Height under which everything is solid (the ground under the lowest floor), if any.</param>
    public CoveredFaces(float? solidBelow = null)
    {
        if (solidBelow is { } y) _solids.Add((new Vector3(-Far), new Vector3(Far, y, Far)));
    }

    public void AddSolid(Vector3 min, Vector3 max) => _solids.Add((Vector3.Min(min, max), Vector3.Max(min, max)));

    /// <summary>The faces of the box between the corners that something may be seen through.</summary>
    public BoxFaces Visible(Vector3 min, Vector3 max)
    {
        (min, max) = (Vector3.Min(min, max), Vector3.Max(min, max));
        var visible = BoxFaces.All;
        foreach (var (face, axis, sign) in Faces)
            if (IsCovered(min, max, axis, sign)) visible &= ~face;
        return visible;
    }

    private static readonly (BoxFaces Face, int Axis, int Sign)[] Faces =
    {
        (BoxFaces.Right, 0, 1), (BoxFaces.Left, 0, -1),
        (BoxFaces.Bottom, 1, -1),
        (BoxFaces.Front, 2, 1), (BoxFaces.Back, 2, -1),
    };

    private bool IsCovered(Vector3 min, Vector3 max, int axis, int sign)
    {
        float plane = sign > 0 ? max[axis] : min[axis];
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        float u0 = min[u], u1 = max[u], v0 = min[v], v1 = max[v];
        if (u1 - u0 <= Tolerance || v1 - v0 <= Tolerance) return false;

        var covers = new List<(float U0, float U1, float V0, float V1)>();
        foreach (var (sMin, sMax) in _solids)
        {
            // The solid must fill the space right in front of the face, not just touch its plane.
            bool fills = sign > 0
                ? sMin[axis] <= plane + Tolerance && sMax[axis] > plane + Tolerance
                : sMax[axis] >= plane - Tolerance && sMin[axis] < plane - Tolerance;
            if (!fills) continue;
            float a0 = MathF.Max(u0, sMin[u] - Tolerance), a1 = MathF.Min(u1, sMax[u] + Tolerance);
            float b0 = MathF.Max(v0, sMin[v] - Tolerance), b1 = MathF.Min(v1, sMax[v] + Tolerance);
            if (a1 > a0 && b1 > b0) covers.Add((a0, a1, b0, b1));
        }
        return covers.Count > 0 && Covers(covers, u0, u1, v0, v1);
    }

    /// <summary>Whether the rectangles together cover the face: every cell of the grid their edges make lies in one of them.</summary>
    private static bool Covers(List<(float U0, float U1, float V0, float V1)> rects, float u0, float u1, float v0, float v1)
    {
        var us = rects.SelectMany(r => new[] { r.U0, r.U1 }).Append(u0).Append(u1).Distinct().Order().ToList();
        var vs = rects.SelectMany(r => new[] { r.V0, r.V1 }).Append(v0).Append(v1).Distinct().Order().ToList();
        for (int i = 0; i + 1 < us.Count; i++)
        for (int j = 0; j + 1 < vs.Count; j++)
        {
            float cu = (us[i] + us[i + 1]) / 2, cv = (vs[j] + vs[j + 1]) / 2;
            if (!rects.Any(r => cu >= r.U0 && cu <= r.U1 && cv >= r.V0 && cv <= r.V1)) return false;
        }
        return true;
    }
}
