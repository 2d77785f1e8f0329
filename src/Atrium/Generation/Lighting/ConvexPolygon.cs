using System.Numerics;

namespace Atrium.Generation.Lighting;

/// <summary>Convex polygons in a face's own (s, t) coordinates, corners counter-clockwise: the shapes shadows split a face into.</summary>
internal static class ConvexPolygon
{
    private const float Epsilon = 1e-6f;

    public static float Area(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += u.X * v.Y - v.X * u.Y;
        }
        return a / 2;
    }

    public static Vector2 Centroid(IReadOnlyList<Vector2> p)
    {
        var sum = Vector2.Zero;
        foreach (var v in p) sum += v;
        return sum / p.Count;
    }

    /// <summary>The convex hull of the points, counter-clockwise, without repeated or collinear corners.</summary>
    public static List<Vector2> Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>(points.Count + 1);
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int k = 0; k < points.Count; k++)
            {
                var p = pass == 0 ? points[k] : points[points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= Epsilon) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }

    /// <summary>The hull with at most <paramref name="corners"/> of its corners, evenly picked: still convex, a little smaller.</summary>
    public static List<Vector2> Simplified(List<Vector2> hull, int corners)
    {
        if (hull.Count <= corners) return hull;
        var kept = new List<Vector2>(corners);
        for (int i = 0; i < corners; i++) kept.Add(hull[i * hull.Count / corners]);
        return kept;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>
    /// Splits <paramref name="piece"/> by the hull: the parts outside it (convex, each cut off by
    /// one of the hull's sides) and the part inside, or none when they do not overlap.
    /// </summary>
    public static List<Vector2>? Split(List<Vector2> piece, List<Vector2> hull, List<List<Vector2>> outside)
    {
        var rest = piece;
        int before = outside.Count;
        for (int i = 0; i < hull.Count && rest.Count >= 3; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            var (left, right) = Cut(rest, a, b);
            if (right.Count >= 3 && Area(right) > Epsilon) outside.Add(right);
            rest = left;
        }
        if (rest.Count >= 3 && Area(rest) > Epsilon) return rest;
        // No overlap: the cuts made pieces for nothing.
        outside.RemoveRange(before, outside.Count - before);
        return null;
    }

    /// <summary>The polygon's parts to the left of the line a→b (inside a counter-clockwise hull) and to its right.</summary>
    private static (List<Vector2> Left, List<Vector2> Right) Cut(List<Vector2> poly, Vector2 a, Vector2 b)
    {
        var left = new List<Vector2>(poly.Count + 1);
        var right = new List<Vector2>(poly.Count + 1);
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % poly.Count];
            float dp = Cross(a, b, p), dq = Cross(a, b, q);
            if (dp >= 0) left.Add(p);
            if (dp <= 0) right.Add(p);
            if ((dp > 0 && dq < 0) || (dp < 0 && dq > 0))
            {
                var x = p + (q - p) * (dp / (dp - dq));
                left.Add(x);
                right.Add(x);
            }
        }
        return (left, right);
    }

    /// <summary>Whether the hull holds the whole box (min, max).</summary>
    public static bool Covers(List<Vector2> hull, Vector2 min, Vector2 max)
    {
        Span<Vector2> corners = stackalloc Vector2[] { min, new(max.X, min.Y), max, new(min.X, max.Y) };
        for (int i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            foreach (var c in corners)
                if (Cross(a, b, c) < -Epsilon) return false;
        }
        return true;
    }

    /// <summary>Whether the two boxes (min, max) overlap with some area.</summary>
    public static bool BoxesOverlap(Vector2 minA, Vector2 maxA, Vector2 minB, Vector2 maxB) =>
        minA.X < maxB.X - Epsilon && minB.X < maxA.X - Epsilon && minA.Y < maxB.Y - Epsilon && minB.Y < maxA.Y - Epsilon;

    public static (Vector2 Min, Vector2 Max) Box(List<Vector2> p)
    {
        var min = p[0];
        var max = p[0];
        foreach (var v in p)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return (min, max);
    }
}
