using System.Numerics;
using Atrium.Engine.Rendering;

namespace Atrium.Generation;

/// <summary>Overlapping round shapes, such as the two balls of a crown: what of one lies inside the other needs no drawing.</summary>
internal static class ShapeOverlap
{
    /// <summary>Points this close to the other shape's surface count as outside it.</summary>
    private const float Margin = 1e-4f;

    /// <summary>
    /// A copy of <paramref name="mesh"/> (placed at <paramref name="position"/>) without its
    /// triangles that lie inside the closed convex <paramref name="solid"/> (placed at
    /// <paramref name="solidPosition"/>) and face down or sideways. Those facing up stay: the
    /// walk's plan view cuts the shapes open and looks down onto them.
    /// </summary>
    public static Mesh WithoutFacesInside(Mesh mesh, Vector3 position, Mesh solid, Vector3 solidPosition)
    {
        var planes = Planes(solid, solidPosition);
        bool Inside(Vector3 p) => planes.All(plane => Vector3.Dot(plane.Normal, p + position) - plane.D < -Margin);

        var p = mesh.Positions;
        var kept = new List<int>();
        var idx = mesh.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]);
            bool hidden = Vector3.Cross(b - a, c - a).Y <= 0 && Inside(a) && Inside(b) && Inside(c);
            if (!hidden) kept.AddRange(new[] { idx[t], idx[t + 1], idx[t + 2] });
        }
        return Compact(mesh, kept);
    }

    private static List<(Vector3 Normal, float D)> Planes(Mesh solid, Vector3 position)
    {
        var planes = new List<(Vector3, float)>();
        var p = solid.Positions;
        var idx = solid.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var n = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            planes.Add((n, Vector3.Dot(n, p[idx[t]] + position)));
        }
        return planes;
    }

    /// <summary>A mesh of the given triangles and only the vertices they use.</summary>
    private static Mesh Compact(Mesh mesh, List<int> triangles)
    {
        var map = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = triangles.Select(i =>
        {
            if (!map.TryGetValue(i, out int j)) { j = order.Count; map[i] = j; order.Add(i); }
            return j;
        }).ToArray();
        var copy = new Mesh(mesh.Name)
        {
            Positions = order.Select(i => mesh.Positions[i]).ToArray(),
            Normals = order.Select(i => mesh.Normals[i]).ToArray(),
            Uv = order.Select(i => mesh.Uv[i]).ToArray(),
            Colors = mesh.Colors.Length > 0 ? order.Select(i => mesh.Colors[i]).ToArray() : Array.Empty<Color>(),
        };
        copy.SetIndices(indices, 0);
        copy.RecalculateBounds();
        return copy;
    }
}
